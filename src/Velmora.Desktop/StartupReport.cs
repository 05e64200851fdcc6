using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>When the steps of start-up were done, from the start of the process, for the log and the start-up benchmark.</summary>
public static class StartupReport
{
    static readonly List<(string step, double ms)> Steps = new();

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    public static void Mark(string step) => Steps.Add((step, Now));

    /// <summary>Reports the first frame of the game shown, with the steps before it, in one line.</summary>
    public static void FirstFrame()
    {
        var shown = Now;
        var steps = string.Join(", ", Steps.Select(s => FormattableString.Invariant($"{s.step} at {s.ms:0} ms")));
        var line = FormattableString.Invariant($"first frame: shown {shown:0} ms after start ({steps})");
        Log.Info(line);
    }
}
