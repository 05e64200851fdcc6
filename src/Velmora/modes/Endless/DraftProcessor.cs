namespace Velmora;

/// <summary>What a draft step offers: two balanced pairs to add, or three cards of the deck to remove.</summary>
public sealed class DraftProcessor
{
    private const float SAME_SUIT_DISCARD = 0.15f;
    private const float SAME_NAME_DISCARD = 0.5f;
    private const int DRAWN = 5;
    private const int OFFERED = 4;
    private const int REMOVE_OFFERS = 3;
    private const int REMOVE_TRIES = 100;

    private readonly Contexts _contexts;
    private readonly Dictionary<Rarity, float> _mapRarityDiscardChance;

    public DraftProcessor(Contexts contexts)
    {
        _contexts = contexts;
        _mapRarityDiscardChance = new Dictionary<Rarity, float>
        {
            [Rarity.Common] = 0f,
            [Rarity.Uncommon] = 0.2f,
            [Rarity.Rare] = 0.4f,
            [Rarity.Unique] = 0.6f,
        };
    }

    private List<Card> baseDeck => _contexts.game.hasBaseDeck ? _contexts.game.baseDeck.list : [];

    /// <summary>The chance that a pool card is thinned out, given the deck it would join.</summary>
    public float DiscardChance(CardAsset card, List<Card> deck)
    {
        var p = _mapRarityDiscardChance[card.rarity];
        var kin = deck.Count(c => c.suit.name == card.suit.name);
        p += (1f - p) * kin * SAME_SUIT_DISCARD;
        if (deck.Any(c => c.name == card.name)) p += (1f - p) * SAME_NAME_DISCARD;
        return p;
    }

    /// <summary>Two pairs of cards: row n is pair n, each pair in ascending suit order.</summary>
    public CardAsset[,] GetDraftOffers()
    {
        var game = _contexts.game;
        var refs = _contexts.refs;
        var draft = refs.draftManager.value;
        var unlocks = refs.unlocksManager.value;
        var deck = baseDeck;

        var pool = new List<CardAsset>(draft.cardPool);
        pool.AddRange(unlocks.GetUnlockedCardsByPoints(game.hasTotalPoints ? game.totalPoints.value : 0));
        pool.AddRange(unlocks.GetDraftUnlocks());
        foreach (var banned in draft.banList)
        {
            var i = pool.FindIndex(c => c.name == banned.name);
            if (i >= 0) pool.RemoveAt(i);
        }
        pool.RemoveAll(c => c.rarity == Rarity.Unique && deck.Any(d => d.name == c.name));
        if (game.hasFinalBossClearBaseDeck)
        {
            var cleared = game.finalBossClearBaseDeck.suit.name;
            pool.RemoveAll(c => c.suit.name == cleared);
        }
        if (game.hasPreviouslyRemoved)
        {
            var removed = game.previouslyRemoved.cards;
            pool.RemoveAll(c => removed.Contains(c.name));
        }

        var full = new List<CardAsset>(pool);
        for (var i = pool.Count - 1; i >= 0; i--) pool.RemoveWithChance(i, DiscardChance(pool[i], deck));
        if (pool.Count <= DRAWN) pool = full;
        if (pool.Count == 0) throw new InvalidOperationException("The draft has no card left to offer");

        pool.Shuffle();
        var offered = SelectOffers(pool.Take(DRAWN).ToArray());
        ModifyPoolWithFreshPick(offered);

        var offers = new CardAsset[2, 2];
        for (var n = 0; n < 2; n++)
        {
            var pair = new[] { offered[2 * n], offered[2 * n + 1] }.OrderBy(c => c.suit.order).ToArray();
            offers[n, 0] = pair[0];
            offers[n, 1] = pair[1];
        }
        return offers;
    }

    /// <summary>
    /// The four cards from one of five starting places in the drawn cards, read round (the cards followed by
    /// the same cards again), whose pairs are the most even; the earliest on ties.
    /// </summary>
    public CardAsset[] SelectOffers(CardAsset[] drawn)
    {
        if (drawn.Length == 0) throw new ArgumentException("No card to offer", nameof(drawn));
        CardAsset[]? best = null;
        var bestScore = int.MaxValue;
        for (var k = 0; k < DRAWN; k++)
        {
            var window = new CardAsset[OFFERED];
            for (var j = 0; j < OFFERED; j++) window[j] = drawn[(k + j) % drawn.Length];
            var score = ComputePermutationScore(window);
            if (score < bestScore)
            {
                best = window;
                bestScore = score;
            }
        }
        return best!;
    }

    /// <summary>How uneven the pairs (a, b) and (c, d) are, with a penalty for a pair of one suit.</summary>
    public int ComputePermutationScore(CardAsset[] cards)
    {
        var (a, b, c, d) = (cards[0], cards[1], cards[2], cards[3]);
        var first = PenaltyForSameColor(a, b);
        var second = PenaltyForSameColor(c, d);
        return Math.Abs(a.utility + b.utility - (c.utility + d.utility)) + first + second + (first == 1 && second == 1 ? 1 : 0);
    }

    public int PenaltyForSameColor(CardAsset a, CardAsset b) => a.suit.name == b.suit.name ? 1 : 0;

    /// <summary>Cards unlocked at the end of the last run take the first places, unless already offered or held.</summary>
    public void ModifyPoolWithFreshPick(CardAsset[] offered)
    {
        var refs = _contexts.refs;
        if (!refs.hasFreshUnlocks) return;
        var viewManager = refs.viewManager.value;
        var deck = baseDeck;
        var slot = 0;
        foreach (var name in refs.freshUnlocks.cardNames)
        {
            if (slot >= offered.Length) break;
            // a name kept from an older pack may be gone: it is passed over, not a reason to stop the draft
            if (!viewManager.cardAssets.TryGetValue(name, out var asset))
            {
                Velmora.Engine.Log.Info($"Fresh unlock '{name}' names no card; it is not offered");
                continue;
            }
            if (offered.Any(c => c.name == name) || deck.Any(c => c.name == name)) continue;
            offered[slot++] = asset;
        }
    }

    /// <summary>Up to three cards of the deck, of three names if it can, never the one copy of a starting card.</summary>
    public Card[] GetRemoveOffers()
    {
        var candidates = new List<Card>(baseDeck);
        foreach (var card in _contexts.refs.endlessRunManager.obj.startingDeck)
        {
            var i = candidates.IndexOf(card);
            if (i >= 0) candidates.RemoveAt(i);
        }
        // a card the final boss is about to take away would vanish from the offers under the player
        var leaving = SuitsTheFinalBossesTakeAway();
        candidates.RemoveAll(c => leaving.Contains(c.suit.name));

        var chosen = Array.Empty<Card>();
        for (var attempt = 0; attempt < REMOVE_TRIES; attempt++)
        {
            candidates.Shuffle();
            chosen = candidates.Take(REMOVE_OFFERS).ToArray();
            if (chosen.Select(c => c.name).Distinct().Count() == REMOVE_OFFERS) break;
        }
        return chosen.OrderBy(c => c.suit.order).ToArray();
    }

    /// <summary>
    /// The suit the final bosses take out of the deck: the one already gone, or, while they walk into the lobby, that
    /// of each boss that takes one once it is in (the spaceship takes none).
    /// </summary>
    private HashSet<string> SuitsTheFinalBossesTakeAway()
    {
        var game = _contexts.game;
        if (game.hasFinalBossClearBaseDeck) return [game.finalBossClearBaseDeck.suit.name];
        var entries = game.GetGroup(GameMatcher.FinalBossEntry).GetEntities();
        if (entries.Length == 0) return [];
        var spaceship = _contexts.refs.effectsProcessor.obj.spaceship.name;
        return entries.Where(e => e.hasSuit && e.finalBossEntry.boss.name != spaceship).Select(e => e.suit.value.name).ToHashSet();
    }

    /// <summary>Keeps a random half of the deck.</summary>
    public void SkimBaseDeck()
    {
        var list = baseDeck;
        list.Shuffle();
        _contexts.game.ReplaceBaseDeck(list.Take(list.Count / 2).ToList());
    }

    public void RemoveFrommBaseDeck(Card[] cards)
    {
        var list = baseDeck;
        foreach (var card in cards) list.Remove(card);
        _contexts.game.ReplaceBaseDeck(list);
    }
}
