using Velmora.Ecs;

namespace Velmora;

// Rank changes become deaths and dismounts; every move costs the hero a point of energy; allies react
// to damage; the death counters rise.

/// <summary>A friendly attacker's move costs no energy.</summary>
public sealed class ProhibitDecayForFriendlySystem : GameReactiveSystem
{
    public ProhibitDecayForFriendlySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.OffenseLock);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.Match);

    protected override void Execute(List<GameEntity> entities)
    {
        if (game.offenseLockEntity is not { isFriendly: true }) return;
        var hero = game.heroEntity ?? throw new InvalidOperationException("the energy rules need the hero on the board");
        hero.isProhibitDecay = true;
    }
}

/// <summary>Every move costs the hero one point of energy, except in Puzzle.</summary>
public sealed class HeroDecaySystem : GameReactiveSystem
{
    public HeroDecaySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    protected override bool Filter(GameEntity entity) =>
        !TurnFlow.IsMode(game, GameModes.Puzzle) && entity.hasGamePhase && entity.gamePhase.phase == GamePhases.Match;

    protected override void Execute(List<GameEntity> entities)
    {
        var hero = game.heroEntity ?? throw new InvalidOperationException("the energy rules need the hero on the board");
        if (hero.isProhibitDecay || game.hasGameOver) return;
        hero.ReplaceRank(hero.rank.value - 1);
    }
}

/// <summary>Queues the reactions of the allies of a damaged card.</summary>
public sealed class OnAllyDamageSystem : GameReactiveSystem
{
    public OnAllyDamageSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.AddOnAllyDamage);

    protected override bool Filter(GameEntity entity) => entity.hasPosition && entity.isAddOnAllyDamage;

    protected override void Execute(List<GameEntity> entities)
    {
        // outside a fight or an ability the reactions come first; during one they wait for its end
        var toFront = game.offenseEntity == null && !TurnFlow.IsPhase(game, GamePhases.HeroAbility);
        foreach (var ally in entities) processor.EnqueueTriggeredEffects(processor.onAllyDamaged, ally, toFront);
    }
}

public sealed class LoseBenignOnPositiveRankSystem : GameReactiveSystem
{
    public LoseBenignOnPositiveRankSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Rank);

    protected override bool Filter(GameEntity entity) => entity.hasCard && entity.hasRank && entity.isBenign && entity.rank.value > 0;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities) e.RemoveTrait(processor.benign);
    }
}

static class ZeroRank
{
    /// <summary>Cards at 0 or below, but a benign or terrorized card at exactly 0 survives; by x, then y.</summary>
    public static List<GameEntity> Doomed(List<GameEntity> entities) =>
        entities.Where(e => !((e.isBenign || e.isTerrorized) && e.rank.value == 0))
            .Distinct()
            .OrderBy(TurnFlow.X).ThenBy(TurnFlow.Y)
            .ToList();
}

/// <summary>Cards at rank 0 die together in one forced die effect, left to right.</summary>
public sealed class MarkDeadZeroRankCardsSystem : GameReactiveSystem
{
    public MarkDeadZeroRankCardsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Rank);

    protected override bool Filter(GameEntity entity) =>
        entity.hasCard && entity.hasRank && entity.rank.value <= 0 && !entity.isHero && !entity.isMount;

    protected override void Execute(List<GameEntity> entities)
    {
        var doomed = ZeroRank.Doomed(entities);
        if (doomed.Count == 0) return;
        processor.EnqueueEffect(new DieEffect(), doomed, null, addToFront: true, forced: true);
    }
}

/// <summary>An ability piece at rank 0 is used up, unless it shows an override text instead of its rank.</summary>
public sealed class MarkDeadZeroRankAbilitySystem : GameReactiveSystem
{
    public MarkDeadZeroRankAbilitySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Rank);

    protected override bool Filter(GameEntity entity) =>
        entity.hasAbility && entity.hasRank && entity.rank.value <= 0 && entity.ability.obj.rankOverride == "" && !entity.isHero;

    protected override void Execute(List<GameEntity> entities)
    {
        // several pieces in one frame each get their own die effect
        foreach (var e in entities) processor.EnqueueEffect(new DieEffect(), e, null, addToFront: true);
    }
}

/// <summary>A mount at rank 0 does not die: its before-death reactions carry the dismount.</summary>
public sealed class EnqueueDismountEffectsSystem : GameReactiveSystem
{
    public EnqueueDismountEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Rank);

    protected override bool Filter(GameEntity entity) => entity.hasCard && entity.hasRank && entity.rank.value <= 0 && entity.isMount;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var mount in ZeroRank.Doomed(entities))
        {
            processor.EnqueueTriggeredEffects(processor.onBeforeDeath, mount, true);
            GameLogicService.instance.ReapSoul(_contexts, mount);
        }
    }
}

/// <summary>Counts the dead fairies of all games and the deaths of the level.</summary>
public sealed class DeathCountSystem : GameReactiveSystem
{
    readonly GameEntity? _deathCounter;

    public DeathCountSystem(Contexts contexts) : base(contexts) =>
        _deathCounter = contexts.game.GetEntityWithGameResource(contexts.refs.effectsProcessor.obj.deathCount);

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Dead);

    protected override bool Filter(GameEntity entity) => true;

    protected override void Execute(List<GameEntity> entities)
    {
        var fairies = entities.Count(e => e.hasCard && e.card.obj.Equals(processor.fairy));
        if (fairies > 0) game.ReplaceDeadFairiesCount((game.hasDeadFairiesCount ? game.deadFairiesCount.count : 0) + fairies);

        var deaths = entities.Count(e => e.hasCard && !e.isGoal && !e.isIgnoreReaper);
        var counter = _deathCounter ?? throw new InvalidOperationException("no death counter: the counters are made before the systems");
        counter.ReplaceCounter((counter.hasCounter ? counter.counter.value : 0) + deaths);
    }
}
