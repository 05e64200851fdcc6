/*
 * Answers whether a board entity has a given trait, and adds or removes traits on it. Each
 * property fetches its trait from the registry and passes it to HasTrait, which scans the entity's
 * own list, so an answer holds for the moment of the call and nothing is cached. AddTrait and
 * RemoveTrait edit that same list in place and then hand it to ReplaceTraits.
 */
using Velmora;

// Trait queries and trait changes of board entities. A trait is compared by name with the registry's.
public partial class GameEntity
{
    /// <summary>
    /// Read anew at each query from the process-wide contexts. The trait argument is evaluated
    /// before HasTrait runs, so the registry must be set even when the entity has no traits.
    /// </summary>
    private static EffectsProcessor registry => Contexts.sharedInstance.refs.effectsProcessor.obj;

    /// <summary>Immobile, or webbed (a webbed card cannot move either).</summary>
    public bool isImmobile => HasTrait(registry.immobile) || HasTrait(registry.webbed);
    public bool isBoss => HasTrait(registry.boss);
    public bool isMagicImmunity => HasTrait(registry.magicImmunity);
    public bool isCantGetInfected => HasTrait(registry.cantGetInfected);
    public bool isCantGetPumped => HasTrait(registry.cantGetPumped);
    public bool isBenign => HasTrait(registry.benign);
    public bool isTerrorized => HasTrait(registry.terrorized);
    public bool isSlow => HasTrait(registry.slow);
    public bool hasDivineShield => HasTrait(registry.divineShield);
    public bool isPoisonous => HasTrait(registry.poisonous);
    public bool isFragile => HasTrait(registry.fragile);
    public bool hasTrample => HasTrait(registry.trample);
    public bool isInfected => HasTrait(registry.infected);
    public bool hasRebirth => HasTrait(registry.rebirth);
    public bool hasRegeneration => HasTrait(registry.regeneration);
    public bool isWolf => HasTrait(registry.wolf);
    public bool isPredator => HasTrait(registry.predator);
    public bool isFriendly => HasTrait(registry.friendly);
    public bool isPlated => HasTrait(registry.plated);
    public bool isArmored => HasTrait(registry.armored);
    public bool isCrippler => HasTrait(registry.crippler);
    public bool isDefender => HasTrait(registry.defender);
    public bool isDevourer => HasTrait(registry.devourer);
    public bool hasProvoke => HasTrait(registry.provoke);
    public bool hasStealth => HasTrait(registry.stealth);
    public bool isSoulless => HasTrait(registry.soulless);
    public bool isUnderProtection => HasTrait(registry.underProtection);
    public bool isCultist => HasTrait(registry.cultist);
    public bool isMount => HasTrait(registry.mount);
    public bool isDecoy => HasTrait(registry.decoy);
    public bool isDragonPart => HasTrait(registry.dragonPart);
    public bool isActLast => HasTrait(registry.actLast);
    public bool isWebbed => HasTrait(registry.webbed);

    /// <summary>
    /// A missing traits component and an empty list both give false.
    /// </summary>
    private bool HasTrait(Trait trait)
    {
        if (!hasTraits) return false;
        foreach (var t in traits.list)
            if (t.Equals(trait)) return true;
        return false;
    }

    /// <summary>Adds the trait once; the component is replaced so that its listeners hear of it.</summary>
    public void AddTrait(Trait trait)
    {
        if (!hasTraits)
        {
            ReplaceTraits(new List<Trait> { trait });
            return;
        }
        var list = traits.list;
        // A trait already present ends the call here, so listeners hear nothing of a repeated add.
        if (list.Contains(trait)) return;
        list.Add(trait);
        ReplaceTraits(list);
    }

    /// <summary>Removes the first copy of the trait, if any.</summary>
    public void RemoveTrait(Trait trait)
    {
        if (!hasTraits) return;
        // A change to this list inside a foreach over it makes the loop's next step throw.
        var list = traits.list;
        if (!list.Remove(trait)) return;
        // Taking away the last trait hands on an empty list, so hasTraits alone does not prove
        // that a trait is there.
        ReplaceTraits(list);
    }
}
