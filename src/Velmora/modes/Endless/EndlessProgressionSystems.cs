/*
 * Answers an Endless game over by updating the shared EndlessRunManager and raising two flags on
 * the game, isEndlessStageCompleted and isEndlessRunCompleted. Stage points, the results track and
 * the last stage reached hang on those flags, not on the game over itself. The systems that clear
 * picked levels and save the run state react to the game over but read the flags, so the flags
 * must be set before they run. Those that change what listeners show finish with Announce.
 */
using Velmora.Ecs;

namespace Velmora;

// What an Endless game over does to the run: the level it beat, the stage and run ends, run points, the results
// track and the run-state save.

/// <summary>Shared trigger of the Endless members that answer a game over.</summary>
public abstract class EndlessGameOverSystem : GameOverSystem
{
    protected EndlessGameOverSystem(Contexts contexts) : base(contexts) { }

    protected GameContext game => _contexts.game;

    protected EntityService entityService => EntityService.singleton;

    protected EndlessRunManager run => _contexts.refs.endlessRunManager.obj;

    protected bool isEndless => mode == GameModes.Endless;

    /// <summary>
    /// Any end state other than Victory counts as a defeat.
    /// </summary>
    protected static bool IsDefeat(GameEntity e) => e.hasGameOver && e.gameOver.state != GameOverStates.Victory;

    /// <summary>The run has no life left: a lost level ends it.</summary>
    protected bool noLifeLeft => game.hasLives && game.lives.value == 0;

    /// <summary>
    /// A missing hero, or a hero without a rank, counts as rank 0.
    /// </summary>
    protected int heroRank => game.heroEntity is { hasRank: true } hero ? hero.rank.value : 0;

    /// <summary>A won level that completes no stage: the transition follows.</summary>
    protected bool IsEndlessVictoryWithinStage(GameEntity e) => isEndless && IsVictory(e) && !game.isEndlessStageCompleted;

    /// <summary>Replacing the run with itself lets its listeners hear the change.</summary>
    protected void Announce() => _contexts.refs.ReplaceEndlessRunManager(run);
}

public sealed class RememberCompletedLevelEndlessSystem : EndlessGameOverSystem
{
    public RememberCompletedLevelEndlessSystem(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// Without a loaded level there is nothing to record, and the run does not advance.
    /// </summary>
    protected override bool Filter(GameEntity entity) => isEndless && IsVictory(entity) && _contexts.refs.hasLoadedLevel;

    protected override void Execute(List<GameEntity> entities)
    {
        var level = _contexts.refs.loadedLevel.asset;
        var run = this.run;
        // SelectNextLevelEndless passes over levels in this list, which keeps a beaten level from
        // being chosen again in the run.
        run.levelsBeaten.Add(level);
        if (level.levelBoss is not null) run.bossesDefeated.Add(level.levelBoss);
        // Tags add up over levels, and one shared tag is enough for ChooseRegularLevel to reject a
        // level. An untagged level adds nothing.
        if (level.endlessTag != "") run.tagsCleared.AddRange(Helpers.ExtractTagsFromString(level.endlessTag));
        // From here on GetLevelToLoadEndless looks at the next step of the pathway.
        run.currentStep++;
        // The hero's final rank becomes both the current energy and the energy the next level
        // starts from; a hero who ends at rank 7 leaves 7 in both.
        run.currentEnergy = run.levelStartEnergy = heroRank;
        Announce();
    }
}

public sealed class ClearTagsAfterSecondStageSystem : EndlessGameOverSystem
{
    public ClearTagsAfterSecondStageSystem(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// Stage 2 is also where ordinary steps switch to thirdStageLevelsPool, so the tags are emptied
    /// as that pool comes into use.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        isEndless && IsVictory(entity) && run.CurrentStage == 2 && run.GetActiveStepInCurrentChapter() == 0;

    protected override void Execute(List<GameEntity> entities)
    {
        // Levels sharing a tag with earlier ones become eligible again, while the beaten levels
        // themselves stay barred through levelsBeaten.
        run.tagsCleared.Clear();
        Announce();
    }
}

public sealed class UpdateEndlessProgressionOnGameOverSystem : EndlessGameOverSystem
{
    public UpdateEndlessProgressionOnGameOverSystem(Contexts contexts) : base(contexts) { }

    protected override bool Filter(GameEntity entity) => isEndless && entity.hasGameOver;

    protected override void Execute(List<GameEntity> entities)
    {
        // The list is replaced as a whole, after victories and defeats alike, so it reflects the
        // abilities held at this game over.
        run.acquiredAbilities = entityService.GetAcquiredAbilityAssets();
        Announce();
    }
}

public sealed class EndlessStageCompetedSystem : EndlessGameOverSystem
{
    public EndlessStageCompetedSystem(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// A run already marked completed does not also complete a stage; the two flags exclude each
    /// other here only if the run flag is set first.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        isEndless && IsVictory(entity) && !game.isEndlessRunCompleted && run.IsNewStage();

    protected override void Execute(List<GameEntity> entities) => game.isEndlessStageCompleted = true;
}

public sealed class EndlessRunCompetedSystem : EndlessGameOverSystem
{
    public EndlessRunCompetedSystem(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// Two ends are possible: winning the last level, or losing with zero lives. A defeat with
    /// lives left keeps the run open.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        isEndless && (IsVictory(entity) && _contexts.refs.isLastLevelEndless || IsDefeat(entity) && noLifeLeft);

    protected override void Execute(List<GameEntity> entities) => game.isEndlessRunCompleted = true;
}

public sealed class UpdateRunPointsAtLastLossEndless : EndlessGameOverSystem
{
    public const int PointsPerLevel = 10;

    public UpdateRunPointsAtLastLossEndless(Contexts contexts) : base(contexts) { }

    protected override bool Filter(GameEntity entity) => isEndless && noLifeLeft && IsDefeat(entity);

    /// <summary>
    /// Pays for the unfinished stage: three levels beaten in it give 10 * 3 = 30 points, none gives
    /// 0.
    /// </summary>
    protected override void Execute(List<GameEntity> entities) =>
        run.AddToRunPoints(PointsPerLevel * run.GetNLevelsBeatenInStage());
}

public sealed class UpdateRunPointsAtStageCompletionSystemEndless : GameReactiveSystem
{
    public UpdateRunPointsAtStageCompletionSystemEndless(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.EndlessStageCompleted.Added());

    protected override bool Filter(GameEntity entity) => entity.isEndlessStageCompleted;

    protected override void Execute(List<GameEntity> entities)
    {
        var run = _contexts.refs.endlessRunManager.obj;
        var rank = game.heroEntity is { hasRank: true } hero ? hero.rank.value : 0;
        // With hero rank 5 and CurrentStage 1 the stage pays 50 + 20 + 20 = 90 points; a missing
        // rank still leaves the stage part and the fixed 20.
        run.AddToRunPoints(10 * rank + 20 * run.CurrentStage + 20);
    }
}

/// <summary>Shared trigger of the members that answer the end of a run.</summary>
public abstract class EndlessRunCompletedSystem : GameReactiveSystem
{
    protected EndlessRunCompletedSystem(Contexts contexts) : base(contexts) { }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.EndlessRunCompleted.Added());

    protected override bool Filter(GameEntity entity) => entity.isEndlessRunCompleted;
}

/// <summary>The depth's entry of the results track: one more win on a victory, and the best run points.</summary>
public sealed class UpdateEndlessTrackSystem : EndlessRunCompletedSystem
{
    public UpdateEndlessTrackSystem(Contexts contexts) : base(contexts) { }

    protected override void Execute(List<GameEntity> entities)
    {
        var depth = game.hasEndlessDepth ? game.endlessDepth.value : 0;
        // The list is indexed by depth and padded with (0, 0) up to it: at depth 3 a list of one
        // entry grows to four, so track[3] exists.
        var track = game.hasEndlessResultsTrack ? game.endlessResultsTrack.winBest : [];
        while (track.Count <= depth) track.Add((0, 0));
        var old = track[depth];
        var won = game.hasGameOver && game.gameOver.state == GameOverStates.Victory;
        // Wins and best are independent: (2, 150) after a victory with 120 points becomes (3,
        // 150), and after a defeat with 180 points (2, 180).
        var entry = (old.wins + (won ? 1 : 0), Math.Max(_contexts.refs.endlessRunManager.obj.runPoints, old.best));
        track[depth] = entry;
        game.ReplaceEndlessResultsTrack(track);
        var refs = _contexts.refs;
        // Tuples compare by value, so a run that neither won nor beat the best sends nothing. The
        // text is built after the track has been replaced.
        if (entry != old && refs.hasCloudManager)
            refs.cloudManager.obj.UpdateDraftWinsCloud(SaveLoadService.singleton.GetDraftResultsTrackString());
    }
}

public sealed class RememberLastRunStageSystem : EndlessRunCompletedSystem
{
    public RememberLastRunStageSystem(Contexts contexts) : base(contexts) { }

    protected override void Execute(List<GameEntity> entities) =>
        SaveLoadService.singleton.SaveEndlessStageReached(_contexts.refs.endlessRunManager.obj.CurrentStage);
}

public sealed class ClearPickedLevelEndless : EndlessGameOverSystem
{
    public ClearPickedLevelEndless(Contexts contexts) : base(contexts) { }

    protected override bool Filter(GameEntity entity) => isEndless && entity.hasGameOver;

    protected override void Execute(List<GameEntity> entities)
    {
        // A defeat with lives left keeps pickedLevel, so GetLevelToLoadEndless gives the same
        // level for the retry on an ordinary step. Null makes it choose afresh.
        if (IsVictory(entities[0]) || game.isEndlessRunCompleted) run.pickedLevel = null;
        // With the stage over, null makes the next GetLevelToLoadEndless select a boss for the new
        // stage.
        if (game.isEndlessStageCompleted) run.chapterBossLevel = null;
    }
}

public sealed class SaveEmptyEndlessRunStateOnCompletionSystem : EndlessGameOverSystem
{
    public SaveEmptyEndlessRunStateOnCompletionSystem(Contexts contexts) : base(contexts) { }

    /// <summary>
    /// A win within a stage, or a defeat that leaves lives, saves nothing here.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        isEndless && entity.hasGameOver && (game.isEndlessStageCompleted || game.isEndlessRunCompleted);

    protected override void Execute(List<GameEntity> entities)
    {
        // The run flag is tested first, so a completed run is stored as empty even if the stage
        // flag is set too.
        if (game.isEndlessRunCompleted) SaveLoadService.singleton.SaveEmptyEndlessRunState();
        else SaveLoadService.singleton.SaveEndlessRunState();
    }
}
