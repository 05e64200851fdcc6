using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>The window's scripted player on the real scene headless: only the pointer moves, the game does the rest.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    readonly string _data = Directory.CreateTempSubdirectory("velmora-auto-").FullName;

    public void Dispose()
    {
        DataFolder.overridePath = null;
        Frame.Current = new Frame();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_first_level_is_played_to_a_win_with_pointer_drags_alone()
    {
        DataFolder.overridePath = _data;
        Log.console = false;
        Contexts.sharedInstance = new Contexts();
        var frame = new Frame { rethrowExceptions = true };
        Frame.Current = frame;
        frame.SetScreenSize(540, 960);
        PlayerPrefs.store = new PreferenceStore(_data);
        var content = GameBootstrap.LoadContent();
        Assert.True(content.ok, string.Join("\n", content.errors));
        BoardScene.Build(content.pack!);
        FirstLevelStarter.Add();

        var player = new AutoPlayer();
        for (var i = 0; i < 6000 && !player.done; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.Equal(GameOverStates.Victory, player.outcome);
        Assert.InRange(player.moves, 1, 20);
    }
}
