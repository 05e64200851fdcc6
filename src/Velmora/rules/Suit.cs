/*
 * Defines a suit twice: SuitAsset is the form held in the content pack, and its Create copies the
 * fields into the Suit that the rules use. Identity rests on the name and sorting on the order
 * number, so the two can disagree.
 */
using Velmora.Engine;

namespace Velmora;

/// <summary>The run-time suit. Equal to any suit of the same name; sorted by <see cref="order"/>.</summary>
public sealed class Suit : IEquatable<Suit>, IComparable
{
    public string name;
    public string? background;
    public string? slowBackground;
    public string? bossCrown;
    public string? slowCircle;
    public string? abilityCorner;
    public Color glowColor;
    public int order;

    /// <summary>
    /// Two suits with different names and order 2 give 0 here although Equals is false; a SortedSet
    /// would keep only one of them. Null sorts first.
    /// </summary>
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        Suit other => order.CompareTo(other.order),
        _ => throw new ArgumentException("Object is not a Suit"),
    };

    public bool Equals(Suit? other) =>
        other is not null && (ReferenceEquals(this, other) || DefinitionName.Equal(name, other.name));

    public override bool Equals(object? obj) =>
        obj is not null && (ReferenceEquals(this, obj) || (obj.GetType() == GetType() && Equals((Suit)obj)));

    /// <summary>
    /// Hashes the field that Equals compares. The name is writable, so changing it while the suit
    /// is a dictionary key makes the entry unfindable.
    /// </summary>
    public override int GetHashCode() => DefinitionName.Hash(name);

    public override string ToString() => "Suit:" + name;
}

public sealed class SuitAsset : ContentAsset, IComparable
{
    [ContentOptional] public string? background;
    [ContentOptional] public string? slowBackground;
    [ContentOptional] public string? bossCrown;
    [ContentOptional] public string? slowCircle;
    [ContentOptional] public string? abilityCorner;
    /// <summary>Card back shown by the reward and gallery card views.</summary>
    [ContentOptional] public string? galleryBackground;
    [ContentOptional] public Color glowColor = Color.white;
    public int order;

    /// <summary>
    /// Each call makes a separate object, yet two made from one asset are equal by name. The
    /// gallery background stays on the asset.
    /// </summary>
    public Suit Create() => new()
    {
        name = name,
        background = background,
        slowBackground = slowBackground,
        bossCrown = bossCrown,
        slowCircle = slowCircle,
        abilityCorner = abilityCorner,
        glowColor = glowColor,
        order = order,
    };

    /// <summary>
    /// Assets compare only with assets; passing a Suit throws.
    /// </summary>
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        SuitAsset other => order.CompareTo(other.order),
        _ => throw new ArgumentException("Object is not a Suit"),
    };
}
