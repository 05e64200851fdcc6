namespace Velmora;

/// <summary>Appends a trait to the owner's traits, even one it holds already.</summary>
public sealed class EnableTraitEffect : Effect
{
    public TraitData trait;

    public override void Process(Contexts contexts, GameEntity owner)
    {
        var list = owner.hasTraits ? owner.traits.list : [];
        list.Add(trait.trait);
        owner.ReplaceTraits(list);
    }
}

public sealed class EnableTraitEfffectAsset : EffectAsset
{
    public TraitDataAsset traitAsset;

    public override Effect Create() => new EnableTraitEffect { trait = traitAsset.Create() };
}
