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
    public string Problem { get; } = "";

    public XDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        try
        {
            Name = StartXvfb(out var problem);
            Problem = problem;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Problem = "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)";
        }
    }

    string? StartXvfb(out string problem)
    {
        problem = "";
        // a display number of its own, drawn at random from far above the ones X servers pick for themselves: other
        // servers started at the same moment, on this machine, take the lowest free number
        var random = new Random();
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var number = random.Next(20_000, 60_000);
            // -displayfd makes Xvfb print the number once it accepts clients
            var start = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -noreset: a server whose last client leaves starts over, and a program connecting meanwhile is refused
            foreach (var a in new[] { ":" + number, "-displayfd", "1", "-noreset", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            xvfb = Process.Start(start)!;
            var errors = xvfb.StandardError.ReadToEndAsync();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && line.Result?.Trim() == number.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return ":" + number;
            // taken (the server says so and stops), or no answer
            Stop();
            problem = "Xvfb did not report a display: " + (errors.Wait(2000) ? errors.Result.Trim() : "");
        }
        return null;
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
