using Velmora.Ecs;

namespace Velmora;

// The phase machine: each step waits for an idle board, so several can follow one another in one frame.

/// <summary>The set-up countdown has run out: the first turn starts.</summary>
public sealed class LevelStartSystem : GameReactiveSystem
{
    public LevelStartSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Completed);

    protected override bool Filter(GameEntity entity) => entity.IsPhaseCountdown(GamePhases.LevelSetup);

    protected override void Execute(List<GameEntity> entities)
    {
        // re-raise first, so the turn-start members later in the list already see TurnStart
        TurnFlow.ReRaiseQueue(game);
        game.ReplaceGamePhase(GamePhases.TurnStart);
        foreach (var e in entities) e.isCompleted = false;
    }
}

/// <summary>A face-up card with uncover effects loses its cover: its effects go to the back of the queue.</summary>
public sealed class EnqueueOnUncoverEffectsSystem : GameReactiveSystem
{
    public EnqueueOnUncoverEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Covered.Removed());

    protected override bool Filter(GameEntity entity) =>
        entity.isFaceUp && entity.hasCard && entity.hasPosition && !entity.isCovered
        && entity.card.obj.GetEffectsWithTrigger(processor.onUncover) != null;

    protected override void Execute(List<GameEntity> entities)
    {
        foreach (var e in entities.OrderByDescending(TurnFlow.X).ToList())
            processor.EnqueueTriggeredEffects(processor.onUncover, e, false);
    }
}

/// <summary>At every idle moment of a turn start, the leftmost face-down uncovered card is turned.</summary>
public sealed class RevealCardsAtTurnStartSystem : GameReactiveSystem
{
    public RevealCardsAtTurnStartSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.TurnStart) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities)
    {
        entityService.RevealLeftmostUncoveredCard();
        entityService.EnqueueOnUncoverEffectsFromGoals();
    }
}

/// <summary>At every idle moment of a turn start, the suits of the last cards drawn are forgotten.</summary>
public sealed class ClearDrawHistoryAtTurnStartSystem : GameReactiveSystem
{
    public ClearDrawHistoryAtTurnStartSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.TurnStart) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities) => game.ReplaceSuitsDrawHistory(new Queue<Suit>());
}

/// <summary>Every new turn number marks the open cards that count down to an attack as dormant.</summary>
public sealed class MarkAllBoardCardsDormantSystem : GameReactiveSystem
{
    public MarkAllBoardCardsDormantSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.TurnNumber);

    protected override bool Filter(GameEntity entity) => entity.hasTurnNumber;

    protected override void Execute(List<GameEntity> entities) => entityService.MarkAllBoardCardsDormant();
}

/// <summary>Daily: once nothing is left to reveal, a hero out of energy gets a new wave.</summary>
public sealed class AddCardsOnHeroZeroRankDailySystem : GameReactiveSystem
{
    public AddCardsOnHeroZeroRankDailySystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) =>
        TurnFlow.IsMode(game, GameModes.Daily) && TurnFlow.IsPhase(game, GamePhases.TurnStart) && TurnFlow.IsIdle(game) && !game.hasGameOver;

    protected override void Execute(List<GameEntity> entities)
    {
        _contexts.input.isAllowInput = false;
        var hero = game.heroEntity;
        if (hero != null && hero.hasRank && hero.rank.value <= 0) _contexts.refs.dailyRunManager.obj.AddWaveOnHeroZero();
    }
}

/// <summary>A turn start with nothing left to reveal becomes the main phase.</summary>
public sealed class MoveToMainOnEmptyQueueSystem : GameReactiveSystem
{
    public MoveToMainOnEmptyQueueSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.TurnStart) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities)
    {
        game.ReplaceGamePhase(GamePhases.Main);
        TurnFlow.ReRaiseQueue(game);
    }
}

public sealed class RotatePuzzleFeedDeckWhenEnterMainSystem : GameReactiveSystem
{
    public RotatePuzzleFeedDeckWhenEnterMainSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    protected override bool Filter(GameEntity entity) =>
        entity.hasGamePhase && entity.gamePhase.phase == GamePhases.Main && TurnFlow.IsMode(game, GameModes.Puzzle);

    protected override void Execute(List<GameEntity> entities) => entityService.RotatePuzzleFeedDeck();
}

/// <summary>The first idle moment of a match ends it.</summary>
public sealed class MoveToAfterMatchSystem : GameReactiveSystem
{
    public MoveToAfterMatchSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.Match) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities) => game.ReplaceGamePhase(GamePhases.AfterMatch);
}

/// <summary>An ability is used: an ability piece is spent and the ability's effects are queued.</summary>
public sealed class ExecuteHeroAbilityEffectsSystem : GameReactiveSystem
{
    public ExecuteHeroAbilityEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    protected override bool Filter(GameEntity entity) => entity.hasGamePhase && entity.gamePhase.phase == GamePhases.HeroAbility;

    protected override void Execute(List<GameEntity> entities)
    {
        var executing = game.executeAbilityEntity;
        if (executing != null && !executing.isHero) processor.EnqueueEffect(new DieEffect(), executing, null, addToFront: true);

        var ability = executing != null && executing.hasAbility ? executing.ability.obj : null;
        if (ability != null && ability.Equals(processor.elevateAbility)) TurnFlow.ReRaiseQueue(game);
        else processor.EnqueueTriggeredEffectsFromAbility();
    }
}

/// <summary>The ability has run: the hero's own ability ends the turn, a piece's use starts the turn again.</summary>
public sealed class EndTurnAfterAbilityExecutionSystem : GameReactiveSystem
{
    public EndTurnAfterAbilityExecutionSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.HeroAbility) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities)
    {
        var executing = game.executeAbilityEntity;
        game.ReplaceGamePhase(executing != null && executing.isHero ? GamePhases.AfterMatch : GamePhases.TurnStart);
        TurnFlow.ReRaiseQueue(game);
        if (game.abilityTargetEntity is { } target) target.isAbilityTarget = false;
        if (game.executeAbilityEntity is { } e) e.isExecuteAbility = false;
    }
}

/// <summary>After a match, every face-up card's after-match effects, left to right, act-last cards at the end.</summary>
public sealed class AfterMatchEffectsSystem : GameReactiveSystem
{
    public AfterMatchEffectsSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.AfterMatch) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities)
    {
        game.ReplaceGamePhase(GamePhases.AfterMatchEffects);
        entityService.UpdateCoveredStatus(false);

        var byPosition = entityService.GetFaceUpAliveCards().OrderBy(TurnFlow.X).ThenBy(TurnFlow.Y).ToList();
        var ordered = byPosition.Where(c => !c.isActLast).Concat(byPosition.Where(c => c.isActLast)).ToList();
        for (var i = ordered.Count - 1; i >= 0; i--)
            processor.EnqueueTriggeredEffects(processor.onAfterAnyMatch, ordered[i], true);

        TurnFlow.ReRaiseQueue(game);
    }
}

public sealed class EndOfTurnSystem : GameReactiveSystem
{
    public EndOfTurnSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) => TurnFlow.IsPhase(game, GamePhases.AfterMatchEffects) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities) => game.ReplaceGamePhase(GamePhases.EndOfTurn);
}

/// <summary>The next turn begins, unless the level has ended.</summary>
public sealed class IncrementTurnNumberAfterMatchSystem : GameReactiveSystem
{
    public IncrementTurnNumberAfterMatchSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity) =>
        !game.hasGameOver && TurnFlow.IsPhase(game, GamePhases.EndOfTurn) && TurnFlow.IsIdle(game);

    protected override void Execute(List<GameEntity> entities)
    {
        // the mark lives on the hero: clear it there, never through the context, which would destroy its holder
        if (game.prohibitDecayEntity is { } marked) marked.isProhibitDecay = false;
        game.ReplaceTurnNumber((game.hasTurnNumber ? game.turnNumber.value : 0) + 1);
        game.ReplaceGamePhase(GamePhases.TurnStart);
        TurnFlow.ReRaiseQueue(game);
        if (game.activationEntity is { } active) active.isActivation = false;
    }
}

/// <summary>Entering the main phase lets the player act, unless the level has ended.</summary>
public sealed class AllowInputWhenEnterMain : GameReactiveSystem
{
    public AllowInputWhenEnterMain(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    protected override bool Filter(GameEntity entity) => entity.hasGamePhase && entity.gamePhase.phase == GamePhases.Main;

    protected override void Execute(List<GameEntity> entities)
    {
        if (!game.hasGameOver) _contexts.input.isAllowInput = true;
    }
}
