/*
 * Checks which cards UnlocksManager counts as unlocked from points, endless wins, puzzle sets and
 * saga progress. The constructor installs a small catalogue in place of the shipped one and sets
 * points and endless results to zero, so each test only sets the progress it is about. The tests
 * then query the manager and compare card names, mostly in order, since the order of the returned
 * cards is part of what is checked.
 */
using Velmora.Tests.Driver;

namespace Velmora.Tests.Modes;

/// <summary>
/// The unlock rules over a catalogue of their own: a ladder of 100, 150 and 250 points (hare, owl, lynx), two
/// depths rewarding crow and hawk, one puzzle set rewarding the kraken, and introductions with a chain and a cycle.
/// </summary>
public sealed class UnlocksTests : IDisposable
{
    readonly GameDriver _d = new();
    readonly UnlocksManager _unlocks;

    public UnlocksTests()
    {
        // The driver has to be running by now, because each card below is looked up by name in its
        // view manager.
        var refs = _d.contexts.refs;
        _unlocks = new UnlocksManager
        {
            unlocksStructure = new UnlocksStructure
            {
                thresholdRewards = [Step(100, "hare"), Step(150, "owl"), Step(250, "lynx")],
            },
            puzzleUnlocks = [Card("kraken")],
            mummy = Card("crow"),
            scarab = Card("beetle"),
            robot = Card("soldier"),
            turret = Card("guard"),
            cardIntroductionsMap = new()
            {
                [Card("hare")] = [Card("badger")],
                [Card("badger")] = [Card("hare")],
                [Card("owl")] = [Card("beaver")],
                [Card("beaver")] = [Card("stoat")],
                [Card("kraken")] = [Card("tentacle")],
            },
        };
        refs.ReplaceUnlocksManager(_unlocks.Init());
        // The third depth has no reward, so the rules must cope with a win that gives no card.
        refs.ReplaceDraftManager(new DraftManager
        {
            startingSetups = [new DraftStartingSetup { reward = Card("crow") }, new DraftStartingSetup { reward = Card("hawk") }, new DraftStartingSetup()],
        });
        _d.game.ReplaceTotalPoints(0);
        // One entry for each of the three depths, as the track is matched to the catalogue by
        // position.
        _d.game.ReplaceEndlessResultsTrack([(0, 0), (0, 0), (0, 0)]);
    }

    public void Dispose() => _d.Dispose();

    CardAsset Card(string name) => _d.contexts.refs.viewManager.value.GetCardAssetByID(name);

    /// <summary>
    /// The threshold is the price of this step alone and not a running total. Prices of 100, 150
    /// and 250 are therefore reached at 100, 250 and 500 points.
    /// </summary>
    UnlocksStructure.UnlockLevel Step(int cost, string card) => new() { threshold = cost, card = Card(card) };

    static string[] Names(IEnumerable<CardAsset> cards) => cards.Select(c => c.name).ToArray();

    /// <summary>
    /// With 260 points the first two steps are paid, 100 + 150 = 250, and 10 count towards the next
    /// price of 250. From 500 on the ladder is finished: the level is 4, one more than the number
    /// of steps, there is no next price (-1), and the points beyond 500 are what is left, 8500 for
    /// 9000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 0, 0)]
    [InlineData(99, 0, 100, 99, 0)]
    [InlineData(100, 1, 150, 0, 1)]
    [InlineData(260, 2, 250, 10, 2)]
    [InlineData(499, 2, 250, 249, 2)]
    [InlineData(500, 4, -1, 0, 3)]
    [InlineData(9000, 4, -1, 8500, 3)]
    public void The_ladder_counts_the_steps_the_points_paid(int points, int level, int threshold, int progress, int cards)
    {
        Assert.Equal(500, _unlocks.MaxPoints);
        Assert.Equal(level, _unlocks.GetUnlockedLevel(points));
        Assert.Equal(threshold, _unlocks.GetThreshold(points));
        Assert.Equal(progress, _unlocks.GetPointOnLevel(points));
        Assert.Equal(cards, _unlocks.GetUnlockedCardsByPoints(points).Length);
        // Asking by level must agree with asking by points, also at level 4, which is past the
        // last of the three cards.
        Assert.Equal(cards, _unlocks.GetUnlockedCards(level).Length);
    }

    /// <summary>
    /// A step counts when its running total is above the low mark and within the high one. From 90
    /// to 260 that is 100 and 250; from 100 the hare was already paid for. A high mark far past the
    /// end of the ladder gives the remaining cards and no more.
    /// </summary>
    [Theory]
    [InlineData(90, 260, new[] { "hare", "owl" })]
    [InlineData(100, 260, new[] { "owl" })]
    [InlineData(260, 260, new string[0])]
    [InlineData(0, 5000, new[] { "hare", "owl", "lynx" })]
    public void The_unlocks_between_two_totals_are_the_steps_paid_in_between(int low, int high, string[] names) =>
        Assert.Equal(names, Names(_unlocks.GetUnlocksBetween(low, high)));

    [Fact]
    public void An_empty_ladder_caps_every_total_to_zero()
    {
        // With no steps the level is already one past the end, hence 1 for zero points, and the
        // cap turns 700 into 0.
        _unlocks.unlocksStructure.thresholdRewards.Clear();
        Assert.Equal(0, _unlocks.MaxPoints);
        Assert.Equal(0, SaveLoadService.singleton.GetCappedPoints(700));
        Assert.Equal(1, _unlocks.GetUnlockedLevel(0));
        Assert.Equal(-1, _unlocks.GetThreshold(0));
        Assert.Empty(_unlocks.GetUnlockedCardsByPoints(700));
    }

    [Fact]
    public void Introduced_cards_are_unlocked_along_through_chains_and_cycles_and_gallery_exclusions_drop()
    {
        // These points pay for the hare and the owl only. The hare brings in the badger, whose
        // link back to the hare must not loop or repeat it; the owl brings in the beaver, and that
        // the stoat. The introduced cards follow the paid ones.
        _d.game.ReplaceTotalPoints(260);
        Assert.Equal(["hare", "owl"], Names(_unlocks.GetUnlockedPostSagaCards(false)));
        Assert.Equal(["hare", "owl", "badger", "beaver", "stoat"], Names(_unlocks.GetUnlockedPostSagaCards(true)));
        Assert.True(Card("tentacle").excludeFromGallery);
        // The kraken introduces the tentacle, which is marked as kept out of the gallery and so is
        // missing even with introductions asked for.
        Assert.Equal(["kraken"], Names(_unlocks.GetAllPrestigeCards(true)));
    }

    [Fact]
    public void A_depth_rewards_its_card_only_once_a_run_there_was_won()
    {
        // Depth 0 has a high score but no win, so the crow stays locked. Depth 1 was won and gives
        // the hawk. Depth 2 was won but has no reward, and the fourth entry has no depth in the
        // catalogue.
        _d.game.ReplaceEndlessResultsTrack([(0, 990), (2, 10), (5, 5), (1, 1)]);
        Assert.Equal(["hawk"], Names(_unlocks.GetDraftUnlocks()));
        // This list ignores progress: it names the cards of the ladder, then of the depths, then
        // those they introduce.
        Assert.Equal(["hare", "owl", "lynx", "crow", "hawk", "badger", "beaver", "stoat"], Names(_unlocks.GetAllPostSagaCards()));
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(24, true)]
    public void A_puzzle_set_rewards_its_card_from_twenty_levels_won(int won, bool rewarded)
    {
        // two sets of the test's own, the first rewarded
        var progression = new PuzzleProgression(_d.contexts);
        // Whatever sets the shipped puzzle levels lead to are removed, so the two added below are
        // the ones that count.
        progression.levelsCompletion.Clear();
        // Sets the lowest bits, one for each level won: 19 wins give 0x7FFFF, and 24 fill the
        // whole set.
        progression.levelsCompletion.Add(PuzzleProgression.BitProgressFromInt((1 << won) - 1));
        // This set is complete in each row, but puzzleUnlocks has one entry only, so it must
        // neither add a card nor fail.
        progression.levelsCompletion.Add(PuzzleProgression.BitProgressFromInt(0xFFFFFF));
        _d.contexts.refs.ReplacePuzzleProgression(progression);
        Assert.Equal(rewarded ? ["kraken"] : [], Names(_unlocks.GetUnlockedPuzzleCardsPure()));
        // the second set has no reward entry
        Assert.Equal(rewarded ? ["kraken"] : [], Names(_unlocks.GetUnlockedPrestigeCards(true)));
    }

    [Fact]
    public void The_saga_unlocks_the_cards_of_the_levels_completed_and_all_of_them_after_the_campaign()
    {
        var refs = _d.contexts.refs;
        var levels = refs.levelsManager.value;
        // A current level of 1 means that just the first level is completed, so the cards of that
        // level alone are expected.
        refs.ReplaceSagaProgression(new SagaProgression(1, []));
        Assert.Equal(Names(_unlocks.GetAllCardsFromLevels([levels.sagaLevels[0]])), Names(_unlocks.GetUnlockedSagaCards()));
        Assert.DoesNotContain("stag", Names(_unlocks.GetUnlockedSagaCards()));

        // a saga card is never locked, even before its level; a ladder card not paid for is
        Assert.Contains("stag", Names(_unlocks.GetAllSagaCards()));
        Assert.DoesNotContain("stag", Names(_unlocks.GetLockedCards()));
        // Points, wins and puzzles are all at zero here, so the whole catalogue is locked, in the
        // order ladder, depths, introduced cards, prestige cards.
        Assert.Equal(["hare", "owl", "lynx", "crow", "hawk", "badger", "beaver", "stoat", "kraken"], Names(_unlocks.GetLockedCards()));

        // The progression still stands at level 1, so it is the stored completion status that
        // opens the remaining saga cards.
        SaveLoadService.singleton.SaveCampaignCompletedStatus(1);
        Assert.Equal(Names(_unlocks.GetAllSagaCards()), Names(_unlocks.GetUnlockedSagaCards()));
    }

    [Fact]
    public void In_trailer_mode_every_card_counts_as_unlocked()
    {
        var config = (Config)_d.contexts.refs.config.value;
        // The flag sits on a config object that may be used after this test, so it is put back in
        // a finally block even when a check fails.
        config._isTrailer = true;
        try
        {
            Assert.Equal(Names(_unlocks.GetAllSagaCards()), Names(_unlocks.GetUnlockedSagaCards()));
            // There are no points, and introductions are not asked for, yet the result includes
            // the introduced cards: trailer mode goes around both conditions.
            Assert.Equal(Names(_unlocks.GetAllPostSagaCards()), Names(_unlocks.GetUnlockedPostSagaCards(false)));
        }
        finally
        {
            config._isTrailer = false;
        }
    }

    [Fact]
    public void Level_cards_come_deck_first_then_card_slots_from_the_top_down()
    {
        // The slots are listed out of order on purpose. Larger y comes first, so rat and page at 3
        // precede fox at 1. The blank slot is passed over, and the elk at 0 is already in from the
        // deck, so it is not repeated.
        var level = new LevelAsset
        {
            levelDeck = [Card("elk")],
            slots =
            [
                new LayoutSlotAsset { type = SlotTypes.Card, position = new(0, 1), cardAsset = Card("fox") },
                new LayoutSlotAsset { type = SlotTypes.Card, position = new(1, 3), cardAsset = Card("rat") },
                new LayoutSlotAsset { type = SlotTypes.Blank, position = new(2, 5) },
                new LayoutSlotAsset { type = SlotTypes.Card, position = new(2, 3), cardAsset = Card("page") },
                new LayoutSlotAsset { type = SlotTypes.Card, position = new(3, 0), cardAsset = Card("elk") },
            ],
        };
        Assert.Equal(["elk", "rat", "page", "fox"], Names(_unlocks.GetAllCardsFromLevels([level])));
    }

    [Fact]
    public void Prestige_variants_follow_the_puzzle_sets_the_mummy_depth_and_the_completed_campaign()
    {
        var refs = _d.contexts.refs;
        // The starting point meets none of the conditions, so the list must come out empty.
        refs.ReplaceSagaProgression(new SagaProgression(0, []));
        _unlocks.UpdatePrestigeUnlocks();
        Assert.Empty(refs.prestigeUnlocks.list);

        // The crow is both the mummy and the reward of depth 0, so a single win there is enough
        // for the mummy's condition, whatever the score.
        _d.game.ReplaceEndlessResultsTrack([(1, 0), (0, 0)]);
        // A level equal to the number of saga levels is one past the last index and stands for a
        // completed campaign.
        refs.ReplaceSagaProgression(new SagaProgression(refs.levelsManager.value.sagaLevels.Count, []));
        _unlocks.UpdatePrestigeUnlocks();
        Assert.Equal(["beetle", "soldier", "guard"], refs.prestigeUnlocks.list);
    }

    [Fact]
    public void A_puzzle_progression_placed_or_replaced_updates_the_prestige_variants()
    {
        var refs = _d.contexts.refs;
        // A made-up entry shows whether the list is rebuilt: nothing has been earned, so it must
        // be gone afterwards.
        refs.ReplacePrestigeUnlocks(["stale"]);
        // Putting the same object back still counts as a replacement. The update happens in the
        // step that follows, not in this call.
        refs.ReplacePuzzleProgression(refs.puzzleProgression.obj);
        _d.Step();
        Assert.Empty(refs.prestigeUnlocks.list);
    }
}
