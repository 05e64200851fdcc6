/*
 * Checks that one press of the back key closes whatever lies on top, and leaves the screen only
 * when nothing there takes the press. Open puts a dialog, tooltip, zoomed card or fail screen over
 * the current screen, the test presses Escape, and StillOpen tells whether it is gone. Two further
 * tests leave a finished game this way and start another, comparing hero entities to prove that
 * the new game was really built afresh.
 */
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class BackKeyTests
{
    public enum OnTop { Nothing, EarlyDialog, AbandonDialog, CardTooltip, CardZoom, FailScreen }

    /// <summary>
    /// Brings up the given thing and runs 30 frames so it has settled before the key is pressed.
    /// Nothing matches no case and only lets the frames pass.
    /// </summary>
    static void Open(ScreensRig rig, OnTop top)
    {
        switch (top)
        {
            case OnTop.EarlyDialog:
                rig.buttons.PlayDailyMenuPressed();
                break;
            case OnTop.AbandonDialog:
                rig.buttons.AskAbandonRun();
                break;
            case OnTop.CardTooltip:
                rig.game.GetGroup(GameMatcher.FaceUp).GetEntities().First(e => e.hasCard && !e.isHero).AddTooltip(TooltipType.InGame);
                break;
            case OnTop.CardZoom:
                var card = rig.screens.progressBar.cardReward;
                // The zoom starts from a card already on display, so the reward card is first
                // given an asset; any one will do.
                card.SetCard(rig.contexts.refs.viewManager.value.cardAssets.Values.First());
                rig.scene.hud.cardZoom.ZoomCardFromOriginal(card);
                break;
            case OnTop.FailScreen:
                rig.game.CreateEntity().AddGameOver(GameOverStates.OutOfEnergy);
                // The game over entity alone is not enough: the key is pressed only once a button
                // shows. Either label counts, as both saga and daily games come through here.
                rig.SecondsUntil(() => rig.Describe() is var d && (d.Contains("button: Restart", StringComparison.Ordinal) || d.Contains("button: Return", StringComparison.Ordinal)));
                break;
        }
        rig.Steps(30);
    }

    /// <summary>
    /// The zoom is asked by trying to close it, so a true answer means it was still open and this
    /// call may have changed that. Call it only after the key press under test. The fail screen
    /// gives false here and is judged by the screen the player lands on.
    /// </summary>
    static bool StillOpen(ScreensRig rig, OnTop top) => top switch
    {
        OnTop.EarlyDialog => rig.screens.earlyEndless.shown,
        OnTop.AbandonDialog => rig.screens.abandonRun.shown,
        OnTop.CardTooltip => rig.game.hasTooltip,
        OnTop.CardZoom => rig.scene.hud.cardZoom.CloseOnBackKey(),
        _ => false,
    };

    // where the player is, what lies on top, where one press of the back key leaves them
    [Theory]
    [InlineData(GameScreens.Menu, OnTop.Nothing, GameScreens.Menu)]
    [InlineData(GameScreens.Menu, OnTop.EarlyDialog, GameScreens.Menu)]
    [InlineData(GameScreens.SagaLobby, OnTop.Nothing, GameScreens.Menu)]
    [InlineData(GameScreens.Game, OnTop.Nothing, GameScreens.SagaLobby)]
    [InlineData(GameScreens.Game, OnTop.CardTooltip, GameScreens.Game)]
    [InlineData(GameScreens.Game, OnTop.CardZoom, GameScreens.Game)]
    [InlineData(GameScreens.Game, OnTop.AbandonDialog, GameScreens.Game)]
    [InlineData(GameScreens.Game, OnTop.FailScreen, GameScreens.SagaLobby)]
    public void The_back_key_shuts_what_lies_on_top_before_it_leaves_the_screen(GameScreens start, OnTop top, GameScreens next)
    {
        using var rig = new ScreensRig();
        if (start != GameScreens.Menu) rig.Tap("Saga");
        if (start == GameScreens.Game)
        {
            rig.Tap("Play");
            // Input is allowed only once the level is ready, and the tooltip case needs a card
            // lying face up by then.
            rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        }
        Open(rig, top);

        rig.PressEscape();
        rig.Steps(30);
        Assert.Equal(next, rig.screen);
        Assert.False(StillOpen(rig, top), rig.Describe());
        // a dialog is answered no: the early warning is asked again next time
        Assert.Equal(0, rig.frame.prefs.GetInt(SaveLoadService.earlyDraftPromptPassed, 0));
    }

    [Fact]
    public void A_level_left_from_its_fail_screen_comes_back_playable()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        // Kept so the hero of the next game can be compared by reference.
        var hero = rig.game.heroEntity;
        Open(rig, OnTop.FailScreen);
        rig.PressEscape();
        // Checked without further steps: the lobby must be current as soon as the key press
        // returns.
        Assert.Equal(GameScreens.SagaLobby, rig.screen);

        rig.Tap("Play");
        Assert.True(rig.SecondsUntil(() => rig.contexts.input.isAllowInput) < 10, rig.Describe());
        // A game over left behind from the lost level would end the new one at once.
        Assert.False(rig.game.hasGameOver);
        Assert.NotSame(hero, rig.game.heroEntity);
        Assert.True(rig.game.heroEntity!.rank.value > 0);
    }

    [Fact]
    public void A_daily_game_left_from_its_game_over_gives_way_to_a_new_one()
    {
        using var rig = new ScreensRig();
        // With the early warning marked as passed, the daily button starts the game directly
        // instead of opening the dialog.
        rig.frame.prefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        rig.buttons.PlayDailyMenuPressed();
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        var hero = rig.game.heroEntity;
        Open(rig, OnTop.FailScreen);
        rig.PressEscape();
        // A daily game returns to the menu, where a saga level returns to its lobby.
        Assert.Equal(GameScreens.Menu, rig.screen);

        rig.buttons.PlayDailyMenuPressed();
        // Waits for the old game over to go as well, since allowed input alone would not show that
        // the new game has replaced the lost one.
        Assert.True(rig.SecondsUntil(() => rig.contexts.input.isAllowInput && !rig.game.hasGameOver) < 10, rig.Describe());
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.NotSame(hero, rig.game.heroEntity);
    }
}
