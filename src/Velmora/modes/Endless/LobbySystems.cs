/*
 * Reactive systems that turn component changes into calls on EntityService and the run manager.
 * Opening the lobby screen sets the lobby state, and that state in turn wakes the two Predraft
 * systems, which choose a boss level or show the final bosses. The others answer a new depth, a
 * suit cleared in the final boss draft and the loading of a level. Filters check that a component
 * exists before reading it, since it may be gone by the time a system runs.
 */
using Velmora.Ecs;

namespace Velmora;

// What the endless lobby does by itself: its state, a new deal for a new depth, the stage's boss chosen early,
// the final boss draft and the starting help of a run's first level.

public sealed class UpdateEndlessLobbyStateSystem : GameReactiveSystem
{
    public UpdateEndlessLobbyStateSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.CurrentScreen);

    protected override bool Filter(GameEntity entity) =>
        entity.hasCurrentScreen && entity.currentScreen.screen == GameScreens.EndlessLobby;

    /// <summary>
    /// Replacing the state is also what triggers the PredraftSystem classes, which listen on the
    /// refs context.
    /// </summary>
    protected override void Execute(List<GameEntity> entities) =>
        _contexts.refs.ReplaceEndlessLobbyState(entityService.GetEndlessLobbyState());
}

/// <summary>
/// Deals the lobby again when the depth changes before the first draft, because the starting deck
/// belongs to the depth. In other lobby states a depth change leaves the board alone.
/// </summary>
public sealed class DepthChangeAtPredraftSystem : GameReactiveSystem
{
    public DepthChangeAtPredraftSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.EndlessDepth);

    protected override bool Filter(GameEntity entity) =>
        entity.hasEndlessDepth
        && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.EndlessLobby
        && _contexts.refs.hasEndlessLobbyState && _contexts.refs.endlessLobbyState.state == EndlessLobbyStates.InitialPredraft;

    protected override void Execute(List<GameEntity> entities) => entityService.SetupEndlessLobby();
}

/// <summary>Shared filter of the two systems that answer the lobby entering Predraft between stages.</summary>
public abstract class PredraftSystem : ReactiveSystem<RefsEntity>
{
    protected readonly Contexts _contexts;

    /// <summary>
    /// The trigger lives in the refs context, not the game context, so the class keeps its own
    /// Contexts to reach both.
    /// </summary>
    protected PredraftSystem(Contexts contexts) : base(contexts.refs) => _contexts = contexts;

    protected EndlessRunManager run => _contexts.refs.endlessRunManager.obj;

    protected override ICollector<RefsEntity> GetTrigger(IContext<RefsEntity> context) =>
        context.CreateCollector(RefsMatcher.EndlessLobbyState);

    /// <summary>
    /// Drafting is checked again here because a draft may have begun after the state was set.
    /// AtStep comes last and reads the run, so the run manager must be in place by then.
    /// </summary>
    protected override bool Filter(RefsEntity entity) =>
        entity.hasEndlessLobbyState && entity.endlessLobbyState.state == EndlessLobbyStates.Predraft
        && !_contexts.game.hasDrafting && AtStep();

    protected abstract bool AtStep();
}

/// <summary>Right after a boss, the next stage's boss level is chosen and the run saved.</summary>
public sealed class PickChapterBossSystem : PredraftSystem
{
    public PickChapterBossSystem(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// The first test keeps the index from becoming -1. With a boss at index 4 this holds at step
    /// 5. Unlike IsNewStage, it is false at step 0.
    /// </summary>
    protected override bool AtStep() => run.currentStep > 0 && run.Pathway[run.currentStep - 1].isBoss;

    protected override void Execute(List<RefsEntity> entities)
    {
        // Predraft can be entered more than once at the same step, and a boss level already chosen
        // or restored must stay.
        if (run.chapterBossLevel is not null) return;
        run.SelectChapterBossLevel();
        // Saved at once, since LoadFromSave reads the chosen boss level back from the record.
        SaveLoadService.singleton.SaveEndlessRunState();
    }
}

/// <summary>At the last draft the final bosses enter the lobby.</summary>
public sealed class FinalBossDraftSystem : PredraftSystem
{
    public FinalBossDraftSystem(Contexts contexts) : base(contexts) { }

    protected override bool AtStep() => run.currentStep == run.Structure.GetFinalDraftLevelIndex();

    /// <summary>
    /// Shows nothing while chapterBossLevel is null. If a step satisfies both Predraft systems,
    /// PickChapterBossSystem has to run first.
    /// </summary>
    protected override void Execute(List<RefsEntity> entities) => EntityService.singleton.CreateFinalBossEntries();
}

public sealed class RemoveCardsFromBaseDeckOnFinalBossSystem : GameReactiveSystem
{
    public RemoveCardsFromBaseDeckOnFinalBossSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.FinalBossClearBaseDeck.Added());

    /// <summary>
    /// ClearFinalBossDraft can remove the component before this runs, and the removal routine reads
    /// the suit from it.
    /// </summary>
    protected override bool Filter(GameEntity entity) => entity.hasFinalBossClearBaseDeck;

    protected override void Execute(List<GameEntity> entities) => entityService.RemoveFinalBossSuitFromBaseDeck();
}

/// <summary>A run's first level brings abilities when earlier runs reached a stage.</summary>
public sealed class EndlessStartingHelpSystem : GameReactiveSystem
{
    public EndlessStartingHelpSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.LoadLevel.Added());

    /// <summary>
    /// StartEndless, ContinueEndless and ContinueAfterRestore all load level 1, so the level number
    /// alone does not mark a run's start. Step 1 does, as StartRoutine moves the run there from 0.
    /// A run restored at step 1 passes as well.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.hasLoadLevel && entity.loadLevel.level == 1
        && game.hasGameMode && game.gameMode.mode == GameModes.Endless
        && _contexts.refs.endlessRunManager.obj.currentStep == 1;

    protected override void Execute(List<GameEntity> entities)
    {
        var stage = SaveLoadService.singleton.GetEndlessStageReached();
        // Stage 2 gives two abilities, stage 5 gives three because of the cap, and stage 0 gives
        // none.
        entityService.StartingHelpEndless(stage);
        var tutorial = _contexts.refs.hasTutorialManager ? _contexts.refs.tutorialManager.value?.endlessStartingHelp : null;
        if (stage > 0 && tutorial is not null) game.ReplaceTutorial(tutorial);
    }
}
