using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Modes;

public class DraftBoardTests
{
    const float Y = EndlessFixture.BaseDeckY;

    /// <summary>A fresh lobby at depth 0: a run reset and its deck laid out.</summary>
    static EndlessFixture Lobby(int picks = 2, string[]? deck = null)
    {
        var f = new EndlessFixture(startingDeck: deck);
        f.draft.startingSetups[0].initialPicks = picks;
        f.game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
        EntityService.singleton.SetupEndlessLobby();
        f.Step();
        return f;
    }

    static void AssertColumns(EndlessFixture f)
    {
        foreach (var column in f.ColumnCards().GroupBy(e => e.suit.value.order))
        {
            var ys = column.Select(e => e.position.value.Y).OrderByDescending(y => y).ToArray();
            Assert.Equal(Enumerable.Range(0, ys.Length).Select(k => Y - 0.33f * k), ys);
            Assert.All(column, e => Assert.Equal(column.Key, e.position.value.X));
        }
    }

    [Fact]
    public void The_lobby_lays_the_deck_out_in_suit_columns_under_five_slots()
    {
        using var f = Lobby(deck: ["fox", "guard", "bear", "toad", "rat"]);
        var slots = f.game.GetEntities().Where(e => e.isSlot && e.isEndlessLobbyView).Select(e => e.position.value).OrderBy(p => p.X);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => new Vector2(i, Y)), slots);
        var cards = f.ColumnCards();
        Assert.All(cards, c => Assert.True(c.isFaceUp));
        Assert.Equal(["fox", "bear", "rat"], cards.Where(c => c.position.value.X == 1).OrderByDescending(c => c.position.value.Y).Select(c => c.card.obj.name));
        AssertColumns(f);
        Assert.Same(f.run.currentDeck, f.game.baseDeck.list);
        Assert.Equal(EndlessLobbyStates.InitialPredraft, f.lobbyState);
    }

    [Fact]
    public void A_first_draft_of_three_picks_adds_six_cards_and_ends_in_Postdraft()
    {
        using var f = Lobby(picks: 3);
        f.Play();
        Assert.Equal(3, f.game.drafting.queue.Count);
        for (var i = 0; i < 3; i++)
        {
            f.Pick(i % 2);
            Assert.Equal(4 + 2 * (i + 1), f.game.baseDeck.list.Count);
        }
        Assert.False(f.game.hasDraftStep);
        Assert.Empty(f.game.drafting.queue);
        Assert.Equal(EndlessLobbyStates.Postdraft, f.lobbyState);
        Assert.Same(f.run.currentDeck, f.game.baseDeck.list);
        Assert.Equal(10, f.ColumnCards().Length);
        AssertColumns(f);
    }

    [Fact]
    public void The_chosen_pair_goes_to_the_feet_of_its_columns_and_the_other_drops_and_goes()
    {
        using var f = Lobby();
        f.Play();
        f.StepUntil(() => f.Offers().Length == 4);
        var offers = f.Offers();
        Assert.Equal([0.25f, 1.25f, 2.75f, 3.75f], offers.Select(o => o.position.value.X));
        Assert.Equal([0, 0, 1, 1], offers.Select(o => o.onOffer.n));
        Assert.All(offers, o => Assert.Equal(EndlessFixture.PoolY, o.position.value.Y));

        f.Phase(UIPhases.OfferSlideIn, 0.5f);
        f.StepUntil(() => !f.game.hasUIPhase);
        f.Phase(UIPhases.AddOfferToDeck, 0.5f);
        f.contexts.input.CreateEntity().AddAddFromOffer(1);
        f.Step();

        Assert.Equal([offers[2], offers[3]], offers.Where(o => !o.isTimebomb));
        Assert.All(offers[..2], o => Assert.Equal(EndlessFixture.PoolY - 4f, o.position.value.Y));
        Assert.All(offers, o => Assert.False(o.hasOnOffer));
        AssertColumns(f);
        Assert.Equal(6, f.game.baseDeck.list.Count);
        f.Seconds(0.25f);
        Assert.False(offers[0].isEnabled);
        Assert.False(offers[1].isEnabled);
    }

    /// <summary>The lobby of a run between stages, its deck the given cards, none of them protected as starting cards.</summary>
    static void Redraft(EndlessFixture f, params string[] added)
    {
        f.run.startingDeck = [];
        f.game.baseDeck.list.AddRange(added.Select(n => f.Asset(n).Create()));
        EntityService.singleton.DestroyEndlessLobbyViews();
        f.Step();
        EntityService.singleton.CreateBaseDeckView();
        f.game.ReplaceGameMode(GameModes.Endless);
        f.game.isRedraft = true;
        f.contexts.refs.ReplaceEndlessLobbyState(EntityService.singleton.GetEndlessLobbyState());
        Assert.Equal(EndlessLobbyStates.Predraft, f.lobbyState);
    }

    [Fact]
    public void A_remove_step_lifts_three_cards_one_after_another_and_puts_the_two_not_chosen_back()
    {
        using var f = Lobby(deck: ["fox", "guard", "toad"]);
        Redraft(f, "bear", "leech", "cat");

        f.Play();
        Assert.Equal([DraftStepTypes.Remove, DraftStepTypes.Add], f.game.drafting.queue);
        f.StepUntil(() => f.game.hasDraftStep);
        f.Step();
        var waiting = f.game.GetEntities().Where(e => e.hasDelayedOffer).OrderBy(e => e.delayedOffer.n).ToArray();
        Assert.Equal(3, waiting.Length);
        Assert.Equal(3, f.game.baseDeck.list.Count);
        Assert.Equal([0f, 0.3f, 0.6f], waiting.Select(e => e.countdown.timeLeft), new FloatNear(0.05f));
        f.Step(2);
        Assert.True(waiting[0].hasOnOffer);
        Assert.False(waiting[1].hasOnOffer);
        f.Seconds(0.7f);
        Assert.All(waiting, e => Assert.True(e.hasOnOffer));
        AssertColumns(f);

        var removed = waiting[1].card.obj.name;
        f.Phase(UIPhases.AddOfferToDeck, 0.5f);
        f.contexts.input.CreateEntity().AddRemoveOffer(1);
        f.Step();
        Assert.Equal(5, f.game.baseDeck.list.Count);
        Assert.DoesNotContain(f.game.baseDeck.list, c => c.name == removed);
        Assert.Equal([removed], f.game.previouslyRemoved.cards);
        Assert.True(waiting[1].isTimebomb);
        AssertColumns(f);
        // the Add step follows
        f.StepUntil(() => f.game.hasDraftStep && f.game.draftStep.type == DraftStepTypes.Add);
    }

    // at the last draft the final boss walks into the lobby and, once in, takes its suit out of the deck and the
    // columns (the spaceship takes none); a remove step begun before then offers no card of that suit
    [Theory]
    [InlineData("lichBoss", 2)]
    [InlineData("spaceship", 3)]
    public void A_remove_step_begun_while_the_final_boss_walks_in_offers_no_card_of_the_suit_it_takes_away(string boss, int offered)
    {
        using var f = Lobby(deck: ["fox", "guard"]);
        f.run.currentStep = f.structure.GetFinalDraftLevelIndex();
        f.run.chapterBossLevel = f.Level("finalBoss", 3, boss: boss);
        Redraft(f, "leech", "cockroach", "spike");
        f.Step();
        var entry = Assert.Single(f.game.GetGroup(GameMatcher.FinalBossEntry).GetEntities());

        f.Play();
        f.StepUntil(() => f.game.hasDraftStep);
        f.Seconds(0.7f);
        var offers = f.Offers();
        Assert.Equal(offered, offers.Length);
        if (boss == "spaceship") return;
        Assert.Equal(["guard", "fox"], offers.Select(o => o.card.obj.name));

        // the boss is in, as its card view tells at the end of its entry
        f.game.CreateEntity().ReplaceFinalBossClearBaseDeck(entry.suit.value);
        f.Step(2);
        Assert.Equal(offers, f.Offers());
        Assert.DoesNotContain(f.ColumnCards(), e => e.suit.value.name == "black");
        Assert.Empty(f.game.baseDeck.list);
        f.Pick(0);
        Assert.Equal(["fox"], f.game.baseDeck.list.Select(c => c.name));
    }

    [Fact]
    public void Only_the_last_two_removed_names_are_remembered()
    {
        using var f = Lobby();
        var service = EntityService.singleton;
        foreach (var name in new[] { "bear", "leech", "cat" })
        {
            var e = f.game.CreateEntity();
            e.AddCard(f.Asset(name).Create());
            service.RememberRemoved([e]);
        }
        Assert.Equal(["leech", "cat"], f.game.previouslyRemoved.cards);
    }

    [Fact]
    public void A_hand_over_without_a_draft_step_says_so_and_goes_on()
    {
        using var f = Lobby();
        f.game.ReplaceDrafting(new Queue<DraftStepTypes>());
        f.game.baseDeck.list.Add(f.Asset("bear").Create());
        using var log = Log.Capture();
        f.Phase(UIPhases.AddOfferToDeck, 0f);
        f.Step(2);
        Assert.Contains(log.lines, l => l.message == "Missing draft step?!?");
        Assert.Equal(EndlessLobbyStates.Postdraft, f.lobbyState);
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }
}
