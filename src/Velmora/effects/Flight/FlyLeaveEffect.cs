namespace Velmora;

/// <summary>The owner flies off the board; it is removed once the effect is over.</summary>
public sealed class FlyLeaveEffect : Effect
{
    public override void Process(Contexts contexts, GameEntity owner) => owner.isFlyLeave = true;
}

public sealed class FlyLeaveEffectAsset : EffectAsset
{
    public override Effect Create() => new FlyLeaveEffect();
}
