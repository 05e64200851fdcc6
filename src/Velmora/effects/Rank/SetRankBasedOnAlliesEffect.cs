namespace Velmora;

/// <summary>Sets the rank to <see cref="multiplier"/> times the size of the owner's group of face-up allies.</summary>
public sealed class SetRankBasedOnAlliesEffect : Effect
{
    public IntData multiplier;

    // The activation test counts the allies without the owner, the rank it sets counts the owner too.
    public override bool RequiresActivation(Contexts contexts, GameEntity owner) =>
        owner.rank.value != multiplier.value * EntityService.singleton.GetAllFaceUpAllies(owner).Length;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var rank = multiplier.value * (EntityService.singleton.GetAllFaceUpAllies(owner).Length + 1);
        if (owner.rank.value == rank) contexts.refs.effectsProcessor.obj.NoTargetRoutine(owner, true);
        else owner.ReplaceRank(rank);
    }
}

public sealed class SetRankBasedOnAlliesEffectAsset : EffectAsset
{
    [ContentRange(0, CardAsset.MaxRank, "a rank multiplier")] public IntDataAsset multiplier;

    public override Effect Create() => new SetRankBasedOnAlliesEffect { multiplier = multiplier.Create() };
}
