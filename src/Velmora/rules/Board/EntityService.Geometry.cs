using System.Numerics;

namespace Velmora;

// Covering, landings and stacking, decided from positions alone.
public sealed partial class EntityService
{
    private const float COVER_HEIGHT = 1.25f;
    private const float COVER_HALF_WIDTH = 0.85f;
    private const float SLOT_COVER_DY = 0.02f;
    private const float SLOT_COVER_DX = 0.01f;
    /// <summary>Half height of the one-layer window: 0.95 of a stacking step.</summary>
    private const float ONE_LAYER_HALF_HEIGHT = 0.3135f;
    private const double STRAIGHT_UNDER_DX = 0.05;

    public bool IsCovered(GameEntity entity)
    {
        var p = entity.position.value;
        if (!entity.hasCard) return IsSlotCovered(p);
        foreach (var c in _allCardsGroup.GetEntities())
            if (c.hasPosition && !c.isDead && LiesOnCard(p, c.position.value)) return true;
        return false;
    }

    private bool IsSlotCovered(Vector2 p)
    {
        foreach (var c in _allCardsGroup.GetEntities())
        {
            if (!c.hasPosition) continue;
            var q = c.position.value;
            if (MathF.Abs(p.Y - q.Y) < SLOT_COVER_DY && MathF.Abs(q.X - p.X) < SLOT_COVER_DX) return true;
        }
        return false;
    }

    /// <summary>Whether a card at q lies on a card at p.</summary>
    private static bool LiesOnCard(Vector2 p, Vector2 q)
    {
        var dy = p.Y - q.Y;
        return 0f < dy && dy < COVER_HEIGHT && MathF.Abs(q.X - p.X) < COVER_HALF_WIDTH;
    }

    public bool IsCoveredNotOnlyBy(GameEntity entity, GameEntity knownCover)
    {
        var p = entity.position.value;
        foreach (var c in _allCardsGroup.GetEntities())
        {
            if (ReferenceEquals(c, knownCover) || c.isDead || !c.hasPosition) continue;
            if (LiesOnCard(p, c.position.value)) return true;
        }
        return false;
    }

    /// <summary>The cards lying on the entity, the top of the stack first.</summary>
    public GameEntity[] GetAllCoveringCards(GameEntity entity, bool fullStack)
    {
        var p = entity.position.value;
        var result = new List<GameEntity>();
        foreach (var c in _allCardsGroup.GetEntities())
        {
            if (ReferenceEquals(c, entity) || !c.hasPosition) continue;
            var q = c.position.value;
            var dy = p.Y - q.Y;
            if (0f < dy && MathF.Abs(q.X - p.X) < COVER_HALF_WIDTH && (fullStack || dy < COVER_HEIGHT)) result.Add(c);
        }
        return StableSortBy(result, c => c.position.value.Y);
    }

    private static bool InOneLayerWindow(Vector2 spot, Vector2 card) =>
        MathF.Abs(card.X - spot.X) < COVER_HALF_WIDTH && MathF.Abs(card.Y - STACK_STEP - spot.Y) < ONE_LAYER_HALF_HEIGHT;

    /// <summary>The covered cards lying one layer under the spot, by x.</summary>
    public GameEntity[] GetCoveredCardsOneLayer(Vector2 pos, bool faceUpOnly) =>
        OneLayerUnder(pos, faceUpOnly, null);

    public GameEntity[] GetCoveredCardsOneLayer(GameEntity card, bool faceUpOnly) =>
        card.hasPosition ? OneLayerUnder(card.position.value, faceUpOnly, card) : [];

    private GameEntity[] OneLayerUnder(Vector2 pos, bool faceUpOnly, GameEntity? except)
    {
        var result = new List<GameEntity>();
        foreach (var c in _allCovered.GetEntities())
        {
            if (ReferenceEquals(c, except) || (faceUpOnly && !c.isFaceUp)) continue;
            if (InOneLayerWindow(pos, c.position.value)) result.Add(c);
        }
        return StableSortBy(result, c => c.position.value.X);
    }

    /// <summary>The open cards that a card put at the spot would cover, by x.</summary>
    public GameEntity[] GetWouldBeCoveredCardsOneLayer(Vector2 pos)
    {
        var result = new List<GameEntity>();
        foreach (var c in _uncoveredFaceUpNoGoalsGroup.GetEntities())
            if (c.hasPosition && InOneLayerWindow(pos, c.position.value)) result.Add(c);
        return StableSortBy(result, c => c.position.value.X);
    }

    /// <summary>The face-up card lying straight under a card at the spot, or null.</summary>
    public GameEntity? CoversFaceUpCardStraight(Vector2 pos)
    {
        foreach (var c in _faceUpCardsWithPosition.GetEntities())
        {
            var q = c.position.value;
            if (Math.Abs((double)q.X - pos.X) < STRAIGHT_UNDER_DX && MathF.Abs(q.Y - STACK_STEP - pos.Y) < ONE_LAYER_HALF_HEIGHT)
                return c;
        }
        return null;
    }

    public GameEntity? CoversFaceUpCardStraight(GameEntity card) => CoversFaceUpCardStraight(card.position.value);

    /// <summary>Recomputes the covered flag of every positioned card (or only the face-up ones), then of the shown slots.</summary>
    public void UpdateCoveredStatus(bool faceUpOnly)
    {
        foreach (var e in (faceUpOnly ? _faceUpCardsWithPosition : _allCardsWithPosition).GetEntities())
            e.UpdateCoveredStatus();
        foreach (var e in _slots.GetEntities())
            if (e.hasPosition) e.UpdateCoveredStatus();
    }

    public void ClearCurrentLandings()
    {
        foreach (var e in _contexts.game.GetGroup(GameMatcher.Landing).GetEntities()) e.isLanding = false;
    }

    public void UpdateLandingStatus(bool allowBosses)
    {
        ClearCurrentLandings();
        // a card lifted off the board for its attack lies nowhere: it is no landing until it is put down
        foreach (var e in _landingCandidates.GetEntities())
            if (e.hasPosition) UpdateLandingStatus(e, allowBosses);
    }

    /// <summary>The landing rule of one entity: an uncovered slot, or an uncovered card with room for one more card on it.</summary>
    internal void UpdateLandingStatus(GameEntity entity, bool allowBosses)
    {
        entity.UpdateCoveredStatus();
        if (entity.isSlot && !entity.isCovered)
        {
            entity.isLanding = true;
            return;
        }
        entity.isLanding = entity.hasCard && !entity.isCovered && (allowBosses || !entity.isBoss)
                           && entity.position.value.Y - STACK_STEP > config.maxY;
    }

    public Vector2 GetPositionOnTop(GameEntity spot)
    {
        var p = spot.position.value;
        return spot.isSlot ? p : new Vector2(p.X, p.Y - STACK_STEP);
    }

    public void PutOnTop(GameEntity topCard, GameEntity cardToCover)
    {
        topCard.ReplacePosition(GetPositionOnTop(cardToCover));
        if (cardToCover.isDevourer)
        {
            EnqueueDevour(cardToCover, topCard);
            return;
        }
        if (cardToCover.isFaceUp && topCard.hasCard && cardToCover.hasCard
            && (topCard.card.obj.Equals(_effProc.pilgrim) || topCard.card.obj.Equals(_effProc.gingerbreadman))
            && cardToCover.card.obj.Equals(_effProc.spike))
        {
            _effProc.EnqueueEffect(new StepOnSpikeEffect { spike = cardToCover }, topCard, null, true, false);
        }
        cardToCover.isCovered = true;
        topCard.isCovered = false;
    }

    /// <summary>The devour runs first, the devourer's activation removal right after it.</summary>
    private void EnqueueDevour(GameEntity devourer, GameEntity prey)
    {
        _effProc.EnqueueRemoveActivation(devourer);
        _effProc.EnqueueEffect(new DevourEffect { prey = prey }, devourer, null, true, true);
    }

    public void PutUnder(GameEntity underCard, GameEntity topCard)
    {
        var p = topCard.position.value;
        underCard.ReplacePosition(p);
        underCard.isCovered = true;
        topCard.ReplacePosition(new Vector2(p.X, p.Y - STACK_STEP));
    }

    public void TakeOver(GameEntity topCard, Vector2 pos)
    {
        var under = CoversFaceUpCardStraight(pos);
        if (under is not null && under.isDevourer) EnqueueDevour(under, topCard);
        topCard.ReplacePosition(pos);
    }

    /// <summary>A stable sort: members with equal keys keep the order of the list.</summary>
    private static GameEntity[] StableSortBy(List<GameEntity> list, Func<GameEntity, float> key) =>
        list.OrderBy(key).ToArray();
}
