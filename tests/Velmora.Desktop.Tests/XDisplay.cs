using System.Diagnostics;
using System.Net.Sockets;

namespace Velmora.Desktop.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, else a private Xvfb started here on a free display
/// number, once it takes connections, and stopped afterwards. Fails (never skips) when neither can be had.
/// The private server never starts afresh when its last client leaves (-noreset): one that does drops a program
/// that connects meanwhile, as the next test's program may.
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
        Name = TryXvfb([], reset: false);
    }

    XDisplay(string[] arguments, bool reset = false) => Name = TryXvfb(arguments, reset);

    /// <summary>A private Xvfb of its own, started with these extra arguments (a server set up to turn the game away).</summary>
    public static XDisplay Private(params string[] arguments) => new(arguments);

    /// <summary>A private Xvfb that starts afresh whenever its last client leaves, as X servers do unless told not to.</summary>
    public static XDisplay Resetting() => new([], reset: true);

    string? TryXvfb(string[] arguments, bool reset)
    {
        try
        {
            var name = StartXvfb(reset ? arguments : ["-noreset", .. arguments], out var problem);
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
        problem = "";
        // a display number of its own, far from the low ones that servers choosing their own number take: a number
        // just given up may still be cleaned away by its last server, which then removes the next server's socket
        // with its own. Named on the command line, the number is held by its lock file as well as its socket.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var number = Random.Shared.Next(1000, 60000);
            var socket = $"/tmp/.X11-unix/X{number}";
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists(socket)) continue;
            var start = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(arguments))
                start.ArgumentList.Add(a);
            xvfb = Process.Start(start)!;
            var errors = xvfb.StandardError.ReadToEndAsync();
            _ = xvfb.StandardOutput.ReadToEndAsync();
            if (Accepts(socket, xvfb)) return ":" + number;
            Stop();
            problem = "Xvfb did not start: " + (errors.Wait(2000) ? errors.Result.Trim() : "");
        }
        return null;
    }

    /// <summary>Waits until the server takes connections on its socket; false when it ends first or takes 20 s.</summary>
    static bool Accepts(string socket, Process server)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(20) && !server.HasExited)
        {
            try
            {
                using var client = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                client.Connect(new UnixDomainSocketEndPoint(socket));
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(10);
            }
        }
        return false;
    }

    /// <summary>
    /// Stops the private server where it stands: it answers no one, and a program that opens the display waits,
    /// until <see cref="Resume"/>. A display this fixture did not start cannot be paused.
    /// </summary>
    public void Pause()
    {
        Assert.True(xvfb is { HasExited: false }, "only a private Xvfb that runs can be paused");
        Assert.Equal(0, kill(xvfb!.Id, SIGSTOP));
    }

    /// <summary>Lets a paused server go on; one that was not paused is not touched.</summary>
    public void Resume()
    {
        if (xvfb is { HasExited: false }) kill(xvfb.Id, SIGCONT);
    }

    void Stop()
    {
        if (xvfb is null) return;
        // a paused server would not hear the termination
        Resume();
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

    const int SIGTERM = 15, SIGCONT = 18, SIGSTOP = 19;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
