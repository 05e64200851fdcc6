namespace Velmora.Tests.Modes;

public class DraftOfferTests
{
    static DraftProcessor Processor(EndlessFixture f) => new(f.contexts);

    static void NextTick()
    {
        var tick = Environment.TickCount;
        while (Environment.TickCount == tick) Thread.Sleep(0);
    }

    static CardAsset WithUtility(EndlessFixture f, string name, int utility)
    {
        var a = f.Asset(name);
        return new CardAsset { name = a.name, suit = a.suit, rarity = a.rarity, utility = utility };
    }

    [Theory]
    // card, deck, chance
    [InlineData("fox", "", 0f)]
    [InlineData("tabby", "", 0.2f)]
    [InlineData("werewolf", "", 0.4f)]
    [InlineData("demon", "", 0.6f)]
    [InlineData("werewolf", "bear,rat", 0.58f)]
    [InlineData("werewolf", "bear,werewolf", 0.79f)]
    [InlineData("fox", "guard,toad", 0f)]
    public void A_pool_card_is_thinned_by_its_rarity_its_kin_and_its_twin_in_the_deck(string card, string deck, float chance)
    {
        using var f = new EndlessFixture();
        var cards = deck.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => f.Asset(n).Create()).ToList();
        Assert.Equal(chance, Processor(f).DiscardChance(f.Asset(card), cards), 4);
    }

    [Fact]
    public void The_most_even_window_of_four_is_offered()
    {
        using var f = new EndlessFixture();
        // utilities 5, 1, 1, 4, 2 in five different suits
        var five = new[] { ("guard", 5), ("fox", 1), ("toad", 1), ("leech", 4), ("cat", 2) }
            .Select(x => WithUtility(f, x.Item1, x.Item2)).ToArray();
        var p = Processor(f);
        var scores = Enumerable.Range(0, 5)
            .Select(k => p.ComputePermutationScore(Enumerable.Range(0, 4).Select(j => five[(k + j) % 5]).ToArray()));
        Assert.Equal([1, 4, 2, 0, 5], scores);
        Assert.Equal([4, 2, 5, 1], p.SelectOffers(five).Select(c => c.utility));
    }

    [Theory]
    // suits of a, b, c, d as card names, score
    [InlineData("guard,hare,fox,toad", 1)]
    [InlineData("guard,hare,fox,bear", 3)]
    [InlineData("guard,fox,toad,leech", 0)]
    public void Pairs_of_one_suit_cost_a_point_each_and_one_more_together(string names, int score)
    {
        using var f = new EndlessFixture();
        var cards = names.Split(',').Select(n => WithUtility(f, n, 1)).ToArray();
        Assert.Equal(score, Processor(f).ComputePermutationScore(cards));
    }

    [Fact]
    public void Offers_are_two_pairs_in_suit_order_drawn_from_the_pool_less_bans_removed_cards_and_held_uniques()
    {
        using var f = new EndlessFixture();
        f.draft.cardPool = new[] { "guard", "fox", "toad", "leech", "cat", "hare", "bear", "demon", "mole", "ghost" }.Select(f.Asset).ToList();
        f.draft.banList = [f.Asset("hare")];
        f.Deck("demon", "guard");
        f.game.ReplacePreviouslyRemoved(new Queue<string>(["mole"]));
        var p = Processor(f);
        for (var i = 0; i < 100; i++)
        {
            var offers = p.GetDraftOffers();
            var names = new[] { offers[0, 0], offers[0, 1], offers[1, 0], offers[1, 1] }.Select(c => c.name).ToArray();
            Assert.DoesNotContain("hare", names);
            Assert.DoesNotContain("demon", names);
            Assert.DoesNotContain("mole", names);
            for (var n = 0; n < 2; n++) Assert.True(offers[n, 0].suit.order <= offers[n, 1].suit.order);
        }
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void A_pool_thinned_to_five_or_fewer_falls_back_to_the_whole_pool(int others, bool kinOffered)
    {
        using var f = new EndlessFixture();
        // seven red cards in the deck: every red pool card is thinned out for sure
        f.Deck("fox", "bear", "rat", "boar", "stoat", "imp", "hawk");
        string[] nonRed = ["guard", "toad", "leech", "illusion", "hare", "mole"]; // all Common
        f.draft.cardPool = [.. nonRed.Take(others).Select(f.Asset), f.Asset("tabby"), f.Asset("rooster"), f.Asset("werewolf")];
        var p = Processor(f);
        var redSeen = false;
        for (var i = 0; i < 200; i++)
        {
            // the shuffle is seeded with the millisecond tick: draws within one tick are one draw
            NextTick();
            var offers = p.GetDraftOffers();
            foreach (var c in offers) redSeen |= c.suit.name == "red";
        }
        Assert.Equal(kinOffered, redSeen);
    }

    [Fact]
    public void While_a_suit_is_cleared_for_the_final_boss_no_card_of_it_is_offered()
    {
        using var f = new EndlessFixture();
        f.draft.cardPool = new[] { "guard", "fox", "toad", "leech", "cat", "hare", "bear", "mole" }.Select(f.Asset).ToList();
        f.game.ReplaceFinalBossClearBaseDeck(f.Asset("fox").suit.Create());
        var p = Processor(f);
        for (var i = 0; i < 50; i++)
            foreach (var c in p.GetDraftOffers()) Assert.NotEqual("red", c.suit.name);
    }

    [Fact]
    public void Fresh_unlocks_not_yet_offered_or_held_take_the_first_places()
    {
        using var f = new EndlessFixture();
        f.Deck("guard");
        f.contexts.refs.ReplaceFreshUnlocks(["werewolf", "guard", "gone", "witch", "vampire"]);
        var offered = new[] { "fox", "toad", "witch", "cat" }.Select(f.Asset).ToArray();
        Processor(f).ModifyPoolWithFreshPick(offered);
        // guard is held, witch already offered and "gone" no card of the pack; the other two replace offers 1 and 2
        Assert.Equal(["werewolf", "vampire", "witch", "cat"], offered.Select(c => c.name));
    }

    [Theory]
    // the deck after the starting deck fox, guard, toad, rat; the remove offers
    // the second guard may go; fox, toad, rat and the first guard never
    [InlineData("fox,guard,toad,rat,guard,leech,cat", "guard,leech,cat")]
    // fewer than three names outside the starting deck: what it has
    [InlineData("fox,guard,toad,rat,bear,bear", "bear,bear")]
    public void Remove_offers_are_up_to_three_names_of_the_deck_never_the_one_copy_of_a_starting_card(string deck, string offered)
    {
        using var f = new EndlessFixture();
        f.run.Reset(); // starting deck fox, guard, toad, rat
        f.Deck(deck.Split(','));
        var offers = Processor(f).GetRemoveOffers();
        Assert.Equal(offered.Split(','), offers.Select(c => c.name));
    }
}

public class DraftOfferPoolTests
{
    static DraftProcessor Processor(EndlessFixture f) => new(f.contexts);

    static string[] Names(CardAsset[,] offers) => [offers[0, 0].name, offers[0, 1].name, offers[1, 0].name, offers[1, 1].name];

    /// <summary>The names offered over many draws, each draw checked to offer four different cards.</summary>
    static HashSet<string> Offered(EndlessFixture f, int draws = 60)
    {
        var p = Processor(f);
        var seen = new HashSet<string>();
        for (var i = 0; i < draws; i++)
        {
            var names = Names(p.GetDraftOffers());
            Assert.Equal(4, names.Distinct().Count());
            seen.UnionWith(names);
        }
        return seen;
    }

    static void Clear(EndlessFixture f)
    {
        if (f.game.hasBaseDeck) f.game.RemoveBaseDeck();
        if (f.game.hasTotalPoints) f.game.RemoveTotalPoints();
        if (f.contexts.refs.hasFreshUnlocks) f.contexts.refs.RemoveFreshUnlocks();
    }

    [Fact]
    public void Cards_unlocked_by_points_and_by_a_won_depth_join_the_pool_and_a_game_without_either_still_drafts()
    {
        using var f = new EndlessFixture();
        Clear(f);
        f.draft.cardPool = new[] { "guard", "fox", "toad" }.Select(f.Asset).ToList();
        f.contexts.refs.unlocksManager.value.unlocksStructure.thresholdRewards =
            [new UnlocksStructure.UnlockLevel { threshold = 10, card = f.Asset("leech") }];
        f.draft.startingSetups[0].reward = f.Asset("cat");
        // no points, no win, no deck and no fresh unlocks: the pool alone, whatever repeats it takes
        var p = Processor(f);
        for (var i = 0; i < 20; i++) Assert.All(Names(p.GetDraftOffers()), n => Assert.Contains(n, new[] { "guard", "fox", "toad" }));

        f.game.ReplaceTotalPoints(9);
        f.game.ReplaceEndlessResultsTrack([(1, 40)]);
        Assert.Equal(["cat", "fox", "guard", "toad"], Offered(f).Order());
        f.game.ReplaceTotalPoints(10);
        Assert.Equal(["cat", "fox", "guard", "leech", "toad"], Offered(f).Order());
        f.game.ReplaceEndlessResultsTrack([(0, 40)]);
        Assert.Equal(["fox", "guard", "leech", "toad"], Offered(f).Order());
    }

    [Theory]
    // the deck, the only four cards ever offered from hare (banned, first in the pool), guard, fox, toad and demon (unique)
    [InlineData("guard", "demon,fox,guard,toad")]
    [InlineData("bear,fox", "demon,fox,guard,toad")]
    public void A_ban_takes_out_the_pools_first_card_and_a_held_card_stays_unless_it_is_unique(string deck, string offered)
    {
        using var f = new EndlessFixture();
        Clear(f);
        f.draft.cardPool = new[] { "hare", "guard", "fox", "toad", "demon" }.Select(f.Asset).ToList();
        f.draft.banList = [f.Asset("hare")];
        f.Deck(deck.Split(','));
        Assert.Equal(offered.Split(','), Offered(f).Order());
    }

    [Fact]
    public void The_first_card_of_the_pool_is_thinned_like_the_others()
    {
        using var f = new EndlessFixture();
        // seven red cards in the deck: a red pool card is thinned out for sure, and six others are left
        f.Deck("fox", "bear", "rat", "boar", "stoat", "imp", "hawk");
        f.draft.cardPool = new[] { "tabby", "guard", "toad", "leech", "illusion", "hare", "mole" }.Select(f.Asset).ToList();
        Assert.DoesNotContain("tabby", Offered(f));
    }

    [Fact]
    public void An_empty_pool_is_an_error_and_so_is_a_draw_of_no_card()
    {
        using var f = new EndlessFixture();
        Clear(f);
        f.draft.cardPool = [];
        var p = Processor(f);
        Assert.Throws<InvalidOperationException>(() => p.GetDraftOffers());
        Assert.Throws<ArgumentException>(() => p.SelectOffers([]));
    }

    [Fact]
    public void Among_windows_of_one_score_the_earliest_is_offered()
    {
        using var f = new EndlessFixture();
        // five suits, one utility: every window scores 0
        var five = new[] { "guard", "fox", "toad", "leech", "cat" }.Select(f.Asset).ToArray();
        Assert.Equal(["guard", "fox", "toad", "leech"], Processor(f).SelectOffers(five).Select(c => c.name));
    }

    [Fact]
    public void A_fresh_unlock_drawn_in_the_game_takes_the_first_pair_and_no_more_than_four_take_places()
    {
        using var f = new EndlessFixture();
        f.Deck("guard", "bear");
        f.contexts.refs.ReplaceFreshUnlocks(["werewolf"]);
        var p = Processor(f);
        for (var i = 0; i < 20; i++)
        {
            var offers = p.GetDraftOffers();
            Assert.Contains("werewolf", new[] { offers[0, 0].name, offers[0, 1].name });
        }

        // a held card is passed over though the deck holds others; four places, however many unlocks
        f.contexts.refs.ReplaceFreshUnlocks(["guard", "werewolf", "witch", "vampire", "tabby", "demon"]);
        var offered = new[] { "fox", "toad", "leech", "cat" }.Select(f.Asset).ToArray();
        p.ModifyPoolWithFreshPick(offered);
        Assert.Equal(["werewolf", "witch", "vampire", "tabby"], offered.Select(c => c.name));
    }

    [Fact]
    public void Remove_offers_are_three_names_when_a_deck_of_many_copies_has_three_and_they_change_from_step_to_step()
    {
        using var f = new EndlessFixture();
        f.run.Reset(); // starting deck fox, guard, toad, rat
        // four copies of one card and two single cards: one draw of three in five has three names
        f.Deck("fox", "guard", "toad", "rat", "bear", "bear", "bear", "bear", "leech", "cat");
        var p = Processor(f);
        for (var i = 0; i < 10; i++)
            Assert.Equal(["bear", "cat", "leech"], p.GetRemoveOffers().Select(c => c.name).Order());

        f.Deck("fox", "guard", "toad", "rat", "bear", "leech", "cat", "mole", "hare", "illusion");
        var seen = new HashSet<string>();
        for (var i = 0; i < 30; i++) seen.UnionWith(p.GetRemoveOffers().Select(c => c.name));
        Assert.Equal(6, seen.Count);
    }

    [Theory]
    [InlineData("lichBoss", false)]
    [InlineData("spaceship", true)]
    public void While_a_final_boss_walks_in_its_suit_is_not_offered_for_removal_but_the_spaceship_takes_none(string boss, bool kept)
    {
        using var f = new EndlessFixture();
        f.run.Reset();
        f.Deck("fox", "guard", "toad", "rat", "bear", "leech");
        var entry = f.game.CreateEntity();
        entry.AddFinalBossEntry(f.Asset(boss));
        entry.AddSuit(f.Asset("bear").suit.Create());
        // an entry not yet given its suit takes nothing
        f.game.CreateEntity().AddFinalBossEntry(f.Asset("lichBoss"));
        var offers = Processor(f).GetRemoveOffers().Select(c => c.name).ToArray();
        Assert.Equal(kept, offers.Contains("bear"));
        Assert.Contains("leech", offers);
    }

    [Fact]
    public void Skimming_keeps_half_the_deck_and_a_removal_takes_one_copy_of_each_card_named()
    {
        using var f = new EndlessFixture();
        f.Deck("bear", "bear", "leech", "cat", "mole", "hare", "illusion");
        var before = f.game.baseDeck.list.Select(c => c.name).ToList();
        var p = Processor(f);
        p.SkimBaseDeck();
        var kept = f.game.baseDeck.list.Select(c => c.name).ToList();
        Assert.Equal(3, kept.Count);
        foreach (var name in kept) Assert.True(before.Remove(name), name + " was not in the deck");
        // a random half: not the same one every time
        var halves = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            f.Deck("bear", "leech", "cat", "mole", "hare", "illusion");
            p.SkimBaseDeck();
            halves.Add(string.Join(",", f.game.baseDeck.list.Select(c => c.name).Order()));
        }
        Assert.True(halves.Count > 1);

        f.Deck("bear", "bear", "leech", "cat");
        p.RemoveFrommBaseDeck([f.Asset("bear").Create(), f.Asset("cat").Create()]);
        Assert.Equal(["bear", "leech"], f.game.baseDeck.list.Select(c => c.name));
    }
}
