using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>Levels found by name or by file, and the mode each is played in.</summary>
public class LevelSourceTests
{
    [Theory]
    [InlineData("meadow_01", GameModes.Saga)]
    [InlineData("puzzle_glade_08", GameModes.Puzzle)]
    [InlineData("endless_r_forest_1", GameModes.Endless)]
    [InlineData("daily_start_1", GameModes.Daily)]
    public void A_level_named_in_the_pack_is_played_in_its_catalogue_s_mode_unless_another_is_asked(string name, GameModes mode)
    {
        var (pack, level) = Fixtures.Level(name);
        Assert.Same(Fixtures.ShippedPack, pack);
        Assert.Equal((name, mode), (level.name, level.mode));
        Assert.Equal(name + ".json", Path.GetFileName(level.file));
        Assert.True(File.Exists(level.file), level.file);
        Assert.Equal(Path.ChangeExtension(level.file, null) + StoredLine.Extension, level.lineFile);
        Assert.Equal(mode, LevelSource.ModeOf(pack, level.asset));

        var other = mode == GameModes.Saga ? GameModes.Endless : GameModes.Saga;
        Assert.Equal(other, Fixtures.Level(name, other).level.mode);
        // by its file in the pack, it is the pack's own level
        var (samePack, byFile) = Fixtures.Level(level.file);
        Assert.Same(pack, samePack);
        Assert.Same(level.asset, byFile.asset);
        Assert.Equal(mode, byFile.mode);
    }

    [Fact]
    public void A_level_the_pack_does_not_hold_is_named_in_one_line()
    {
        var e = Assert.Throws<InputException>(() => Fixtures.Level("no_such_level"));
        Assert.Equal($"no_such_level: no level of that name in {Fixtures.Pack}", e.Message);
        Assert.Null(LevelSource.ModeOf(Fixtures.ShippedPack, new LevelAsset { name = "stray" }));
    }

    /// <summary>
    /// Every level the catalogue plays, each once, Saga first, then Puzzle, Endless and Daily, each beside its file.
    /// </summary>
    [Fact]
    public void Every_level_comes_once_in_the_order_of_the_modes()
    {
        var all = LevelSource.All(Fixtures.ShippedPack, Fixtures.Pack);
        var modes = all.Select(l => l.mode).Distinct().ToList();
        Assert.Equal([GameModes.Saga, GameModes.Puzzle, GameModes.Endless, GameModes.Daily], modes);
        Assert.Equal(all.Count, all.Select(l => l.name).Distinct().Count());
        var c = Fixtures.ShippedPack.levelsManager;
        Assert.Equal(c.sagaLevels.Distinct().Count(), all.Count(l => l.mode == GameModes.Saga));
        Assert.Equal(c.endlessLevels.Concat(c.thirdStageLevels).Distinct().Count(), all.Count(l => l.mode == GameModes.Endless));
        Assert.All(all, l => Assert.True(File.Exists(l.file), l.file));
        Assert.Equal(Path.Combine(Fixtures.Pack, "levels", "stray.json"), LevelSource.FileOf(Fixtures.Pack, new LevelAsset { name = "stray" }));
    }

    /// <summary>
    /// A level file outside the pack is read with the pack around it, in the mode its folder names; a file named as a
    /// level of the pack takes that level's place; a folder that names no mode needs one asked.
    /// </summary>
    [Fact]
    public void A_level_file_of_one_s_own_is_read_in_the_mode_its_folder_names()
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-source-" + Guid.NewGuid().ToString("N"));
        try
        {
            var saga = Path.Combine(root, "saga");
            Directory.CreateDirectory(saga);
            var file = Path.Combine(saga, "meadow_01.json");
            // the pack's level with a slot fewer
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Fixtures.Level("meadow_01").level.file))!;
            var slots = json["slots"]!.AsArray();
            slots.RemoveAt(slots.Count - 1);
            File.WriteAllText(file, json.ToJsonString());
            var (pack, level) = Fixtures.Level(file);
            Assert.NotSame(Fixtures.ShippedPack, pack);
            Assert.Equal(GameModes.Saga, level.mode);
            Assert.Equal(file, level.file);
            Assert.Same(level.asset, pack.levels["meadow_01"]);
            Assert.Equal(Fixtures.ShippedPack.levels["meadow_01"].slots.Count - 1, level.asset.slots.Count);

            foreach (var (folder, mode) in new[] { ("puzzle", GameModes.Puzzle), ("endless", GameModes.Endless), ("daily", GameModes.Daily) })
            {
                Directory.CreateDirectory(Path.Combine(root, folder));
                var own = Path.Combine(root, folder, "own_level.json");
                File.Copy(Fixtures.File("puzzle_fixture.json"), own);
                Assert.Equal(mode, Fixtures.Level(own).level.mode);
            }

            var loose = Path.Combine(root, "own_level.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), loose);
            var e = Assert.Throws<InputException>(() => Fixtures.Level(loose));
            Assert.Equal($"{loose}: no mode for the level: the catalogue does not list it and its folder names none (use --mode)", e.Message);
            Assert.Equal(GameModes.Puzzle, Fixtures.Level(loose, GameModes.Puzzle).level.mode);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>A level file of one's own that the checks refuse is told by its own problems, without the copy's path.</summary>
    [Fact]
    public void A_broken_level_file_of_one_s_own_names_its_problem()
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-source-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(root, "puzzle", "own_broken.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, File.ReadAllText(Fixtures.File("puzzle_fixture.json")).Replace("\"toad\"}", "\"no_such_card\"}"));
            var e = Assert.Throws<InputException>(() => Fixtures.Level(file));
            Assert.StartsWith($"{file}: slots[1].cardAsset: ", e.Message);
            Assert.DoesNotContain("velmora-solver-pack", e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_broken_pack_is_one_line_naming_the_folder_and_its_problems()
    {
        var copy = LevelSource.CopyPack(Fixtures.Pack);
        try
        {
            File.WriteAllText(Path.Combine(copy, "levels", "broken.json"), "{");
            var e = Assert.Throws<InputException>(() => LevelSource.LoadPack(copy));
            Assert.StartsWith($"{copy}: the data pack has 1 problem(s): ", e.Message);
            Assert.Contains("broken.json", e.Message);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(copy)!, true);
        }
    }

    [Fact]
    public void Deleting_a_pack_copy_removes_its_own_folder_and_leaves_any_other_folder_alone()
    {
        var copy = LevelSource.CopyPack(Fixtures.Pack);
        var root = Path.GetDirectoryName(copy)!;
        Assert.True(File.Exists(Path.Combine(copy, "catalogues", "levelsManager.json")));
        LevelSource.DeleteCopy(copy);
        Assert.False(Directory.Exists(root));

        // a folder named like a copy's content but not made as one stays
        var other = Directory.CreateTempSubdirectory("velmora-not-a-copy-").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(other, "content")).FullName;
            File.WriteAllText(Path.Combine(content, "keep.txt"), "kept");
            LevelSource.DeleteCopy(content);
            Assert.True(File.Exists(Path.Combine(content, "keep.txt")));
        }
        finally
        {
            Directory.Delete(other, true);
        }
    }
}
