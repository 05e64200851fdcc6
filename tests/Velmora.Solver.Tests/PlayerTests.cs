using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>The solver's players, which choose from what a player sees, and what they make of a position.</summary>
public class PlayerTests
{
    /// <summary>A game is played to its end or to the solver's move limit, whichever comes first.</summary>
    [Fact]
    public void A_game_stops_at_the_move_limit()
    {
        var (pack, level) = Fixtures.Level("citadel_04");
        using var run = new RulesRun(pack);
        var whole = Solver.PlayVisible(run, level.asset, level.mode, 1, lookAhead: false);
        Assert.True(whole.won);
        Assert.Equal(GameOverStates.Victory, whole.outcome);
        Assert.Equal(whole.line.Count, whole.moves);
        Assert.True(whole.moves > 5);

        var cut = Solver.PlayVisible(run, level.asset, level.mode, 1, maxMoves: 5, lookAhead: false);
        Assert.Equal(whole.line.Take(5), cut.line);
        Assert.Equal((false, (GameOverStates?)null, 5), (cut.won, cut.outcome, cut.moves));
        Assert.Equal(run.game.turnNumber.value, cut.turns);
    }

    /// <summary>A won game is worth the most, a lost one the least, whatever the board shows.</summary>
    [Fact]
    public void A_won_game_is_worth_most_and_a_lost_one_least()
    {
        using var run = new RulesRun(Fixtures.ShippedPack);
        // the careful player's first lost game among the later levels
        var lost = LevelSource.All(Fixtures.ShippedPack, Fixtures.Pack).Where(l => l.mode == GameModes.Saga).Reverse()
            .SelectMany(l => Enumerable.Range(1, 4).Select(seed => (l, seed)))
            .Select(x => (x.l, game: Solver.PlayVisible(run, x.l.asset, x.l.mode, x.seed, lookAhead: false)))
            .First(x => x.game.outcome is { } end && end != GameOverStates.Victory);
        Assert.False(lost.game.won);
        Assert.Equal(-1e6, Solver.Value(run));
        Assert.Empty(Play.LegalMoves(run));
        Assert.Null(Solver.ChooseVisible(run, Play.LegalMoves(run)));
        Assert.Null(Solver.ChooseLookingAhead(run, new Line(lost.l.asset, lost.l.mode, lost.game.seed, lost.game.line)));

        var (_, level) = Fixtures.Level("meadow_07");
        var won = Solver.PlayVisible(run, level.asset, level.mode, 1, lookAhead: false);
        Assert.True(won.won);
        Assert.Equal(1e6, Solver.Value(run));
        run.Load(level.asset, level.mode, 1);
        Assert.InRange(Solver.Value(run), -1e5, 1e5);
    }

    /// <summary>
    /// The look-ahead tries each move on the position and leaves it as it found it, early in a game (built again from
    /// its line) and late (come back from a copy), and picks the same move each time it is asked.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(Solver.CopyLookAheadAfter + 1)]
    public void The_look_ahead_leaves_the_position_as_it_found_it(int movesIn)
    {
        var (pack, level) = Fixtures.Level("citadel_04");
        using var run = new RulesRun(pack);
        var game = Solver.PlayVisible(run, level.asset, level.mode, 1, lookAhead: false);
        var line = new Line(level.asset, level.mode, 1, game.line.Take(movesIn));
        line.Restore(run);
        var legal = Play.LegalMoves(run);
        Assert.True(legal.Count > 1, "a choice to make");
        var before = Fingerprint.Of(run);

        var chosen = Solver.ChooseLookingAhead(run, line);
        Assert.Contains(chosen, legal);
        Assert.Equal(before, Fingerprint.Of(run));
        Assert.Equal(chosen, Solver.ChooseLookingAhead(run, line));
        Assert.Equal(before, Fingerprint.Of(run));
    }

    /// <summary>
    /// The look-ahead plays the move of the best worth, the first in the board's order among equals. A Puzzle level
    /// draws nothing, so whatever it guesses a move is worth the position it leaves; of the Elevate fixture's first
    /// moves the fights are worth more than the abilities, and the first fight is not the first move.
    /// </summary>
    [Fact]
    public void The_look_ahead_plays_the_first_move_of_the_best_worth()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_elevate.json"));
        using var run = new RulesRun(pack);
        var line = new Line(level.asset, level.mode, 1);
        line.Restore(run);
        var legal = Play.LegalMoves(run);
        var worth = new List<double>();
        foreach (var m in legal)
        {
            line.Restore(run);
            Play.Apply(run, m);
            worth.Add(Solver.Value(run));
        }

        var best = legal[worth.IndexOf(worth.Max())];
        Assert.NotEqual(legal[0], best);
        Assert.True(worth.Count(w => w == worth.Max()) > 1, "moves of the same best worth");
        line.Restore(run);
        Assert.Equal(best, Solver.ChooseLookingAhead(run, line));
        Assert.Equal("bear@0,0 > toad@1,0", best.ToString());
    }

    /// <summary>
    /// An immobile card is never dragged, and where no fight is to be won the careful player wears down the card its
    /// blow comes closest to, not the first move in the board's order.
    /// </summary>
    [Fact]
    public void With_no_fight_to_win_the_careful_player_strikes_the_closest_card()
    {
        const string level = """
            {"chapter": "01_fixture", "board": "meadow", "slots": [
              {"position": [0, 0], "type": "Card", "cardAsset": "rat"},
              {"position": [1, 0], "type": "Card", "cardAsset": "kraken"},
              {"position": [2, 0], "type": "Card", "cardAsset": "spike"}]}
            """;
        Fixtures.WithPuzzleFile(level, (_, pack, found) =>
        {
            using var run = new RulesRun(pack);
            run.Load(found.asset, found.mode, 1);
            var legal = Play.LegalMoves(run);
            Assert.Equal(["rat@0,0 > kraken@1,0", "rat@0,0 > spike@2,0"], legal.Select(m => m.ToString()));
            Assert.Equal("rat@0,0 > spike@2,0", Solver.ChooseVisible(run, legal)?.ToString());
        });
    }

    /// <summary>A friendly card is no enemy to clear: the board's worth is the same with one face up beside the others.</summary>
    [Fact]
    public void A_friendly_card_takes_nothing_from_the_worth_of_a_position()
    {
        const string level = """
            {"chapter": "01_fixture", "board": "meadow", "slots": [
              {"position": [1, 0], "type": "Card", "cardAsset": "bear"},
              {"position": [2, 0], "type": "Card", "cardAsset": "toad"},
              {"position": [3, 0], "type": "Card", "cardAsset": "knight"},
              {"position": [4, 0], "type": "Card", "cardAsset": "fairy"}]}
            """;
        Fixtures.WithPuzzleFile(level, (_, pack, found) =>
        {
            using var run = new RulesRun(pack);
            run.Load(found.asset, found.mode, 1);
            Assert.Contains(EntityService.singleton.GetFaceUpUncoveredCards(), c => c.isFriendly);
            Assert.Equal(4 * 99 - 10, Solver.Value(run));
        });
    }

    /// <summary>The look-ahead player plays its own choices, which are not the careful player's.</summary>
    [Fact]
    public void The_look_ahead_player_plays_its_own_choices()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_choice.json"));
        using var run = new RulesRun(pack);
        var careful = Solver.PlayVisible(run, level.asset, level.mode, 1, lookAhead: false);
        var ahead = Solver.PlayVisible(run, level.asset, level.mode, 1);
        var root = new Line(level.asset, level.mode, 1);
        root.Restore(run);
        Assert.Equal(Solver.ChooseLookingAhead(run, root), ahead.line[0]);
        Assert.Equal(Solver.ChooseVisible(run, Play.LegalMoves(run)), careful.line[0]);
        Assert.NotEqual(careful.line[0], ahead.line[0]);
    }

    /// <summary>A guessed future draws from the guess, never from the game's own seed.</summary>
    [Fact]
    public void A_guessed_position_draws_from_the_guess()
    {
        var (pack, level) = Fixtures.Level("meadow_05");
        using var run = new RulesRun(pack);
        var line = new Line(level.asset, level.mode, 1);
        line.Restore(run);
        var board = Fingerprint.Board(run);
        line.RestoreGuessing(run, 4242);
        Assert.Equal(4242, RandomService.SaveState().game.seed);
        Assert.Equal(board, Fingerprint.Board(run));
    }

    /// <summary>While an effect waits for a pick, the careful player takes the first target offered.</summary>
    [Fact]
    public void A_pick_is_the_first_target_offered()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_choice.json"));
        using var run = new RulesRun(pack);
        new Line(level.asset, level.mode, 1, [Move.Parse("page@0,0 > toad@3,0", out _)!]).Restore(run);
        var legal = Play.LegalMoves(run);
        Assert.Equal("choose page@1,0", Solver.ChooseVisible(run, legal)!.ToString());
        Assert.Equal("choose page@1,0", Solver.ChooseVisible(run, [.. legal.Take(1)])!.ToString());
    }

    /// <summary>The careful player's games these positions come from, move by move (seed 1; coast_07 seed 2).</summary>
    static readonly Dictionary<string, string> Games = new()
    {
        ["meadow_01"] = "page@1,-0.5 > rat@3,-0.5",
        ["meadow_05"] = "beetle@1.5,-0.5 > page@2.5,-0.5 | bear@2,0 > stag@0.5,-0.5 | rat@3.5,-0.5 > slot@2,0 | knight@3.5,0 > rat@2,0 | "
            + "knight@2,0 > bear@0.5,-0.5 | knight@0.5,-0.5 > slot@2,0 | boar@0.5,0 > knight@2,0 | ability fireball > boar@2,0",
        ["meadow_07"] = "fox@1,-1 > beetle@3,-1 | guard@0.5,-0.5 > fox@3,-1 | guard@3,-1 > rat@1.5,-0.5 | soldier@3.5,-0.5 > toad@2.5,-0.5 | "
            + "soldier@2.5,-0.5 > slot@0.5,-0.5 | greatBoar@2,0 > soldier@0.5,-0.5 | hero > greatBoar@0.5,-0.5",
        ["coast_07"] = "swallow@1,-0.33 > hen@4,-0.33 | elk@1,0 > knight@4,0 | guard@0,0 > beetle@2,-0.33 | guard@2,-0.33 > slot@0,0 | "
            + "guard@3,0 > toad@2,0 | tideBoss@2,-1.65 > slot@1,0",
    };

    /// <summary>
    /// The careful player's order, from what is face up: a fight its card wins, else a card that uncovers another
    /// carried to a free slot, else an ability, else the hero's strike on a card its energy kills with energy to
    /// spare, else a lone card carried to a free slot.
    /// </summary>
    [Theory]
    [InlineData("meadow_01", 1, 0, "page@1,-0.5 > rat@3,-0.5")]
    [InlineData("meadow_05", 1, 2, "rat@3.5,-0.5 > slot@2,0")]
    [InlineData("meadow_05", 1, 7, "ability fireball > boar@2,0")]
    [InlineData("meadow_07", 1, 6, "hero > greatBoar@0.5,-0.5")]
    [InlineData("coast_07", 2, 5, "tideBoss@2,-1.65 > slot@1,0")]
    public void The_careful_player_fights_first_and_carries_a_lone_card_last(string name, int seed, int after, string chosen)
    {
        var (pack, level) = Fixtures.Level(name);
        var moves = Games[name].Split(" | ").Select(t => Move.Parse(t, out _)!).ToList();
        Assert.Equal(chosen, moves[after].ToString());
        using var run = new RulesRun(pack);
        new Line(level.asset, level.mode, seed, moves.Take(after)).Restore(run);
        Assert.Equal(chosen, Solver.ChooseVisible(run, Play.LegalMoves(run))?.ToString());
    }
}
