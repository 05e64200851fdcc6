/*
 * Sample components for the Input and Refs contexts, including marked types that are not
 * components themselves.
 */
using Velmora.Ecs;

namespace Sample.State
{
    /// <summary>
    /// A flag without fields; FlagPrefix on a component with data is reported as VEL005.
    /// </summary>
    [Input, Unique, FlagPrefix("has")]
    public sealed class AllowInputNextFrameComponent : IComponent { }

    [Input, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
    public sealed class AllowInputComponent : IComponent { }

    [Input, Cleanup(CleanupMode.DestroyEntity), Event(EventTarget.Any)]
    public sealed class ClickComponent : IComponent { }

    [Input, Unique, Cleanup(CleanupMode.DestroyEntity)]
    public sealed class DragOriginComponent : IComponent { public System.Numerics.Vector2 pos; }

}

namespace Sample.InputState
{
    using Sample.State;

    // Rank again, in another context: names need only be unique within a context
    [Input]
    public sealed class RankComponent : IComponent { public int value; }
}

namespace Sample.Catalogues
{
    using Sample.State;

    [Refs, Unique]
    public sealed class DailyConfig { public int seed; }

    /// <summary>
    /// An interface can be marked too. ComponentName is allowed here because the type is no
    /// IComponent; on one it is reported as VEL005.
    /// </summary>
    [Refs, Unique, ComponentName("Config")]
    public interface IConfig { int Lives { get; } }

    [Refs, Unique, Event(EventTarget.Any)]
    public sealed class LevelsManager { }

    [Refs]
    public sealed class ServicesAuthenticatedComponent : IComponent { }
}
