/*
 * Declares the context marks of the sample model, each passing its context's name to the base
 * class, and makes Game the default for unmarked components.
 */
using Velmora.Ecs;

[assembly: DefaultContext("Game")]

namespace Sample.State
{
    public sealed class GameAttribute : ContextAttribute
    {
        public GameAttribute() : base("Game") { }
    }

    public sealed class InputAttribute : ContextAttribute
    {
        public InputAttribute() : base("Input") { }
    }

    public sealed class RefsAttribute : ContextAttribute
    {
        public RefsAttribute() : base("Refs") { }
    }

    // a context without components still gets its context and entity
    public sealed class EmptyAttribute : ContextAttribute
    {
        public EmptyAttribute() : base("Empty") { }
    }
}

/// <summary>
/// Sits in the global namespace, as it does in Harness.Prelude.
/// </summary>
public class Feature : Velmora.Ecs.Systems
{
}
