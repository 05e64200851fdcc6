using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Screens;

public class GameOverTests
{
    static string[] Lines(ScreensRig rig) => rig.Describe().Split('\n');

    [Fact]
    public void A_saga_defeat_shows_the_fail_screen_whose_restart_plays_the_level_again()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        var seconds = rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Restart") != null);
        // the screen's wait, then one second before its button pops in
        Assert.InRange(seconds, 2f, 2.5f);
        Assert.Equal(GameOverScreenStates.Saga, rig.screens.fail.screenState);
        Assert.Contains("text: Out of energy", Lines(rig));
        Assert.Contains("button: Restart \"Try again\"", Lines(rig));
        Assert.False(rig.screens.win.shown);

        rig.Tap("Restart");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Assert.False(rig.game.hasGameOver);
        Assert.False(rig.screens.fail.shown);
        Assert.DoesNotContain(Lines(rig), l => l.StartsWith("button: Restart ", StringComparison.Ordinal));
        Assert.Equal("meadow_01", rig.contexts.refs.loadedLevel.asset.name);
    }

    // each button the fail screen shows does something: the eye peeks at the board, the back arrow leads to the lobby
    [Theory]
    [InlineData("Eye")]
    [InlineData("BackToLobby")]
    public void Every_button_on_the_fail_screen_does_something(string button)
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Restart") != null);
        Assert.Contains(Lines(rig), l => l.StartsWith("button: " + button + " ", StringComparison.Ordinal));
        rig.TapWhereShown(button);
        rig.Steps(2);
        if (button == "Eye")
        {
            // the screen steps aside for the board, and the eye brings it back
            Assert.DoesNotContain("text: Out of energy", Lines(rig));
            rig.TapWhereShown("Eye");
            rig.Steps(2);
            Assert.Contains("text: Out of energy", Lines(rig));
        }
        else rig.SecondsUntil(() => rig.screen == GameScreens.SagaLobby);
    }

    [Fact]
    public void Inside_the_first_chapter_a_win_loads_the_next_level_without_a_screen()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.Step();
        var seconds = rig.SecondsUntil(() => rig.contexts.refs.loadedLevel.asset.name == "meadow_02");
        Assert.InRange(seconds, rig.screens.win.delay * 1.33f - 0.1f, rig.screens.win.delay * 1.33f + 0.1f);
        Assert.False(rig.screens.win.shown);
    }

    [Fact]
    public void The_chapters_last_level_ends_on_the_win_screen_with_its_reward_and_next_opens_the_lobby()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 6;
        rig.StartSaga();
        Assert.Equal("meadow_07", rig.contexts.refs.loadedLevel.asset.name);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Next") != null);
        Assert.True(rig.screens.win.ShowRewardsArea);
        var lines = Lines(rig);
        Assert.Contains("text: Victory!", lines);
        Assert.Contains(lines, l => l.StartsWith("text: Chapter reward: ", StringComparison.Ordinal));

        rig.Tap("Next");
        rig.Step();
        Assert.Equal(GameScreens.SagaLobby, rig.screen);
        Assert.False(rig.screens.win.shown);
        Assert.Contains("button: ChapterBadge \"The Hills\"", Lines(rig));
        Assert.Contains("button: Play \"Level 1\"", Lines(rig));
    }

    public static TheoryData<int> ChaptersBeforeTheLast =>
        new(Enumerable.Range(0, GameDriver.ShippedPack.levelsManager.sagaChapters.Length - 1));

    /// <summary>
    /// The reward the win screen shows at a chapter's end is the reward the next chapter gives: the energy the hero
    /// starts its first level with beyond this chapter's, or the ability whose scroll lies on that level.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChaptersBeforeTheLast))]
    public void The_reward_shown_at_a_chapters_end_is_the_reward_the_next_chapter_gives(int chapter)
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value;
        var chapterLevels = levels.GetLevelsFromChapter(chapter);
        rig.contexts.refs.sagaProgression.obj.currentLevel = levels.GetSagaLevelIndex(chapterLevels[^1]);
        rig.StartSaga();
        var energyBefore = rig.game.heroEntity!.rank.value;
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Next") != null);
        var shownText = Lines(rig).Single(l => l.StartsWith("text: Chapter reward: ", StringComparison.Ordinal))["text: Chapter reward: ".Length..];
        var shownPicture = rig.screens.win.pointsAreaController.reward!.GetComponentInChildren<Image>(true)!.sprite!.name;

        rig.Tap("Next");
        rig.Step();
        rig.Tap("Play");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        var next = rig.contexts.refs.loadedLevel.asset;
        Assert.Equal(levels.GetLevelsFromChapter(chapter + 1)[0], next);
        var energyGiven = rig.game.heroEntity!.rank.value - energyBefore;
        var scrolls = next.slots.Where(s => s.cardAsset is not null).Select(s => s.cardAsset!.name).ToHashSet();
        var abilitiesGiven = rig.contexts.refs.viewManager.value.abilityAssets.Where(a => a.acquiredBy is { } scroll && scrolls.Contains(scroll.name)).ToList();

        if (shownPicture == ChapterSetupThresholds.ENERGY_REWARD_PIC)
        {
            Assert.True(energyGiven > 0, $"chapter {chapter} shows energy, but the next starts with {energyGiven:+0;-0;0} energy");
            Assert.Equal($"+{energyGiven} energy", shownText);
        }
        else
        {
            Assert.Equal("a new ability", shownText);
            var ability = abilitiesGiven.Single(a => a.icon == shownPicture);
            // and new: no level played before holds its scroll
            var earlier = levels.sagaLevels.Take(levels.GetSagaLevelIndex(next));
            Assert.DoesNotContain(earlier, l => l.slots.Any(s => s.cardAsset == ability.acquiredBy));
        }
    }

    [Theory]
    // the saga level played (6: the first chapter's last, 7: the second chapter's first), how it ended, its badge
    [InlineData(6, GameOverStates.OutOfEnergy, "Restart", "Out of energy")]
    [InlineData(6, GameOverStates.NoHopeLeft, "Restart", "No hope left")]
    [InlineData(7, GameOverStates.Victory, "Next", "Victory!")]
    public void The_chapters_reward_is_shown_for_its_last_level_won_and_never_otherwise(int level, GameOverStates end, string button, string badge)
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = level;
        rig.StartSaga();
        // as an earlier claim leaves them: the badge comes back whole
        foreach (var s in new GameOverScreenController[] { rig.screens.win, rig.screens.fail })
        {
            s.badge.alpha = 0;
            s.badgeText.alpha = 0;
        }
        rig.game.ReplaceGameOver(end);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, button) != null);
        var screen = end == GameOverStates.Victory ? (GameOverScreenController)rig.screens.win : rig.screens.fail;
        Assert.Equal(GameOverScreenStates.Saga, screen.screenState);
        Assert.False(screen.ShowRewardsArea);
        Assert.False(screen.pointsAreaController.gameObject.activeInHierarchy);
        Assert.DoesNotContain(Lines(rig), l => l.StartsWith("text: Chapter reward: ", StringComparison.Ordinal));
        Assert.Contains($"text: {badge}", Lines(rig));
        Assert.Equal(1f, screen.badge.alpha);
        Assert.Equal(1f, screen.badgeText.alpha);
        // and its jingle, a win's or a loss's
        var bank = rig.contexts.sound.soundBank.obj;
        Assert.Same(end == GameOverStates.Victory ? bank.gameOverWin : bank.gameOverLoss, rig.contexts.sound.playJingle.sound);
    }

    // a Saga level's end: its title, the level's line and its button (with the fail screen's eye) drawn together in
    // the middle on their panel, clear of one another, inside the window and above the hero at every shape
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1000, 720, false)]
    [InlineData(540, 720, false)]
    [InlineData(1920, 1080, true)]
    public void A_saga_levels_end_stands_in_the_middle_on_its_panel_above_the_hero(int width, int height, bool won)
    {
        using var rig = new ScreensRig(width, height);
        // the second chapter's first level: its win has a screen of its own
        var levels = rig.contexts.refs.levelsManager.value;
        rig.contexts.refs.sagaProgression.obj.currentLevel = levels.sagaLevels.FindIndex(l => levels.GetChapterN(l) == 1);
        rig.StartSaga();
        rig.game.ReplaceGameOver(won ? GameOverStates.Victory : GameOverStates.OutOfEnergy);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, won ? "Next" : "Restart") != null);
        rig.Steps(20);
        var screen = won ? (GameOverScreenController)rig.screens.win : rig.screens.fail;
        var button = screen.mainButton.rectTransform!;
        var parts = new List<RectTransform> { screen.badge.rectTransform, screen.levelLine.rectTransform, button };
        if (!won) parts.Add(rig.screens.fail.eyePic.rectTransform);
        CardRevealTests.Clear(width, height, parts.ToArray());
        CardRevealTests.Clear(width, height, screen.panel.rectTransform);
        Assert.Matches(@"^The \w+  ·  Level 1 of \d+$", screen.levelLine.text);
        Assert.Contains("text: " + screen.levelLine.text, Lines(rig));
        foreach (var box in new[] { screen.badge.rectTransform, button, screen.panel.rectTransform })
            Assert.Equal(0.5f, CardRevealTests.Across(box, width), 0.01f);
        // the title over the button
        Assert.True(CardRevealTests.Box(screen.badge.rectTransform).y0 > CardRevealTests.Box(button).y1);
        var hero = rig.scene.boardRoot.position + new System.Numerics.Vector3(rig.contexts.refs.heroRoot.pos, 0);
        var heroTop = rig.scene.camera.cam.WorldToScreenPoint(hero + new System.Numerics.Vector3(0, CameraController.HeroReach, 0)).Y;
        Assert.True(CardRevealTests.Box(screen.panel.rectTransform).y0 >= heroTop, $"the panel {CardRevealTests.Box(screen.panel.rectTransform)} lies on the hero, whose top is at {heroTop}");
    }

    [Fact]
    public void Leaving_the_game_screen_hides_the_screen_and_resets_its_state()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        rig.SecondsUntil(() => rig.screens.fail.shown);
        rig.PressEscape();
        Assert.Equal(GameScreens.SagaLobby, rig.screen);
        Assert.False(rig.screens.fail.shown);
        Assert.Equal(GameOverScreenStates.Hidden, rig.screens.fail.screenState);
    }

    [Fact]
    public void The_eye_hides_the_fail_screen_to_show_the_board_and_brings_it_back()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Restart") != null);
        rig.Tap("Eye");
        Assert.DoesNotContain("Try again", rig.Describe());
        Assert.True(rig.screens.fail.eyePic.gameObject.activeInHierarchy);
        rig.Tap("Eye");
        Assert.Contains("button: Restart \"Try again\"", Lines(rig));
    }

    // run points, subtotal: the points that fly into the bar
    [Theory]
    [InlineData(50, 20, 5)]
    [InlineData(600, 600, 22)]
    [InlineData(100, 100, 12)]
    [InlineData(99, 0, 1)]
    public void The_points_that_fly(int runPoints, int subtotal, int flying) =>
        Assert.Equal(flying, GameOverScreenController.GetNProjectiles(runPoints, subtotal));

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(40, 1.125f)]
    [InlineData(1_000_000, 1.75f)]
    public void The_total_counts_longer_for_larger_subtotals(int subtotal, float seconds) =>
        Assert.Equal(seconds, GameOverScreenController.GrowTime(subtotal), 2);

    [Fact]
    public void The_bar_fills_each_unlock_level_passed_and_ends_at_the_share_of_the_last()
    {
        var unlocks = Driver.GameDriver.ShippedPack.unlocksManager;
        // steps of 100, 150 and 200: from half of the first to a quarter of the third
        var queue = GameOverScreenController.GetProgressBarQueue(unlocks, 50, 300);
        Assert.Equal([(0.5f, 1f), (0f, 1f), (0f, 0.25f)], queue);
        Assert.Equal([(0.2f, 0.6f)], GameOverScreenController.GetProgressBarQueue(unlocks, 20, 60));
    }

    [Fact]
    public void The_total_counts_up_in_steps_of_four_or_more_and_ends_on_its_target()
    {
        using var rig = new ScreensRig();
        var area = rig.screens.win.pointsAreaController;
        var shown = new List<int>();
        var s = area.GetPointsGrowSequence(10, 30, 1f);
        s.OnUpdate(() =>
        {
            if (shown.Count == 0 || shown[^1] != area.shownPoints) shown.Add(area.shownPoints);
        });
        s.Play();
        rig.Steps(80);
        Assert.Equal(10, shown[0]);
        Assert.Equal(30, shown[^1]);
        for (var i = 1; i < shown.Count - 1; i++) Assert.True(shown[i] - shown[i - 1] >= 4, string.Join(",", shown));
        Assert.Equal("30 <sprite name=\"points\">", area.total.valueLabel.text);
    }

    [Theory]
    [InlineData(20, "+20 <sprite name=\"points\">")]
    [InlineData(0, "+0 <sprite name=\"points\">")]
    public void A_rows_value_and_a_multiplier(int points, string text)
    {
        Assert.Equal(text, Tally.ValueText(points));
        // the multiplier ends in an invisible diamond, so that the column lines up
        Assert.Equal("x3.5 <sprite name=\"points\" color=#00000000>", Tally.CoefficientText(3.45f));
    }

    [Fact]
    public void A_claim_that_passes_a_threshold_reveals_its_card_face_down_and_open_turns_it()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        rig.game.GetEntityWithGameResource(rig.contexts.refs.effectsProcessor.obj.deathCount)!.ReplaceCounter(30);
        rig.game.ReplaceTurnNumber(1);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Claim") != null);
        Assert.Contains("text: 150 <sprite name=\"points\">", rig.Describe());
        rig.Tap("Claim");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Open") != null);
        var card = rig.screens.progressBar.cardReward;
        Assert.False(card.faceUp);
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.False(rig.screens.progressBar.barBack.gameObject.activeInHierarchy && rig.screens.progressBar.barBack.color.a > 0.5f);
        // the badge went, and the panel under it with it: no empty frame over the card
        Assert.True(rig.screens.win.badgeUnderlay.color.a < 0.05f);
        rig.Tap("Open");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Return") != null);
        Assert.True(card.faceUp);
        Assert.Contains("text: Hare", rig.Describe());
        Assert.Equal("hare", card.cardName);
        Assert.False(rig.contexts.refs.hasUnrevealedUnlocks);
        rig.Tap("Return");
        rig.Steps(3);
        Assert.Equal(GameScreens.Menu, rig.screen);
    }

    [Fact]
    public void A_daily_win_counts_turns_and_cards_then_claims_into_the_bar_and_returns_to_the_menu()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        Assert.Equal(GameModes.Daily, rig.game.gameMode.mode);
        var deaths = rig.game.GetEntityWithGameResource(rig.contexts.refs.effectsProcessor.obj.deathCount)!;
        deaths.ReplaceCounter(12);
        rig.game.ReplaceTurnNumber(11);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Claim") != null);
        Assert.Equal(GameOverScreenStates.Claim, rig.screens.win.screenState);
        var lines = Lines(rig);
        Assert.Contains("text: Turns 10", lines);
        Assert.Contains("text: x4.0 <sprite name=\"points\" color=#00000000>", lines);
        Assert.Contains("text: Cards 12", lines);
        Assert.Contains("text: +12 <sprite name=\"points\">", lines);
        Assert.Contains("text: 48 <sprite name=\"points\">", lines);
        // the diamond is a picture the text draws inline (the font has no glyph for it)
        Assert.NotNull(SpriteLibrary.Get(Tally.PointsSprite));

        rig.Tap("Claim");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Return") != null || ScreenDescription.PressPoint(rig.frame, "Open") != null);
        while (ScreenDescription.PressPoint(rig.frame, "Open") != null)
        {
            rig.Tap("Open");
            rig.Steps(60);
        }
        rig.Tap("Return");
        rig.Steps(3);
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.Equal(GameModes.None, rig.game.gameMode.mode);
    }
}

public class EndlessTransitionTests
{
    [Fact]
    public void The_transition_opens_its_stripes_shows_the_track_then_closes_in_five_and_a_half_seconds()
    {
        using var rig = new ScreensRig();
        var t = rig.screens.transition;
        Assert.False(t.shown);
        t.StartTransition();
        Assert.Equal(0f, t.energyBadge.color.a);
        rig.Steps(90);
        Assert.Equal(1f, t.energyBadge.color.a, 2);
        Assert.Equal(WinTransitionScreenEndlessController.closedStripesY, t.topStripe.transform.localPosition.Y, 1);
        rig.Steps(150);
        // at four seconds the stripes stand open and the track shows
        Assert.Equal(WinTransitionScreenEndlessController.openStripesY, t.topStripe.transform.localPosition.Y, 1);
        Assert.True(t.progressBarRoot.gameObject.activeInHierarchy);
        rig.Steps(90);
        Assert.False(t.progressBarRoot.gameObject.activeInHierarchy);
        Assert.Equal(WinTransitionScreenEndlessController.closedStripesY, t.topStripe.transform.localPosition.Y, 1);
        Assert.True(t.shown);
    }
}
