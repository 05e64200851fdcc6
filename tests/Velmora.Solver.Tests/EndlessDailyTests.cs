using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>
/// Every level a run of each Endless depth can be given, and every Daily starting board, played by the careful
/// player from what a player sees. A few seeds are sampled per level (the report plays many): the level passes
/// when one of them is won, so a level nobody could finish stops the run it is drawn into.
/// </summary>
public class EndlessDailyTests
{
    const int Tries = 10;

    static ContentPack Pack => Fixtures.ShippedPack;

    public static TheoryData<int> Depths => new(Enumerable.Range(0, Pack.draftManager.startingSetups.Count));

    /// <summary>The levels the steps of the depth's pathway can draw: by kind, difficulty and pool, and its rainbow level.</summary>
    static List<LevelAsset> LevelsOf(int depth)
    {
        var levels = Pack.levelsManager;
        var structure = Pack.draftManager.startingSetups[depth].structure;
        var finalClearance = structure.GetFinalClearanceLevelIndex();
        var found = new List<LevelAsset>();
        for (int i = 0, stage = 0; i < structure.pathway.Count; i++)
        {
            var step = structure.pathway[i];
            if (i == finalClearance) found.Add(structure.rainbowLevel!);
            else if (!step.isDraft)
            {
                var pool = stage == 2 && !step.isBoss ? levels.thirdStageLevels : levels.endlessLevels;
                // the deepest depth meets no kraken
                found.AddRange(pool.Where(l => step.Fits(l) && !(depth == 4 && l.levelBoss?.name == Pack.effectsProcessor.kraken.name)));
            }
            if (step.isBoss) stage++;
        }
        return found.Distinct().ToList();
    }

    /// <summary>The careful player's games of the level on fresh controllers, until one is won; the seeds tried.</summary>
    static (bool won, List<int> seeds) Play(LevelAsset level, GameModes mode, int firstSeed, Action<RulesRun>? before = null, Action<RulesRun>? loaded = null)
    {
        var seeds = new List<int>();
        for (var t = 0; t < Tries; t++)
        {
            var seed = firstSeed + t;
            seeds.Add(seed);
            // a fresh run per game: its first load builds no new contexts, so what is set before it holds
            using var run = new RulesRun(Pack);
            before?.Invoke(run);
            GameResult game;
            try
            {
                game = Velmora.Solver.Solver.PlayVisible(run, level, mode, seed, lookAhead: false);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                throw new InvalidOperationException($"{level.name}, seed {seed}: the game broke down", e);
            }
            loaded?.Invoke(run);
            if (game.won) return (true, seeds);
        }
        return (false, seeds);
    }

    [Theory]
    [MemberData(nameof(Depths))]
    public void Every_level_a_run_of_the_depth_can_meet_is_won_from_the_depth_s_starting_deck(int depth)
    {
        var setup = Pack.draftManager.startingSetups[depth];
        var levels = LevelsOf(depth);
        Assert.Contains(setup.structure.rainbowLevel, levels);
        Assert.Contains(levels, l => l.levelBoss is not null && l != setup.structure.rainbowLevel);
        var lost = new List<string>();
        for (var k = 0; k < levels.Count; k++)
        {
            var (won, seeds) = Play(levels[k], GameModes.Endless, 1 + 1000 * depth + 10 * k,
                run => run.game.ReplaceEndlessDepth(depth),
                run => Assert.Equal(setup.startingDeck.cardList.Select(c => c.name),
                    run.contexts.refs.endlessRunManager.obj.startingDeck.Select(c => c.name)));
            if (!won) lost.Add($"{levels[k].name} (seeds {string.Join(", ", seeds)})");
        }
        Assert.True(lost.Count == 0, $"depth {depth} ({setup.startingDeck.name}): never won " + string.Join("; ", lost));
    }

    [Fact]
    public void Every_daily_starting_board_is_played_to_a_win()
    {
        var starts = Pack.levelsManager.dailyStartingLevels;
        var shipped = starts.ToList();
        var lost = new List<string>();
        try
        {
            for (var k = 0; k < shipped.Count; k++)
            {
                // the day's board is drawn from the list: a list of one makes it this one
                starts.Clear();
                starts.Add(shipped[k]);
                var (won, seeds) = Play(shipped[k], GameModes.Daily, 1 + 10 * k,
                    loaded: run => Assert.Same(shipped[k], run.contexts.refs.loadedLevel.asset));
                if (!won) lost.Add($"{shipped[k].name} (seeds {string.Join(", ", seeds)})");
            }
        }
        finally
        {
            starts.Clear();
            starts.AddRange(shipped);
        }
        Assert.True(lost.Count == 0, "never won: " + string.Join("; ", lost));
    }
}
