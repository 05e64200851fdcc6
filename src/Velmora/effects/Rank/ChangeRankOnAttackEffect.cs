namespace Velmora;

/// <summary>The rank step, except while the owner's drag-over preview is in force.</summary>
public sealed class ChangeRankOnAttackEffect : ChangeRankEffect
{
    public override void Process(Contexts contexts, GameEntity owner)
    {
        if (owner.isBeingDraggedOverEffectActive) return;
        base.Process(contexts, owner);
    }
}

public sealed class ChangeRankOnAttackEffectAsset : ChangeRankEffectAsset
{
    public override Effect Create() => new ChangeRankOnAttackEffect { modifier = modifier.Create() };
}
