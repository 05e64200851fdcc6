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
        var (pack, level) = Fixtures.Level("hills_07");
        using var run = new RulesRun(pack);
        var lost = Solver.PlayVisible(run, level.asset, level.mode, 4, lookAhead: false);
        Assert.Equal(GameOverStates.OutOfEnergy, lost.outcome);
        Assert.Equal(-1e6, Solver.Value(run));
        Assert.Empty(Play.LegalMoves(run));
        Assert.Null(Solver.ChooseVisible(run, Play.LegalMoves(run)));
        Assert.Null(Solver.ChooseLookingAhead(run, new Line(level.asset, level.mode, 4, lost.line)));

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
}
