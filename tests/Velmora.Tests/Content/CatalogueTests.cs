/*
 * Checks the two content catalogues. LevelsManager answers questions about chapters, hero set-up,
 * puzzle sets and level pools from plain lists, and ViewManager finds cards, abilities and decks
 * by name after Init has registered them. The tests fill small catalogues by hand and pin down the
 * edges: unknown names, letter case, positions past the end, and whether a returned list may be
 * changed by the caller.
 */
using System.Numerics;
using Xunit;
using static Velmora.Tests.Content.Assets;

namespace Velmora.Tests.Content;

public class LevelsManagerTests
{
    private static LevelAsset Level(string name, string chapter) => new() { name = name, chapter = chapter };

    /// <summary>Two chapters; play order differs from name order inside the first.</summary>
    private static LevelsManager Campaign() => new()
    {
        sagaChapters = ["01_meadow", "02_forest"],
        sagaLevels =
        [
            Level("meadow_b", "01_meadow"), Level("meadow_a", "01_meadow"), Level("meadow_c", "01_meadow"),
            Level("forest_a", "02_forest"), Level("forest_b", "02_forest"),
        ],
    };

    [Fact]
    public void Chapter_lists_follow_asset_names_while_play_follows_the_list()
    {
        var catalogue = Campaign();
        var first = catalogue.sagaLevels[0]; // meadow_b
        Assert.Equal(0, catalogue.GetSagaLevelIndex(first));
        // Integer arguments differ in meaning: GetLevelsFromChapter takes a chapter number, while
        // GetChapterLevels and GetLevelIndexInChapter take a position in the saga list. Position 4
        // is forest_b, which leads to the forest chapter.
        Assert.Equal(["meadow_a", "meadow_b", "meadow_c"], catalogue.GetLevelsFromChapter(0).Select(l => l.name));
        Assert.Equal(["meadow_a", "meadow_b", "meadow_c"], catalogue.GetChapterLevels(first).Select(l => l.name));
        Assert.Equal(["forest_a", "forest_b"], catalogue.GetChapterLevels(4).Select(l => l.name));
        // meadow_b is first in play order but second by name, so its index in the chapter is 1;
        // meadow_a, at saga position 1, has index 0.
        Assert.Equal(1, catalogue.GetLevelIndexInChapter(first));
        Assert.Equal(0, catalogue.GetLevelIndexInChapter(1));
        Assert.Equal(3, catalogue.GetNumLevelsInChapter(0));

        Assert.False(catalogue.IsLastLevelInChapter(first));
        Assert.True(catalogue.IsLastLevelInChapter(catalogue.sagaLevels[2])); // meadow_c, third in the list too
        Assert.False(catalogue.IsLastLevelInChapter(catalogue.sagaLevels[3]));
        Assert.True(catalogue.IsLastLevelInChapter(catalogue.sagaLevels[4]));
    }

    [Fact]
    public void Chapter_numbers_of_levels_names_and_positions()
    {
        var catalogue = Campaign();
        Assert.Equal(1, catalogue.GetChapterN(catalogue.sagaLevels[3]));
        Assert.Equal(0, catalogue.GetChapterN("01_meadow"));
        // Chapter names are matched with their letter case, and an unknown one gives -1 instead of
        // an exception.
        Assert.Equal(-1, catalogue.GetChapterN("01_Meadow"));
        Assert.Equal(1, catalogue.GetChapterN(4));
        // Positions run from 0 to 4, so 5 or more gives the number of chapters, 2, which is one
        // past the last chapter. GetChapterLevels has no such answer and throws for 5.
        Assert.Equal(2, catalogue.GetChapterN(5)); // the campaign is complete
        Assert.Equal(2, catalogue.GetChapterN(50));
        Assert.ThrowsAny<ArgumentException>(() => catalogue.GetChapterN(-1));
        Assert.ThrowsAny<ArgumentException>(() => catalogue.GetChapterLevels(5));
        // Levels are found by reference: a new asset with the same name and chapter is not in the
        // list.
        Assert.Equal(-1, catalogue.GetSagaLevelIndex(Level("meadow_a", "01_meadow")));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(2, 12)]
    [InlineData(4, 12)]
    [InlineData(5, 15)]
    [InlineData(100, 15)]
    public void Hero_energy_comes_from_the_greatest_threshold_at_or_below_the_chapter(int chapter, int hp)
    {
        // The entries are out of order on purpose, so the lookup cannot rely on sorting. For
        // chapter 4 the thresholds 0 and 2 qualify and 2 wins, giving 12; for 5 and above the
        // first entry with 5 gives 15.
        var catalogue = new LevelsManager
        {
            setupThresholds = new ChapterSetupThresholds
            {
                initialHPmap =
                [
                    new ChapterToHPMap { chapter = 0, hp = 10 },
                    new ChapterToHPMap { chapter = 5, hp = 15 },
                    new ChapterToHPMap { chapter = 2, hp = 12 },
                    new ChapterToHPMap { chapter = 5, hp = 99 }, // later entry of an equal chapter loses
                ],
            },
        };
        Assert.Equal(hp, catalogue.GetHeroHP(chapter));
    }

    [Fact]
    public void Chapter_set_up_without_an_entry_at_or_below_fails_and_pools_are_copies()
    {
        var bomb = new AbilityAsset { name = "bomb" };
        var catalogue = new LevelsManager
        {
            setupThresholds = new ChapterSetupThresholds
            {
                initialHPmap = [new ChapterToHPMap { chapter = 1, hp = 10, availableAbilities = [bomb] }],
            },
        };
        // The lowest entry starts at chapter 1, so chapter 0 has nothing to fall back on and the
        // lookup throws.
        Assert.Throws<InvalidOperationException>(() => catalogue.GetHeroHP(0));
        var pool = catalogue.GetAbilities(3);
        // Clearing the returned list must not touch the catalogue, so the second call still finds
        // the ability.
        pool.Clear();
        Assert.Same(bomb, Assert.Single(catalogue.GetAbilities(3)));
    }

    [Fact]
    public void Puzzle_sets_hold_24_levels_each()
    {
        var catalogue = new LevelsManager
        {
            puzzleLevels = Enumerable.Range(0, 50).Select(i => Level($"puzzle_{i:00}", "basics")).ToList(),
        };
        // 50 levels make two full sets of 24; the two left over do not count as a set.
        Assert.Equal(2, catalogue.puzzleSetCount);
        // Set 1, level 3 is index 1 x 24 + 3 = 27.
        Assert.Equal("puzzle_27", catalogue.GetCurrentPuzzleLevel(1, 3)!.name);
        // A level number of -1 gives null, but set 2, level 3 points at index 51, past the last
        // one at 49, and throws.
        Assert.Null(catalogue.GetCurrentPuzzleLevel(1, -1));
        Assert.Equal(27, catalogue.GetPuzzleLevelIndex(catalogue.puzzleLevels[27]));
        Assert.ThrowsAny<ArgumentException>(() => catalogue.GetCurrentPuzzleLevel(2, 3));
    }

    [Fact]
    public void Only_card_slots_count_for_the_black_list()
    {
        var catalogue = new LevelsManager();
        var fox = Card("fox");
        var deckOnly = new LevelAsset
        {
            slots = [new LayoutSlotAsset { type = SlotTypes.Deck, deckAsset = new StartingDeckAsset { cardList = [fox] } }],
        };
        var cardSlot = new LevelAsset { slots = [new LayoutSlotAsset { type = SlotTypes.Card, cardAsset = fox }] };
        // The fox is on the black list but appears only inside a deck, so the level stays
        // included. A card slot with the fox rules it out, and "Fox" does not match because case
        // counts.
        Assert.True(catalogue.DoInclude(deckOnly, ["fox"]));
        Assert.False(catalogue.DoInclude(cardSlot, ["fox"]));
        Assert.True(catalogue.DoInclude(cardSlot, ["Fox"]));
    }

    [Fact]
    public void All_endless_levels_is_a_new_list_of_both_pools()
    {
        var catalogue = new LevelsManager { endlessLevels = [Level("e1", "")], thirdStageLevels = [Level("t1", "")] };
        var all = catalogue.AllEndlessLevels;
        Assert.Equal(["e1", "t1"], all.Select(l => l.name));
        // Emptying the joined list must leave the pool it was built from untouched.
        all.Clear();
        Assert.Single(catalogue.endlessLevels);
    }
}

public class ViewManagerTests
{
    /// <summary>
    /// Init returns the manager itself, which allows the chained call. The fox asset is handed out
    /// so that a test can compare it by reference.
    /// </summary>
    private static ViewManager Registry(out CardAsset fox)
    {
        fox = Card("fox");
        return new ViewManager
        {
            abilityAssets = [new AbilityAsset { name = "bomb" }, new AbilityAsset { name = "shield" }],
        }.Init([fox, Card("rat")], [new StartingDeckAsset { name = "burrow" }], new Vector2(0.3f, 0.4f));
    }

    [Fact]
    public void Card_lookup_is_exact_and_returns_the_one_asset()
    {
        var registry = Registry(out var fox);
        Assert.Same(fox, registry.GetCardAssetByID("fox"));
        Assert.Same(registry.GetCardAssetByID("fox"), registry.GetCardAssetByID("fox"));
        // The asset is shared between lookups, but Create makes a new card at each call.
        Assert.NotSame(registry.GetCardAssetByID("fox").Create(), registry.GetCardAssetByID("fox").Create());
        // An unknown card name throws, unlike abilities and decks, where the lookup returns null
        // and the caller has to check.
        Assert.Throws<KeyNotFoundException>(() => registry.GetCardAssetByID("Fox"));
    }

    [Fact]
    public void Ability_and_deck_lookups_answer_null_for_unknown_names()
    {
        var registry = Registry(out _);
        Assert.Equal("shield", registry.GetAbilityAssetByID("shield")!.name);
        Assert.Null(registry.GetAbilityAssetByID("Shield"));
        Assert.Equal("burrow", registry.GetDeckAssetByID("burrow")!.name);
        Assert.Null(registry.GetDeckAssetByID("nest"));
    }

    [Fact]
    public void Init_places_the_rank_shift_and_refuses_duplicate_card_names()
    {
        var registry = Registry(out _);
        Assert.Equal(0.3f, registry.rankShift.X);
        // X is kept as given, while Y comes out as 0.34 from 0.4. It is compared to five decimals
        // because float arithmetic is not exact.
        Assert.Equal(0.34f, registry.rankShift.Y, 5);
        Assert.Throws<ArgumentException>(() => new ViewManager().Init([Card("fox"), Card("fox")], [], Vector2.Zero));
    }
}
