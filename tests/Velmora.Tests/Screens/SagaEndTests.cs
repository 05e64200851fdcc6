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

        // Next plays the outro over the wrapped-up board, which ends on the menu by itself
        rig.Tap("Next");
        Assert.Equal(CutscenesList.OutroSaga, rig.contexts.input.playCutcsene.cutscene);
        rig.Steps(240);
        Assert.Contains("text: The last fight is won. The creatures of Velmora are calm again.", rig.Describe().Split('\n'));
        var length = rig.SecondsUntil(() => !rig.contexts.input.hasPlayCutcsene, 25f) + 4f;
        Assert.InRange(length, 10f, 20f);
        Assert.Equal(GameScreens.Menu, rig.screen);

        // the lobby says the saga is done, with no track and Play going home
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Saga") != null, 3f);
        rig.Tap("Saga");
        lines = rig.Describe().Split('\n');
        Assert.Contains("button: ChapterBadge \"The saga is complete\"", lines);
        Assert.Contains("button: Play \"Back to the menu\"", lines);
        Assert.False(rig.screens.sagaLobby.progressBarRoot.gameObject.activeInHierarchy);
    }
}
