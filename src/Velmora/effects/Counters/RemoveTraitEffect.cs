namespace Velmora;

/// <summary>Removes one entry of a trait from the owner's traits. Built by code only.</summary>
public sealed class RemoveTraitEffect : Effect
{
    public TraitData trait;

    public override void Process(Contexts contexts, GameEntity owner) => owner.RemoveTrait(trait.trait);
}
