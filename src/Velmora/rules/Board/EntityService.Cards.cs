using System.Numerics;

namespace Velmora;

// Making cards, blanks and slots; flips; goal aliens; infection and the markers of the activation and flips.
public sealed partial class EntityService
{
    /// <summary>A card entity built from the asset; a rank of 0 keeps the asset's own rank.</summary>
    public GameEntity CreateCard(CardAsset card, Vector2 pos, bool isFaceUp, int rank)
    {
        var e = _contexts.game.CreateEntity();
        e.AddCard(card.Create());
        if (card.name != _effProc.goalAlien.name && IsGameScreen()) card = GetPrestigeVariantAfterChecks(e);
        e.AddPosition(pos);
        e.AddBaseRank(rank != 0 ? rank : card.rank);
        var suit = card.suit.Create();
        e.AddSuit(suit);
        e.isGoal = IsGoal(suit, e.card.obj);
        if (!e.isGoal) e.AddRank(rank != 0 ? rank : card.rank);
        e.isFaceUp = isFaceUp;
        e.isDormant = true;
        e.AddTraits(new List<Trait>());
        _effProc.ExecuteTriggerEffects(_effProc.onInitialize, e);
        return e;
    }

    /// <summary>A face-down placeholder holding the registry's blank card; its creature is drawn when it is flipped.</summary>
    public GameEntity CreateBlankCard(Vector2 pos)
    {
        var e = _contexts.game.CreateEntity();
        e.AddCard(_effProc.blank);
        e.AddPosition(pos);
        e.isBlank = true;
        return e;
    }

    public GameEntity CreateSlot(Vector2 pos)
    {
        var e = _contexts.game.CreateEntity();
        e.isSlot = true;
        e.AddPosition(pos);
        return e;
    }

    /// <summary>
    /// Starts turning a card face up (the card view completes the turn). A blank gets its creature first and a
    /// goal alien its reward; an uncovered card's flip effects and the others' flip reactions are queued.
    /// </summary>
    public void FlipCardFaceUp(GameEntity cardEntity)
    {
        if (cardEntity.isFaceUp) return;
        if (IsBlankCard(cardEntity)) FillCardFromDeck(cardEntity);
        else if (cardEntity.hasCard && cardEntity.card.obj.Equals(_effProc.goalAlien)) ConvertGoalAlienIntoAbility(cardEntity);

        cardEntity.AddFlippingFaceUp(true);
        if (!cardEntity.isCovered)
        {
            _effProc.EnqueueTriggeredEffects(_effProc.onFlipFaceUp, cardEntity, true);
            SetNewFlipReactionTarget(cardEntity);
            GameLogicService.instance.EnqueueOnFlipReactionEffects(cardEntity);
        }
        cardEntity.isDormant = true;
    }

    public void FlipCardFaceDown(GameEntity cardEntity) => cardEntity.AddFlippingFaceDown(true);

    // A flip is two halves: the card turns edge-on, shows its other side, and turns back. The card view calls these
    // as its animation passes each point; with no view the rules call them at the end of the frame.

    /// <summary>The card stands edge-on: it now shows its face, and the second half of the flip begins.</summary>
    public static void FlipFaceUpHalfway(GameEntity card)
    {
        if (card.isDestroyed) return;
        card.isFaceUp = true;
        card.ReplaceFlippingFaceUp(false);
    }

    public static void FlipFaceUpEnded(GameEntity card)
    {
        if (card.hasFlippingFaceUp) card.RemoveFlippingFaceUp();
    }

    /// <summary>The card stands edge-on: it now shows its back, and the second half of the flip begins.</summary>
    public static void FlipFaceDownHalfway(GameEntity card)
    {
        if (card.isDestroyed) return;
        card.isFaceUp = false;
        card.ReplaceFlippingFaceDown(false);
    }

    public static void FlipFaceDownEnded(GameEntity card)
    {
        if (card.hasFlippingFaceDown) card.RemoveFlippingFaceDown();
    }

    /// <summary>Gives a blank its creature: a card waiting for rebirth, its feed deck, the Puzzle queue or the level's draw.</summary>
    public void FillCardFromDeck(GameEntity cardEntity)
    {
        var game = _contexts.game;
        Card card;
        if (game.hasRebirthStack && game.rebirthStack.stack.Count > 0)
        {
            var stack = game.rebirthStack.stack;
            card = stack.Pop();
            game.ReplaceRebirthStack(stack);
        }
        else if (cardEntity.hasFeedDeck) card = GetCardFromFeedDeck(cardEntity);
        else if (gameMode == GameModes.Puzzle) card = GetCardFromPuzzleFeedDeck();
        else card = GetCardFromDeck();

        if (GetCultistCount() > 0) card = ReplaceWithCultist(card);
        ConvertBlankIntoCard(cardEntity, viewManager.GetCardAssetByID(card.name));
        RememberDrawnSuit(cardEntity.suit.value);
        game.ReplaceNumberOfCardsFlipped((game.hasNumberOfCardsFlipped ? game.numberOfCardsFlipped.value : 0) + 1);
    }

    /// <summary>Keeps the suits of the last three cards drawn, oldest first.</summary>
    private void RememberDrawnSuit(Suit suit)
    {
        var game = _contexts.game;
        var history = game.hasSuitsDrawHistory ? game.suitsDrawHistory.queue : new Queue<Suit>();
        if (history.Count > 2) history.Dequeue();
        history.Enqueue(suit);
        game.ReplaceSuitsDrawHistory(history);
    }

    /// <summary>Marks dormant every open card that counts down to an attack, gold cards aside.</summary>
    public void MarkAllBoardCardsDormant()
    {
        var cards = _contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.FaceUp, GameMatcher.AttackCooldown));
        foreach (var e in cards.GetEntities())
            if (!(e.hasSuit && e.suit.value.Equals(_effProc.gold))) e.isDormant = true;
    }

    public void ConvertBlankIntoCard(GameEntity blankEntity, CardAsset card)
    {
        blankEntity.ReplaceCard(card.Create());
        card = GetPrestigeVariantAfterChecks(blankEntity);
        var suit = card.suit.Create();
        blankEntity.ReplaceSuit(suit);
        blankEntity.isGoal = IsGoal(suit, blankEntity.card.obj);
        if (!blankEntity.isGoal)
        {
            blankEntity.ReplaceRank(card.rank);
            blankEntity.ReplaceBaseRank(card.rank);
        }
        blankEntity.isDormant = true;
        blankEntity.ReplaceTraits(new List<Trait>());
        blankEntity.isBlank = false;
        _effProc.ExecuteTriggerEffects(_effProc.onInitialize, blankEntity);
    }

    /// <summary>The goal alien becomes the card that grants the level's next reward ability, when one is due.</summary>
    public void ConvertGoalAlienIntoAbility(GameEntity goalAlienEntity)
    {
        var reward = _contexts.refs.abilitiesManager.obj.GetRewardAbility();
        if (reward is null)
        {
            GetPrestigeVariantAfterChecks(goalAlienEntity);
            return;
        }
        var ability = viewManager.GetAbilityAssetByID(reward.name)
                      ?? throw new InvalidOperationException($"No ability asset named '{reward.name}'");
        var grantedBy = ability.acquiredBy
                        ?? throw new InvalidOperationException($"Ability '{ability.name}' names no card that grants it (acquiredBy)");
        goalAlienEntity.ReplaceCard(viewManager.GetCardAssetByID(grantedBy.name).Create());
    }

    public void SetNewFlipReactionTarget(GameEntity newTarget)
    {
        var old = _contexts.game.flipReactionTargetEntity;
        if (old is not null) old.isFlipReactionTarget = false;
        newTarget.isFlipReactionTarget = true;
    }

    public void MoveActivation(GameEntity entity)
    {
        var old = _contexts.game.activationEntity;
        if (old is not null) old.isActivation = false;
        entity.isActivation = true;
    }

    /// <summary>Queues the flip of the leftmost uncovered face-down card, if any.</summary>
    public void RevealLeftmostUncoveredCard()
    {
        UpdateCoveredStatus(false);
        GameEntity? leftmost = null;
        foreach (var e in _faceDownUncovered.GetEntities())
            if (e.hasPosition && (leftmost is null || e.position.value.X < leftmost.position.value.X)) leftmost = e;
        if (leftmost is not null) _effProc.EnqueueEffect(new FlipFaceUpEffect(), leftmost, null, false, false);
    }

    /// <summary>Queues the uncover effects of the open goal cards so that the leftmost goal's run first.</summary>
    public void EnqueueOnUncoverEffectsFromGoals()
    {
        UpdateCoveredStatus(false);
        var goals = _faceUpUncovered.GetEntities()
            .Where(e => e.isGoal)
            .OrderByDescending(e => e.hasPosition ? e.position.value.X : -1f)
            .ToArray();
        foreach (var goal in goals) _effProc.EnqueueTriggeredEffects(_effProc.onUncover, goal, true);
    }

    public void InfectCard(GameEntity target)
    {
        if (!target.isEnabled) return;
        if (target.isMagicImmunity || target.isCantGetInfected)
        {
            target.isImmunityProc = true;
            return;
        }
        if (target.hasCard && _effProc.regularToZombieMap.namesMap.TryGetValue(target.card.obj.name, out var zombie))
        {
            new SilentTransformIntoEffect
            {
                transformInto = new CardData { cardName = zombie },
                isNewCard = new BoolData { value = false },
            }.Process(_contexts, target);
            return;
        }
        target.ReplaceSuit(_effProc.black);
        target.AddTrait(_effProc.infected);
    }

    /// <summary>Holds back the views' showing of a new rank for t seconds.</summary>
    public void AddDelayedRankChange(GameEntity entity, float t) => entity.ReplaceDelayedRankChange(t);

    private bool IsGoal(Suit suit, Card card) => suit.Equals(_effProc.gold) && card.rank < 0;

    private bool IsGameScreen()
    {
        var game = _contexts.game;
        return game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game;
    }
}
