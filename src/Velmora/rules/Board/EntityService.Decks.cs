using Velmora.Engine;

namespace Velmora;

// The level's decks, the weighted draw, feed decks, the Puzzle queue, cultist and prestige replacements.
public sealed partial class EntityService
{
    /// <summary>From this attempt on the draw takes the first card that may come now.</summary>
    private const int DISCARD_THRESHOLD = 20;
    private const float REROLL_BASE = 0.4f;

    public void CreateBaseDeck() => _contexts.game.ReplaceBaseDeck(GetBaseDeckForMode()!);

    /// <summary>The base deck of the current mode; null while no mode is set.</summary>
    public List<Card>? GetBaseDeckForMode()
    {
        var refs = _contexts.refs;
        switch (gameMode)
        {
            case GameModes.Saga:
            case GameModes.Puzzle:
                return refs.loadedLevel.asset.levelDeck.Select(a => a.Create()).ToList();
            case GameModes.Daily:
                return GetDailyBaseDeck();
            case GameModes.Endless:
                return refs.endlessRunManager.obj.currentDeck;
            default:
                return null;
        }
    }

    /// <summary>The Daily pool and the cards unlocked after the saga, less the first copy of each banned card.</summary>
    private List<Card> GetDailyBaseDeck()
    {
        var refs = _contexts.refs;
        var dailyConfig = refs.dailyConfig.value;
        var assets = new List<CardAsset>(dailyConfig.cardPool);
        assets.AddRange(refs.unlocksManager.value.GetUnlockedPostSagaCards(false));
        foreach (var banned in dailyConfig.banList)
        {
            var i = assets.FindIndex(a => a.name == banned.name);
            if (i >= 0) assets.RemoveAt(i);
        }
        return assets.Select(a => a.Create()).ToList();
    }

    public void CreateCurrentAndNextDecks()
    {
        var current = new List<Card>();
        var next = new List<Card>();
        foreach (var card in _contexts.game.baseDeck.list)
        {
            switch (card.rarity)
            {
                case Rarity.Common:
                    current.Add(card);
                    current.AddWithChance(card, 0.5f);
                    next.Add(card);
                    next.AddWithChance(card, 0.5f);
                    break;
                case Rarity.Uncommon:
                    current.Add(card);
                    next.Add(card);
                    break;
                case Rarity.Rare:
                    if (rnd.Float(0f, 1f) < 0.5f)
                    {
                        current.Add(card);
                        next.AddWithChance(card, 0.5f);
                    }
                    else
                    {
                        next.Add(card);
                        current.AddWithChance(card, 0.5f);
                    }
                    break;
                case Rarity.Unique:
                    current.Add(card);
                    break;
            }
        }
        _contexts.game.ReplaceCurrentDeck(current);
        _contexts.game.ReplaceNextDeck(next);
    }

    public void ReplenishCurrentDeckFromNext()
    {
        var next = _contexts.game.nextDeck.list;
        _contexts.game.currentDeck.list.AddRange(next);
        RefreshDeck(next);
    }

    /// <summary>Replaces the next deck (passed by the caller) with a new one walked from the base deck.</summary>
    public void RefreshDeck(List<Card> deck)
    {
        var fresh = new List<Card>();
        foreach (var card in _contexts.game.baseDeck.list)
        {
            switch (card.rarity)
            {
                case Rarity.Common:
                    fresh.Add(card);
                    fresh.AddWithChance(card, 0.5f);
                    break;
                case Rarity.Uncommon:
                    fresh.Add(card);
                    break;
                case Rarity.Rare:
                    fresh.AddWithChance(card, 0.5f);
                    break;
            }
        }
        _contexts.game.ReplaceNextDeck(fresh);
    }

    /// <summary>
    /// The level's draw: a random card of the current deck, rerolled while its suit piles up on the open board.
    /// Cards that may not come yet, and rerolled cards that are not Common, are set aside and go back afterwards.
    /// </summary>
    public Card GetCardFromDeck()
    {
        var game = _contexts.game;
        if (game.currentDeck.list.Count == 0) ReplenishCurrentDeckFromNext();
        var deck = game.currentDeck.list;

        var blanks = 0;
        foreach (var e in _allButGoalsGroup.GetEntities())
            if (IsBlankCard(e)) blanks++;
        var openCards = _uncoveredFaceUpNoGoalsGroup.GetEntities();
        var open = openCards.Length;
        var openFaceDown = _uncoveredFaceDownNoGoals.count;
        var clearance = game.hasWinCondition && game.winCondition.value == WinConditions.Clearance;
        var flipped = game.hasNumberOfCardsFlipped ? game.numberOfCardsFlipped.value : 0;
        var factor = clearance && blanks == 1 ? 2f : 1f;

        bool TooLate(Card c) => clearance && c.skipLastXTurns > blanks;
        bool TooEarly(Card c) => c.skipFirstXTurns > flipped;
        bool MayCome(Card c) => !TooLate(c) && !TooEarly(c);

        for (var i = 0; ; i++)
        {
            if (deck.Count == 0) RefillEmptyDeck(deck);
            if (i >= DISCARD_THRESHOLD) EnsureSomeCardMayCome(deck, MayCome);

            var k = rnd.Int(deck.Count);
            var card = deck[k];
            if (TooLate(card) || TooEarly(card))
            {
                SetAside(deck, k);
                continue;
            }
            if (i >= DISCARD_THRESHOLD)
            {
                Log.Info("Hit discard threshold with card " + card.name);
                return Take(deck, k);
            }

            var sameSuit = 0;
            foreach (var e in openCards)
                if (e.hasSuit && e.suit.value.Equals(card.suit)) sameSuit++;
            var m = GetM(sameSuit, open, openFaceDown);
            var reroll = rnd.Bool(1f - MathF.Pow(REROLL_BASE, m * factor));

            if (i < 2 * deck.Select(c => c.suit).Distinct().Count())
            {
                if (reroll) continue;
                return Take(deck, k);
            }
            if (card.rarity == Rarity.Unique || !reroll) return Take(deck, k);

            deck.RemoveAt(k);
            if (card.rarity != Rarity.Common) _discardBuffer.Add(card);
            if (deck.Count == 0) ReplenishCurrentDeckFromNext();
        }
    }

    /// <summary>
    /// Refills a current deck that is still empty: from the next deck, refreshed as often as it may yet bring
    /// cards, and failing that with the cards set aside during this draw. Fails when no card is left at all.
    /// </summary>
    private void RefillEmptyDeck(List<Card> deck)
    {
        var game = _contexts.game;
        var baseHasRare = game.baseDeck.list.Any(c => c.rarity == Rarity.Rare);
        do ReplenishCurrentDeckFromNext();
        while (deck.Count == 0 && (game.nextDeck.list.Count > 0 || baseHasRare));
        if (deck.Count > 0) return;
        deck.AddRange(_discardBuffer);
        _discardBuffer.Clear();
        if (deck.Count > 0) return;
        game.ReplaceCurrentDeck(deck);
        throw new InvalidOperationException($"Cannot draw a card in level {LoadedLevelName()}: the current and next decks are empty");
    }

    /// <summary>
    /// Past the threshold the draw takes the first card that may come; it ends only if such a card is in the
    /// current or next deck, can come back with a refresh, or was set aside during this draw. Otherwise it fails
    /// rather than loop for ever.
    /// </summary>
    private void EnsureSomeCardMayCome(List<Card> deck, Func<Card, bool> mayCome)
    {
        var game = _contexts.game;
        if (deck.Any(mayCome) || game.nextDeck.list.Any(mayCome)
            || game.baseDeck.list.Any(c => c.rarity is Rarity.Common or Rarity.Rare && mayCome(c)))
            return;
        var buffered = _discardBuffer.Any(mayCome);
        deck.AddRange(_discardBuffer);
        _discardBuffer.Clear();
        if (buffered) return;
        game.ReplaceCurrentDeck(deck);
        throw new InvalidOperationException($"Cannot draw a card in level {LoadedLevelName()}: no card of its deck may come at this point");
    }

    private string LoadedLevelName() => _contexts.refs.hasLoadedLevel ? _contexts.refs.loadedLevel.asset.name : "(none)";

    private void SetAside(List<Card> deck, int k)
    {
        _discardBuffer.Add(deck[k]);
        deck.RemoveAt(k);
        if (deck.Count == 0) ReplenishCurrentDeckFromNext();
    }

    private Card Take(List<Card> deck, int k)
    {
        var card = deck[k];
        deck.RemoveAt(k);
        if (_discardBuffer.Count > 0)
        {
            deck.AddRange(_discardBuffer);
            _discardBuffer.Clear();
        }
        _contexts.game.ReplaceCurrentDeck(deck);
        return card;
    }

    /// <summary>The reroll exponent: how strongly the drawn suit already piles up on the open board.</summary>
    public static float GetM(int nSameSuit, int nOtherUncovered, int nUncoveredBlanks)
    {
        if (nSameSuit == 0) return 0f;
        if (nSameSuit == nOtherUncovered) return MathF.Max(0f, 2f * nSameSuit + 2f - nUncoveredBlanks);
        float b = nOtherUncovered > 2 ? nSameSuit - 1 : 2 * nSameSuit;
        return MathF.Max(0f, b - 1.5f * (nUncoveredBlanks - 1));
    }

    /// <summary>The next card of the blank's own feed deck; a deck that ran dry is renewed for this blank only.</summary>
    public Card GetCardFromFeedDeck(GameEntity cardEntity)
    {
        var deck = cardEntity.feedDeck.obj;
        if (deck.cardList.Count == 0)
        {
            var asset = viewManager.GetDeckAssetByID(deck.name)
                        ?? throw new InvalidOperationException($"No deck asset named '{deck.name}' to renew a feed deck");
            deck = asset.Create();
            cardEntity.ReplaceFeedDeck(deck);
            if (deck.cardList.Count == 0)
                throw new InvalidOperationException($"Feed deck '{deck.name}' has no cards");
        }
        if (!deck.ordered) deck.cardList.Shuffle();
        var card = deck.cardList[0];
        deck.cardList.RemoveAt(0);
        return card;
    }

    public void CreatePuzzleFeedDeck(bool firstTime)
    {
        var queue = new Queue<Card>();
        foreach (var card in _contexts.game.baseDeck.list)
            if (firstTime || card.rarity != Rarity.Unique) queue.Enqueue(card);
        _contexts.game.ReplacePuzzleFeedDeck(queue);
    }

    public Card GetCardFromPuzzleFeedDeck()
    {
        var game = _contexts.game;
        var queue = game.puzzleFeedDeck.list;
        if (queue.Count == 0)
            throw new InvalidOperationException("The puzzle queue is empty: the level's deck holds only Unique cards");
        var card = queue.Dequeue();
        if (queue.Count == 0)
        {
            CreatePuzzleFeedDeck(false);
            queue = game.puzzleFeedDeck.list;
        }
        game.ReplacePuzzleFeedDeck(queue);
        return card;
    }

    /// <summary>Rotating the Puzzle queue leaves it as it is.</summary>
    public void RotatePuzzleFeedDeck()
    {
    }

    /// <summary>While face-up cultists are on the board, a drawn card may become a cultist of its suit or the demon.</summary>
    public Card ReplaceWithCultist(Card card)
    {
        if (card.suit.Equals(_effProc.gold) || card.rarity == Rarity.Unique) return card;
        foreach (var e in _allCardsGroup.GetEntities())
            if (e.card.obj.Equals(_effProc.demon)) return card;

        var n = GetCultistCount();
        var (first, second) = cultistDemonOdds[Math.Min(n, cultistDemonOdds.Length - 1)];
        var r = rnd.Int(100);
        if (r < first)
        {
            foreach (var cultist in _effProc.cultists)
                if (cultist.suit.Equals(card.suit)) return cultist;
            Log.Info("No cultist of suit " + card.suit.name + " to replace " + card.name);
            return card;
        }
        return r < second ? _effProc.demon : card;
    }

    /// <summary>
    /// In Daily and Endless, lets the unlocked prestige variants of the entity's card try to replace it;
    /// returns the asset of the card the entity holds afterwards.
    /// </summary>
    public CardAsset GetPrestigeVariantAfterChecks(GameEntity cardEntity)
    {
        if (gameMode is GameModes.Daily or GameModes.Endless)
        {
            var refs = _contexts.refs;
            var unlocks = refs.hasPrestigeUnlocks ? refs.prestigeUnlocks.list : [];
            var game = _contexts.game;
            if (!game.hasPrestigeMemory) game.ReplacePrestigeMemory(new List<string>());
            var memory = game.prestigeMemory.list;

            foreach (var candidate in cardEntity.card.obj.prestigeVariants)
            {
                if (Array.IndexOf(unlocks, candidate.name) < 0) continue;
                if (memory.Remove(candidate.name)) continue;
                var checks = candidate.GetEffectsWithTrigger(_effProc.onPrestigeCheck);
                if (checks is null || checks.Length == 0) continue;

                var replaced = false;
                foreach (var effect in checks)
                {
                    if (effect is not PrestigeCheckEffect check) continue;
                    check.prestigeCard = new CardData { cardName = candidate.name };
                    check.Process(_contexts, cardEntity);
                    if (check.earlyAbort.value) break;
                    replaced = check.wasReplaced.value;
                    if (replaced) memory.Add(candidate.name);
                }
                if (replaced) break;
            }
        }
        return viewManager.GetCardAssetByID(cardEntity.card.obj.name);
    }
}
