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
