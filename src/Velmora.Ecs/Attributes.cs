namespace Velmora.Ecs;

/// <summary>Marks a component as a component of the framework.</summary>
public interface IComponent
{
}

/// <summary>
/// Base of the context marks. A mark class named <c>GameAttribute</c> places a component in the context "Game";
/// the generator takes the context name from the class name without <c>Attribute</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface | AttributeTargets.Struct, AllowMultiple = true)]
public abstract class ContextAttribute : Attribute
{
    public readonly string contextName;

    protected ContextAttribute(string contextName)
    {
        this.contextName = contextName;
    }
}

/// <summary>The context of every component in the assembly that carries no context mark.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class DefaultContextAttribute : Attribute
{
    public readonly string contextName;

    public DefaultContextAttribute(string contextName)
    {
        this.contextName = contextName;
    }
}

/// <summary>At most one entity of the context holds the component; it is reached on the context.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface | AttributeTargets.Struct)]
public sealed class UniqueAttribute : Attribute
{
}

/// <summary>The prefix of a flag's accessor, "is" unless given.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class FlagPrefixAttribute : Attribute
{
    public readonly string prefix;

    public FlagPrefixAttribute(string prefix)
    {
        this.prefix = prefix;
    }
}

/// <summary>
/// Names the component generated for a type that is not a component (a wrapper with one field <c>value</c>).
/// Without it the wrapper is named after the type.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface | AttributeTargets.Struct)]
public sealed class ComponentNameAttribute : Attribute
{
    public readonly string name;

    public ComponentNameAttribute(string name)
    {
        this.name = name;
    }
}

public enum EventTarget
{
    Any,
    Self,
}

public enum EventType
{
    Added,
    Removed,
    AddedOrRemoved,
}

/// <summary>
/// Asks for an event: listeners of one entity (<see cref="EventTarget.Self"/>) or of any entity
/// (<see cref="EventTarget.Any"/>) are told when the component is added (or replaced), removed, or both.
/// Events of a component are kept in declaration order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class EventAttribute : Attribute
{
    public readonly EventTarget eventTarget;
    public readonly EventType eventType;
    public readonly int priority;

    public EventAttribute(EventTarget eventTarget, EventType eventType = EventType.Added, int priority = 0)
    {
        this.eventTarget = eventTarget;
        this.eventType = eventType;
        this.priority = priority;
    }
}

public enum CleanupMode
{
    RemoveComponent,
    DestroyEntity,
}

/// <summary>The component lives one frame: the cleanup step removes it or destroys its entity.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CleanupAttribute : Attribute
{
    public readonly CleanupMode cleanupMode;

    public CleanupAttribute(CleanupMode cleanupMode)
    {
        this.cleanupMode = cleanupMode;
    }
}

/// <summary>The field is the key of a primary entity index named after the component.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PrimaryEntityIndexAttribute : Attribute
{
}

/// <summary>The generator writes nothing for this component.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DontGenerateAttribute : Attribute
{
}
