/*
 * Builds and changes the endless lobby's board, where entities show the run's deck and the offers
 * of a draft. A start routine queues the draft's steps, DoNextDraftStep takes them off one at a
 * time, and the draft processor supplies the cards for the two offer views. DraftPickRoutine then
 * settles the chosen and the refused cards. The board and the list in game.baseDeck describe the
 * same deck, so a change to one needs its match in the other.
 */
using System.Numerics;
using Velmora.Ecs;

namespace Velmora;

// The endless lobby's board: the run's deck in suit columns, the draft queue, its offers and the picks.
public sealed partial class EntityService
{
    /// <summary>How far a discarded offer drops before it goes.</summary>
    public const float DRAFT_OFFER_SHIFT = 4f;
    private const float DISCARD_DELAY = 0.2f;
    private const float REMOVE_OFFER_DELAY = 0.3f;
    private const int COLUMNS = 5;

    public DraftProcessor draftProcessor => _draftProcessor;

    private float baseDeckY => _contexts.refs.baseDeckY.y;

    /// <summary>
    /// Holds offers and final boss entries as well as deck cards, so callers filter by component.
    /// The empty column slots carry no Card and stay out.
    /// </summary>
    private GameEntity[] LobbyCards() =>
        _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.EndlessLobbyView)).GetEntities();

    /// <summary>
    /// The suit's order is the column's x. Card k = 0 lies on the row itself and k = 2 lies two
    /// STACK_STEPs below it.
    /// </summary>
    private static Vector2 ColumnPlace(int order, int k, float rowY) => new(order, rowY - STACK_STEP * k);

    /// <summary>Five column slots and the deck's cards, face up, a column per suit.</summary>
    public void CreateBaseDeckView()
    {
        var game = _contexts.game;
        var y = baseDeckY;
        for (var i = 0; i < COLUMNS; i++)
        {
            var slot = game.CreateEntity();
            slot.isSlot = true;
            slot.AddPosition(new Vector2(i, y));
            slot.isEndlessLobbyView = true;
        }
        foreach (var group in game.baseDeck.list.GroupBy(c => c.suit.name).OrderBy(g => g.First().suit.order))
        {
            var k = 0;
            foreach (var card in group)
            {
                var e = CreateCard(viewManager.GetCardAssetByID(card.name), ColumnPlace(card.suit.order, k++, y), true, 0);
                e.isEndlessLobbyView = true;
            }
        }
    }

    public void DestroyEndlessLobbyViews()
    {
        // Slots, offers and boss entries carry the same flag as the deck cards, so they go too.
        // Entities are only marked here.
        foreach (var e in _contexts.game.GetGroup(GameMatcher.EndlessLobbyView).GetEntities()) e.isDestroyed = true;
    }

    public void StartFirstDraftRoutine()
    {
        _contexts.input.CreateEntity().isStartDraft = true;
        var picks = _contexts.refs.endlessRunManager.obj.StartingSetup.initialPicks;
        // With initialPicks at 3 the queue holds three Add steps. None is taken until
        // DoNextDraftStep runs.
        _contexts.game.ReplaceDrafting(new Queue<DraftStepTypes>(Enumerable.Repeat(DraftStepTypes.Add, picks)));
    }

    public void StartRedraftRoutine()
    {
        _contexts.input.CreateEntity().isStartDraft = true;
        _contexts.game.ReplaceDrafting(new Queue<DraftStepTypes>([DraftStepTypes.Remove, DraftStepTypes.Add]));
    }

    /// <summary>
    /// Needs a drafting component with a step left, since Dequeue throws on an empty queue. The
    /// lobby state is worked out last because GetEndlessLobbyState answers Draft once the new
    /// DraftStep exists.
    /// </summary>
    public void DoNextDraftStep()
    {
        var game = _contexts.game;
        var queue = game.drafting.queue;
        var type = queue.Dequeue();
        game.CreateEntity().AddDraftStep(type);
        game.ReplaceDrafting(queue);
        _contexts.refs.ReplaceEndlessLobbyState(GetEndlessLobbyState());
    }

    /// <summary>The two pairs of an Add step, on the offer row.</summary>
    public void CreateOfferView()
    {
        var offers = _draftProcessor.GetDraftOffers();
        var y = _contexts.refs.poolY.y;
        for (var n = 0; n < 2; n++)
        for (var j = 0; j < 2; j++)
        {
            // Pair 0 stands at x 0.25 and 1.25, pair 1 at 2.75 and 3.75, which leaves a wider gap
            // between the pairs than inside them.
            var e = CreateCard(viewManager.GetCardAssetByID(offers[n, j].name), new Vector2(2.5f * n + 0.25f + j, y), true, 0);
            // Both cards of a pair get the same offer number, which ties them together.
            e.AddOnOffer(n);
            e.isOfferScaleIn = true;
            e.isEndlessLobbyView = true;
        }
    }

    /// <summary>Three deck cards leave their columns one after another to become the Remove step's offers.</summary>
    public void CreateRemoveFromDeckView()
    {
        var offers = _draftProcessor.GetRemoveOffers();
        var deck = _contexts.game.baseDeck.list;
        var lobby = LobbyCards();
        for (var i = 0; i < offers.Length; i++)
        {
            // Cards are matched by equality, so a deck with duplicates has several candidates.
            // Skipping those already marked gives two equal offers two different entities.
            var card = lobby.FirstOrDefault(e => e.card.obj.Equals(offers[i]) && !e.hasOnOffer && !e.hasDelayedOffer);
            if (card is null) continue;
            card.AddDelayedOffer(i);
            // The three cards wait 0, 0.3 and 0.6.
            card.AddCountdown(REMOVE_OFFER_DELAY * i);
            // The deck loses the card as soon as it is offered. It returns when DraftPickRoutine
            // receives it in toAdd.
            deck.Remove(offers[i]);
        }
    }

    /// <summary>Closes the columns: the lobby cards not on offer, stacked from the deck row down.</summary>
    public void FixBaseDeckPositions()
    {
        var y = baseDeckY;
        // Cards on offer and boss entries keep their own places and must not take up a position in
        // a column.
        var waiting = LobbyCards().Where(e => !e.hasOnOffer && !e.hasFinalBossEntry && e.hasSuit);
        foreach (var group in waiting.GroupBy(e => e.suit.value.order).OrderBy(g => g.Key))
        {
            var k = 0;
            foreach (var e in group)
            {
                e.ReplacePosition(ColumnPlace(group.Key, k++, y));
                e.isInstantMove = true;
            }
        }
    }

    /// <summary>Keeps the names of the last two removed cards.</summary>
    public void RememberRemoved(IEnumerable<GameEntity> removed)
    {
        var game = _contexts.game;
        if (!game.hasPreviouslyRemoved) game.ReplacePreviouslyRemoved(new Queue<string>());
        var names = game.previouslyRemoved.cards;
        // One name leaves per call, before the new ones enter: A, B with C removed becomes B, C.
        // The limit of two therefore relies on one removed card per call.
        if (names.Count >= 2) names.Dequeue();
        foreach (var e in removed) names.Enqueue(e.card.obj.name);
        game.ReplacePreviouslyRemoved(names);
    }

    /// <summary>The cards to add go to the feet of their columns and into the deck; the others drop away.</summary>
    public void DraftPickRoutine(IEnumerable<GameEntity> toAdd, IEnumerable<GameEntity> toDiscard)
    {
        var y = baseDeckY;
        foreach (var e in toAdd)
        {
            var suit = e.suit.value;
            // Counted while this card is still on offer, so it does not count itself: a column of
            // three gives k = 3, the next free place. Recounting for each card puts a second pick
            // of the same suit one place lower.
            var k = LobbyCards().Count(c => !c.hasOnOffer && !c.hasFinalBossEntry && c.hasSuit && c.suit.value.name == suit.name);
            e.ReplacePosition(ColumnPlace(suit.order, k, y));
            e.RemoveOnOffer();
            AddCardIntoBaseDeck(e.card.obj);
        }
        foreach (var e in toDiscard)
        {
            var p = e.position.value;
            e.ReplacePosition(new Vector2(p.X, p.Y - DRAFT_OFFER_SHIFT));
            e.isTimebomb = true;
            e.RemoveOnOffer();
            // Replace also works on a card that already has a countdown, as one from
            // CreateRemoveFromDeckView may.
            e.ReplaceCountdown(DISCARD_DELAY);
        }
    }

    public void AddCardIntoBaseDeck(Card card)
    {
        var list = _contexts.game.baseDeck.list;
        list.Add(card);
        _contexts.game.ReplaceBaseDeck(list);
    }
}
