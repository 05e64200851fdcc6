namespace Velmora.Tests.Screens;

public class SagaEndTests
{
    [Fact]
    public void The_last_level_of_the_saga_ends_on_its_completion_and_the_lobby_shows_every_level_won()
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value.sagaLevels;
        rig.contexts.refs.sagaProgression.obj.currentLevel = levels.Count - 1;
        rig.StartSaga();
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Next") != null);
        var lines = rig.Describe().Split('\n');
        Assert.Contains("text: The whole saga is won!", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("text: Chapter reward", StringComparison.Ordinal));

        // the outro ends on the menu; the saga's card in the lobby is no empty one
        rig.Tap("Next");
        rig.Steps(5);
        Assert.Equal(GameScreens.Menu, rig.screen);
        rig.Tap("Saga");
        lines = rig.Describe().Split('\n');
        Assert.Contains("text: The saga is complete", lines);
        Assert.Contains($"text: All {levels.Count} levels won", lines);
        Assert.True(rig.screens.sagaLobby.levelDots.Count(d => d.isActiveAndEnabled) > 0);
    }
}
