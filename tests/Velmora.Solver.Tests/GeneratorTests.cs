using Velmora.Solver;

namespace Velmora.Solver.Tests;

public class GeneratorTests
{
    [Fact]
    public void A_generated_puzzle_is_ordinary_level_json_whose_winning_line_replays_to_a_victory()
    {
        var request = new GeneratorRequest(GameModes.Puzzle, ["bear", "toad", "knight", "fox", "elk", "guard"], width: 4, rows: 1,
            difficulty: 2, uniqueFirstMove: false, chapter: "01_generated", board: "meadow", seed: 3, tries: 12);
        var level = Velmora.Solver.Generator.Generate(Fixtures.Pack, request, maxDepth: 6, seeds: 1);
        Assert.NotNull(level);
        Assert.True(level.line!.moves.Count >= 2, level.evidence);

        Fixtures.WithPuzzleFile(level.json, (file, pack, found) =>
        {
            using var run = new RulesRun(pack);
            Assert.Null(level.line.Check(run, found, file));
        });
    }

    static GeneratorRequest Request(int seed, int tries, int difficulty = 3, int width = 4, int rows = 1, bool unique = false) =>
        new(GameModes.Puzzle, ["bear", "toad", "knight", "fox", "elk", "guard"], width, rows, difficulty, unique, "01_generated", "meadow", seed, tries);

    /// <summary>
    /// A level is kept only when its shortest winning line is proven at least as long as asked. With seed 1 the fifth
    /// proposal's first line found is three moves, but two win: it is passed over. With seed 2 the fifth is three
    /// moves at the shortest, proven so again on the level as written.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_puzzle_is_kept_only_when_its_proven_shortest_line_is_as_long_as_asked(int seed, bool kept)
    {
        var level = Velmora.Solver.Generator.Generate(Fixtures.Pack, Request(seed, tries: 5), maxDepth: 6, seeds: 1);
        Assert.Equal(kept, level != null);
        if (level == null) return;

        Fixtures.WithPuzzleFile(level.json, (_, pack, found) =>
        {
            using var run = new RulesRun(pack);
            var shortest = Velmora.Solver.Solver.Shortest(run, found.asset, found.mode, 6);
            Assert.True(shortest.shortest, shortest.Summary);
            Assert.Equal(3, shortest.line.Count);
            Assert.Equal(3, level.line!.moves.Count);
        });
    }

    /// <summary>Every width the generator takes, with every row count up to it, makes levels the pack's checks take.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_width_and_row_count_taken_makes_a_level_the_pack_takes(int width)
    {
        for (var rows = 1; rows <= width; rows++)
        {
            var expected = Enumerable.Range(0, rows).Sum(r => width - r);
            Fixtures.WithPuzzleFile(Velmora.Solver.Generator.LevelJson(Request(1, 1, width: width, rows: rows), new Random(1)),
                (_, _, level) => Assert.Equal(expected, level.asset.slots.Count));
        }
    }

    /// <summary>An option the generator cannot meet is refused before the first proposal, in one line naming it.</summary>
    [Theory]
    [InlineData("--width 6", "--width 6")]
    [InlineData("--width 1", "--width 1")]
    [InlineData("--rows 5", "--rows 5")]
    [InlineData("--widht 5", "no option --widht")]
    [InlineData("--difficulty 9", "--difficulty 9")]
    [InlineData("--board nowhere", "no board named 'nowhere'")]
    [InlineData("--cards bear,griffon", "no card named 'griffon'")]
    [InlineData("--mode saga --unique-first", "--unique-first")]
    [InlineData("--mode saga --difficulty 2", "--difficulty 2")]
    public void A_request_it_cannot_meet_is_refused_at_the_start(string options, string named)
    {
        var args = new List<string> { "generate", "--mode", "puzzle", "--cards", "bear,toad,knight" };
        args.AddRange(options.Split(' '));
        args.AddRange(["--out", Path.Combine(Path.GetTempPath(), "velmora-never-" + Guid.NewGuid().ToString("N") + ".json")]);
        var (code, _, error) = Fixtures.RunCli(args.ToArray());
        Assert.Equal(1, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
    }
}
