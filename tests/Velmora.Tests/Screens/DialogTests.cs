using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class DialogTests
{
    static bool Seen(ScreensRig rig, string line) => rig.Describe().Split('\n').Contains(line);

    [Theory]
    [InlineData(GameScreens.Game, "End the run here and count its points?")]
    [InlineData(GameScreens.EndlessLobby, "Abandon the run? Your deck and depth are lost.")]
    public void The_abandon_question_names_where_it_is_asked(GameScreens screen, string question)
    {
        using var rig = new ScreensRig();
        rig.game.ReplaceCurrentScreen(screen);
        rig.Step();
        rig.buttons.AskAbandonRun();
        rig.Steps(30);
        Assert.Equal(question, rig.screens.abandonRun.text.text);
        Assert.True(Seen(rig, "button: Yes \"Yes\""), rig.Describe());
        // the cover takes the taps meant for the screen beneath
        Assert.DoesNotContain("button: BackToLobby", rig.Describe());
    }

    [Fact]
    public void Yes_abandons_a_run_not_yet_started_back_to_the_menu_and_no_only_shuts()
    {
        using var rig = new ScreensRig();
        rig.game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
        rig.Step();
        rig.buttons.AskAbandonRun();
        rig.Steps(30);
        rig.Tap("No");
        Assert.False(rig.screens.abandonRun.shown);
        Assert.Equal(GameScreens.EndlessLobby, rig.screen);

        rig.buttons.AskAbandonRun();
        rig.Steps(30);
        rig.Tap("Yes");
        rig.Step();
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.False(rig.screens.abandonRun.shown);
    }

    [Fact]
    public void A_screen_change_while_opening_hides_the_dialog_for_good()
    {
        using var rig = new ScreensRig();
        rig.buttons.AskAbandonRun();
        rig.Steps(3);
        Assert.InRange(rig.screens.abandonRun.backPanel.sizeDelta.X, 0f, rig.screens.abandonRun.width * 0.5f);
        rig.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        rig.Steps(40);
        // the opening ran to its end, yet nothing of the dialog shows
        Assert.Equal(rig.screens.abandonRun.width, rig.screens.abandonRun.backPanel.sizeDelta.X, 1);
        Assert.False(rig.screens.abandonRun.shown);
        Assert.DoesNotContain("button: Yes", rig.Describe());
    }

    [Fact]
    public void The_help_offer_stays_over_the_game_and_its_answers_reach_the_rules()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.contexts.input.isOfferHelp = true;
        rig.Steps(30);
        Assert.True(rig.screens.needHelp.shown);
        Assert.Equal("This level is a tough one. Would you like some help?", rig.screens.needHelp.text.text);
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        rig.Step();
        Assert.True(rig.screens.needHelp.shown);

        rig.Tap("No");
        Assert.True(rig.game.isHelpDeclined);
        Assert.False(rig.screens.needHelp.shown);

        rig.contexts.input.isOfferHelp = true;
        rig.Steps(30);
        rig.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        rig.Step();
        Assert.False(rig.screens.needHelp.shown);
    }

    [Fact]
    public void Yes_to_the_early_warning_opens_the_mode_asked_for_and_is_never_asked_again()
    {
        using var rig = new ScreensRig();
        rig.buttons.PlayDailyMenuPressed();
        rig.Steps(30);
        Assert.True(rig.screens.earlyEndless.shown);
        Assert.Equal(GameModes.Daily, rig.screens.earlyEndless.mode);
        // the answers say what they do
        Assert.True(Seen(rig, "button: Yes \"Play anyway\"") && Seen(rig, "button: No \"Not yet\""), rig.Describe());
        Assert.DoesNotContain(" or ", rig.screens.earlyEndless.text.text);
        rig.Tap("Yes");
        rig.Step();
        Assert.Equal(1, PlayerPrefs.GetInt(SaveLoadService.earlyDraftPromptPassed));
        Assert.Equal(GameModes.Daily, rig.game.gameMode.mode);
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.False(ButtonsController.EarlyWarningDue(rig.contexts));
    }
}
