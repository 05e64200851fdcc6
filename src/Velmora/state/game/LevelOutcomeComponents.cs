/*
 * Declares the level's end states and the work that is still waiting to happen. Except for
 * DelayedCardCreateComponent the types are unique, so there is one such state at a time in the
 * Game context.
 */
using System.Numerics;
using Velmora;
using Velmora.Ecs;

// How a level ends and what spans the whole level: game over, win condition, stalemate,
// delayed rank changes, infections and webs, delayed card creation and the failed-attempt marks.

[Game, Unique]
public sealed class DeadFairiesCountComponent : IComponent
{
    public int count;
}

/// <summary>
/// Not unique, so several cards can wait at once. With no context mark it goes to the default
/// context, Game.
/// </summary>
public sealed class DelayedCardCreateComponent : IComponent
{
    /// <summary>
    /// May be null, while pos holds some value in either case.
    /// </summary>
    public GameEntity? spot;
    public Vector2 pos;
    public string cardname;
    public bool isFaceUp;
}

/// <summary>
/// Only the removal is announced, so listeners hear nothing while the countdown runs. The next two
/// countdowns follow the same pattern.
/// </summary>
[Game, Unique, Event(EventTarget.Self, EventType.Removed)]
public sealed class DelayedInfectComponent : IComponent
{
    public float countdown;
}

[Game, Unique, Event(EventTarget.Self, EventType.Removed)]
public sealed class DelayedRankChangeComponent : IComponent
{
    public float countdown;
}

[Game, Unique, Event(EventTarget.Self, EventType.Removed)]
public sealed class DelayedWebComponent : IComponent
{
    public float countdown;
}

[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class GameOverComponent : IComponent
{
    /// <summary>
    /// Listeners must check this value, as the event is raised for each outcome;
    /// WinTransitionScreenEndlessController goes on only for Victory.
    /// </summary>
    public GameOverStates state;
}

[Game, Unique]
public sealed class HelpDeclinedComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class ReinforcementsComponent : IComponent
{
}

[Game, Unique]
public sealed class SpaceshipBrokeComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class StalemateComponent : IComponent
{
}

[Game, Unique]
public sealed class TrueAttemptComponent : IComponent
{
}

[Game, Unique]
public sealed class WinConditionComponent : IComponent
{
    public WinConditions value;
}
