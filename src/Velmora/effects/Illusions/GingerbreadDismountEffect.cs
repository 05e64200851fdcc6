/*
 * Revives the owner, transforms it where it stands and queues a forced move, so that it leaves the
 * fight instead of defending on.
 */
namespace Velmora;

/// <summary>A dying rider becomes a runner that walks away to the nearest landing ahead, or off the board.</summary>
public sealed class GingerbreadDismountEffect : SilentTransformIntoEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        var game = contexts.game;
        // An owner without a position gets one from PositionInFight, and the flag makes
        // StartNextFightEffect return before the attacker tramples, covers or takes the place.
        if (!owner.hasPosition)
        {
            owner.AddPosition(DismountTransformEffect.PositionInFight(game, owner));
            game.isDismountNoTrample = true;
        }
        owner.isDead = false;
        game.CreateEntity().AddOnDeathExplosion(owner);
        Transform(contexts, owner);
        owner.isDefense = false;
        contexts.refs.effectsProcessor.obj.EnqueueEffect(new MoveInDirectionEffect(), owner, null, addToFront: true, forced: true);
        // The name is read after Transform, so the sound follows the card the owner has turned
        // into.
        contexts.sound.CreateEntity().AddPlayActivationSoundOnCard(owner.card.obj.name);
    }
}

public sealed class GingerbreadDismountEffectAsset : EffectAsset
{
    public CardDataAsset transformInto;
    public BoolDataAsset isNewCard;

    public override Effect Create() => new GingerbreadDismountEffect { transformInto = transformInto.Create(), isNewCard = isNewCard.Create() };
}
