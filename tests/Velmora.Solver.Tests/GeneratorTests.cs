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

        var folder = Path.Combine(Path.GetTempPath(), "velmora-gen-" + Guid.NewGuid().ToString("N"), "puzzle");
        Directory.CreateDirectory(folder);
        try
        {
            // read back through the pack's own checks, as a person's edited file would be
            var file = Path.Combine(folder, "generated.json");
            File.WriteAllText(file, level.json);
            var (pack, found) = Fixtures.Level(file);
            using var run = new RulesRun(pack);
            Assert.Null(level.line.Check(run, found, file));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }
}
