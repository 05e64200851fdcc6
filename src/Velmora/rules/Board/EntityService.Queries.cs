using System.Numerics;

namespace Velmora;

// Questions effects, systems and views ask of the board. Results marked "member array" are the group's
// own array: shared, replaced when the group changes, and never modified by callers.
public sealed partial class EntityService
{
    private const float TIE_DISTANCE = 0.01f;
    private const float COLUMN_HALF_WIDTH = 0.01f;

    public GameEntity[] GetAllCards() => Copy(_allCardsGroup);

    /// <summary>Member array of the live non-goal cards.</summary>
    public GameEntity[] GetAllButGoalCards() => _allButGoalsGroup.GetEntities();

    public GameEntity[] GetFaceUpAliveCards() => Copy(_faceUpAliveCards);

    /// <summary>A fresh array of the open cards.</summary>
    public GameEntity[] GetTopCards() => Copy(_uncoveredFaceUpNoGoalsGroup);

    /// <summary>Member array of the open cards.</summary>
    public GameEntity[] GetFaceUpUncoveredCards() => _uncoveredFaceUpNoGoalsGroup.GetEntities();

    /// <summary>The open cards by x, the higher card of a column first.</summary>
    public GameEntity[] GetTopCardsOrdered() =>
        _uncoveredFaceUpNoGoalsGroup.GetEntities()
            .OrderBy(e => e.position.value.X)
            .ThenByDescending(e => e.position.value.Y)
            .ToArray();

    /// <summary>Member array of the uncovered face-down cards, goals and dead ones included.</summary>
    public GameEntity[] GetFaceDownUncoveredCards() => _faceDownUncovered.GetEntities();

    public GameEntity[] GetSlots() => Copy(_slots);

    public GameEntity[] GetLandingCandidates() => Copy(_landingCandidates);

    /// <summary>Member array of the open cards; the asking card is left out only when it is among them.</summary>
    public GameEntity[] GetPotentialTargets(GameEntity gameEntity)
    {
        var open = _uncoveredFaceUpNoGoalsGroup.GetEntities();
        return Array.IndexOf(open, gameEntity) < 0 ? open : Others(open, gameEntity).ToArray();
    }

    public GameEntity[] GetOpenAllies(GameEntity gameEntity)
    {
        var suit = gameEntity.suit.value;
        return Others(_uncoveredFaceUpNoGoalsGroup.GetEntities(), gameEntity)
            .Where(e => e.hasSuit && e.suit.value.Equals(suit)).ToArray();
    }

    public GameEntity[] GetAllFaceUpAllies(GameEntity gameEntity)
    {
        var suit = gameEntity.suit.value;
        return Others(_allButGoalsGroup.GetEntities(), gameEntity)
            .Where(e => e.hasSuit && e.isFaceUp && e.suit.value.Equals(suit)).ToArray();
    }

    public GameEntity[] GetClosestSmallCreatures(GameEntity gameEntity) =>
        Others(_uncoveredFaceUpNoGoalsGroup.GetEntities(), gameEntity)
            .Where(e => e.hasRank && e.rank.value is 0 or 1).ToArray();

    /// <summary>Open cards of another suit, nearest first.</summary>
    public GameEntity[] GetClosestTargets(GameEntity gameEntity)
    {
        var suit = gameEntity.suit.value;
        var p = gameEntity.position.value;
        return Others(_uncoveredFaceUpNoGoalsGroup.GetEntities(), gameEntity)
            .Where(e => !(e.hasSuit && e.suit.value.Equals(suit)))
            .OrderBy(e => Vector2.Distance(p, e.position.value)).ToArray();
    }

    public GameEntity[] GetClosestCards(GameEntity gameEntity)
    {
        var p = gameEntity.position.value;
        return Others(_uncoveredFaceUpNoGoalsGroup.GetEntities(), gameEntity)
            .OrderBy(e => Vector2.Distance(p, e.position.value)).ToArray();
    }

    public GameEntity[] GetStrongestTargets(GameEntity gameEntity) =>
        Others(_uncoveredFaceUpNoGoalsGroup.GetEntities(), gameEntity)
            .OrderByDescending(e => e.hasRank ? e.rank.value : int.MinValue).ToArray();

    /// <summary>The elements as close to the asking card as the first one, within 0.01.</summary>
    public GameEntity[] FilterTiedClosestCards(GameEntity gameEntity, GameEntity[] closestTargets)
    {
        if (closestTargets.Length == 0) return [];
        var p = gameEntity.position.value;
        var d = Vector2.Distance(p, closestTargets[0].position.value);
        return closestTargets.Where(e => MathF.Abs(Vector2.Distance(p, e.position.value) - d) < TIE_DISTANCE).ToArray();
    }

    /// <summary>The live cards of one column, goals included.</summary>
    public GameEntity[] GetCardsWithPositionX(float x) =>
        _allCardsGroup.GetEntities()
            .Where(e => e.hasPosition && MathF.Abs(e.position.value.X - x) < COLUMN_HALF_WIDTH).ToArray();

    public GameEntity[] GetFaceDownBlanks() =>
        _allButGoalsGroup.GetEntities().Where(e => !e.isFaceUp && IsBlankCard(e)).ToArray();

    public int GetCultistCount()
    {
        var n = 0;
        foreach (var e in _allButGoalsGroup.GetEntities())
            if (e.isFaceUp && e.isCultist) n++;
        return n;
    }

    /// <summary>Recomputes the landings, then every landing but the asking entity.</summary>
    public GameEntity[] GetPotentialLandings(GameEntity gameEntity, bool allowBosses)
    {
        UpdateLandingStatus(allowBosses);
        return Others(_contexts.game.GetGroup(GameMatcher.Landing).GetEntities(), gameEntity).ToArray();
    }

    /// <summary>The holder of the unique flag that the target type names, or null.</summary>
    public GameEntity? GetTargetOfType(TargetType type)
    {
        var game = _contexts.game;
        return type switch
        {
            TargetType.AbilityTarget => game.abilityTargetEntity,
            TargetType.DragOverEntity => game.dragOverEntity,
            TargetType.DragStartEntity => game.dragStartEntity,
            TargetType.DragOverEffectEntity => game.dragOverEffectActiveEntity,
            TargetType.DefenseLock => game.defenseLockEntity,
            TargetType.OffenseLock => game.offenseLockEntity,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No board entity answers this target type"),
        };
    }

    /// <summary>Whether the entity holds the registry's blank card (compared by name).</summary>
    private bool IsBlankCard(GameEntity e) => e.hasCard && e.card.obj.Equals(_effProc.blank);

    private static IEnumerable<GameEntity> Others(GameEntity[] members, GameEntity asking)
    {
        foreach (var e in members)
            if (!ReferenceEquals(e, asking)) yield return e;
    }

    private static GameEntity[] Copy(Velmora.Ecs.IGroup<GameEntity> group) => (GameEntity[])group.GetEntities().Clone();
}
