using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public sealed class EndlessLobbyTests
{
    public enum Run { None, Drafting, Drafted, LeftMidLevel, BetweenStages }

    /// <summary>Opens the lobby from the menu and takes the run to the given point by the lobby's own buttons.</summary>
    /// <param name="beforeRedraft">Changes the run as it stands between the stages, before the lobby is dealt for the redraft.</param>
    static void Walk(ScreensRig s, Run run, bool greeted = true, Action<EndlessRunManager>? beforeRedraft = null)
    {
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        if (greeted) PlayerPrefs.SetInt(s.contexts.refs.tutorialManager.value.endlessGreeting!.name, 1);
        s.Tap("Modes");
        s.Steps(30);
        s.Tap("Endless");
        Assert.Equal(GameScreens.EndlessLobby, s.screen);
        if (run == Run.None) return;
        s.Tap("Play");
        s.SecondsUntil(() => Shows(s, "Add0") || Shows(s, "Remove0"));
        if (run == Run.Drafting) return;
        DraftToTheEnd(s);
        if (run == Run.Drafted) return;
        s.Tap("Play");
        s.SecondsUntil(() => s.contexts.input.isAllowInput);
        Assert.Equal(GameScreens.Game, s.screen);
        if (run == Run.LeftMidLevel)
        {
            s.Tap("BackToLobby");
            return;
        }
        // the level won and its transition over: the run's next draft opens the lobby
        var manager = s.contexts.refs.endlessRunManager.obj;
        manager.currentStep = manager.Pathway.FindIndex(1, p => p.isDraft);
        beforeRedraft?.Invoke(manager);
        EntityService.singleton.PreRedraftRoutine();
        s.Step();
    }

    static bool Shows(ScreensRig s, string button) => ScreenDescription.PressPoint(s.frame, button) != null;

    /// <summary>Takes the first offer of every step until the draft is over and Play shows again.</summary>
    static void DraftToTheEnd(ScreensRig s)
    {
        for (var picks = 0; !Shows(s, "Play"); picks++)
        {
            Assert.True(picks < 20, "the draft never ends:\n" + s.Describe());
            s.SecondsUntil(() => Shows(s, "Add0") || Shows(s, "Remove0") || Shows(s, "Play"));
            if (Shows(s, "Add0")) s.Tap("Add0");
            else if (Shows(s, "Remove0")) s.Tap("Remove0");
            s.SecondsUntil(() => !s.game.hasUIPhase);
        }
    }

    [Theory]
    [InlineData(Run.None, EndlessLobbyStates.InitialPredraft, "Start", "Choose a depth, then draft your deck", false, true)]
    [InlineData(Run.Drafting, EndlessLobbyStates.Draft, null, "Your deck", false, false)]
    [InlineData(Run.Drafted, EndlessLobbyStates.Postdraft, "Play", "Good luck!", true, false)]
    [InlineData(Run.LeftMidLevel, EndlessLobbyStates.BackToLobby, "Continue", "Stage 1", true, false)]
    [InlineData(Run.BetweenStages, EndlessLobbyStates.Predraft, "Draft", "Stage 2", true, false)]
    public void The_lobby_shows_the_texts_and_buttons_of_the_runs_state(Run run, EndlessLobbyStates state, string? play, string banner,
        bool abandon, bool depthPanel)
    {
        using var s = new ScreensRig();
        Walk(s, run);
        s.Steps(30);
        var seen = s.Describe();
        Assert.True(GameScreens.EndlessLobby == s.screen, seen);
        Assert.Equal(state, EntityService.singleton.GetEndlessLobbyState());
        // during a draft the banner's text begins with the step's sign
        Assert.Matches($"text: (<sprite name=\"(add|remove)\">)?{System.Text.RegularExpressions.Regex.Escape(banner)}\n", seen);
        if (play != null) Assert.Contains($"button: Play \"{play}\"", seen);
        else Assert.DoesNotContain("button: Play ", seen);
        Assert.Equal(abandon, seen.Contains("button: Abandon "));
        Assert.Equal(depthPanel, seen.Contains("button: DepthRight "));
        Assert.Contains("button: BackToMenu ", seen);
    }

    [Fact]
    public void A_run_drafted_in_the_lobby_is_played_to_its_game_over_and_back_to_the_menu()
    {
        using var s = new ScreensRig();
        Walk(s, Run.LeftMidLevel);
        // the run given up from the lobby ends as a lost game: its game-over screen, then the menu
        s.Tap("Abandon");
        s.Steps(30);
        s.Tap("Yes");
        s.SecondsUntil(() => Shows(s, "Return"), 20);
        Assert.Equal(GameOverStates.NoHopeLeft, s.game.gameOver.state);
        Assert.Contains("text: Game over\n", s.Describe());
        Assert.DoesNotContain("text: Stage 1\n", s.Describe());
        s.Tap("Return");
        s.SecondsUntil(() => s.screen == GameScreens.Menu);

        // the next run starts from the first lobby again
        if (!s.screens.menu.isModes) s.Tap("Modes");
        s.Steps(30);
        s.Tap("Endless");
        s.Steps(30);
        Assert.Equal(EndlessLobbyStates.InitialPredraft, EntityService.singleton.GetEndlessLobbyState());
        Assert.Contains("button: Play \"Start\"", s.Describe());
        Assert.DoesNotContain("button: Abandon ", s.Describe());
    }

    // the camera over the draft raises the deck clear of the top buttons; the banner stands between the deck and the
    // offers; once drafted, the track stands above the deck, whose columns grow downwards
    [Theory]
    [InlineData(540, 720, Run.Drafting)]
    [InlineData(540, 720, Run.Drafted)]
    [InlineData(540, 720, Run.LeftMidLevel)]
    [InlineData(540, 960, Run.Drafting)]
    [InlineData(540, 960, Run.Drafted)]
    [InlineData(540, 960, Run.LeftMidLevel)]
    [InlineData(1280, 720, Run.Drafting)]
    [InlineData(1280, 720, Run.Drafted)]
    [InlineData(1280, 720, Run.LeftMidLevel)]
    [InlineData(720, 1600, Run.Drafting)]
    [InlineData(720, 1600, Run.LeftMidLevel)]
    public void Every_card_of_the_lobby_shows_whole_clear_of_the_top_buttons_the_banner_and_the_track(int width, int height, Run run)
    {
        using var s = new ScreensRig(width, height);
        Walk(s, run);
        s.Steps(60);
        var camera = s.scene.camera.cam;
        var cards = s.rig.views.cardPool.instances.Where(v => v.gameObject.activeInHierarchy).Select(v =>
        {
            var p = v.transform.position;
            var a = camera.WorldToScreenPoint(new System.Numerics.Vector3(p.X - CardView.width / 2, p.Y - CardView.height / 2, 0));
            var b = camera.WorldToScreenPoint(new System.Numerics.Vector3(p.X + CardView.width / 2, p.Y + CardView.height / 2, 0));
            return (name: v.gameObject.name, x0: a.X, y0: a.Y, x1: b.X, y1: b.Y);
        }).Where(c => c.y1 > 0 && c.y0 < height).ToList();
        // the level left behind lies above the lobby, out of sight; whatever shows, shows whole
        Assert.True(cards.Count >= 10, $"{cards.Count} cards in the lobby");
        var lobby = s.screens.endlessLobby;
        var track = lobby.progressTrack;
        var boxes = new[] { s.screens.backToMenu.rectTransform!, s.screens.optionsButton.rectTransform!, lobby.topBanner, (RectTransform)track.heroFigure.GetChild(0) }
            .Concat(track.points.Select(p => p.rectTransform!)).Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.Equal(run == Run.LeftMidLevel, track.heroFigure.gameObject.activeInHierarchy);
        foreach (var c in cards)
        {
            Assert.True(c.y0 >= 0 && c.y1 <= height, $"{c.name} ({c.y0:0}..{c.y1:0}) leaves the window");
            foreach (var box in boxes)
            {
                var (x0, y0, x1, y1) = CardRevealTests.Box(box);
                Assert.False(c.x0 < x1 && x0 < c.x1 && c.y0 < y1 && y0 < c.y1, $"{c.name} ({c.x0:0},{c.y0:0})-({c.x1:0},{c.y1:0}) lies under {box.name} {(x0, y0, x1, y1)}");
            }
        }
    }

    // the ledge at the foot of the screen: under Play wherever Play shows; during a draft under the offers' buttons
    // where the window leaves it room, never behind them
    [Theory]
    [InlineData(540, 720)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_ledge_stands_under_Play_and_under_the_offers_buttons_never_behind_them(int width, int height)
    {
        using var s = new ScreensRig(width, height);
        Walk(s, Run.Drafting);
        s.Steps(30);
        var lobby = s.screens.endlessLobby;
        var ledge = lobby.bottomBanner;
        var picks = lobby.addButtons.Concat(lobby.removeButtons).Where(b => b.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(picks);
        // a portrait window has the room under them
        if (height > 1.5f * width) Assert.True(ledge.gameObject.activeInHierarchy, "no ledge under the offers");
        if (ledge.gameObject.activeInHierarchy)
            foreach (var pick in picks)
                Assert.False(CardRevealTests.Overlap(pick.rectTransform!, ledge), $"{pick.name} {CardRevealTests.Box(pick.rectTransform!)} stands on the ledge {CardRevealTests.Box(ledge)}");

        DraftToTheEnd(s);
        s.Steps(30);
        Assert.True(ledge.gameObject.activeInHierarchy, "no ledge under Play");
        var (_, p0, _, p1) = CardRevealTests.Box(lobby.playButton.rectTransform!);
        var (_, l0, _, l1) = CardRevealTests.Box(ledge);
        Assert.True(p0 >= l0 && p1 <= l1, $"Play ({p0:0}..{p1:0}) stands off the ledge ({l0:0}..{l1:0})");
    }

    [Fact]
    public void Each_step_shows_a_button_under_each_offer_and_a_second_phase_of_another_kind_is_refused()
    {
        using var s = new ScreensRig();
        Walk(s, Run.Drafting);
        var step = s.game.draftStep.type;
        var names = step == DraftStepTypes.Add ? new[] { "Add0", "Add1" } : ["Remove0", "Remove1", "Remove2"];
        var xs = names.Select(n => ScreenDescription.PressPoint(s.frame, n)!.Value.X).ToArray();
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.DoesNotContain(step == DraftStepTypes.Add ? "button: Remove0" : "button: Add0", s.Describe());

        using var log = Log.Capture();
        s.rig.ExpectError("Replacing UIphase while other phase is still active");
        Assert.True(EndlessLobbyScreenController.SetUIPhase(s.contexts, UIPhases.AddOfferToDeck, 0.5f));
        var first = s.game.uIPhaseEntity!;
        // the same phase again is ignored, another while it runs is refused and changes nothing
        Assert.True(EndlessLobbyScreenController.SetUIPhase(s.contexts, UIPhases.AddOfferToDeck, 3f));
        Assert.Equal(0.5f, first.countdown.timeLeft);
        Assert.False(EndlessLobbyScreenController.SetUIPhase(s.contexts, UIPhases.BaseDeckSlide, 1f));
        Assert.Contains("Replacing UIphase while other phase is still active", log.messages);
        Assert.Same(first, s.game.uIPhaseEntity);
        // a phase that ended but is not yet cleaned up gives way at once
        first.isCompleted = true;
        Assert.True(EndlessLobbyScreenController.SetUIPhase(s.contexts, UIPhases.BaseDeckSlide, 1f));
        Assert.Equal(UIPhases.BaseDeckSlide, s.game.uIPhase.phase);
        Assert.NotSame(first, s.game.uIPhaseEntity);
    }

    static IEnumerable<ProgressTrackController> Tracks(ScreensRig s) =>
        s.frame.scene.rootObjects.ToList().SelectMany(r => r.GetComponentsInChildren<ProgressTrackController>(true));

    [Fact]
    public void One_track_is_shared_and_hangs_under_the_screen_that_shows_it()
    {
        using var s = new ScreensRig();
        var track = Assert.Single(Tracks(s));
        Assert.Same(track, s.screens.sagaLobby.progressTrack);
        Assert.Same(track, s.screens.endlessLobby.progressTrack);
        Assert.Same(track, s.screens.transition.progressTrack);

        s.Tap("Saga");
        Assert.Same(s.screens.sagaLobby.progressBarRoot, track.transform.parent);
        Assert.Equal("AEEEEEEB", SagaLobbyTests.Looks(track));
        s.PressEscape();
        Walk(s, Run.None);
        // the first stage: the draft the hero stands on, two levels and the boss
        Assert.Same(s.screens.endlessLobby.progressBarRoot, track.transform.parent);
        Assert.Equal("AEEB", SagaLobbyTests.Looks(track));
        Assert.True(track.heroFigure.gameObject.activeInHierarchy);
        s.PressEscape();
        s.Tap("Saga");
        Assert.Same(s.screens.sagaLobby.progressBarRoot, track.transform.parent);
        Assert.Equal("AEEEEEEB", SagaLobbyTests.Looks(track));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_win_inside_a_stage_walks_the_hero_on_along_the_track_of_the_transition(int width, int height)
    {
        using var s = new ScreensRig(width, height);
        Walk(s, Run.Drafted);
        s.Tap("Play");
        s.SecondsUntil(() => s.contexts.input.isAllowInput);
        s.game.ReplaceGameOver(GameOverStates.Victory);
        var transition = s.screens.transition;
        var track = s.screens.progressTrack;
        s.SecondsUntil(() => transition.progressBarRoot.gameObject.activeInHierarchy, 8);
        Assert.Same(transition.progressBarRoot, track.transform.parent);
        // the hero leaves the draft for the level won, and stands on it once the walk is over
        s.SecondsUntil(() => track.points[1].type == EndlessPointTypes.Active && track.points[1].transform.localScale == Vector3.One, 2);
        Assert.Equal("DAEB", SagaLobbyTests.Looks(track));
        Assert.Equal(track.points[1].transform.position.X, track.heroFigure.position.X, 1f);
        // the track shows whole, clear of the energy badge and the stripes
        var parts = track.points.Where(p => p.gameObject.activeSelf).Select(p => p.rectTransform!).Append((RectTransform)track.heroFigure.GetChild(0));
        foreach (var part in parts)
        {
            var (x0, y0, x1, y1) = CardRevealTests.Box(part);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= width && y1 <= height, $"{part.name} leaves the window");
            foreach (var other in new[] { transition.energyBadge, transition.topStripe, transition.bottomStripe })
                Assert.False(CardRevealTests.Overlap(part, other.rectTransform), $"{part.name} lies on {other.name}");
        }
    }

    [Fact]
    public void The_stage_track_shows_the_chosen_bosss_icon_on_its_boss_point_and_else_the_crown()
    {
        using var s = new ScreensRig();
        Walk(s, Run.LeftMidLevel);
        var run = s.contexts.refs.endlessRunManager.obj;
        var track = s.screens.progressTrack;
        var boss = track.points[3];
        run.chapterBossLevel = null;
        track.UpdateEndless(s.contexts, false);
        Assert.Equal(EndlessPointTypes.Boss, boss.type);
        Assert.True(boss.defaultBossIcon.gameObject.activeSelf);
        Assert.Same(boss.boss, boss.defaultBossIcon.sprite);
        Assert.False(boss.selectedBossIcon.gameObject.activeSelf);

        run.chapterBossLevel = new LevelAsset { name = "testBossLevel", levelBoss = new CardAsset { name = "testBoss", iconOverride = "bear" } };
        track.UpdateEndless(s.contexts, false);
        Assert.False(boss.defaultBossIcon.gameObject.activeSelf);
        Assert.True(boss.selectedBossIcon.gameObject.activeSelf);
        Assert.Equal("bear", boss.selectedBossIcon.sprite!.name);
        Assert.Same(boss.selectedBossIcon.sprite, boss.selectedBossIconShade.sprite);
    }

    // the final draft: the final boss walks into the lobby and, once in, takes its suit out of the deck; a redraft
    // started before it is in offers no card of that suit, and a deck with too few others offers fewer cards
    [Theory]
    [InlineData(Run.Drafting, DraftStepTypes.Add, 2, null)]
    [InlineData(Run.BetweenStages, DraftStepTypes.Remove, 3, null)]
    [InlineData(Run.BetweenStages, DraftStepTypes.Remove, 3, "cockroach,hound,spike,knight,rat,elk")]
    [InlineData(Run.BetweenStages, DraftStepTypes.Remove, 2, "cockroach,knight,rat")]
    public void Each_kind_of_step_frames_its_offers_and_points_at_them_with_sprites_of_its_own(Run run, DraftStepTypes type, int picks,
        string? drafted)
    {
        using var s = new ScreensRig();
        Walk(s, run, beforeRedraft: drafted is null ? null : manager =>
        {
            var assets = s.contexts.refs.viewManager.value;
            manager.currentDeck = [.. manager.startingDeck, .. drafted.Split(',').Select(n => assets.GetCardAssetByID(n).Create())];
            s.game.ReplaceBaseDeck(manager.currentDeck);
            manager.chapterBossLevel = s.contexts.refs.levelsManager.value.endlessLevels.Single(l => l.name == "endless_boss_lichBoss_3");
        });
        if (run == Run.BetweenStages)
        {
            s.Steps(30);
            s.Tap("Play");
        }
        s.SecondsUntil(() => Shows(s, type == DraftStepTypes.Add ? "Add0" : "Remove0"));
        Assert.Equal(type, s.game.draftStep.type);
        Sprite Look(DraftTypeSpriteChanger c) => type == DraftStepTypes.Add ? c.addOption : c.removeOption;

        var prefix = type == DraftStepTypes.Add ? "Add" : "Remove";
        var shown = Enumerable.Range(0, 3).Where(i => Shows(s, prefix + i)).ToList();
        Assert.Equal(picks, shown.Count);
        // an add step offers a pair over each of its two buttons, a remove step a card over each of its buttons
        var offers = s.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.OnOffer)).GetEntities();
        Assert.Equal(type == DraftStepTypes.Add ? 2 * picks : picks, offers.Length);
        Assert.Equal(shown, offers.Select(o => o.onOffer.n).Distinct().Order());
        foreach (var offer in offers)
        {
            var frame = Assert.Single(((View)offer.view.obj).GetComponentsInChildren<DraftTypeSpriteChanger>());
            Assert.NotEqual(frame.addOption.name, frame.removeOption.name);
            Assert.Same(Look(frame), frame.GetComponent<SpriteRenderer>()!.sprite);
        }
        var arrows = s.screens.endlessLobby.draftArrows.Where(a => a.gameObject.activeInHierarchy).ToList();
        Assert.Equal(picks, arrows.Count);
        // the banner's text begins with the step's own sign
        Assert.StartsWith($"<sprite name=\"{(type == DraftStepTypes.Add ? "add" : "remove")}\">", s.screens.endlessLobby.topBannerText.text);
        var camera = s.scene.camera.cam;
        var root = s.contexts.refs.boardRoot.pos;
        var card = CardView.height * camera.pixelsPerUnit;
        for (var i = 0; i < picks; i++)
        {
            Assert.NotEqual(arrows[i].addOption.name, arrows[i].removeOption.name);
            Assert.Same(Look(arrows[i]), arrows[i].GetComponent<SpriteRenderer>()!.sprite);
            // each arrow stands over its button, and the button under its offer
            var button = ScreenDescription.PressPoint(s.frame, prefix + shown[i])!.Value;
            var arrow = camera.WorldToScreenPoint(arrows[i].transform.position);
            Assert.Equal(button.X, arrow.X, 2f);
            var offer = offers.Where(o => o.onOffer.n == shown[i]).ToList();
            var at = camera.WorldToScreenPoint(new Vector3(root.X + offer.Average(o => o.position.value.X), root.Y + offer[0].position.value.Y, 0));
            Assert.Equal(button.X, at.X, 2f);
            // the arrow above the offer's top edge, the button just below its bottom edge
            Assert.InRange(arrow.Y, at.Y + card / 2, at.Y + card);
            Assert.InRange(button.Y, at.Y - 1.5f * card, at.Y - card / 2);
        }

        // a card's tooltip hides the buttons; they come back under the same arrows
        offers[0].AddTooltip(TooltipType.InGame);
        s.Step();
        Assert.DoesNotContain(shown, i => Shows(s, prefix + i));
        offers[0].RemoveTooltip();
        s.Step();
        Assert.Equal(shown, Enumerable.Range(0, 3).Where(i => Shows(s, prefix + i)));
    }

    [Fact]
    public void The_first_Endless_greeting_speaks_alone_and_the_depth_panel_comes_once_it_is_dismissed()
    {
        using var s = new ScreensRig();
        Walk(s, Run.None, greeted: false);
        var greeting = s.contexts.refs.tutorialManager.value.endlessGreeting!;
        Assert.Same(greeting, s.game.tutorial.step);
        Assert.DoesNotContain("button: DepthRight ", s.Describe());
        s.SecondsUntil(() => s.Describe().Contains("Tap to continue"));
        s.Steps(60);
        s.TapAt(s.AwayFromCards());
        s.SecondsUntil(() => !s.game.hasTutorial);
        Assert.Contains("button: DepthRight ", s.Describe());

        // seen once, the greeting leaves the panel alone on the next visit
        s.PressEscape();
        s.Tap("Endless");
        Assert.Contains("button: DepthRight ", s.Describe());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_depth_panel_counts_a_depths_wins_by_the_cup_or_shows_the_reward_before_the_first(int wins, bool cup)
    {
        using var s = new ScreensRig();
        s.game.endlessResultsTrack.winBest[0] = (wins, 140);
        Walk(s, Run.None);
        var panel = s.screens.endlessLobby.depthPanel;
        void Shown(bool cup)
        {
            Assert.Equal(cup, panel.winsScoreLabel.gameObject.activeInHierarchy);
            Assert.Equal(!cup, panel.rewardIcon.gameObject.activeInHierarchy);
            Assert.Equal(cup ? "Wins:" : "Reward:", panel.winsLabel.text);
            Assert.Equal("Best:", panel.bestLabel.text);
            if (cup)
            {
                Assert.Equal("<sprite name=\"cup\">2", panel.winsScoreLabel.text);
                return;
            }
            // the reward card of the depth, face up
            Assert.Equal(s.contexts.refs.draftManager.value.startingSetups[0].reward!.name, panel.rewardIcon.cardName);
            Assert.True(panel.rewardIcon.faceUp);
        }
        Shown(cup);
        Assert.Equal($"<sprite name=\"{Tally.PointsSprite}\">140", panel.bestScoreLabel.text);
        Assert.NotNull(SpriteLibrary.Get(DepthTrackPanelController.CupSprite));
        // the next depth, won twice, and back: the panel changes over each way
        s.game.endlessResultsTrack.winBest[1] = (2, 90);
        s.Tap("DepthRight");
        s.Steps(10);
        Shown(true);
        s.Tap("DepthLeft");
        s.Steps(10);
        Shown(cup);
    }

    [Fact]
    public void A_depth_past_the_end_of_an_older_results_track_shows_no_best_and_no_win()
    {
        using var s = new ScreensRig();
        // a save from before the later depths were added: one entry
        s.game.ReplaceEndlessResultsTrack([(3, 500)]);
        Walk(s, Run.None);
        var panel = s.screens.endlessLobby.depthPanel;
        Assert.Equal($"<sprite name=\"{Tally.PointsSprite}\">500", panel.bestScoreLabel.text);
        s.Tap("DepthRight");
        s.Steps(10);
        Assert.Equal(1, s.game.endlessDepth.value);
        Assert.Equal($"<sprite name=\"{Tally.PointsSprite}\">0", panel.bestScoreLabel.text);
        var reward = s.contexts.refs.draftManager.value.startingSetups[1].reward;
        Assert.Equal(reward == null, panel.winsScoreLabel.gameObject.activeInHierarchy);
        if (reward == null) Assert.Equal("<sprite name=\"cup\">0", panel.winsScoreLabel.text);
    }

    // the track hangs under the banner above the deck; on a wide window before a run it stands in the middle, beside the panel
    [Theory]
    [InlineData(1280, 720, Run.None, true)]
    [InlineData(1280, 720, Run.Drafted, false)]
    [InlineData(1000, 1000, Run.None, false)]
    [InlineData(1080, 1920, Run.None, false)]
    public void The_track_stands_in_the_middle_of_a_wide_window_before_a_run_and_else_above_the_deck(int width, int height, Run run, bool middle)
    {
        using var s = new ScreensRig(width, height);
        Walk(s, run);
        s.Steps(30);
        var root = s.screens.endlessLobby.progressBarRoot;
        Assert.Equal(middle ? 0.5f : 1f, root.anchorMin.Y);
        Assert.Equal(middle ? EndlessLobbyScreenController.WideTrackY : EndlessLobbyScreenController.TrackAboveDeckY, root.anchoredPosition.Y);
    }

    [Fact]
    public void Back_in_the_lobby_its_banners_track_and_Play_show_again_and_a_tutorial_ending_elsewhere_leaves_the_depth_panel_away()
    {
        using var s = new ScreensRig();
        Walk(s, Run.None);
        s.PressEscape();
        Assert.Equal(GameScreens.Menu, s.screen);
        // a tutorial step that ends while the menu shows
        s.game.ReplaceTutorial(s.contexts.refs.tutorialManager.value.endlessGreeting!);
        s.Step();
        s.game.RemoveTutorial();
        s.Step();
        Assert.DoesNotContain("button: DepthRight ", s.Describe());
        Assert.False(s.screens.endlessLobby.depthPanel.leftButton.gameObject.activeInHierarchy);

        s.Tap("Endless");
        var lobby = s.screens.endlessLobby;
        Assert.True(lobby.topBanner.gameObject.activeInHierarchy);
        Assert.True(lobby.bottomBanner.gameObject.activeInHierarchy);
        Assert.True(lobby.progressTrack.gameObject.activeInHierarchy);
        Assert.Contains("button: Play \"Start\"", s.Describe());
        Assert.Contains("button: DepthRight ", s.Describe());
    }

    [Fact]
    public void A_redraft_hides_Abandon_until_the_draft_is_over()
    {
        using var s = new ScreensRig();
        Walk(s, Run.BetweenStages);
        s.Steps(30);
        Assert.Contains("button: Abandon ", s.Describe());
        s.Tap("Play");
        s.SecondsUntil(() => s.game.hasDraftStep);
        Assert.DoesNotContain("button: Abandon ", s.Describe());
        DraftToTheEnd(s);
        Assert.Contains("button: Abandon ", s.Describe());
    }

    [Fact]
    public void An_add_steps_buttons_come_as_soon_as_its_offers_have_slid_in()
    {
        using var s = new ScreensRig();
        Walk(s, Run.None);
        s.Tap("Play");
        s.SecondsUntil(() => s.game.hasDraftStep);
        Assert.Equal(DraftStepTypes.Add, s.game.draftStep.type);
        var wait = s.SecondsUntil(() => Shows(s, "Add0"));
        Assert.InRange(wait, EndlessLobbyScreenController.addOfferInTime - 0.1f, EndlessLobbyScreenController.addOfferInTime + 0.1f);
        Assert.DoesNotContain("button: Abandon ", s.Describe());
    }

    /// <summary>The lobby's own parts that still show: its buttons, its draft arrows and the offers' frames.</summary>
    static string[] LobbyLeftovers(ScreensRig s)
    {
        var lobby = s.screens.endlessLobby;
        var parts = new List<string>();
        foreach (var name in new[] { "Add0", "Add1", "Remove0", "Remove1", "Remove2", "Abandon", "DepthLeft", "DepthRight" })
            if (Shows(s, name)) parts.Add(name);
        if (lobby.playButton.gameObject.activeInHierarchy) parts.Add("Play");
        if (lobby.topBanner.gameObject.activeInHierarchy) parts.Add("TopBanner");
        if (lobby.bottomBanner.gameObject.activeInHierarchy) parts.Add("BottomBanner");
        parts.AddRange(s.frame.scene.rootObjects.ToList().SelectMany(r => r.GetComponentsInChildren<DraftTypeSpriteChanger>(true))
            .Where(c => c.gameObject.activeInHierarchy).Select(c => c.gameObject.name));
        return [.. parts];
    }

    [Theory]
    [InlineData(Run.None)]
    [InlineData(Run.Drafting)]
    [InlineData(Run.BetweenStages)]
    public void Leaving_the_lobby_or_giving_up_its_draft_takes_its_buttons_arrows_and_frames_with_it(Run run)
    {
        using var s = new ScreensRig();
        Walk(s, run);
        s.Steps(30);
        Assert.NotEmpty(LobbyLeftovers(s));
        s.Tap("BackToMenu");
        if (run == Run.Drafting)
        {
            // a draft is given up first
            s.Steps(30);
            s.Tap("Yes");
            s.SecondsUntil(() => Shows(s, "Return") || s.screen == GameScreens.Menu, 20);
            s.Steps(10);
            Assert.Empty(LobbyLeftovers(s));
            return;
        }
        s.SecondsUntil(() => s.screen == GameScreens.Menu);
        s.Steps(10);
        Assert.Empty(LobbyLeftovers(s));
        // a depth changed or a tutorial ended while the menu shows brings none of it back
        s.game.ReplaceEndlessDepth(1);
        s.game.ReplaceTutorial(s.contexts.refs.tutorialManager.value.endlessGreeting!);
        s.Step();
        s.game.RemoveTutorial();
        s.Step();
        Assert.Empty(LobbyLeftovers(s));
    }

    [Fact]
    public void A_tip_shown_and_closed_during_a_level_brings_no_part_of_the_lobby_over_it()
    {
        using var s = new ScreensRig();
        Walk(s, Run.Drafted);
        s.Tap("Play");
        s.SecondsUntil(() => s.contexts.input.isAllowInput);
        var card = s.game.GetEntities().First(e => e.hasCard && e.hasView && !e.isDestroyed);
        card.AddTooltip(TooltipType.InGame);
        s.Step();
        card.RemoveTooltip();
        s.Step();
        Assert.Empty(LobbyLeftovers(s));
    }

    [Fact]
    public void The_lobby_and_its_depth_panel_follow_a_language_chosen_in_the_options()
    {
        using var s = new ScreensRig();
        Walk(s, Run.None);
        s.Tap("Options");
        // English, German, Spanish: the right arrow steps to German
        s.Tap("LanguageRight");
        s.Tap("CloseOptions");
        Assert.Equal("German", Localization.currentLanguage);
        var table = Localization.table;
        var lobby = s.screens.endlessLobby;
        Assert.Equal(table.Translate("Buttons/Start"), lobby.playText.text);
        Assert.Equal(table.Translate("EndlessLobby/StartDraft"), lobby.topBannerText.text);
        Assert.Equal(table.Translate("EndlessLobby/Best") + ":", lobby.depthPanel.bestLabel.text);
        Assert.NotEqual("Start", lobby.playText.text);
        // the depth's deck by its name in the language
        var deck = s.contexts.refs.draftManager.value.GetStartingDeckName(0);
        Assert.Equal(table.Translate("Decks/" + deck).ToUpperInvariant(), lobby.depthPanel.headerLabel.text);
        Assert.NotEqual(deck.ToUpperInvariant(), lobby.depthPanel.headerLabel.text);
    }

    [Fact]
    public void The_track_before_a_run_follows_the_depth_chosen()
    {
        using var s = new ScreensRig();
        // the next depth with a longer first stage than the first depth's
        var setup = s.contexts.refs.draftManager.value.startingSetups[1];
        // the pack's catalogue is shared by the tests: the depth is given a structure of its own and then its own back
        var shipped = setup.structure;
        setup.structure = new EndlessStructure
        {
            restoreEnergyAmount = shipped.restoreEnergyAmount,
            pathway = Velmora.Tests.Modes.EndlessFixture.Steps("Draft/Regular1/Regular1/Regular1/Boss2/Draft/Regular2/Boss3"),
        };
        try
        {
            WalkTheDepths(s);
        }
        finally
        {
            setup.structure = shipped;
        }
    }

    static void WalkTheDepths(ScreensRig s)
    {
        Walk(s, Run.None);
        var track = s.screens.progressTrack;
        Assert.Equal("AEEB", SagaLobbyTests.Looks(track));
        s.Tap("DepthRight");
        s.Steps(10);
        Assert.Equal("AEEEB", SagaLobbyTests.Looks(track));
        s.Tap("DepthLeft");
        s.Steps(10);
        Assert.Equal("AEEB", SagaLobbyTests.Looks(track));
    }

    /// <summary>Walks a run to its second stage's draft, which opens with a remove step.</summary>
    static void WalkToTheRedraft(ScreensRig s)
    {
        Walk(s, Run.BetweenStages);
        s.Steps(30);
        s.Tap("Play");
        s.SecondsUntil(() => Shows(s, "Remove0"));
    }

    /// <summary>What of the lobby shows: its buttons, banners, arrows and frames, the track and the ledge's top.</summary>
    static string Parts(ScreensRig s)
    {
        var lobby = s.screens.endlessLobby;
        var parts = LobbyLeftovers(s).ToList();
        if (lobby.progressBarRoot.gameObject.activeInHierarchy) parts.Add("Track");
        if (lobby.bottomBanner.gameObject.activeInHierarchy) parts.Add($"LedgeTop {CardRevealTests.Box(lobby.bottomBanner).y0:0}");
        return string.Join(", ", parts);
    }

    // a deck card's tip stands alone over the lobby; closed, it gives back every part that showed, the ledge as it stood
    [Theory]
    [InlineData(Run.None)]
    [InlineData(Run.Drafting)]
    [InlineData(Run.Drafted)]
    [InlineData(Run.BetweenStages)]
    public void A_tip_over_the_lobby_hides_it_and_closed_gives_back_what_showed(Run run)
    {
        using var s = new ScreensRig();
        // a second stage's draft opens with a remove step
        if (run == Run.BetweenStages) WalkToTheRedraft(s);
        else Walk(s, run);
        s.Steps(30);
        var before = Parts(s);
        var card = s.game.GetEntities().First(e => e.hasCard && e.hasView && !e.isDestroyed && !e.hasOnOffer);
        card.AddTooltip(TooltipType.InGame);
        s.Step();
        // the arrows and the frames stay on the offers
        var hidden = new[] { "Add", "Remove", "Depth", "Play", "TopBanner", "BottomBanner", "Track", "LedgeTop" };
        var under = Parts(s);
        Assert.DoesNotContain(under.Split(", "), p => hidden.Any(h => p.StartsWith(h, StringComparison.Ordinal)));
        card.RemoveTooltip();
        s.Step();
        Assert.Equal(before, Parts(s));
    }

    // a pick takes the offer pressed, with its step's sound: an add step's pair into the deck, a remove step's card out
    [Theory]
    [InlineData(DraftStepTypes.Add)]
    [InlineData(DraftStepTypes.Remove)]
    public void A_pick_takes_the_offer_pressed_with_the_sound_of_its_step(DraftStepTypes type)
    {
        using var s = new ScreensRig();
        var sounds = new SagaLobbyTests.Sounds();
        s.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
        var add = type == DraftStepTypes.Add;
        if (add) Walk(s, Run.Drafting);
        else WalkToTheRedraft(s);
        var prefix = add ? "Add" : "Remove";
        Assert.Equal(type, s.game.draftStep.type);
        var bank = s.contexts.sound.soundBank.obj;
        var offers = s.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.OnOffer)).GetEntities();
        // a remove step's cards move out of the deck to be offered, with their sound
        Assert.Equal(add ? 0 : offers.Length, sounds.played.Count(p => p.clip == bank.draftMoveToRemove));
        var pressed = offers.Where(o => o.onOffer.n == 1).Select(o => o.card.obj).ToList();
        var others = offers.Where(o => o.onOffer.n != 1).Select(o => o.card.obj).ToList();
        Assert.NotEmpty(pressed);
        sounds.played.Clear();
        s.Tap(prefix + "1");
        // the pick takes the step's buttons, arrows and frames away while its cards move
        Assert.True(s.game.hasUIPhase);
        Assert.Equal(["TopBanner"], LobbyLeftovers(s).Where(p => p != "BottomBanner"));
        // the frames leave the cards' views, which go on to other cards
        Assert.Empty(s.rig.views.cardPool.instances.SelectMany(v => v.GetComponentsInChildren<DraftTypeSpriteChanger>(true)));
        s.SecondsUntil(() => !s.game.hasUIPhase);
        var deck = s.game.baseDeck.list;
        var (kept, gone) = add ? (pressed, others) : (others, pressed);
        // the deck's own cards, not cards equal to them: a deck may hold two of a card
        Assert.All(kept, c => Assert.Contains(deck, d => ReferenceEquals(d, c)));
        Assert.All(gone, c => Assert.DoesNotContain(deck, d => ReferenceEquals(d, c)));
        var clips = sounds.played.Select(p => p.clip).ToList();
        Assert.Contains(add ? bank.draftPick : bank.draftPickWithRemove, clips);
        Assert.DoesNotContain(add ? bank.draftPickWithRemove : bank.draftPick, clips);
    }

    [Fact]
    public void A_jingle_still_playing_stops_when_the_lobby_opens()
    {
        using var s = new ScreensRig();
        s.contexts.sound.ReplacePlayJingle(s.contexts.sound.soundBank.obj.gameOverLoss!);
        Walk(s, Run.None);
        Assert.False(s.contexts.sound.hasPlayJingle);
    }

    // a draft inside a stage walks the hero on to it, with its step's sound; a stage's first draft stands it there at once
    [Theory]
    [InlineData("Draft/Regular1/Draft/Regular1/Boss2/Draft/Regular2/Boss3", true)]
    [InlineData(null, false)]
    public void A_draft_inside_a_stage_walks_the_hero_on_to_it(string? pathway, bool walks)
    {
        using var s = new ScreensRig();
        var setup = s.contexts.refs.draftManager.value.startingSetups[0];
        // the pack's catalogue is shared by the tests: the depth is given a structure of its own and then its own back
        var shipped = setup.structure;
        if (pathway != null)
            setup.structure = new EndlessStructure
            {
                restoreEnergyAmount = shipped.restoreEnergyAmount,
                pathway = Velmora.Tests.Modes.EndlessFixture.Steps(pathway),
            };
        try
        {
            var sounds = new SagaLobbyTests.Sounds();
            s.contexts.sound.CreateEntity().AddAnyPlaySoundListener(sounds);
            Walk(s, Run.BetweenStages, beforeRedraft: _ => sounds.played.Clear());
            var hero = s.contexts.sound.soundBank.obj.heroMove;
            Assert.Equal(walks, sounds.played.Any(p => p.clip == hero));
            var track = s.screens.progressTrack;
            var run = s.contexts.refs.endlessRunManager.obj;
            var on = track.points[run.GetStepInStage(run.currentStep)];
            s.SecondsUntil(() => Math.Abs(track.heroFigure.position.X - on.transform.position.X) < 1f, 3);
        }
        finally
        {
            setup.structure = shipped;
        }
    }

    [Fact]
    public void Back_in_the_lobby_from_a_stages_second_level_the_hero_stands_on_the_level_won_before_it()
    {
        using var s = new ScreensRig();
        Walk(s, Run.Drafted);
        s.Tap("Play");
        s.SecondsUntil(() => s.contexts.input.isAllowInput);
        s.game.ReplaceGameOver(GameOverStates.Victory);
        var run = s.contexts.refs.endlessRunManager.obj;
        s.SecondsUntil(() => run.currentStep == 2 && s.screen == GameScreens.Game && s.contexts.input.isAllowInput && Shows(s, "BackToLobby"), 20);
        s.Tap("BackToLobby");
        Assert.Equal(GameScreens.EndlessLobby, s.screen);
        var track = s.screens.progressTrack;
        Assert.StartsWith("D", SagaLobbyTests.Looks(track));
        s.SecondsUntil(() => Math.Abs(track.heroFigure.position.X - track.points[1].transform.position.X) < 1f, 3);
    }
}
