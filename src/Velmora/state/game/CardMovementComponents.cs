/*
 * Declares marks and small values that are put on single card entities while they move, turn or
 * leave. None of them is unique, so several cards can be in the same state at once. Types with a
 * Self event notify listeners on the card itself; those without one are seen only by code that
 * queries for them.
 */
using System.Numerics;
using Velmora.Ecs;

// Short-lived card states: flips and their halves, how the view animates the next position
// change, cards leaving the board, and the hero's energy steps of the Endless transition.

[Game]
public sealed class DelayedPositionChangeComponent : IComponent
{
    public Vector2 value;
}

[Game]
public sealed class DormantComponent : IComponent
{
}

[Game, Event(EventTarget.Self)]
public sealed class DragonShoveComponent : IComponent
{
}

/// <summary>
/// Both the start and the end of the flip are announced, so removing this component is itself a
/// signal to listeners.
/// </summary>
[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class FlippingFaceDownComponent : IComponent
{
    public bool isFirstHalf;
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class FlippingFaceUpComponent : IComponent
{
    public bool isFirstHalf;
}

[Game]
public sealed class FlyingComponent : IComponent
{
}

[Game, Event(EventTarget.Self)]
public sealed class FlyLeaveComponent : IComponent
{
}

[Game]
public sealed class GhostFadeComponent : IComponent
{
}

[Game]
public sealed class InstantMoveComponent : IComponent
{
}

[Game]
public sealed class JumpingComponent : IComponent
{
}

[Game, Event(EventTarget.Self)]
public sealed class LeaveInDirectionComponent : IComponent
{
}

[Game]
public sealed class MovableComponent : IComponent
{
}

[Game, Event(EventTarget.Self)]
public sealed class NewFaceUpCardComponent : IComponent
{
}

[Game]
public sealed class OffscreenComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class PlayedComponent : IComponent
{
}

[Game]
public sealed class SpiderMoveComponent : IComponent
{
}

[Game]
public sealed class StayOnTopComponent : IComponent
{
}

[Game]
public sealed class TrailerZoomOutComponent : IComponent
{
}

[Game]
public sealed class UpdateRankDelayedComponent : IComponent
{
    /// <summary>
    /// A difference to apply to the rank, not the new rank.
    /// </summary>
    public int change;
}

[Game, Event(EventTarget.Self)]
public sealed class WindUpComponent : IComponent
{
    public bool leanLeft;
}
