namespace Velmora.Desktop.Tests;

/// <summary>The runtime's start-up profile, written to the data folder when the game closes.</summary>
public sealed class StartupProfileTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("velmora-profile-").FullName;

    [Fact]
    public void The_first_run_on_a_new_data_folder_writes_the_profile()
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        var data = Path.Combine(temp, "new", "data");
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name!, ["XDG_DATA_HOME"] = data };
        var result = DesktopProgram.Run(env, TimeSpan.FromSeconds(90), "--frames", "2");
        Assert.True(result.ExitCode == 0, result.ToString());
        var profile = new FileInfo(Path.Combine(data, "Velmora", "startup.jit"));
        Assert.True(profile.Exists, "no start-up profile after the first run\n" + result);
        Assert.True(profile.Length > 0);
    }

    public void Dispose() => Directory.Delete(temp, true);
}
