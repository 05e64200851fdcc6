using System.Text.Json;
using Velmora.Solver;
using Candidate = Velmora.Solver.PuzzleMaker.Candidate;

namespace Velmora.Solver.Tests;

/// <summary>The Puzzle set made from proposals: the files they are read from, the 24 picked and their order, and what is refused.</summary>
public class PuzzleSetTests
{
    static string Temp() => Path.Combine(Path.GetTempPath(), "velmora-set-" + Guid.NewGuid().ToString("N"));

    /// <summary>A proposal with a layout of its own, made of a shipped glade level with that level's own figures.</summary>
    static Candidate Of(string glade, string layout, string? key = null)
    {
        var level = Fixtures.Level("puzzle_glade_" + glade).level;
        var s = Survey.Read(Survey.FileOf(level));
        return new Candidate(File.ReadAllText(level.file), key ?? layout + " | " + glade, s.legalFirstMoves, s.winningFirstMoves.Count, s.shortest,
            s.pickDecides != null, s.pickDecides == true, s.shortestLine.Select(m => m.ToString()).ToList());
    }

    static void Write(string file, IEnumerable<Candidate> candidates) =>
        File.WriteAllLines(file, candidates.Select(c => JsonSerializer.Serialize(c)));

    static Candidate Fake(int i, int first = 3, int winning = 1, int shortest = 5) =>
        new("{}", $"{i},-1:Card {i},0:Card | c{i}", first, winning, shortest, false, false, ["skip"]);

    [Fact]
    public void Proposals_are_read_from_the_sets_files_in_name_order_and_a_line_that_is_none_is_named()
    {
        var folder = Temp();
        Directory.CreateDirectory(folder);
        try
        {
            Write(Path.Combine(folder, "glade-2.jsonl"), [Fake(3), Fake(4)]);
            File.WriteAllText(Path.Combine(folder, "glade-1.jsonl"), JsonSerializer.Serialize(Fake(1)) + "\n   \n\nnull\n" + JsonSerializer.Serialize(Fake(2)) + "\n");
            Write(Path.Combine(folder, "thicket-1.jsonl"), [Fake(5)]);
            Write(Path.Combine(folder, "glade-3.json"), [Fake(6)]);
            Assert.Equal(["c1", "c2", "c3", "c4"], PuzzleSet.Read(folder, "glade").Select(c => c.key[(c.key.IndexOf('|') + 2)..]));
            Assert.Equal(Fake(1).line, PuzzleSet.Read(folder, "glade")[0].line);
            Assert.Equal((3, 1, 5), PuzzleSet.Read(folder, "glade").Select(c => (c.firstMoves, c.winningFirstMoves, c.shortest)).First());
            Assert.Empty(PuzzleSet.Read(folder, "burrow"));

            // a proposal cut short (a run stopped while it wrote) is named by its file and line
            var cut = Path.Combine(folder, "glade-4.jsonl");
            File.WriteAllText(cut, JsonSerializer.Serialize(Fake(7)) + "\n" + JsonSerializer.Serialize(Fake(8))[..20]);
            var e = Assert.Throws<InputException>(() => PuzzleSet.Read(folder, "glade"));
            Assert.StartsWith($"make-set: {cut}:2: not a proposal: ", e.Message);
            File.WriteAllText(cut, "{\"firstMoves\": 3}\n");
            Assert.Equal($"make-set: {cut}:1: not a proposal: it lacks its level, its key or its line",
                Assert.Throws<InputException>(() => PuzzleSet.Read(folder, "glade")).Message);

            var gone = Path.Combine(folder, "gone");
            Assert.Equal($"make-set: --candidates {gone}: no such folder", Assert.Throws<InputException>(() => PuzzleSet.Read(gone, "glade")).Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Too_few_proposals_or_none_that_keep_the_rules_are_refused_naming_the_set()
    {
        var folder = Temp();
        Directory.CreateDirectory(folder);
        var pack = Fixtures.ShippedPack;
        try
        {
            // the puzzles of the other sets and a second proposal of one puzzle do not count
            var other = Fixtures.ShippedPack.levels["puzzle_thicket_01"];
            var proposals = Enumerable.Range(1, 23).Select(i => Fake(i)).ToList();
            proposals.Add(Fake(1) with { shortest = 9 });
            proposals.Add(Fake(99) with { key = PuzzleRules.Key(other) });
            Write(Path.Combine(folder, "glade-1.jsonl"), proposals);
            Assert.Equal($"make-set: 23 proposals of 'glade' in {folder}, fewer than 24",
                Assert.Throws<InputException>(() => PuzzleSet.Make(pack, Fixtures.Pack, "glade", folder)).Message);

            // every first move wins: no set past its teaching levels
            Write(Path.Combine(folder, "glade-1.jsonl"), Enumerable.Range(1, 30).Select(i => Fake(i, 3, 3)));
            Assert.Equal("make-set: the proposals of 'glade' make no set that keeps its rules",
                Assert.Throws<InputException>(() => PuzzleSet.Make(pack, Fixtures.Pack, "glade", folder)).Message);

            // half the first moves win everywhere: 24 picked, and the rules they break named
            Write(Path.Combine(folder, "glade-1.jsonl"), Enumerable.Range(1, 24).Select(i => Fake(i, 4, 2, 2 + i)));
            Assert.Equal("make-set: the proposals of 'glade' make no set that keeps its rules: glade: past its first 3 levels, the median share of " +
                "winning first moves is 50 %, above 40 %; glade: past its first 3 levels, 0 % have one winning first move, fewer than 40 %",
                Assert.Throws<InputException>(() => PuzzleSet.Make(pack, Fixtures.Pack, "glade", folder)).Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Proposals whose figures keep the set's rules are written over the set's files in play order, each checked as it
    /// goes: a winning line that does not read, or a level whose survey differs from its proposal's figures, is named,
    /// and the set's files are left as they were.
    /// </summary>
    [Fact]
    public void A_proposal_whose_line_does_not_read_or_whose_survey_differs_is_named()
    {
        // three that teach, 13 with one winning first move of three and 8 with two of six
        var proposals = Enumerable.Range(1, 3).Select(i => Fake(i, 3, 3, 2))
            .Concat(Enumerable.Range(4, 13).Select(i => Fake(i, 3, 1, i + 1)))
            .Concat(Enumerable.Range(17, 8).Select(i => Fake(i, 6, 2, i))).ToList();
        var folder = Temp();
        Directory.CreateDirectory(folder);
        var copy = LevelSource.CopyPack(Fixtures.Pack);
        try
        {
            var pack = LevelSource.LoadPack(copy);
            Assert.Equal("make-set: the set 'nowhere' has 0 levels, not 24",
                Assert.Throws<InputException>(() => PuzzleSet.Make(pack, copy, "nowhere", folder)).Message);

            var before = SetFiles(copy);
            Write(Path.Combine(folder, "glade-1.jsonl"), proposals.Select(c => c with { line = ["nonsense"] }));
            Assert.StartsWith("make-set: 'nonsense': ", Assert.Throws<InputException>(() => PuzzleSet.Make(pack, copy, "glade", folder)).Message);
            Assert.Equal(before, SetFiles(copy));

            // every proposal is the fifth level of the set: its survey is none of theirs
            var glade = Fixtures.Level("puzzle_glade_05").level;
            Write(Path.Combine(folder, "glade-1.jsonl"), proposals.Select(c => c with { json = File.ReadAllText(glade.file), line = Of("05", "x").line }));
            Assert.Equal("make-set: puzzle_glade_01: the survey (shortest 2 moves; 2 of 6 first moves win within 6) differs from the proposal's figures",
                Assert.Throws<InputException>(() => PuzzleSet.Make(pack, copy, "glade", folder)).Message);
            // the failed set leaves every level, line and survey as it was, and writes no file that was not there
            Assert.Equal(before, SetFiles(copy));
        }
        finally
        {
            LevelSource.DeleteCopy(copy);
            Directory.Delete(folder, true);
        }
    }

    // the set's files under a pack, by name, with their contents
    static Dictionary<string, string> SetFiles(string pack) =>
        Directory.EnumerateFiles(pack, "puzzle_glade_*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(pack, f), File.ReadAllText);

    /// <summary>
    /// A set made of worked proposals: three rows of open cards teach; past them 13 of the 14 proposals with one
    /// winning first move and 8 of the 14 others, spread evenly over their ratings from the lowest shortest line that
    /// gives 21 (at least 5 and at least 4 moves give too few); in order of rating, then shortest line. Each level's
    /// file, line and survey are written, the survey proven again.
    /// </summary>
    [Fact]
    public void A_set_is_made_of_the_proposals_that_keep_its_rules_spread_over_their_ratings_and_in_order()
    {
        var proposals = new List<(string name, Candidate c)>();
        void Add(string name, int count, string glade, bool openRow = false)
        {
            for (var i = 1; i <= count; i++)
            {
                var n = proposals.Count;
                // a row of open cards, or one card over another
                var layout = openRow ? $"{n},0:Card {n + 100},0:Card" : $"{n},-1:Card {n},0:Card";
                proposals.Add(($"{name}{i}", Of(glade, layout)));
            }
        }

        Add("T", 3, "01", openRow: true); //  3 of 3 win, shortest 2: rated 2
        Add("U", 1, "02"); //                 4 of 4 win, shortest 2, not a row: never taught before the rows
        Add("S11_", 6, "11"); //              1 of 3, shortest 5: rated 7
        Add("S15_", 2, "15"); //              1 of 2, shortest 7: rated 8, above the median share
        Add("S10_", 4, "10"); //              1 of 4, shortest 4: rated 7
        Add("R24_", 6, "24"); //              3 of 12, shortest 4: rated 13
        Add("S17_", 4, "17"); //              1 of 8, shortest 3: rated 10
        Add("R20_", 3, "20"); //              4 of 12, shortest 3: rated 11
        Add("R09_", 3, "09"); //              2 of 6, shortest 3: rated 7
        Add("R16_", 2, "16"); //              4 of 10, shortest 3: rated 9
        // the last proposal of one winning first move has the layout of the first: a level of its own layout a few places
        // below in the ratings is taken in its place
        var s17 = proposals.FindIndex(p => p.name == "S17_4");
        proposals[s17] = (proposals[s17].name, proposals[s17].c with { key = PuzzleRules.LayoutOf(proposals.First(p => p.name == "S10_1").c.key) + " | 17" });
        var candidates = proposals.Select(p => p.c).ToList();
        // a second proposal of the first row, rated 1, and another set's puzzle with one winning first move: neither is taken
        var first = proposals[0].c;
        candidates.Add(first with { shortest = 1, json = "{}" });
        candidates.Add(first with { key = PuzzleRules.Key(Fixtures.ShippedPack.levels["puzzle_thicket_01"]), winningFirstMoves = 1, shortest = 9, json = "{}" });
        // a row rated 1 with a pick that decides nothing is no teaching level
        candidates.Add(first with { key = "90,0:Card 91,0:Card | p", firstMoves = 2, winningFirstMoves = 2, shortest = 1, hasPick = true, pickMatters = false, json = "{}" });

        string[] expected =
        [
            "T1", "T2", "T3", "R09_1", "R09_3", "S10_1", "S10_2", "S10_3", "S10_4", "S11_1", "S11_2", "S11_3", "S11_5", "S11_6", "S11_4",
            "R16_2", "S17_1", "S17_2", "S17_3", "R20_2", "R20_3", "R24_2", "R24_4", "R24_6",
        ];
        var candidatesFolder = Temp();
        Directory.CreateDirectory(candidatesFolder);
        var copy = LevelSource.CopyPack(Fixtures.Pack);
        try
        {
            Write(Path.Combine(candidatesFolder, "glade-1.jsonl"), candidates.Take(20));
            Write(Path.Combine(candidatesFolder, "glade-2.jsonl"), candidates.Skip(20));
            var report = PuzzleSet.Make(LevelSource.LoadPack(copy), copy, "glade", candidatesFolder).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

            var byName = proposals.ToDictionary(p => p.name, p => p.c);
            var written = LevelSource.LoadPack(copy);
            for (var i = 0; i < PuzzleSet.Size; i++)
            {
                var c = byName[expected[i]];
                var level = LevelSource.Find(copy, written, $"puzzle_glade_{i + 1:00}").level;
                Assert.True(c.json == File.ReadAllText(level.file), $"level {i + 1} is not {expected[i]}");
                Assert.Equal(c.line, StoredLine.Read(level.lineFile).moves.Select(m => m.ToString()));
                var survey = Survey.Read(Survey.FileOf(level));
                Assert.Equal((c.firstMoves, c.winningFirstMoves, c.shortest), (survey.legalFirstMoves, survey.winningFirstMoves.Count, survey.shortest));
                Assert.Equal($"puzzle_glade_{i + 1:00}: {c.winningFirstMoves} of {c.firstMoves} first moves win, shortest {c.shortest}, rated {c.rating}", report[i]);
            }

            Assert.Equal("glade: past the first 3, median share of winning first moves 33 %, one winning first move 62 %, median shortest line 4, 24 layouts", report[24]);
            Assert.Equal(25, report.Length);
            Assert.Empty(PuzzleRules.SetProblems("glade", LevelSource.All(written, copy).Where(l => l.name.StartsWith("puzzle_glade_", StringComparison.Ordinal))
                .Select(l => PuzzleFigures.Of(l.name, Survey.Read(Survey.FileOf(l)))).ToList()));
        }
        finally
        {
            LevelSource.DeleteCopy(copy);
            Directory.Delete(candidatesFolder, true);
        }
    }
}
