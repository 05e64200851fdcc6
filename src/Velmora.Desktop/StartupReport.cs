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
    public static Func<DateTime> processStart = () =>
        ProgramStart(Process.GetCurrentProcess().StartTime, Environment.GetEnvironmentVariable(LaunchedVariable), DateTime.Now);

    /// <summary>
    /// Set by the launch script to the Unix time in milliseconds at which it hands its process to the program: the
    /// process started with the script, and what the script did before (a publish) is not the program's start.
    /// </summary>
    public const string LaunchedVariable = "VELMORA_LAUNCHED_MS";

    /// <summary>
    /// The program's start: the process's, or the launch script's hand-over when that came later and is no later than
    /// <paramref name="now"/> (an unreadable or stale value, inherited from a shell, is passed over).
    /// </summary>
    public static DateTime ProgramStart(DateTime process, string? launchedMs, DateTime now)
    {
        if (!long.TryParse(launchedMs, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ms)
            || ms > 253_402_300_799_000) return process;
        var launched = DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime;
        return launched > process && launched <= now ? launched : process;
    }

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
