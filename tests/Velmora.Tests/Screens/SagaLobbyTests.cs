using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class SagaLobbyTests
{
    // the track's points as letters: A the hero's, D passed, E ahead, B boss, P the chapter's end, R a draft
    internal static string Looks(ProgressTrackController track) => string.Concat(track.points.Where(p => p.gameObject.activeSelf).Select(p => p.type switch
    {
        EndlessPointTypes.Active => 'A',
        EndlessPointTypes.Depleted => 'D',
        EndlessPointTypes.Empty => 'E',
        EndlessPointTypes.Boss => 'B',
        EndlessPointTypes.PointOfInterest => 'P',
        EndlessPointTypes.Draft => 'R',
        _ => '?',
    }));

    // the saga's progress (-1: every level won), the track, the badge, Play
    [Theory]
    [InlineData(0, "AEEEEEEB", "The Meadow", "Level 1")]
    [InlineData(3, "DDDAEEEB", "The Meadow", "Level 4")]
    [InlineData(5, "DDDDDAEB", "The Meadow", "Level 6")]
    [InlineData(6, "DDDDDDAB", "The Meadow", "Level 7")]
    [InlineData(7, "AEEEEEEB", "The Hills", "Level 1")]
    [InlineData(-1, "", "The saga is complete", "Back to the menu")]
    public void The_track_shows_how_far_the_saga_has_come(int current, string looks, string badge, string play)
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value.sagaLevels;
        rig.contexts.refs.sagaProgression.obj.currentLevel = current < 0 ? levels.Count : current;
        rig.Tap("Saga");
        var lobby = rig.screens.sagaLobby;
        var lines = rig.Describe().Split('\n');
        Assert.Contains($"button: ChapterBadge \"{badge}\"", lines);
        Assert.Contains($"button: Play \"{play}\"", lines);
        Assert.Equal(looks.Length > 0, lobby.progressBarRoot.gameObject.activeInHierarchy);
        if (looks.Length == 0) return;
        Assert.Equal(looks, Looks(lobby.progressTrack));
        // the hero stands on the place reached, above its point
        var hero = lobby.progressTrack.heroPoint;
        Assert.Equal(looks.IndexOf('A'), hero);
        Assert.Equal(lobby.progressTrack.points[hero].transform.position.X, lobby.progressTrack.heroFigure.position.X, 1f);
    }

    sealed class Reviews : IAnyCheckReviewListener
    {
        public int count;
        public void OnAnyCheckReview(GameEntity entity) => count++;
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(7, false)]
    public void After_a_win_inside_a_chapter_the_hero_walks_on_and_a_review_check_follows(int current, bool walks)
    {
        using var rig = new ScreensRig();
        var reviews = new Reviews();
        rig.game.CreateEntity().AddAnyCheckReviewListener(reviews);
        var sounds = new Sounds();
        rig.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
        ShowAfterWin(rig, current);
        var track = rig.screens.sagaLobby.progressTrack;
        var x = (int i) => track.points[i].transform.position.X;
        var k = rig.contexts.refs.levelsManager.value.GetLevelIndexInChapter(rig.contexts.refs.levelsManager.value.sagaLevels[current]);
        // the walk starts on the point before and ends on the one reached, with the hero's step heard
        Assert.Equal(walks ? x(k - 1) : x(k), track.heroFigure.position.X, 1f);
        Assert.Equal(walks, sounds.played.Any(p => p.clip == rig.contexts.sound.soundBank.obj.heroMove));
        // the review check waits until the walk is under way
        Assert.Equal(0, reviews.count);
        if (walks) rig.SecondsUntil(() => reviews.count == 1, 2f);
        rig.Steps(60);
        Assert.Equal(x(k), track.heroFigure.position.X, 1f);
        Assert.Equal(EndlessPointTypes.Active, track.points[k].type);
        Assert.Equal(walks ? 1 : 0, reviews.count);
    }

    [Fact]
    public void The_review_check_comes_half_a_second_after_the_walk_starts()
    {
        using var rig = new ScreensRig();
        var reviews = new Reviews();
        rig.game.CreateEntity().AddAnyCheckReviewListener(reviews);
        ShowAfterWin(rig, 2);
        var waited = rig.SecondsUntil(() => reviews.count > 0, 2f);
        Assert.InRange(waited, SagaLobbyScreenController.ReviewCheckDelay - 0.05f, SagaLobbyScreenController.ReviewCheckDelay + 0.1f);
    }

    [Fact]
    public void Play_gives_way_under_a_finger()
    {
        using var rig = new ScreensRig();
        rig.Tap("Saga");
        Assert.True(OptionsTests.Shrinks(rig, "Play"));
    }

    [Fact]
    public void A_jingle_still_playing_stops_when_the_lobby_opens()
    {
        using var rig = new ScreensRig();
        rig.contexts.sound.ReplacePlayJingle(rig.contexts.sound.soundBank.obj.gameOverWin!);
        rig.Tap("Saga");
        Assert.False(rig.contexts.sound.hasPlayJingle);
    }

    [Fact]
    public void The_track_lent_to_another_screen_comes_back_to_the_lobby()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 3;
        // the Endless lobby borrows the same track
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        PlayerPrefs.SetInt(rig.contexts.refs.tutorialManager.value.endlessGreeting!.name, 1);
        rig.Tap("Modes");
        rig.Steps(30);
        rig.Tap("Endless");
        var lobby = rig.screens.sagaLobby;
        Assert.False(lobby.progressTrack.transform.IsChildOf(lobby.progressBarRoot));
        lobby.progressTrack.transform.localPosition = new Vector3(300, -200, 0);
        rig.PressEscape();
        rig.Steps(30);
        rig.Tap("Saga");
        rig.Steps(2);
        Assert.Equal(GameScreens.SagaLobby, rig.screen);
        Assert.Same(lobby.progressBarRoot, lobby.progressTrack.transform.parent);
        Assert.Equal(Vector3.Zero, lobby.progressTrack.transform.localPosition);
        Assert.True(lobby.progressTrack.gameObject.activeInHierarchy);
        Assert.Equal("DDDAEEEB", Looks(lobby.progressTrack));
        // every point of it stands inside the lobby's track box
        var (x0, y0, x1, y1) = CardRevealTests.Box(lobby.progressBarRoot);
        Assert.All(lobby.progressTrack.points.Where(p => p.gameObject.activeSelf), p =>
            Assert.InRange(p.transform.position.X, x0, x1));
    }

    // the progress shown first and the progress brought in while the lobby shows: the meadow in use changes with it
    [Theory]
    [InlineData(3, 4, 1, 1)]
    [InlineData(4, 2, 0, 2)]
    [InlineData(3, -1, 2, 1)]
    [InlineData(1, 2, 0, 2)]
    public void Progress_brought_in_while_the_lobby_shows_puts_up_its_own_meadow_alone(int chapter, int next, int back, int scenes)
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value;
        int Level(int c) => c < 0 ? levels.sagaLevels.Count : FirstLevelOf(rig, c);
        rig.contexts.refs.sagaProgression.obj.currentLevel = Level(chapter);
        rig.Tap("Saga");
        var lobby = rig.screens.sagaLobby;
        var first = lobby._currentBack!;
        rig.contexts.refs.ReplaceSagaProgression(new SagaProgression(Level(next), []));
        rig.Step();
        var meadows = Enumerable.Range(0, lobby.transform.childCount).Select(lobby.transform.GetChild).Where(t => t.name.StartsWith("SagaLobbyBack")).ToList();
        var shown = Assert.Single(meadows);
        Assert.Equal("SagaLobbyBack" + back, shown.name);
        Assert.Same(lobby._currentBack!.transform, shown);
        Assert.Equal(first.name == shown.name, ReferenceEquals(first, lobby._currentBack));
        Assert.Equal(scenes, ScenesShown(lobby));
    }

    [Fact]
    public void A_lobby_left_and_shown_again_during_a_fade_shows_its_scene_whole_and_still()
    {
        using var rig = new ScreensRig();
        ShowAfterWin(rig, FirstLevelOf(rig, 1));
        var scene = rig.screens.sagaLobby._currentBack!.scenes[0];
        Assert.True(scene.color.a < 0.5f);
        rig.game.isUpdateSagaLobby = false;
        rig.game.ReplaceCurrentScreen(GameScreens.Menu);
        rig.Step();
        rig.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        rig.Step();
        for (var frame = 0; frame < SagaLobbyBackground.FadeTime * 60 + 10; frame++)
        {
            Assert.True(scene.gameObject.activeInHierarchy);
            Assert.Equal(1f, scene.color.a);
            rig.Step();
        }
    }

    [Fact]
    public void The_win_that_ends_the_saga_shows_the_castle_at_once_without_the_track()
    {
        using var rig = new ScreensRig();
        var sounds = new Sounds();
        rig.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
        ShowAfterWin(rig, rig.contexts.refs.levelsManager.value.sagaLevels.Count);
        var lobby = rig.screens.sagaLobby;
        Assert.Equal("SagaLobbyBack2", lobby._currentBack!.name);
        var castle = Assert.Single(lobby._currentBack.scenes);
        Assert.True(castle.gameObject.activeInHierarchy);
        Assert.Equal(1f, castle.color.a);
        Assert.False(lobby.progressTrack.gameObject.activeInHierarchy);
        Assert.DoesNotContain(sounds.played, p => p.clip == rig.contexts.sound.soundBank.obj.charactersFadeIn);
        rig.Steps(30);
        Assert.Equal(1f, castle.color.a);
    }

    [Fact]
    public void A_lobby_shown_after_a_win_at_the_sagas_first_level_has_no_scene_to_bring_in()
    {
        using var rig = new ScreensRig();
        var sounds = new Sounds();
        rig.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
        ShowAfterWin(rig, 0);
        Assert.Equal(0, ScenesShown(rig.screens.sagaLobby));
        Assert.DoesNotContain(sounds.played, p => p.clip == rig.contexts.sound.soundBank.obj.charactersFadeIn);
        Assert.Contains("button: Play \"Level 1\"", rig.Describe());
    }

    // the lobby as a win brings it up: the progress reached, then the lobby told to show what changed
    static void ShowAfterWin(ScreensRig rig, int currentLevel)
    {
        rig.contexts.refs.sagaProgression.obj.currentLevel = currentLevel;
        rig.game.isUpdateSagaLobby = true;
        rig.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        rig.Step();
    }

    static int ScenesShown(SagaLobbyScreenController lobby) =>
        lobby._currentBack!.scenes.Count(s => s.gameObject.activeInHierarchy);

    // the chapter reached (-1: every level won), the background in use and the scenes on it: three chapters fill the
    // first, three the second, and the castle stands alone once the saga is won
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(4, 1, 1)]
    [InlineData(6, 1, 3)]
    [InlineData(-1, 2, 1)]
    public void The_meadow_gathers_a_story_scene_for_every_chapter_won(int chapter, int back, int scenes)
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value;
        rig.contexts.refs.sagaProgression.obj.currentLevel = chapter < 0 ? levels.sagaLevels.Count
            : levels.sagaLevels.FindIndex(l => l.chapter == levels.sagaChapters[chapter]);
        rig.Tap("Saga");
        var lobby = rig.screens.sagaLobby;
        Assert.Equal((back, scenes), lobby.GetLobbyNumStage());
        Assert.Equal(scenes, ScenesShown(lobby));
        Assert.All(lobby._currentBack!.scenes.Where(s => s.gameObject.activeSelf), s => Assert.Equal(1f, s.color.a));
        // leaving hides them with the lobby
        rig.PressEscape();
        Assert.Equal(0, ScenesShown(lobby));
    }

    internal sealed class Sounds : IAnyPlaySoundListener
    {
        public readonly List<(AudioClip clip, bool overJingle)> played = [];
        public void OnAnyPlaySound(SoundEntity entity, AudioClip sound) => played.Add((sound, entity.isPlayOverJingle));
    }

    [Fact]
    public void A_win_that_opens_a_chapter_fades_its_scene_in_with_its_sound()
    {
        using var rig = new ScreensRig();
        var sounds = new Sounds();
        rig.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
        ShowAfterWin(rig, 7);
        var scene = rig.screens.sagaLobby._currentBack!.scenes[0];
        Assert.True(scene.gameObject.activeInHierarchy);
        Assert.True(scene.color.a < 0.5f);
        Assert.Contains((rig.contexts.sound.soundBank.obj.charactersFadeIn!, true), sounds.played);
        rig.SecondsUntil(() => scene.color.a >= 1f, SagaLobbyBackground.FadeTime + 1);
    }

    [Fact]
    public void The_level_menu_opens_only_with_the_developer_shortcuts_and_loads_the_level_pressed()
    {
        using var rig = new ScreensRig();
        rig.Tap("Saga");
        try
        {
            DevOptions.enabled = false;
            rig.Tap("ChapterBadge");
            Assert.False(rig.screens.sagaLobby.hiddenHiddenMenu.IsActive());
            Assert.DoesNotContain("button: Level3 \"3\"", rig.Describe());

            DevOptions.enabled = true;
            rig.Tap("ChapterBadge");
            Assert.True(rig.screens.sagaLobby.hiddenHiddenMenu.IsActive());
            Assert.Contains("button: Level9 \"2\"", rig.Describe());
            rig.Tap("Level3");
        }
        finally { DevOptions.enabled = false; }
        rig.Step();
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Equal("meadow_03", rig.contexts.refs.loadedLevel.asset.name);
        Assert.False(rig.screens.sagaLobby.hiddenHiddenMenu.IsActive());
    }

    [Fact]
    public void Play_continues_a_level_left_midway_and_tries_again_a_level_lost()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.Tap("BackToLobby");
        rig.SecondsUntil(() => rig.screen == GameScreens.SagaLobby);
        Assert.Contains("button: Play \"Continue\"", rig.Describe());

        rig.Tap("Play");
        rig.SecondsUntil(() => rig.screen == GameScreens.Game && rig.contexts.input.isAllowInput);
        rig.game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "BackToLobby") != null && rig.screens.fail.shown);
        rig.TapWhereShown("BackToLobby");
        rig.SecondsUntil(() => rig.screen == GameScreens.SagaLobby);
        Assert.Contains("button: Play \"Try again\"", rig.Describe());
        // in German, and in a language without these words
        rig.Speak("German");
        Assert.Contains($"button: Play \"{Localization.table.Translate("GameOver/Restart")}\"", rig.Describe());
        rig.Speak(Bare);
        Assert.Contains("button: Play \"Try again\"", rig.Describe());
        rig.game.RemoveGameOver();
        rig.contexts.input.CreateEntity().isUpdateLanguage = true;
        rig.Step();
        Assert.Contains("button: Play \"Continue\"", rig.Describe());
        rig.Speak("German");
        Assert.Contains($"button: Play \"{Localization.table.Translate("Buttons/Continue")}\"", rig.Describe());
    }

    const string Bare = "Bare";

    // the saga's progress (-1: every level won), Play in Spanish and in a language without its words
    [Theory]
    [InlineData(3, "Buttons/Level", " 4", "Level 4")]
    [InlineData(-1, "Buttons/Menu", "", "Back to the menu")]
    public void Play_is_labelled_in_the_language_chosen_and_in_English_where_it_has_no_word(int current, string phrase, string after, string english)
    {
        using var rig = new ScreensRig();
        var levels = rig.contexts.refs.levelsManager.value.sagaLevels;
        rig.contexts.refs.sagaProgression.obj.currentLevel = current < 0 ? levels.Count : current;
        rig.Tap("Saga");
        rig.Speak("Spanish");
        var spanish = Localization.table.Translate(phrase) + after;
        Assert.NotEqual(english, spanish);
        Assert.Contains($"button: Play \"{spanish}\"", rig.Describe());
        rig.Speak(Bare);
        Assert.Contains($"button: Play \"{english}\"", rig.Describe());
    }

    [Fact]
    public void A_language_change_while_the_lobby_shows_relabels_the_badge_and_Play()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 3;
        rig.Tap("Saga");
        Assert.Contains("button: ChapterBadge \"The Meadow\"", rig.Describe());
        Assert.Contains("button: Play \"Level 4\"", rig.Describe());

        // a second language for this test: the pack ships one
        rig.frame.phrases.AddLanguage("Test", new Dictionary<string, string>
        {
            ["SagaLobby/Meadow"] = "La Prairie", ["Buttons/Level"] = "Niveau", ["Buttons/Continue"] = "Reprendre",
            ["Buttons/Menu"] = "Menu", ["SagaLobby/TheEnd"] = "Fin",
        });
        Localization.currentLanguage = "Test";
        rig.contexts.input.CreateEntity().isUpdateLanguage = true;
        rig.Step();
        var seen = rig.Describe();
        Assert.Contains("button: ChapterBadge \"La Prairie\"", seen);
        Assert.Contains("button: Play \"Niveau 4\"", seen);
    }

    [Fact]
    public void Progress_that_changes_while_the_lobby_shows_moves_the_badge_the_track_and_Play()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 3;
        rig.Tap("Saga");
        // progress brought in from elsewhere (the cloud's copy) while the lobby stands open
        rig.contexts.refs.ReplaceSagaProgression(new SagaProgression(8, []));
        rig.Step();
        var lobby = rig.screens.sagaLobby;
        var seen = rig.Describe();
        Assert.Contains("button: ChapterBadge \"The Hills\"", seen);
        Assert.Contains("button: Play \"Level 2\"", seen);
        Assert.Equal("DAEEEEEB", Looks(lobby.progressTrack));
        // the hidden menu's buttons follow it too: the levels before the current one are light
        Assert.Equal(Enumerable.Range(0, lobby.hiddenHiddenMenu.levelButtons.Count).Select(i => i < 8),
            lobby.hiddenHiddenMenu.levelButtons.Select(b => b.passed));
    }

    [Fact]
    public void The_walk_takes_its_steps_at_their_times_and_the_point_reached_lights_up_as_the_hero_lands()
    {
        using var rig = new ScreensRig();
        ShowAfterWin(rig, 2);
        var track = rig.screens.sagaLobby.progressTrack;
        float X(int i) => track.transform.InverseTransformPoint(track.points[i].transform.position).X;
        float HeroX() => track.heroFigure.localPosition.X;
        var restY = track.heroFigure.localPosition.Y;
        var (from, to) = (X(1), X(2));
        var clock = 0f;
        void Until(float t)
        {
            for (; clock < t - 1e-4f; clock += 1f / 60) rig.Step();
        }
        // the point left is passed at once; the hero waits a moment, crosses in 0.4 s, hops and lands
        Assert.Equal(EndlessPointTypes.Depleted, track.points[1].type);
        Until(0.08f);
        Assert.Equal(from, HeroX(), 1f);
        Until(0.3f);
        Assert.InRange(HeroX(), from + 10, to - 10);
        Assert.Equal(EndlessPointTypes.Empty, track.points[2].type);
        Until(0.56f);
        Assert.Equal(to, HeroX(), 1f);
        Assert.True(track.heroFigure.localPosition.Y > restY + 5, "the hero hops as it lands");
        Assert.Equal(EndlessPointTypes.Active, track.points[2].type);
        Until(0.85f);
        Assert.Equal(restY, track.heroFigure.localPosition.Y, 0.5f);
        Assert.Equal(Vector3.One, track.points[2].transform.localScale);
        // the underline reaches the point the hero stands on
        Assert.Equal(2 * ProgressTrackController.PointStep, track.progressUnderline.rectTransform.sizeDelta.X, 1f);
    }

    // at each size the game is played: a portrait window, a landscape desktop, a tall full-size one
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void The_level_menu_fits_the_window_and_scrolls_down_to_its_last_chapter(int width, int height)
    {
        using var rig = new ScreensRig(width, height);
        rig.Tap("Saga");
        var menu = rig.screens.sagaLobby.hiddenHiddenMenu;
        menu.scrollView.SetActive(true);
        rig.Step();
        var panel = (RectTransform)menu.scrollView.transform;
        var (px0, py0, px1, py1) = CardRevealTests.Box(panel);
        Assert.True(px0 >= 0 && py0 >= 0 && px1 <= width && py1 <= height, $"the menu {(px0, py0, px1, py1)} leaves the window");
        Assert.Equal(rig.contexts.refs.levelsManager.value.sagaLevels.Count, menu.levelButtons.Count);
        foreach (var b in menu.levelButtons)
        {
            var (x0, _, x1, _) = CardRevealTests.Box(b.rectTransform!);
            Assert.True(x0 >= px0 && x1 <= px1, $"{b.gameObject.name} sticks out of the menu's sides");
        }

        // the wheel over the menu brings the last chapter into view
        var last = menu.levelButtons[^1].rectTransform!;
        bool Inside()
        {
            var (x0, y0, x1, y1) = CardRevealTests.Box(last);
            return y0 >= py0 && y1 <= py1;
        }
        rig.frame.input.pointerPosition = new Vector2((px0 + px1) / 2, (py0 + py1) / 2);
        for (var notches = 0; !Inside(); notches++)
        {
            Assert.True(notches < 40, "the wheel never brings the last level into view");
            rig.frame.input.scrollDelta = new Vector2(0, -1);
            rig.Step();
        }
        Assert.True(ScreenDescription.PressPoint(rig.frame, last.gameObject.name) != null, "the last level cannot be pressed");
    }

    // on a window narrower than the reference the meadow shrinks so that the bottom banner covers none of it
    [Theory]
    [InlineData(540, 1300)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    // the reference's own shape
    [InlineData(800, 1420)]
    public void The_meadow_shrinks_clear_of_the_banner_on_a_narrow_window(int width, int height)
    {
        using var rig = new ScreensRig(width, height);
        rig.Tap("Saga");
        var back = rig.screens.sagaLobby._currentBack!;
        var ratio = rig.contexts.refs.aspectRatioRatio.ratio;
        if (width == 800) Assert.Equal(1f, ratio);
        var tall = back.rectTransform!.rect.height;
        var expected = ratio > 1 ? 1 - SagaLobbyScreenController.BannerHeight * 0.95f / tall : 1f;
        Assert.Equal(expected, back.transform.localScale.X, 4);
        Assert.Equal(expected, back.transform.localScale.Y, 4);
        if (width < height * 0.5f) Assert.True(expected < 1, $"ratio {ratio}");
    }

    static int FirstLevelOf(ScreensRig rig, int chapter)
    {
        var levels = rig.contexts.refs.levelsManager.value;
        return levels.sagaLevels.FindIndex(l => l.chapter == levels.sagaChapters[chapter]);
    }

    // the chapter a win opens and the scene of its meadow that fades in: the first, or the last of the three
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void The_scene_of_the_chapter_a_win_opens_fades_in_after_those_before_it(int chapter, int scene)
    {
        using var rig = new ScreensRig();
        ShowAfterWin(rig, FirstLevelOf(rig, chapter));
        var scenes = rig.screens.sagaLobby._currentBack!.scenes;
        for (var i = 0; i < scene; i++) Assert.True(scenes[i].gameObject.activeInHierarchy && scenes[i].color.a == 1f, $"scene {i} is not shown whole");
        for (var i = scene + 1; i < scenes.Length; i++) Assert.False(scenes[i].gameObject.activeInHierarchy, $"scene {i} of a chapter still to come shows");
        Assert.True(scenes[scene].gameObject.activeInHierarchy);
        Assert.True(scenes[scene].color.a < 0.5f);
        // it rises steadily over the fade's time, and stays once in
        rig.Steps((int)(SagaLobbyBackground.FadeTime * 30));
        Assert.InRange(scenes[scene].color.a, 0.3f, 0.7f);
        rig.SecondsUntil(() => scenes[scene].color.a >= 1f, SagaLobbyBackground.FadeTime + 1);
        for (var frame = 0; frame < SagaLobbyBackground.FadeTime * 60 + 10; frame++)
        {
            rig.Step();
            Assert.Equal(1f, scenes[scene].color.a);
        }
    }

    // tall: the three scenes across the meadow; wide: the first two under the track on the left, the third under Play
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_scenes_of_a_meadow_stand_in_story_order_from_left_to_right(int width, int height)
    {
        using var rig = new ScreensRig(width, height);
        rig.contexts.refs.sagaProgression.obj.currentLevel = FirstLevelOf(rig, 3);
        rig.Tap("Saga");
        rig.Steps(2);
        var scenes = rig.screens.sagaLobby._currentBack!.scenes.Select(i => i.rectTransform).ToArray();
        Assert.Equal(3, scenes.Length);
        Assert.All(scenes, r => Assert.True(r.gameObject.activeInHierarchy));
        var centres = scenes.Select(r => CardRevealTests.Box(r)).Select(b => (b.x0 + b.x1) / 2).ToArray();
        Assert.Equal(centres.Order(), centres);
        // neighbours may stand one before the other; the outer two never meet
        Assert.False(CardRevealTests.Overlap(scenes[0], scenes[2]), "the outer scenes overlap");
        // drawn over the painted meadow and under the lobby's buttons
        var drawn = rig.frame.CollectDrawList().ui.Select(i => i.source).ToList();
        var play = drawn.FindIndex(g => g is Component c && c.transform.IsChildOf(rig.screens.sagaLobby.button.transform));
        var backdrop = drawn.FindIndex(g => g is Component c && c.transform.IsChildOf(rig.screens.sagaLobby.backdrop.transform));
        var first = drawn.FindIndex(g => g is Component c && c.transform.IsChildOf(scenes[0]));
        Assert.InRange(first, backdrop + 1, play - 1);
        if (width <= height) return;
        Assert.True(centres[1] < width / 2f && centres[2] > width / 2f, string.Join(", ", centres));
    }

    [Fact]
    public void The_meadows_scenes_stay_away_from_the_menu_until_the_lobby_shows()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = FirstLevelOf(rig, 3);
        rig.contexts.refs.ReplaceSagaProgression(rig.contexts.refs.sagaProgression.obj);
        rig.Step();
        var back = rig.screens.sagaLobby._currentBack!;
        Assert.False(back.gameObject.activeInHierarchy);
        rig.Tap("Saga");
        Assert.True(back.scenes[0].gameObject.activeInHierarchy);
    }

    // at each size the game is played: the badge, the track, Play and the banner stand whole in the window, none on another
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_lobbys_parts_stand_whole_in_the_window_and_apart(int width, int height)
    {
        using var rig = new ScreensRig(width, height);
        rig.Tap("Saga");
        rig.Steps(2);
        var c = rig.screens.sagaLobby;
        var parts = new (string name, RectTransform rt)[]
        {
            ("badge", (RectTransform)c.chapterBadge.transform), ("track", c.progressBarRoot), ("play", c.button.rectTransform!),
            ("banner", c.bottomBanner.rectTransform),
        };
        foreach (var (name, rt) in parts)
        {
            var (x0, y0, x1, y1) = CardRevealTests.Box(rt);
            Assert.True(x0 >= -0.5f && y0 >= -0.5f && x1 <= width + 0.5f && y1 <= height + 0.5f, $"{name} {(x0, y0, x1, y1)} leaves the window");
        }
        for (var i = 0; i < parts.Length; i++)
            for (var j = i + 1; j < parts.Length; j++)
                Assert.False(CardRevealTests.Overlap(parts[i].rt, parts[j].rt), $"{parts[i].name} lies on {parts[j].name}");
        // the badge's name on its ribbon
        var (bx0, by0, bx1, by1) = CardRevealTests.Box((RectTransform)c.chapterBadge.transform);
        var (tx0, ty0, tx1, ty1) = CardRevealTests.Box(c.chapterBadge.badgeText.rectTransform);
        Assert.True(tx0 >= bx0 && ty0 >= by0 && tx1 <= bx1 && ty1 <= by1);
        if (width <= height) return;
        // wide: the badge over the track on the left, Play on the right
        Assert.True(CardRevealTests.Box(c.button.rectTransform!).x0 >= CardRevealTests.Box(c.progressBarRoot).x1);
        float Middle(RectTransform rt) => (CardRevealTests.Box(rt).x0 + CardRevealTests.Box(rt).x1) / 2;
        Assert.Equal(Middle(c.progressBarRoot), Middle((RectTransform)c.chapterBadge.transform), 1f);
        Assert.True(Middle(c.progressBarRoot) < width / 2f);
    }
}
