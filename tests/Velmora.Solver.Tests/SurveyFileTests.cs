using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>The files kept beside a Puzzle level: its survey and its winning line, written and read back.</summary>
public class SurveyFileTests
{
    static Move M(string text) => Move.Parse(text, out _)!;

    static readonly Survey Sample = new(8, 6, [M("bear@0,0 > knight@2,0"), M("fox@3,0 > toad@1,0")],
        [M("bear@0,0 > knight@2,0"), M("choose toad@1,0"), M("fox@3,0 > toad@1,0"), M("skip")], 1, true);

    static T InTemp<T>(Func<string, T> use)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-survey-file-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return use(folder);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [InlineData(null)]
    public void A_written_survey_reads_back_as_it_was(bool? decides)
    {
        var survey = Sample with { pickDecides = decides, picks = decides == null ? 0 : 1 };
        var read = InTemp(folder =>
        {
            var file = Path.Combine(folder, "level" + Survey.Extension);
            survey.Write(file);
            Assert.False(File.Exists(file + ".tmp"));
            Assert.EndsWith("}\n", File.ReadAllText(file));
            Assert.Contains("\"pickDecides\": " + (decides switch { true => "true", false => "false", null => "null" }), File.ReadAllText(file));
            return Survey.Read(file);
        });
        Assert.Equal((survey.bound, survey.legalFirstMoves, survey.picks, survey.pickDecides, survey.shortest),
            (read.bound, read.legalFirstMoves, read.picks, read.pickDecides, read.shortest));
        Assert.Equal(survey.winningFirstMoves, read.winningFirstMoves);
        Assert.Equal(survey.shortestLine, read.shortestLine);
    }

    [Theory]
    [InlineData(true, "shortest 4 moves; 2 of 6 first moves win within 8; 1 pick(s) on the shortest line, a wrong pick loses")]
    [InlineData(false, "shortest 4 moves; 2 of 6 first moves win within 8; 1 pick(s) on the shortest line, no pick decides anything")]
    [InlineData(null, "shortest 4 moves; 2 of 6 first moves win within 8")]
    public void A_survey_is_told_in_one_line(bool? decides, string said)
    {
        Assert.Equal(said, (Sample with { pickDecides = decides }).Summary);
    }

    const string Good = """{"bound": 8, "legalFirstMoves": 6, "winningFirstMoves": 1, "shortest": 1, "picks": 0, "pickDecides": null, "winningFirst": ["skip"], "shortestLine": ["skip"]}""";

    /// <summary>What is wrong with a survey file is one line naming the file and the field.</summary>
    [Theory]
    [InlineData("[]", "expected an object")]
    [InlineData("{", "bad JSON: ")]
    [InlineData("""{"bound": 8}""", "pickDecides: missing")]
    [InlineData("bound\": 8,", "bound: missing")]
    [InlineData("\"bound\": 8,|\"bound\": \"8\",", "bound: expected a whole number")]
    [InlineData("\"bound\": 8,|\"bound\": -1,", "bound: expected a whole number of at least 0")]
    [InlineData("\"bound\": 8,|\"bound\": 1.5,", "bound: expected a whole number of at least 0")]
    [InlineData("\"pickDecides\": null|\"pickDecides\": \"yes\"", "pickDecides: expected true, false or null")]
    [InlineData("\"pickDecides\": null|\"pickDecides\": 1", "pickDecides: expected true, false or null")]
    [InlineData("\"winningFirst\": [\"skip\"]|\"winningFirst\": \"skip\"", "winningFirst: expected a list")]
    [InlineData("\"winningFirst\": [\"skip\"]|\"winningFirst\": [\"skip\", 3]", "winningFirst[2]: expected a move")]
    [InlineData("\"shortestLine\": [\"skip\"]|\"shortestLine\": [\"fox > toad@1,0\"]", "shortestLine[1]: 'fox' is not name@x,y")]
    [InlineData("\"winningFirstMoves\": 1|\"winningFirstMoves\": 3", "winningFirstMoves: 3, but winningFirst lists 1")]
    [InlineData("\"shortest\": 1|\"shortest\": 2", "shortest: 2, but shortestLine holds 1 moves")]
    public void A_broken_survey_names_the_file_and_the_field(string change, string reason)
    {
        var text = change.StartsWith('[') || change.StartsWith('{') ? change
            : change.Contains('|') ? Good.Replace(change.Split('|')[0], change.Split('|')[1])
            : Good.Replace("\"" + change, "");
        Assert.NotEqual(Good, text);
        var message = InTemp(folder =>
        {
            var file = Path.Combine(folder, "level" + Survey.Extension);
            File.WriteAllText(file, text);
            return (file, Assert.Throws<InputException>(() => Survey.Read(file)).Message);
        });
        Assert.StartsWith(message.file + ": " + reason, message.Message);
    }

    [Fact]
    public void A_survey_of_its_own_reads_and_a_folder_in_its_place_is_not_written()
    {
        InTemp(folder =>
        {
            var file = Path.Combine(folder, "level" + Survey.Extension);
            File.WriteAllText(file, Good);
            var read = Survey.Read(file);
            Assert.Equal((8, 6, 0, (bool?)null), (read.bound, read.legalFirstMoves, read.picks, read.pickDecides));

            var taken = Path.Combine(folder, "taken" + Survey.Extension);
            Directory.CreateDirectory(taken);
            var e = Assert.Throws<InputException>(() => Sample.Write(taken));
            Assert.Equal($"{taken}: is a folder, not a file: the survey is not written", e.Message);
            Assert.StartsWith(taken + ": cannot be read", Assert.Throws<InputException>(() => Survey.Read(taken)).Message);
            return 0;
        });
    }

    /// <summary>A line file: comments after '#', blank lines, a seed line and Windows line ends are read as a person means them.</summary>
    [Fact]
    public void A_line_file_reads_its_seed_moves_and_comments()
    {
        var line = InTemp(folder =>
        {
            var file = Path.Combine(folder, "level" + StoredLine.Extension);
            File.WriteAllText(file, "# a comment\r\n\r\nseed  7 \r\nbear@0,0 > knight@2,0   # the first fight\r\n   \nchoose toad@1,0\n");
            return StoredLine.Read(file);
        });
        Assert.Equal(7, line.seed);
        Assert.Equal(["bear@0,0 > knight@2,0", "choose toad@1,0"], line.moves.Select(m => m.ToString()));
    }

    [Fact]
    public void A_written_line_reads_back_with_its_seed()
    {
        var (read, text) = InTemp(folder =>
        {
            var file = Path.Combine(folder, "level" + StoredLine.Extension);
            new StoredLine(3, Sample.shortestLine).Write(file, "puzzle_x");
            return (StoredLine.Read(file), File.ReadAllText(file));
        });
        Assert.StartsWith("# a winning line of puzzle_x: one move a line, replayed by the tests\nseed 3\nbear@0,0 > knight@2,0\n", text);
        Assert.Equal(3, read.seed);
        Assert.Equal(Sample.shortestLine, read.moves);
    }

    /// <summary>A bad line of a line file is named by its number; a level played elsewhere than in Puzzle may keep no line.</summary>
    [Fact]
    public void A_bad_line_file_names_the_line_and_only_a_puzzle_level_must_keep_one()
    {
        var (seedError, moveError) = InTemp(folder =>
        {
            var file = Path.Combine(folder, "level" + StoredLine.Extension);
            File.WriteAllText(file, "# a comment\nskip\nseed x\n");
            var seed = Assert.Throws<InputException>(() => StoredLine.Read(file)).Message;
            File.WriteAllText(file, "skip\nfox > toad@1,0\n");
            return (seed[folder.Length..], Assert.Throws<InputException>(() => StoredLine.Read(file)).Message[folder.Length..]);
        });
        Assert.Equal("/level.line.txt:3: 'seed x': the seed is not a whole number", seedError);
        Assert.StartsWith("/level.line.txt:2: 'fox > toad@1,0': ", moveError);

        var asset = Fixtures.Level("meadow_01").level.asset;
        var nowhere = Path.Combine(Path.GetTempPath(), "velmora-no-such-" + Guid.NewGuid().ToString("N"), "meadow_01.json");
        Assert.Null(StoredLine.Missing(new LevelRef(asset, GameModes.Saga, nowhere)));
        Assert.StartsWith(Path.ChangeExtension(nowhere, null) + StoredLine.Extension + ": no stored line", StoredLine.Missing(new LevelRef(asset, GameModes.Puzzle, nowhere)));
    }

    [Fact]
    public void A_line_that_stops_short_or_runs_past_its_victory_is_named_by_its_move()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack);
        Assert.Equal("short.line.txt: after its last move (1) the level puzzle_fixture is not won (no end)",
            new StoredLine(1, [Move.Parse("bear@0,0 > knight@2,0", out _)!]).Check(run, level, "short.line.txt"));
        var won = StoredLine.Read(Fixtures.File("puzzle_fixture" + StoredLine.Extension));
        Assert.Null(won.Check(run, level, "won.line.txt"));
        Assert.Equal("long.line.txt: move 3 'skip': the game already ended (Victory) before it",
            (won with { moves = [.. won.moves, Move.Skip] }).Check(run, level, "long.line.txt"));
        var folder = Path.Combine(Path.GetTempPath(), "velmora-line-folder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Assert.StartsWith(folder + ": cannot be read", Assert.Throws<InputException>(() => StoredLine.Read(folder)).Message);
        }
        finally
        {
            Directory.Delete(folder);
        }
    }
}
