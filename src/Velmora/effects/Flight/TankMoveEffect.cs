namespace Velmora;

/// <summary>
/// The tank drives to the nearest landing ahead: it takes a slot, covers a face-down card and rams a face-up
/// one; facing its own suit or nothing, it shoots instead.
/// </summary>
public sealed class TankMoveEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.isImmobile)
        {
            owner.isTremble = true;
            return;
        }
        var landing = MoveInDirectionEffect.LandingsAhead(owner).FirstOrDefault();
        if (landing is null || landing.hasSuit && owner.hasSuit && landing.suit.value.name == owner.suit.value.name)
        {
            contexts.refs.effectsProcessor.obj.EnqueueEffect(new TankShotEffect(), owner, null, addToFront: true);
            return;
        }
        if (landing.isSlot) owner.TakeOver(landing);
        else if (!landing.isFaceUp) owner.PutOnTop(landing);
        else
        {
            GameLogicService.instance.DealDamageTo(owner, landing, owner.rank.value, false);
            if (landing.rank.value > 0) owner.PutOnTop(landing);
            else owner.TakeOver(landing);
        }
    }
}

public sealed class TankMoveEffectAsset : EffectAsset
{
    public override Effect Create() => new TankMoveEffect();
}
