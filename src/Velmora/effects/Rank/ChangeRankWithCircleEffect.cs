namespace Velmora;

/// <summary>The rank step, then a circle drawn at the rank.</summary>
public sealed class ChangeRankWithCircleEffect : ChangeRankEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        base.Process(contexts, owner);
        owner.isRankChangeCircle = true;
    }
}

public sealed class ChangeRankWithCircleEffectAsset : ChangeRankEffectAsset
{
    public override Effect Create() => new ChangeRankWithCircleEffect { modifier = modifier.Create() };
}
