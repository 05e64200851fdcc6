namespace Velmora;

/// <summary>Takes its owner off the board without a death: no sound, no reaping, no last words.</summary>
public sealed class PickupEffect : Effect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        owner.isPickup = true;
        owner.isDead = true;
    }
}

public sealed class PickupEffectAsset : EffectAsset
{
    public override Effect Create() => new PickupEffect();
}
