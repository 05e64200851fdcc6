using Velmora.Engine;

namespace Velmora.Tests.Screens;

public sealed class EndlessLobbyTests
{
    public enum Run { None, Drafting, Drafted, LeftMidLevel, BetweenStages }

    /// <summary>Opens the lobby from the menu and takes the run to the given point by the lobby's own buttons.</summary>
    static void Walk(ScreensRig s, Run run, bool greeted = true)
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
}
