/*
 * Gives an immutable array value equality. Both constructors store into one readonly field, and
 * everything that reads elements goes through the Items property, which turns an uninitialised
 * array into an empty one. Equality and hashing walk the elements in order, so two instances built
 * separately from equal elements in the same order are equal and hash alike.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Collections.Immutable;

namespace Velmora.Ecs.Generator;

/// <summary>An immutable array compared by its elements, so pipeline models built from it stay cacheable.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IReadOnlyList<T> where T : IEquatable<T>
{
    public static readonly EquatableArray<T> Empty = new(ImmutableArray<T>.Empty);

    readonly ImmutableArray<T> _items;

    public EquatableArray(ImmutableArray<T> items)
    {
        _items = items.IsDefault ? ImmutableArray<T>.Empty : items;
    }

    public EquatableArray(IEnumerable<T> items) : this(ImmutableArray.CreateRange(items))
    {
    }

    /// <summary>
    /// default(EquatableArray&lt;T&gt;) skips the constructors and leaves _items uninitialised,
    /// where reading Length would throw. Reading through this property makes such a value behave
    /// as, and equal to, Empty.
    /// </summary>
    ImmutableArray<T> Items => _items.IsDefault ? ImmutableArray<T>.Empty : _items;

    public int Count => Items.Length;

    public T this[int index] => Items[index];

    public bool Equals(EquatableArray<T> other)
    {
        var a = Items;
        var b = other.Items;
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i]))
                return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        unchecked
        {
            // Order counts: hashes 1 then 2 give (17 * 31 + 1) * 31 + 2 = 16370, while 2 then 1
            // give 16400. Overflow wraps, and an empty array yields 17.
            var hash = 17;
            foreach (var item in Items) hash = hash * 31 + (item is null ? 0 : EqualityComparer<T>.Default.GetHashCode(item));
            return hash;
        }
    }

    public static bool operator ==(EquatableArray<T> left, EquatableArray<T> right) => left.Equals(right);

    public static bool operator !=(EquatableArray<T> left, EquatableArray<T> right) => !left.Equals(right);

    public ImmutableArray<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable)Items).GetEnumerator();
}

internal static class EquatableArray
{
    public static EquatableArray<T> ToEquatableArray<T>(this IEnumerable<T> items) where T : IEquatable<T> => new(items);
}
