using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Velmora.Desktop;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>How a benchmark window draws.</summary>
public enum DrawPath
{
    /// <summary>Every sprite's shapes painted every frame, 4x multisampling, Raylib's own batch: the way it was drawn first.</summary>
    PaintEveryFrame,
    /// <summary>Kept pictures, no multisampling, the renderer's batch.</summary>
    KeptPictures,
    /// <summary>Kept pictures with 4x multisampling asked for.</summary>
    KeptPicturesMsaa,
}

/// <summary>
/// One frame of the real window at 540x960 (run it under Xvfb: Mesa's software renderer) on a board of
/// <see cref="Cards"/> face-up cards with the hero and the rest of the scene: input-free game step, painting the
/// draw list, flushing the batch to the rasteriser and waiting for it, presenting. The medians of the parts are
/// printed when a case ends; the target is a 40-card board within 8 ms with kept pictures.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 200)]
public class BoardWindowBenchmarks
{
    [Params(4, 20, 40, 80)] public int Cards;
    [Params(DrawPath.PaintEveryFrame, DrawPath.KeptPictures, DrawPath.KeptPicturesMsaa)] public DrawPath Path;

    Engine.Frame _frame = null!;
    SystemFont _font = null!;
    SceneRenderer _renderer = null!;
    string _dataFolder = null!;
    readonly List<double>[] _parts = [new(), new(), new(), new()];
    static readonly string[] PartNames = ["step", "painting", "flush", "present"];

    [DllImport("libGL.so.1")]
    static extern void glFinish();

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = BenchGame.OpenDataFolder();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Path == DrawPath.KeptPictures ? 0 : ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DesktopApp.StartWidth, DesktopApp.StartHeight, "bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under xvfb-run");
        _font = SystemFont.Load(_ => { });
        TextMetrics.current = _font;
        _renderer = new SceneRenderer(_font, ownBatch: Path != DrawPath.PaintEveryFrame) { paintEveryFrame = Path == DrawPath.PaintEveryFrame };

        Contexts.sharedInstance = new Contexts();
        _frame = new Engine.Frame { rethrowExceptions = true };
        Frame.Current = _frame;
        _frame.SetScreenSize(DesktopApp.StartWidth, DesktopApp.StartHeight);
        var controller = BoardScene.Build(BenchGame.Pack).controller;
        _frame.Step(0);
        controller.LoadLevelSaga(0);
        var game = controller.contexts.game;
        game.ReplaceCurrentScreen(GameScreens.Game);
        for (var i = 0; i < 5000 && !(game.hasGamePhase && game.gamePhase.phase == GamePhases.Main && controller.contexts.input.isAllowInput); i++)
            _frame.Step(1f / 60f);
        // the level's cards give way to a board of face-up cards, five to a row, each row lying on the one above
        foreach (var e in game.GetEntities().Where(e => e.hasCard).ToList()) e.isDestroyed = true;
        _frame.Step(1f / 60f);
        var cards = BenchGame.Pack.cards.Values.Where(c => c.suit != null && c.pic != null).OrderBy(c => c.name, StringComparer.Ordinal).ToList();
        for (var i = 0; i < Cards; i++)
            EntityService.singleton.CreateCard(cards[i % cards.Count], new Vector2(i % 5, -(i / 5) * CardView.cardShift), true, 0);
        // let the new views settle
        for (var i = 0; i < 240; i++) DrawFrame();
        foreach (var p in _parts) p.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var cases = string.Join(", ", PartNames.Select((name, i) => FormattableString.Invariant($"{name} {Median(_parts[i]):0.000} ms")));
        Console.WriteLine($"// {Cards} cards, {Path}: median {cases}; {_renderer.Atlas.painted} pictures painted");
        _renderer.Dispose();
        _font.Dispose();
        TextMetrics.current = FixedFontMetrics.instance;
        Raylib.CloseWindow();
        BenchGame.CloseDataFolder(_dataFolder);
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    [Benchmark(Description = "one window frame of a board of face-up cards")]
    public void BoardFrame() => DrawFrame();

    void DrawFrame()
    {
        var t0 = Stopwatch.GetTimestamp();
        _frame.Step(1f / 60f);
        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer.Paint(_frame.CollectDrawList());
        var t2 = Stopwatch.GetTimestamp();
        _renderer.Finish();
        glFinish();
        var t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t4 = Stopwatch.GetTimestamp();
        _parts[0].Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        _parts[1].Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        _parts[2].Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        _parts[3].Add(Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds);
    }
}
