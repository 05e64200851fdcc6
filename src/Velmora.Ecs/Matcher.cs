using System.Text;

namespace Velmora.Ecs;

public interface IMatcher<TEntity> where TEntity : class, IEntity
{
    int[] indices { get; }
    bool Matches(TEntity entity);
}

public interface ICompoundMatcher<TEntity> : IMatcher<TEntity> where TEntity : class, IEntity
{
    int[] allOfIndices { get; }
    int[] anyOfIndices { get; }
    int[] noneOfIndices { get; }
}

public interface INoneOfMatcher<TEntity> : ICompoundMatcher<TEntity> where TEntity : class, IEntity
{
}

public interface IAnyOfMatcher<TEntity> : INoneOfMatcher<TEntity> where TEntity : class, IEntity
{
    INoneOfMatcher<TEntity> NoneOf(params int[] indices);
    INoneOfMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers);
}

public interface IAllOfMatcher<TEntity> : IAnyOfMatcher<TEntity> where TEntity : class, IEntity
{
    IAnyOfMatcher<TEntity> AnyOf(params int[] indices);
    IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers);
}

/// <summary>
/// Matches entities by component indices: all of, any of, none of. Narrowing (AnyOf, NoneOf) changes the
/// matcher it is applied to and returns it; a context keys and matches its groups with a frozen copy, so
/// narrowing a matcher that already made a group leaves that group and the cache as they were.
/// Equal index sets make equal matchers, which share one group.
/// </summary>
public sealed class Matcher<TEntity> : IAllOfMatcher<TEntity> where TEntity : class, IEntity
{
    static readonly int[] None = Array.Empty<int>();

    readonly int[] _allOf;
    int[] _anyOf;
    int[] _noneOf;
    int[] _indices;
    int _hash;
    string? _toStringCache;

    /// <summary>
    /// The group a context last gave for this matcher, kept so that asking again costs no lookup; it holds while the
    /// context's groups stand as they stood then (<paramref name="groups"/>: a mark the context renews with each group
    /// it makes, and that a copy of the context written back brings back with the groups it had).
    /// </summary>
    internal sealed class Found(object context, object groups, IGroup<TEntity> group)
    {
        public readonly object context = context;
        public readonly object groups = groups;
        public readonly IGroup<TEntity> group = group;
    }

    // one reference, read whole: a matcher shared by contexts on two threads never pairs one's context with the other's group
    internal Found? found;

    /// <summary>Names of the components, used only to print the matcher.</summary>
    public string[]? componentNames { get; set; }

    public int[] indices => _indices;
    public int[] allOfIndices => _allOf;
    public int[] anyOfIndices => _anyOf;
    public int[] noneOfIndices => _noneOf;

    Matcher(int[] allOf, int[] anyOf, int[] noneOf, string[]? componentNames)
    {
        _allOf = allOf;
        _anyOf = anyOf;
        _noneOf = noneOf;
        this.componentNames = componentNames;
        Refresh();
    }

    void Refresh()
    {
        _indices = Distinct(Concat(Concat(_allOf, _anyOf), _noneOf));
        var hash = 17;
        hash = Hash(hash, _allOf, 647);
        hash = Hash(hash, _anyOf, 109);
        hash = Hash(hash, _noneOf, 433);
        _hash = hash;
        _toStringCache = null;
        found = null;
    }

    /// <summary>A copy that nothing else holds, used by contexts to key and match groups.</summary>
    internal Matcher<TEntity> Freeze() => new(_allOf, _anyOf, _noneOf, componentNames);

    public static IAllOfMatcher<TEntity> AllOf(params int[] indices) => new Matcher<TEntity>(Distinct(indices), None, None, null);

    public static IAllOfMatcher<TEntity> AllOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(Distinct(MergeIndices(matchers)), None, None, NamesOf(matchers));

    public static IAnyOfMatcher<TEntity> AnyOf(params int[] indices) => new Matcher<TEntity>(None, Distinct(indices), None, null);

    public static IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(None, Distinct(MergeIndices(matchers)), None, NamesOf(matchers));

    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params int[] indices)
    {
        _anyOf = Distinct(indices);
        Refresh();
        return this;
    }

    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params IMatcher<TEntity>[] matchers)
    {
        _anyOf = Distinct(MergeIndices(matchers));
        componentNames ??= NamesOf(matchers);
        Refresh();
        return this;
    }

    public INoneOfMatcher<TEntity> NoneOf(params int[] indices)
    {
        _noneOf = Distinct(indices);
        Refresh();
        return this;
    }

    public INoneOfMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers)
    {
        _noneOf = Distinct(MergeIndices(matchers));
        componentNames ??= NamesOf(matchers);
        Refresh();
        return this;
    }

    public bool Matches(TEntity entity) =>
        (_allOf.Length == 0 || entity.HasComponents(_allOf)) &&
        (_anyOf.Length == 0 || entity.HasAnyComponent(_anyOf)) &&
        (_noneOf.Length == 0 || !entity.HasAnyComponent(_noneOf));

    public override bool Equals(object? obj) =>
        obj is Matcher<TEntity> other && other._hash == _hash &&
        Same(other._allOf, _allOf) && Same(other._anyOf, _anyOf) && Same(other._noneOf, _noneOf);

    public override int GetHashCode() => _hash;

    public override string ToString()
    {
        if (_toStringCache == null)
        {
            var sb = new StringBuilder();
            Append(sb, "AllOf", _allOf);
            Append(sb, "AnyOf", _anyOf);
            Append(sb, "NoneOf", _noneOf);
            _toStringCache = sb.ToString();
        }

        return _toStringCache;
    }

    void Append(StringBuilder sb, string prefix, int[] indexArray)
    {
        if (indexArray.Length == 0) return;
        if (sb.Length > 0) sb.Append('.');
        sb.Append(prefix).Append('(');
        for (var i = 0; i < indexArray.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            var index = indexArray[i];
            sb.Append(componentNames != null && index < componentNames.Length ? componentNames[index] : index.ToString());
        }

        sb.Append(')');
    }

    static int[] MergeIndices(IMatcher<TEntity>[] matchers)
    {
        var result = new int[matchers.Length];
        for (var i = 0; i < matchers.Length; i++)
        {
            var m = matchers[i];
            if (m.indices.Length != 1)
                throw new EcsException("matcher.indices.Length must be 1 but was " + m.indices.Length,
                    "A matcher combined from matchers takes one index from each; combine single-component matchers only.");
            result[i] = m.indices[0];
        }

        return result;
    }

    static string[]? NamesOf(IMatcher<TEntity>[] matchers)
    {
        foreach (var m in matchers)
            if (m is Matcher<TEntity> { componentNames: not null } matcher)
                return matcher.componentNames;
        return null;
    }

    static int[] Concat(int[] a, int[] b)
    {
        if (b.Length == 0) return a;
        if (a.Length == 0) return b;
        var r = new int[a.Length + b.Length];
        a.CopyTo(r, 0);
        b.CopyTo(r, a.Length);
        return r;
    }

    static int[] Distinct(int[] indices)
    {
        if (indices.Length == 0) return None;
        var sorted = (int[])indices.Clone();
        Array.Sort(sorted);
        var count = 1;
        for (var i = 1; i < sorted.Length; i++)
            if (sorted[i] != sorted[count - 1]) sorted[count++] = sorted[i];
        if (count == sorted.Length) return sorted;
        Array.Resize(ref sorted, count);
        return sorted;
    }

    static bool Same(int[] a, int[] b) => a.AsSpan().SequenceEqual(b);

    static int Hash(int hash, int[] indices, int factor)
    {
        foreach (var i in indices) hash ^= i * factor;
        hash ^= indices.Length * factor;
        return hash;
    }
}
