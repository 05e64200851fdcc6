/*
 * Inherits Process unchanged, so the clamp at 0, the pump cue and the ghost fade still happen;
 * only the answer to RequiresActivation differs.
 */
namespace Velmora;

/// <summary>The rank step without the activation marker.</summary>
public sealed class SilentChangeRankEffect : ChangeRankEffect
{
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) => false;
}

public sealed class SilentChangeRankEffectAsset : EffectAsset
{
    [ContentRange(-CardAsset.MaxRank, CardAsset.MaxRank, "a change of rank")] public IntDataAsset modifier;

    public override Effect Create() => new SilentChangeRankEffect { modifier = modifier.Create() };
}
