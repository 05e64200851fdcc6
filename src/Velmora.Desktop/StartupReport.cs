using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>When the steps of start-up were done, from the start of the process, for the log and the start-up benchmark.</summary>
public static class StartupReport
{
    /// <summary>"step at N ms", in order (text, not tuples: a list of tuples is compiled at start-up).</summary>
    static readonly List<string> Steps = new();

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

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
