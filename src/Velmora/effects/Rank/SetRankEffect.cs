namespace Velmora;

/// <summary>Sets the owner's rank to <see cref="modifier"/>, as it is (no cue, no bounds).</summary>
public sealed class SetRankEffect : Effect
{
    public IntData modifier;

    public SetRankEffect() { }

    public SetRankEffect(IntData value) => modifier = value;

    public override void Process(Contexts contexts, GameEntity owner) => owner.ReplaceRank(modifier.value);
}

public sealed class SetRankEffectAsset : EffectAsset
{
    [ContentRange(0, CardAsset.MaxRank, "a rank")] public IntDataAsset modifier;

    public override Effect Create() => new SetRankEffect { modifier = modifier.Create() };
}
