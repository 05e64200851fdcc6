using System.Diagnostics;
using Velmora.Engine;
using Velmora.Testing;

namespace Velmora.Desktop.Tests;

/// <summary>The program in odd surroundings: a console that cannot be written, odd things in the data folder, a clock set anew.</summary>
public sealed class SurroundingsTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("velmora-surroundings-").FullName;
    string Folder => Path.Combine(data, "Velmora");

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>Runs the program with one of its console streams on a full disk; the other one is read back.</summary>
    DesktopProgram.Result RunWithFull(string stream, string? displayName, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(stream == "out" ? "exec \"$@\" >/dev/full" : "exec \"$@\" 2>/dev/full");
        start.ArgumentList.Add("bash");
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(DesktopProgram.Dll());
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = data;
        start.Environment["DISPLAY"] = displayName ?? "";
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within 90 s");
        }
        process.WaitForExit();
        return new DesktopProgram.Result(process.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData("out", 1, "--help")]
    [InlineData("err", 2, "--frames", "none")]
    [InlineData("err", 1, "--frames", "1")] // no display: the one line that says so cannot be written either
    public void A_console_that_cannot_be_written_ends_the_program_as_it_would_end_without_a_trace(string full, int exit, params string[] args)
    {
        var result = RunWithFull(full, null, args);
        Assert.True(result.ExitCode == exit, result.ToString());
        var other = full == "out" ? result.Errors : result.Output;
        Assert.DoesNotContain("Unhandled exception", other);
        Assert.DoesNotContain("   at ", other);
        if (full == "out") Assert.Equal("velmora: standard output cannot be written\n", result.Errors);
    }

    [Fact]
    public void A_full_standard_error_with_a_broken_save_still_runs_and_the_log_file_has_the_error()
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "sagaProgression.dat"), "<SagaProgressionSave><currentLevel>5");
        var result = RunWithFull("err", display.Name, "--frames", "2");
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Error while loading: Read ERRORS-file.", File.ReadAllText(Path.Combine(Folder, "velmora.log")));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    public void A_start_up_profile_that_is_not_a_plain_file_is_left_alone(string kind)
    {
        Directory.CreateDirectory(Folder);
        var profile = Path.Combine(Folder, "startup.jit");
        var outside = Path.Combine(data, "outside.jit");
        if (kind == "pipe") OddFiles.Pipe(profile);
        else
        {
            File.WriteAllText(outside, "keep");
            File.CreateSymbolicLink(profile, outside);
        }
        var result = OddFiles.Within(() => DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = "", ["XDG_DATA_HOME"] = data },
            TimeSpan.FromSeconds(60), "--help"), profile);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.NotEqual(FileKind.Regular, PlainFile.KindOf(profile, followLinks: false));
        if (kind == "link") Assert.Equal("keep", File.ReadAllText(outside));
    }

    [Fact]
    public void The_start_up_times_do_not_follow_a_clock_set_anew()
    {
        var (wall, start) = (StartupReport.wallClock, StartupReport.processStart);
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        StartupReport.wallClock = () => now;
        StartupReport.processStart = () => now.AddMilliseconds(-300);
        try
        {
            StartupReport.Begin();
            // the clock set years ahead, then back, while starting
            now = now.AddYears(47);
            var ahead = StartupReport.Now;
            now = now.AddYears(-90);
            var back = StartupReport.Now;
            Assert.InRange(ahead, 300, 60_000);
            Assert.InRange(back, ahead, 60_000);

            // a clock set back before the count began gives no negative time
            StartupReport.processStart = () => now.AddHours(1);
            StartupReport.Begin();
            Assert.InRange(StartupReport.Now, 0, 60_000);
        }
        finally
        {
            (StartupReport.wallClock, StartupReport.processStart) = (wall, start);
            StartupReport.Begin();
        }
    }
    [Theory]
    // seconds after the process's start at which the launch script handed over (null: not set), seconds counted as the start
    [InlineData(null, 0)]
    [InlineData("43", 43)]      // a publish of 43 s before the program ran is not its start
    [InlineData("-5", 0)]       // stale, from a shell that started before the process
    [InlineData("120", 0)]      // after now: not a hand-over of this process
    [InlineData("soon", 0)]
    public void The_program_starts_when_the_launch_script_hands_over_not_when_the_script_began(string? after, double start)
    {
        var process = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        var launched = after is null ? null
            : double.TryParse(after, out var s) ? new DateTimeOffset(process.AddSeconds(s)).ToUnixTimeMilliseconds().ToString() : after;
        var begun = StartupReport.ProgramStart(process, launched, process.AddSeconds(60));
        Assert.Equal(start, (begun - process).TotalSeconds, 3);
    }

    [Theory]
    // seconds between the process's start and the program's first line on the wall clock, the milliseconds counted before it
    [InlineData(2.5, 2500)]
    [InlineData(0, 0)]
    // a clock set back: nothing before; a clock set far ahead: a minute at most
    [InlineData(-30, 0)]
    [InlineData(600, 60_000)]
    public void The_time_before_the_program_began_is_read_once_from_the_wall_clock_within_a_minute(double seconds, double before)
    {
        var (wall, start) = (StartupReport.wallClock, StartupReport.processStart);
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        StartupReport.wallClock = () => now;
        StartupReport.processStart = () => now.AddSeconds(-seconds);
        try
        {
            StartupReport.Begin();
            now = now.AddHours(3);
            Assert.InRange(StartupReport.Now, before, before + 1000);
        }
        finally
        {
            (StartupReport.wallClock, StartupReport.processStart) = (wall, start);
            StartupReport.Begin();
        }
    }

    [Fact]
    public void The_first_frame_is_told_in_one_line_with_the_steps_before_it_in_their_order()
    {
        var (wall, start) = (StartupReport.wallClock, StartupReport.processStart);
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        StartupReport.wallClock = () => now;
        StartupReport.processStart = () => now.AddSeconds(-5);
        using var capture = Log.Capture();
        try
        {
            StartupReport.Begin();
            StartupReport.Mark("content");
            StartupReport.Mark("window");
            StartupReport.FirstFrame();
        }
        finally
        {
            (StartupReport.wallClock, StartupReport.processStart) = (wall, start);
            StartupReport.Begin();
        }
        var line = Assert.Single(capture.lines, l => l.message.StartsWith("first frame: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.level);
        Assert.Matches(@"^first frame: shown 5\d\d\d ms after start \((.+, )?content at 5\d\d\d ms, window at 5\d\d\d ms\)$", line.message);
    }
}
