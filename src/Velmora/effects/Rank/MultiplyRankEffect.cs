/*
 * Scales the current rank in place, so repeated runs compound: rank 3 with multiplier 2 becomes 6,
 * then 12. A multiplier of 0 brings it to 0.
 */
namespace Velmora;

/// <summary>Multiplies the owner's rank (no bounds, no cue).</summary>
public sealed class MultiplyRankEffect : Effect
{
    public IntData multiplier;

    public override void Process(Contexts contexts, GameEntity owner) =>
        owner.ReplaceRank(owner.rank.value * multiplier.value);
}

public sealed class MultiplyRankEffectAsset : EffectAsset
{
    [ContentRange(0, CardAsset.MaxRank, "a rank multiplier")] public IntDataAsset multiplier;

    public override Effect Create() => new MultiplyRankEffect { multiplier = multiplier.Create() };
}
