namespace Velmora.Tests.Screens;

/// <summary>The menu's achievements and leaderboards open the services' screen; Escape and Back leave it.</summary>
public sealed class AchievementsScreenTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_menu_opens_the_list_and_escape_leaves_it(int width, int height)
    {
        using var s = new ScreensRig(width, height);
        s.Step();
        var services = s.screens.gameServices.services;
        s.SecondsUntil(() => services.isSignedIn, 3f);
        s.game.CreateEntity().AddReportAchievement("Cockfight");
        s.Step();

        s.Tap("Achievements");
        var shown = s.Describe();
        Assert.Contains("1 of 38 earned", shown);
        Assert.Contains("Cockfight", shown);
        Assert.Contains("Earned ", shown);
        Assert.Contains("Not earned yet", shown);
        Assert.Contains("Page 1 of 2", shown);
        Assert.DoesNotContain("Zombie Apocalypse", shown);
        s.Tap("Next");
        Assert.Contains("Zombie Apocalypse", s.Describe());
        Assert.DoesNotContain("Among Us", s.Describe());

        s.PressEscape();
        s.Step();
        Assert.False(s.screens.achievements.isShown);
        Assert.Equal(GameScreens.Menu, s.screen);
        Assert.DoesNotContain("of 38 earned", s.Describe());

        s.Tap("Leaderboards");
        Assert.Contains("No score yet", s.Describe());
        Assert.DoesNotContain("Page 1", s.Describe());
        s.Tap("Back");
        Assert.False(s.screens.achievements.isShown);
    }
}

/// <summary>The saga lobby asks for the review check after it shows a step within a chapter; the prompt comes only at the configured levels.</summary>
public sealed class SagaLobbyReviewTests
{
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(0, 0, false)]
    public void Progress_within_a_chapter_asks_for_a_review_at_the_configured_level(int current, int configured, bool asked)
    {
        using var s = new ScreensRig();
        s.Step();
        var config = (Config)s.contexts.refs.config.value;
        config._requestFirstReviewAtLevel = configured;
        config._requestSecondReviewAtLevel = configured;
        s.contexts.refs.sagaProgression.obj.currentLevel = current;
        using var log = Velmora.Engine.Log.Capture();
        s.game.isUpdateSagaLobby = true;
        s.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        s.Steps(60);
        Assert.Equal(asked ? 1 : 0, log.messages.Count(m => m == "requesting review"));
    }
}
