using System.Numerics;

namespace Velmora;

/// <summary>The entity-side face of the board's covering and stacking.</summary>
public static class GameEntityExtention
{
    private static EntityService service => EntityService.singleton;

    public static void UpdateCoveredStatus(this GameEntity entity) => entity.isCovered = service.IsCovered(entity);

    public static bool IsCovered(this GameEntity entity) => service.IsCovered(entity);

    public static bool IsCoveredNotOnlyBy(this GameEntity entity, GameEntity knownCover) =>
        service.IsCoveredNotOnlyBy(entity, knownCover);

    public static void UpdateLandingStatus(this GameEntity entity, bool allowBosses) =>
        service.UpdateLandingStatus(entity, allowBosses);

    public static void PutOnTop(this GameEntity topCard, GameEntity cardToCover) => service.PutOnTop(topCard, cardToCover);

    public static void PutUnder(this GameEntity underCard, GameEntity topCard) => service.PutUnder(underCard, topCard);

    /// <summary>Moves the card onto the slot's spot; the slot's own flag is left as it is.</summary>
    public static void TakeOver(this GameEntity topCard, GameEntity slot) => service.TakeOver(topCard, slot.position.value);

    public static void TakeOver(this GameEntity topCard, Vector2 pos) => service.TakeOver(topCard, pos);

    /// <summary>The entity holds the given phase and its countdown has run out.</summary>
    public static bool IsPhaseCountdown(this GameEntity entity, GamePhases phase) =>
        entity.hasGamePhase && entity.gamePhase.phase == phase && entity.hasCountdown && entity.countdown.timeLeft <= 0f;
}
