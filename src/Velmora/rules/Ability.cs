/*
 * Holds a hero ability in two forms: AbilityAsset, the content definition with its editing
 * methods, and Ability, the object the rules use. Create turns the first into the second, reducing
 * the granting card to its name and converting the trigger bindings. GetEffectsWithTrigger then
 * searches those bindings.
 */
namespace Velmora;

/// <summary>The run-time hero ability. Equal to any ability of the same name.</summary>
public sealed class Ability : IEquatable<Ability>
{
    public string name;
    public string englishName;
    public string? icon;
    public bool requiresTarget;
    public bool canTargetSlot;
    /// <summary>When not empty, the ability does not die at rank 0 or below.</summary>
    public string rankOverride = "";
    /// <summary>Name of the card that grants the ability; null when none.</summary>
    public string? acquiredBy;
    public TriggerEffectBinding[] triggerBindings = [];

    /// <summary>
    /// The result can be null, so callers have to check before looping over it.
    /// </summary>
    public Effect[]? GetEffectsWithTrigger(Trigger trigger) => TriggerEffectBinding.Find(triggerBindings, trigger);

    public bool Equals(Ability? other) =>
        other is not null && (ReferenceEquals(this, other) || DefinitionName.Equal(name, other.name));

    public override bool Equals(object? obj) =>
        obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((Ability)obj)));

    /// <summary>
    /// Hash and equality both rest on the name through DefinitionName and have to change together.
    /// As name can be written, renaming an ability that is a dictionary key would make it
    /// unfindable.
    /// </summary>
    public override int GetHashCode() => DefinitionName.Hash(name);

    public override string ToString() => "Ability:" + name;
}

public sealed class AbilityAsset : ContentAsset
{
    public string englishName = "";
    [ContentOptional] public string rankOverride = "";
    [ContentOptional] public string? icon;
    [ContentOptional] public bool requiresTarget;
    [ContentOptional] public bool canTargetSlot;
    [ContentOptional] public CardAsset? acquiredBy;
    [ContentOptional] public List<TriggerEffectBindingAsset> triggerBindings = [];

    /// <summary>
    /// Each call makes a new object, yet two made from one unchanged asset are equal, since they
    /// share the name.
    /// </summary>
    public Ability Create() => new()
    {
        name = name,
        englishName = englishName,
        icon = icon,
        rankOverride = rankOverride,
        requiresTarget = requiresTarget,
        canTargetSlot = canTargetSlot,
        acquiredBy = acquiredBy?.name,
        triggerBindings = TriggerEffectBindingAsset.CreateAll(triggerBindings),
    };

    // Editor-side binding operations.
    public void AddBinding(TriggerEffectBindingAsset binding) => triggerBindings.Add(binding);
    /// <summary>
    /// Removes the first match only, and returns false when there is none.
    /// </summary>
    public bool RemoveBinding(TriggerEffectBindingAsset binding) => triggerBindings.Remove(binding);
    public bool HasBindingFor(TriggerAsset trigger) => triggerBindings.Any(b => b.trigger == trigger);
}
