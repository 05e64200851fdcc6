namespace Velmora;

/// <summary>Removes one entry of a trait from the owner's traits.</summary>
public sealed class DisableTraitEffect : Effect
{
    public TraitData trait;

    public override void Process(Contexts contexts, GameEntity owner) => owner.RemoveTrait(trait.trait);
}

public sealed class DisableTraitEfffectAsset : EffectAsset
{
    public TraitDataAsset traitAsset;

    public override Effect Create() => new DisableTraitEffect { trait = traitAsset.Create() };
}
