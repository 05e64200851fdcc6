/*
 * Turns the lock marks on attacker and defender into queued effects and records the values a fight
 * starts from. The offense lock queues the fight steps and the attacker's reactions, the defense
 * lock queues the defender's, and the later defense mark fills the combat cache. Steps and
 * triggered reactions go to the front of the processor's queue, so whichever of these systems runs
 * later gets its entries ahead of those queued before.
 */
using Velmora.Ecs;

namespace Velmora;

// A locked pair becomes a queued fight: the attacker's and defender's reactions, a stepping-in
// defender, then the five fight steps.

public sealed class EnqueueCombatSystem : GameReactiveSystem
{
    public EnqueueCombatSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.OffenseLock);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        // The skip mark is used up by one lock: it is cleared and no fight step is queued, so the
        // next lock fights as usual unless the mark is set again.
        if (game.skipCombatEntity is { } skip)
        {
            skip.isSkipCombat = false;
            return;
        }

        var hero = game.heroEntity ?? throw new InvalidOperationException("a fight needs the hero on the board");
        // put at the front from the last step to the first, so they run in fight order
        processor.EnqueueEffect(new CombatCleanupEffect(), hero, null, addToFront: true);
        processor.EnqueueEffect(new StartNextFightEffect(), hero, null, addToFront: true);
        processor.EnqueueEffect(new AddSurviveEffects(), hero, null, addToFront: true);
        processor.EnqueueEffect(new ResolveMatchEffect(), hero, null, addToFront: true);
        // where the locked defender lies now, for an attacker with no place of its own when the defender is gone
        var defender = game.defenseLockEntity;
        // The position is read now, at queue time; it stays null when nothing is locked or the
        // locked entity has no position.
        processor.EnqueueEffect(new FromLockToCombatEffect { defensePosition = defender is { hasPosition: true } ? defender.position.value : null },
            hero, null, addToFront: true);
    }
}

public sealed class EnqueueOnDefenseLockTriggerSystem : GameReactiveSystem
{
    public EnqueueOnDefenseLockTriggerSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.DefenseLock);

    /// <summary>
    /// A slot can hold the defense lock too, since a card may be dropped on an empty one, and it
    /// gets no defender reactions.
    /// </summary>
    protected override bool Filter(GameEntity entity) => !entity.isSlot && entity.isDefenseLock;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var defender in entities)
        {
            processor.EnqueueTriggeredEffects(processor.onDefense, defender, true);
            GameLogicService.instance.EnqueueDefenderEffects(defender);
        }
    }
}

public sealed class EnqueueOnOffenseLockTriggerSystem : GameReactiveSystem
{
    public EnqueueOnOffenseLockTriggerSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.OffenseLock);

    /// <summary>
    /// The test looks at the defender, not the attacker: a move onto a slot, or with no defender
    /// locked, queues no attack reactions.
    /// </summary>
    protected override bool Filter(GameEntity entity) => game.defenseLockEntity is { isSlot: false };

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var attacker in entities) processor.EnqueueTriggeredEffects(processor.onOffense, attacker, true);
    }
}

/// <summary>The fight's starting values, taken when the defender is marked.</summary>
public sealed class SaveCombatCacheSystem : GameReactiveSystem
{
    public SaveCombatCacheSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Defense);

    protected override bool Filter(GameEntity entity) => entity.isDefense;

    protected override void Execute(List<GameEntity> entities)
    {
        var defender = entities[^1];
        var offense = game.offenseEntity;
        // Missing ranks get different defaults: an attacker of rank 5 against a defender without a
        // rank is stored as 5 and -1, so that defender differs from one at rank 0.
        game.ReplaceCombatCache(
            defender.hasPosition ? defender.position.value : default,
            entityService.GetCoveredCardsOneLayer(defender, true).ToArray(),
            offense != null && offense.isWolf,
            offense != null && offense.hasRank ? offense.rank.value : 0,
            defender.hasRank ? defender.rank.value : -1);
    }
}
