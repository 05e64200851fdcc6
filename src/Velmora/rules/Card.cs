namespace Velmora;

/// <summary>The run-time card definition. Equal to any card of the same name.</summary>
public sealed class Card : IEquatable<Card>
{
    public string name;
    public string englishName;
    public Suit suit;
    public int rank;
    public string? icon;
    public Rarity rarity;
    public bool isPrestige;
    public Card[] prestigeVariants = [];
    public int skipFirstXTurns;
    public int skipLastXTurns;
    public TriggerEffectBinding[] triggerBindings = [];

    /// <summary>The effects of the first binding for this trigger; null when none is bound.</summary>
    public Effect[]? GetEffectsWithTrigger(Trigger trigger) => TriggerEffectBinding.Find(triggerBindings, trigger);

    public bool Equals(Card? other) =>
        other is not null && (ReferenceEquals(this, other) || DefinitionName.Equal(name, other.name));

    public override bool Equals(object? obj) =>
        obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((Card)obj)));

    public override int GetHashCode() => DefinitionName.Hash(name);

    public override string ToString() => "Card:" + name;
}

public sealed class CardAsset : ContentAsset
{
    /// <summary>The rank's disc on a card face, and the hero's, holds two digits.</summary>
    public const int MaxRank = 99;

    /// <summary>The draft weighs two pairs by the sums of their utilities: this keeps those sums whole numbers.</summary>
    public const int MaxUtility = 1_000_000;

    public string englishName = "";
    public SuitAsset suit;
    public int rank;
    [ContentOptional] public Rarity rarity = Rarity.Common;
    [ContentOptional] public bool isPrestige;
    [ContentOptional] public bool excludeFromGallery;
    [ContentOptional] public CardAsset[] prestigeVariants = [];
    [ContentOptional, ContentRange(-MaxUtility, MaxUtility, "a card's utility")] public int utility;
    [ContentOptional, ContentRange(0, what: "a number of turns")] public int skipFirstXTurns;
    [ContentOptional, ContentRange(0, what: "a number of turns")] public int skipLastXTurns;
    [ContentOptional] public string? pic;
    [ContentOptional] public string? iconOverride;
    [ContentOptional] public List<TriggerEffectBindingAsset> triggerBindings = [];

    /// <summary>A new definition with its own suit, variants and effect instances.</summary>
    public Card Create() => new()
    {
        name = name,
        englishName = englishName,
        suit = suit.Create(),
        rank = rank,
        icon = iconOverride,
        rarity = rarity,
        isPrestige = isPrestige,
        prestigeVariants = prestigeVariants.Select(v => v.Create()).ToArray(),
        skipFirstXTurns = skipFirstXTurns,
        skipLastXTurns = skipLastXTurns,
        triggerBindings = TriggerEffectBindingAsset.CreateAll(triggerBindings),
    };

    // Editor-side binding operations.
    public void AddBinding(TriggerEffectBindingAsset binding) => triggerBindings.Add(binding);
    public bool RemoveBinding(TriggerEffectBindingAsset binding) => triggerBindings.Remove(binding);
    public bool HasBindingFor(TriggerAsset trigger) => triggerBindings.Any(b => b.trigger == trigger);
}
