using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Presentation;

/// <summary>
/// The whole board scene headless: camera, backgrounds, board root and game controller built as the program
/// builds them, on fresh contexts and a private data folder, with the shipped pack.
/// </summary>
public sealed class SceneRig : IDisposable
{
    public readonly Frame frame;
    public readonly BoardScene scene;
    public readonly string dataFolder;
    // every error line logged on the test's thread while the rig lives fails the test, unless it expects it
    readonly ErrorWatch _watch = new();

    /// <param name="beforeBuild">Runs on the fresh engine before the scene is built (preferences, saves).</param>
    /// <param name="afterBuild">Runs after the board scene is built, before its first frame (more of the scene).</param>
    /// <param name="backgroundsLater">The boards' paintings wait for <see cref="BoardScene.BuildBackgrounds"/>, as the program's menu start has them.</param>
    public SceneRig(int width = 1080, int height = 1920, Action<Frame>? beforeBuild = null, Action? afterBuild = null, bool backgroundsLater = false)
    {
        frame = new Frame { rethrowExceptions = true };
        dataFolder = GameDriver.OpenFreshGame(frame);
        frame.SetScreenSize(width, height);
        beforeBuild?.Invoke(frame);
        scene = BoardScene.Build(GameDriver.ShippedPack, backgroundsLater: backgroundsLater);
        afterBuild?.Invoke();
        Step(0);
    }

    public Contexts contexts => scene.controller.contexts;
    public GameContext game => contexts.game;
    public ViewService views => ViewService.singleton;

    public void Step(float dt = 1f / 60f) => frame.Step(dt);

    public void Steps(int n, float dt = 1f / 60f)
    {
        for (var i = 0; i < n; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds and returns the scaled seconds that took.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 5f, float dt = 1f / 120f)
    {
        var start = frame.time;
        while (!condition())
        {
            if (frame.time - start > maxSeconds) throw new TimeoutException("condition not reached in " + maxSeconds + " s");
            Step(dt);
        }
        return frame.time - start;
    }

    public GameEntity Card(string name, Vector2 pos, bool faceUp = true)
    {
        var asset = contexts.refs.viewManager.value.GetCardAssetByID(name);
        var e = game.CreateEntity();
        e.AddCard(asset.Create());
        e.AddPosition(pos);
        e.AddSuit(asset.suit.Create());
        e.AddRank(asset.rank);
        e.AddTraits(new List<Trait>());
        e.isFaceUp = faceUp;
        return e;
    }

    public static CardView ViewOf(GameEntity e) => Assert.IsType<CardView>(e.view.obj);

    /// <summary>Declares an error line (by a fragment of it) that the test provokes on purpose.</summary>
    public void ExpectError(string fragment) => _watch.Expect(fragment);

    public void Dispose()
    {
        try
        {
            GameDriver.CloseGame(scene.controller, dataFolder);
        }
        finally
        {
            _watch.Dispose();
        }
    }
}
