using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Solver;

/// <summary>
/// The game's own controller, systems, effects and queue, run headless in this thread with no window and no
/// waiting: every frame is stepped as one long frame, so each countdown, delay and animation that the rules wait
/// for ends within it, and the queue resolves as fast as the systems run. Input is written as the marks the input
/// controller leaves. Every draw comes from the seeded random streams.
/// </summary>
public sealed class RulesRun : IDisposable
{
    /// <summary>The frame time of one step: longer than any wait of the rules.</summary>
    public const float StepSeconds = 60f;

    /// <summary>A move that takes more frames than this to settle is taken for a board that never comes to rest.</summary>
    public int maxFramesPerMove = 400;

    /// <summary>
    /// The time of one frame: <see cref="StepSeconds"/> by default; a real frame time (1/60 s) plays the game as a
    /// player's device would, frame by frame, to check a line at the game's own pace.
    /// </summary>
    public float frameSeconds = StepSeconds;

    Frame _frame = null!;
    readonly string _dataFolder;
    public GameController controller { get; private set; } = null!;
    public readonly ContentPack pack;

    /// <summary>
    /// Builds a fresh controller before every game but the first (on by default). What one game leaves behind
    /// reaches the next: the end of a game moves the player's progress, points and unlocks, which change what
    /// is drawn, and the scene's pools of views and blasts grown in one game time the next one's animations
    /// (and so the rules that wait for them) differently.
    /// </summary>
    public bool freshEachGame = true;

    bool _used;

    public int frames { get; private set; }

    public Contexts contexts => controller.contexts;
    public GameContext game => contexts.game;
    public InputContext input => contexts.input;

    /// <summary>No pointer: the solver writes the marks itself.</summary>
    sealed class NoInput : IInputStep
    {
        public void ExternalUpdate()
        {
        }
    }

    /// <summary>
    /// Whether the card, slot, ability and hero views are built, as on a board a player sees. Off by default: the
    /// rules run alone and turn the cards themselves, which plays the same game with less work a frame.
    /// </summary>
    public readonly bool views;

    public RulesRun(ContentPack pack, bool views = false)
    {
        this.pack = pack;
        this.views = views;
        // saves and preferences are written (and flushed) at every start and game over: memory is faster than a disk
        var temp = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        _dataFolder = Path.Combine(temp, "velmora-solver-" + Guid.NewGuid().ToString("N"));
        Build();
    }

    /// <summary>
    /// A fresh engine, contexts and controller on an empty data folder: the state of a first start, with no
    /// progress, unlocks, failed attempts or kept abilities from an earlier game.
    /// </summary>
    void Build()
    {
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, true);
        Directory.CreateDirectory(_dataFolder);
        _frame = new Frame { rethrowExceptions = true, maximumDeltaTime = StepSeconds };
        DataFolder.overridePath = _dataFolder;
        Analytics.writeToFile = false;
        Log.console = false;
        _frame.prefs = new PreferenceStore(_dataFolder);
        Contexts.sharedInstance = new Contexts();
        RandomService.SeedShuffles(true);

        controller = GameBootstrap.Start(pack, input: new NoInput(), views: views);
        // no other device shares the local cloud store: its check for changed files each frame is left out
        if (controller.gameObject.GetComponent<CloudManager>() is { } cloud) cloud.enabled = false;
        CameraController.SetRootsWithoutCamera(contexts.refs);
        Step();
    }

    static SnapshotScope? _scope;

    /// <summary>
    /// What a snapshot of a run copies: the state of the game's, the engine's and the framework's assemblies. The scene
    /// of an earlier controller is left out: the view templates, made once a process, stand in the first one, which
    /// holds on to the objects of every controller built in it.
    /// </summary>
    static SnapshotScope Scope => _scope ??= new SnapshotScope(
        [typeof(GameController).Assembly, typeof(Frame).Assembly, typeof(Velmora.Ecs.Entity).Assembly], () => [Frame.Current],
        o => o is Scene scene && !ReferenceEquals(scene, Frame.Current.scene));

    /// <summary>
    /// A copy of the whole game as it stands, to come back to with <see cref="Restore"/> as long as this controller
    /// lives (a fresh one for the next game makes it useless).
    /// </summary>
    public Snapshot Save() => Scope.Take(controller);

    /// <summary>
    /// A copy of the game as it stands, taken after <paramref name="before"/> (a copy of this controller's game that
    /// is still kept): what that copy holds is copied again without a new walk, which costs a fraction of
    /// <see cref="Save"/> when a few moves lie between them.
    /// </summary>
    public Snapshot SaveAfter(Snapshot before)
    {
        if (!ReferenceEquals(before.owner, controller))
            throw new InvalidOperationException("the snapshot was taken on a controller that has since been replaced");
        return Scope.TakeAfter(before, controller);
    }

    /// <summary>Puts the game back where <paramref name="snapshot"/> found it; the next moves play on exactly as they did from there.</summary>
    public void Restore(Snapshot snapshot)
    {
        if (!ReferenceEquals(snapshot.owner, controller))
            throw new InvalidOperationException("the snapshot was taken on a controller that has since been replaced");
        snapshot.Restore();
    }

    public void Step()
    {
        _frame.Step(frameSeconds);
        frames++;
    }

    /// <summary>Builds the level in the mode with every draw from <paramref name="seed"/>, and plays up to the first move.</summary>
    public void Load(LevelAsset level, GameModes mode, int seed) => Load(level, mode, seed, freshEachGame);

    /// <summary>
    /// As <see cref="Load(LevelAsset, GameModes, int)"/>; with <paramref name="fresh"/> off the controller of the
    /// last game is reused, which is faster but exact only for a first game (a guess of the future may use it).
    /// </summary>
    public void Load(LevelAsset level, GameModes mode, int seed, bool fresh)
    {
        if (fresh && _used)
        {
            TearDown();
            Build();
        }
        else if (_used && this.game.hasGameOver)
        {
            // a game over can come while effects are still queued; a player's board plays them out behind the
            // game-over screen before the next level is built (else they run on into the next one)
            for (var i = 0; i < maxFramesPerMove && !idle; i++) Step();
        }

        _used = true;
        RandomService.game.Initialize(seed);
        var game = this.game;
        if (game.hasGameOver) game.gameOverEntity!.Destroy();
        game.ReplaceGameMode(mode);
        var service = EntityService.singleton;
        if (mode == GameModes.Daily)
        {
            // the mode's own start (a fresh run and its waves drawn from the seeded stream), on the level asked for
            // rather than a starting level drawn at random, so that each starting level is rated on its own
            service.StartDaily();
            foreach (var request in game.GetGroup(GameMatcher.LoadLevel).GetEntities()) request.Destroy();
        }

        // an Endless level on its own is the first level of a fresh run: the depth's starting deck and energy
        if (mode == GameModes.Endless) contexts.refs.endlessRunManager.obj.Reset();
        service.CheckLevelCanBeBuilt(level, mode);
        contexts.refs.ReplaceLoadedLevel(level);
        service.WrapUp();
        service.LoadLevelRoutine();

        Settle();
    }

    /// <summary>The board waits for the player: a move, a chosen target, or nothing more when the game is over.</summary>
    public bool atRest =>
        game.hasGameOver
        || awaitingChoice
        || input.isAllowInput && game.hasGamePhase && game.gamePhase.phase == GamePhases.Main && idle;

    public bool idle => game.currentEffectEntity == null && (!game.hasExecutionQueue || game.executionQueue.list.Count == 0);

    /// <summary>
    /// An effect waits for the player to pick one of the marked targets. The rules never clear the waiting mark once
    /// a first choice was asked, so the marked candidates tell a choice still open from the effects that follow one.
    /// </summary>
    public bool awaitingChoice => input.isAwaitInput && !input.isAllowInput && game.GetGroup(GameMatcher.PotentialTarget).count > 0;

    /// <summary>Steps until the board is at rest; fails when it never comes to rest.</summary>
    public void Settle()
    {
        for (var i = 0; i < maxFramesPerMove; i++)
        {
            if (atRest) return;
            Step();
        }

        throw new InvalidOperationException($"the board did not come to rest in {maxFramesPerMove} frames");
    }

    /// <summary>Ends the controller and every animation of its scene: nothing of it runs on in the next one.</summary>
    void TearDown()
    {
        GameObject.DestroyImmediate(controller.gameObject);
        Tweens.KillAll();
        Frame.Current = new Frame();
    }

    public void Dispose()
    {
        TearDown();
        DataFolder.overridePath = null;
        RandomService.SeedShuffles(false);
        try
        {
            Directory.Delete(_dataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
