/*
 * Declares the run's card collections, almost all as unique components, so each exists once in the
 * Game context and is shared by whatever draws from it. The collection type fixes the order of
 * use: lists allow free access, queues give the oldest entry first and the stack gives the newest.
 * Changing a collection in place raises no event, even where the component has one.
 */
using System.Numerics;
using Velmora;
using Velmora.Ecs;

// The card lists that flipped blanks draw from, the memories of drawing, drafting and reaping,
// and the marks of the Endless final boss.

[Game, Unique]
public sealed class AbilityPoolComponent : IComponent
{
    public List<Ability> pool;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class BaseDeckComponent : IComponent
{
    public List<Card> list;
}

[Game, Unique]
public sealed class CardPoolComponent : IComponent
{
    public List<Card> list;
}

[Game, Unique]
public sealed class CurrentDeckComponent : IComponent
{
    public List<Card> list;
}

[Game, Unique]
public sealed class FeedDecksStorageComponent : IComponent
{
    public List<StartingDeck> list;
}

[Game, Unique]
public sealed class FinalBossClearBaseDeckComponent : IComponent
{
    public Suit suit;
}

// delivered after the boss card's other events of the frame, its position among them
[Game, Event(EventTarget.Self, EventType.Added, 1)]
public sealed class FinalBossEntryComponent : IComponent
{
    public CardAsset boss;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class LevelCardPoolComponent : IComponent
{
    public List<Card> list;
}

[Game, Unique]
public sealed class NextDeckComponent : IComponent
{
    public List<Card> list;
}

[Game, Unique]
public sealed class NumberOfCardsFlippedComponent : IComponent
{
    public int value;
}

[Game, Unique]
public sealed class PrestigeMemoryComponent : IComponent
{
    public List<string> list;
}

[Game, Unique]
public sealed class PreviouslyRemovedComponent : IComponent
{
    public Queue<string> cards;
}

[Game, Unique, Event(EventTarget.Any)]
public sealed class PuzzleFeedDeckComponent : IComponent
{
    /// <summary>
    /// A queue despite the field's name: cards leave in the order they were put in.
    /// </summary>
    public Queue<Card> list;
}

[Game, Unique]
public sealed class RebirthStackComponent : IComponent
{
    /// <summary>
    /// Last in, first out: after pushing A and then B, the next pop gives B.
    /// </summary>
    public Stack<Card> stack;
}

[Game, Unique]
public sealed class SoulsPositionsComponent : IComponent
{
    public List<Vector2> list;
}

[Game, Unique]
public sealed class SuitsDrawHistoryComponent : IComponent
{
    public Queue<Suit> queue;
}
