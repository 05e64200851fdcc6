using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>
/// The shipped Saga levels played from what a player sees over a few fixed seeds (the report plays 100). A level
/// is below the floor when none of these seeds is won by either of the solver's players: the careful chooser on
/// every seed, and the look-ahead player (slower) on the seeds of the levels the careful one never wins.
/// </summary>
public class WinRateTests
{
    const int Seeds = 4;
    const int LookAheadSeeds = 4;

    static readonly Lazy<List<LevelStats>> Saga = new(() =>
    {
        var pack = Fixtures.ShippedPack;
        var levels = LevelSource.All(pack, Fixtures.Pack).Where(l => l.mode == GameModes.Saga).ToList();
        using var run = new RulesRun(pack);
        var stats = new List<LevelStats>();
        foreach (var level in levels)
        {
            var games = WinRate.PlaySeeds(run, level, 1, Seeds, lookAhead: false);
            if (!games.Any(g => g.won)) games = WinRate.PlaySeeds(run, level, 1, LookAheadSeeds, lookAhead: true);
            stats.Add(WinRate.Summarise(level, games, ""));
        }

        return stats;
    });

    [Fact]
    public void Every_saga_level_is_won_by_the_solver_above_the_floor()
    {
        var below = Saga.Value.Where(s => s.wins == 0).Select(s => $"{s.level} ({s.games} games, none won)").ToList();
        Assert.True(below.Count == 0, "below the floor: " + string.Join(", ", below));
    }

    [Fact]
    public void The_first_chapter_is_the_easiest()
    {
        var pack = Fixtures.ShippedPack;
        var chapterOf = pack.levelsManager.sagaLevels.ToDictionary(l => l.name, l => l.chapter);
        var byChapter = Saga.Value.GroupBy(s => chapterOf[s.level]).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => (chapter: g.Key, rate: g.Average(s => s.winRate))).ToList();
        var first = byChapter[0];
        foreach (var later in byChapter.Skip(1))
            Assert.True(first.rate >= later.rate, $"chapter {first.chapter} is won {first.rate:P0} of the time, {later.chapter} {later.rate:P0}");
    }
}
