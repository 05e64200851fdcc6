using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Velmora.Bench;

/// <summary>
/// The share of one core the desktop program uses on its idle main menu, under Xvfb: one operation runs the program
/// twice on a new data folder, for <see cref="ShortFrames"/> and <see cref="LongFrames"/> steps, and takes the
/// difference of their processor time (the system's own accounting of the ended child) over the difference of their
/// wall time, so the start-up drops out. "built" is this checkout's build output; "baseline" the Velmora.Desktop.dll
/// named by VELMORA_BASELINE_PROGRAM (another commit, built or published), for a ratio in the same run. The largest
/// peak memory of the runs is printed too. The target is under 10 % of a core: a window where nothing changes draws
/// and presents nothing. Measured on a shared, heavily loaded host against commit 06b8380 published as run.sh does:
/// 5.5 % of a core against 58.8 % (0.094; the baseline could not keep 60 frames a second there, and took 92 % of a
/// core at a quieter moment), peak memory 272 against 394 MiB (0.69).
/// The draw batch down from four buffers to two against commit 63a1650, peak resident memory of the program alone
/// (medians of three runs each): the idle menu 0.96 (265 against 275 MiB), a held board 0.96 (271 against 283 MiB).
/// Of a board's 285 MiB, 100 MiB is the C heap (the software renderer's textures and buffers; 22 MiB of it freed
/// but kept), 60 MiB anonymous maps (the managed heap among them), 55 MiB the renderer's compiler library's code.
/// A fixed threshold for the C heap's own maps with start-up's freed pages trimmed, one-byte glyph atlases, the
/// largest font size without its glyph images until drawn from, and a 4,096-quad batch, against commit 06b8380 in
/// the same session (published as run.sh does, peak resident memory of the program, medians of three, 540x960, load
/// average near 100): the menu 0.52 (198 against 380 MiB), a scripted game of 1,500 frames 0.67 (305 against 455
/// MiB), the menu at 1080x1920 0.73 (280 against 383 MiB); the main of that day 235, 370 and 289 MiB. A bare window
/// of the same library that clears and draws a rectangle and a line of text peaks at 120 MiB, 55 MiB of it the
/// compiler library's code. The idle menu at load average 50: 5.8 % of a core against 68.7 % (0.085).
/// Pictures packed on a skyline on pages that start 2048 texels wide, against commit 436617b published the same way
/// (peak resident memory of the program, medians of three, 540x960, load average near 120): a scripted game of
/// 1,500 unpaced frames 0.84 (207 against 247 MiB), of 1,500 paced frames 0.87 (241 against 276 MiB; its shared page
/// 2048x1024 where it grew to 4096x2048 or 4096x4096), the menu 0.97 (192 against 198 MiB).
/// A full page shedding the pictures not drawn for two seconds, glyph atlases packed straight into their kept rows
/// (the largest one's packing held some fifty megabytes for a moment; the 40-pixel one keeps the common rows alone),
/// a board's music made when first played instead of all eight themes at start, and a first-generation budget of 4 MB,
/// against commit 74601bc published the same way (farm-bench, each run on a new data folder under its own Xvfb, peak
/// memory of the program, medians, load average 30 to 50): the menu of 120 frames 0.91 (182 against 201 MiB, five
/// pairs), a scripted game of two levels 0.84 (218 against 258 MiB, three pairs), the menu at 1080x1920 0.78 (217
/// against 279 MiB). The managed heap commits 12 to 14 MB where it committed 26; a game's shared page stays at
/// 2048x1024 or less. Of the game's 218 MiB: 55 MiB the compiler library's code, about 50 MiB the software
/// renderer's textures and buffers (the page 8, the glyph atlases 11, the board's backdrop 5), 13 MiB the runtime's
/// compiled code.
/// The published game with the runtime trimmed to what it uses, its ahead-compiled code run as it is (no second
/// compile of hot methods), glyph atlases kept to their first rows until a glyph past them is drawn and the rest of
/// their images deflated meanwhile, against commit 06b8380 published by its own run.sh, on a quiet host (load average
/// 1 to 5), peak memory of the program under /usr/bin/time, each run on a new data folder: the menu of 200 frames 0.44
/// (172 against 392 MiB, medians of five pairs), a scripted game of two levels at 60 frames a second 0.43 (197 against
/// 459 MiB), a board held before its first move 0.39 (180 against 459 MiB; 184 against 462 from a save at meadow_06).
/// The idle menu of the published game (processor time over wall time between runs of 60 and 360 frames) 5.4 to 7.2 %
/// of a core against 100 to 108 % (0.06); this benchmark's build output (compiled as it runs) 10.9 % against 117.4 %.
/// Of the game's 197 MiB: 55 the compiler library's code, 55 the C heap at its peak (35 of it textures: the shared
/// page 8, the largest glyph atlas 6 when a card's rank is drawn large, the backdrops 5), 13 the game's compiled code,
/// 10 the runtime's executable memory. Left out: a backdrop margin of a few pixels (some 3 MiB) moved an edge pixel at
/// 1080x1920.
/// The game compiled to native code (run.sh's publish today) against commit 06b8380 published by its own run.sh, the same
/// measures at load average 1 to 13: the menu of 300 frames 146 against 382 MiB (0.38, medians of five pairs), a
/// board held before its first move 152 against 448 (0.34), a scripted game of two levels at 60 frames a second 169
/// against 448 (0.38; 163 unpaced); the idle menu 4.2 to 6.0 % of a core against 110 to 125 % (0.04). What went: the
/// JIT and the runtime's executable memory, the ahead-compiled image's pages, the runtime's type data.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class IdleWindowBenchmarks
{
    const int ShortFrames = 60, LongFrames = 360;

    [Params("built", "baseline")] public string Program = "built";

    readonly List<double> _shares = new(), _peaks = new();

    string ProgramPath => Program == "built"
        ? Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll")
        : Environment.GetEnvironmentVariable("VELMORA_BASELINE_PROGRAM") ?? "";

    [GlobalCleanup]
    public void Cleanup()
    {
        static double Median(List<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);
        Console.WriteLine(FormattableString.Invariant(
            $"// {Program}: median {Median(_shares) * 100:0.0} % of a core on the idle menu; peak memory {Median(_peaks):0} MiB"));
    }

    [Benchmark(Description = "share of a core on the idle main menu")]
    public double IdleMenu()
    {
        var (shortCpu, shortWall, _) = Run(ShortFrames);
        var (longCpu, longWall, peak) = Run(LongFrames);
        var share = (longCpu - shortCpu) / Math.Max(1e-3, longWall - shortWall);
        _shares.Add(share);
        _peaks.Add(peak);
        return share;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Usage
    {
        public long userSeconds, userMicros, systemSeconds, systemMicros, maxRssKiB;
        // the rest of struct rusage
        public long r0, r1, r2, r3, r4, r5, r6, r7, r8, r9, r10, r11, r12, r13;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetUsage(int who, out Usage usage);

    /// <summary>Processor seconds of the ended children so far, and the largest peak memory (MiB) among them.</summary>
    static (double cpu, double peak) Children()
    {
        const int children = -1;
        if (GetUsage(children, out var u) != 0) throw new InvalidOperationException("getrusage failed");
        return (u.userSeconds + u.userMicros / 1e6 + u.systemSeconds + u.systemMicros / 1e6, u.maxRssKiB / 1024.0);
    }

    /// <summary>Processor seconds, wall seconds and peak memory (MiB, the largest so far) of one run of the program.</summary>
    (double cpu, double wall, double peak) Run(int frames)
    {
        var path = ProgramPath;
        if (!File.Exists(path)) throw new InvalidOperationException($"no program at '{path}' (set VELMORA_BASELINE_PROGRAM for the baseline)");
        var data = Directory.CreateTempSubdirectory("velmora-idle-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(path);
            start.ArgumentList.Add("--frames");
            start.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.Environment["XDG_DATA_HOME"] = data;
            var before = Children();
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            process.WaitForExit();
            var wall = clock.Elapsed.TotalSeconds;
            if (process.ExitCode != 0) throw new InvalidOperationException($"{path} ended with {process.ExitCode}");
            var after = Children();
            return (after.cpu - before.cpu, wall, after.peak);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
