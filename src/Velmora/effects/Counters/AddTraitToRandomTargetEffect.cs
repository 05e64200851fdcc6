/*
 * Narrows the owner's potential targets to cards that can still take the trait, then puts a stun
 * blast and the trait on one of them. Targets does all the filtering and Affect draws from the
 * array it is handed, so a new eligibility rule belongs in the filter.
 */
namespace Velmora;

/// <summary>Gives a trait to one open card, chosen at random among those without it and without magic immunity.</summary>
public sealed class AddTraitToRandomTargetEffect : TargetsEffect
{
    public TraitData trait;
    public BoolData canTargetItsOwnColor;

    /// <summary>
    /// A card with no traits component passes the trait test; with canTargetItsOwnColor false, a
    /// card whose suit equals the owner's drops out.
    /// </summary>
    protected override GameEntity[] Targets(Contexts contexts, GameEntity owner) =>
        EntityService.singleton.GetPotentialTargets(owner)
            .Where(t => !(t.hasTraits && t.traits.list.Contains(trait.trait)) && !t.isMagicImmunity)
            .Where(t => canTargetItsOwnColor.value || !Equals(t.suit.value, owner.suit.value))
            .ToArray();

    protected override void Affect(Contexts contexts, GameEntity owner, GameEntity[] targets)
    {
        // The draw indexes the array directly, so it needs at least one target.
        var target = targets[RandomService.game.Int(targets.Length)];
        contexts.game.CreateEntity().AddBlast(0, BlastType.Stun, owner, target);
        target.AddTrait(trait.trait);
    }
}

public sealed class AddTraitToRandomTargetEffectAsset : EffectAsset
{
    public TraitDataAsset trait;
    public BoolDataAsset canTargetItsOwnColor;

    public override Effect Create() =>
        new AddTraitToRandomTargetEffect { trait = trait.Create(), canTargetItsOwnColor = canTargetItsOwnColor.Create() };
}
