using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class ScreenFlowTests
{
    [Fact]
    public void The_game_opens_on_the_menu_with_saga_gallery_and_more_modes()
    {
        using var rig = new ScreensRig();
        Assert.Equal(GameScreens.Menu, rig.screen);
        var lines = rig.Describe().Split('\n');
        Assert.Equal("screen: Menu", lines[0]);
        Assert.Contains("button: Saga \"Saga 0%\"", lines);
        Assert.Contains("button: Gallery \"Gallery 0%\"", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("text:", StringComparison.Ordinal) && l.Contains("Daily", StringComparison.Ordinal));
        Assert.Contains("button: Modes \"More modes 0%\"", lines);
        // the mode buttons rest behind the modes button until it is pressed
        Assert.DoesNotContain(lines, l => l.StartsWith("button: Endless", StringComparison.Ordinal));
        Assert.False(rig.scene.backgrounds.isActiveAndEnabled && rig.contexts.refs.hasLoadedLevel);
    }

    public enum Start { Menu, SagaLobby, SagaGame, Gallery }

    // screen reached, the press, the screen that follows
    [Theory]
    [InlineData(Start.Menu, "Saga", GameScreens.SagaLobby)]
    [InlineData(Start.SagaLobby, "Play", GameScreens.Game)]
    [InlineData(Start.SagaLobby, "BackToMenu", GameScreens.Menu)]
    [InlineData(Start.SagaLobby, "escape", GameScreens.Menu)]
    [InlineData(Start.SagaGame, "BackToLobby", GameScreens.SagaLobby)]
    [InlineData(Start.SagaGame, "escape", GameScreens.SagaLobby)]
    [InlineData(Start.Menu, "escape", GameScreens.Menu)]
    [InlineData(Start.Menu, "Gallery", GameScreens.Gallery)]
    [InlineData(Start.Gallery, "BackToMenu", GameScreens.Menu)]
    [InlineData(Start.Gallery, "escape", GameScreens.Menu)]
    public void Each_button_leads_to_its_screen(Start start, string press, GameScreens next)
    {
        using var rig = new ScreensRig();
        if (start == Start.Gallery) rig.Tap("Gallery");
        else if (start != Start.Menu) rig.Tap("Saga");
        if (start == Start.SagaGame)
        {
            rig.Tap("Play");
            rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        }

        if (press == "escape") rig.PressEscape();
        else rig.TapWhereShown(press);
        rig.Step();
        Assert.Equal(next, rig.screen);
    }

    [Fact]
    public void The_gallery_opens_from_the_menu_with_the_share_of_cards_won_and_the_menu_keeps_its_shares()
    {
        using var rig = new ScreensRig();
        Assert.Contains("button: Gallery \"Gallery 0%\"", rig.Describe());
        rig.TapWhereShown("Gallery");
        rig.Steps(30);
        Assert.Equal(GameScreens.Gallery, rig.screen);
        Assert.Contains("text: 0% of the cards won", rig.Describe());
        rig.Tap("BackToMenu");
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.Contains("button: Gallery \"Gallery 0%\"", rig.Describe());
        Assert.Contains("button: Saga \"Saga 0%\"", rig.Describe());
    }

    [Fact]
    public void Daily_on_the_menu_resumes_the_daily_game_in_progress_and_starts_a_new_one_after_it_ended()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        var run = rig.contexts.refs.dailyRunManager.obj;
        var hero = rig.game.heroEntity;
        var cards = rig.game.GetEntities().Where(e => e.hasCard && !e.isDestroyed).ToList();
        rig.game.ReplaceTurnNumber(3);

        rig.PressEscape();
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.Equal(GameModes.Daily, rig.game.gameMode.mode);
        rig.buttons.PlayDailyMenuPressed();
        rig.Steps(5);
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Same(run, rig.contexts.refs.dailyRunManager.obj);
        Assert.Same(hero, rig.game.heroEntity);
        Assert.Equal(cards, rig.game.GetEntities().Where(e => e.hasCard && !e.isDestroyed));
        Assert.Equal(3, rig.game.turnNumber.value);

        // once the game is over and left, the next press starts afresh
        rig.game.ReplaceGameMode(GameModes.None);
        rig.game.ReplaceCurrentScreen(GameScreens.Menu);
        rig.Step();
        rig.buttons.PlayDailyMenuPressed();
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput && rig.game.turnNumber.value == 1);
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Equal(GameModes.Daily, rig.game.gameMode.mode);
        Assert.NotSame(run, rig.contexts.refs.dailyRunManager.obj);
    }

    [Fact]
    public void Opening_messages_ignore_taps_until_their_countdown_ends_then_each_tap_shows_the_next()
    {
        using var rig = new ScreensRig();
        // the first level's own tutorial tips stay out of this test
        rig.contexts.refs.ReplaceTutorialManager(new TutorialManagerAsset().Init());
        rig.StartSaga();
        rig.game.ReplaceOnStartMessages([new FloatingMessage { message = "First" }, new FloatingMessage { message = "Second" }]);
        var holder = rig.game.onStartMessagesEntity!;
        holder.ReplaceCountdown(1.2f);
        rig.Step();
        // the board's left edge: no card and no interface there
        var empty = new System.Numerics.Vector2(8, 960);
        Assert.Null(rig.frame.events.Raycast(empty));
        void TapBoard()
        {
            rig.frame.input.PointerPress(empty);
            rig.Step();
            rig.frame.input.PointerRelease(empty);
            rig.Step();
        }

        TapBoard();
        Assert.Equal(["First", "Second"], rig.game.onStartMessages.sequense.Select(m => m.message));
        var seconds = rig.SecondsUntil(() => holder.isCompleted);
        Assert.InRange(seconds, 1.0f, 1.25f);

        TapBoard();
        Assert.Equal(["Second"], rig.game.onStartMessages.sequense.Select(m => m.message));
        var tip = rig.scene.hud.messages.tip;
        rig.Steps(30);
        Assert.Equal("Second", tip.tipText.text);
        rig.contexts.input.isAllowInput = false;
        TapBoard();
        Assert.False(rig.game.hasOnStartMessages);
        // the last message, on a still board, gives the board back to the player
        Assert.True(rig.contexts.input.isAllowInput);
        rig.Steps(30);
        Assert.False(tip.gameObject.activeSelf);
    }

    [Fact]
    public void The_modes_button_slides_the_mode_buttons_out_and_back()
    {
        using var rig = new ScreensRig();
        var menu = rig.screens.menu;
        var rest = menu.mainButtonsPanel.anchoredPosition.Y;
        var h = menu.modesButtonsHeight;
        var daily = menu.modesButtons[1];
        var dailyRest = daily.anchoredPosition.Y;
        rig.Tap("Modes");
        rig.Steps(30);
        Assert.True(menu.isModes);
        Assert.Equal(rest + 1.5f * h, menu.mainButtonsPanel.anchoredPosition.Y, 1);
        Assert.Equal(menu.modesPanelHeight + 3 * h, menu.modesButtonsPanel.sizeDelta.Y, 1);
        Assert.Equal(dailyRest - 2.128f * h, daily.anchoredPosition.Y, 1);
        var lines = rig.Describe().Split('\n');
        Assert.Contains("button: Daily \"Daily\"", lines);
        Assert.Contains("button: Endless \"Endless 0%\"", lines);
        Assert.Contains("button: Puzzle \"Puzzles 0%\"", lines);

        // Daily early in the saga asks first
        rig.Tap("Daily");
        rig.Steps(30);
        Assert.True(rig.screens.earlyEndless.shown);
        rig.Tap("No");
        Assert.Equal(GameScreens.Menu, rig.screen);

        rig.Tap("Modes");
        rig.Steps(30);
        Assert.False(menu.isModes);
        Assert.Equal(rest, menu.mainButtonsPanel.anchoredPosition.Y, 1);
        Assert.Equal(menu.modesPanelHeight, menu.modesButtonsPanel.sizeDelta.Y, 1);
        Assert.DoesNotContain("button: Daily", rig.Describe());
    }

    [Fact]
    public void Saga_on_the_menu_sets_the_mode_and_an_empty_deck_and_the_lobby_names_the_level()
    {
        using var rig = new ScreensRig();
        rig.Tap("Saga");
        Assert.Equal(GameModes.Saga, rig.game.gameMode.mode);
        Assert.Empty(rig.game.baseDeck.list);
        var lines = rig.Describe().Split('\n');
        Assert.Equal("screen: SagaLobby", lines[0]);
        Assert.Contains("button: ChapterBadge \"The Meadow\"", lines);
        Assert.Contains("button: Play \"Level 1\"", lines);
        Assert.Contains("button: BackToMenu \"Back\"", lines);
    }

    [Fact]
    public void Back_to_the_lobby_and_play_again_resumes_the_level_as_it_stands()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        var hero = rig.game.heroEntity;
        rig.PressEscape();
        Assert.Equal(GameScreens.SagaLobby, rig.screen);
        Assert.Contains("button: Play \"Continue\"", rig.Describe().Split('\n'));
        rig.Tap("Play");
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Same(hero, rig.game.heroEntity);
    }

    [Fact]
    public void Play_in_the_lobby_after_the_last_saga_level_goes_back_to_the_menu_without_loading()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = rig.contexts.refs.levelsManager.value.sagaLevels.Count;
        rig.Tap("Saga");
        Assert.Contains("button: ChapterBadge \"The saga is complete\"", rig.Describe());
        rig.buttons.PlayButtonPressed();
        rig.Step();
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.False(rig.contexts.refs.hasLoadedLevel);
    }

    [Theory]
    [InlineData(GameModes.Daily, GameScreens.Menu)]
    [InlineData(GameModes.Puzzle, GameScreens.PuzzleLobby)]
    [InlineData(GameModes.None, GameScreens.Game)]
    public void Back_to_the_lobby_goes_where_the_mode_came_from(GameModes mode, GameScreens next)
    {
        using var rig = new ScreensRig();
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        rig.game.ReplaceGameMode(mode);
        rig.Step();
        rig.buttons.BackToLobbyPressed();
        rig.Step();
        Assert.Equal(next, rig.screen);
    }

    [Fact]
    public void Play_outside_a_lobby_is_an_error_and_asks_for_nothing()
    {
        using var rig = new ScreensRig();
        rig.rig.ExpectError("Play button pressed outside of SagaLobby or EndlessLobby.");
        using var log = Log.Capture();
        rig.buttons.PlayButtonPressed();
        Assert.Contains("Play button pressed outside of SagaLobby or EndlessLobby. currentScreen: Menu", log.errors);
        Assert.False(rig.contexts.input.isPlaySagaLobbyPressed);
        Assert.Empty(rig.contexts.sound.GetEntities().Where(e => e.hasPlaySound));
    }

    [Fact]
    public void Every_interstitial_is_answered_and_two_answers_in_a_frame_make_one_next_step()
    {
        using var rig = new ScreensRig();
        rig.game.ReplaceGameMode(GameModes.Daily);
        rig.game.ReplaceCurrentScreen(GameScreens.Game);
        rig.Step();
        var menus = 0;
        var holder = rig.game.CreateEntity();
        var counter = new ScreenCounter(() => menus++);
        holder.AddAnyCurrentScreenListener(counter);
        // the Daily way back asks for an interstitial twice in one frame
        rig.buttons.ReturnPressed();
        rig.buttons.ReturnPressed();
        rig.Step();
        Assert.Equal(0, menus);
        rig.Step();
        Assert.Equal(1, menus);
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.Equal(GameModes.None, rig.game.gameMode.mode);
    }

    sealed class ScreenCounter(Action seen) : IAnyCurrentScreenListener
    {
        public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen) => seen();
    }

    [Fact]
    public void Start_up_shows_the_menu_without_a_fade_and_each_later_screen_fades_in_from_black()
    {
        using var rig = new ScreensRig();
        var blackout = rig.screens.blackout.blackout;
        Assert.Equal(0f, blackout.color.a);
        rig.Tap("Saga");
        Assert.InRange(blackout.color.a, 0.9f, 1f);
        var seconds = rig.SecondsUntil(() => blackout.color.a <= 0f);
        Assert.InRange(seconds, 0.4f, 0.55f);
        // the blackout never takes a tap
        Assert.False(blackout.raycastTarget);
    }
}

public class EarlyWarningTests
{
    // saga level, total points, warning accepted: whether Endless asks first
    [Theory]
    [InlineData(5, 0, 0, true)]
    [InlineData(6, 0, 0, false)]
    [InlineData(5, 1, 0, false)]
    [InlineData(5, 0, 1, false)]
    [InlineData(0, -5, 0, true)]
    public void Endless_and_daily_warn_early_in_the_saga_with_no_points(int level, int points, int accepted, bool warns)
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = level;
        rig.game.ReplaceTotalPoints(points);
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, accepted);
        Assert.Equal(warns, ButtonsController.EarlyWarningDue(rig.contexts));
    }

    [Fact]
    public void An_open_mode_asks_first_early_and_goes_on_at_once_later()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 5;
        rig.buttons.PlayEndlessMenuPressed();
        var prompt = Assert.Single(rig.contexts.input.GetEntities().Where(e => e.hasShowEarlyEndlessPrompt));
        Assert.Equal(GameModes.Endless, prompt.showEarlyEndlessPrompt.mode);
        Assert.False(rig.contexts.input.isEndlessMainMenuPressed);
        Assert.Empty(rig.contexts.sound.GetEntities().Where(e => e.hasPlaySound));

        rig.contexts.refs.sagaProgression.obj.currentLevel = 6;
        Assert.False(rig.buttons.AdvancedModesGateLocked(GameModes.Endless));
    }
}

public class CompletionLabelTests
{
    [Theory]
    [InlineData(12.5f, "12%")]
    [InlineData(13.5f, "14%")]
    [InlineData(0f, "0%")]
    [InlineData(99.6f, "100%")]
    public void Percentages_are_whole_with_halves_to_the_even_neighbour(float value, string shown) =>
        Assert.Equal(shown, ButtonPercentageController.Format(value));

    [Theory]
    [InlineData(40f, 80f, 240, 60f)]
    [InlineData(40f, 80f, 120, 50f)]
    [InlineData(40f, 80f, 0, 40f)]
    public void The_modes_label_weighs_puzzles_by_how_many_exist(float endless, float puzzle, int puzzleLevels, float shown) =>
        Assert.Equal(shown, Completion.Modes(endless, puzzle, puzzleLevels), 3);

    [Fact]
    public void The_saga_label_follows_the_progress_each_time_the_menu_shows()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 3;
        Assert.Contains("button: Saga \"Saga 0%\"", rig.Describe());
        rig.Tap("Saga");
        rig.Tap("BackToMenu");
        var shown = ButtonPercentageController.Format(300f / rig.contexts.refs.levelsManager.value.sagaLevels.Count);
        Assert.Contains($"button: Saga \"Saga {shown}\"", rig.Describe());
    }
}
