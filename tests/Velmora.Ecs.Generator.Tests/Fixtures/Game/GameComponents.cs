/*
 * Sample components for the generator, mostly in the Game context, with one or more for each
 * combination of marks the tests need: flags and data, unique, indexed, cleaned up, and events for
 * Self or Any on adding, removing or both. The generator turns them into the entity members,
 * listener interfaces and systems that Scenarios.cs calls. Renaming a component or field here
 * therefore changes the generated names and breaks the code there.
 */
using System.Collections.Generic;
using Velmora.Ecs;

namespace Sample.Rules
{
    /// <summary>
    /// SteadyStateAllocations casts i % 3 to this type, so it counts on exactly the values 0 to 2.
    /// </summary>
    public enum GamePhases { Start, Play, End }

    /// <summary>Keys compare by name.</summary>
    public sealed class GameResource
    {
        public string? Name;

        public GameResource(string? name) { Name = name; }

        /// <summary>
        /// Two instances with a null Name are equal too. The entity index relies on this to find an
        /// entity by a freshly made key.
        /// </summary>
        public override bool Equals(object? obj) => obj is GameResource other && other.Name == Name;
        /// <summary>
        /// Equal names give equal hash codes and null gives 0, which keeps the pair consistent.
        /// Changing Name changes the hash code, so an instance in use as a key must keep its name.
        /// </summary>
        public override int GetHashCode() => Name?.GetHashCode() ?? 0;
    }
}

namespace Sample.State
{
    using Sample.Rules;

    [Game, Cleanup(CleanupMode.RemoveComponent)]
    public sealed class TriggeredComponent : IComponent { public int count; }

    /// <summary>
    /// Self and Any give two separate interfaces, IRankListener and IAnyRankListener, whose
    /// callbacks both receive the value.
    /// </summary>
    [Game, Event(EventTarget.Self), Event(EventTarget.Any)]
    public sealed class RankComponent : IComponent { public int value; }

    [Game, Unique, Cleanup(CleanupMode.RemoveComponent), Event(EventTarget.Any)]
    public sealed class ActivationAuraComponent : IComponent { }

    [Game, Event(EventTarget.Self), Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed, -1)]
    public sealed class ActivationComponent : IComponent { }

    [Game, Cleanup(CleanupMode.RemoveComponent), Event(EventTarget.Any, EventType.Added, 1)]
    public sealed class ActivationFadeOutComponent : IComponent { }

    [Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
    public sealed class DeadComponent : IComponent { }

    [Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
    public sealed class CoveredComponent : IComponent { }

    /// <summary>
    /// The field type lives in another namespace, so generated code has to name it in a way that
    /// resolves there.
    /// </summary>
    [Game, Unique, Event(EventTarget.Any)]
    public sealed class GamePhaseComponent : IComponent { public GamePhases phase; }

    [Game, Unique]
    public sealed class UIPhaseComponent : IComponent { public int phase; }

    [Game, Unique]
    public sealed class EndlessDepthComponent : IComponent { public int value; }

    [Game, Unique]
    public sealed class EndOfTurnComponent : IComponent { }

    [Game, Unique, Event(EventTarget.Any)]
    public sealed class HeroComponent : IComponent { }

    /// <summary>
    /// The added callback receives state, while the removed one receives the entity alone.
    /// </summary>
    [Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
    public sealed class GameOverComponent : IComponent { public int state; }

    [Game]
    public sealed class GameResourceComponent : IComponent { [PrimaryEntityIndex] public GameResource type; }

    [Game]
    public sealed class CounterComponent : IComponent { public int value; }

    /// <summary>
    /// This name and PreTerrorRank lack the Component suffix, which covers names that have nothing
    /// to cut off.
    /// </summary>
    [Game, Unique]
    public sealed class AfterResolutionEffects : IComponent { }

    [Game]
    public sealed class PreTerrorRank : IComponent { public int value; }

    [Game]
    public sealed class DraftingComponent : IComponent { public Queue<int> queue; }

    [Game, Unique]
    public sealed class DraftStepComponent : IComponent { public int type; }

    /// <summary>
    /// Listeners receive the fields in declaration order: value, source, label. GameEntity is
    /// itself generated, so this file compiles only together with the generator's output.
    /// </summary>
    [Game, Cleanup(CleanupMode.DestroyEntity), Event(EventTarget.Any, EventType.Added, -1)]
    public sealed class BlastComponent : IComponent { public int value; public GameEntity? source; public string label; }

    [Game, Cleanup(CleanupMode.RemoveComponent), Event(EventTarget.Any)]
    public sealed class FlashTargetComponent : IComponent { }

    [Game, Event(EventTarget.Any, EventType.Added, -2)]
    public sealed class SlotComponent : IComponent { public int column; }

    [Game, Event(EventTarget.Self, EventType.Removed), Event(EventTarget.Self), Event(EventTarget.Any, EventType.Removed), Event(EventTarget.Any)]
    public sealed class TooltipComponent : IComponent { public int type; }

    /// <summary>
    /// One interface with one callback serves both changes, so a listener must read isElevated to
    /// learn which of them happened.
    /// </summary>
    [Game, Event(EventTarget.Any, EventType.AddedOrRemoved), Event(EventTarget.Self, EventType.AddedOrRemoved)]
    public sealed class ElevatedComponent : IComponent { }

    [Game, Unique, Cleanup(CleanupMode.DestroyEntity)]
    public sealed class CheckReviewComponent : IComponent { }

    // no mark: the assembly's default context
    public sealed class PositionComponent : IComponent { public float x; public float y; }

    /// <summary>
    /// Both field names are C# keywords, so generated code must keep the @ wherever it uses them as
    /// identifiers.
    /// </summary>
    [Game]
    public sealed class KeywordsComponent : IComponent { public int @class; public string @object; }

    /// <summary>
    /// Has no context mark, just like PositionComponent; only [DontGenerate] sets the two apart.
    /// </summary>
    [DontGenerate]
    public sealed class ScratchComponent : IComponent { public int value; }
}
