using Velmora.Engine;

namespace Velmora.Tests.Screens;

/// <summary>The depth panel of a fresh Endless lobby, walked by its arrows from the first depth to the last and back.</summary>
public sealed class EndlessDepthPanelTests
{
    static bool Shut(string seen, string button) =>
        seen.Split('\n').Single(l => l.StartsWith($"button: {button} ", StringComparison.Ordinal)).EndsWith(" (shut)", StringComparison.Ordinal);

    [Fact]
    public void The_arrows_shut_at_the_first_and_last_depth_and_a_shut_arrow_changes_nothing()
    {
        using var s = new ScreensRig();
        // a player past the early warning and the lobby's greeting
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        PlayerPrefs.SetInt(s.contexts.refs.tutorialManager.value.endlessGreeting!.name, 1);
        s.Tap("Modes");
        s.Steps(30);
        s.Tap("Endless");
        s.Steps(30);
        var depths = s.contexts.refs.draftManager.value.startingSetups.Count;
        Assert.True(depths >= 3, "the pack has " + depths + " depths");
        int Depth() => s.game.endlessDepth.value;

        for (var d = 0; d < depths; d++)
        {
            var seen = s.Describe();
            Assert.Equal(d, Depth());
            Assert.True(Shut(seen, "DepthLeft") == (d == 0), $"depth {d}:\n{seen}");
            Assert.True(Shut(seen, "DepthRight") == (d == depths - 1), $"depth {d}:\n{seen}");
            if (d < depths - 1)
            {
                s.Tap("DepthRight");
                s.Steps(10);
            }
        }

        // past the last depth and before the first there is nowhere to go
        s.TapWhereShown("DepthRight");
        s.Steps(10);
        Assert.Equal(depths - 1, Depth());
        for (var d = depths - 1; d > 0; d--)
        {
            s.Tap("DepthLeft");
            s.Steps(10);
        }
        Assert.Equal(0, Depth());
        s.TapWhereShown("DepthLeft");
        s.Steps(10);
        Assert.Equal(0, Depth());
    }
}
