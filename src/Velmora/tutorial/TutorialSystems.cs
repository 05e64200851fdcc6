using Velmora.Ecs;

namespace Velmora;

/// <summary>The systems that choose the tutorial step to show, in the order they run.</summary>
public sealed class TutorialSystems : Feature
{
    public TutorialSystems(Contexts contexts)
    {
        Add(new EmptyExecutionQueueTutorialCheckSystem(contexts));
        Add(new EnterMainTutorialCheckSystem(contexts));
        Add(new TutorialIdleCheckSystem(contexts));
        Add(new FairyZoomInCheckSystem(contexts));
        Add(new UrchinZoomInCheckSystem(contexts));
        Add(new ElevatedDragCheckSystem(contexts));
        Add(new EndlessRestartSystem(contexts));
        Add(new EndlessGreetingSystem(contexts));
        Add(new DailyGreetingSystem(contexts));
        Add(new PuzzleGreetingSystem(contexts));
        Add(new DailyReinforcementsTutorialSystem(contexts));
        Add(new EndlessSelectAPairSystem(contexts));
        Add(new EndlessRemoveACardSystem(contexts));
        Add(new LonelyBossTutorialSystem(contexts));
        Add(new CampaignCompletedSystem(contexts));
        Add(new SameColorDropSystem(contexts));
    }
}

/// <summary>Shared reads of the tutorial's checks.</summary>
static class TutorialChecks
{
    public static TutorialManagerAsset? Manager(Contexts contexts) =>
        contexts.refs.hasTutorialManager ? contexts.refs.tutorialManager.value : null;

    public static LevelAsset? LoadedLevel(Contexts contexts) =>
        contexts.refs.hasLoadedLevel ? contexts.refs.loadedLevel.asset : null;

    /// <summary>The step is put first in the queue, owned by the hero, and shows when the queue reaches it.</summary>
    public static void Queue(Contexts contexts, TutorialStepAsset step)
    {
        var hero = contexts.game.heroEntity;
        if (hero == null || !contexts.refs.hasEffectsProcessor) return;
        contexts.refs.effectsProcessor.obj.EnqueueEffect(new TutorialStepEffect { stepAsset = step }, hero, null, addToFront: true, forced: false);
    }

    /// <summary>Shows the step at once, in place of any step on show; a step the pack leaves out shows nothing.</summary>
    public static void Show(Contexts contexts, TutorialStepAsset? step)
    {
        if (step != null) contexts.game.ReplaceTutorial(step);
    }

    /// <summary>Main phase, no step on show, no fight running and the player not dragging.</summary>
    public static bool Quiet(Contexts contexts) =>
        !contexts.game.hasTutorial && TurnFlow.IsPhase(contexts.game, GamePhases.Main)
        && !contexts.game.isOffense && !contexts.input.isDragging;

    public static bool IsIdle(GameContext game) => TurnFlow.IsIdle(game);
}

/// <summary>A generic step for the moment the board becomes idle in the main phase.</summary>
public sealed class EmptyExecutionQueueTutorialCheckSystem(Contexts contexts) : GameReactiveSystem(contexts)
{
    TutorialStepAsset? _step;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity)
    {
        if (!TurnFlow.IsMode(game, GameModes.Saga) || !TutorialChecks.Quiet(_contexts) || !TutorialChecks.IsIdle(game)) return false;
        _step = TutorialChecks.Manager(_contexts)?.GetMatchingGenericStep(true);
        return _step != null;
    }

    protected override void Execute(List<GameEntity> entities)
    {
        if (_step != null) TutorialChecks.Queue(_contexts, _step);
        _step = null;
    }
}

/// <summary>A generic step for entering the main phase, shown at once.</summary>
public sealed class EnterMainTutorialCheckSystem(Contexts contexts) : GameReactiveSystem(contexts)
{
    TutorialStepAsset? _step;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    protected override bool Filter(GameEntity entity)
    {
        if (!TurnFlow.IsMode(game, GameModes.Saga) || !TutorialChecks.Quiet(_contexts)) return false;
        _step = TutorialChecks.Manager(_contexts)?.GetMatchingGenericStep(false);
        return _step != null;
    }

    protected override void Execute(List<GameEntity> entities)
    {
        TutorialChecks.Show(_contexts, _step);
        _step = null;
    }
}

/// <summary>An idle step once the player has been idle long enough.</summary>
public sealed class TutorialIdleCheckSystem(Contexts contexts) : GameReactiveSystem(contexts)
{
    TutorialStepAsset? _step;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.IdleTimer);

    protected override bool Filter(GameEntity entity)
    {
        if (TutorialChecks.LoadedLevel(_contexts) == null || !TurnFlow.IsMode(game, GameModes.Saga)) return false;
        if (!TutorialChecks.Quiet(_contexts) || game.hasTooltip || game.hasGameOver || game.isElevated) return false;
        _step = TutorialChecks.Manager(_contexts)?.GetMatchingIdleStep();
        return _step != null;
    }

    protected override void Execute(List<GameEntity> entities)
    {
        if (_step != null)
        {
            TutorialChecks.Queue(_contexts, _step);
            _contexts.input.isFirstIdle = false;
        }
        _step = null;
    }
}

/// <summary>
/// On its step's level, once the board is idle in the main phase with a purple card face up, zooms in on it;
/// then never again while the program runs.
/// </summary>
public abstract class PurpleZoomInCheckSystem(Contexts contexts) : GameReactiveSystem(contexts)
{
    protected abstract TutorialStepAsset? Step(TutorialManagerAsset manager);

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.ExecutionQueue);

    protected override bool Filter(GameEntity entity)
    {
        if (game.hasTutorial || !TurnFlow.IsPhase(game, GamePhases.Main) || !TutorialChecks.IsIdle(game)) return false;
        var manager = TutorialChecks.Manager(_contexts);
        var level = TutorialChecks.LoadedLevel(_contexts);
        return manager != null && level != null && Step(manager)?.level == level;
    }

    protected override void Execute(List<GameEntity> entities)
    {
        var step = Step(TutorialChecks.Manager(_contexts)!);
        var purple = processor.purple.name;
        if (step == null || !entityService.GetFaceUpAliveCards().Any(c => c.hasSuit && c.suit.value.name == purple)) return;
        TutorialChecks.Queue(_contexts, step);
        Deactivate();
    }
}

public sealed class FairyZoomInCheckSystem(Contexts contexts) : PurpleZoomInCheckSystem(contexts)
{
    protected override TutorialStepAsset? Step(TutorialManagerAsset manager) => manager.fairyZoomIn;
}

public sealed class UrchinZoomInCheckSystem(Contexts contexts) : PurpleZoomInCheckSystem(contexts)
{
    protected override TutorialStepAsset? Step(TutorialManagerAsset manager) => manager.urchinZoomIn;
}

/// <summary>On its level and turn, when the lowest open card is the elevated one, shows how to drag it.</summary>
public sealed class ElevatedDragCheckSystem(Contexts contexts) : GameReactiveSystem(contexts)
{
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.Elevated);

    protected override bool Filter(GameEntity entity)
    {
        if (game.hasTutorial || !TurnFlow.IsPhase(game, GamePhases.Main)) return false;
        var step = TutorialChecks.Manager(_contexts)?.elevateDragAndDrop;
        var level = TutorialChecks.LoadedLevel(_contexts);
        return step != null && level != null && step.level == level && game.hasTurnNumber && game.turnNumber.value == step.turn;
    }

    protected override void Execute(List<GameEntity> entities)
    {
        GameEntity? lowest = null;
        foreach (var card in entityService.GetFaceUpAliveCards())
            if (lowest == null || TurnFlow.Y(card) < TurnFlow.Y(lowest)) lowest = card;
        if (lowest != null && lowest.isElevated) TutorialChecks.Queue(_contexts, TutorialChecks.Manager(_contexts)!.elevateDragAndDrop!);
    }
}

/// <summary>An Input request or flag that shows a named step at once.</summary>
public abstract class InputStepSystem(Contexts contexts, IMatcher<InputEntity> trigger, Func<TutorialManagerAsset, TutorialStepAsset?> step)
    : InputReactiveSystem(contexts)
{
    protected override ICollector<InputEntity> GetTrigger(IContext<InputEntity> context) => context.CreateCollector(trigger);

    protected override bool Filter(InputEntity entity) => true;

    protected override void Execute(List<InputEntity> entities)
    {
        if (TutorialChecks.Manager(_contexts) is { } manager) TutorialChecks.Show(_contexts, step(manager));
    }
}

public sealed class EndlessRestartSystem(Contexts contexts) : InputStepSystem(contexts, InputMatcher.EndlessRestart, m => m.endlessRestart);

public sealed class EndlessGreetingSystem(Contexts contexts) : InputStepSystem(contexts, InputMatcher.EndlessMainMenuPressed, m => m.endlessGreeting);

public sealed class DailyGreetingSystem(Contexts contexts) : InputStepSystem(contexts, InputMatcher.DailyMainMenuPressed, m => m.dailyGreeting);

/// <summary>A Game change that shows a named step at once when its condition holds.</summary>
public abstract class GameStepSystem(Contexts contexts, IMatcher<GameEntity> trigger, Func<TutorialManagerAsset, TutorialStepAsset?> step)
    : GameReactiveSystem(contexts)
{
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(trigger);

    protected virtual bool Applies() => true;

    protected override bool Filter(GameEntity entity) => Applies();

    protected override void Execute(List<GameEntity> entities)
    {
        if (TutorialChecks.Manager(_contexts) is { } manager) TutorialChecks.Show(_contexts, step(manager));
    }
}

public sealed class PuzzleGreetingSystem(Contexts contexts) : GameStepSystem(contexts, GameMatcher.LoadLevel, m => m.puzzleGreeting)
{
    protected override bool Applies() => TurnFlow.IsMode(game, GameModes.Puzzle);
}

public sealed class DailyReinforcementsTutorialSystem(Contexts contexts) : GameStepSystem(contexts, GameMatcher.Reinforcements, m => m.dailyReinforcements);

public sealed class CampaignCompletedSystem(Contexts contexts) : GameStepSystem(contexts, GameMatcher.CurrentScreen, m => m.campaignCompleted)
{
    protected override bool Applies() =>
        game.hasCurrentScreen && game.currentScreen.screen == GameScreens.SagaLobby && _contexts.refs.isAllLevelsCompleted;
}

/// <summary>A change of the endless lobby's state that shows a named step at once when its condition holds.</summary>
public abstract class LobbyStateStepSystem(Contexts contexts, Func<TutorialManagerAsset, TutorialStepAsset?> step)
    : RulesReactiveSystem<RefsEntity>(contexts, contexts.refs)
{
    protected override ICollector<RefsEntity> GetTrigger(IContext<RefsEntity> context) => context.CreateCollector(RefsMatcher.EndlessLobbyState);

    protected override bool Filter(RefsEntity entity) =>
        _contexts.refs.hasEndlessLobbyState && _contexts.refs.endlessLobbyState.state == EndlessLobbyStates.Draft && Applies();

    protected virtual bool Applies() => true;

    protected override void Execute(List<RefsEntity> entities)
    {
        if (TutorialChecks.Manager(_contexts) is { } manager) TutorialChecks.Show(_contexts, step(manager));
    }
}

public sealed class EndlessSelectAPairSystem(Contexts contexts) : LobbyStateStepSystem(contexts, m => m.endlessSelectAPair);

public sealed class EndlessRemoveACardSystem(Contexts contexts) : LobbyStateStepSystem(contexts, m => m.endlessRemoveACard)
{
    protected override bool Applies() =>
        game.hasCurrentScreen && game.currentScreen.screen == GameScreens.EndlessLobby
        && game.hasDraftStep && game.draftStep.type == DraftStepTypes.Remove;
}

/// <summary>On entering the main phase of a boss level, when only the boss is left to fight.</summary>
public sealed class LonelyBossTutorialSystem(Contexts contexts) : GameReactiveSystem(contexts)
{
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.GamePhase);

    protected override bool Filter(GameEntity entity) =>
        TurnFlow.IsPhase(game, GamePhases.Main) && TutorialChecks.LoadedLevel(_contexts)?.levelBoss is { } boss
        && boss.name != processor.spaceship.name;

    protected override void Execute(List<GameEntity> entities)
    {
        var left = entityService.GetAllButGoalCards();
        var open = entityService.GetFaceUpUncoveredCards();
        if (left.Length == 0 || open.Length == 0) return;
        var kraken = processor.kraken.name;
        var tentacle = processor.tentacle.name;
        var alone = left.All(c => c.isBoss)
            || (open.Length == 1 && open[0].isBoss)
            || open.All(c => c.hasCard && (c.card.obj.name == kraken || c.card.obj.name == tentacle));
        if (!alone) return;
        if (TurnFlow.IsMode(game, GameModes.Saga) && TutorialChecks.Manager(_contexts) is { } manager)
            TutorialChecks.Show(_contexts, manager.lonelyBoss);
        game.isLonelyBoss = true;
    }
}

/// <summary>A card let go over a card of its own colour: why nothing happened, and on a face-kill level what to do.</summary>
public sealed class SameColorDropSystem(Contexts contexts) : GameReactiveSystem(contexts)
{
    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) => context.CreateCollector(GameMatcher.SameColorDrop);

    protected override bool Filter(GameEntity entity) => !game.hasTutorial;

    protected override void Execute(List<GameEntity> entities)
    {
        if (TutorialChecks.Manager(_contexts) is not { } manager) return;
        TutorialChecks.Show(_contexts, manager.IsFaceKillLevel() ? manager.sameColorDropFaceKill : manager.sameColorDrop);
    }
}
