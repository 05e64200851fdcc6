/*
 * Pairs each authored settings asset with the plain holder that its Create makes. Every call
 * returns a new holder, so assigning a holder's field changes neither the asset nor another
 * holder. Plain values are copied, suits, traits and resources are made through their own asset's
 * Create, and cards and abilities are reduced to a name. The card map follows the same pattern
 * with a dictionary.
 */
namespace Velmora;

// Effect settings. An effect asset refers to small data assets for its settings; the effect it makes holds
// a mutable one-field holder with the value. Effects also make holders of their own as per-instance state.

public sealed class IntData { public int value; }
public sealed class FloatData { public float value; }
public sealed class BoolData { public bool value; }
/// <summary>
/// Carries only the name, so whoever needs the definition has to look it up by that name.
/// </summary>
public sealed class CardData { public string cardName; }
public sealed class AbilityData { public string abilityName; }
public sealed class SuitData { public Suit suit; }
public sealed class TraitData { public Trait trait; }
public sealed class GameResourceData { public GameResource gameResource; }
public sealed class SpriteData { public string? sprite; }
public sealed class AudioClipData { public string? clip; }
public sealed class TargetTypeData { public TargetType type; }

public sealed class IntDataAsset : ContentAsset
{
    public int value;
    public IntData Create() => new() { value = value };
}

public sealed class FloatDataAsset : ContentAsset
{
    public float value;
    public FloatData Create() => new() { value = value };
}

public sealed class BoolDataAsset : ContentAsset
{
    public bool value;
    public BoolData Create() => new() { value = value };
}

public sealed class CardDataAsset : ContentAsset
{
    public CardAsset cardAsset;
    /// <summary>
    /// The name is read at this moment, so a later rename of the asset does not reach the holder.
    /// An unset cardAsset throws here, when the effect's settings are made, not when they are used.
    /// </summary>
    public CardData Create() => new() { cardName = cardAsset.name };
}

public sealed class AbilityDataAsset : ContentAsset
{
    public AbilityAsset abilityAsset;
    public AbilityData Create() => new() { abilityName = abilityAsset.name };
}

public sealed class SuitDataAsset : ContentAsset
{
    public SuitAsset suitAsset;
    public SuitData Create() => new() { suit = suitAsset.Create() };
}

public sealed class TraitDataAsset : ContentAsset
{
    public TraitAsset traitAsset;
    public TraitData Create() => new() { trait = traitAsset.Create() };
}

public sealed class GameResourceDataAsset : ContentAsset
{
    public GameResourceAsset gameResourceAsset;
    public GameResourceData Create() => new() { gameResource = gameResourceAsset.Create() };
}

public sealed class SpriteDataAsset : ContentAsset
{
    public string? spriteData;
    /// <summary>
    /// An unset sprite passes through as null, so users of the holder must allow for it.
    /// </summary>
    public SpriteData Create() => new() { sprite = spriteData };
}

public sealed class AudioClipDataAsset : ContentAsset
{
    public string? clipAsset;
    public AudioClipData Create() => new() { clip = clipAsset };
}

public sealed class TargetTypeDataAsset : ContentAsset
{
    public TargetType type;
    public TargetTypeData Create() => new() { type = type };
}

/// <summary>A card-to-card map as names, made from its asset.</summary>
public sealed class CardToCardMap
{
    /// <summary>
    /// Ordinal keys follow the same rule as DefinitionName: names differing only in case are
    /// different cards.
    /// </summary>
    public Dictionary<string, string> namesMap = new(StringComparer.Ordinal);
}

public sealed class CardToCardMapObject : ContentAsset
{
    /// <summary>
    /// Keys are compared as objects, because CardAsset defines no equality of its own. Two assets
    /// of one name can therefore both be keys here and collide only in Create.
    /// </summary>
    public Dictionary<CardAsset, CardAsset> assetsMap = [];

    /// <summary>Fails when two keys bear the same name.</summary>
    public CardToCardMap Create()
    {
        var map = new CardToCardMap();
        // Add, unlike the indexer, throws on a repeated key instead of letting the last pair win.
        // Several keys may share one value.
        foreach (var (key, value) in assetsMap) map.namesMap.Add(key.name, value.name);
        return map;
    }
}
