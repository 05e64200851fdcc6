using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Raylib_cs;
using Velmora.Desktop;
using Velmora.Desktop.Tests;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>How a benchmark window draws.</summary>
public enum DrawPath
{
    /// <summary>Every sprite's shapes painted every frame, 4x multisampling, Raylib's own batch: the way it was drawn first.</summary>
    PaintEveryFrame,
    /// <summary>Kept pictures on pages of 2048 texels, every picture drawn whole, no multisampling, the renderer's batch.</summary>
    KeptPictures,
    /// <summary>As <see cref="KeptPictures"/> with 4x multisampling asked for.</summary>
    KeptPicturesMsaa,
    /// <summary>
    /// Kept pictures on one large page, each cut to what the opaque pictures drawn after it leave in sight: the way
    /// the game draws.
    /// </summary>
    KeptPicturesOccluded,
}

/// <summary>
/// One frame of the real window at 540x960 (run it under Xvfb: Mesa's software renderer) on a board of
/// <see cref="Cards"/> face-up cards with the hero and the rest of the scene: input-free game step, painting the
/// draw list, flushing the batch to the rasteriser and waiting for it, presenting. The medians of the parts are
/// printed when a case ends, with what was drawn from pictures (quads, window pixels, changes of texture) and
/// whether the batch was drawn before the frame's end. The target is a 40-card board within 8 ms with kept
/// pictures. The occluded path is checked at set-up to draw exactly the pixels of the same frame drawn whole.
/// VELMORA_BENCH_WINDOW=WxH opens the window at another size (1080x1920: the large portrait window).
/// Measured on a shared, heavily loaded host (load average over 100 on 15 cores), the game's path against commit
/// 06b8380 (before the opaque board background stood for the window's clearing), run one after the other: mean frame at
/// 1080x1920 0.84 of it with 40 cards (40.0 against 47.6 ms) and 0.79 with 80 (94.5 against 119.0 ms); at 540x960
/// 1.04 with 40 (15.6 against 15.0 ms) and 1.01 with 80 (23.3 against 23.1 ms).
/// The backdrop sampled at its nearest texel against commit 63a1650, the game's path, two rounds one case after the
/// other on a host at load average 50 to 100 (sums of the parts' medians): at 1080x1920 0.59 with 40 cards (19.2
/// against 32.3 ms) and 0.77 with 80 (52.2 against 67.5 ms); at 540x960 0.27 and 0.72 with 40 (4.6 against 16.6 ms,
/// 8.2 against 11.3 ms) and 0.86 and 0.82 with 80 (12.2 against 14.2 ms, 10.9 against 13.3 ms). Nearly all of a frame
/// is the rasteriser's threads running the fragment code; its cost follows neither the pixels drawn (4.9 million at
/// 4 cards, 5.9 million at 40) nor the draws alone, and swings threefold with the host's load: at load average 10 to
/// 35 the same cases gave 1.08 at 1080x1920 with 40 cards (8.8 against 8.1 ms) and 1.18 at 540x960 with 80 (6.5
/// against 5.5 ms, with a newer main merged in), so the change is within the host's noise.
/// The glyph atlases at one byte a texel and the batch at 4,096 quads a buffer against commit 06b8380 (its bench made to
/// open the asked size), the game's path, one case after the other on a host at load average 80 to 230 (sums of the
/// parts' medians): at 1080x1920 0.86 with 40 cards (40.4 against 46.8 ms) and 1.05 with 80 (97.1 against 92.6 ms);
/// at 540x960 0.80 with 40 (17.3 against 21.6 ms) and 0.75 with 80 (28.1 against 37.7 ms). The flush is 90 to 97 % of
/// every frame there; the 8 ms target cannot be told at such a load.
/// The game's path against commit 06b8380 (its bench made to open the asked size), two rounds one case after the
/// other on a quiet host (load average 1 to 5), sums of the parts' medians: at 1080x1920 with 40 cards 7.7 and 9.4 ms
/// against 9.4 and 9.5 (0.82 and 0.99), with 80 cards 11.8 and 11.7 against 21.1 and 23.0 (0.56 and 0.51); at 540x960
/// with 40 cards 5.0 and 5.6 ms against 4.5 and 4.4 (1.12 and 1.27), with 80 cards 7.0 and 7.3 against 6.6 and 6.6
/// (1.06 and 1.11). The painting into the batch is the larger part of the difference at 540x960 (1.0 to 1.7 ms against
/// 0.7 to 1.1), with some 5 % more pictures on today's board.
/// The same measure a session later (load average 1 to 6, two rounds): at 1080x1920 with 40 cards 10.1 and 10.1 ms
/// (flush 7.7), with 80 cards 12.8 and 13.5; at 540x960 with 40 cards 6.9 and 6.9, with 80 cards 9.8, 8.6 and 7.3. The
/// flush follows the rasteriser's threads (LP_NUM_THREADS=4 and 8 make it 19.5 and 12.7 ms at 1080x1920 with 40
/// cards, against 7.7 with the host's 15), and llvmpipe's linear path for simple shaders plays no part (LP_PERF=
/// no_rast_linear changes nothing).
/// Each shared page drawn from once before the backdrop, so that the frame no longer waits halfway for the backdrop's
/// rasterising (the renderer finished what was drawn the first time a painted page was read): alternate frames of one
/// run drawn with and without it on a host at load average 3 to 5, whole frames (game step to present), medians: at
/// 1080x1920 with 40 cards 10.66 against 11.66 ms and 8.68 against 9.37 (0.91 and 0.93); at 540x960 with 40 cards 4.95
/// against 5.62 (0.88) and with 80 cards 7.29 against 7.80 (0.93). Against commit 074b99d run after run, nine rounds
/// one case after the other at 1080x1920 with 40 cards, the median of the sums of the parts' medians is 9.48 against
/// 9.76 ms: the host swings more (6.9 to 12.3 ms for one build) than the change.
/// The vertex colour taken flat from one vertex (no diffuse colour) and the pages whose pictures all fall on whole
/// pixels sampled at the nearest texel, alternate frames of one run with and without both, the window's bytes the
/// same both ways, whole frames, medians, on a host at load average 1 to 3: at 1080x1920 with 40 cards 7.99, 7.89,
/// 8.45 and 8.20 ms against 9.27, 9.09, 9.90 and 9.33 (0.86, 0.87, 0.85, 0.88); at 540x960 with 40 cards 5.01 against
/// 5.91 (0.85), with 80 cards 6.55 and 6.89 against 7.10 and 7.37 (0.92, 0.94). Rasterised on one thread
/// (LP_NUM_THREADS=1) the frame at 1080x1920 with 40 cards is 52.9 against 77.0 ms (0.69): its cost is the
/// rasteriser's threads shading pixels (nearly all samples in the shaders Mesa compiles), and 15 of them on the
/// shared host bring 60 to 70 ms of one thread's work to about 6. The backdrop handed to the rasteriser as soon as it
/// is drawn, alone: 0.95, 0.96 and 0.94 of the frame (7.38 against 7.84 ms in the quietest round). All three with
/// VELMORA_BENCH_ALTERNATE=1 at load average 3 to 4 (the parts below twice as slow as on a quiet host): at 1080x1920
/// 10.68 against 12.08 ms with 40 cards (0.88), 12.01 against 14.68 with 80 (0.82); at 540x960 5.71 against 6.51 with
/// 40 (0.88), 7.44 against 8.18 with 80 (0.91).
/// Where the rest of the frame at 1080x1920 with 40 cards goes, measured a session later on one rasteriser thread
/// (LP_NUM_THREADS=1, 43 to 58 ms a frame from run to run): with a fragment shader that samples no texture it is 18 to
/// 19 ms, so about two thirds is texture sampling, though every page is sampled at its nearest texel. The backdrop
/// alone drawn untextured gives 0.80 of the frame (0.89 and 0.94 on all threads); the cards and texts, under half the
/// pixels, take the rest. The board drawn without blending gives 0.95; texelFetch in place of sampling, clamped
/// wrapping and Mesa's AoS sampling turned off (GALLIVM_PERF=no_aos_sampling) change nothing measurable. Drawn into a
/// colour-only target of RGBA or BGRA texels with the game's shader, llvmpipe's linear rasteriser still plays no part
/// (LP_PERF=no_rast_linear changes nothing), the flush is slower (6.2 to 8.0 ms against 5.8) and the copy to the window
/// adds 2.1 to 2.4 ms; with Raylib's own shader it does play a part (on one thread 75.6 ms against 92.9 with it off),
/// still slower than the game's path into the window, before a copy of 15 ms. The frame's first draw takes about 0.5 ms
/// into the window against 0.17 into a target of its own.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 200)]
public partial class BoardWindowBenchmarks
{
    [Params(4, 20, 40, 80)] public int Cards;
    [Params(DrawPath.PaintEveryFrame, DrawPath.KeptPictures, DrawPath.KeptPicturesMsaa, DrawPath.KeptPicturesOccluded)] public DrawPath Path;

    Engine.Frame _frame = null!;
    SystemFont _font = null!;
    SceneRenderer _renderer = null!;
    string _dataFolder = null!;
    readonly List<double>[] _parts = [new(), new(), new(), new()];
    /// <summary>
    /// VELMORA_BENCH_ALTERNATE=1: every other frame drawn with the renderer's flat colour, nearest texels and early
    /// backdrop hand-over off (the game's path only), so both ways meet the same load on a shared host.
    /// </summary>
    static readonly bool Alternate = Environment.GetEnvironmentVariable("VELMORA_BENCH_ALTERNATE") == "1";
    readonly List<double> _withAll = new(), _without = new();
    int _midFrameFlushes;
    long _drawingAllocated;
    static readonly string[] PartNames = ["step", "painting", "flush", "present"];

    [DllImport("libGL.so.1")]
    static extern void glFinish();

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = BenchGame.OpenDataFolder();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Path is DrawPath.KeptPictures or DrawPath.KeptPicturesOccluded ? 0 : ConfigFlags.Msaa4xHint);
        var (width, height) = WindowSize();
        Raylib.InitWindow(width, height, "bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under xvfb-run");
        _font = SystemFont.Load(_ => { });
        TextMetrics.current = _font;
        _renderer = Path == DrawPath.KeptPicturesOccluded
            ? new SceneRenderer(_font)
            : new SceneRenderer(_font, ownBatch: Path != DrawPath.PaintEveryFrame, pageSize: 2048, pages: 6)
            {
                paintEveryFrame = Path == DrawPath.PaintEveryFrame, occlusion = false,
            };

        // the comparison paths draw as they did before the shortcuts
        if (Path != DrawPath.KeptPicturesOccluded) Shortcuts(false);
        // the level's cards give way to a board of face-up cards, five to a row, each row lying on the one above
        _frame = FaceUpBoard.Build(BenchGame.Pack, Cards, width, height);
        // let the new views settle
        for (var i = 0; i < 240; i++) DrawFrame();
        if (Path == DrawPath.KeptPicturesOccluded) CheckOcclusion();
        if (Alternate && Path == DrawPath.KeptPicturesOccluded) CheckSameWithoutShortcuts();
        foreach (var p in _parts) p.Clear();
        _withAll.Clear();
        _without.Clear();
        _midFrameFlushes = 0;
        _drawingAllocated = 0;
    }

    /// <summary>Draws the same frame whole and cut: the window's pixels must not change.</summary>
    void CheckOcclusion()
    {
        var list = _frame.CollectDrawList();
        var whole = DrawnPixels(list, occlusion: false);
        var cut = DrawnPixels(list, occlusion: true);
        var differ = 0;
        for (var i = 0; i < whole.Length; i++)
            if (whole[i] != cut[i]) differ++;
        if (differ > 0) throw new InvalidOperationException($"{differ} bytes of the window differ when hidden parts are left out");
    }

    /// <summary>Draws the same frame with the renderer's shortcuts off and on: the window's pixels must not change.</summary>
    void CheckSameWithoutShortcuts()
    {
        var list = _frame.CollectDrawList();
        Shortcuts(false);
        var without = FaceUpBoard.Drawn(_renderer, list, true);
        Shortcuts(true);
        var with = FaceUpBoard.Drawn(_renderer, list, true);
        if (!with.AsSpan().SequenceEqual(without)) throw new InvalidOperationException("the window differs drawn without the flat colour, nearest texels and early backdrop");
    }

    void Shortcuts(bool on) => _renderer.flatColour = _renderer.nearestWhereAligned = _renderer.flushBackdrop = on;

    byte[] DrawnPixels(DrawList list, bool occlusion)
    {
        var bytes = FaceUpBoard.Drawn(_renderer, list, occlusion);
        _renderer.occlusion = true;
        return bytes;
    }

    /// <summary>The window's size: VELMORA_BENCH_WINDOW (WxH), else the game's start size.</summary>
    static (int width, int height) WindowSize()
    {
        var asked = Environment.GetEnvironmentVariable("VELMORA_BENCH_WINDOW")?.Split('x');
        return asked is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height) && width > 0 && height > 0
            ? (width, height)
            : (DesktopApp.StartWidth, DesktopApp.StartHeight);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var cases = string.Join(", ", PartNames.Select((name, i) => FormattableString.Invariant($"{name} {Median(_parts[i]):0.000} ms")));
        var (quads, pixels, changes) = _renderer.pictureStats;
        if (Alternate && Path == DrawPath.KeptPicturesOccluded)
            Console.WriteLine(FormattableString.Invariant($"// {Cards} cards, alternate frames: whole frame {Median(_withAll):0.000} ms, without the shortcuts {Median(_without):0.000} ms ({Median(_withAll) / Median(_without):0.000})"));
        Console.WriteLine($"// {Cards} cards, {Path}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: median {cases}; {_renderer.Atlas.painted} pictures painted; " +
                          $"{quads} picture quads, {pixels} pixels, {changes} changes of texture; {_midFrameFlushes} frames flushed mid-frame; " +
                          $"drawing allocated {_drawingAllocated} B over {_parts[0].Count} frames");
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
        var shortcuts = !Alternate || Path != DrawPath.KeptPicturesOccluded || _parts[0].Count % 2 == 0;
        if (Path == DrawPath.KeptPicturesOccluded) Shortcuts(shortcuts);
        var t0 = Stopwatch.GetTimestamp();
        _frame.Step(1f / 60f);
        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Paint(_frame.CollectDrawList());
        var t2 = Stopwatch.GetTimestamp();
        if (_renderer.flushedMidFrame) _midFrameFlushes++;
        _renderer.Finish();
        _drawingAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        glFinish();
        var t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t4 = Stopwatch.GetTimestamp();
        (shortcuts ? _withAll : _without).Add(Stopwatch.GetElapsedTime(t0, t4).TotalMilliseconds);
        _parts[0].Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
        _parts[1].Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        _parts[2].Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        _parts[3].Add(Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds);
    }
}
