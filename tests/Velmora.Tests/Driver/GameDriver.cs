using Velmora.Engine;

namespace Velmora.Tests.Driver;

/// <summary>
/// Builds the game controller as the program does, on fresh contexts and a private data folder, and steps
/// frames headless with a chosen frame time.
/// </summary>
public sealed class GameDriver : IDisposable
{
    static ContentPack? _shippedPack;

    public readonly Frame frame;
    public readonly GameController controller;
    public readonly string dataFolder;

    public Contexts contexts => controller.contexts;
    public GameContext game => contexts.game;
    public EffectsProcessor processor => contexts.refs.effectsProcessor.obj;

    /// <summary>The pack shipped next to the tests, loaded once.</summary>
    public static ContentPack ShippedPack
    {
        get
        {
            if (_shippedPack != null) return _shippedPack;
            var result = GameBootstrap.LoadContent();
            if (!result.ok) throw new InvalidOperationException(string.Join("\n", result.errors));
            return _shippedPack = result.pack!;
        }
    }

    // every line logged on the test's thread while the driver lives: its steps and the game code the test calls
    readonly ErrorWatch _watch = new();

    public GameDriver(ContentPack? pack = null, bool start = true)
    {
        frame = new Frame { rethrowExceptions = false };
        dataFolder = OpenFreshGame(frame);

        controller = GameBootstrap.Start(pack ?? ShippedPack);
        CameraController.SetRootsWithoutCamera(contexts.refs);
        if (start) Step(0);
    }

    public void Step(float dt = 1f / 60f) => frame.Step(dt);

    /// <summary>
    /// Ends the board the start-up left (the endless lobby's deck), as a level load does before it builds one: for
    /// tests that lay a board out by hand.
    /// </summary>
    public static void ClearStartupBoard() => EntityService.singleton.WrapUp();

    public void Steps(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 2000, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(dt);
        }

        throw new TimeoutException("condition not reached in " + maxFrames + " frames");
    }

    public bool idle => game.currentEffectEntity == null && game.executionQueue.list.Count == 0;

    /// <summary>The error lines logged so far.</summary>
    public IEnumerable<string> errors => _watch.errors;

    /// <summary>Declares an error line (by a fragment of it) that the test provokes on purpose.</summary>
    public void ExpectError(string fragment) => _watch.Expect(fragment);

    /// <summary>Closes the game, then fails the test on any error line it did not expect.</summary>
    public void Dispose()
    {
        try
        {
            CloseGame(controller, dataFolder);
        }
        finally
        {
            _watch.Dispose();
        }
    }

    /// <summary>Fresh contexts, quiet logs and a data folder of the test's own for the engine's saves and preferences.</summary>
    public static string OpenFreshGame(Frame frame)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        DataFolder.overridePath = folder;
        Analytics.writeToFile = false;
        Log.console = false;
        Contexts.sharedInstance = new Contexts();
        // every shuffle draws from the seeded stream: the same seed plays the same game
        RandomService.SeedShuffles(true);
        frame.prefs = new PreferenceStore(folder);
        return folder;
    }

    /// <summary>Removes the controller, leaves the thread a new engine and deletes the data folder.</summary>
    public static void CloseGame(GameController controller, string folder)
    {
        GameObject.DestroyImmediate(controller.gameObject);
        Frame.Current = new Frame();
        DataFolder.overridePath = null;
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
