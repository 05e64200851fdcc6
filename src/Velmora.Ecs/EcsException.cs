/*
 * Defines the framework's errors; the three subclasses each add a fixed line about the entity's
 * state to the caller's message and leave joining it with the hint to EcsException.
 */
namespace Velmora.Ecs;

/// <summary>The framework's error: a message, a line break and a hint.</summary>
public class EcsException : Exception
{
    /// <summary>
    /// A null hint leaves the message alone, without a trailing line break.
    /// </summary>
    public EcsException(string message, string hint)
        : base(hint != null ? message + "\n" + hint : message)
    {
    }
}

public sealed class EntityIsNotEnabledException : EcsException
{
    public EntityIsNotEnabledException(string message)
        : base(message + "\nEntity is not enabled!", "The entity has already been destroyed. You cannot modify destroyed entities.")
    {
    }
}

public sealed class EntityAlreadyHasComponentException : EcsException
{
    /// <summary>
    /// For index 3 the text reads: message, "Entity already has a component at index 3!", hint,
    /// each on its own line.
    /// </summary>
    public EntityAlreadyHasComponentException(int index, string message, string hint)
        : base(message + "\nEntity already has a component at index " + index + "!", hint)
    {
    }
}

public sealed class EntityDoesNotHaveComponentException : EcsException
{
    public EntityDoesNotHaveComponentException(int index, string message, string hint)
        : base(message + "\nEntity does not have a component at index " + index + "!", hint)
    {
    }
}
