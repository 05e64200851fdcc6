using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>
/// The shipped Saga levels played from what a player sees over a few fixed seeds (the report plays 100; set
/// VELMORA_SAGA_SEEDS to play more by hand). A level is below the floor when none of these seeds is won by either
/// of the solver's players: the careful chooser on every seed, and the look-ahead player (slower) on the seeds of
/// the levels the careful one never wins.
/// </summary>
public class WinRateTests
{
    static readonly int Seeds = int.TryParse(Environment.GetEnvironmentVariable("VELMORA_SAGA_SEEDS"), out var n) && n > 0 ? n : 16;
    static readonly int LookAheadSeeds = Seeds;

    /// <summary>The hero's energy at the end of each game the solver won, by level.</summary>
    static readonly Dictionary<string, List<int>> EnergyLeftOnWins = [];

    static readonly Lazy<List<LevelStats>> Saga = new(() =>
    {
        var pack = Fixtures.ShippedPack;
        var levels = LevelSource.All(pack, Fixtures.Pack).Where(l => l.mode == GameModes.Saga).ToList();
        using var run = new RulesRun(pack);
        var stats = new List<LevelStats>();
        foreach (var level in levels)
        {
            var left = EnergyLeftOnWins[level.name] = [];
            var games = Play(run, level, Seeds, lookAhead: false, left);
            if (!games.Any(g => g.won)) games = Play(run, level, LookAheadSeeds, lookAhead: true, left);
            stats.Add(WinRate.Summarise(level, games, ""));
        }

        return stats;
    });

    /// <summary>The seeds from 1 played by one player, as <see cref="WinRate.PlaySeeds"/> plays them, noting the energy each win leaves.</summary>
    static List<GameResult> Play(RulesRun run, LevelRef level, int seeds, bool lookAhead, List<int> energyLeft)
    {
        var games = new List<GameResult>();
        for (var seed = 1; seed <= seeds; seed++)
        {
            var game = Velmora.Solver.Solver.PlayVisible(run, level.asset, level.mode, seed, lookAhead: lookAhead);
            games.Add(game);
            if (game.won) energyLeft.Add(run.game.heroEntity?.rank.value ?? 0);
        }

        return games;
    }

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

    [Fact]
    public void A_level_whose_every_win_leaves_energy_to_spare_does_not_count_for_too_easy()
    {
        // "Too Easy" is a win with the hero above 4: a level that gives it away in every game is listed as too easy
        var listed = Fixtures.ShippedPack.levelsManager.tooEasyLevels.Select(l => l.name).ToHashSet();
        var free = Saga.Value.Where(s => s.wins == s.games && !listed.Contains(s.level) && EnergyLeftOnWins[s.level].All(e => e > 4))
            .Select(s => $"{s.level} (energy left {string.Join(", ", EnergyLeftOnWins[s.level].Distinct().Order())})").ToList();
        Assert.True(free.Count == 0, "every win leaves the hero above 4, and the level is not in tooEasyLevels: " + string.Join(", ", free));
    }

    public static TheoryData<string, (double rate, bool boss)[], string?> Bosses => new()
    {
        { "the hardest", [(0.9, false), (0.8, false), (0.4, true)], null },
        { "third hardest, tied with the fourth", [(0.9, false), (0.5, false), (0.6, false), (0.6, true), (0.3, false)], null },
        { "fourth hardest", [(0.9, false), (0.5, false), (0.6, false), (0.7, true), (0.3, false)],
            "c0_3, the boss of c0, is won 70%, more than 3 of its chapter's levels (c0_1 50%, c0_2 60%, c0_4 30%)" },
        { "no boss", [(0.9, false), (0.1, false)], null },
        // the win rates the solver measures on the pack, each chapter's boss by its level's boss card
        { "the shipped campaign", [], null },
    };

    /// <summary>The boss rule on chapters of worked examples, whose faults are written out, and then on the shipped campaign.</summary>
    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_chapters_boss_is_among_its_three_hardest_levels(string what, (double rate, bool boss)[] chapter, string? fault)
    {
        List<(string chapter, string level, double rate, bool boss)> levels;
        if (chapter.Length == 0)
        {
            var pack = Fixtures.ShippedPack;
            var rates = Saga.Value.ToDictionary(s => s.level, s => s.winRate);
            levels = pack.levelsManager.sagaLevels.Select(l => (l.chapter, l.name, rates[l.name], l.levelBoss != null)).ToList();
            Assert.Contains(levels, l => l.boss);
        }
        else levels = chapter.Select((l, i) => ("c0", $"c0_{i}", l.rate, l.boss)).ToList();
        var faults = Campaign.BossFaults(levels);
        if (fault == null) Assert.True(faults.Count == 0, what + ": " + string.Join("; ", faults));
        else Assert.Equal([fault], faults);
    }

    public static TheoryData<string, double[][], string?> Campaigns => new()
    {
        { "steady", [[1, 1], [0.9, 0.8], [0.8, 0.7], [0.7, 0.7]], null },
        { "a later chapter a little easier", [[1, 1], [0.8, 0.8], [0.84, 0.84]], null },
        { "a later chapter much easier", [[1, 1], [0.7, 0.7], [0.9, 0.8]], "c2 is won 85% of the time, more than c1's 70% + 5" },
        { "a wall inside a chapter", [[1, 1], [0.9, 0.9, 0.9, 0.3]], "c1_3 is won 30%, more than 40 points below its chapter's 75%" },
        // the teaching chapter is held to neither rule
        { "a hard first chapter", [[0.1, 1], [0.9, 0.9]], null },
        // the win rates the solver measures on the pack, chapter by chapter in campaign order
        { "the shipped campaign", [], null },
    };

    /// <summary>The rule on campaigns of worked examples, whose faults are written out, and then on the shipped one.</summary>
    [Theory]
    [MemberData(nameof(Campaigns))]
    public void The_campaign_grows_harder_chapter_by_chapter_with_no_level_far_harder_than_its_chapter(string what, double[][] chapters, string? fault)
    {
        string[] names;
        List<(string chapter, string level, double rate)> levels;
        if (chapters.Length == 0)
        {
            var pack = Fixtures.ShippedPack;
            var rates = Saga.Value.ToDictionary(s => s.level, s => s.winRate);
            names = pack.levelsManager.sagaChapters;
            levels = pack.levelsManager.sagaLevels.Select(l => (l.chapter, l.name, rates[l.name])).ToList();
        }
        else
        {
            names = chapters.Select((_, c) => "c" + c).ToArray();
            levels = chapters.SelectMany((rates, c) => rates.Select((r, i) => (names[c], $"c{c}_{i}", r))).ToList();
        }
        var faults = Campaign.Faults(names, levels);
        if (fault == null) Assert.True(faults.Count == 0, what + ": " + string.Join("; ", faults));
        else Assert.Equal([fault], faults);
    }
}

/// <summary>
/// The rule the Saga campaign is held to, past its first (teaching) chapter: each chapter's mean win rate is no
/// higher than the chapter before's plus <see cref="ChapterMargin"/>, and no level's win rate is more than
/// <see cref="LevelGap"/> below its own chapter's mean. In every chapter, the teaching one too, the boss's level is among
/// its <see cref="BossAmongHardest"/> hardest.
/// </summary>
public static class Campaign
{
    public const double ChapterMargin = 0.05;
    public const double LevelGap = 0.40;
    /// <summary>A chapter's boss is among this many of its hardest levels (ties shared).</summary>
    public const int BossAmongHardest = 3;

    public static List<string> Faults(IReadOnlyList<string> chapters, IReadOnlyList<(string chapter, string level, double rate)> levels)
    {
        var faults = new List<string>();
        var means = chapters.Skip(1).Select(c => (chapter: c, levels: levels.Where(l => l.chapter == c).ToList()))
            .Where(c => c.levels.Count > 0).Select(c => (c.chapter, c.levels, mean: c.levels.Average(l => l.rate))).ToList();
        for (var i = 1; i < means.Count; i++)
            if (means[i].mean > means[i - 1].mean + ChapterMargin + 1e-9)
                faults.Add($"{means[i].chapter} is won {Percent(means[i].mean)} of the time, more than {means[i - 1].chapter}'s {Percent(means[i - 1].mean)} + {ChapterMargin * 100:0}");
        foreach (var (_, chapterLevels, mean) in means)
        foreach (var l in chapterLevels.Where(l => l.rate < mean - LevelGap - 1e-9))
            faults.Add($"{l.level} is won {Percent(l.rate)}, more than {LevelGap * 100:0} points below its chapter's {Percent(mean)}");
        return faults;
    }

    /// <summary>Each boss won more often than <see cref="BossAmongHardest"/> of its chapter's other levels.</summary>
    public static List<string> BossFaults(IReadOnlyList<(string chapter, string level, double rate, bool boss)> levels)
    {
        var faults = new List<string>();
        foreach (var boss in levels.Where(l => l.boss))
        {
            var harder = levels.Where(l => l.chapter == boss.chapter && l.rate < boss.rate - 1e-9).ToList();
            if (harder.Count >= BossAmongHardest)
                faults.Add($"{boss.level}, the boss of {boss.chapter}, is won {Percent(boss.rate)}, more than {harder.Count} of its chapter's levels ({string.Join(", ", harder.Select(l => $"{l.level} {Percent(l.rate)}"))})");
        }

        return faults;
    }

    static string Percent(double rate) => (rate * 100).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
}

/// <summary>A Daily game has no defeat: each starting level is played as the Daily game it starts, and rated by score.</summary>
public class DailyRatingTests
{
    [Theory]
    [InlineData("daily_start_1")]
    [InlineData("daily_start_3")]
    public void A_daily_starting_level_is_the_board_its_game_is_played_on(string name)
    {
        var (pack, level) = Fixtures.Level(name);
        Assert.Equal(GameModes.Daily, level.mode);
        using var run = new RulesRun(pack);
        foreach (var seed in new[] { 1, 2, 3 })
        {
            run.Load(level.asset, level.mode, seed);
            Assert.Equal(name, run.contexts.refs.loadedLevel.asset.name);
            Assert.Equal(GameModes.Daily, run.game.gameMode.mode);
        }
    }

    [Fact]
    public void A_cleared_daily_board_scores_and_the_report_rates_daily_by_its_score()
    {
        var (pack, level) = Fixtures.Level("daily_start_1");
        using var run = new RulesRun(pack);
        var games = WinRate.PlaySeeds(run, level, 1, 2, lookAhead: false);
        Assert.Contains(games, g => g.won);
        Assert.All(games, g => Assert.True(g.won ? g.score > 0 : g.score == 0, $"seed {g.seed}: won {g.won}, score {g.score}"));

        // three games: two boards cleared, scoring 34 and 21, and one not cleared within the solver's 200 moves
        GameResult[] worked =
        [
            new(1, true, GameOverStates.Victory, 12, 9, [], 34),
            new(2, true, GameOverStates.Victory, 20, 15, [], 21),
            new(3, false, null, 200, 150, [], 0),
        ];
        var stats = WinRate.Summarise(level, worked, "");
        Assert.Equal((3, 2), (stats.games, stats.wins));
        Assert.Equal(55 / 3.0, stats.meanScore, 9);
        var table = Report.Table([stats], 3).Split('\n');
        Assert.Contains(table, l => l.StartsWith("| starting level | board cleared | mean score | mean moves | mean turns |", StringComparison.Ordinal));
        Assert.Contains("| daily_start_1 | 67% | 18.3 | 77.3 | 58.0 |", table);
        // a Daily level is rated in its own table only
        Assert.DoesNotContain(table, l => l.StartsWith("| daily_start_1 | Daily |", StringComparison.Ordinal));
    }
}

/// <summary>
/// What the win rates are made of, on one level and a few seeds: the games a player plays, a stored line's game, the
/// hardest choice, the sums of a level and the worker processes' lines and runs.
/// </summary>
public class WinRateRulesTests
{
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_player_plays_the_seeds_asked_for_and_a_stored_line_is_one_game_of_its_seed()
    {
        var (pack, meadow) = Fixtures.Level("meadow_01");
        using var run = new RulesRun(pack);
        var games = WinRate.PlaySeeds(run, meadow, 3, 2, lookAhead: false);
        Assert.Equal([(3, true, 2, 2), (4, true, 2, 2)], games.Select(g => (g.seed, g.won, g.moves, g.turns)));
        Assert.All(games, g => Assert.Equal(GameOverStates.Victory, g.outcome));
        Assert.Equal([7], WinRate.PlaySeeds(run, meadow, 7, 1).Select(g => g.seed));

        var glade = Fixtures.Level("puzzle_glade_05").level;
        var stored = StoredLine.Read(glade.lineFile);
        var game = WinRate.PlayStoredLine(run, glade, glade.lineFile);
        Assert.Equal((1, true, GameOverStates.Victory, 2, 2, 0), (game.seed, game.won, game.outcome, game.moves, game.turns, game.score));
        Assert.Equal(stored.moves, game.line);

        var folder = Path.Combine(Path.GetTempPath(), "velmora-winrate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // a line that stops short of the victory is a game lost, of the line's own seed and moves
            var lineFile = Path.Combine(folder, "short" + StoredLine.Extension);
            File.WriteAllText(lineFile, $"seed 4\n{stored.moves[0]}\n");
            game = WinRate.PlayStoredLine(run, glade, lineFile);
            Assert.Equal((4, false, null, 1, 2), (game.seed, game.won, game.outcome, game.moves, game.turns));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A Puzzle level is rated by whatever stands in its line file's place; a level of another mode never is.</summary>
    [Fact]
    public void Only_a_puzzle_level_with_something_in_its_line_files_place_is_rated_by_its_stored_line()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-winrate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), file);
            var puzzle = Fixtures.Level(file, GameModes.Puzzle).level;
            Assert.Null(WinRate.StoredLineOf(puzzle));
            Directory.CreateDirectory(puzzle.lineFile);
            Assert.Equal(puzzle.lineFile, WinRate.StoredLineOf(puzzle));
            Assert.Null(WinRate.StoredLineOf(Fixtures.Level(file, GameModes.Saga).level));
            Assert.Null(WinRate.StoredLineOf(Fixtures.Level("meadow_01").level));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The decision where the fewest of the legal moves do not lose at once; the first of equals; none in a game of no decision.</summary>
    [Theory]
    [InlineData("meadow_01", 1, "turn 1: 2 of 2 moves safe")]
    [InlineData("coast_02", 1, "turn 1: 7 of 7 moves safe")]
    [InlineData("coast_02", 2, "turn 14: 0 of 5 moves safe")]
    public void The_hardest_choice_is_the_decision_with_the_smallest_share_of_safe_moves(string name, int seed, string expected)
    {
        var (pack, level) = Fixtures.Level(name);
        using var run = new RulesRun(pack);
        var game = WinRate.PlaySeeds(run, level, seed, 1, lookAhead: false)[0];
        Assert.Equal(expected, WinRate.HardestChoice(run, level, game));
        Assert.Equal("no choice", WinRate.HardestChoice(run, level, game with { line = [] }));
    }

    [Fact]
    public void A_levels_figures_are_the_means_of_its_games()
    {
        var level = Fixtures.Level("meadow_01").level;
        GameResult[] games =
        [
            new(1, true, GameOverStates.Victory, 4, 3, [], 10),
            new(2, false, GameOverStates.OutOfEnergy, 7, 6, [], 0),
            new(3, true, GameOverStates.Victory, 1, 3, [], 5),
            new(4, true, GameOverStates.Victory, 4, 4, [], 1),
        ];
        Assert.Equal(new LevelStats("meadow_01", GameModes.Saga, 4, 3, 4, 4, "turn 2: 1 of 3 moves safe", 4), WinRate.Summarise(level, games, "turn 2: 1 of 3 moves safe"));
        Assert.Equal(0.75, WinRate.Summarise(level, games, "").winRate);
        Assert.Equal(new LevelStats("meadow_01", GameModes.Saga, 0, 0, 0, 0, "", 0), WinRate.Summarise(level, [], ""));
        Assert.Equal(3, LevelStats.Worth(GameModes.Saga, games));
        Assert.Equal(16, LevelStats.Worth(GameModes.Daily, games));
    }

    [Fact]
    public void A_worker_writes_a_line_a_game_and_the_hardest_choice_last()
    {
        (int, GameResult)[] games = [(0, new(3, true, GameOverStates.Victory, 5, 4, [], 0)), (1, new(9, false, null, 200, 151, [], 27))];
        Assert.Equal(["game 0 3 1 5 4 0", "game 1 9 0 200 151 27", "hardest turn 4: 1 of 2 moves safe"], WinRate.WorkerLines(games, "turn 4: 1 of 2 moves safe"));
        Assert.Equal(["game 0 3 1 5 4 0", "game 1 9 0 200 151 27"], WinRate.WorkerLines(games, null));
    }

    /// <summary>
    /// Worker processes play every seed of every level once, however the seeds are split among them; a Puzzle level is
    /// its stored line, once; the hardest choice is asked of one worker a level.
    /// </summary>
    [Fact]
    public void Worker_processes_play_each_seed_once_and_report_progress_by_level()
    {
        var levels = new[] { "meadow_01", "puzzle_glade_05", "meadow_02" }.Select(n => Fixtures.Level(n).level).ToList();
        var progress = new List<(int done, int total, TimeSpan left)>();
        // three seeds of two levels over two workers: two seeds a worker, and one
        var stats = WinRate.Run(Fixtures.Pack, levels, seeds: 3, jobs: 2, hardest: true, (d, t, l) => progress.Add((d, t, l)));
        Assert.Equal(
        [
            new LevelStats("meadow_01", GameModes.Saga, 3, 3, 2, 2, "turn 1: 2 of 2 moves safe"),
            new LevelStats("puzzle_glade_05", GameModes.Puzzle, 1, 1, 2, 2, "turn 1: 6 of 6 moves safe"),
            new LevelStats("meadow_02", GameModes.Saga, 3, 3, 4, 4, "turn 1: 4 of 4 moves safe"),
        ], stats);
        Assert.Equal(5, progress.Count);
        Assert.All(progress, p => Assert.Equal(3, p.total));
        Assert.Equal(progress.Select(p => p.done).Order(), progress.Select(p => p.done));
        Assert.Equal((3, TimeSpan.Zero), (progress[^1].done, progress[^1].left));
        Assert.All(progress.SkipLast(1), p => Assert.True(p.left > TimeSpan.Zero, $"{p.done} done, {p.left} left"));

        // without --hardest none is asked for; one job of one seed a level; a level its worker cannot play is a row of
        // no games with the worker's reason
        var gone = Path.Combine(Path.GetTempPath(), "velmora-gone-" + Guid.NewGuid().ToString("N"), "meadow_01.json");
        stats = WinRate.Run(Fixtures.Pack, [levels[0] with { file = gone }, levels[0]], seeds: 1, jobs: 0, hardest: false);
        Assert.Equal(
        [
            new LevelStats("meadow_01", GameModes.Saga, 0, 0, 0, 0, $"not played: {gone}: cannot be read: no such file"),
            new LevelStats("meadow_01", GameModes.Saga, 1, 1, 2, 2, ""),
        ], stats);
    }

    /// <summary>A level's figures are those of its better player: here the look-ahead one, who wins both seeds the careful one wins one of.</summary>
    [Fact]
    public void A_levels_figures_are_its_better_players()
    {
        var level = Fixtures.Level("ruins_03").level;
        var stats = WinRate.Run(Fixtures.Pack, [level], seeds: 2, jobs: 2, hardest: true);
        // the look-ahead player wins seed 1 in 11 moves and seed 2 in 13; the careful one seed 1 in 10 and loses seed 2
        Assert.Equal([new LevelStats("ruins_03", GameModes.Saga, 2, 2, 12, 12, "turn 1: 5 of 5 moves safe")], stats);
    }
}
