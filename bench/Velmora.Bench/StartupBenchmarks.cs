using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Velmora.Bench;

/// <summary>
/// Start of the desktop program to its first drawn frame, under Xvfb: one operation starts the program for two
/// frames and waits for its line "first frame: shown N ms after start" (the time from the start of the process).
/// "published" is the game as run.sh starts it (self-contained, compiled to native code, made at set-up, started as
/// its own executable), "built" the build output as `dotnet run` starts
/// it. "baseline" is the program named by VELMORA_BASELINE_PROGRAM: another commit published as its own run.sh does
/// (`git worktree add` it, run its run.sh once), its executable or its Velmora.Desktop.dll (started with `dotnet`),
/// so the ratio is against that code in the same run. It runs one frame and is timed to its "first frame" line, or,
/// for a build older than that line, to its closing frame line, which follows its first frame at once. The target is
/// 300 ms from a new data folder.
/// Against main at fe6024e published by its own run.sh (framework-dependent, one ReadyToRun image per assembly), each
/// start on a new data folder, the two in turn, the program's own first-frame line, medians (the ratio is the median
/// of the pairs' ratios): on a quiet moment of the shared 15-core host (6 processes running; the load average, still
/// 44 to 50 from before, lagging) 15 pairs, 324 against 225 ms (0.70, 0.62 to 0.78; 205 to 245 ms); at load average 22
/// to 24, 21 pairs, 630 against 415 ms (0.69); at 48 to 66, 21 pairs, 619 against 471 ms (0.71); at 130 to 160, 21
/// pairs, 904 against 660 ms (0.73). A second start, with the JIT profile the first one wrote: 9 pairs at load
/// average 57, 501 against 398 ms (0.80). What makes the difference: the runtime's generic code the game uses (its
/// lists and dictionaries of the game's values) is compiled ahead in the composite image, no longer at start-up (565
/// methods compiled at start-up before, 195 now); the boards' music is made once the menu's first frame is shown
/// (on a loaded host the process's threads share its cores: some 600 ms of processor time less before the first
/// frame, 1050 to 1450 against 800 to 850 ms); the boards' paintings are made after the first frame (the scene
/// some 25 ms sooner). Reading the pack's files on several threads gained nothing measurable and was left out. On a
/// loaded host the 300 ms are not reached: the content is read by some 200 to 250 ms, the scene (the rules'
/// controller and systems, the screens, the first step, most of it code run for the first time) takes 100 to 200 ms
/// after it, and the first frame's painting 50 to 70 ms; the window opens on the main thread meanwhile and is ready first.
/// With today's main (the runtime trimmed, its ahead-compiled code run as it is) against commit 06b8380 published by
/// its own run.sh, on a quiet host (load average 1 to 5), each start on a new data folder under its own Xvfb, the two
/// in turn, the program's own first-frame line: 11 pairs, 338 against 344 ms (1.02, 0.92 to 1.16); under one Xvfb kept
/// running, 376 against 388 ms. The commit measured at 225 ms above gives 338 to 409 ms the same way: this benchmark
/// keeps one data folder for all its starts, so each but the first has the JIT profile of the one before. The content
/// is read by 205 to 285 ms, the window is open about then, the scene is built 50 to 80 ms later and the first frame
/// painted in 45 to 50 (its pictures painted and read back 37 of them); drawing the first frame's kinds of pictures and
/// glyphs once while the scene is built took that much off the frame but as much again off the scene's worker.
/// The game compiled to native code (run.sh's publish today) against commit 06b8380 published by its own run.sh, on a
/// host at load average 9 to 13, each start on a new data folder under its own Xvfb, the two in turn, the program's own
/// first-frame line: 11 pairs, 235 against 392 ms (0.60; 199 to 261 against 363 to 433). The content is read by 155 to
/// 175 ms and the scene built before the window is open (about 165 to 185 ms); the first frame's painting follows. The
/// ReadyToRun build before it gave 334 to 386 ms the same day: its runtime took 50 to 70 ms to reach the program's
/// first line, and the content 130 to 160 ms more, most of it code run for the first time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class StartupBenchmarks
{
    [Params("published", "built", "baseline")] public string Program = "published";

    string _dataFolder = null!;
    readonly List<double> _reported = new(), _seen = new();

    string? _published;

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Directory.CreateTempSubdirectory("velmora-startup-").FullName;
        if (Program == "published") _published = Publish();
    }

    /// <summary>Publishes the desktop program of this checkout as run.sh does; the path of its main assembly.</summary>
    string Publish()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Velmora.sln")))
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("no Velmora.sln above " + AppContext.BaseDirectory);
        var output = Path.Combine(_dataFolder, "published");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, WorkingDirectory = root };
        foreach (var a in new[] { "publish", "src/Velmora.Desktop", "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "true", "-o", output, "-v", "q", "--nologo" })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("dotnet publish failed");
        return Path.Combine(output, "Velmora.Desktop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        static double Median(List<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);
        Console.WriteLine(FormattableString.Invariant(
            $"// {Program}: median {Median(_seen):0} ms from starting the program to its frame line; {Median(_reported):0} ms after the process started, as the program reports it"));
        Directory.Delete(_dataFolder, true);
    }

    string? ProgramPath => Program switch
    {
        "published" => _published,
        "built" => Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll"),
        _ => Environment.GetEnvironmentVariable("VELMORA_BASELINE_PROGRAM"),
    };

    [Benchmark(Description = "start of the program to its first drawn frame")]
    public double StartToFirstFrame()
    {
        var path = ProgramPath;
        if (path is null || !File.Exists(path)) throw new InvalidOperationException($"no program at '{path}' (set VELMORA_BASELINE_PROGRAM for the baseline)");
        // a main assembly is started by the runtime's launcher, a program of its own (run.sh's build) by itself
        var launched = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(launched ? "dotnet" : path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (launched) start.ArgumentList.Add(path);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add(Program == "baseline" ? "1" : "2");
        start.Environment["XDG_DATA_HOME"] = _dataFolder;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        double seen = -1;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var m = Regex.Match(line, @"first frame: shown (\d+) ms after start");
            if (m.Success)
            {
                seen = clock.Elapsed.TotalMilliseconds;
                _reported.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                break;
            }
            if (line.StartsWith("frame: ", StringComparison.Ordinal))
            {
                seen = clock.Elapsed.TotalMilliseconds;
                break;
            }
        }
        _seen.Add(seen);
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (seen < 0) throw new InvalidOperationException($"{path} drew no frame (exit code {process.ExitCode})");
        return seen;
    }
}
