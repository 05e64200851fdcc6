/*
 * Declares the marks that follow the player's pointer from touch to drop. Most are unique, because
 * one card at a time is touched, dragged, raised or highlighted. A type with a Removed event also
 * tells its listeners when the state ends.
 */
using System.Numerics;
using Velmora;
using Velmora.Ecs;

// The player's hand: drags of cards and abilities, drop and ability targets, Puzzle choices,
// tooltips, touches and the tutorial's demonstration drag.

[Game, Unique, Event(EventTarget.Any, EventType.Removed)]
public sealed class AbilityDragComponent : IComponent
{
}

[Game, Unique]
public sealed class AbilityTargetComponent : IComponent
{
}

/// <summary>
/// It has no context mark, so the default context, Game, holds it.
/// </summary>
[Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class ArrowPointerPositionComponent : IComponent
{
    public Vector2 value;
}

[Game, Unique]
public sealed class BeingDraggedOverEffectActiveComponent : IComponent
{
}

/// <summary>
/// Neither unique nor announced, so code that needs it must query the entities that carry it.
/// </summary>
[Game]
public sealed class CancelAbilityActivationComponent : IComponent
{
}

[Game, Unique]
public sealed class DovePresentComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class DragOverComponent : IComponent
{
}

[Game, Unique]
public sealed class DragOverEffectActiveComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class DragStartComponent : IComponent
{
}

/// <summary>
/// The Self pair reaches the raised entity's own listeners and the Any pair everyone else who
/// follows which entity is raised.
/// </summary>
[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed),
 Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed)]
public sealed class ElevatedComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class HighlightComponent : IComponent
{
}

/// <summary>
/// Not unique, since several entities can be possible targets at the same time, whereas
/// DragOverComponent marks one.
/// </summary>
[Game]
public sealed class PotentialTargetComponent : IComponent
{
}

// the removal is heard before a new request of the same frame
[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed, -1)]
public sealed class RequestingInputComponent : IComponent
{
    public InputRequestType inputType;
}

// the chain appears after every other event of the frame, its removal before
[Unique, Event(EventTarget.Any, EventType.Added, 1), Event(EventTarget.Any, EventType.Removed)]
public sealed class SlowChainComponent : IComponent
{
    public Vector2 start;
    public bool borderHit;
}

[Game, Unique, Event(EventTarget.Any), Event(EventTarget.Any, EventType.Removed),
 Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class TooltipComponent : IComponent
{
    public TooltipType type;
}

[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class TouchedComponent : IComponent
{
}

[Game, Unique]
public sealed class TutorialDragComponent : IComponent
{
}
