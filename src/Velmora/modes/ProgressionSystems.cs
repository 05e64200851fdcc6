using Velmora.Ecs;

namespace Velmora;

/// <summary>
/// What a finished game leaves behind: progress records, the Endless run, points, fresh unlocks and the save
/// files; also the timed steps of the endless lobby and of the transition between Endless levels. Runs right
/// after the turn flow, so it acts in the frame in which the game over is set.
/// </summary>
public sealed class ProgressionSystems : Feature
{
    public ProgressionSystems(Contexts contexts)
    {
        Add(new RememberCompletedLevelEndlessSystem(contexts));
        Add(new ClearTagsAfterSecondStageSystem(contexts));
        Add(new UpdateEndlessProgressionOnGameOverSystem(contexts));
        Add(new UpdateSagaProgressionOnGameOverSystem(contexts));
        Add(new UpdatePuzzleProgressionOnGameOverSystem(contexts));
        Add(new RememberAllLevelsCompletedSystem(contexts));
        Add(new EndlessStageCompetedSystem(contexts));
        Add(new EndlessRunCompetedSystem(contexts));
        Add(new UpdateRunPointsAtLastLossEndless(contexts));
        Add(new UpdateRunPointsAtStageCompletionSystemEndless(contexts));
        Add(new UpdateTotalPointsSystem(contexts));
        Add(new UpdateFreshUnlocksSystem(contexts));
        Add(new UpdateEndlessTrackSystem(contexts));
        Add(new RememberLastRunStageSystem(contexts));
        Add(new ClearPickedLevelEndless(contexts));
        Add(new SaveEmptyEndlessRunStateOnCompletionSystem(contexts));
        Add(new SaveEndlessProgressionSystem(contexts));
        Add(new StartDraftAfterBaseDeckSlideSystem(contexts));
        Add(new NextDraftStepAfterDelaySystem(contexts));
        Add(new StartEndlessTransitionSystem(contexts));
        Add(new QueueTransitionRankChange(contexts));
        Add(new UpdateRankDuringTransitionSystem(contexts));
        Add(new UpdateRunManagerEnergyAfterTransitionSystem(contexts));
        Add(new SaveEndlessRunStateBeforeDraftSystem(contexts));
        Add(new LoadLevelAfterTransitionSystem(contexts));
        Add(new SaveFreshUnlocksSystem(contexts));
    }
}

/// <summary>Shared trigger of the members that answer a game over.</summary>
public abstract class GameOverSystem : ReactiveSystem<GameEntity>
{
    protected readonly Contexts _contexts;

    protected GameOverSystem(Contexts contexts) : base(contexts.game) => _contexts = contexts;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.GameOver.Added());

    protected GameModes mode => _contexts.game.hasGameMode ? _contexts.game.gameMode.mode : GameModes.None;

    protected static bool IsVictory(GameEntity e) => e.hasGameOver && e.gameOver.state == GameOverStates.Victory;

    /// <summary>A Daily game over, or the end of an Endless run: the games that score points.</summary>
    protected bool IsScoringGameOver(GameEntity e) =>
        e.hasGameOver && (mode == GameModes.Daily || mode == GameModes.Endless && _contexts.game.isEndlessRunCompleted);
}

/// <summary>A new Saga record: the level after the one won (the same one after a loss) and the abilities held; saved.</summary>
public sealed class UpdateSagaProgressionOnGameOverSystem : GameOverSystem
{
    public UpdateSagaProgressionOnGameOverSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity) => entity.hasGameOver && mode == GameModes.Saga && _contexts.refs.hasLoadedLevel;

    protected override void Execute(List<GameEntity> entities)
    {
        var refs = _contexts.refs;
        var index = refs.levelsManager.value.GetSagaLevelIndex(refs.loadedLevel.asset);
        // a replayed earlier level stores its own index, as the player chose it
        var level = index + (IsVictory(entities[0]) ? 1 : 0);
        refs.ReplaceSagaProgression(new SagaProgression(level, EntityService.singleton.GetAcquiredAbilityAssets()));
        SaveLoadService.singleton.SaveSagaProgression();
    }
}

public sealed class UpdatePuzzleProgressionOnGameOverSystem : GameOverSystem
{
    public UpdatePuzzleProgressionOnGameOverSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity) => IsVictory(entity) && mode == GameModes.Puzzle && _contexts.refs.hasLoadedLevel;

    protected override void Execute(List<GameEntity> entities)
    {
        var refs = _contexts.refs;
        var progression = refs.puzzleProgression.obj;
        progression.RememberVictoryOnLevel(refs.levelsManager.value.GetPuzzleLevelIndex(refs.loadedLevel.asset));
        refs.ReplacePuzzleProgression(progression);
        SaveLoadService.singleton.SavePuzzleProgression();
    }
}

/// <summary>Remembers in the preferences that every saga level has been completed.</summary>
public sealed class RememberAllLevelsCompletedSystem : ReactiveSystem<RefsEntity>
{
    readonly Contexts _contexts;

    public RememberAllLevelsCompletedSystem(Contexts contexts) : base(contexts.refs) => _contexts = contexts;

    protected override ICollector<RefsEntity> GetTrigger(IContext<RefsEntity> context) =>
        context.CreateCollector(RefsMatcher.SagaProgression.Added());

    protected override bool Filter(RefsEntity entity) => _contexts.refs.isAllLevelsCompleted;

    protected override void Execute(List<RefsEntity> entities) => SaveLoadService.singleton.SaveCampaignCompletedStatus(1);
}

/// <summary>Adds the game's run points to the total, uncapped until the next cap.</summary>
public sealed class UpdateTotalPointsSystem : GameOverSystem
{
    public UpdateTotalPointsSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity) => IsScoringGameOver(entity);

    protected override void Execute(List<GameEntity> entities) => _contexts.refs.endlessRunManager.obj.AddRunPointsToTotal();
}

/// <summary>The cards the game's points paid for (at most three) become the fresh unlocks, shown one by one.</summary>
public sealed class UpdateFreshUnlocksSystem : GameOverSystem
{
    public const int MaxFreshUnlocks = 3;

    public UpdateFreshUnlocksSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity) => IsScoringGameOver(entity);

    protected override void Execute(List<GameEntity> entities)
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        var total = game.hasTotalPoints ? game.totalPoints.value : 0;
        var names = refs.unlocksManager.value.GetUnlocksBetween(total - game.RunPoints, total)
            .Take(MaxFreshUnlocks).Select(c => c.name).ToArray();
        refs.ReplaceFreshUnlocks(names);
        if (names.Length > 0) refs.ReplaceUnrevealedUnlocks(names);
    }
}

public sealed class SaveEndlessProgressionSystem : GameOverSystem
{
    public SaveEndlessProgressionSystem(Contexts contexts) : base(contexts)
    {
    }

    protected override bool Filter(GameEntity entity) => IsScoringGameOver(entity);

    protected override void Execute(List<GameEntity> entities) => SaveLoadService.singleton.SaveEndlessProgression();
}

/// <summary>Stores a non-empty list of fresh unlocks; an empty one leaves the stored names as they are.</summary>
public sealed class SaveFreshUnlocksSystem : ReactiveSystem<RefsEntity>
{
    public SaveFreshUnlocksSystem(Contexts contexts) : base(contexts.refs)
    {
    }

    protected override ICollector<RefsEntity> GetTrigger(IContext<RefsEntity> context) =>
        context.CreateCollector(RefsMatcher.FreshUnlocks.Added());

    protected override bool Filter(RefsEntity entity) => entity.hasFreshUnlocks && entity.freshUnlocks.cardNames.Length > 0;

    protected override void Execute(List<RefsEntity> entities) =>
        SaveLoadService.singleton.SaveFreshUnlocks(entities[^1].freshUnlocks.cardNames);
}

/// <summary>The prestige variants allowed follow the puzzle progress.</summary>
public sealed class UpdatePrestigeUnlocksOnPuzzleProgressionSystem : ReactiveSystem<RefsEntity>
{
    readonly Contexts _contexts;

    public UpdatePrestigeUnlocksOnPuzzleProgressionSystem(Contexts contexts) : base(contexts.refs) => _contexts = contexts;

    protected override ICollector<RefsEntity> GetTrigger(IContext<RefsEntity> context) =>
        context.CreateCollector(RefsMatcher.PuzzleProgression.Added());

    protected override bool Filter(RefsEntity entity) => true;

    protected override void Execute(List<RefsEntity> entities) => _contexts.refs.unlocksManager.value.UpdatePrestigeUnlocks();
}
