namespace Velmora.Ecs;

/// <summary>
/// A set of entities compared by reference that enumerates them in the order they joined. A hash set reuses the
/// slots of removed items, so its order would depend on everything added and removed before; this one depends
/// only on the order of the joins of the entities it holds, so the same game walks its entities in the same order
/// whatever ran before it.
/// </summary>
public sealed class EntitySet<T> : IEnumerable<T> where T : class
{
    readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    T?[] _items = new T?[8];
    int _end;
    int _version;

    public int Count => _slots.Count;

    public bool Contains(T item) => _slots.ContainsKey(item);

    public bool Add(T item)
    {
        if (_slots.ContainsKey(item)) return false;
        if (_end == _items.Length)
        {
            if (_slots.Count < _end) Compact();
            else Array.Resize(ref _items, _items.Length * 2);
        }

        _slots.Add(item, _end);
        _items[_end++] = item;
        _version++;
        return true;
    }

    public bool Remove(T item)
    {
        if (!_slots.Remove(item, out var slot)) return false;
        _items[slot] = null;
        _version++;
        if (_slots.Count == 0) _end = 0;
        else if (slot == _end - 1) _end--;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _slots.Clear();
        _end = 0;
        _version++;
    }

    /// <summary>Closes the gaps the removed items left, keeping the order.</summary>
    void Compact()
    {
        var to = 0;
        for (var from = 0; from < _end; from++)
        {
            var item = _items[from];
            if (item == null) continue;
            _items[to] = item;
            _slots[item] = to;
            to++;
        }

        Array.Clear(_items, to, _end - to);
        _end = to;
    }

    public void CopyTo(T[] array)
    {
        var i = 0;
        for (var s = 0; s < _end; s++)
            if (_items[s] is { } item)
                array[i++] = item;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the live set; changing the set while walking it fails, as it does for the standard collections.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly EntitySet<T> _set;
        readonly int _version;
        int _slot;
        T? _current;

        internal Enumerator(EntitySet<T> set)
        {
            _set = set;
            _version = set._version;
            _slot = -1;
            _current = null;
        }

        public T Current => _current!;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _set._version) throw new InvalidOperationException("the set changed while it was walked");
            while (++_slot < _set._end)
            {
                if (_set._items[_slot] is { } item)
                {
                    _current = item;
                    return true;
                }
            }

            _current = null;
            return false;
        }

        public void Reset()
        {
            _slot = -1;
            _current = null;
        }

        public void Dispose()
        {
        }
    }
}
