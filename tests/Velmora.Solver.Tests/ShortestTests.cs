using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>What a search promises: a win of exactly its limit is found, and the line it reports is the shortest.</summary>
public class ShortestTests
{
    /// <summary>The fixtures' shortest wins: a plain one, one through a pick, one whose first line found is longer.</summary>
    [Theory]
    [InlineData("puzzle_fixture.json", 2)]
    [InlineData("puzzle_choice.json", 4)]
    [InlineData("puzzle_detour.json", 4)]
    public void A_search_limited_to_the_shortest_win_finds_it_and_one_move_less_proves_none(string file, int shortest)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File(file), GameModes.Puzzle);
        using var run = new RulesRun(pack);
        var atLimit = Solver.SolveFully(run, level.asset, level.mode, shortest);
        Assert.True(atLimit.won, atLimit.Summary);
        Assert.Equal(shortest, atLimit.line.Count);

        var below = Solver.SolveFully(run, level.asset, level.mode, shortest - 1);
        Assert.False(below.won, below.Summary);
        Assert.True(below.complete, below.Summary);
    }

    /// <summary>
    /// The detour's first line found is six moves; four win. The command reports the shortest, proven, and stores it.
    /// </summary>
    [Fact]
    public void Solve_reports_the_proven_shortest_line_not_the_first_found()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_detour.json"), GameModes.Puzzle);
        using (var run = new RulesRun(pack))
            Assert.Equal(6, Solver.SolveFully(run, level.asset, level.mode, 8).line.Count);

        var (code, output, _) = Fixtures.RunCli("solve", Fixtures.File("puzzle_detour.json"), "--mode", "puzzle", "--depth", "8");
        Assert.Equal(0, code);
        Assert.Contains("won in 4 moves, the shortest", output);
        Assert.Equal(5, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
