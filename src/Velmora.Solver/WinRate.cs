using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;

namespace Velmora.Solver;

/// <summary>
/// What the solver's games of one level came to. A Daily game has no defeat: its wins are the games whose board was
/// cleared within the solver's moves, and its worth is its mean score.
/// </summary>
public sealed record LevelStats(string level, GameModes mode, int games, int wins, double meanMoves, double meanTurns, string hardestChoice,
    double meanScore = 0)
{
    public double winRate => games == 0 ? 0 : (double)wins / games;

    /// <summary>How the better of two players' games is told: by wins, or in Daily by score.</summary>
    public static double Worth(GameModes mode, IReadOnlyCollection<GameResult> games) =>
        mode == GameModes.Daily ? games.Sum(g => (double)g.score) : games.Count(g => g.won);
}

/// <summary>
/// Win rates over many seeds. Each process holds one game at a time (the rules live in process-wide state), so
/// the games are spread over worker processes of this same program, one per core.
/// </summary>
public static class WinRate
{
    /// <summary>The solver's two players: the careful chooser, and one move of look-ahead over guessed draws.</summary>
    public static readonly bool[] Players = [false, true];

    /// <summary>
    /// The stored winning line a Puzzle level is rated by, when anything stands in its place (what is not a regular
    /// file is refused when read, never waited on).
    /// </summary>
    public static string? StoredLineOf(LevelRef level) =>
        level.mode == GameModes.Puzzle && PlainFile.KindOf(level.lineFile) != FileKind.None ? level.lineFile : null;

    /// <summary>A Puzzle level's stored line played through the turn flow as one game of the solver's best play.</summary>
    public static GameResult PlayStoredLine(RulesRun run, LevelRef level, string lineFile)
    {
        var stored = StoredLine.Read(lineFile);
        var won = stored.Check(run, level, lineFile) == null;
        var turns = run.game.hasTurnNumber ? run.game.turnNumber.value : 0;
        return new GameResult(stored.seed, won, run.game.hasGameOver ? run.game.gameOver.state : null, stored.moves.Count, turns, stored.moves);
    }

    /// <summary>Plays the seeds in this process with one player.</summary>
    public static List<GameResult> PlaySeeds(RulesRun run, LevelRef level, int firstSeed, int count, bool lookAhead = true) =>
        Enumerable.Range(firstSeed, count).Select(s => Solver.PlayVisible(run, level.asset, level.mode, s, lookAhead: lookAhead)).ToList();

    /// <summary>
    /// The decision of the game where the fewest of the legal moves are safe (do not end the game in a defeat
    /// when played), as "turn T: S of N moves safe"; every move of every decision is tried once.
    /// </summary>
    public static string HardestChoice(RulesRun run, LevelRef level, GameResult game)
    {
        var best = "";
        var bestShare = double.MaxValue;
        new Line(level.asset, level.mode, game.seed).Restore(run);
        for (var i = 0; i < game.line.Count; i++)
        {
            var turn = run.game.hasTurnNumber ? run.game.turnNumber.value : 0;
            var legal = Play.LegalMoves(run);
            if (legal.Count >= 2)
            {
                var here = run.Save();
                var safe = 0;
                foreach (var m in legal)
                {
                    run.Restore(here);
                    Play.Apply(run, m);
                    if (!run.game.hasGameOver || Solver.Won(run)) safe++;
                }

                var share = (double)safe / legal.Count;
                if (share < bestShare)
                {
                    bestShare = share;
                    best = $"turn {turn}: {safe} of {legal.Count} moves safe";
                }

                run.Restore(here);
            }

            Play.Apply(run, game.line[i]);
        }

        return best.Length == 0 ? "no choice" : best;
    }

    public static LevelStats Summarise(LevelRef level, IReadOnlyList<GameResult> games, string hardest) =>
        new(level.name, level.mode, games.Count, games.Count(g => g.won),
            games.Count == 0 ? 0 : games.Average(g => g.moves), games.Count == 0 ? 0 : games.Average(g => g.turns), hardest,
            games.Count == 0 ? 0 : games.Average(g => g.score));

    // ---- worker processes

    /// <summary>The command line that starts this program again.</summary>
    static (string file, List<string> args) Self()
    {
        var process = Environment.ProcessPath ?? "";
        var dll = typeof(WinRate).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(process) == Path.GetFileNameWithoutExtension(dll)) return (process, []);
        // run by the dotnet host (or a test host): the same host runs the library's own program
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host)) host = Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
        return (host, [dll]);
    }

    /// <summary>One worker's lines: "game PLAYER SEED WON MOVES TURNS SCORE" and at most one "hardest TEXT".</summary>
    public static IEnumerable<string> WorkerLines(IEnumerable<(int player, GameResult game)> games, string? hardest)
    {
        foreach (var (p, g) in games) yield return $"game {p} {g.seed} {(g.won ? 1 : 0)} {g.moves} {g.turns} {g.score}";
        if (hardest != null) yield return "hardest " + hardest;
    }

    sealed record Job(LevelRef level, int firstSeed, int count, bool hardest);

    /// <summary>
    /// Plays <paramref name="seeds"/> seeds of every level over <paramref name="jobs"/> worker processes and sums
    /// them up per level, telling <paramref name="progress"/> the levels done, of how many, and the time left.
    /// </summary>
    public static List<LevelStats> Run(string packFolder, IReadOnlyList<LevelRef> levels, int seeds, int jobs, bool hardest,
        Action<int, int, TimeSpan>? progress = null)
    {
        jobs = Math.Max(1, jobs);
        var chunk = Math.Max(1, (int)Math.Ceiling(seeds * levels.Count / (double)(jobs * 4)));
        chunk = Math.Min(chunk, seeds);
        var work = new List<Job>();
        foreach (var level in levels)
        {
            // a Puzzle level is fixed: its figures are its stored winning line's, replayed once
            if (StoredLineOf(level) != null)
            {
                work.Add(new Job(level, 1, 1, hardest));
                continue;
            }
            for (var s = 0; s < seeds; s += chunk)
                work.Add(new Job(level, s + 1, Math.Min(chunk, seeds - s), hardest && s == 0 && level.mode != GameModes.Daily));
        }

        // the games of each player; a level's figures are its better player's: the solver's best play
        var results = new Dictionary<LevelRef, (List<GameResult>[] games, string hardest)>();
        foreach (var l in levels) results[l] = (Players.Select(_ => new List<GameResult>()).ToArray(), "");
        var done = 0;
        var jobsLeft = levels.ToDictionary(l => l, l => work.Count(j => j.level == l));
        var levelsDone = 0;
        var sw = Stopwatch.StartNew();
        var gate = new object();
        var errors = new Dictionary<LevelRef, string>();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, job =>
        {
            var (file, args) = Self();
            args.AddRange(["worker", "--pack", packFolder, "--level", job.level.file, "--mode", job.level.mode.ToString(),
                "--from", job.firstSeed.ToString(CultureInfo.InvariantCulture), "--seeds", job.count.ToString(CultureInfo.InvariantCulture)]);
            if (job.hardest) args.Add("--hardest");
            var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var errTask = p.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
            p.WaitForExit();
            var err = errTask.Result.Trim();
            lock (gate)
            {
                const string prefix = "velmora-solver: ";
                if (err.StartsWith(prefix, StringComparison.Ordinal)) err = err[prefix.Length..];
                if (p.ExitCode != 0) errors.TryAdd(job.level, err.Length > 0 ? err : $"the worker stopped with exit code {p.ExitCode}");
                var (games, h) = results[job.level];
                foreach (var line in lines)
                {
                    var parts = line.Split(' ');
                    if (parts[0] == "game" && parts.Length == 7)
                    {
                        int At(int i) => int.Parse(parts[i], CultureInfo.InvariantCulture);
                        games[At(1)].Add(new GameResult(At(2), parts[3] == "1", null, At(4), At(5), [], At(6)));
                    }
                    else if (parts[0] == "hardest")
                    {
                        h = line[8..];
                    }
                }

                results[job.level] = (games, h);
                done++;
                if (--jobsLeft[job.level] == 0) levelsDone++;
                var left = TimeSpan.FromSeconds(sw.Elapsed.TotalSeconds / done * (work.Count - done));
                progress?.Invoke(levelsDone, levels.Count, left);
            }
        });

        // a level the rules cannot play on its own (an Endless level drawing from a run's deck) gets its reason
        return levels.Select(l => errors.TryGetValue(l, out var why)
            ? new LevelStats(l.name, l.mode, 0, 0, 0, 0, "not played: " + why)
            : Summarise(l, results[l].games.OrderByDescending(g => LevelStats.Worth(l.mode, g)).First().OrderBy(g => g.seed).ToList(),
                results[l].hardest)).ToList();
    }
}
