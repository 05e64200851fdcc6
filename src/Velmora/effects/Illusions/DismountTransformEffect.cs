using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// A dying rider lives on as its mount: it turns into a new card where it stands and, in a fight, the fight
/// goes on between the mount and the other side.
/// </summary>
public class DismountTransformEffect : SilentTransformIntoEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        Log.Info("dismount");
        owner.isDead = false;
        contexts.game.CreateEntity().AddOnDeathExplosion(owner);
        var wasInfected = owner.isInfected;
        Transform(contexts, owner);

        var game = contexts.game;
        if (owner.isOffense && game.defenseEntity is { isDead: false } defender)
        {
            Log.Info("dismount offense");
            game.isDismountTrample = true;
            SetCardsUnderDefense(game, defender);
        }
        else if (owner.isDefense && game.offenseEntity is { isDead: false })
        {
            Log.Info("dismount defense");
            game.isDismountTrample = true;
            SetCardsUnderDefense(game, owner);
        }
        else if (!owner.hasPosition)
        {
            owner.AddPosition(PositionInFight(game, owner));
        }
        if (wasInfected) EntityService.singleton.InfectCard(owner);
    }

    static void SetCardsUnderDefense(GameContext game, GameEntity card)
    {
        var cache = game.hasCombatCache ? game.combatCache : null;
        game.ReplaceCombatCache(cache?.defensePosition ?? Vector2.Zero, [card], cache?.isWolfAttack ?? false,
            cache?.offenseStrength ?? 0, cache?.defenseStrength ?? -1);
    }

    /// <summary>Where a card that lost its position in a fight stands: on the defender, else where its view is.</summary>
    internal static Vector2 PositionInFight(GameContext game, GameEntity card)
    {
        if (game.defenseEntity is { hasPosition: true } defender) return defender.position.value;
        if (card.hasView)
        {
            var local = card.view.obj.transform.localPosition;
            return new Vector2(local.X, local.Y);
        }
        return Vector2.Zero;
    }
}

public sealed class DismountTransformEffectAsset : EffectAsset
{
    public CardDataAsset transformInto;

    public override Effect Create() =>
        new DismountTransformEffect { transformInto = transformInto.Create(), isNewCard = new BoolData { value = true } };
}
