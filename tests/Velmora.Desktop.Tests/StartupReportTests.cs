using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>The times of start-up from the start of the process, with the clock set anew around them.</summary>
[Collection(GameStatics.Name)]
public sealed class StartupReportTests : IDisposable
{
    readonly Func<DateTime> _wall = StartupReport.wallClock, _start = StartupReport.processStart;

    public void Dispose()
    {
        StartupReport.wallClock = _wall;
        StartupReport.processStart = _start;
    }

    [Theory]
    // seconds between the process's start and the first line on the wall clock, the milliseconds counted before it
    [InlineData(2.5, 2500)]
    [InlineData(0, 0)]
    // a clock set back: nothing before; a clock set far ahead: a minute at most
    [InlineData(-30, 0)]
    [InlineData(600, 60_000)]
    public void The_time_before_the_program_began_is_read_once_from_the_wall_clock_within_a_minute(double seconds, double before)
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        StartupReport.wallClock = () => now;
        StartupReport.processStart = () => now.AddSeconds(-seconds);
        StartupReport.Begin();
        // the clock set anew after the start changes nothing
        now = now.AddHours(3);
        var at = StartupReport.Now;
        Assert.InRange(at, before, before + 1000);
    }

    [Fact]
    public void The_first_frame_is_told_in_one_line_with_the_steps_before_it_in_their_order()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        StartupReport.wallClock = () => now;
        StartupReport.processStart = () => now.AddSeconds(-5);
        StartupReport.Begin();
        using var capture = Log.Capture();
        var echo = Log.console;
        Log.console = false;
        try
        {
            StartupReport.Mark("content");
            StartupReport.Mark("window");
            StartupReport.FirstFrame();
        }
        finally
        {
            Log.console = echo;
        }
        var line = Assert.Single(capture.messages, m => m.StartsWith("first frame: ", StringComparison.Ordinal));
        Assert.Matches(@"^first frame: shown 5\d\d\d ms after start \((.+, )?content at 5\d\d\d ms, window at 5\d\d\d ms\)$", line);
    }
}
