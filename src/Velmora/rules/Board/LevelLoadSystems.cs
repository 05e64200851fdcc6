/*
 * Turns a level request, an entity with the LoadLevel component, into a built board and its
 * background. Four mode systems share a base whose filter lets only the system of the current game
 * mode act; each finds its level asset, which is checked, stored as the loaded level and then
 * built after the old board is wrapped up. The endless system runs these steps itself, since it
 * sets the lives and the picked level between storing and wrapping up. SelectBoardSystem reacts to
 * the same requests in any mode and sees the new level only if it runs after the mode system.
 */
using Velmora.Ecs;
using Velmora.Engine;

namespace Velmora;

/// <summary>Shared steps of the four systems that turn a level request into a board.</summary>
public abstract class LoadLevelSystem : ReactiveSystem<GameEntity>
{
    protected readonly Contexts _contexts;
    private readonly GameModes _mode;

    protected LoadLevelSystem(Contexts contexts, GameModes mode) : base(contexts.game)
    {
        _contexts = contexts;
        _mode = mode;
    }

    protected EntityService service => EntityService.singleton;

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.LoadLevel.Added());

    /// <summary>
    /// With no game mode set, none of the mode systems passes this test; hasGameMode is asked first
    /// because the mode is read right after it.
    /// </summary>
    protected override bool Filter(GameEntity entity) =>
        entity.hasLoadLevel && _contexts.game.hasGameMode && _contexts.game.gameMode.mode == _mode;

    protected override void Execute(List<GameEntity> entities)
    {
        // Only the first request of a batch is loaded.
        var request = entities[0];
        try
        {
            Load(request);
        }
        catch
        {
            // a failed load leaves no request behind, so that the next one is not ambiguous
            if (request.isEnabled) request.Destroy();
            // Rethrown unchanged, so the caller still hears of the failure after the request is
            // gone.
            throw;
        }
    }

    protected abstract void Load(GameEntity request);

    /// <summary>Checks the level before anything changes, then ends the old board and builds the new one.</summary>
    protected void LoadAsset(LevelAsset asset)
    {
        // A failure here leaves the loaded level and the old board as they were. Later steps are
        // not rolled back: the catch in Execute ends only the request.
        service.CheckLevelCanBeBuilt(asset, _mode);
        // The two calls below are handed no asset, so it has to be stored before they run.
        _contexts.refs.ReplaceLoadedLevel(asset);
        service.WrapUp();
        service.LoadLevelRoutine();
    }

    /// <summary>
    /// The cast to uint turns a negative index into a huge number, so one comparison covers both
    /// ends: with 10 levels, 0 to 9 pass, while 10 and -1 (4294967295) throw. An empty list refuses
    /// every index.
    /// </summary>
    protected static LevelAsset Pick(List<LevelAsset> levels, int index, string listName) =>
        (uint)index < (uint)levels.Count
            ? levels[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index,
                $"No level {index} in the {listName} list of the level catalogue ({levels.Count} levels)");
}

public sealed class LoadLevelSagaSystem : LoadLevelSystem
{
    public LoadLevelSagaSystem(Contexts contexts) : base(contexts, GameModes.Saga)
    {
    }

    protected override void Load(GameEntity request) =>
        LoadAsset(Pick(_contexts.refs.levelsManager.value.sagaLevels, request.loadLevel.level, "saga"));
}

public sealed class LoadLevelDailySystem : LoadLevelSystem
{
    public LoadLevelDailySystem(Contexts contexts) : base(contexts, GameModes.Daily)
    {
    }

    /// <summary>
    /// The request's level number is not read here; the daily run manager alone decides.
    /// </summary>
    protected override void Load(GameEntity request) =>
        LoadAsset(_contexts.refs.dailyRunManager.obj.GetStartingLevel());
}

public sealed class LoadLevelPuzzleSystem : LoadLevelSystem
{
    public LoadLevelPuzzleSystem(Contexts contexts) : base(contexts, GameModes.Puzzle)
    {
    }

    protected override void Load(GameEntity request)
    {
        var set = _contexts.game.hasCurrentPuzzleSet ? _contexts.game.currentPuzzleSet.value : 0;
        // Sets lie one after another in a single list: level 3 of set 2 is at 3 + 2 *
        // PUZZLE_SET_SIZE. Pick checks the sum against the whole list, not the level against its
        // set.
        var index = request.loadLevel.level + LevelsManager.PUZZLE_SET_SIZE * set;
        LoadAsset(Pick(_contexts.refs.levelsManager.value.puzzleLevels, index, "puzzle"));
    }
}

/// <summary>Level 1 is the run's next level, level 0 replays the loaded one and uses up the life.</summary>
public sealed class LoadLevelEndlessSystem : LoadLevelSystem
{
    public LoadLevelEndlessSystem(Contexts contexts) : base(contexts, GameModes.Endless)
    {
    }

    protected override void Load(GameEntity request)
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        var run = refs.endlessRunManager.obj;
        var level = request.loadLevel.level;
        // Any level but 0 asks the run for its next level; 0 needs a level already loaded.
        var asset = level != 0 ? run.GetLevelToLoadEndless() : refs.loadedLevel.asset;
        service.CheckLevelCanBeBuilt(asset, GameModes.Endless);
        refs.ReplaceLoadedLevel(asset);

        if (game.hasDrafting) game.RemoveDrafting();
        var livesHolder = game.livesEntity;
        // Lives marked as just loaded keep their value for this one load, so 0 stays 0 even when
        // level 1 is requested. Clearing the mark sends the next load to the other branch, which
        // sets 1 or 0.
        if (livesHolder is not null && livesHolder.isJustLoaded)
        {
            game.ReplaceLives(game.lives.value);
            livesHolder.isJustLoaded = false;
        }
        else
        {
            game.ReplaceLives(level != 0 ? 1 : 0);
        }
        run.pickedLevel = asset;

        service.WrapUp();
        service.LoadLevelRoutine();
        // Compares object identity, so an equal-looking asset does not count; a missing setup or
        // structure yields null and no match.
        if (ReferenceEquals(asset, run.StartingSetup?.structure?.rainbowLevel)) service.CreateRainbowLevelCards();
        // Saved last, so the lives and picked level set above are in place, and a load that throws
        // earlier saves nothing.
        SaveLoadService.singleton.SaveEndlessRunState();
    }
}

/// <summary>
/// Picks the board's background for every level request. A request that no mode system took (no game mode
/// is set) is ended here, so that it cannot make the next request ambiguous.
/// </summary>
public sealed class SelectBoardSystem : ReactiveSystem<GameEntity>
{
    private readonly Contexts _contexts;

    public SelectBoardSystem(Contexts contexts) : base(contexts.game)
    {
        _contexts = contexts;
    }

    protected override ICollector<GameEntity> GetTrigger(IContext<GameEntity> context) =>
        context.CreateCollector(GameMatcher.LoadLevel.Added());

    protected override bool Filter(GameEntity entity) => entity.hasLoadLevel;

    protected override void Execute(List<GameEntity> entities)
    {
        var refs = _contexts.refs;
        var game = _contexts.game;
        var mode = game.hasGameMode ? game.gameMode.mode : GameModes.None;
        var board = refs.hasLoadedLevel ? refs.loadedLevel.asset.board : null;
        if (board is null)
        {
            // Used only when the level names no board of its own. Saga takes the first background
            // without drawing a random number; with no controller or an empty list, the current
            // board stays.
            var backgrounds = BoardBackgroundsController.instance?.backgrounds ?? [];
            if (backgrounds.Count > 0)
                board = backgrounds[mode == GameModes.Saga ? 0 : RandomService.game.Int(backgrounds.Count)];
        }
        if (board is not null) refs.ReplaceCurrentBoard(board);

        if (mode != GameModes.None) return;
        foreach (var request in entities)
        {
            // Skips requests already marked, so that each is logged at most once here.
            if (request.isDestroyed) continue;
            request.isDestroyed = true;
            Log.Info("Level request ignored: no game mode is set");
        }
    }
}
