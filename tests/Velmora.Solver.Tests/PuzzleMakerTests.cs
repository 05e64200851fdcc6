using System.Numerics;
using System.Text.Json;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

public class PuzzleMakerTests
{
    static CardAsset Card(string name, Rarity rarity = Rarity.Common, int skipFirst = 0, int skipLast = 0) =>
        new() { name = name, rarity = rarity, skipFirstXTurns = skipFirst, skipLastXTurns = skipLast };

    static List<LevelAsset> Warren => Fixtures.ShippedPack.levelsManager.puzzleLevels.Where(l => l.name.StartsWith("puzzle_warren_", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_sets_cards_are_those_its_levels_place_and_those_their_decks_deal()
    {
        var (a, b, c, d) = (Card("a"), Card("b"), Card("c"), Card("d"));
        var levels = new[]
        {
            new LevelAsset { slots = [new() { cardAsset = a }, new() { type = SlotTypes.Blank }, new() { cardAsset = b }], levelDeck = [c] },
            new LevelAsset { slots = [new() { cardAsset = a }], levelDeck = [d, c] },
        };
        var (placed, dealt) = PuzzleMaker.CardsOf(levels);
        Assert.Equal(["a", "b", "a"], placed.Select(x => x.name));
        Assert.Equal(["c", "d", "c"], dealt.Select(x => x.name));
    }

    /// <summary>Only a common or uncommon card with no turns skipped can be dealt at every turn.</summary>
    [Theory]
    [InlineData(Rarity.Common, 0, 0, true)]
    [InlineData(Rarity.Uncommon, 0, 0, true)]
    [InlineData(Rarity.Rare, 0, 0, false)]
    [InlineData(Rarity.Unique, 0, 0, false)]
    [InlineData(Rarity.Common, 1, 0, false)]
    [InlineData(Rarity.Uncommon, 0, 2, false)]
    public void A_card_is_always_drawable_when_common_and_never_skipped(Rarity rarity, int skipFirst, int skipLast, bool drawable) =>
        Assert.Equal(drawable, PuzzleMaker.AlwaysDrawable(Card("x", rarity, skipFirst, skipLast)));

    /// <summary>
    /// Every layout is a first tier of cards a card apart (or with one gap) on the board's columns, with up to two tiers
    /// half a card higher, each slot covering two a card apart below it; only the top tier is open for sure.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(4)]
    [InlineData(3)]
    public void Layouts_are_tiers_each_covering_two_below(int maxSlots)
    {
        var shapes = new HashSet<string>();
        for (var seed = 0; seed < 400; seed++)
        {
            var layout = PuzzleMaker.Layout(new Random(seed), maxSlots);
            Assert.InRange(layout.Count, 3, maxSlots);
            Assert.Equal(layout, PuzzleMaker.Layout(new Random(seed), maxSlots));
            var tiers = layout.GroupBy(s => s.at.Y).OrderBy(g => g.Key).Select(g => g.Select(s => s.at.X).ToList()).ToList();
            Assert.InRange(tiers.Count, 1, 3);
            Assert.Equal(new[] { 0f, 0.5f, 1f }.Take(tiers.Count), layout.Select(s => s.at.Y).Distinct().Order());
            var first = tiers[0];
            Assert.All(first, x => Assert.InRange(x, 0f, 4f));
            Assert.Equal(first.Count, first.Distinct().Count());
            Assert.True(first.Select(x => x - first[0]).All(d => Math.Abs(d - MathF.Round(d)) < 0.01f));
            var gaps = first.Zip(first.Skip(1), (p, q) => q - p).ToList();
            Assert.All(gaps, g => Assert.Contains(g, new[] { 1f, 2f }));
            Assert.True(gaps.Count(g => g == 2f) <= 1);
            for (var t = 1; t < tiers.Count; t++)
                foreach (var x in tiers[t])
                {
                    Assert.Contains(x - 0.5f, tiers[t - 1]);
                    Assert.Contains(x + 0.5f, tiers[t - 1]);
                }
            var topY = (tiers.Count - 1) * 0.5f;
            Assert.All(layout.Where(s => s.at.Y == topY), s => Assert.False(s.blank));
            shapes.Add($"{first.Count} {first[0] % 1 == 0.5f} {tiers.Count} {gaps.Contains(2f)} {layout.Any(s => s.blank)} {layout.All(s => s.at.Y == topY || s.blank)}");
        }

        if (maxSlots < 10) return;
        // the seeds reach every kind: rows two to five wide, starting on a column or half a card over, one to three
        // tiers, a gap in the first, blanks and hidden cards below
        var kinds = shapes.Select(s => s.Split(' ')).ToList();
        foreach (var width in new[] { "2", "3", "4", "5" }) Assert.Contains(kinds, k => k[0] == width);
        Assert.Contains(kinds, k => k[1] == "True");
        foreach (var tiers in new[] { "1", "2", "3" }) Assert.Contains(kinds, k => k[2] == tiers);
        Assert.Contains(kinds, k => k[3] == "True" && k[0] == "3");
        Assert.Contains(kinds, k => k[3] == "True" && k[0] == "4");
        Assert.Contains(kinds, k => k[4] == "True" && k[5] == "False");
        Assert.Contains(kinds, k => k[2] != "1" && k[4] == "False");
        Assert.Contains(kinds, k => k[2] != "1" && k[5] == "True");
    }

    [Fact]
    public void An_upper_tier_may_keep_only_some_of_the_places_between_the_slots_below()
    {
        var partial = 0;
        for (var seed = 0; seed < 400; seed++)
        {
            var layout = PuzzleMaker.Layout(new Random(seed), 10);
            var below = layout.Where(s => s.at.Y == 0).Select(s => s.at.X).ToList();
            var between = below.Where(x => below.Contains(x + 1)).Count();
            var above = layout.Count(s => s.at.Y == 0.5f);
            if (above > 0 && above < between) partial++;
        }
        Assert.True(partial > 0);
    }

    /// <summary>A proposal has the template's group and board, the set's placed cards, and a deck only when blanks are dealt.</summary>
    [Fact]
    public void A_proposal_places_the_sets_cards_and_deals_blanks_from_a_deck_that_always_has_a_card_to_draw()
    {
        var template = Warren[0];
        var (placed, dealt) = PuzzleMaker.CardsOf(Warren);
        var (withBlanks, without) = (0, 0);
        for (var seed = 0; seed < 200; seed++)
        {
            var level = PuzzleMaker.Propose(new Random(seed), template, placed, dealt, 10);
            Assert.Equal(PuzzleMaker.Json(level), PuzzleMaker.Json(PuzzleMaker.Propose(new Random(seed), template, placed, dealt, 10)));
            Assert.Equal((template.name, template.chapter, template.board), (level.name, level.chapter, level.board));
            Assert.All(level.slots.Where(s => s.type == SlotTypes.Card), s => Assert.Contains(s.cardAsset, placed));
            Assert.All(level.slots.Where(s => s.type == SlotTypes.Blank), s => Assert.Null(s.cardAsset));
            if (level.slots.Any(s => s.type == SlotTypes.Blank))
            {
                withBlanks++;
                Assert.InRange(level.levelDeck.Length, 2, 5);
                Assert.Contains(level.levelDeck, PuzzleMaker.AlwaysDrawable);
                Assert.All(level.levelDeck, c => Assert.True(dealt.Contains(c) || placed.Contains(c)));
            }
            else
            {
                without++;
                Assert.Empty(level.levelDeck);
            }
        }
        Assert.True(withBlanks > 0 && without > 0);
    }

    /// <summary>
    /// A deck is drawn from the dealt cards, or the placed ones when the set deals none; when none of it can be drawn
    /// at every turn, one card is swapped for one that can: a dealt one, or else a placed one.
    /// </summary>
    [Theory]
    [InlineData("", "rare,common", "rare,common")]
    [InlineData("skipper", "common", "skipper,common")]
    [InlineData("skipper,uncommon", "rare", "skipper,uncommon")]
    public void A_deck_always_has_a_card_to_draw(string dealtNames, string placedNames, string allowed)
    {
        var cards = new Dictionary<string, CardAsset>
        {
            ["rare"] = Card("rare", Rarity.Rare), ["common"] = Card("common"), ["skipper"] = Card("skipper", skipFirst: 2),
            ["uncommon"] = Card("uncommon", Rarity.Uncommon),
        };
        List<CardAsset> Of(string names) => names.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => cards[n]).ToList();
        var (dealt, placed) = (Of(dealtNames), Of(placedNames));
        var template = new LevelAsset { name = "puzzle_test_01", chapter = "test", board = new BoardAsset { name = "meadow" } };
        var decks = 0;
        for (var seed = 0; seed < 200; seed++)
        {
            var level = PuzzleMaker.Propose(new Random(seed), template, placed, dealt, 10);
            if (level.levelDeck.Length == 0) continue;
            decks++;
            Assert.Contains(level.levelDeck, PuzzleMaker.AlwaysDrawable);
            Assert.All(level.levelDeck, c => Assert.Contains(c.name, allowed.Split(',')));
        }
        Assert.True(decks > 0);
    }

    /// <summary>The file is laid out as the pack's own: rows from the bottom, left to right, the deck only when there is one.</summary>
    [Fact]
    public void The_level_file_lists_the_slots_row_by_row_and_the_deck_when_there_is_one()
    {
        var board = new BoardAsset { name = "uplands" };
        var (fox, hen) = (Card("fox"), Card("hen"));
        var level = new LevelAsset
        {
            chapter = "05_warren", board = board, levelDeck = [hen, fox],
            slots =
            [
                new() { position = new Vector2(1.5f, 0.5f), type = SlotTypes.Card, cardAsset = fox },
                new() { position = new Vector2(2, 0), type = SlotTypes.Blank },
                new() { position = new Vector2(-0f, 0), type = SlotTypes.Card, cardAsset = hen },
                new() { position = new Vector2(1 / 3f, 0), type = SlotTypes.Card, cardAsset = hen },
            ],
        };
        Assert.Equal("""
            {
              "chapter": "05_warren",
              "board": "uplands",
              "levelDeck": ["hen", "fox"],
              "slots": [
                {"position": [0, 0], "type": "Card", "cardAsset": "hen"},
                {"position": [0.333, 0], "type": "Card", "cardAsset": "hen"},
                {"position": [2, 0], "type": "Blank"},
                {"position": [1.5, 0.5], "type": "Card", "cardAsset": "fox"}
              ]
            }

            """.Replace("\r\n", "\n"), PuzzleMaker.Json(level));
        level.levelDeck = [];
        Assert.DoesNotContain("levelDeck", PuzzleMaker.Json(level));
    }

    /// <summary>Proposals of a set are levels its pack takes, with the same slots.</summary>
    [Fact]
    public void Proposals_are_levels_the_pack_takes()
    {
        var (placed, dealt) = PuzzleMaker.CardsOf(Warren);
        for (var seed = 0; seed < 3; seed++)
        {
            var level = PuzzleMaker.Propose(new Random(seed), Warren[0], placed, dealt, 10);
            Fixtures.WithPuzzleFile(PuzzleMaker.Json(level), (_, _, read) =>
            {
                Assert.Equal(level.slots.Count, read.asset.slots.Count);
                Assert.Equal(PuzzleRules.Key(level), PuzzleRules.Key(read.asset));
            });
        }
    }

    /// <summary>A candidate's figures: the rating, the share of first moves that win, and whether it is fit past the teaching levels.</summary>
    [Theory]
    [InlineData(4, 1, 3, false, false, 6, 0.25, true)]
    [InlineData(4, 4, 2, false, false, 2, 1.0, false)]
    [InlineData(0, 0, 0, false, false, 0, 1.0, false)]
    [InlineData(5, 2, 3, true, false, 6, 0.4, false)]
    [InlineData(5, 2, 3, true, true, 6, 0.4, true)]
    public void A_candidates_figures(int firstMoves, int winning, int shortest, bool hasPick, bool pickMatters, int rating, double share, bool puzzle)
    {
        var c = new PuzzleMaker.Candidate("{}", "k", firstMoves, winning, shortest, hasPick, pickMatters, []);
        Assert.Equal((rating, share, puzzle), (c.rating, c.share, c.puzzle));
    }

    [Fact]
    public void Proposing_for_a_set_the_pack_has_not_is_refused()
    {
        var file = Path.Combine(Path.GetTempPath(), "velmora-proposals-" + Guid.NewGuid().ToString("N") + ".jsonl");
        var e = Assert.Throws<InputException>(() => PuzzleMaker.ProposeFor(Fixtures.ShippedPack, "nowhere", 1, TimeSpan.FromSeconds(1), 4, 4, 2000, file));
        Assert.Equal("propose: no Puzzle set named 'nowhere'", e.Message);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// For a short while the set's proposals are surveyed and each one the search proves is added to the file as a
    /// line of JSON, after what it held; a proposal the budget cannot prove is left out.
    /// </summary>
    [Fact]
    public void Proposals_the_search_proves_are_added_to_the_file_one_a_line()
    {
        var file = Path.Combine(Path.GetTempPath(), "velmora-proposals-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            var heard = new List<string>();
            // a busy machine may prove none in the first seconds: give it longer until it proves one
            var kept = 0;
            for (var seconds = 2; kept == 0 && seconds <= 32; seconds *= 2)
            {
                File.WriteAllText(file, "earlier\n");
                heard.Clear();
                kept = PuzzleMaker.ProposeFor(Fixtures.ShippedPack, "warren", 1, TimeSpan.FromSeconds(seconds), 4, 4, 2000, file, heard.Add);
            }

            var lines = File.ReadAllLines(file);
            Assert.Equal("earlier", lines[0]);
            Assert.True(kept > 0);
            Assert.Equal(kept, lines.Length - 1);
            Assert.Equal(kept, heard.Count);
            Assert.All(heard, h => Assert.StartsWith("warren: shortest ", h));
            var candidates = lines.Skip(1).Select(l => JsonSerializer.Deserialize<PuzzleMaker.Candidate>(l)!).ToList();
            Assert.Equal(kept, candidates.Select(c => c.key).Distinct().Count());
            foreach (var c in candidates)
            {
                Assert.Contains("\"chapter\": \"05_warren\"", c.json);
                Assert.InRange(c.winningFirstMoves, 1, c.firstMoves);
                Assert.Equal(c.shortest, c.line.Count);
                Assert.InRange(c.shortest, 1, 4);
            }

            var first = candidates[0];
            Fixtures.WithPuzzleFile(first.json, (_, pack, level) =>
            {
                Assert.Equal(first.key, PuzzleRules.Key(level.asset));
                using var run = new RulesRun(pack);
                var shortest = Velmora.Solver.Solver.Shortest(run, level.asset, level.mode, 4);
                Assert.Equal(first.line, shortest.line.Select(m => m.ToString()));
            });

            Assert.Equal(0, PuzzleMaker.ProposeFor(Fixtures.ShippedPack, "warren", 1, TimeSpan.FromSeconds(1), 4, 4, 1, file));
            Assert.Equal(lines, File.ReadAllLines(file));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
