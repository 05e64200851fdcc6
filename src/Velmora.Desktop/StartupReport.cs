using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>When the steps of start-up were done, from the start of the process, for the log and the start-up benchmark.</summary>
public static class StartupReport
{
    /// <summary>"step at N ms", in order (text, not tuples: a list of tuples is compiled at start-up).</summary>
    static readonly List<string> Steps = new();

    static long _begun = Stopwatch.GetTimestamp();
    static double _beforeBegin;

    /// <summary>The wall clock and the process's start on it, read once at <see cref="Begin"/>; replaced by tests.</summary>
    public static Func<DateTime> wallClock = () => DateTime.Now;
    public static Func<DateTime> processStart = () => Process.GetCurrentProcess().StartTime;

    /// <summary>
    /// Starts the count, first thing in the program. The time before it is read once from the wall clock; later
    /// times come from a monotonic clock, so that the clock set anew during start-up changes nothing.
    /// </summary>
    public static void Begin()
    {
        _begun = Stopwatch.GetTimestamp();
        // a clock set back or far ahead before this point gives no sense: a start takes less than a minute
        _beforeBegin = Math.Clamp((wallClock() - processStart()).TotalMilliseconds, 0, 60_000);
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => _beforeBegin + Stopwatch.GetElapsedTime(_begun).TotalMilliseconds;

    public static void Mark(string step) => Steps.Add(FormattableString.Invariant($"{step} at {Now:0} ms"));

    /// <summary>Reports the first frame of the game shown, with the steps before it, in one line.</summary>
    public static void FirstFrame()
    {
        var shown = Now;
        var steps = string.Join(", ", Steps);
        var line = FormattableString.Invariant($"first frame: shown {shown:0} ms after start ({steps})");
        Log.Info(line);
    }
}
