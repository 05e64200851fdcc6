/*
 * Keeps dictionaries that look up a group's entities by a key from a caller-supplied function. The
 * base class turns the group's added and removed events into AddEntity and RemoveEntity calls; the
 * sealed classes store the result, one as a single entity per key, the other as a set. Their
 * constructors build the dictionary and then activate, so a new index already holds the group's
 * current entities. An index retains each entity it stores and releases it on removal or
 * Deactivate. Call Activate again only after Deactivate, or the handlers are subscribed twice.
 */
namespace Velmora.Ecs;

public interface IEntityIndex
{
    string name { get; }
    void Activate();
    void Deactivate();
}

/// <summary>Base of the indices that follow a group: entities are keyed from the component of each group event.</summary>
public abstract class AbstractEntityIndex<TEntity, TKey> : IEntityIndex where TEntity : class, IEntity
{
    protected readonly string _name;
    protected readonly IGroup<TEntity> _group;
    /// <summary>
    /// The component is null when existing entities are indexed, so the function must then read the
    /// key from the entity itself.
    /// </summary>
    protected readonly Func<TEntity, IComponent?, TKey> _getKey;
    readonly GroupChanged<TEntity> _onAdded;
    readonly GroupChanged<TEntity> _onRemoved;

    /// <summary>
    /// Does not activate: the subclass's dictionary is still unassigned while this constructor
    /// runs, and activating would fill it.
    /// </summary>
    protected AbstractEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey)
    {
        _name = name;
        _group = group;
        _getKey = getKey;
        _onAdded = OnEntityAdded;
        _onRemoved = OnEntityRemoved;
    }

    public string name => _name;

    public virtual void Activate()
    {
        _group.OnEntityAdded += _onAdded;
        _group.OnEntityRemoved += _onRemoved;
    }

    public virtual void Deactivate()
    {
        _group.OnEntityAdded -= _onAdded;
        _group.OnEntityRemoved -= _onRemoved;
        Clear();
    }

    protected void IndexEntities(IGroup<TEntity> group)
    {
        foreach (var entity in group.GetEntities()) AddEntity(entity, null);
    }

    void OnEntityAdded(IGroup<TEntity> group, TEntity entity, int index, IComponent component) => AddEntity(entity, component);

    /// <summary>
    /// The key comes from the event's component. When a replacement changes it from 3 to 5, the
    /// group's removal event drops key 3 before its addition event files the entity under 5.
    /// </summary>
    void OnEntityRemoved(IGroup<TEntity> group, TEntity entity, int index, IComponent component) => RemoveEntity(entity, component);

    protected abstract void AddEntity(TEntity entity, IComponent? component);
    protected abstract void RemoveEntity(TEntity entity, IComponent? component);
    protected abstract void Clear();

    public override string ToString() => _name;
}

/// <summary>One entity per key.</summary>
public sealed class PrimaryEntityIndex<TEntity, TKey> : AbstractEntityIndex<TEntity, TKey>
    where TEntity : class, IEntity where TKey : notnull
{
    readonly Dictionary<TKey, TEntity> _index;

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey)
        : this(name, group, getKey, null)
    {
    }

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey, IEqualityComparer<TKey>? comparer)
        : base(name, group, getKey)
    {
        _index = new Dictionary<TKey, TEntity>(comparer);
        Activate();
    }

    public int count => _index.Count;

    public override void Activate()
    {
        base.Activate();
        IndexEntities(_group);
    }

    public TEntity? GetEntity(TKey key) => _index.TryGetValue(key, out var entity) ? entity : null;

    protected override void Clear()
    {
        foreach (var entity in _index.Values) entity.Release(this);
        _index.Clear();
    }

    protected override void AddEntity(TEntity entity, IComponent? component)
    {
        var key = _getKey(entity, component);
        // Tested before anything changes, so a duplicate key leaves the dictionary and the retain
        // count as they were. The same entity arriving twice under one key also throws.
        if (_index.ContainsKey(key))
            throw new EcsException("Entity for key '" + key + "' already exists!", "Only one entity for a primary key is allowed.");
        _index.Add(key, entity);
        entity.Retain(this);
    }

    protected override void RemoveEntity(TEntity entity, IComponent? component)
    {
        var key = _getKey(entity, component);
        if (_index.Remove(key)) entity.Release(this);
    }
}

/// <summary>Any number of entities per key.</summary>
public sealed class EntityIndex<TEntity, TKey> : AbstractEntityIndex<TEntity, TKey>
    where TEntity : class, IEntity where TKey : notnull
{
    static readonly HashSet<TEntity> Empty = new();
    readonly Dictionary<TKey, HashSet<TEntity>> _index;

    public EntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent?, TKey> getKey, IEqualityComparer<TKey>? comparer = null)
        : base(name, group, getKey)
    {
        _index = new Dictionary<TKey, HashSet<TEntity>>(comparer);
        Activate();
    }

    public override void Activate()
    {
        base.Activate();
        IndexEntities(_group);
    }

    /// <summary>
    /// Returns the live set, which later group events change; an unknown key gives the shared empty
    /// set, not null.
    /// </summary>
    public IReadOnlySet<TEntity> GetEntities(TKey key) => _index.TryGetValue(key, out var set) ? set : Empty;

    protected override void Clear()
    {
        foreach (var set in _index.Values)
        foreach (var entity in set)
            entity.Release(this);
        _index.Clear();
    }

    protected override void AddEntity(TEntity entity, IComponent? component)
    {
        var key = _getKey(entity, component);
        if (!_index.TryGetValue(key, out var set)) _index[key] = set = new HashSet<TEntity>(ReferenceEqualityComparer.Instance);
        if (set.Add(entity)) entity.Retain(this);
    }

    protected override void RemoveEntity(TEntity entity, IComponent? component)
    {
        var key = _getKey(entity, component);
        // Releases only if the entity was in the set, which pairs with the retain in AddEntity. An
        // emptied set stays under its key for the next entity with that key.
        if (_index.TryGetValue(key, out var set) && set.Remove(entity)) entity.Release(this);
    }
}
