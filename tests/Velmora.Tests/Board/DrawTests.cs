/*
 * Checks how EntityService builds the decks and draws from them, including the rerolls that keep
 * one suit from piling up on the board. Tests place cards on a BoardRig, fill the current, next
 * and base decks with cards of their own, and then draw. A draw takes cards out of the decks, so
 * loops over GetCardFromDeck refill them before each one. Where the outcome depends on chance,
 * RandomService.game is seeded first and the result is checked by identity or by a range over many
 * runs.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Board;

public class DrawTests
{
    static Card Make(string name, string suit, Rarity rarity = Rarity.Common, int skipFirst = 0, int skipLast = 0) =>
        new()
        {
            name = name, englishName = name, suit = new Suit { name = suit }, rank = 1, rarity = rarity,
            skipFirstXTurns = skipFirst, skipLastXTurns = skipLast,
        };

    /// <summary>
    /// Sets the three decks a draw can touch. Without a base deck it uses a copy of the current
    /// one, so that cards leaving the current deck cannot shrink the base.
    /// </summary>
    static void Decks(BoardRig rig, List<Card> current, List<Card>? next = null, List<Card>? baseDeck = null)
    {
        rig.game.ReplaceBaseDeck(baseDeck ?? [.. current]);
        rig.game.ReplaceCurrentDeck(current);
        rig.game.ReplaceNextDeck(next ?? []);
    }

    /// <summary>Open face-up red cards, all of one suit, so that a red draw is rerolled for certain.</summary>
    static void RedWall(BoardRig rig, int n)
    {
        for (var i = 0; i < n; i++) rig.service.CreateCard(rig.Asset("fox"), new Vector2(i, 0f), true, 0);
    }

    /// <summary>
    /// The columns are the open cards of the drawn suit, all open cards, the uncovered blanks and
    /// the expected exponent. With one card of the suit and one blank it falls as other suits join:
    /// 3 for one open card, 2 for two, 0 for three.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1, 0f)]
    [InlineData(1, 1, 1, 3f)]
    [InlineData(1, 2, 1, 2f)]
    [InlineData(1, 3, 1, 0f)]
    [InlineData(2, 4, 1, 1f)]
    [InlineData(2, 2, 4, 2f)]
    [InlineData(3, 5, 0, 3.5f)]
    public void The_reroll_exponent_grows_with_the_suit_on_the_open_board(int same, int open, int blanks, float m) =>
        Assert.Equal(m, EntityService.GetM(same, open, blanks));

    [Fact]
    public void Current_and_next_decks_take_each_rarity_as_often_as_its_rule_says()
    {
        using var rig = new BoardRig();
        RandomService.game.Initialize(7);
        var common = Make("common", "red");
        var uncommon = Make("uncommon", "red", Rarity.Uncommon);
        var rare = Make("rare", "red", Rarity.Rare);
        var unique = Make("unique", "red", Rarity.Unique);
        rig.game.ReplaceBaseDeck([common, uncommon, rare, unique]);

        const int runs = 4000;
        double commonsInCurrent = 0, rareInCurrent = 0, rareTwice = 0;
        for (var i = 0; i < runs; i++)
        {
            // Rebuilds both decks from the same base deck. A common is in each deck once or twice,
            // 1.5 on average. A rare comes once or twice over both decks with equal chance, 1.5 in
            // all, so 0.75 falls to the current deck.
            rig.service.CreateCurrentAndNextDecks();
            var current = rig.game.currentDeck.list;
            var next = rig.game.nextDeck.list;
            // Counts by reference, so the decks must hold the base deck's own card objects and not
            // copies.
            int In(List<Card> deck, Card c) => deck.Count(x => ReferenceEquals(x, c));
            Assert.InRange(In(current, common), 1, 2);
            Assert.InRange(In(next, common), 1, 2);
            Assert.Equal(1, In(current, uncommon));
            Assert.Equal(1, In(next, uncommon));
            Assert.Equal(1, In(current, unique));
            Assert.Equal(0, In(next, unique));
            Assert.InRange(In(current, rare) + In(next, rare), 1, 2);
            commonsInCurrent += In(current, common);
            rareInCurrent += In(current, rare);
            if (In(current, rare) + In(next, rare) == 2) rareTwice++;
        }
        Assert.InRange(commonsInCurrent / runs, 1.45, 1.55);
        Assert.InRange(rareInCurrent / runs, 0.72, 0.78);
        Assert.InRange(rareTwice / runs, 0.47, 0.53);
    }

    [Fact]
    public void A_suit_piling_up_on_the_open_board_is_drawn_far_less_often()
    {
        using var rig = new BoardRig();
        var red = Make("red", "red");
        var blue = Make("blue", "blue");
        // Gives the board its one uncovered blank. With no red card open M is 0 and both colours
        // come equally often; the fox added later makes it 3.
        rig.service.CreateBlankCard(new Vector2(5f, 0f));

        double Reds()
        {
            // Both measurements start from the same seed, so the fox on the board is the only
            // difference between them.
            RandomService.game.Initialize(11);
            var reds = 0;
            for (var i = 0; i < 2000; i++)
            {
                Decks(rig, [red, blue]);
                if (rig.service.GetCardFromDeck() == red) reds++;
            }
            return reds / 2000.0;
        }

        Assert.InRange(Reds(), 0.45, 0.55);
        rig.service.CreateCard(rig.Asset("fox"), new Vector2(0f, 0f), true, 0);
        // one open red card, one uncovered blank: M = 3, a red pick is rerolled 94% of the time
        Assert.InRange(Reds(), 0.01, 0.12);
    }

    [Fact]
    public void Cards_too_early_are_never_taken_and_go_back_into_the_current_deck()
    {
        using var rig = new BoardRig();
        RandomService.game.Initialize(3);
        var early = Make("early", "red", skipFirst: 2);
        var now = Make("now", "blue");
        for (var i = 0; i < 200; i++)
        {
            Decks(rig, [early, now, now]);
            Assert.Same(now, rig.service.GetCardFromDeck());
            // Early is barred until two cards have been flipped, and being passed over must not
            // lose it: of early, now, now exactly one now is gone. Sorting leaves open where in
            // the deck a card returns.
            Assert.Equal(new[] { early, now }.OrderBy(c => c.name), rig.game.currentDeck.list.OrderBy(c => c.name));
        }
        rig.game.ReplaceNumberOfCardsFlipped(2);
        Assert.Contains(Enumerable.Range(0, 200).Select(_ =>
        {
            Decks(rig, [early, now]);
            return rig.service.GetCardFromDeck();
        }), c => c == early);
    }

    [Theory]
    [InlineData(WinConditions.Clearance, false)]
    [InlineData(WinConditions.NoGold, true)]
    public void Cards_too_late_wait_only_in_a_clearance_level(WinConditions win, bool lateComes)
    {
        using var rig = new BoardRig();
        RandomService.game.Initialize(5);
        rig.game.ReplaceWinCondition(win);
        // One blank left to fill puts the board within the last two turns, where skipLast 2 can
        // hold the card back. A clearance level then never draws it, while NoGold ignores the
        // limit and gives it in about half the draws.
        rig.service.CreateBlankCard(new Vector2(0f, 0f));
        var late = Make("late", "red", skipLast: 2);
        var other = Make("other", "blue");
        var drawn = Enumerable.Range(0, 100).Select(_ =>
        {
            Decks(rig, [late, other]);
            return rig.service.GetCardFromDeck();
        }).ToList();
        Assert.Equal(lateComes, drawn.Contains(late));
    }

    [Fact]
    public void From_the_21st_attempt_the_first_card_that_may_come_is_taken_and_the_line_is_written()
    {
        using var rig = new BoardRig();
        RandomService.game.Initialize(1);
        RedWall(rig, 10);
        rig.service.CreateBlankCard(new Vector2(0f, 2f));
        // every red pick is rerolled; Commons rerolled late leave, so the current deck runs dry and takes the next
        var current = Enumerable.Range(0, 3).Select(i => Make("c" + i, "red")).ToList();
        // The first letter of a name tells its deck: c for current, n for next, b for base. The
        // three c cards are gone before the threshold is met, and 30 more are enough to reach it
        // without the base deck.
        var next = Enumerable.Range(0, 30).Select(i => Make("n" + i, "red")).ToList();
        Decks(rig, current, next, [Make("b", "red")]);

        using var log = Log.Capture();
        var card = rig.service.GetCardFromDeck();
        Assert.StartsWith("n", card.name);
        Assert.Equal("Hit discard threshold with card " + card.name, Assert.Single(log.messages));
    }

    [Fact]
    public void Late_rerolls_drop_Commons_and_keep_the_other_rarities()
    {
        using var rig = new BoardRig();
        RandomService.game.Initialize(9);
        RedWall(rig, 10);
        rig.service.CreateBlankCard(new Vector2(0f, 2f));
        var common = Make("common", "red");
        var rare = Make("rare", "red", Rarity.Rare);
        var blue = Make("blue", "blue");
        var commonGone = 0;
        for (var i = 0; i < 300; i++)
        {
            Decks(rig, [common, rare, blue]);
            Assert.Same(blue, rig.service.GetCardFromDeck());
            var left = rig.game.currentDeck.list;
            Assert.Contains(rare, left);
            if (!left.Contains(common)) commonGone++;
        }
        // A common is dropped only when its reroll comes late, and blue may end the draw before
        // that. Over 300 draws both outcomes must occur.
        Assert.InRange(commonGone, 1, 299);
    }

    [Fact]
    public void A_draw_that_can_never_succeed_fails_with_its_reason()
    {
        using var rig = new BoardRig();
        // With the base deck empty too there is nothing to refill from, so the draw must give up
        // with an error instead of searching on.
        Decks(rig, [], [], []);
        var empty = Assert.Throws<InvalidOperationException>(() => rig.service.GetCardFromDeck());
        Assert.Contains("the current and next decks are empty", empty.Message);

        var early = Make("early", "red", skipFirst: 3);
        var earlyRare = Make("earlyRare", "red", Rarity.Rare, skipFirst: 3);
        Decks(rig, [early, earlyRare], [early], [early, earlyRare]);
        var tooEarly = Assert.Throws<InvalidOperationException>(() => rig.service.GetCardFromDeck());
        Assert.Contains("no card of its deck may come", tooEarly.Message);
        // the cards set aside are back in the deck, none lost
        Assert.Contains(early, rig.game.currentDeck.list);
        Assert.Contains(earlyRare, rig.game.currentDeck.list.Concat(rig.game.nextDeck.list));
    }

    [Fact]
    public void A_card_rerolled_into_the_set_aside_cards_still_comes_when_nothing_else_may()
    {
        using var rig = new BoardRig();
        RandomService.game.Initialize(2);
        RedWall(rig, 10);
        rig.service.CreateBlankCard(new Vector2(0f, 2f));
        var uncommon = Make("uncommon", "red", Rarity.Uncommon);
        var early = Make("early", "blue", skipFirst: 9);
        for (var i = 0; i < 50; i++)
        {
            // The red uncommon is always rerolled and early is barred, so both end up set aside,
            // and the draw must fall back on uncommon instead of failing. The base deck holds only
            // early, so no refill could have supplied it.
            Decks(rig, [uncommon, early], [], [early]);
            Assert.Same(uncommon, rig.service.GetCardFromDeck());
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    public void Face_up_cultists_call_the_demon_only_when_there_are_many(int cultists, bool alwaysDemon)
    {
        using var rig = new BoardRig();
        RandomService.game.Initialize(4);
        // Adding the trait by hand keeps the count independent of the imp asset's own traits,
        // since a trait is held only once.
        for (var i = 0; i < cultists; i++)
            rig.service.CreateCard(rig.Asset("imp"), new Vector2(i, 0f), true, 0).AddTrait(rig.processor.cultist);
        Assert.Equal(cultists, rig.service.GetCultistCount());
        var card = rig.Asset("fox").Create();
        var results = Enumerable.Range(0, 300).Select(_ => rig.service.ReplaceWithCultist(card)).ToList();
        if (alwaysDemon) Assert.All(results, r => Assert.Same(rig.processor.demon, r));
        else Assert.DoesNotContain(rig.processor.demon, results);

        var gold = rig.Asset("goalAlien").Create();
        Assert.Same(gold, rig.service.ReplaceWithCultist(gold));
        // A demon on the board, even face down, ends the swapping: the card comes back unchanged,
        // even with the 5 or 7 cultists that otherwise always call the demon.
        rig.service.CreateCard(rig.Asset("demon"), new Vector2(9f, 0f), false, 0);
        Assert.Same(card, rig.service.ReplaceWithCultist(card));
    }

    [Fact]
    public void The_puzzle_queue_keeps_unique_cards_only_until_it_first_runs_out()
    {
        using var rig = new BoardRig(mode: GameModes.Puzzle);
        var unique = Make("unique", "red", Rarity.Unique);
        var a = Make("a", "blue");
        rig.game.ReplaceBaseDeck([unique, a]);
        rig.service.CreatePuzzleFeedDeck(true);
        // The query is lazy: the five draws run inside the comparison, and so before the base deck
        // is replaced below.
        var drawn = Enumerable.Range(0, 5).Select(_ => rig.service.GetCardFromPuzzleFeedDeck().name);
        // The first pass follows the base deck's order. Each refill after that leaves the unique
        // card out, so only a is left to come; a base deck of nothing but unique cards therefore
        // throws on its second draw.
        Assert.Equal(new[] { "unique", "a", "a", "a", "a" }, drawn);

        rig.game.ReplaceBaseDeck([unique]);
        rig.service.CreatePuzzleFeedDeck(true);
        Assert.Same(unique, rig.service.GetCardFromPuzzleFeedDeck());
        Assert.Throws<InvalidOperationException>(() => rig.service.GetCardFromPuzzleFeedDeck());
    }
}
