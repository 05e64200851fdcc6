using System.Globalization;
using Velmora;
using Velmora.Engine;
using Velmora.Solver;

return Cli.Run(args);

/// <summary>The command line: solve, win rates, the report, stored lines and the generator.</summary>
static class Cli
{
    const string Usage = """
        usage: velmora-solver COMMAND [options]
          solve LEVEL [--depth N] [--positions N] [--store] [--fast]
                                                                 the shortest winning line, with full knowledge; --store keeps it beside the level;
                                                                 --fast restores positions without a fresh controller (no proof)
          winrate LEVEL|--all [--seeds N] [--jobs N]           the solver's win rate over seeds (default 100), from what a player sees
          report FOLDER [--seeds N] [--jobs N]                  the difficulty table and the Saga curve of the whole pack
          check [LEVEL] [--surveys] [--part K/N]                 replays every stored winning line (or one level's) to a victory;
                                                                 --surveys proves every Puzzle level's stored survey again instead;
                                                                 --part K/N takes the K-th of N parts of the levels (every N-th from the K-th)
          survey LEVEL|--all [--write] [--depth N] [--positions N] [--part K/N]
                                                                 a Puzzle level's legal and winning first moves, its shortest line and its
                                                                 picks, within the shortest line's length and 4 more (or N); --write keeps
                                                                 the figures beside the level as LEVEL.survey.json
          generate --mode puzzle|saga --cards a,b,c [--width N] [--rows N] [--difficulty D] [--unique-first]
                   [--chapter C] [--board B] [--seed N] [--tries N] --out FILE
        LEVEL is a level's name in the pack or the path of a level file. --pack DIR reads another data pack;
        --mode saga|puzzle|endless|daily plays a level in that mode.
          propose SET --out FILE [--minutes M] [--seed N] [--slots N] [--depth N] [--positions N]
                                                                 proposes levels of a Puzzle set with its cards and appends each one the search
                                                                 measures to FILE (one line of JSON each)
          measure SET [--positions N]                          each level of a Puzzle set: first moves, winning first moves, shortest line
          make-set SET --candidates DIR                          picks the set's 24 levels from the proposals in DIR and writes their files, lines and surveys
        """;

    public static int Run(string[] args)
    {
        try
        {
            if (args.Length == 0 || args[0] is "-h" or "--help")
            {
                Console.WriteLine(Usage);
                return args.Length == 0 ? 2 : 0;
            }

            var o = new Options(args[0], args.Skip(1).ToArray());
            return args[0] switch
            {
                "solve" => Solve(o),
                "winrate" => Rate(o),
                "report" => WriteReport(o),
                "check" => Check(o),
                "survey" => SurveyLevels(o),
                "generate" => Generate(o),
                "worker" => Worker(o),
                "propose" => Propose(o),
                "make-set" => MakeSet(o),
                "measure" => Measure(o),
                _ => throw new InputException($"unknown command '{args[0]}' (try --help)"),
            };
        }
        catch (InputException e)
        {
            Console.Error.WriteLine("velmora-solver: " + e.Message);
            return 1;
        }
        catch (IllegalMoveException e)
        {
            Console.Error.WriteLine("velmora-solver: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // a rule that throws on this level: one line, no stack trace
            Console.Error.WriteLine($"velmora-solver: {e.GetType().Name}: {e.Message}");
            return 3;
        }
    }

    /// <summary>The options each command takes, valued and flags, and how many names or folders it is given; null for no command.</summary>
    static (string[] values, string[] flags, int positional)? Takes(string command) => command switch
    {
        "solve" => (["--depth", "--positions", "--pack", "--mode"], ["--store", "--fast"], 1),
        "winrate" => (["--seeds", "--jobs", "--pack", "--mode"], ["--all"], 1),
        "report" => (["--seeds", "--jobs", "--pack"], [], 1),
        "check" => (["--pack", "--mode", "--part", "--positions"], ["--surveys"], 1),
        "survey" => (["--depth", "--positions", "--pack", "--mode", "--part"], ["--all", "--write"], 1),
        "generate" => (["--mode", "--cards", "--width", "--rows", "--difficulty", "--chapter", "--board", "--seed", "--tries", "--out",
            "--depth", "--seeds", "--positions", "--pack"], ["--unique-first"], 0),
        "worker" => (["--level", "--from", "--seeds", "--player", "--pack", "--mode"], ["--hardest"], 0),
        "propose" => (["--seed", "--minutes", "--slots", "--depth", "--positions", "--out", "--pack"], [], 1),
        "make-set" => (["--candidates", "--pack"], [], 1),
        "measure" => (["--positions", "--pack"], [], 1),
        _ => null,
    };

    sealed class Options
    {
        readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
        readonly HashSet<string> _flags = new(StringComparer.Ordinal);
        public readonly List<string> positional = [];

        /// <summary>Reads a command's options; one it does not take, or a value missing, is refused before anything runs.</summary>
        public Options(string command, string[] args)
        {
            var takes = Takes(command) ?? throw new InputException($"unknown command '{command}' (try --help)");
            for (var i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (takes.flags.Contains(a)) _flags.Add(a);
                else if (takes.values.Contains(a))
                {
                    if (i + 1 >= args.Length) throw new InputException($"{a} needs a value");
                    _values[a] = args[++i];
                }
                else if (a.StartsWith("--", StringComparison.Ordinal)) throw new InputException($"{command}: no option {a} (try --help)");
                else if (positional.Count >= takes.positional) throw new InputException($"{command}: '{a}' is one name too many");
                else positional.Add(a);
            }
        }

        public bool Flag(string name) => _flags.Contains(name);
        public string? Value(string name) => _values.GetValueOrDefault(name);

        public int Int(string name, int fallback, int min = 1, int max = int.MaxValue, string? why = null)
        {
            if (Value(name) is not { } text) return fallback;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                throw new InputException(max == int.MaxValue
                    ? $"{name} {text}: expected a whole number of at least {min}"
                    : $"{name} {text}: expected a whole number from {min} to {max}{(why != null ? " (" + why + ")" : "")}");
            return v;
        }

        public double Double(string name, double fallback, double max = double.MaxValue)
        {
            if (Value(name) is not { } text) return fallback;
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || v > max || !double.IsFinite(v))
                throw new InputException(max == double.MaxValue
                    ? $"{name} {text}: expected a number of at least 0"
                    : $"{name} {text}: expected a number from 0 to {max.ToString(CultureInfo.InvariantCulture)}");
            return v;
        }

        public GameModes? Mode()
        {
            if (Value("--mode") is not { } m) return null;
            return m.ToLowerInvariant() switch
            {
                "saga" => GameModes.Saga,
                "puzzle" => GameModes.Puzzle,
                "endless" => GameModes.Endless,
                "daily" => GameModes.Daily,
                _ => throw new InputException($"--mode {m}: expected saga, puzzle, endless or daily"),
            };
        }

        public string PackFolder => Path.GetFullPath(Value("--pack") ?? LevelSource.DefaultPack);
        public int Jobs => Int("--jobs", Environment.ProcessorCount);

        public string Level(string command) =>
            positional.Count > 0 ? positional[0] : throw new InputException($"{command}: name a level (its name in the pack or its file)");
    }

    static (ContentPack pack, LevelRef level) FindLevel(Options o, string command)
    {
        var folder = o.PackFolder;
        return LevelSource.Find(folder, LevelSource.LoadPack(folder), o.Level(command), o.Mode());
    }

    static int Solve(Options o)
    {
        var (pack, level) = FindLevel(o, "solve");
        using var run = new RulesRun(pack);
        var depth = o.Int("--depth", 12);
        var result = Solver.Shortest(run, level.asset, level.mode, depth, o.Int("--positions", 200_000), exact: !o.Flag("--fast"));
        Console.WriteLine($"{level.name} ({level.mode}): {result.Summary} in {result.time.TotalSeconds:0.0} s");
        foreach (var m in result.line) Console.WriteLine("  " + m);
        if (result.won && o.Flag("--store"))
        {
            new StoredLine(1, result.line).Write(level.lineFile, level.name);
            Console.WriteLine("stored in " + level.lineFile);
        }

        return result.won ? 0 : 4;
    }

    static void Progress(int done, int total, TimeSpan left) =>
        Console.Error.Write($"\r{done} of {total} levels done, about {left.TotalSeconds:0} s left   ");

    static int Rate(Options o)
    {
        var folder = o.PackFolder;
        var pack = LevelSource.LoadPack(folder);
        var levels = o.Flag("--all")
            ? LevelSource.All(pack, folder)
            : [LevelSource.Find(folder, pack, o.Level("winrate"), o.Mode()).level];
        var seeds = o.Int("--seeds", 100);
        var stats = WinRate.Run(folder, levels, seeds, o.Jobs, hardest: false, Progress);
        Console.Error.WriteLine();
        Console.Write(Report.Table(stats, seeds));
        return 0;
    }

    static int WriteReport(Options o)
    {
        if (o.positional.Count == 0) throw new InputException("report: name the folder to write the report to");
        var outFolder = Path.GetFullPath(o.positional[0]);
        var folder = o.PackFolder;
        var pack = LevelSource.LoadPack(folder);
        var seeds = o.Int("--seeds", 100);
        var stats = WinRate.Run(folder, LevelSource.All(pack, folder), seeds, o.Jobs, hardest: true, Progress);
        Console.Error.WriteLine();
        Report.Write(outFolder, stats, seeds);
        Console.WriteLine($"wrote {Path.Combine(outFolder, Report.TableFile)} and {Path.Combine(outFolder, Report.ChartFile)}");
        return 0;
    }

    /// <summary>The K-th of N parts of the levels (every N-th from the K-th) with --part K/N; all of them without.</summary>
    static List<LevelRef> Part(Options o, List<LevelRef> levels)
    {
        if (o.Value("--part") is not { } text) return levels;
        var slash = text.IndexOf('/');
        if (slash < 0 || !int.TryParse(text[..slash], NumberStyles.None, CultureInfo.InvariantCulture, out var k)
            || !int.TryParse(text[(slash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || k < 1 || k > n)
            throw new InputException($"--part {text}: expected K/N, the K-th of N parts (1 <= K <= N)");
        return levels.Where((_, i) => i % n == k - 1).ToList();
    }

    /// <summary>
    /// Replays stored lines, or with --surveys proves the stored surveys again; one line a failure (a Puzzle level
    /// without its line or survey among them), exit code 1 when any fails.
    /// </summary>
    static int Check(Options o)
    {
        var folder = o.PackFolder;
        var pack = LevelSource.LoadPack(folder);
        var levels = Part(o, o.positional.Count > 0 ? [LevelSource.Find(folder, pack, o.positional[0], o.Mode()).level] : LevelSource.All(pack, folder));
        var surveys = o.Flag("--surveys");
        var positions = o.Int("--positions", 1_000_000);
        var failures = 0;
        var checkedLines = 0;
        using var run = new RulesRun(pack);
        foreach (var level in levels)
        {
            string? problem = null;
            if (surveys)
            {
                if (level.mode != GameModes.Puzzle) continue;
                checkedLines++;
                problem = Survey.Recheck(run, level, positions);
            }
            else if (StoredLine.Missing(level) is { } missing) problem = missing;
            else if (!File.Exists(level.lineFile)) continue;
            else
            {
                checkedLines++;
                try
                {
                    problem = StoredLine.Read(level.lineFile).Check(run, level, level.lineFile);
                }
                catch (InputException e)
                {
                    problem = e.Message;
                }
            }

            if (problem == null) continue;
            failures++;
            Console.Error.WriteLine(problem);
        }

        Console.WriteLine(surveys ? $"{checkedLines} survey(s) proved again, {failures} failed" : $"{checkedLines} stored line(s) replayed, {failures} failed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Surveys Puzzle levels, one line each; a level that cannot be surveyed is one line naming it, and exit code 4.</summary>
    static int SurveyLevels(Options o)
    {
        var folder = o.PackFolder;
        var pack = LevelSource.LoadPack(folder);
        List<LevelRef> levels;
        if (o.Flag("--all")) levels = LevelSource.All(pack, folder).Where(l => l.mode == GameModes.Puzzle).ToList();
        else
        {
            var level = LevelSource.Find(folder, pack, o.Level("survey"), o.Mode()).level;
            if (level.mode != GameModes.Puzzle) throw new InputException($"survey: {level.name} is a {level.mode} level: only Puzzle levels are surveyed");
            levels = [level];
        }

        levels = Part(o, levels);
        int? depth = o.Value("--depth") != null ? o.Int("--depth", 0) : null;
        var positions = o.Int("--positions", 1_000_000);
        var failures = 0;
        using var run = new RulesRun(pack);
        foreach (var level in levels)
        {
            try
            {
                var survey = Survey.Of(run, level, depth, positions);
                var written = "";
                if (o.Flag("--write"))
                {
                    survey.Write(Survey.FileOf(level));
                    written = " (written to " + Survey.FileOf(level) + ")";
                }

                Console.WriteLine($"{level.name}: {survey.Summary}{written}");
            }
            catch (InputException e)
            {
                failures++;
                Console.Error.WriteLine(e.Message);
            }
        }

        return failures == 0 ? 0 : 4;
    }

    static int Generate(Options o)
    {
        var mode = o.Mode() ?? throw new InputException("generate: --mode puzzle or --mode saga");
        if (mode is not (GameModes.Puzzle or GameModes.Saga)) throw new InputException("generate: makes Puzzle and Saga levels");
        var cards = (o.Value("--cards") ?? throw new InputException("generate: --cards a,b,c names the card set"))
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var outFile = o.Value("--out") ?? throw new InputException("generate: --out FILE names the level file to write");
        var lineFile = Path.ChangeExtension(outFile, null) + StoredLine.Extension;
        foreach (var target in new[] { outFile, lineFile })
            if (PlainFile.KindOf(target) is not (FileKind.None or FileKind.Regular) and var kind)
                throw new InputException($"generate: --out: {target} is {PlainFile.Name(kind)}, not a file");
        var folder = o.PackFolder;
        var pack = LevelSource.LoadPack(folder);
        var depth = o.Int("--depth", 8);
        var request = new GeneratorRequest(mode, cards, o.Int("--width", 4, 2, Generator.MaxWidth, $"the board has {Generator.MaxWidth} columns"),
            o.Int("--rows", 2), o.Double("--difficulty", mode == GameModes.Puzzle ? 3 : 0.6), o.Flag("--unique-first"),
            o.Value("--chapter") ?? (mode == GameModes.Puzzle ? "01_generated" : pack.levelsManager.sagaChapters.FirstOrDefault() ?? "01_meadow"),
            o.Value("--board") ?? pack.boards.Keys.Order(StringComparer.Ordinal).First(),
            o.Int("--seed", 1, 0), o.Int("--tries", 40));
        if (request.Problem(pack, depth) is { } problem) throw new InputException("generate: " + problem);
        var tally = new GeneratorTally();
        var level = Generator.Generate(folder, request, depth, o.Int("--seeds", 40), line => Console.Error.WriteLine(line),
            o.Int("--positions", 200_000), tally);
        if (level == null)
        {
            Console.Error.WriteLine("velmora-solver: " + tally.Explain(request));
            return 4;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outFile))!);
        File.WriteAllText(outFile, level.json);
        level.line?.Write(lineFile, Path.GetFileNameWithoutExtension(outFile));
        Console.WriteLine($"wrote {outFile} ({level.evidence}){(level.line != null ? " and " + lineFile : "")}");
        return 0;
    }

    /// <summary>A worker of the win-rate runs: plays a range of seeds of one level and prints one line a game.</summary>
    static int Worker(Options o)
    {
        var folder = o.PackFolder;
        var (pack, level) = LevelSource.Find(folder, LevelSource.LoadPack(folder), o.Value("--level") ?? "", o.Mode());
        using var run = new RulesRun(pack);
        var first = o.Int("--from", 1, 0);
        var count = o.Int("--seeds", 1);
        var games = new List<(int, GameResult)>();
        if (WinRate.StoredLineOf(level) is { } lineFile)
        {
            games.Add((0, WinRate.PlayStoredLine(run, level, lineFile)));
        }
        else
        {
            for (var p = 0; p < WinRate.Players.Length; p++)
                if (o.Value("--player") is not { } only || only == (WinRate.Players[p] ? "lookahead" : "careful"))
                    games.AddRange(WinRate.PlaySeeds(run, level, first, count, WinRate.Players[p]).Select(g => (p, g)));
        }
        var hardest = o.Flag("--hardest") && games.Count > 0 ? WinRate.HardestChoice(run, level, games[^1].Item2) : null;
        foreach (var line in WinRate.WorkerLines(games, hardest)) Console.WriteLine(line);
        return 0;
    }

    static int Propose(Options o)
    {
        var set = o.Level("propose");
        var outFile = o.Value("--out") ?? throw new InputException("propose: --out FILE names the file of proposals");
        var pack = LevelSource.LoadPack(o.PackFolder);
        // a million minutes (about two years) at most: a time far past it is no date to stop at
        var kept = PuzzleMaker.ProposeFor(pack, set, o.Int("--seed", 1, 0), TimeSpan.FromMinutes(o.Double("--minutes", 5, max: 1_000_000)),
            o.Int("--slots", 10, 3), o.Int("--depth", 12), o.Int("--positions", 40_000), outFile, Console.Error.WriteLine);
        Console.WriteLine($"{kept} level(s) of {set} measured, written to {outFile}");
        return 0;
    }

    static int MakeSet(Options o)
    {
        var set = o.Level("make-set");
        var folder = o.Value("--candidates") ?? throw new InputException("make-set: --candidates DIR names the folder of proposals");
        var pack = LevelSource.LoadPack(o.PackFolder);
        Console.Write(PuzzleSet.Make(pack, o.PackFolder, set, folder));
        return 0;
    }

    static int Measure(Options o)
    {
        var set = o.Level("measure");
        var folder = o.PackFolder;
        var pack = LevelSource.LoadPack(folder);
        var levels = LevelSource.All(pack, folder).Where(l => l.mode == GameModes.Puzzle && l.name.StartsWith($"puzzle_{set}_", StringComparison.Ordinal)).ToList();
        if (levels.Count == 0) throw new InputException($"measure: no Puzzle set named '{set}'");
        var positions = o.Int("--positions", 200_000);
        using var run = new RulesRun(pack);
        var measured = new List<(int index, Survey s)>();
        for (var i = 0; i < levels.Count; i++)
        {
            try
            {
                var s = Survey.Of(run, levels[i], null, positions);
                Console.WriteLine($"{levels[i].name}: {s.Summary}");
                measured.Add((i, s));
            }
            catch (InputException e)
            {
                Console.WriteLine($"{levels[i].name}: not measured: {e.Message}");
            }
        }

        var past = measured.Where(x => x.index >= PuzzleRules.Teaching).Select(x => x.s).ToList();
        if (past.Count > 0)
            Console.WriteLine($"{set}: past the first {PuzzleRules.Teaching} ({past.Count} measured), median share of winning first moves " +
                $"{PuzzleRules.Median(past.Select(s => s.winningFirstMoves.Count / (double)s.legalFirstMoves)):P0}, " +
                $"one winning first move {past.Count(s => s.winningFirstMoves.Count == 1) / (double)past.Count:P0}, " +
                $"every first move wins {past.Count(s => s.winningFirstMoves.Count == s.legalFirstMoves)}, " +
                $"median shortest line {PuzzleRules.Median(measured.Select(x => (double)x.s.shortest))}");
        return 0;
    }
}
