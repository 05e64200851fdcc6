using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class CutsceneTests
{
    static CutscenesManager Manager(ScreensRig rig) => rig.screens.cutscenes;

    static void PressScreen(ScreensRig rig)
    {
        var at = new Vector2(rig.frame.screenWidth / 2f, rig.frame.screenHeight / 2f);
        rig.frame.input.PointerPress(at);
        rig.Step();
        rig.frame.input.PointerRelease(at);
        rig.Step();
    }

    static bool SkipShows(ScreensRig rig) => ScreenDescription.PressPoint(rig.frame, "Skip") != null;

    [Fact]
    public void The_first_saga_start_plays_the_intro_over_the_hidden_interface_then_opens_the_first_level_behind_fading_black()
    {
        using var rig = new ScreensRig(firstLaunch: true);
        rig.Tap("Saga");
        var manager = Manager(rig);
        Assert.Equal(CutscenesList.Intro, rig.contexts.input.playCutcsene.cutscene);
        Assert.True(manager.blackScreen.gameObject.activeInHierarchy);
        var player = manager.currentCutscene!;

        // playback starts a quarter of a second after the request
        var waited = rig.SecondsUntil(() => player.state == PlayState.Playing, 1f);
        Assert.InRange(waited, 0.1f, 0.3f);
        rig.Steps(150);
        var lines = rig.Describe().Split('\n');
        Assert.Contains("cutscene: Intro", lines);
        Assert.Contains("text: Long ago, the meadows of Velmora lived in peace.", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("button:", StringComparison.Ordinal));

        var length = rig.SecondsUntil(() => !rig.contexts.input.hasPlayCutcsene, 25f);
        Assert.InRange(length + 2.5f, 10f, 20f);
        Assert.True(player.destroyed);
        rig.Step();
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Equal("meadow_01", rig.contexts.refs.loadedLevel.asset.name);
        Assert.Equal(GameModes.Saga, rig.game.gameMode.mode);

        // the black fades away over two seconds, and the board's interface is back
        rig.Steps(60);
        Assert.InRange(manager.blackScreen.color.a, 0.05f, 0.95f);
        rig.SecondsUntil(() => !manager.blackScreen.gameObject.activeSelf, 1.5f);
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        Assert.Contains("button: BackToLobby \"<\"", rig.Describe().Split('\n'));
    }

    [Fact]
    public void The_intro_plays_on_the_first_saga_start_only_also_after_a_restart()
    {
        string saved;
        using (var first = new ScreensRig(firstLaunch: true))
        {
            first.Tap("Saga");
            Assert.True(first.contexts.input.hasPlayCutcsene);
            first.Step();
            saved = File.ReadAllText(Path.Combine(first.rig.dataFolder, PreferenceStore.FileName));
        }

        using var again = new ScreensRig(firstLaunch: true, setUp: frame =>
        {
            File.WriteAllText(Path.Combine(DataFolder.path, PreferenceStore.FileName), saved);
            frame.prefs = new PreferenceStore(DataFolder.path);
        });
        again.Tap("Saga");
        again.Step();
        Assert.False(again.contexts.input.hasPlayCutcsene);
        Assert.Equal(GameScreens.SagaLobby, again.screen);
    }

    [Fact]
    public void A_press_opens_the_skip_button_for_six_seconds_a_later_press_extends_it_and_skip_ends_the_intro_at_once()
    {
        using var rig = new ScreensRig(firstLaunch: true);
        rig.Tap("Saga");
        var start = rig.frame.time;
        rig.SecondsUntil(() => rig.frame.time - start >= 1f);
        Assert.False(SkipShows(rig));

        PressScreen(rig);
        Assert.True(SkipShows(rig));
        rig.SecondsUntil(() => rig.frame.time - start >= 5f);
        Assert.True(SkipShows(rig));
        PressScreen(rig);
        // without the second press it would have gone at 7 s
        rig.SecondsUntil(() => rig.frame.time - start >= 8f);
        Assert.True(SkipShows(rig));
        var shown = rig.SecondsUntil(() => !SkipShows(rig), 5f);
        Assert.InRange(rig.frame.time - start, 10.8f, 11.3f);
        Assert.True(shown > 2f);
        Assert.True(rig.contexts.input.hasPlayCutcsene);

        PressScreen(rig);
        rig.Tap("Skip");
        Assert.False(rig.contexts.input.hasPlayCutcsene);
        Assert.False(SkipShows(rig));
        Assert.Equal(GameScreens.Game, rig.screen);
        Assert.Equal("meadow_01", rig.contexts.refs.loadedLevel.asset.name);
    }

    [Fact]
    public void The_intro_replayed_after_the_first_level_was_won_ends_on_the_menu_with_its_buttons_back_and_again_shows_its_skip_button()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 1;
        rig.buttons.PlayIntro();
        rig.Steps(30);
        Assert.DoesNotContain("button: Saga", rig.Describe());
        PressScreen(rig);
        rig.Tap("Skip");
        rig.Steps(3);
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.False(rig.contexts.refs.hasLoadedLevel);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Saga") != null, 3f);

        // played again inside the six seconds the last press opened: the first press shows this one's skip button
        rig.buttons.PlayIntro();
        rig.Steps(30);
        Assert.False(SkipShows(rig));
        PressScreen(rig);
        Assert.True(SkipShows(rig));
        rig.Tap("Skip");
        rig.Steps(3);
        Assert.False(rig.contexts.input.hasPlayCutcsene);
        Assert.Equal(GameScreens.Menu, rig.screen);
    }

    // window aspect, then the x of a picture authored at x = 100: unmoved above 2048/2732 (0.7496), in the middle below
    // 1125/2436 (0.4618), and between them moved by (aspect - 0.4618) / 0.2878 of its way from the middle
    [Theory]
    [InlineData(0.8f, 100f)]
    [InlineData(0.75f, 100f)]
    // at exactly the widest shape the picture stays where it is, brought to the front
    [InlineData(2048f / 2732f, 100f)]
    [InlineData(0.6f, 48.010f)]
    [InlineData(0.5625f, 34.980f)]
    [InlineData(0.46f, 0f)]
    [InlineData(0.45f, 0f)]
    public void The_intros_picture_moves_toward_the_middle_on_narrower_windows(float aspect, float x)
    {
        var p = IntroController.PicturePosition(new Vector3(100, 40, 5), aspect);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(40, p.Y);
        // a moved picture comes to the front (z 0)
        Assert.Equal(aspect > 2048f / 2732f ? 5 : 0, p.Z);
    }

    // the window, then where the hero of the intro (authored 260 left of the middle) stands when it starts
    [Theory]
    [InlineData(1500, 1920, -260f)]
    [InlineData(1080, 1800, -124.83f)]
    [InlineData(1080, 1920, -90.95f)]
    [InlineData(900, 2000, 0f)]
    public void The_intro_started_on_a_window_stands_its_hero_for_that_window(int width, int height, float x)
    {
        using var rig = new ScreensRig(width, height);
        rig.buttons.PlayIntro();
        rig.Steps(30);
        var spot = Manager(rig).currentCutscene!.GetComponentsInChildren<Transform>(true).Single(t => t.gameObject.name == "HeroSpot");
        Assert.Equal(x, spot.localPosition.X, 1);
    }

    [Fact]
    public void The_sagas_outro_played_over_the_board_ends_on_the_menu_and_a_skip_before_playback_ends_it_at_once()
    {
        using var rig = new ScreensRig();
        rig.StartSaga();
        rig.contexts.input.CreateEntity().AddPlayCutcsene(CutscenesList.OutroSaga);
        rig.Step();
        var player = Manager(rig).currentCutscene!;
        // pressed and skipped in the quarter second before playback starts
        PressScreen(rig);
        Assert.NotEqual(PlayState.Playing, player.state);
        rig.Tap("Skip");
        Assert.True(player.destroyed);
        Assert.False(rig.contexts.input.hasPlayCutcsene);
        Assert.Equal(GameScreens.Menu, rig.screen);
    }

    [Fact]
    public void The_audio_source_is_bound_to_the_first_audio_track_only()
    {
        using var rig = new ScreensRig();
        var player = new GameObject("scene").AddComponent<CutscenePlayer>();
        player.tracks.Add(new CutsceneTrack("Voice"));
        player.tracks.Add(new CutsceneTrack(CutsceneController.AudioTrackName));
        player.tracks.Add(new CutsceneTrack(CutsceneController.AudioTrackName));
        var source = new GameObject("source").AddComponent<AudioSource>();
        CutsceneController.BindAudioSource(player, CutsceneController.AudioTrackName, source);
        Assert.Equal(new AudioSource?[] { null, source, null }, player.tracks.Select(t => t.binding));
    }

    [Fact]
    public void A_scene_keeps_the_music_of_its_own_track_and_an_intro_with_no_picture_to_move_starts_all_the_same()
    {
        using var rig = new ScreensRig();
        var own = MusicSynth.Theme(CutsceneScenes.OutroTheme);
        var scene = new GameObject("scene");
        var player = scene.AddComponent<CutscenePlayer>();
        player.tracks.Add(new CutsceneTrack(CutsceneController.AudioTrackName, own));
        var intro = scene.AddComponent<IntroController>(c => c.musicTheme = CutsceneScenes.IntroTheme);
        intro.OnCutsceneStart();
        Assert.Same(own, player.tracks[0].clip);
        Assert.Same(rig.contexts.refs.soundManager.obj.cutscenesSource, player.tracks[0].binding);
    }

    [Fact]
    public void The_intro_plays_its_music_on_the_cutscene_channel_only_while_music_is_on()
    {
        using var rig = new ScreensRig();
        var channel = rig.contexts.refs.soundManager.obj.cutscenesSource!;
        rig.buttons.PlayIntro();
        rig.Steps(30);
        Assert.True(channel.isPlaying);
        Assert.Equal(CutsceneScenes.IntroTheme, channel.clip?.name);
        PressScreen(rig);
        rig.Tap("Skip");
        Assert.False(channel.isPlaying);

        rig.Steps(150);
        rig.contexts.sound.isMusicOn = false;
        rig.buttons.PlayIntro();
        rig.Steps(30);
        Assert.False(channel.isPlaying);
    }

    [Fact]
    public void The_interface_hidden_for_a_cutscene_comes_back_after_it_and_a_part_hidden_before_stays_hidden_also_the_next_time()
    {
        using var rig = new ScreensRig();
        rig.contexts.refs.sagaProgression.obj.currentLevel = 1;
        var canvas = Frame.Current.scene.FindObjectOfType<MainCanvasController>()!.transform;
        var parts = Enumerable.Range(0, canvas.childCount).Select(i => canvas.GetChild(i).gameObject).ToList();
        var shown = parts.Where(p => p.activeSelf).ToList();
        Assert.True(shown.Count >= 2);
        var hiddenBefore = shown[^1];
        hiddenBefore.SetActive(false);
        shown.Remove(hiddenBefore);
        // a part that no screen shows by itself
        var extra = new GameObject("Extra");
        extra.transform.SetParent(canvas, false);
        parts.Add(extra);
        shown.Add(extra);

        rig.buttons.PlayIntro();
        rig.Steps(30);
        Assert.All(parts, p => Assert.False(p.activeSelf, p.name + " shows during the intro"));
        PressScreen(rig);
        rig.Tap("Skip");
        rig.Steps(3);
        Assert.All(shown, p => Assert.True(p.activeSelf, p.name + " is not back"));
        Assert.False(hiddenBefore.activeSelf);

        // the next cutscene brings back only what it hid itself: a part hidden since the last one stays hidden
        extra.SetActive(false);
        rig.buttons.PlayIntro();
        rig.Steps(30);
        PressScreen(rig);
        rig.Tap("Skip");
        rig.Steps(3);
        Assert.False(extra.activeSelf);
        Assert.False(hiddenBefore.activeSelf);
    }

    [Fact]
    public void A_cutscene_with_no_scene_ends_at_once_on_the_menu_behind_the_fading_black()
    {
        using var rig = new ScreensRig();
        using var log = Log.Capture();
        rig.contexts.input.CreateEntity().AddPlayCutcsene(CutscenesList.OutroEndless);
        rig.Step();
        var black = Manager(rig).blackScreen;
        Assert.Contains("cutscene: none made for OutroEndless", log.messages);
        Assert.False(rig.contexts.input.hasPlayCutcsene);
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.True(black.gameObject.activeSelf);
        // the black fades over 2 s, then goes
        rig.Steps(60);
        Assert.InRange(black.color.a, 0.01f, 0.9f);
        rig.Steps(50);
        Assert.True(black.gameObject.activeSelf);
        rig.Steps(15);
        Assert.False(black.gameObject.activeSelf);
    }

    [Fact]
    public void The_first_intro_leads_into_the_first_level_without_showing_the_menu_on_the_way()
    {
        using var rig = new ScreensRig(firstLaunch: true);
        rig.Tap("Saga");
        var player = Manager(rig).currentCutscene!;
        // until playback starts the scene stands at its first frame: the cards still above the sky, no words yet
        var scene = player.GetComponentsInChildren<Transform>(true);
        Assert.Equal(1400f, scene.First(t => t.gameObject.name == "Fall0").localPosition.Y, 1);
        Assert.All(scene.Where(t => t.gameObject.name == "Words"), w => Assert.False(w.gameObject.activeSelf));
        rig.Steps(30);
        PressScreen(rig);
        rig.Tap("Skip");
        var screens = new List<GameScreens>();
        for (var i = 0; i < 120; i++)
        {
            screens.Add(rig.screen);
            rig.Step();
        }
        Assert.DoesNotContain(GameScreens.Menu, screens);
        Assert.Equal(GameScreens.Game, rig.screen);
    }

    /// <summary>A copy of a cutscene's scene, and what it shows at a moment of its story.</summary>
    sealed class Storyboard(GameObject template)
    {
        readonly GameObject _copy = GameObject.Instantiate(template, null);
        CutscenePlayer player => _copy.GetComponent<CutscenePlayer>()!;

        public Storyboard At(float seconds)
        {
            player.Evaluate(seconds);
            return this;
        }

        List<Transform> all => _copy.GetComponentsInChildren<Transform>(true);

        public RectTransform Named(string name, int n = 0) => (RectTransform)all.Where(t => t.gameObject.name == name).ElementAt(n);

        public bool Shows(string name, int n = 0) => Named(name, n).gameObject.activeSelf;

        /// <summary>Whether the side of the card that fell n-th shows.</summary>
        public bool Side(string side, int n) => Named("Fall" + n).Find("Shake/" + side)!.gameObject.activeSelf;

        public float Alpha(string name, int n = 0) => Alpha(Named(name, n));

        static float Alpha(Transform t) => t.GetComponent<CanvasGroup>() is { } g ? g.alpha : t.GetComponent<Graphic>()!.color.a;

        /// <summary>How much the glow at the tip of the hero's staff shows.</summary>
        public float StaffGlow => Alpha(Named("Figure").Find("Glow")!);

        public Vector2 At(string name, int n = 0) => Named(name, n).anchoredPosition;

        /// <summary>Which of the three lines of the story show, and whether the closing title has come in full.</summary>
        public string Words => string.Concat(Enumerable.Range(0, 3).Select(i => Shows("Words", i) ? "1" : "0")) + (Alpha("Title") > 0.99f ? " title" : "");
    }

    // the scene and a moment of it; which of its three lines show, and whether its closing title has come
    [Theory]
    [InlineData(false, 0.3f, "000")]
    [InlineData(false, 2f, "100")]
    [InlineData(false, 4.5f, "000")]
    [InlineData(false, 7f, "010")]
    [InlineData(false, 11f, "001")]
    [InlineData(false, 14.5f, "000 title")]
    [InlineData(true, 0.5f, "000")]
    [InlineData(true, 3f, "100")]
    [InlineData(true, 7f, "010")]
    [InlineData(true, 10.5f, "001")]
    [InlineData(true, 13.5f, "001 title")]
    public void The_lines_of_the_story_come_one_after_another_then_the_title_to_the_end(bool outro, float at, string words)
    {
        using var rig = new ScreensRig();
        var scene = new Storyboard(outro ? Manager(rig).outroSagaPrefab! : Manager(rig).introPrefab!);
        Assert.Equal(words, scene.At(at).Words);
    }

    [Fact]
    public void The_intro_tells_its_story_in_order_the_cards_falling_turning_and_the_hero_arriving_to_raise_the_staff()
    {
        using var rig = new ScreensRig();
        var intro = new Storyboard(Manager(rig).introPrefab!);
        // the hero walks in from the left along the path and stands still by 4 s
        Assert.Equal(new Vector2(-900, -120), intro.At(0.2f).At("HeroWalk"));
        Assert.InRange(intro.At(2f).At("HeroWalk").X, -850, -50);
        Assert.Equal(Vector2.Zero, intro.At(4.1f).At("HeroWalk"));

        // the five cards are in the sky, fall onto the meadow in a fan by 6.2 s, face down, and turn over one by one
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(1400f, intro.At(4f).At("Fall" + i).Y);
            var landed = intro.At(6.2f).At("Fall" + i);
            Assert.Equal(new Vector2((i - 2) * 200, 40 - Math.Abs(i - 2) * 40), landed);
            Assert.True(intro.At(6.25f).Side("Back", i) && !intro.Side("Face", i), $"card {i} at 6.25 s");
            Assert.True(intro.At(6.3f + 0.3f * i + 0.2f).Side("Face", i) && !intro.Side("Back", i), $"card {i} turned");
            Assert.True(i == 4 || intro.Side("Back", i + 1), $"card {i + 1} turns after card {i}");
        }

        // the light goes as the cards come and returns with the spell: the staff glows and stars burst from it
        Assert.Equal(0f, intro.At(4f).Alpha("Dusk"));
        Assert.Equal(0.55f, intro.At(8f).Alpha("Dusk"), 3);
        Assert.Equal(0f, intro.At(9.5f).StaffGlow);
        Assert.False(intro.Shows("Star0"));
        Assert.Equal(1f, intro.At(11f).StaffGlow);
        Assert.True(Enumerable.Range(0, 8).All(n => intro.Shows("Star" + n)));
        Assert.Equal(0.12f, intro.At(12.5f).Alpha("Dusk"), 3);
        Assert.False(intro.At(12.5f).Shows("Star0"));
        // the creatures and the light are gone before the title
        Assert.Equal(0f, intro.At(13.5f).Alpha("Cards"));
        Assert.Equal(0f, intro.StaffGlow);
    }

    [Fact]
    public void The_scenes_deal_the_five_creatures_and_draw_each_picture_with_its_own_painting()
    {
        using var rig = new ScreensRig();
        var intro = new Storyboard(Manager(rig).introPrefab!);
        var outro = new Storyboard(Manager(rig).outroSagaPrefab!);
        string[] creatures = ["boar", "crow", "bear", "bat", "fox"];
        for (var i = 0; i < 5; i++)
        {
            var face = intro.Named("Fall" + i).Find("Shake/Face")!.GetComponent<CardRewardController>()!;
            Assert.Equal((creatures[i], true), (face.cardName, face.faceUp));
            // dealt face down, on the first board's back, with no glow
            var back = intro.Named("Fall" + i).Find("Shake/Back")!.GetComponent<CardRewardController>()!;
            Assert.False(back.faceUp);
            Assert.Equal("cardback_meadow", back.hiddenBack.sprite?.name);
            Assert.False(back.glow.enabled || face.glow.enabled);
            var hop = outro.Named("Hop" + i).Find("Card")!.GetComponent<CardRewardController>()!;
            Assert.Equal((creatures[i], true), (hop.cardName, hop.faceUp));
        }

        Sprite? Picture(Transform t) => t.GetComponent<Image>()!.sprite;
        Assert.Equal("cutscene_shadow", Picture(intro.Named("Shadow"))?.name);
        Assert.Equal("cutscene_glow", Picture(intro.Named("Figure").Find("Glow")!)?.name);
        Assert.Equal("cutscene_star", Picture(intro.Named("Star0"))?.name);
        // the fireworks take turns at four colours, each painted once
        Assert.Equal("cutscene_firework1", Picture(outro.Named("Firework5"))?.name);
        Assert.Same(Picture(outro.Named("Firework1")), Picture(outro.Named("Firework5")));

        // the staff's glow: six discs, each smaller and brighter than the one under it, then a white star
        var glow = new Painting();
        Picture(intro.Named("Figure").Find("Glow")!)!.painter!(glow);
        var discs = glow.shapes.Where(s => s.kind == "disc").ToList();
        Assert.Equal([75f, 64f, 53f, 42f, 31f, 20f], discs.Select(d => d.size));
        Assert.All(discs, d => Assert.Equal(new Vector2(75, 75), d.at));
        Assert.True(discs.Zip(discs.Skip(1)).All(p => p.Second.color.a > p.First.color.a) && discs[0].color.a > 0.1f && discs[^1].color.a < 0.7f);
        Assert.Equal("poly", glow.shapes[^1].kind);
        Assert.Equal(Color.white, glow.shapes[^1].color);
    }

    [Fact]
    public void The_intros_figures_move_as_written_the_cards_tumbling_and_turning_the_hero_swaying_and_the_stars_bursting()
    {
        using var rig = new ScreensRig();
        var template = Manager(rig).introPrefab!;
        Assert.Equal("Intro", template.name);
        var intro = new Storyboard(template);
        Vector3 Scale(Transform t) => t.localScale;
        Image Picture(string name) => intro.Named(name).GetComponent<Image>()!;

        // the meadow drawn nearer over the whole scene, stretched to cover the screen, the figures on their stage
        Assert.Equal(1f, Scale(intro.At(0f).Named("Zoom")).X, 3);
        Assert.Equal(1.15f, Scale(intro.At(15f).Named("Zoom")).X, 3);
        Assert.False(Picture("Backdrop").preserveAspect);
        Assert.Same(intro.Named("Stage"), intro.Named("Cards").parent);

        for (var i = 0; i < 5; i++)
        {
            // each card tumbles as it falls, from a tilt of 30 degrees a place from the middle to a slight lean back
            var fall = 4.6f + i * 0.22f;
            Assert.Equal((i - 2) * 30f, intro.At(fall).Named("Fall" + i).localRotation, 1);
            Assert.Equal((2 - i) * 5f, intro.At(fall + 0.7f).Named("Fall" + i).localRotation, 1);
            // its back narrows to nothing and its face widens from nothing: the card turns over
            var flip = 6.3f + i * 0.3f;
            var card = intro.Named("Fall" + i);
            Assert.Equal(1f, Scale(intro.At(flip).Named("Fall" + i).Find("Shake/Back")!).X, 3);
            Assert.Equal(0f, Scale(intro.At(flip + 0.16f).Named("Fall" + i).Find("Shake/Back")!).X, 3);
            Assert.Equal(0f, Scale(card.Find("Shake/Face")!).X, 3);
            Assert.Equal(1f, Scale(intro.At(flip + 0.36f).Named("Fall" + i).Find("Shake/Face")!).X, 3);
            Assert.True(intro.At(14.9f).Side("Face", i));
            // the woken creature stirs three degrees either way, then shakes six before the light, and stands still at the end
            float Widest(float from, float to) => Enumerable.Range(0, 80).Max(k => MathF.Abs(intro.At(from + (to - from) * k / 79f).Named("Fall" + i).Find("Shake")!.localRotation));
            Assert.InRange(Widest(flip + 0.5f, 10.3f), 2.5f, 3.01f);
            Assert.InRange(Widest(10.6f, 12.6f), 5f, 6.01f);
            Assert.Equal(0f, intro.At(flip + 0.4f).Named("Fall" + i).Find("Shake")!.localRotation, 3);
        }

        // the hero, standing low on the stage on its shadow, sways as it walks in, leans into the spell and back
        Assert.Equal(-560f, intro.Named("HeroSpot").anchoredPosition.Y);
        Assert.Equal(-16f, intro.Named("Shadow").anchoredPosition.Y);
        Assert.False(Picture("Shadow").preserveAspect);
        Assert.Equal("hero_figure", intro.Named("Hero").GetComponent<Image>()!.sprite?.name);
        Assert.InRange(Enumerable.Range(0, 60).Max(k => MathF.Abs(intro.At(0.4f + k * 0.06f).Named("Figure").localRotation)), 4f, 5.01f);
        Assert.Equal(9f, intro.At(10.5f).Named("Figure").localRotation, 2);
        Assert.Equal(0f, intro.At(13.5f).Named("Figure").localRotation, 2);
        // the staff's glow swells as it lights
        Assert.Equal(0.3f, Scale(intro.At(9.9f).Named("Figure").Find("Glow")!).X, 2);
        Assert.Equal(1.9f, Scale(intro.At(10.85f).Named("Figure").Find("Glow")!).X, 2);
        Assert.False(intro.Named("Figure").Find("Glow")!.GetComponent<Image>()!.preserveAspect);

        // eight stars fly out from the staff in a fan, spinning
        Assert.Throws<ArgumentOutOfRangeException>(() => intro.Named("Star8"));
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(new Vector2(-200, -180), intro.At(10.2f).At("Star" + i));
            var angle = MathF.PI * (0.15f + 0.7f * i / 7f);
            var to = new Vector2(-200, -180) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (560 + 60 * (i % 3));
            Assert.True(Vector2.Distance(to, intro.At(11.7f).At("Star" + i)) < 1f, $"star {i} at {intro.At("Star" + i)}, not {to}");
            Assert.Equal(200f, intro.At(12.2f).Named("Star" + i).localRotation, 1);
            Assert.False(intro.Named("Star" + i).GetComponent<Image>()!.preserveAspect);
        }
    }

    [Fact]
    public void The_outros_castle_village_and_fireworks_move_as_written_and_each_scene_says_its_own_lines()
    {
        using var rig = new ScreensRig();
        var template = Manager(rig).outroSagaPrefab!;
        Assert.Equal("OutroSaga", template.name);
        Assert.Equal(CutsceneScenes.OutroTheme, template.GetComponent<CutsceneController>()?.musicTheme);
        var outro = new Storyboard(template);
        float Width(Transform t) => t.localScale.X;

        // the evening meadow drawn back over the scene, stretched to cover the screen; the castle grows into place
        Assert.Equal(1.15f, Width(outro.At(0f).Named("Zoom")), 3);
        Assert.Equal(1f, Width(outro.At(14f).Named("Zoom")), 3);
        Assert.False(outro.Named("Backdrop").GetComponent<Image>()!.preserveAspect);
        Assert.Same(outro.Named("Stage"), outro.Named("Castle").parent);
        Assert.Equal(0.9f, Width(outro.At(0.2f).Named("Castle")), 3);
        Assert.Equal(1f, Width(outro.At(1.8f).Named("Castle")), 3);
        // the village comes in from the left
        Assert.Equal(new Vector2(-420, -260), outro.At(4.8f).At("Village"));
        // the hero on its shadow sways up the path and turns to the castle; the creatures' row at the front
        Assert.Equal(-14f, outro.Named("Shadow").anchoredPosition.Y);
        Assert.Same(outro.Named("HeroWalk"), outro.Named("Shadow").parent);
        Assert.False(outro.Named("Shadow").GetComponent<Image>()!.preserveAspect);
        Assert.Same(outro.Named("HeroWalk"), outro.Named("Figure").parent);
        Assert.Equal("hero_figure", outro.Named("Hero").GetComponent<Image>()!.sprite?.name);
        Assert.InRange(Enumerable.Range(0, 60).Max(k => MathF.Abs(outro.At(0.4f + k * 0.075f).Named("Figure").localRotation)), 4f, 5.01f);
        Assert.Equal(9f, outro.At(6.2f).Named("Figure").localRotation, 2);
        Assert.Equal(-700f, outro.Named("Creatures").anchoredPosition.Y);
        for (var i = 0; i < 5; i++)
        {
            // in a row a card apart; each waits a second after it comes up, the odd ones a little more, then hops
            var up = 5.2f + i * 0.2f;
            var first = up + 1f + (i % 2) * 0.4f;
            Assert.Equal(new Vector2((i - 2) * 196f, 0), outro.At(first - 0.1f).At("Hop" + i));
            Assert.Equal(new Vector2((i - 2) * 196f, 60), outro.At(first + 0.3f).At("Hop" + i));
            Assert.Equal(0f, outro.At(first + 0.6f).At("Hop" + i).Y, 0);
        }
        Assert.Equal(0.62f, Width(outro.At(5.1f).Named("HeroWalk")), 3);

        // ten fireworks over the castle, each bursting open as it fades
        Assert.Throws<ArgumentOutOfRangeException>(() => outro.Named("Firework10"));
        for (var i = 0; i < 10; i++)
        {
            var t = 6.2f + i * 0.62f;
            Assert.Equal(new Vector2(-380 + (i * 197) % 760, 420 + (i * 131) % 360), outro.At(t).At("Firework" + i));
            Assert.False(outro.Named("Firework" + i).GetComponent<Image>()!.preserveAspect);
            Assert.Equal(0.2f, Width(outro.At(t).Named("Firework" + i)), 3);
            Assert.Equal(1f, outro.Alpha("Firework" + i), 3);
            Assert.Equal(1f, outro.At(t + 0.4f).Alpha("Firework" + i), 3);
            Assert.Equal(1.5f, Width(outro.At(t + 1.09f).Named("Firework" + i)), 1);
            Assert.InRange(outro.Alpha("Firework" + i), 0f, 0.05f);
        }

        // each scene its own lines, and the intro's title the game's name
        string Phrase(Storyboard scene, string box, int n) => scene.Named(box, n).GetComponentsInChildren<LocalizedText>(true).Single().phrase;
        var intro = new Storyboard(Manager(rig).introPrefab!);
        Assert.Equal(["Cutscenes/Intro1", "Cutscenes/Intro2", "Cutscenes/Intro3"], Enumerable.Range(0, 3).Select(n => Phrase(intro, "Words", n)));
        Assert.Equal(["Cutscenes/Outro1", "Cutscenes/Outro2", "Cutscenes/Outro3"], Enumerable.Range(0, 3).Select(n => Phrase(outro, "Words", n)));
        Assert.Equal("Menu/Title", Phrase(intro, "Title", 0));
        Assert.Equal("Cutscenes/TheEnd", Phrase(outro, "Title", 0));
        // the title springs up on its ribbon, its words on it
        Assert.Same(outro.Named("Title"), outro.Named("Ribbon").parent);
        Assert.False(outro.Named("Ribbon").GetComponent<Image>()!.preserveAspect);
        Assert.NotNull(outro.Named("Title").Find("Text")!.GetComponent<LocalizedText>());
        Assert.Equal(0.3f, Width(outro.At(11f).Named("Title")), 3);
        Assert.Equal(1f, Width(outro.At(11.7f).Named("Title")), 3);
        // the intro's stars fade as they fly
        Assert.Equal(1f, intro.At(11.2f).Alpha("Star0"), 3);
        Assert.InRange(intro.At(12.15f).Alpha("Star0"), 0f, 0.1f);
    }

    /// <summary>What a picture paints, shape by shape.</summary>
    sealed class Painting : ICanvas2D
    {
        public readonly List<(string kind, Vector2 at, float size, Color color)> shapes = [];

        public void FillRect(Rect r, Color color) => shapes.Add(("rect", r.center, r.width, color));
        public void FillRoundedRect(Rect r, float radius, Color color) => shapes.Add(("rect", r.center, r.width, color));
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => shapes.Add(("outline", r.center, r.width, color));
        public void FillCircle(Vector2 c, float radius, Color color) => shapes.Add(("disc", c, radius, color));
        public void StrokeCircle(Vector2 c, float radius, float thickness, Color color) => shapes.Add(("ring", c, radius, color));
        public readonly List<Vector2> lineEnds = [];

        public void Line(Vector2 a, Vector2 b, float thickness, Color color)
        {
            shapes.Add(("line", a, thickness, color));
            lineEnds.Add(b);
        }
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => shapes.Add(("poly", points[0], points.Length, color));
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) => shapes.Add(("text", position, size, color));
    }

    [Fact]
    public void The_outro_brings_the_hero_home_to_the_castle_the_creatures_dancing_under_fireworks()
    {
        using var rig = new ScreensRig();
        var outro = new Storyboard(Manager(rig).outroSagaPrefab!);

        // the castle appears first, the hero walks up the path toward it, smaller as the way goes on
        Assert.Equal(0f, outro.At(0.1f).Alpha("Castle"));
        Assert.Equal(1f, outro.At(2f).Alpha("Castle"));
        Assert.Equal(new Vector2(60, -1000), outro.At(0.3f).At("HeroWalk"));
        Assert.Equal(new Vector2(60, -330), outro.At(5.2f).At("HeroWalk"));
        Assert.True(outro.Named("HeroWalk").localScale.X < outro.At(0.3f).Named("HeroWalk").localScale.X);
        // the village comes out to cheer as the hero arrives
        Assert.Equal(0f, outro.At(4.5f).Alpha("Village"));
        Assert.Equal(new Vector2(-300, -260), outro.At(6f).At("Village"));
        Assert.Equal(1f, outro.Alpha("Village"));

        // the creatures come up one after another and hop, the fireworks burst one after another over the castle
        Assert.Equal(0f, outro.At(5.1f).Named("Hop0").Find("Card")!.localScale.X);
        Assert.True(outro.At(5.5f).Named("Hop4").Find("Card")!.localScale.X == 0 && outro.Named("Hop0").Find("Card")!.localScale.X > 0);
        Assert.Equal(1f, outro.At(6.7f).Named("Hop4").Find("Card")!.localScale.X);
        var heights = Enumerable.Range(0, 40).Select(k => outro.At(6.5f + k * 0.1f).At("Hop0").Y).ToList();
        Assert.Equal(0f, heights.Min());
        Assert.Equal(60f, heights.Max(), 0);
        Assert.False(outro.At(6f).Shows("Firework0"));
        Assert.True(outro.At(6.5f).Shows("Firework0") && !outro.Shows("Firework1"));
        Assert.True(outro.At(12.2f).Shows("Firework9") && !outro.Shows("Firework0"));
    }

    // the largest turn from one moment to the next, sampled 120 times a second
    static float LargestStep(Func<float, float> lean, float from, float to) =>
        Enumerable.Range(0, (int)((to - from) * 120)).Max(k => MathF.Abs(lean(from + (k + 1) / 120f) - lean(from + k / 120f)));

    [Fact]
    public void A_sway_rocks_to_either_side_in_turn_and_comes_back_upright_without_a_jump()
    {
        using var rig = new ScreensRig();
        var intro = new Storyboard(Manager(rig).introPrefab!);
        var outro = new Storyboard(Manager(rig).outroSagaPrefab!);

        // the hero sways five degrees either way as it walks in, a swing each 0.225 s from 0.4 s, and stands upright by 4 s
        float Hero(float at) => intro.At(at).Named("Figure").localRotation;
        Assert.Equal(5f, Hero(0.625f), 2);
        Assert.Equal(-5f, Hero(0.85f), 2);
        Assert.Equal(5f, Hero(1.075f), 2);
        Assert.Equal(0f, Hero(4f), 2);
        Assert.Equal(0f, Hero(6f), 2);
        Assert.True(LargestStep(Hero, 0.3f, 4.2f) < 1f, "the hero jumps as it sways");
        Assert.True(LargestStep(a => outro.At(a).Named("Figure").localRotation, 0.3f, 5.2f) < 1f, "the outro's hero jumps as it sways");

        for (var i = 0; i < 5; i++)
        {
            // each woken card stirs three degrees either way, the swings of each card a twentieth of a second longer than
            // those of the card before; it stands upright between its stir and its shake before the light
            var n = i;
            float Shake(float at) => intro.At(at).Named("Fall" + n).Find("Shake")!.localRotation;
            var half = (0.9f + i * 0.1f) / 2;
            var stir = 6.3f + i * 0.3f + 0.5f;
            Assert.Equal(3f, Shake(stir + half), 2);
            Assert.Equal(-3f, Shake(stir + 2 * half), 2);
            Assert.Equal(0f, Shake(10.45f), 2);
            Assert.Equal(0f, Shake(13f), 2);
            Assert.True(LargestStep(Shake, stir, 10.4f) < 0.5f, $"card {i} jumps as it stirs");
            Assert.True(LargestStep(Shake, 10.5f, 12.7f) < 2.5f, $"card {i} jumps as it shakes");
        }
    }

    [Fact]
    public void A_line_of_the_story_rises_into_place_as_it_fades_in_and_fades_out_by_its_end()
    {
        using var rig = new ScreensRig();
        var intro = new Storyboard(Manager(rig).introPrefab!);
        // the first line shows from 0.6 s to 4.3 s
        Assert.Equal(new Vector2(0, -190), intro.At(0.6f).At("Words"));
        Assert.Equal(0f, intro.Alpha("Words"), 3);
        Assert.Equal(1f, intro.At(1.1f).Alpha("Words"), 3);
        Assert.Equal(new Vector2(0, -150), intro.At(1.2f).At("Words"));
        Assert.Equal(1f, intro.At(3.8f).Alpha("Words"), 3);
        Assert.InRange(intro.At(4.05f).Alpha("Words"), 0.4f, 0.6f);
        Assert.InRange(intro.At(4.29f).Alpha("Words"), 0f, 0.05f);
        // the words fade with their panel, and a press on them opens the skip button as a press anywhere else does
        Assert.NotNull(intro.Named("Words").GetComponent<CanvasGroup>());
        Assert.All(intro.Named("Words").GetComponentsInChildren<Image>(true), i => Assert.False(i.raycastTarget));
    }

    [Fact]
    public void A_firework_is_twelve_spokes_of_its_colour_round_a_white_heart_each_tipped_with_a_white_spark()
    {
        using var rig = new ScreensRig();
        var outro = new Storyboard(Manager(rig).outroSagaPrefab!);
        Color[] colours = [Color.FromBytes(0xF2, 0xC1, 0x4E), Color.FromBytes(0xE8, 0x6A, 0x5A), Color.FromBytes(0x8A, 0xC8, 0xF0), Color.FromBytes(0xB8, 0x8A, 0xE8)];
        var centre = new Vector2(75, 75);
        float Degrees(Vector2 at) => (MathF.Atan2(at.Y - centre.Y, at.X - centre.X) * 180 / MathF.PI + 360) % 360;
        var round = Enumerable.Range(0, 12).Select(k => k * 30f).ToList();
        for (var i = 0; i < 4; i++)
        {
            var paint = new Painting();
            outro.Named("Firework" + i).GetComponent<Image>()!.sprite!.painter!(paint);
            var spokes = paint.shapes.Where(s => s.kind == "line").ToList();
            Assert.Equal(round, spokes.Select(s => MathF.Round(Degrees(s.at))));
            Assert.All(spokes, s => Assert.Equal((18f, 6f, colours[i]), (MathF.Round(Vector2.Distance(centre, s.at), 2), s.size, s.color)));
            Assert.All(paint.lineEnds, e => Assert.Equal(62f, Vector2.Distance(centre, e), 2));
            Assert.Equal(round, paint.lineEnds.Select(e => MathF.Round(Degrees(e))));
            var discs = paint.shapes.Where(s => s.kind == "disc").ToList();
            Assert.Equal(13, discs.Count);
            Assert.Equal(round, discs.Take(12).Select(d => MathF.Round(Degrees(d.at))));
            Assert.All(discs.Take(12), d => Assert.Equal((68f, 6f, Color.white.WithAlpha(0.9f)), (MathF.Round(Vector2.Distance(centre, d.at), 2), d.size, d.color)));
            Assert.Equal(("disc", centre, 12f, Color.white), discs[^1]);
        }
    }

    [Fact]
    public void The_creatures_hop_until_just_before_the_end_each_on_its_own_beat()
    {
        using var rig = new ScreensRig();
        var outro = new Storyboard(Manager(rig).outroSagaPrefab!);
        // the middle creature's last hop is over by 13.6 s, the next one is at the top of its last as the scene closes
        Assert.Equal(0f, outro.At(13.9f).At("Hop2").Y);
        Assert.Equal(60f, outro.At(13.9f).At("Hop3").Y, 0);
        Assert.InRange(outro.At(13.85f).At("Hop0").Y, 10f, 59f);
    }

    [Fact]
    public void A_stop_told_by_a_scene_already_gone_leaves_the_cutscene_that_plays_alone()
    {
        using var rig = new ScreensRig();
        rig.buttons.PlayIntro();
        rig.Steps(30);
        var gone = new GameObject("gone").AddComponent<CutscenePlayer>();
        GameObject.Destroy(gone.gameObject);
        rig.Step();
        Manager(rig).OnPlayableDirectorStopped(gone);
        Assert.True(rig.contexts.input.hasPlayCutcsene);
        Assert.Equal(PlayState.Playing, Manager(rig).currentCutscene!.state);
    }

    [Fact]
    public void A_cutscene_ending_while_the_black_still_fades_from_the_one_before_fades_it_anew()
    {
        using var rig = new ScreensRig();
        var black = Manager(rig).blackScreen;
        rig.contexts.input.CreateEntity().AddPlayCutcsene(CutscenesList.OutroEndless);
        rig.Step();
        rig.Steps(60);
        rig.contexts.input.CreateEntity().AddPlayCutcsene(CutscenesList.OutroEndless);
        rig.Step();
        Assert.True(black.color.a > 0.95f);
        // the first fade would have ended a second from now
        rig.Steps(90);
        Assert.True(black.gameObject.activeSelf);
        Assert.InRange(black.color.a, 0.01f, 0.3f);
        rig.SecondsUntil(() => !black.gameObject.activeSelf, 1f);
    }

    [Fact]
    public void A_scene_starts_in_silence_without_its_player_or_the_sound_channel_and_keeps_its_picture_on_a_window_of_no_size()
    {
        using var rig = new ScreensRig();
        var channel = rig.contexts.refs.soundManager.obj.cutscenesSource!;
        // a controller on an object with no scene of its own plays nothing
        var bare = new GameObject("bare").AddComponent<CutsceneController>(c => c.musicTheme = CutsceneScenes.IntroTheme);
        bare.OnCutsceneStart();
        Assert.Null(channel.clip);

        // a minimised window has no size: the intro's picture stays where it was made
        var scene = new GameObject("scene");
        var player = scene.AddComponent<CutscenePlayer>();
        player.tracks.Add(new CutsceneTrack(CutsceneController.AudioTrackName));
        var pic = new GameObject("pic").transform;
        pic.SetParent(scene.transform, false);
        pic.localPosition = new Vector3(100, 40, 5);
        var intro = scene.AddComponent<IntroController>(c => { c.musicTheme = CutsceneScenes.IntroTheme; c.buttonPic = pic; });
        rig.frame.SetScreenSize(0, 0);
        intro.OnCutsceneStart();
        Assert.Equal(new Vector3(100, 40, 5), pic.localPosition);
        rig.frame.SetScreenSize(1080, 1920);

        // without the sound channel the scene's track is left unbound
        player.tracks[0].binding = null;
        rig.contexts.refs.RemoveSoundManager();
        intro.OnCutsceneStart();
        Assert.Null(player.tracks[0].binding);
    }

    [Fact]
    public void Under_the_boards_camera_the_cutscenes_follow_its_zoom()
    {
        using var rig = new ScreensRig();
        var camera = Frame.Current.scene.FindObjectOfType<CameraController>()!;
        var holder = new GameObject("holder");
        holder.transform.SetParent(camera.transform, false);
        var box = new GameObject("cutscenes");
        box.transform.SetParent(holder.transform, false);
        var manager = box.AddComponent<CutscenesManager>();
        var cam = camera.GetComponent<Camera>()!;
        var size = camera.defaultCameraSize;
        cam.orthographicSize = size * 1.5f;
        manager.AdjustScale();
        Assert.Equal(1.5f, box.transform.localScale.X, 3);
        // a camera with no size of its own to compare with leaves the scale alone
        camera.defaultCameraSize = 0;
        box.transform.localScale = Vector3.One;
        manager.AdjustScale();
        Assert.Equal(Vector3.One, box.transform.localScale);
        camera.defaultCameraSize = size;
    }
}
