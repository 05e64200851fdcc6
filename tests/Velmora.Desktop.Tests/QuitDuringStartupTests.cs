using System.Runtime.InteropServices;
using System.Text.Json;

namespace Velmora.Desktop.Tests;

/// <summary>A termination or an interrupt that comes while the program is still starting.</summary>
public sealed class QuitDuringStartupTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("velmora-quit-").FullName;

    [Theory]
    [InlineData(15, "SIGTERM: quitting")]
    [InlineData(2, "SIGINT: quitting")]
    public void A_signal_in_the_first_moments_quits_cleanly_and_leaves_the_preferences_whole(int signal, string said)
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        // the signal must land before the first frame; on a busy machine the program can get there before this
        // thread wakes, and that run tells nothing, so it is tried again on a fresh folder
        for (var attempt = 1; ; attempt++)
        {
            var data = Path.Combine(temp, $"data{attempt}", "Velmora");
            Directory.CreateDirectory(data);
            var prefs = Path.Combine(data, "preferences.json");
            File.WriteAllText(prefs, """{ "keptByTheTest": 7 }""");
            var log = Path.Combine(data, "velmora.log");
            var result = DesktopProgram.Run(new Dictionary<string, string> { ["DISPLAY"] = display.Name!, ["XDG_DATA_HOME"] = Path.GetDirectoryName(data)! },
                TimeSpan.FromSeconds(90), program =>
                {
                    // the log is opened early in start-up, long before the window or the first frame
                    var waited = System.Diagnostics.Stopwatch.StartNew();
                    while (!File.Exists(log) && !program.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(2);
                    Assert.True(kill(program.Id, signal) == 0, "the program was gone before the signal");
                }, "--frames", "100000");

            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains(said, result.Output);
            Assert.DoesNotContain("   at ", result.Errors);
            var shown = File.ReadAllText(log).Contains("first frame: shown", StringComparison.Ordinal);
            if (shown && attempt < 3) continue;
            Assert.False(shown, "the signal came after the first frame in each of three runs");
            using var kept = JsonDocument.Parse(File.ReadAllText(prefs));
            Assert.Equal(7, kept.RootElement.GetProperty("keptByTheTest").GetInt32());
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.EndsWith(".tmp", StringComparison.Ordinal));
            return;
        }
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
