using Velmora.Engine;
using Velmora.Tests.Modes;

namespace Velmora.Tests.Screens;

/// <summary>The game-over screens of the runs that score: Endless losses and stages, and Daily wins and losses.</summary>
public class GameOverTallyTests
{
    static string[] Lines(ScreensRig rig) => rig.Describe().Split('\n');

    static bool Shows(ScreensRig rig, string button) => ScreenDescription.PressPoint(rig.frame, button) != null;

    const string Points = " <sprite name=\"points\">";

    // 0 Draft, 1 Regular, 2 Regular, 3 Regular, 4 Boss, 5 Draft, 6 Regular, 7 Boss, 8 Draft, 9 Regular, 10 Boss
    const string Pathway = "Draft/Regular1/Regular1/Regular1/Boss2/Draft/Regular2/Boss3/Draft/Regular3/Boss4";

    /// <summary>A level in play turned into an Endless one at a step of the run, then ended.</summary>
    static void EndEndless(ScreensRig rig, GameOverStates state, int step, int lives, int heroRank = 5, int runPoints = 100, int total = 50)
    {
        IntoEndless(rig, step, lives, heroRank, runPoints, total);
        rig.game.ReplaceGameOver(state);
    }

    static void IntoEndless(ScreensRig rig, int step, int lives, int heroRank, int runPoints, int total)
    {
        rig.StartSaga();
        var refs = rig.contexts.refs;
        var game = rig.game;
        refs.ReplaceDraftManager(new DraftManager
        {
            startingSetups = [new DraftStartingSetup { structure = new EndlessStructure { pathway = EndlessFixture.Steps(Pathway) } }],
        });
        game.ReplaceEndlessDepth(0);
        refs.ReplaceEndlessRunManager(new EndlessRunManager(rig.contexts) { currentStep = step, runPoints = runPoints });
        game.ReplaceGameMode(GameModes.Endless);
        game.ReplaceLives(lives);
        game.ReplaceTotalPoints(total);
        game.heroEntity!.ReplaceRank(heroRank);
    }

    [Fact]
    public void An_endless_loss_with_a_life_left_offers_the_restart_and_the_eye_without_points()
    {
        using var rig = new ScreensRig();
        EndEndless(rig, GameOverStates.OutOfEnergy, step: 2, lives: 1);
        var seconds = rig.SecondsUntil(() => Shows(rig, "Restart"));
        Assert.InRange(seconds, 2f, 2.5f); // the screen's wait, then one second
        Assert.Equal(GameOverScreenStates.EndlessFirstLoss, rig.screens.fail.screenState);
        var lines = Lines(rig);
        Assert.Contains("text: Out of energy", lines);
        Assert.Contains("button: Restart \"Try again\"", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Claim") || l.Contains(Points));
        Assert.True(rig.screens.fail.eyePic.gameObject.activeInHierarchy);
        Assert.Equal(100, rig.contexts.refs.endlessRunManager.obj.runPoints);
        Assert.False(rig.game.isEndlessRunCompleted);
    }

    [Theory]
    // hero rank with no life left: the restart abandons the run at once (rank 1) or asks first (rank 2)
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_loss_raised_by_the_restart_button_brings_the_fail_screen_up_without_the_wait(int heroRank, bool atOnce)
    {
        using var rig = new ScreensRig();
        IntoEndless(rig, step: 3, lives: 0, heroRank, runPoints: 100, total: 50);
        rig.Step();
        rig.contexts.input.CreateEntity().isRestartInGamePressed = true;
        rig.Step();
        Assert.Equal(atOnce, rig.game.hasGameOver);
        if (!atOnce)
        {
            // the question comes first; its Yes ends the run, and the screen waits as after any loss
            rig.Steps(30);
            Assert.True(rig.screens.abandonRun.shown);
            Assert.False(rig.game.hasGameOver);
            rig.Tap("Yes");
        }
        Assert.Equal(GameOverStates.NoHopeLeft, rig.game.gameOver.state);
        var seconds = rig.SecondsUntil(() => rig.screens.fail.shown);
        Assert.InRange(seconds, atOnce ? 0f : 0.9f, atOnce ? 0.1f : 1.1f);
    }

    [Fact]
    public void The_last_endless_loss_counts_the_levels_of_the_stage_and_claims_them()
    {
        using var rig = new ScreensRig();
        // three regular levels beaten in the first stage, no life left
        EndEndless(rig, GameOverStates.NoHopeLeft, step: 4, lives: 0, runPoints: 100, total: 50);
        rig.SecondsUntil(() => Shows(rig, "Claim"));
        Assert.Equal(GameOverScreenStates.Claim, rig.screens.fail.screenState);
        Assert.True(rig.game.isEndlessRunCompleted);
        var lines = Lines(rig);
        Assert.Contains("text: Game over", lines);
        Assert.Contains("text: Levels 3", lines);
        Assert.Contains("text: +30" + Points, lines);
        Assert.Contains("text: 130" + Points, lines); // counted up from 100
        Assert.False(rig.screens.fail.eyePic.gameObject.activeInHierarchy);
        Assert.Equal(180, rig.game.totalPoints.value);
    }

    [Theory]
    // the boss step won, the stage it completes, hero rank: stage row, energy row, the total before and after
    [InlineData(4, 1, 7, 40, 70)]
    [InlineData(7, 2, 7, 60, 70)]
    [InlineData(7, 2, 0, 60, 0)]
    public void An_endless_stage_won_tallies_the_stage_and_the_energy_left(int step, int stage, int rank, int stageValue, int energyValue)
    {
        using var rig = new ScreensRig();
        EndEndless(rig, GameOverStates.Victory, step, lives: 2, heroRank: rank, runPoints: 100);
        // the total counts up from the run's points before this level to the points with it
        var area = rig.screens.win.pointsAreaController;
        var shown = new List<int>();
        rig.SecondsUntil(() =>
        {
            // the count has begun once the total shows any points
            if (area.shownPoints > 0 && (shown.Count == 0 || shown[^1] != area.shownPoints)) shown.Add(area.shownPoints);
            return Shows(rig, "Next");
        });
        Assert.Equal(100, shown[0]);
        Assert.Equal(100 + stageValue + energyValue, shown[^1]);
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(GameOverScreenStates.EndlessTally, rig.screens.win.screenState);
        Assert.False(rig.screens.fail.shown);
        var lines = Lines(rig);
        Assert.Contains("text: Victory!", lines);
        Assert.Contains($"text: Stage {stage}", lines);
        Assert.Contains($"text: +{stageValue}" + Points, lines);
        Assert.Contains($"text: Energy {rank}", lines);
        Assert.Contains($"text: +{energyValue}" + Points, lines);
        Assert.Contains($"text: {100 + stageValue + energyValue}" + Points, lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("button: Claim", StringComparison.Ordinal));
        Assert.Equal(100 + stageValue + energyValue, rig.contexts.refs.endlessRunManager.obj.runPoints);
    }

    [Fact]
    public void The_win_of_the_pathways_last_boss_ends_the_run_and_claims_its_points()
    {
        using var rig = new ScreensRig();
        EndEndless(rig, GameOverStates.Victory, step: 10, lives: 1, heroRank: 4, runPoints: 100, total: 0);
        rig.SecondsUntil(() => Shows(rig, "Claim"));
        Assert.True(rig.game.isEndlessRunCompleted);
        Assert.Equal(GameOverScreenStates.Claim, rig.screens.win.screenState);
        var lines = Lines(rig);
        Assert.Contains("text: Stage 3", lines);
        Assert.Contains("text: +80" + Points, lines);
        Assert.Contains("text: +40" + Points, lines);
        Assert.Contains("text: 220" + Points, lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("button: Next", StringComparison.Ordinal));
    }

    static void EndDaily(ScreensRig rig, GameOverStates state, int deaths, int turn)
    {
        rig.game.GetEntityWithGameResource(rig.contexts.refs.effectsProcessor.obj.deathCount)!.ReplaceCounter(deaths);
        rig.game.ReplaceTurnNumber(turn);
        rig.game.ReplaceGameOver(state);
    }

    [Fact]
    public void A_daily_loss_counts_the_cards_but_earns_nothing_and_returns()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        EndDaily(rig, GameOverStates.OutOfEnergy, deaths: 9, turn: 4);
        rig.SecondsUntil(() => Shows(rig, "Return"));
        Assert.Equal(GameOverScreenStates.Return, rig.screens.fail.screenState);
        var lines = Lines(rig);
        Assert.Contains("text: Game over", lines);
        Assert.Contains("text: Cards 9", lines);
        Assert.Contains("text: +9" + Points, lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("button: Claim", StringComparison.Ordinal) || l.StartsWith("button: Restart", StringComparison.Ordinal));
        Assert.False(rig.screens.fail.eyePic.gameObject.activeInHierarchy);

        rig.Tap("Return");
        rig.Steps(3);
        Assert.Equal(GameScreens.Menu, rig.screen);
        // the tally goes with the screen
        Assert.False(rig.screens.fail.pointsAreaController.gameObject.activeInHierarchy);
    }

    [Theory]
    // the total before the run, against the top of the ladder: whether the run's points are still claimed
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(500, false)]
    public void At_the_top_of_the_points_ladder_a_daily_win_only_returns(int aboveTop, bool claims)
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        var top = rig.contexts.refs.unlocksManager.value.MaxPoints;
        rig.game.ReplaceTotalPoints(top + aboveTop);
        EndDaily(rig, GameOverStates.Victory, deaths: 10, turn: 1);
        rig.SecondsUntil(() => Shows(rig, "Claim") || Shows(rig, "Return"));
        Assert.Equal(claims ? GameOverScreenStates.Claim : GameOverScreenStates.Return, rig.screens.win.screenState);
        Assert.Equal(claims, Shows(rig, "Claim"));
        Assert.Equal(!claims, Shows(rig, "Return"));
        // a Daily game ends here: no level follows it
        Assert.False(Shows(rig, "Next"));
    }

    [Fact]
    public void A_claim_that_unlocks_two_cards_reveals_them_with_two_opens_then_returns()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        // 60 cards in the first turn: 300 points from none, past the first two steps of the ladder (100, then 150)
        EndDaily(rig, GameOverStates.Victory, deaths: 60, turn: 1);
        rig.SecondsUntil(() => Shows(rig, "Claim"));
        Assert.Contains("text: 300" + Points, rig.Describe());
        Assert.Equal(["hare", "stoat"], rig.contexts.refs.unrevealedUnlocks.cardNames);
        rig.Tap("Claim");
        rig.SecondsUntil(() => Shows(rig, "Open"));
        var card = rig.screens.progressBar.cardReward;
        Assert.False(card.faceUp);

        rig.Tap("Open");
        rig.SecondsUntil(() => card.faceUp);
        Assert.Equal("hare", card.cardName);
        Assert.Equal(["stoat"], rig.contexts.refs.unrevealedUnlocks.cardNames);
        Assert.False(Shows(rig, "Return"));
        rig.SecondsUntil(() => Shows(rig, "Open"));

        rig.Tap("Open");
        rig.SecondsUntil(() => Shows(rig, "Return"));
        Assert.Equal("stoat", card.cardName);
        Assert.False(rig.contexts.refs.hasUnrevealedUnlocks);
        Assert.False(Shows(rig, "Open"));
        rig.Tap("Return");
        rig.Steps(3);
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.Equal(GameModes.None, rig.game.gameMode.mode);
        // the bar and its card go with the screen
        Assert.False(rig.screens.progressBar.barFill.gameObject.activeInHierarchy);
        Assert.False(card.gameObject.activeInHierarchy);
    }
    [Fact]
    public void A_claim_takes_its_button_away_fades_the_badge_and_turns_the_card_as_the_bar_ends()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        // 300 points from none: past two steps of the ladder, so a card is turned after the bar fills
        EndDaily(rig, GameOverStates.Victory, deaths: 60, turn: 1);
        rig.SecondsUntil(() => Shows(rig, "Claim"));
        var win = rig.screens.win;
        var card = rig.screens.progressBar.cardReward;
        Assert.False(card.gameObject.activeSelf);
        rig.Tap("Claim");
        // the claim is made once: its button goes at once
        Assert.False(Shows(rig, "Claim"));
        rig.Steps(40);
        Assert.Equal(0f, win.badge.alpha, 2);
        Assert.Equal(0f, win.badgeText.alpha, 2);

        // the points fly for a second and a half after half a second; the bar then fills for as long again and a
        // little more for each point; the card shows while it fills, and is turned as it ends
        var flown = 0.5f + GameOverScreenController.ProjectileFlight * 0.85f;
        var filled = flown + GameOverScreenController.ProjectileFlight + GameOverScreenController.GetNProjectiles(300, 300) * 0.015f;
        // the claim is pressed on the tap's release, the step before the last of the tap
        var highlighted = 41 / 60f + rig.SecondsUntil(() => card.gameObject.activeSelf);
        Assert.InRange(highlighted, flown, filled);
        var opens = highlighted + rig.SecondsUntil(() => Shows(rig, "Open"));
        Assert.InRange(opens, filled + GameOverScreenController.RevealTime - 0.5f, filled + GameOverScreenController.RevealTime + 0.5f);
    }

    [Fact]
    public void A_claim_whose_unlocks_are_all_revealed_returns_without_turning_a_card()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        EndDaily(rig, GameOverStates.Victory, deaths: 10, turn: 1);
        rig.SecondsUntil(() => Shows(rig, "Claim"));
        // left from an earlier claim: nothing is left to turn
        rig.contexts.refs.ReplaceUnrevealedUnlocks(Array.Empty<string>());
        rig.Tap("Claim");
        rig.SecondsUntil(() => Shows(rig, "Return"));
        rig.Steps(30);
        Assert.False(Shows(rig, "Open"));
        Assert.False(rig.screens.progressBar.cardReward.gameObject.activeSelf);
        Assert.Equal(GameOverScreenStates.Return, rig.screens.win.screenState);
        rig.Tap("Return");
        rig.Steps(3);
        Assert.Equal(GameScreens.Menu, rig.screen);
        Assert.False(rig.screens.win.pointsAreaController.gameObject.activeInHierarchy);
    }
    [Fact]
    public void The_bar_starts_at_the_share_of_the_ladders_step_reached_before_the_run_and_fills_to_the_share_after()
    {
        using var rig = new ScreensRig();
        rig.StartDaily();
        // half the first step of the ladder (100) before the run
        rig.game.ReplaceTotalPoints(50);
        EndDaily(rig, GameOverStates.Victory, deaths: 6, turn: 1);
        rig.SecondsUntil(() => Shows(rig, "Claim"));
        var total = rig.game.totalPoints.value;
        Assert.InRange(total, 51, 99);
        rig.Tap("Claim");
        var bar = rig.screens.progressBar;
        Assert.Equal(0.5f, bar._pct, 3);
        // the points land, then the bar fills while the return button comes
        rig.SecondsUntil(() => Shows(rig, "Return"));
        rig.Steps(120);
        Assert.Equal((total - 50) / 100f + 0.5f, bar._pct, 3);
    }
}
