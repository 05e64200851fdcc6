using System.Text.Json;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>The solver's command line, run in this process: each command's usage errors, exit codes and output.</summary>
public class ProgramTests
{
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A failing run's one line on the error stream, and nothing on the output.</summary>
    static string Refused(int expectedCode, params string[] args)
    {
        var (code, output, error) = Fixtures.RunCli(args);
        Assert.True(code == expectedCode, $"exit code {code}, not {expectedCode}: {error}");
        Assert.Equal("", output.Trim());
        return Assert.Single(Lines(error));
    }

    static string Temp(string what) => Path.Combine(Path.GetTempPath(), $"velmora-{what}-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(2)]
    [InlineData(0, "--help")]
    [InlineData(0, "-h")]
    public void The_usage_names_every_command_and_only_asked_for_it_is_a_success(int expected, params string[] args)
    {
        var (code, output, error) = Fixtures.RunCli(args);
        Assert.Equal(expected, code);
        Assert.Equal("", error);
        var lines = Lines(output);
        Assert.Equal("usage: velmora-solver COMMAND [options]", lines[0]);
        foreach (var command in new[] { "solve LEVEL", "winrate LEVEL|--all", "report FOLDER", "check [LEVEL]", "survey LEVEL|--all", "generate --mode",
                     "propose SET --out FILE", "measure SET", "make-set SET --candidates DIR" })
            Assert.Contains(lines, l => l.StartsWith(command, StringComparison.Ordinal));
    }

    public static TheoryData<string, string> UsageErrors => new()
    {
        { "frobnicate", "unknown command 'frobnicate' (try --help)" },
        { "solve --help", "solve: no option --help (try --help)" },
        { "solve", "solve: name a level (its name in the pack or its file)" },
        { "solve meadow_01 --depth", "--depth needs a value" },
        { "solve meadow_01 --widht 5", "solve: no option --widht (try --help)" },
        { "solve meadow_01 --all", "solve: no option --all (try --help)" },
        { "solve meadow_01 meadow_02", "solve: 'meadow_02' is one name too many" },
        { "solve meadow_01 --depth 0", "--depth 0: expected a whole number of at least 1" },
        { "solve meadow_01 --depth 1.5", "--depth 1.5: expected a whole number of at least 1" },
        { "solve meadow_01 --positions many", "--positions many: expected a whole number of at least 1" },
        { "solve meadow_01 --mode arcade", "--mode arcade: expected saga, puzzle, endless or daily" },
        { "solve nowhere_01", "nowhere_01: no level of that name in " + Fixtures.Pack },
        { "winrate", "winrate: name a level (its name in the pack or its file)" },
        { "winrate puzzle_glade_05 --seeds 0", "--seeds 0: expected a whole number of at least 1" },
        { "winrate puzzle_glade_05 --jobs 0", "--jobs 0: expected a whole number of at least 1" },
        { "report", "report: name the folder to write the report to" },
        { "report out --store", "report: no option --store (try --help)" },
        { "check puzzle_glade_05 --part 3/2", "--part 3/2: expected K/N, the K-th of N parts (1 <= K <= N)" },
        { "check puzzle_glade_05 --part 0/2", "--part 0/2: expected K/N, the K-th of N parts (1 <= K <= N)" },
        { "check puzzle_glade_05 --part 1/0", "--part 1/0: expected K/N, the K-th of N parts (1 <= K <= N)" },
        { "check puzzle_glade_05 --part 12", "--part 12: expected K/N, the K-th of N parts (1 <= K <= N)" },
        { "check puzzle_glade_05 --part x/2", "--part x/2: expected K/N, the K-th of N parts (1 <= K <= N)" },
        { "check puzzle_glade_05 --part 1/y", "--part 1/y: expected K/N, the K-th of N parts (1 <= K <= N)" },
        { "check puzzle_glade_05 --positions 0", "--positions 0: expected a whole number of at least 1" },
        { "survey", "survey: name a level (its name in the pack or its file)" },
        { "survey meadow_01", "survey: meadow_01 is a Saga level: only Puzzle levels are surveyed" },
        { "survey puzzle_glade_05 --depth 0", "--depth 0: expected a whole number of at least 1" },
        { "survey puzzle_glade_05 --part 2/1", "--part 2/1: expected K/N, the K-th of N parts (1 <= K <= N)" },
        { "generate", "generate: --mode puzzle or --mode saga" },
        { "generate --mode endless", "generate: makes Puzzle and Saga levels" },
        { "generate --mode daily", "generate: makes Puzzle and Saga levels" },
        { "generate --mode puzzle", "generate: --cards a,b,c names the card set" },
        { "generate --mode puzzle --cards bear,toad", "generate: --out FILE names the level file to write" },
        { "generate extra --mode puzzle", "generate: 'extra' is one name too many" },
        { "generate --mode PUZZLE --cards bear,toad,knight --out x.json --width 6", "--width 6: expected a whole number from 2 to 5 (the board has 5 columns)" },
        { "generate --mode saga --cards bear,toad,knight --out x.json --width 1", "--width 1: expected a whole number from 2 to 5 (the board has 5 columns)" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --seed -1", "--seed -1: expected a whole number of at least 0" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --difficulty -1", "--difficulty -1: expected a number of at least 0" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --difficulty NaN", "--difficulty NaN: expected a number of at least 0" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --difficulty Infinity", "--difficulty Infinity: expected a number of at least 0" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --difficulty hard", "--difficulty hard: expected a number of at least 0" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --tries 0", "--tries 0: expected a whole number of at least 1" },
        { "propose", "propose: name a level (its name in the pack or its file)" },
        { "propose glade", "propose: --out FILE names the file of proposals" },
        { "propose glade --out p.jsonl --slots 2", "--slots 2: expected a whole number of at least 3" },
        { "propose glade --out p.jsonl --minutes -5", "--minutes -5: expected a number from 0 to 1000000" },
        { "propose glade --out p.jsonl --seed -2", "--seed -2: expected a whole number of at least 0" },
        { "propose glade --out p.jsonl --minutes 1e300", "--minutes 1e300: expected a number from 0 to 1000000" },
        { "propose glade --out p.jsonl --minutes 1000000.5", "--minutes 1000000.5: expected a number from 0 to 1000000" },
        { "propose glade --out p.jsonl --minutes 1000000 --slots 2", "--slots 2: expected a whole number of at least 3" },
        { "make-set", "make-set: name a level (its name in the pack or its file)" },
        { "make-set glade", "make-set: --candidates DIR names the folder of proposals" },
        { "make-set nowhere --candidates .", "make-set: the set 'nowhere' has 0 levels, not 24" },
        { "measure", "measure: name a level (its name in the pack or its file)" },
        { "measure nowhere", "measure: no Puzzle set named 'nowhere'" },
        { "measure glade --positions 0", "--positions 0: expected a whole number of at least 1" },
        { "worker", ": no level of that name in " + Fixtures.Pack },
        { "worker --level meadow_01 --from -1", "--from -1: expected a whole number of at least 0" },
        { "worker --level meadow_01 --seeds 0", "--seeds 0: expected a whole number of at least 1" },
        // each command takes its own options and flags
        { "solve copy.json --mode puzzle --store --fast --depth 0", "--depth 0: expected a whole number of at least 1" },
        { "winrate --all --seeds 0", "--seeds 0: expected a whole number of at least 1" },
        { "winrate puzzle_glade_05 --mode arcade", "--mode arcade: expected saga, puzzle, endless or daily" },
        { "report out --seeds 0", "--seeds 0: expected a whole number of at least 1" },
        { "report out --jobs 0", "--jobs 0: expected a whole number of at least 1" },
        { "check puzzle_glade_05 --mode arcade", "--mode arcade: expected saga, puzzle, endless or daily" },
        { "check puzzle_glade_05 --surveys --positions 0", "--positions 0: expected a whole number of at least 1" },
        { "survey puzzle_glade_05 --mode arcade", "--mode arcade: expected saga, puzzle, endless or daily" },
        { "survey copy.json --mode puzzle --write --positions 0", "--positions 0: expected a whole number of at least 1" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --rows 0", "--rows 0: expected a whole number of at least 1" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --depth 0", "--depth 0: expected a whole number of at least 1" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --seeds 0", "--seeds 0: expected a whole number of at least 1" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --positions 0", "--positions 0: expected a whole number of at least 1" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --board nowhere", "generate: --board: no board named 'nowhere'" },
        { "generate --mode saga --cards bear,toad,knight --out x.json --unique-first", "generate: --unique-first: only a Puzzle level has one winning first move (Saga levels draw their cards)" },
        { "generate --mode puzzle --cards bear,griffon --out x.json", "generate: --cards: no card named 'griffon'" },
        { "generate --mode puzzle --cards ,bear,,griffon, --out x.json", "generate: --cards: no card named 'griffon'" },
        // the widest and the narrowest board, seed 0 and a Saga win rate of 0 are taken: the board is what is refused
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --width 5 --seed 0 --board nowhere", "generate: --board: no board named 'nowhere'" },
        { "generate --mode saga --cards bear,toad,knight --out x.json --width 2 --rows 1 --difficulty 0 --board nowhere", "generate: --board: no board named 'nowhere'" },
        { "generate --mode puzzle --cards bear,toad,knight --out x.json --difficulty 0",
            "generate: --difficulty 0: a Puzzle's shortest winning line is searched up to --depth 8: expected from 1 to 8" },
        { "worker --level meadow_01 --mode arcade", "--mode arcade: expected saga, puzzle, endless or daily" },
        { "worker --level meadow_01 --player careful --hardest --seeds 0", "--seeds 0: expected a whole number of at least 1" },
        { "propose glade --out p.jsonl --depth 0", "--depth 0: expected a whole number of at least 1" },
        { "propose glade --out p.jsonl --positions 0", "--positions 0: expected a whole number of at least 1" },
        { "make-set glade --candidates gone", "make-set: --candidates gone: no such folder" },
    };

    /// <summary>
    /// An option a command does not take, a value it cannot meet or a name missing: one line, exit code 1, nothing run.
    /// "copy.json" is a copy of a Puzzle level of its own, so that a run that should have been refused (with --store or
    /// --write) writes nothing beside the pack's levels.
    /// </summary>
    [Theory]
    [MemberData(nameof(UsageErrors))]
    public void A_usage_error_is_one_line_and_exit_code_1(string args, string message)
    {
        var folder = Temp("usage");
        var copy = Path.Combine(folder, "puzzle_fixture.json");
        if (args.Contains("copy.json"))
        {
            Directory.CreateDirectory(folder);
            File.Copy(Fixtures.File("puzzle_fixture.json"), copy);
        }

        try
        {
            Assert.Equal("velmora-solver: " + message,
                Refused(1, args.Split(' ').Select(a => a switch { "x.json" => NeverWritten, "copy.json" => copy, _ => a }).ToArray()));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>Where a level the generator should never make would go.</summary>
    static readonly string NeverWritten = Path.Combine(Path.GetTempPath(), "velmora-never-written", "x.json");

    /// <summary>Every command reads the pack --pack names, and refuses one it cannot read.</summary>
    [Theory]
    [InlineData("solve meadow_01")]
    [InlineData("winrate meadow_01")]
    [InlineData("report out")]
    [InlineData("check")]
    [InlineData("survey puzzle_glade_05")]
    [InlineData("generate --mode puzzle --cards bear,toad,knight --out x.json")]
    [InlineData("worker --level meadow_01")]
    [InlineData("propose glade --out p.jsonl")]
    [InlineData("make-set glade --candidates .")]
    [InlineData("measure glade")]
    public void Every_command_reads_the_pack_named(string args)
    {
        var pack = Temp("no-pack");
        Assert.StartsWith($"velmora-solver: {pack}: the data pack has ", Refused(1, [.. args.Split(' ').Select(a => a == "x.json" ? NeverWritten : a), "--pack", pack]));
    }

    [Fact]
    public void An_error_no_check_foresaw_is_one_line_naming_its_kind_with_exit_code_3()
    {
        var file = Path.Combine(Temp("nowhere"), "proposals.jsonl");
        var line = Refused(3, "propose", "glade", "--out", file, "--minutes", "0");
        Assert.StartsWith("velmora-solver: DirectoryNotFoundException: ", line);
        Assert.Contains(file, line);
    }

    [Fact]
    public void Solve_prints_the_shortest_line_and_stores_it_and_a_level_without_a_win_is_exit_code_4()
    {
        var folder = Temp("solve");
        Directory.CreateDirectory(folder);
        try
        {
            var level = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), level);
            var (code, output, _) = Fixtures.RunCli("solve", level, "--mode", "puzzle", "--store");
            Assert.Equal(0, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Matches(@"^puzzle_fixture \(Puzzle\): won in 2 moves, the shortest \(every shorter line was tried\) \(\d+ positions searched\) in \d+\.\d s$", lines[0]);
            var stored = StoredLine.Read(Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension));
            Assert.Equal(stored.moves.Select(m => "  " + m), lines[1..3]);
            Assert.Equal("stored in " + Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension), lines[3]);
            Assert.Equal(4, lines.Length);
            Assert.Equal(0, Fixtures.RunCli("check", level, "--mode", "puzzle").code);

            // without --store nothing is written; within a bound below the shortest line there is no win
            File.Delete(Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension));
            (code, output, _) = Fixtures.RunCli("solve", level, "--mode", "puzzle", "--depth", "1", "--store");
            Assert.Equal(4, code);
            Assert.Matches(@"^puzzle_fixture \(Puzzle\): no win within 1 moves \(\d+ positions searched: every line of that length was tried\) in \d+\.\d s$",
                Assert.Single(Lines(output)));
            Assert.False(File.Exists(Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension)));

            (code, output, _) = Fixtures.RunCli("solve", level, "--mode", "puzzle", "--fast");
            Assert.Equal(0, code);
            // a fast search proves nothing: its line is not called the shortest
            Assert.Matches(@"^puzzle_fixture \(Puzzle\): won in 2 moves \(\d+ positions searched\) in \d+\.\d s$", Lines(output)[0]);
            Assert.Equal(3, Lines(output).Length);
            Assert.False(File.Exists(Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A search cut short by --positions prints the line it found, not called the shortest.</summary>
    [Fact]
    public void Solve_within_too_few_positions_prints_the_line_found_not_called_the_shortest()
    {
        var (code, output, _) = Fixtures.RunCli("solve", "puzzle_glade_15", "--positions", "30");
        Assert.Equal(0, code);
        var lines = Lines(output);
        Assert.Matches(@"^puzzle_glade_15 \(Puzzle\): won in 7 moves \(30 positions searched\) in \d+\.\d s$", lines[0]);
        Assert.Equal(8, lines.Length);
    }

    [Fact]
    public void Check_replays_the_lines_of_its_part_and_names_each_failure_with_exit_code_1()
    {
        Assert.Equal((0, "1 stored line(s) replayed, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "puzzle_glade_05")));
        Assert.Equal((0, "1 stored line(s) replayed, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "puzzle_glade_05", "--part", "1/2")));
        Assert.Equal((0, "0 stored line(s) replayed, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "puzzle_glade_05", "--part", "2/2")));
        Assert.Equal((0, "1 stored line(s) replayed, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "puzzle_glade_05", "--part", "1/1")));
        // the whole pack's part that holds only that level
        var all = LevelSource.All(Fixtures.ShippedPack, Fixtures.Pack);
        var part = $"{all.FindIndex(l => l.name == "puzzle_glade_05") + 1}/{all.Count}";
        Assert.Equal((0, "1 stored line(s) replayed, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "--part", part)));
        // a Saga level keeps no line, and is not surveyed
        Assert.Equal((0, "0 stored line(s) replayed, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "meadow_01")));
        Assert.Equal((0, "0 survey(s) proved again, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "meadow_01", "--surveys")));
        Assert.Equal((0, "1 survey(s) proved again, 0 failed", ""), Trimmed(Fixtures.RunCli("check", "puzzle_glade_05", "--surveys")));

        var folder = Temp("check");
        Directory.CreateDirectory(folder);
        try
        {
            var level = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), level);
            var lineFile = Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension);

            var (code, output, error) = Trimmed(Fixtures.RunCli("check", level, "--mode", "puzzle"));
            Assert.Equal((1, "0 stored line(s) replayed, 1 failed"), (code, output));
            Assert.Equal($"{lineFile}: no stored line: the Puzzle level puzzle_fixture keeps its winning line there", error);

            File.WriteAllText(lineFile, "seed 1\nskip\n");
            (code, output, error) = Trimmed(Fixtures.RunCli("check", level, "--mode", "puzzle"));
            Assert.Equal((1, "1 stored line(s) replayed, 1 failed"), (code, output));
            Assert.StartsWith(lineFile + ": ", error);

            // a line file that cannot be read is named, and the others go on
            File.WriteAllText(lineFile, "seed one\n");
            (code, output, error) = Trimmed(Fixtures.RunCli("check", level, "--mode", "puzzle"));
            Assert.Equal((1, "1 stored line(s) replayed, 1 failed"), (code, output));
            Assert.Equal($"{lineFile}:1: 'seed one': the seed is not a whole number", error);

            File.Copy(Fixtures.File("puzzle_fixture" + StoredLine.Extension), lineFile, overwrite: true);
            Assert.Equal((0, "1 stored line(s) replayed, 0 failed", ""), Trimmed(Fixtures.RunCli("check", level, "--mode", "puzzle")));
            // without a survey beside it, the level fails the survey check
            (code, output, error) = Trimmed(Fixtures.RunCli("check", level, "--mode", "puzzle", "--surveys"));
            Assert.Equal((1, "1 survey(s) proved again, 1 failed"), (code, output));
            Assert.Contains("puzzle_fixture", error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static (int code, string output, string error) Trimmed((int code, string output, string error) r) => (r.code, r.output.Trim(), r.error.Trim());

    [Fact]
    public void Survey_prints_each_levels_figures_within_its_bound_and_a_level_out_of_positions_is_exit_code_4()
    {
        Assert.Equal((0, "puzzle_glade_05: shortest 2 moves; 2 of 6 first moves win within 6", ""), Trimmed(Fixtures.RunCli("survey", "puzzle_glade_05")));
        Assert.Equal((0, "puzzle_glade_05: shortest 2 moves; 2 of 6 first moves win within 3", ""),
            Trimmed(Fixtures.RunCli("survey", "puzzle_glade_05", "--depth", "3")));
        // the fifth Puzzle level of the pack, the only one of its part
        Assert.Equal((0, "puzzle_glade_05: shortest 2 moves; 2 of 6 first moves win within 6", ""),
            Trimmed(Fixtures.RunCli("survey", "--all", "--part", "5/" + Fixtures.ShippedPack.levelsManager.puzzleLevels.Count)));
        Assert.Equal((0, "", ""), Trimmed(Fixtures.RunCli("survey", "puzzle_glade_05", "--part", "2/2")));

        var (code, output, error) = Trimmed(Fixtures.RunCli("survey", "puzzle_glade_15", "--positions", "10"));
        Assert.Equal((4, ""), (code, output));
        Assert.Equal("puzzle_glade_15: the budget of 10 positions ran out before the line of 7 moves found was proven the shortest (--positions)", error);
    }

    /// <summary>Survey --write keeps the figures beside the level and says where; without it nothing is written.</summary>
    [Fact]
    public void Survey_writes_the_figures_beside_the_level_only_when_asked()
    {
        var folder = Temp("survey");
        Directory.CreateDirectory(folder);
        try
        {
            var level = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), level);
            var surveyFile = Path.Combine(folder, "puzzle_fixture" + Survey.Extension);
            const string figures = "puzzle_fixture: shortest 2 moves; 8 of 10 first moves win within 6";
            Assert.Equal((0, figures, ""), Trimmed(Fixtures.RunCli("survey", level, "--mode", "puzzle")));
            Assert.False(File.Exists(surveyFile));

            Assert.Equal((0, $"{figures} (written to {surveyFile})", ""), Trimmed(Fixtures.RunCli("survey", level, "--mode", "puzzle", "--write")));
            Assert.Equal(2, Survey.Read(surveyFile).shortest);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Generate_refuses_an_out_file_that_is_a_folder_before_it_reads_the_pack()
    {
        var folder = Temp("generate");
        Directory.CreateDirectory(Path.Combine(folder, "level.json"));
        Directory.CreateDirectory(Path.Combine(folder, "other" + StoredLine.Extension));
        try
        {
            var args = new[] { "generate", "--mode", "puzzle", "--cards", "bear,toad,knight", "--pack", Path.Combine(folder, "no-pack"), "--out" };
            Assert.Equal($"velmora-solver: generate: --out: {Path.Combine(folder, "level.json")} is a folder, not a file",
                Refused(1, [.. args, Path.Combine(folder, "level.json")]));
            Assert.Equal($"velmora-solver: generate: --out: {Path.Combine(folder, "other" + StoredLine.Extension)} is a folder, not a file",
                Refused(1, [.. args, Path.Combine(folder, "other.json")]));

            // a file already there is written over: the pack is read, and refused
            var file = Path.Combine(folder, "old.json");
            File.WriteAllText(file, "{}");
            File.WriteAllText(Path.Combine(folder, "old" + StoredLine.Extension), "");
            Assert.StartsWith($"velmora-solver: {Path.Combine(folder, "no-pack")}: the data pack has ", Refused(1, [.. args, file]));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Generate writes the first proposal kept (by default a pyramid four cards wide and two rows high, of seed 1, in
    /// the generated chapter on the first board) with its winning line, in a folder it makes; with none kept it says why.
    /// </summary>
    [Fact]
    public void Generate_writes_the_level_kept_with_its_line_and_says_why_when_none_is()
    {
        var folder = Temp("generate");
        try
        {
            var file = Path.Combine(folder, "new", "level.json");
            var lineFile = Path.Combine(folder, "new", "level" + StoredLine.Extension);
            var (code, output, _) = Fixtures.RunCli("generate", "--mode", "puzzle", "--cards", "bear,toad,knight", "--out", file);
            Assert.Equal(0, code);
            Assert.Equal($"wrote {file} (the shortest winning line is 5 moves (176 positions searched)) and {lineFile}", output.Trim());
            var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
            Assert.Equal(("01_generated", "meadow"), ((string)level["chapter"]!, (string)level["board"]!));
            Assert.Equal(4 + 3, level["slots"]!.AsArray().Count);
            Assert.Equal(5, StoredLine.Read(lineFile).moves.Count);
            Assert.Equal(0, Fixtures.RunCli("check", file, "--mode", "puzzle").code);

            var other = Path.Combine(folder, "new", "other.json");
            (code, output, var error) = Fixtures.RunCli("generate", "--mode", "puzzle", "--cards", "bear,toad,knight", "--out", other, "--difficulty", "8", "--tries", "1");
            Assert.Equal((4, ""), (code, output));
            Assert.Equal(["generated_puzzle_1_0: won in 5 moves, fewer than 8", "velmora-solver: no level of 1 proposals was won as asked: 1 are won in fewer than 8 moves"],
                Lines(error));
            Assert.False(File.Exists(other));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A Saga level kept is written alone (it keeps no line), in the chapter and on the board named, by default the
    /// pack's first Saga chapter and its first board.
    /// </summary>
    [Fact]
    public void Generate_writes_a_saga_level_without_a_line()
    {
        var folder = Temp("generate");
        var copy = LevelSource.CopyPack(Fixtures.Pack);
        try
        {
            var catalogue = Path.Combine(copy, "catalogues", "levelsManager.json");
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(catalogue))!;
            var chapters = json["sagaChapters"]!.AsArray();
            var second = (string)chapters[1]!;
            chapters.RemoveAt(1);
            chapters.Insert(0, second);
            File.WriteAllText(catalogue, json.ToJsonString());

            foreach (var (chapter, board, options) in new[] { (second, "meadow", new[] { "--pack", copy }), ("03_coast", "shore", ["--chapter", "03_coast", "--board", "shore"]) })
            {
                var file = Path.Combine(folder, chapter + ".json");
                var (code, output, error) = Fixtures.RunCli([
                    "generate", "--mode", "saga", "--cards", "bear,toad,knight,fox,elk,guard", "--width", "3", "--difficulty", "0.5",
                    "--seeds", "2", "--tries", "1", "--out", file, .. options]);
                Assert.Equal((0, $"wrote {file} (win rate 50 % over 2 seeds)", "generated_saga_1_0: win rate 50 %"), (code, output.Trim(), error.Trim()));
                var level = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
                Assert.Equal((chapter, board), ((string)level["chapter"]!, (string)level["board"]!));
                Assert.False(File.Exists(Path.ChangeExtension(file, null) + StoredLine.Extension));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            LevelSource.DeleteCopy(copy);
        }
    }

    /// <summary>A worker plays its seeds with each player (or the one named) and prints a line a game, then the hardest choice.</summary>
    [Fact]
    public void A_worker_prints_a_line_a_game_of_each_player_and_the_hardest_choice_last()
    {
        var (code, output, error) = Fixtures.RunCli("worker", "--level", "meadow_01", "--from", "3", "--seeds", "2", "--hardest");
        Assert.Equal((0, ""), (code, error));
        Assert.Equal(["game 0 3 1 2 2 0", "game 0 4 1 2 2 0", "game 1 3 1 2 2 0", "game 1 4 1 2 2 0", "hardest turn 1: 2 of 2 moves safe"], Lines(output));

        Assert.Equal(["game 0 1 1 2 2 0"], Lines(Fixtures.RunCli("worker", "--level", "meadow_01", "--player", "careful").output));
        Assert.Equal(["game 1 7 1 2 2 0"], Lines(Fixtures.RunCli("worker", "--level", "meadow_01", "--player", "lookahead", "--from", "7").output));
        Assert.Equal((0, "", ""), Fixtures.RunCli("worker", "--level", "meadow_01", "--player", "nobody", "--hardest"));

        // a Puzzle level is its stored line, one game of the first player
        var glade = Fixtures.Level("puzzle_glade_05").level;
        var moves = StoredLine.Read(glade.lineFile).moves.Count;
        Assert.Equal([$"game 0 1 1 {moves} {moves} 0", "hardest turn 1: 6 of 6 moves safe"],
            Lines(Fixtures.RunCli("worker", "--level", glade.file, "--mode", "puzzle", "--from", "5", "--seeds", "3", "--hardest").output));
    }

    /// <summary>The hardest choice of a stored line that is not legal names the move, as a usage error is named.</summary>
    [Fact]
    public void A_worker_replaying_a_stored_line_that_is_not_legal_names_the_move_with_exit_code_1()
    {
        var folder = Temp("worker");
        Directory.CreateDirectory(folder);
        try
        {
            var level = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), level);
            File.WriteAllText(Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension), "seed 1\nfox@3,0 > fox@3,0\n");
            Assert.StartsWith("velmora-solver: 'fox@3,0 > fox@3,0' is not a legal move here (legal: ",
                Refused(1, "worker", "--level", level, "--mode", "puzzle", "--hardest"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Winrate_plays_the_level_in_workers_and_prints_its_table()
    {
        var (code, output, error) = Fixtures.RunCli("winrate", "puzzle_glade_05", "--seeds", "3", "--jobs", "1");
        Assert.Equal(0, code);
        var lines = Lines(output);
        Assert.Equal("# Level difficulty (3 seeds a level)", lines[0]);
        Assert.Equal("| puzzle_glade_05 | Puzzle | 100% | 2.0 | 2.0 |  |", lines[^1]);
        Assert.Equal("\r1 of 1 levels done, about 0 s left   \n", error);
    }

    [Fact]
    public void Propose_for_no_time_measures_nothing_and_says_where_it_wrote()
    {
        var folder = Temp("propose");
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "glade-1.jsonl");
            Assert.Equal((0, $"0 level(s) of glade measured, written to {file}", ""),
                Trimmed(Fixtures.RunCli("propose", "glade", "--out", file, "--minutes", "0")));
            Assert.True(File.Exists(file));
            Assert.Equal("velmora-solver: propose: no Puzzle set named 'nowhere'", Refused(1, "propose", "nowhere", "--out", file));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Measure surveys a set's levels in order and sums up those past the teaching ones, from a pack with a small set.</summary>
    [Fact]
    public void Measure_prints_each_levels_figures_and_the_sets_past_its_teaching_levels()
    {
        // the levels of the set: 1 of 2, 2 of 6, 1 of 4, 3 of 3 and 1 of 3 first moves win, shortest 2, 2, 4, 2 and 5
        var copy = PackWithSet("mini", ["puzzle_glade_04", "puzzle_glade_05", "puzzle_glade_10", "puzzle_glade_01", "puzzle_glade_11"]);
        try
        {
            var (code, output, error) = Fixtures.RunCli("measure", "mini", "--pack", copy);
            Assert.Equal((0, ""), (code, error));
            Assert.Equal(
            [
                "puzzle_mini_01: shortest 2 moves; 1 of 2 first moves win within 6",
                "puzzle_mini_02: shortest 2 moves; 2 of 6 first moves win within 6",
                "puzzle_mini_03: shortest 4 moves; 1 of 4 first moves win within 8",
                "puzzle_mini_04: shortest 2 moves; 3 of 3 first moves win within 6",
                "puzzle_mini_05: shortest 5 moves; 1 of 3 first moves win within 9",
                "mini: past the first 3 (2 measured), median share of winning first moves 67 %, one winning first move 50 %, " +
                "every first move wins 1, median shortest line 2",
            ], Lines(output));

            // a level the positions do not reach is named, and left out of the figures
            (code, output, error) = Fixtures.RunCli("measure", "mini", "--pack", copy, "--positions", "20");
            Assert.Equal((0, ""), (code, error));
            var lines = Lines(output);
            Assert.StartsWith("puzzle_mini_05: not measured: puzzle_mini_05: the budget of 20 positions ran out", lines[4]);
            Assert.Equal("mini: past the first 3 (1 measured), median share of winning first moves 100 %, one winning first move 0 %, " +
                "every first move wins 1, median shortest line 2", lines[5]);
        }
        finally
        {
            LevelSource.DeleteCopy(copy);
        }
    }

    /// <summary>A set no longer than its teaching levels has no figures past them.</summary>
    [Fact]
    public void Measure_of_a_set_of_teaching_levels_alone_prints_their_figures_only()
    {
        var copy = PackWithSet("duo", ["puzzle_glade_04", "puzzle_glade_05"]);
        try
        {
            Assert.Equal((0, "puzzle_duo_01: shortest 2 moves; 1 of 2 first moves win within 6\npuzzle_duo_02: shortest 2 moves; 2 of 6 first moves win within 6", ""),
                Trimmed(Fixtures.RunCli("measure", "duo", "--pack", copy)));
        }
        finally
        {
            LevelSource.DeleteCopy(copy);
        }
    }

    /// <summary>A copy of the shipped pack with one more Puzzle set, "puzzle_SET_01" on, made of the named levels' layouts.</summary>
    internal static string PackWithSet(string set, IReadOnlyList<string> from)
    {
        var copy = LevelSource.CopyPack(Fixtures.Pack);
        var folder = Path.Combine(copy, "levels", "puzzle", set);
        Directory.CreateDirectory(folder);
        var names = new List<string>();
        for (var i = 0; i < from.Count; i++)
        {
            var name = $"puzzle_{set}_{i + 1:00}";
            File.Copy(LevelSource.FileOf(Fixtures.Pack, Fixtures.ShippedPack.levels[from[i]]), Path.Combine(folder, name + ".json"));
            names.Add(name);
        }

        var catalogue = Path.Combine(copy, "catalogues", "levelsManager.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(catalogue))!;
        foreach (var name in names) json["puzzleLevels"]!.AsArray().Add(name);
        File.WriteAllText(catalogue, json.ToJsonString());
        return copy;
    }
}
