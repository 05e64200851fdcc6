using Velmora.Engine;

namespace Velmora.Tests.Screens;

/// <summary>The puzzle lobby on the shipped pack's sets: the grid, the selection, Play, the bar and the set's reward.</summary>
public class PuzzleLobbyTests
{
    const int All = (1 << 24) - 1;

    static PuzzleProgression Progression(ScreensRig rig) => rig.contexts.refs.puzzleProgression.obj;

    static int Sets(ScreensRig rig) => rig.contexts.refs.levelsManager.value.puzzleChapters.Length;

    static void SetMasks(ScreensRig rig, params int[] masks)
    {
        var sets = Progression(rig).levelsCompletion;
        for (var i = 0; i < masks.Length; i++) sets[i] = PuzzleProgression.BitProgressFromInt(masks[i]);
        rig.contexts.refs.ReplacePuzzleProgression(Progression(rig));
        rig.Step();
    }

    const string Greeting = "text: Puzzles: you see the cards to come";

    static ScreensRig Lobby(params int[] masks) => Lobby(true, masks);

    /// <summary>The lobby of the shipped sets with these won levels; <paramref name="greeted"/>: the first puzzle's greeting already seen.</summary>
    static ScreensRig Lobby(bool greeted, params int[] masks)
    {
        var rig = new ScreensRig(setUp: f =>
        {
            if (greeted) f.prefs.SetInt("tut_puzzleGreeting", 1);
        });
        SetMasks(rig, masks);
        rig.Tap("Modes");
        rig.Steps(30);
        rig.Tap("Puzzle");
        rig.Step();
        Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
        return rig;
    }

    static string[] Lines(ScreensRig rig) => rig.Describe().Split('\n');

    static PuzzleLobbyScreenController lobby(ScreensRig rig) => rig.screens.puzzleLobby;

    static int Selected(ScreensRig rig) => rig.game.currentPuzzleLevelInSet.value;

    static int Pulsing(ScreensRig rig) =>
        lobby(rig).levelButtons.Select((b, i) => (b, i)).SingleOrDefault(x => x.b.highlight.gameObject.activeInHierarchy, (null!, -1)).i;

    // the first set's won levels as a mask; the selected level, Play, the bar (null: hidden) and the reward's side
    [Theory]
    [InlineData(0, 0, "Level 1", "0%", false)]
    [InlineData(0b1011, 2, "Level 3", "15%", false)]
    [InlineData((1 << 19) - 1, 19, "Level 20", "95%", false)]
    [InlineData((1 << 20) - 1, 20, "Level 21", null, true)]
    [InlineData(All & ~(1 << 5), 5, "Level 6", null, true)]
    [InlineData(All, -1, "Next set", null, true)]
    public void The_lobby_shows_how_far_the_set_has_come(int mask, int selected, string play, string? bar, bool rewardUp)
    {
        using var rig = Lobby(mask);
        var lines = Lines(rig);
        Assert.Equal(selected, Selected(rig));
        Assert.Equal(selected, Pulsing(rig));
        Assert.Contains($"button: Play \"{play}\"", lines);
        for (var k = 0; k < 24; k++) Assert.Equal((mask & 1 << k) != 0, lobby(rig).levelButtons[k].passed);
        Assert.Equal(bar != null, lobby(rig).progressBar.gameObject.activeInHierarchy);
        if (bar != null) Assert.Contains($"text: {bar}", lines);
        var won = System.Numerics.BitOperations.PopCount((uint)mask);
        Assert.Contains(bar != null ? $"text: Win {won} of 20 levels for this card" : "text: " + Localization.table.Translate("PuzzleLobby/RewardWon"), lines);
        Assert.Equal(rewardUp, lobby(rig).puzzleReward.faceUp);
        Assert.Equal(rewardUp, lobby(rig).RewardUnlocked);
        Assert.Contains("button: SetBanner \"Set 1\"", lines);
        Assert.Contains("text: The Glade", lines);
    }

    [Fact]
    public void A_level_picked_and_not_won_stays_selected_and_a_won_one_gives_way_to_the_first_still_to_win()
    {
        using var rig = Lobby(0b1);
        rig.game.ReplaceCurrentPuzzleLevelInSet(7);
        rig.Tap("BackToMenu");
        rig.buttons.PlayPuzzleMenuPressed();
        rig.Step();
        Assert.Equal(7, Selected(rig));
        Assert.Contains("button: Play \"Level 8\"", Lines(rig));

        // level 8 won elsewhere (a cloud merge, another device): the selection moves on to the first one left
        SetMasks(rig, 0b1000_0001);
        Assert.Equal(1, Selected(rig));
        Assert.Equal(1, Pulsing(rig));
    }

    [Fact]
    public void The_arrows_step_between_the_sets_and_stop_at_either_end()
    {
        using var rig = Lobby(0b111, 0b1);
        var sets = Sets(rig);
        Assert.Contains("button: SetLeft \"<\" (shut)", Lines(rig));
        Assert.Equal(3, Selected(rig));
        rig.Tap("SetRight");
        Assert.Equal(1, rig.game.currentPuzzleSet.value);
        var lines = Lines(rig);
        Assert.Contains("button: SetBanner \"Set 2\"", lines);
        Assert.Contains("text: The Thicket", lines);
        Assert.Contains("button: SetRight \">\"", lines);
        // level 4 is still to win in this set too: it stays selected
        Assert.Equal(3, Selected(rig));
        Assert.Equal(rig.contexts.refs.unlocksManager.value.puzzleUnlocks[1].name, lobby(rig).puzzleReward.cardName);

        // on to the last set, whose arrow is shut
        for (var k = 2; k < sets; k++) rig.Tap("SetRight");
        Assert.Equal(sets - 1, rig.game.currentPuzzleSet.value);
        lines = Lines(rig);
        Assert.Contains($"button: SetBanner \"Set {sets}\"", lines);
        Assert.Contains("button: SetRight \">\" (shut)", lines);
        Assert.Equal(rig.contexts.refs.unlocksManager.value.puzzleUnlocks[sets - 1].name, lobby(rig).puzzleReward.cardName);

        // at the last set the arrow changes nothing and tells nobody
        rig.buttons.ChangeCurrentPuzzleSet(1);
        rig.Step();
        Assert.Equal(sets - 1, rig.game.currentPuzzleSet.value);
        for (var k = sets - 1; k > 0; k--) rig.Tap("SetLeft");
        Assert.Equal(0, rig.game.currentPuzzleSet.value);
        Assert.Contains("button: SetBanner \"Set 1\"", Lines(rig));

        // the back key leaves the lobby for the menu
        rig.PressEscape();
        rig.Step();
        Assert.Equal(GameScreens.Menu, rig.screen);
    }

    [Fact]
    public void Play_with_every_set_won_stays_in_the_lobby_and_with_one_left_shows_that_set()
    {
        using var rig = Lobby(All, 0b1);
        Assert.Contains("button: Play \"Next set\"", Lines(rig));
        rig.Tap("Play");
        rig.Step();
        Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
        Assert.Equal(1, rig.game.currentPuzzleSet.value);
        Assert.Contains("button: Play \"Level 2\"", Lines(rig));

        // every set won: the lobby says so and Play leaves it where it is
        SetMasks(rig, Enumerable.Repeat(All, Sets(rig)).ToArray());
        Assert.Contains("text: Every puzzle is won!", Lines(rig));
        rig.Tap("Play");
        rig.Step();
        Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
        Assert.Equal(1, rig.game.currentPuzzleSet.value);
    }

    [Fact]
    public void A_level_played_from_the_lobby_is_won_saved_and_left_for_the_next_one()
    {
        using var rig = Lobby(false, 0b1);
        rig.Tap("Level3");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Equal(GameModes.Puzzle, rig.game.gameMode.mode);
        Assert.Equal("puzzle_glade_03", rig.contexts.refs.loadedLevel.asset.name);
        // the first puzzle greets the player once; a tap closes it
        rig.SecondsUntil(() => rig.Describe().Contains(Greeting));
        var away = new System.Numerics.Vector2(540, 1800);
        rig.frame.input.PointerPress(away);
        rig.Step();
        rig.frame.input.PointerRelease(away);
        rig.Steps(30);
        Assert.DoesNotContain(Greeting, rig.Describe());

        // back in the lobby the level is still there to continue
        rig.PressEscape();
        rig.Step();
        Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
        Assert.Contains("button: Play \"Continue\"", Lines(rig));
        rig.Tap("Play");
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Equal("puzzle_glade_03", rig.contexts.refs.loadedLevel.asset.name);

        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Next") != null);
        Assert.True(Progression(rig).IsLevelWon(0, 2));
        var saved = XmlRecord.Deserialize<PuzzleProgressionSave>(File.ReadAllBytes(SaveLoadService.singleton.puzzleProgressionSavePath));
        Assert.Equal(0b101, saved.setsProgression[0]);
        // the next level of the set not yet won follows
        rig.Tap("Next");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Assert.Equal("puzzle_glade_04", rig.contexts.refs.loadedLevel.asset.name);
        rig.Steps(60);
        Assert.DoesNotContain(Greeting, rig.Describe());
        rig.PressEscape();
        rig.Step();
        Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
        Assert.True(lobby(rig).levelButtons[2].passed);
    }

    // the levels won, the level pressed, left midway, and continued
    [Theory]
    [InlineData(0b1, 5)]
    [InlineData(0, 1)]
    public void A_levels_button_loads_it_afresh_at_once_while_Play_continues_the_one_left(int won, int n)
    {
        using var rig = Lobby(won);
        rig.Tap("Level" + n);
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Assert.Equal((GameScreens.Game, GameModes.Puzzle), (rig.screen, rig.game.gameMode.mode));
        Assert.Equal($"puzzle_glade_{n:00}", rig.contexts.refs.loadedLevel.asset.name);
        // entities are pooled: the hero is told apart by the number it was made with
        var hero = rig.game.heroEntity!.creationIndex;

        rig.PressEscape();
        rig.Step();
        Assert.Equal(n - 1, Pulsing(rig));
        Assert.Contains("button: Play \"Continue\"", Lines(rig));
        rig.Tap("Play");
        Assert.Equal(hero, rig.game.heroEntity!.creationIndex);

        rig.PressEscape();
        rig.Step();
        rig.Tap("Level" + n);
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Assert.Equal($"puzzle_glade_{n:00}", rig.contexts.refs.loadedLevel.asset.name);
        Assert.NotEqual(hero, rig.game.heroEntity!.creationIndex);
    }

    [Fact]
    public void A_level_left_at_once_after_its_win_keeps_its_win_screen_away_and_starts_again_when_picked()
    {
        using var rig = Lobby();
        rig.Tap("Level2");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.Step();
        rig.PressEscape();
        rig.Steps(120);
        Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
        Assert.DoesNotContain("text: Victory!", Lines(rig));

        rig.Tap("Level2");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.False(rig.game.hasGameOver);
        Assert.Equal("puzzle_glade_02", rig.contexts.refs.loadedLevel.asset.name);
    }

    [Fact]
    public void The_set_reward_turns_over_once_when_its_twentieth_level_is_won_and_opens_enlarged()
    {
        using var rig = Lobby((1 << 19) - 1);
        var reward = lobby(rig).puzzleReward;
        Assert.False(reward.faceUp);
        // face down it trembles and opens nothing
        rig.Tap("RewardCard");
        var zoom = rig.frame.scene.FindObjectOfType<UITooltipZoomController>()!;
        Assert.False(zoom.zoomedInCard.gameObject.activeInHierarchy);

        rig.Tap("Level20");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.Step();
        var unlocks = rig.contexts.refs.unlocksManager.value;
        var card = unlocks.puzzleUnlocks[0].name;
        Assert.Equal([card], unlocks.GetUnlockedPuzzleCardsPure().Select(c => c.name));
        Assert.Single(rig.contexts.refs.prestigeUnlocks.list, card);

        rig.PressEscape();
        rig.Step();
        // the card turns over before the player's eyes, then stays face up
        Assert.False(reward.faceUp);
        rig.Steps(90);
        Assert.True(reward.faceUp);
        rig.Tap("RewardCard");
        rig.Steps(30);
        Assert.True(zoom.zoomedInCard.gameObject.activeInHierarchy);
        Assert.Equal(card, zoom.zoomedInCard.cardName);
        rig.PressEscape();
        rig.Steps(30);

        // the 21st win grants nothing more, and the card shows face up at once
        rig.Tap("Level21");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.Step();
        Assert.Single(unlocks.GetUnlockedPuzzleCardsPure());
        Assert.Single(rig.contexts.refs.prestigeUnlocks.list, card);
        rig.PressEscape();
        rig.Step();
        Assert.True(reward.faceUp);
    }

    [Fact]
    public void The_level_list_opens_only_with_the_developer_shortcuts_and_plays_a_level_of_any_set()
    {
        using var rig = Lobby();
        var list = lobby(rig).levelList;
        rig.Tap("SetBanner");
        Assert.False(list.IsActive());

        DevOptions.enabled = true;
        try
        {
            rig.Tap("SetBanner");
            Assert.True(list.IsActive());
            Assert.Equal(24 * Sets(rig), list.levelButtons.Count);
            rig.Tap("puzzle_thicket_02");
            rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
            Assert.Equal(GameScreens.Game, rig.screen);
            Assert.Equal("puzzle_thicket_02", rig.contexts.refs.loadedLevel.asset.name);
            Assert.Equal(1, rig.game.currentPuzzleSet.value);
            Assert.False(list.IsActive());
        }
        finally
        {
            DevOptions.enabled = false;
        }
    }

    // the share given, the label, the share of the bar's width filled
    [Theory]
    [InlineData(0f, "0%", 0f)]
    [InlineData(0.35f, "35%", 0.35f)]
    [InlineData(19 / 20f, "95%", 0.95f)]
    [InlineData(1.5f, "100%", 1f)]
    public void The_bar_fills_to_its_share_with_the_share_as_a_rounded_percentage(float p, string label, float filled)
    {
        using var rig = Lobby();
        var bar = lobby(rig).progressBar;
        bar.UpdateBar(p);
        Assert.Equal(label, bar.percentLabel.text);
        Assert.Equal(filled * bar.barBack.rectTransform!.sizeDelta.X, bar.barFill.rectTransform!.sizeDelta.X, 2);
    }

    // the first set's stored name: three ordering characters and a name, or too short to hold one
    [Theory]
    [InlineData("01_", "Set 1 of 10")]
    [InlineData("01_x", "X")]
    public void A_set_without_a_name_tells_where_it_stands_among_the_sets(string chapter, string caption)
    {
        using var rig = new ScreensRig(setUp: f => f.prefs.SetInt("tut_puzzleGreeting", 1));
        var levels = rig.contexts.refs.levelsManager.value;
        Assert.Equal(10, Sets(rig));
        // the pack's catalogue is shared by the tests: this one changes a copy
        var shipped = levels.puzzleChapters;
        levels.puzzleChapters = [chapter, .. shipped[1..]];
        try
        {
            rig.Tap("Modes");
            rig.Steps(30);
            rig.Tap("Puzzle");
            Assert.Equal(caption, lobby(rig).setCaption.text);
        }
        finally
        {
            levels.puzzleChapters = shipped;
        }
    }

    [Fact]
    public void A_set_past_the_reward_cards_shows_no_reward_and_one_past_the_names_tells_where_it_stands()
    {
        using var rig = new ScreensRig(setUp: f => f.prefs.SetInt("tut_puzzleGreeting", 1));
        var sets = Sets(rig);
        // the pack's catalogues are shared by the tests: this one changes copies
        var unlocks = rig.contexts.refs.unlocksManager.value;
        var levels = rig.contexts.refs.levelsManager.value;
        var (rewards, chapters) = (unlocks.puzzleUnlocks, levels.puzzleChapters);
        unlocks.puzzleUnlocks = rewards[..^1];
        levels.puzzleChapters = chapters[..^1];
        try
        {
            LastSets(rig, sets);
        }
        finally
        {
            (unlocks.puzzleUnlocks, levels.puzzleChapters) = (rewards, chapters);
        }
    }

    static void LastSets(ScreensRig rig, int sets)
    {
        rig.Tap("Modes");
        rig.Steps(30);
        rig.Tap("Puzzle");
        for (var k = 1; k < sets - 1; k++) rig.Tap("SetRight");
        Assert.True(lobby(rig).bottomBanner.gameObject.activeInHierarchy);
        rig.Tap("SetRight");
        Assert.Equal(sets - 1, rig.game.currentPuzzleSet.value);
        Assert.False(lobby(rig).bottomBanner.gameObject.activeInHierarchy);
        Assert.Equal($"Set {sets} of {sets}", lobby(rig).setCaption.text);
        Assert.Contains($"button: SetBanner \"Set {sets}\"", Lines(rig));
    }

    [Fact]
    public void The_selected_levels_name_follows_its_number_and_a_language_without_the_words_shows_them_in_English()
    {
        using var rig = Lobby(0);
        var level = rig.contexts.refs.levelsManager.value.GetCurrentPuzzleLevel(0, 0)!;
        var name = Localization.table.Translate("PuzzleLevels/" + level.name);
        Assert.NotEqual("", name);
        Assert.Equal("Level 1: " + name, lobby(rig).levelName.text);
        // the buttons read their numbers
        Assert.Equal(Enumerable.Range(1, 24).Select(k => k.ToString()), lobby(rig).levelButtons.Select(b => b.label.text));

        rig.Speak("Spanish");
        Assert.Equal($"{Localization.table.Translate("Buttons/Level")} 1: {Localization.table.Translate("PuzzleLevels/" + level.name)}", lobby(rig).levelName.text);
        Assert.StartsWith("Nivel 1", lobby(rig).levelName.text);

        rig.Speak("Bare");
        Assert.Equal("Level 1", lobby(rig).levelName.text);
        Assert.Contains("button: SetBanner \"Set 1\"", Lines(rig));
        Assert.Contains("button: Play \"Level 1\"", Lines(rig));
        // a set won whole, and then every set
        SetMasks(rig, All);
        Assert.Equal("The set's card is yours", lobby(rig).rewardCaption.text);
        Assert.Equal("Every level of this set is won", lobby(rig).levelName.text);
        Assert.Contains("button: Play \"Next\"", Lines(rig));
        SetMasks(rig, Enumerable.Repeat(All, Sets(rig)).ToArray());
        Assert.Equal("Every puzzle is won!", lobby(rig).levelName.text);
    }

    [Fact]
    public void A_change_of_set_gives_every_level_button_a_short_pulse()
    {
        using var rig = Lobby(0);
        var buttons = lobby(rig).levelButtons.Select(b => b.transform).ToArray();
        rig.Tap("SetRight");
        Assert.All(buttons, b => Assert.NotEqual(Vector3One, b.localScale));
        // the last and longest is over within half a second
        rig.SecondsUntil(() => buttons.All(b => b.localScale == Vector3One), 0.6f);
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void A_reward_face_down_shows_its_back_alone_and_the_side_shown_is_the_one_pressed()
    {
        using var rig = Lobby(All, 0);
        var reward = lobby(rig).puzzleReward;
        Assert.True(reward.faceUp);
        Assert.Same(reward.faceBackground, lobby(rig).rewardButton.targetGraphic);
        rig.Tap("SetRight");
        Assert.False(reward.faceUp);
        Assert.False(reward.glow.gameObject.activeInHierarchy);
        Assert.Same(reward.hiddenBack, lobby(rig).rewardButton.targetGraphic);
        rig.Tap("SetLeft");
        Assert.True(reward.faceUp);
        Assert.Same(reward.faceBackground, lobby(rig).rewardButton.targetGraphic);
    }

    const string Variants = "text: You have won a new card: see it in the gallery.";

    // the first set's won levels: from the twentieth on the lobby points to the card won, once
    [Theory]
    [InlineData((1 << 19) - 1, false)]
    [InlineData((1 << 20) - 1, true)]
    public void A_set_whose_card_is_won_points_the_player_to_the_gallery_once(int mask, bool told)
    {
        using var rig = Lobby(mask);
        if (told) rig.SecondsUntil(() => rig.Describe().Contains(Variants), 3f);
        // the tip comes in a moment after the lobby shows
        else rig.Steps(120);
        Assert.Equal(told, rig.Describe().Contains(Variants));
        if (!told) return;
        Assert.Same(rig.contexts.refs.tutorialManager.value.explainVariants, rig.game.tutorial.step);
    }

    [Fact]
    public void Play_gives_way_under_a_finger()
    {
        using var rig = Lobby(0);
        Assert.True(OptionsTests.Shrinks(rig, "Play"));
    }

    [Fact]
    public void A_levels_button_is_heard_as_it_is_pressed()
    {
        using var rig = Lobby(0);
        var sounds = new SagaLobbyTests.Sounds();
        rig.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
        rig.Tap("Level2");
        Assert.Contains(sounds.played, p => p.clip == rig.contexts.sound.soundBank.obj.buttonPlayNextGold);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(24)]
    public void A_press_for_a_level_outside_the_set_loads_nothing(int k)
    {
        using var rig = Lobby(0b1);
        lobby(rig).LevelPressed(k);
        rig.Steps(5);
        Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
        Assert.False(rig.contexts.refs.hasLoadedLevel);
        Assert.Equal(1, Selected(rig));
    }

    [Fact]
    public void The_level_list_left_open_is_shut_when_the_lobby_shows_again()
    {
        using var rig = Lobby();
        var list = lobby(rig).levelList;
        DevOptions.enabled = true;
        try
        {
            rig.Tap("SetBanner");
            Assert.True(list.IsActive());
            rig.game.ReplaceCurrentScreen(GameScreens.Menu);
            rig.Step();
            Assert.False(list.IsActive());
            rig.game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
            rig.Step();
            Assert.False(list.IsActive());
            Assert.Contains("button: Play \"Level 1\"", Lines(rig));
        }
        finally
        {
            DevOptions.enabled = false;
        }
    }

    [Fact]
    public void The_reward_turning_over_is_not_cut_short_by_news_of_progress_and_ends_pressable_face_up()
    {
        using var rig = Lobby((1 << 19) - 1);
        var reward = lobby(rig).puzzleReward;
        // the twentieth won while the lobby is away (a cloud copy, another device)
        rig.game.ReplaceCurrentScreen(GameScreens.Menu);
        rig.Step();
        SetMasks(rig, (1 << 20) - 1);
        Assert.False(reward.faceUp);
        rig.game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
        rig.Step();
        Assert.False(reward.faceUp);
        // more news midway through the turn leaves the card turning
        rig.Steps(10);
        SetMasks(rig, (1 << 21) - 1);
        Assert.False(reward.faceUp);
        rig.SecondsUntil(() => reward.faceUp, 3f);
        rig.Steps(60);
        Assert.True(reward.faceUp);
        Assert.Same(reward.faceBackground, lobby(rig).rewardButton.targetGraphic);
        // shown again, it is face up at once and turns no more
        rig.game.ReplaceCurrentScreen(GameScreens.Menu);
        rig.Step();
        rig.game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
        rig.Step();
        Assert.True(reward.faceUp);
    }

    [Fact]
    public void A_set_won_whole_while_an_earlier_one_is_not_says_this_set_is_won()
    {
        using var rig = Lobby(0b1, All);
        rig.Tap("SetRight");
        Assert.Equal("Every level of this set is won", lobby(rig).levelName.text);
        // and in another language, in its words
        rig.Speak("German");
        Assert.Equal(Localization.table.Translate("PuzzleLobby/AllWon"), lobby(rig).levelName.text);
        Assert.NotEqual("Every level of this set is won", lobby(rig).levelName.text);
        Assert.Contains($"button: Play \"{Localization.table.Translate("Buttons/Next")}\"", Lines(rig));
        SetMasks(rig, Enumerable.Repeat(All, Sets(rig)).ToArray());
        Assert.Equal(Localization.table.Translate("PuzzleLobby/EveryPuzzleWon"), lobby(rig).levelName.text);
        Assert.Equal(Localization.table.Translate("PuzzleLobby/RewardWon"), lobby(rig).rewardCaption.text);
        Assert.NotEqual("Every puzzle is won!", lobby(rig).levelName.text);
    }

    [Fact]
    public void Play_continues_in_the_language_chosen()
    {
        using var rig = Lobby(0);
        rig.Tap("Level2");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        rig.PressEscape();
        rig.Step();
        rig.Speak("German");
        var word = Localization.table.Translate("Buttons/Continue");
        Assert.NotEqual("Continue", word);
        Assert.Contains($"button: Play \"{word}\"", Lines(rig));
        // and in English in a language without the word
        rig.Speak("Bare");
        Assert.Contains("button: Play \"Continue\"", Lines(rig));
    }

    [Fact]
    public void A_pack_without_puzzles_shows_the_lobby_and_a_level_pressed_loads_nothing()
    {
        using var rig = new ScreensRig(setUp: f => f.prefs.SetInt("tut_puzzleGreeting", 1));
        // the pack's catalogue is shared by the tests: this one puts an empty list in its place
        var levels = rig.contexts.refs.levelsManager.value;
        var shipped = levels.puzzleLevels;
        levels.puzzleLevels = [];
        try
        {
            rig.contexts.refs.ReplacePuzzleProgression(new PuzzleProgression(rig.contexts));
            rig.game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
            rig.Step();
            rig.Tap("Level1");
            rig.Steps(5);
            Assert.Equal(GameScreens.PuzzleLobby, rig.screen);
            Assert.False(rig.contexts.refs.hasLoadedLevel);
            Assert.DoesNotContain("text: Every puzzle is won!", Lines(rig));
        }
        finally
        {
            levels.puzzleLevels = shipped;
        }
    }

    static float Angle(Transform t) => t.localRotation;

    [Fact]
    public void A_card_face_down_trembles_when_tapped_and_comes_back_to_rest()
    {
        using var rig = Lobby(0);
        var card = lobby(rig).puzzleReward.transform;
        var rest = Angle(card);
        rig.Tap("RewardCard");
        var most = 0f;
        rig.SecondsUntil(() =>
        {
            most = Math.Max(most, Math.Abs(Angle(card) - rest));
            return most > 1f && Math.Abs(Angle(card) - rest) < 0.01f;
        }, 2f);
        // tapped again and again, it settles back where it stood
        for (var i = 0; i < 3; i++)
        {
            rig.frame.input.PointerPress(ScreenDescription.PressPoint(rig.frame, "RewardCard")!.Value);
            rig.Steps(3);
            rig.frame.input.PointerRelease(rig.frame.input.pointerPosition);
            rig.Steps(3);
        }
        rig.Steps(90);
        Assert.Equal(rest, Angle(card), 0.01f);
    }

    [Fact]
    public void A_card_won_opens_enlarged_without_trembling_and_not_while_it_turns()
    {
        using var rig = Lobby((1 << 19) - 1);
        var reward = lobby(rig).puzzleReward;
        var zoom = rig.frame.scene.FindObjectOfType<UITooltipZoomController>()!;
        rig.game.ReplaceCurrentScreen(GameScreens.Menu);
        rig.Step();
        SetMasks(rig, (1 << 20) - 1);
        rig.game.ReplaceCurrentScreen(GameScreens.PuzzleLobby);
        rig.Step();
        // mid-turn: the glow stays off and a tap opens nothing
        rig.Steps(3);
        Assert.False(reward.faceUp);
        Assert.False(reward.glow.gameObject.activeInHierarchy);
        lobby(rig).RewardCardClicked();
        rig.Steps(10);
        Assert.False(zoom.zoomedInCard.gameObject.activeInHierarchy);
        rig.SecondsUntil(() => reward.faceUp && reward.transform.localScale == Vector3One, 3f);
        rig.Steps(60);
        var rest = Angle(reward.transform);
        rig.Tap("RewardCard");
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(rest, Angle(reward.transform));
            rig.Step();
        }
        Assert.True(zoom.zoomedInCard.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Two_changes_of_set_in_quick_succession_pulse_the_buttons_no_wider_than_one()
    {
        using var rig = Lobby(0, 0, 0);
        var buttons = lobby(rig).levelButtons.Select(b => b.transform).ToArray();
        rig.Tap("SetRight");
        var most = 0f;
        void Watch(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                most = Math.Max(most, buttons.Max(b => Math.Abs(b.localScale.X - 1)));
                rig.Step();
            }
        }
        Watch(3);
        rig.Tap("SetRight");
        Watch(60);
        Assert.InRange(most, 0.001f, 0.021f);
        Assert.All(buttons, b => Assert.Equal(Vector3One, b.localScale));
    }

    [Fact]
    public void The_level_lists_buttons_stand_without_a_frame_and_none_marked_won()
    {
        using var rig = Lobby(All);
        var list = lobby(rig).levelList;
        DevOptions.enabled = true;
        try
        {
            rig.Tap("SetBanner");
            rig.Steps(2);
            Assert.True(list.IsActive());
            Assert.All(list.levelButtons, b => Assert.False(b.highlight.gameObject.activeInHierarchy));
            Assert.All(list.levelButtons, b => Assert.False(b.passed));
            Assert.All(list.levelButtons, b => Assert.Equal(LevelButtonController.darkState, b.back.color));
        }
        finally
        {
            DevOptions.enabled = false;
        }
    }

    // at each size the game is played: the ribbon between its arrows, the caption, the grid, the reward and Play
    // stand whole in the window, none on another; the reward's caption and bar, and the level's name, in their panels
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_lobbys_parts_stand_whole_in_the_window_and_apart(int width, int height)
    {
        using var rig = new ScreensRig(width, height, setUp: f => f.prefs.SetInt("tut_puzzleGreeting", 1));
        rig.Tap("Modes");
        rig.Steps(30);
        rig.Tap("Puzzle");
        rig.Steps(2);
        var c = lobby(rig);
        var parts = new (string name, RectTransform rt)[]
        {
            ("ribbon", c.topBanner), ("caption", c.setCaption.rectTransform), ("left", c.leftButton.rectTransform!),
            ("right", c.rightButton.rectTransform!), ("grid", (RectTransform)c.currentSetPanel.transform), ("reward", c.bottomBanner),
            ("play", c.playButton.rectTransform!),
        };
        var window = (0f, 0f, (float)width, (float)height);
        foreach (var (name, rt) in parts) Assert.True(CardRevealTests.Inside(CardRevealTests.Box(rt), window), $"{name} {CardRevealTests.Box(rt)} leaves the window");
        for (var i = 0; i < parts.Length; i++)
            for (var j = i + 1; j < parts.Length; j++)
                Assert.False(CardRevealTests.Overlap(parts[i].rt, parts[j].rt), $"{parts[i].name} lies on {parts[j].name}");
        var ribbon = CardRevealTests.Box(c.topBanner);
        // the ribbon's picture stretches over the whole banner its words and arrows are placed by
        Assert.False(c.topBanner.GetComponent<Image>()!.preserveAspect);
        Assert.True(CardRevealTests.Box(c.leftButton.rectTransform!).x1 <= ribbon.x0 && CardRevealTests.Box(c.rightButton.rectTransform!).x0 >= ribbon.x1);
        var reward = CardRevealTests.Box(c.bottomBanner);
        foreach (var rt in new[] { c.rewardCaption.rectTransform, (RectTransform)c.progressBar.transform, (RectTransform)c.puzzleReward.transform })
            Assert.True(CardRevealTests.Inside(CardRevealTests.Box(rt), reward), $"{rt.name} leaves the reward's panel");
        var grid = CardRevealTests.Box((RectTransform)c.currentSetPanel.transform);
        Assert.True(CardRevealTests.Inside(CardRevealTests.Box(c.levelName.rectTransform), grid));
        Assert.True(CardRevealTests.Inside(CardRevealTests.Box(c.chapterPanelsRoot), grid));
        Assert.False(CardRevealTests.Overlap(c.levelName.rectTransform, c.chapterPanelsRoot));

        // the 24 buttons, squares of one size in four rows of six, whole in the grid above the level's name and apart
        var boxes = c.levelButtons.Select(b => CardRevealTests.Box(b.rectTransform!)).ToList();
        var side = boxes[0].x1 - boxes[0].x0;
        Assert.True(side > 20, $"a level's button is {side} wide");
        foreach (var (b, k) in boxes.Select((b, k) => (b, k)))
        {
            Assert.Equal(side, b.x1 - b.x0, 1f);
            Assert.Equal(side, b.y1 - b.y0, 1f);
            Assert.True(CardRevealTests.Inside(b, grid), $"level {k + 1} {b} leaves the grid {grid}");
            Assert.False(CardRevealTests.Overlap(c.levelButtons[k].rectTransform!, c.levelName.rectTransform), $"level {k + 1} lies on the level's name");
            if (k % PuzzleLobbyScreenController.PerRow > 0) Assert.True(b.x0 >= boxes[k - 1].x1 - 0.5f && Math.Abs(b.y0 - boxes[k - 1].y0) < 0.5f, $"level {k + 1} is not right of level {k}");
            if (k >= PuzzleLobbyScreenController.PerRow) Assert.True(b.y1 <= boxes[k - PuzzleLobbyScreenController.PerRow].y0 + 0.5f || b.y0 >= boxes[k - PuzzleLobbyScreenController.PerRow].y1 - 0.5f, $"level {k + 1} lies on the row above");
        }
        // the rows stand clear of the panel's edges
        var rows = boxes.Aggregate((a, b) => (Math.Min(a.x0, b.x0), Math.Min(a.y0, b.y0), Math.Max(a.x1, b.x1), Math.Max(a.y1, b.y1)));
        var unit = side / 128;
        Assert.True(rows.x0 - grid.x0 >= 20 * unit && grid.x1 - rows.x1 >= 20 * unit && grid.y1 - rows.y1 >= 20 * unit, $"the rows {rows} crowd the panel {grid}");
        // the selected one's frame stands round its button
        var selected = c.levelButtons[Selected(rig)];
        var (fx0, fy0, fx1, fy1) = CardRevealTests.Box(selected.highlight.rectTransform);
        var (sx0, sy0, sx1, sy1) = CardRevealTests.Box(selected.rectTransform!);
        Assert.True(fx0 < sx0 && fy0 < sy0 && fx1 > sx1 && fy1 > sy1, "the frame does not stand round its button");
        if (width <= height) return;
        // wide: the reward and Play to the right of the grid
        Assert.True(reward.x0 >= grid.x1 && CardRevealTests.Box(c.playButton.rectTransform!).x0 >= grid.x1);
    }
}
