/*
 * Declares the lasting data of the entities on the board. Flags without fields say what an entity
 * is or what state it is in, value components hold its numbers, and view components point to the
 * object that draws it. Self events go to listeners on the same entity, Any events to listeners
 * registered on whichever entity, as the screens do with a holder entity of their own.
 */
using System.Numerics;
using Velmora;
using Velmora.Ecs;

// The board itself: cards, blanks, slots, the hero, ability entities and game-resource counters,
// with the links to the views that draw them.

[Game, Unique, Event(EventTarget.Any)]
public sealed class AbilityComponent : IComponent
{
    public Ability obj;
}

[Game]
public sealed class AbilityViewComponent : IComponent
{
    public AbilityView view;
}

[Game]
public sealed class BaseRankComponent : IComponent
{
    public int value;
}

[Game]
public sealed class BlankComponent : IComponent
{
}

// the views of new cards are linked before any other event of the frame is delivered
[Game, Event(EventTarget.Any, EventType.Added, -2), Event(EventTarget.Self)]
public sealed class CardComponent : IComponent
{
    public Card obj;
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class CounterComponent : IComponent
{
    public int value;
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class CoveredComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class DeadComponent : IComponent
{
}

[Game, Event(EventTarget.Self)]
public sealed class DirectionComponent : IComponent
{
    public bool faceRight;
}

[Game]
public sealed class EndlessLobbyViewComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class FaceUpComponent : IComponent
{
}

[Game]
public sealed class FeedDeckComponent : IComponent
{
    public StartingDeck obj;
}

[Game, Event(EventTarget.Any)]
public sealed class GameResourceComponent : IComponent
{
    /// <summary>
    /// The primary index finds an entity by this value, so each resource type may belong to one
    /// entity only.
    /// </summary>
    [PrimaryEntityIndex] public GameResource type;
}

[Game]
public sealed class GoalComponent : IComponent
{
}

/// <summary>
/// Unique, so the context offers the hero directly as heroEntity;
/// WinTransitionScreenEndlessController allows for that being null.
/// </summary>
[Game, Unique, Event(EventTarget.Any)]
public sealed class HeroComponent : IComponent
{
}

[Game]
public sealed class HeroViewComponent : IComponent
{
    public HeroView view;
}

[Game]
public sealed class LandingComponent : IComponent
{
}

/// <summary>
/// Without a context mark this falls under the assembly's default context, which is Game.
/// </summary>
[Event(EventTarget.Self)]
public sealed class PositionComponent : IComponent
{
    public Vector2 value;
}

[Game, Event(EventTarget.Self), Event(EventTarget.Any)]
public sealed class RankComponent : IComponent
{
    public int value;
}

[Game, Event(EventTarget.Any, EventType.Added, -2)]
public sealed class SlotComponent : IComponent
{
}

[Game, Event(EventTarget.Self)]
public sealed class SuitComponent : IComponent
{
    public Suit value;
}

[Game, Event(EventTarget.Self)]
public sealed class TraitsComponent : IComponent
{
    /// <summary>
    /// Adding to the list in place raises no event; listeners hear of a change only when the
    /// component is set again.
    /// </summary>
    public List<Trait> list;
}

[Game]
public sealed class ViewComponent : IComponent
{
    public View obj;
}
