/*
 * Declares the state that the steps of a fight share through the Game context. Unique marks such
 * as offense and defense name the one entity in that role at a time, while the other marks can sit
 * on several cards. Many types raise no event, so rules must look for them.
 */
using System.Numerics;
using Velmora.Ecs;

// One match from the drop to the end of its fights: locks, fighters, the values saved when a
// fight starts, and the marks the fight rules put on cards and on the hero.

[Game]
public sealed class AddOnAllyDamageComponent : IComponent
{
}

[Game, Event(EventTarget.Self)]
public sealed class AttackCooldownComponent : IComponent
{
    public int value;
    public int max;
}

[Game]
public sealed class CantBeAttackedComponent : IComponent
{
}

/// <summary>
/// The numbers and the position are plain values, so later changes to the fighters do not reach
/// them. The array holds the entities themselves, whose components can still change after the
/// snapshot.
/// </summary>
[Game, Unique]
public sealed class CombatCacheComponent : IComponent
{
    public Vector2 defensePosition;
    public GameEntity[] cardsUnderDefense;
    public bool isWolfAttack;
    public int offenseStrength;
    public int defenseStrength;
}

/// <summary>
/// Removal is announced as well, so a listener can undo what it showed when the role began.
/// </summary>
[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class DefenseComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Self)]
public sealed class DefenseLockComponent : IComponent
{
}

[Game, Unique]
public sealed class DismountNoTrampleComponent : IComponent
{
}

[Game, Unique]
public sealed class DismountTrampleComponent : IComponent
{
}

[Game, Unique]
public sealed class FlipReactionTargetComponent : IComponent
{
}

[Game]
public sealed class ForcedAttackComponent : IComponent
{
}

[Game]
public sealed class IgnoreReaperComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class OffenseComponent : IComponent
{
}

[Game, Unique, Event(EventTarget.Self)]
public sealed class OffenseLockComponent : IComponent
{
}

[Game]
public sealed class PreDamageStrengthCacheComponent : IComponent
{
    public int value;
}

/// <summary>
/// The class name lacks the Component suffix that the others here have, so a search by suffix
/// misses it.
/// </summary>
[Game]
public sealed class PreTerrorRank : IComponent
{
    public int value;
}

[Game, Unique]
public sealed class ProhibitDecayComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class ProvokeDanceComponent : IComponent
{
}

[Game, Event(EventTarget.Self), Event(EventTarget.Self, EventType.Removed)]
public sealed class ReadyToAttackHeroComponent : IComponent
{
}

[Game, Unique]
public sealed class SkipCombatComponent : IComponent
{
}

[Game]
public sealed class SneakAttackComponent : IComponent
{
}
