using System.Diagnostics;

namespace Velmora.Desktop.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else a private Xvfb started here on a free display
/// number and stopped afterwards. Fails (never skips) when neither can be had.
/// </summary>
public sealed class XDisplay : IDisposable
{
    Process? xvfb;

    /// <summary>The value for DISPLAY, or null with <see cref="Problem"/> saying why there is none.</summary>
    public string? Name { get; }
    public string Problem { get; private set; } = "";

    public XDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        Name = TryXvfb([]);
    }

    XDisplay(string[] arguments) => Name = TryXvfb(arguments);

    /// <summary>A private Xvfb of its own, started with these extra arguments (a server set up to turn the game away).</summary>
    public static XDisplay Private(params string[] arguments) => new(arguments);

    string? TryXvfb(string[] arguments)
    {
        try
        {
            var name = StartXvfb(arguments, out var problem);
            Problem = problem;
            return name;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Problem = "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
    }

    string? StartXvfb(string[] arguments, out string problem)
    {
        // -displayfd makes Xvfb choose a free display number itself and print it once it accepts clients
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(arguments))
            start.ArgumentList.Add(a);
        xvfb = Process.Start(start)!;
        var errors = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop();
            problem = "Xvfb did not report a display: " + (errors.Wait(2000) ? errors.Result.Trim() : "");
            return null;
        }
        problem = "";
        return ":" + line.Result.Trim();
    }

    void Stop()
    {
        if (xvfb is null) return;
        try
        {
            // SIGTERM lets Xvfb remove its socket and lock file; SIGKILL only if it does not go
            if (!xvfb.HasExited && (kill(xvfb.Id, SIGTERM) != 0 || !xvfb.WaitForExit(5000)))
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        xvfb.Dispose();
        xvfb = null;
    }

    public void Dispose() => Stop();

    const int SIGTERM = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
