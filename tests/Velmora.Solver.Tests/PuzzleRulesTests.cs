using System.Numerics;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

public class PuzzleRulesTests
{
    /// <summary>
    /// Every Puzzle set of the pack keeps the rules by its stored surveys: past the first levels no level is won by
    /// every first move, the median share of winning first moves is at most 40 %, 40 % have one winning first move, a
    /// pick decides, each set rises by its rating, and no two levels are the same puzzle. (CI proves the surveys
    /// themselves again with the solver's check.)
    /// </summary>
    [Fact]
    public void The_shipped_puzzle_sets_keep_their_rules()
    {
        var problems = PuzzleRules.PackProblems(Fixtures.ShippedPack, Fixtures.Pack);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A set that keeps the rules: three teaching levels, then levels with more losing first moves as they go.</summary>
    static List<PuzzleFigures> GoodSet() => Enumerable.Range(0, 24)
        .Select(i => i < PuzzleRules.Teaching
            ? new PuzzleFigures($"puzzle_t_{i + 1:00}", 2, 2, 2, null)
            : new PuzzleFigures($"puzzle_t_{i + 1:00}", 5 + i, i % 2 == 0 ? 1 : 2, 3, i == 8 ? true : null))
        .ToList();

    [Fact]
    public void A_set_that_keeps_the_rules_has_no_problem()
    {
        Assert.Empty(PuzzleRules.SetProblems("t", GoodSet()));
    }

    [Theory]
    [InlineData("trivial", "puzzle_t_06: every first move wins")]
    [InlineData("pick", "puzzle_t_09: no pick on its shortest line decides anything")]
    [InlineData("order", "puzzle_t_11: rated 17 (shortest line 3, 14 losing first moves), easier than puzzle_t_10 before it (19)")]
    [InlineData("median", "t: past its first 3 levels, the median share of winning first moves is")]
    [InlineData("singles", "have one winning first move, fewer than")]
    public void A_set_that_breaks_a_rule_names_the_level_or_the_set(string fault, string expected)
    {
        var set = GoodSet();
        switch (fault)
        {
            case "trivial":
                set[5] = set[5] with { winningFirstMoves = set[5].legalFirstMoves };
                break;
            case "pick":
                set[8] = set[8] with { pickDecides = false };
                break;
            case "order":
                (set[9], set[12]) = (set[12] with { name = set[9].name }, set[9] with { name = set[12].name });
                break;
            case "median":
                for (var i = PuzzleRules.Teaching; i < set.Count; i++) set[i] = set[i] with { legalFirstMoves = 2, winningFirstMoves = 1 + (i + 1) % 2 };
                break;
            case "singles":
                for (var i = PuzzleRules.Teaching; i < set.Count; i++) set[i] = set[i] with { winningFirstMoves = 2 };
                break;
        }

        var problems = PuzzleRules.SetProblems("t", set);
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    static LevelAsset Clone(LevelAsset level, string name, Func<List<LayoutSlotAsset>, List<LayoutSlotAsset>> slots) => new()
    {
        name = name,
        chapter = level.chapter,
        board = level.board,
        levelDeck = level.levelDeck,
        slots = slots(level.slots.Select(s => new LayoutSlotAsset { position = s.position, type = s.type, cardAsset = s.cardAsset }).ToList()),
    };

    /// <summary>
    /// A level with another's layout and cards, its slots in another order, is a copy; one card changed, or a slot
    /// moved, it is a puzzle of its own.
    /// </summary>
    [Fact]
    public void A_copy_of_another_level_is_named_with_the_level_it_copies()
    {
        var pack = Fixtures.ShippedPack;
        var level = pack.levelsManager.puzzleLevels.First(l => l.slots.Count(s => s.cardAsset != null) >= 2);
        var other = pack.cards.Values.First(c => level.slots.All(s => s.cardAsset?.name != c.name));
        var copy = Clone(level, "copy", s => Enumerable.Reverse(s).ToList());
        var changed = Clone(level, "changed", s =>
        {
            s.First(x => x.cardAsset != null).cardAsset = other;
            return s;
        });
        var moved = Clone(level, "moved", s =>
        {
            s[0].position += new Vector2(0, 2);
            return s;
        });

        var problems = PuzzleRules.Copies([level, changed, moved, copy]);
        Assert.Equal([$"copy: the same puzzle as {level.name} (its layout and cards)"], problems);
    }

    /// <summary>
    /// A level's key is its layout, slot by slot, then the cards it places; a level that places none is told apart by
    /// its deck, so two such levels with the same slots and other decks are two puzzles.
    /// </summary>
    [Fact]
    public void The_key_of_a_level_is_its_layout_and_its_cards_else_its_deck()
    {
        var level = Fixtures.Level(Fixtures.File("puzzle_fixture.json")).level.asset;
        var key = PuzzleRules.Key(level);
        Assert.Equal("0,0:Card 1,0:Card 2,0:Card 3,0:Card | bear,fox,knight,toad", key);
        Assert.Equal("0,0:Card 1,0:Card 2,0:Card 3,0:Card", PuzzleRules.LayoutOf(key));

        var empty = Clone(level, "empty", s => s.Select(x => new LayoutSlotAsset { position = x.position, type = x.type }).ToList());
        Assert.Equal("0,0:Card 1,0:Card 2,0:Card 3,0:Card | beetle,rat", PuzzleRules.Key(empty));
        var otherDeck = Clone(empty, "other_deck", s => s);
        otherDeck.levelDeck = [.. level.levelDeck.Take(1)];
        Assert.Empty(PuzzleRules.Copies([empty, otherDeck]));
    }

    /// <summary>
    /// The rules are read from the surveys beside the levels: in a copy of the pack, a level whose survey says every
    /// first move wins and a level made a copy of another fail, each named, and so does a level whose survey is gone.
    /// </summary>
    [Fact]
    public void A_pack_fails_a_trivial_level_a_copied_level_and_a_missing_survey_by_name()
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-puzzle-rules-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "content");
        try
        {
            foreach (var source in Directory.EnumerateFiles(Fixtures.Pack, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(folder, Path.GetRelativePath(Fixtures.Pack, source));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }

            var levels = LevelSource.All(Fixtures.ShippedPack, folder).Where(l => l.mode == GameModes.Puzzle).ToList();
            // the level without a survey stands in the next set: a set missing one is not held to the set's rules
            var (trivial, original, copied, unsurveyed, unreadable) = (levels[5], levels[6], levels[7], levels[PuzzleSet.Size + 8], levels[PuzzleSet.Size + 9]);
            var stored = Survey.Read(Survey.FileOf(trivial));
            var firsts = Enumerable.Range(0, stored.legalFirstMoves).Select(i => Move.Parse($"rat@{i},0 > slot@{i},1", out _)!).ToList();
            (stored with { winningFirstMoves = firsts }).Write(Survey.FileOf(trivial));
            var json = File.ReadAllText(original.file).Replace(original.asset.name, copied.asset.name);
            File.WriteAllText(copied.file, json);
            File.Delete(Survey.FileOf(unsurveyed));
            File.WriteAllText(Survey.FileOf(unreadable), "{");

            var problems = PuzzleRules.PackProblems(LevelSource.LoadPack(folder), folder);
            Assert.Contains(problems, p => p.StartsWith($"{trivial.name}: every first move wins", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith($"{copied.name}: the same puzzle as {original.name}", StringComparison.Ordinal));
            Assert.StartsWith($"{unsurveyed.name}: no survey", Assert.Single(problems, p => p.StartsWith(unsurveyed.name + ":", StringComparison.Ordinal)));
            Assert.Contains(problems, p => p.StartsWith($"{unreadable.name}: {Survey.FileOf(unreadable)}: bad JSON", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
