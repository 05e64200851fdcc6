using System.Runtime.InteropServices;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Two copies of the game on one data folder: the second is turned away, so that it can never write its older
/// progress over the first one's; a copy that was killed holds the folder no longer.
/// </summary>
public sealed class DataFolderLockTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("velmora-two-copies-").FullName;
    string Folder => Path.Combine(home, "Velmora");
    string Saga => Path.Combine(Folder, "sagaProgression.dat");

    public void Dispose() => Directory.Delete(home, recursive: true);

    Dictionary<string, string> Env => new() { ["DISPLAY"] = display.Name!, ["XDG_DATA_HOME"] = home };

    const string Six = "<SagaProgressionSave><currentLevel>6</currentLevel></SagaProgressionSave>";

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_turned_away_and_a_killed_copy_holds_nothing()
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Saga, Six);
        var log = Path.Combine(Folder, "velmora.log");
        DesktopProgram.Result? second = null;
        string? firstLog = null;

        var first = DesktopProgram.Run(Env, TimeSpan.FromSeconds(120), program =>
        {
            // the first copy opens its log once it holds the folder, and shows its first frame later
            Assert.True(DesktopProgram.Waited(() => DesktopProgram.Holds(log, "first frame: shown") || program.HasExited), "the first copy showed no frame within 60 s");
            Assert.False(program.HasExited, "the first copy ended by itself");
            second = DesktopProgram.Run(Env, TimeSpan.FromSeconds(60), "--frames", "2");
            firstLog = File.ReadAllText(log);
            // killed: nothing of it runs to let the lock go
            Assert.Equal(0, kill(program.Id, SIGKILL));
        }, "--frames", "1000000");

        Assert.Equal(128 + SIGKILL, first.ExitCode);
        Assert.NotNull(second);
        Assert.True(second!.ExitCode == 1, second.ToString());
        Assert.Equal($"velmora: the game is already running with the data folder {Folder}; this copy was not started\n", second.Errors);
        Assert.Equal("", second.Output);
        // the second copy touched nothing of the first one's: neither its saves nor its log
        Assert.Equal(Six, File.ReadAllText(Saga));
        Assert.Equal(firstLog, File.ReadAllText(log));
        Assert.False(File.Exists(log + ".old"));

        // the lock file stays behind the killed copy, held by no one: the next copy starts and ends as usual
        Assert.True(File.Exists(Path.Combine(Folder, DataFolder.LockName)));
        var next = DesktopProgram.Run(Env, TimeSpan.FromSeconds(90), "--frames", "2");
        Assert.True(next.ExitCode == 0, next.ToString());
        Assert.DoesNotContain("already running", next.Errors);
        Assert.Equal(Six, File.ReadAllText(Saga));
    }

    const int SIGKILL = 9;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
