using System.Runtime.InteropServices;
using System.Text.Json;

namespace Velmora.Desktop.Tests;

/// <summary>A termination or an interrupt that comes while the program is still starting.</summary>
public sealed class QuitDuringStartupTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("velmora-quit-").FullName;

    [Theory]
    [InlineData(15, "SIGTERM: quitting")]
    [InlineData(2, "SIGINT: quitting")]
    public void A_signal_in_the_first_moments_quits_cleanly_and_leaves_the_preferences_whole(int signal, string said)
    {
        // the program's start is held where it opens the display: a server of this test's own, paused, answers it
        // only once the signal has been heard, so the signal comes before the first frame however busy the machine
        // started from a background job, the test process and so the program inherit an ignored interrupt, which the
        // program rightly keeps ignoring: it is started as from a terminal instead
        if (signal == 2) InterruptNotIgnored();
        using var display = XDisplay.Private();
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        var data = Path.Combine(temp, "Velmora");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, "preferences.json");
        File.WriteAllText(prefs, """{ "keptByTheTest": 7 }""");
        var log = Path.Combine(data, "velmora.log");
        display.Pause();
        DesktopProgram.Result result;
        try
        {
            result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = display.Name!, ["XDG_DATA_HOME"] = temp },
                TimeSpan.FromSeconds(90), program =>
                {
                    // the signals are taken over before the log is opened, early in start-up
                    Assert.True(DesktopProgram.Waited(() => File.Exists(log) || program.HasExited), "the program opened no log within 60 s");
                    Assert.True(kill(program.Id, signal) == 0, "the program was gone before the signal");
                    Assert.True(DesktopProgram.Waited(() => DesktopProgram.Holds(log, said) || program.HasExited), $"the program did not say '{said}' within 60 s");
                    display.Resume();
                }, "--frames", "100000");
        }
        finally
        {
            display.Resume();
        }

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(said, result.Output);
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.DoesNotContain("first frame: shown", File.ReadAllText(log));
        using var kept = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(7, kept.RootElement.GetProperty("keptByTheTest").GetInt32());
        Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    // the bit of SIGINT in the ignored signals the kernel reports (SigIgn, in hexadecimal)
    static void InterruptNotIgnored()
    {
        var ignored = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal))[7..].Trim();
        if ((Convert.ToUInt64(ignored, 16) & (1UL << (2 - 1))) != 0) signal(2, IntPtr.Zero);
    }

    [DllImport("libc", SetLastError = true)]
    static extern IntPtr signal(int signal, IntPtr handler);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
