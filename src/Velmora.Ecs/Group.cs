/*
 * Tracks which entities satisfy a matcher and tells subscribers when one joins, leaves or has a
 * component replaced. The caller passes in an entity after it changes; the matcher decides whether
 * it belongs, and the set's own Add or Remove result tells whether membership really changed.
 * Handling can be silent, raise the event at once, or hand the event back for the caller to raise.
 * A join or leave drops the cached results, and the group retains an entity on joining and
 * releases it on leaving.
 */
namespace Velmora.Ecs;

public delegate void GroupChanged<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent component) where TEntity : class, IEntity;
public delegate void GroupUpdated<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent previousComponent, IComponent newComponent) where TEntity : class, IEntity;

public enum GroupEvent : byte
{
    Added,
    Removed,
    AddedOrRemoved,
}

public interface IGroup
{
    int count { get; }
    void RemoveAllEventHandlers();
}

public interface IGroup<TEntity> : IGroup, IEnumerable<TEntity> where TEntity : class, IEntity
{
    event GroupChanged<TEntity>? OnEntityAdded;
    event GroupChanged<TEntity>? OnEntityRemoved;
    event GroupUpdated<TEntity>? OnEntityUpdated;

    IMatcher<TEntity> matcher { get; }

    void HandleEntitySilently(TEntity entity);
    void HandleEntity(TEntity entity, int index, IComponent component);
    GroupChanged<TEntity>? HandleEntity(TEntity entity);
    void UpdateEntity(TEntity entity, int index, IComponent previousComponent, IComponent newComponent);

    bool ContainsEntity(TEntity entity);
    TEntity[] GetEntities();
    List<TEntity> GetEntities(List<TEntity> buffer);
    TEntity? GetSingleEntity();
}

/// <summary>The entities of a context that match one matcher, kept current by the context.</summary>
public sealed class Group<TEntity> : IGroup<TEntity> where TEntity : class, IEntity
{
    public event GroupChanged<TEntity>? OnEntityAdded;
    public event GroupChanged<TEntity>? OnEntityRemoved;
    public event GroupUpdated<TEntity>? OnEntityUpdated;

    readonly IMatcher<TEntity> _matcher;
    // in the order the entities joined, so a game walks them the same way whatever ran before it
    readonly EntitySet<TEntity> _entities = new();
    /// <summary>
    /// Null means stale: a join or leave drops the cached lookups, and the next request rebuilds
    /// them.
    /// </summary>
    TEntity[]? _entitiesCache;
    TEntity? _singleEntityCache;
    string? _toStringCache;

    public Group(IMatcher<TEntity> matcher)
    {
        // Kept by reference, and members are not retested when it changes, so the matcher must not
        // be narrowed once the group uses it.
        _matcher = matcher;
    }

    public int count => _entities.Count;
    public IMatcher<TEntity> matcher => _matcher;

    public void HandleEntitySilently(TEntity entity)
    {
        if (_matcher.Matches(entity)) AddEntitySilently(entity);
        else RemoveEntitySilently(entity);
    }

    public void HandleEntity(TEntity entity, int index, IComponent component)
    {
        if (_matcher.Matches(entity)) AddEntity(entity, index, component);
        else RemoveEntity(entity, index, component);
    }

    /// <summary>Updates membership and returns the event to raise, so the context can raise events once every group is current.</summary>
    public GroupChanged<TEntity>? HandleEntity(TEntity entity)
    {
        // Null means either that membership did not change or that nobody subscribes. On a removal
        // the group has already released the entity when this returns, unlike the overload that
        // raises the event itself.
        return _matcher.Matches(entity)
            ? AddEntitySilently(entity) ? OnEntityAdded : null
            : RemoveEntitySilently(entity) ? OnEntityRemoved : null;
    }

    /// <summary>A replacement: reported as a removal of the previous component, then an addition of the new one.</summary>
    public void UpdateEntity(TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        // Membership stays as it is, so handlers of the removal still find the entity in the
        // group. An index relies on the order below to drop the old key before it adds the new
        // one.
        if (_entities.Contains(entity))
        {
            OnEntityRemoved?.Invoke(this, entity, index, previousComponent);
            OnEntityAdded?.Invoke(this, entity, index, newComponent);
            OnEntityUpdated?.Invoke(this, entity, index, previousComponent, newComponent);
        }
    }

    public void RemoveAllEventHandlers()
    {
        OnEntityAdded = null;
        OnEntityRemoved = null;
        OnEntityUpdated = null;
    }

    bool AddEntitySilently(TEntity entity)
    {
        // A disabled entity does not join even if it matches. Add returns false for a present
        // member, so each membership retains once.
        if (entity.isEnabled && _entities.Add(entity))
        {
            _entitiesCache = null;
            _singleEntityCache = null;
            _toStringCache = null;
            entity.Retain(this);
            return true;
        }

        return false;
    }

    void AddEntity(TEntity entity, int index, IComponent component)
    {
        if (AddEntitySilently(entity))
            OnEntityAdded?.Invoke(this, entity, index, component);
    }

    bool RemoveEntitySilently(TEntity entity)
    {
        if (_entities.Remove(entity))
        {
            _entitiesCache = null;
            _singleEntityCache = null;
            _toStringCache = null;
            entity.Release(this);
            return true;
        }

        return false;
    }

    void RemoveEntity(TEntity entity, int index, IComponent component)
    {
        if (_entities.Remove(entity))
        {
            _entitiesCache = null;
            _singleEntityCache = null;
            _toStringCache = null;
            // Raised before the release, so the group's hold lasts while the handlers run: an
            // entity only the group retains has count 1 during the event and 0 after it, unless a
            // handler retains it. RemoveEntitySilently releases at once and cannot stand in here.
            OnEntityRemoved?.Invoke(this, entity, index, component);
            entity.Release(this);
        }
    }

    public bool ContainsEntity(TEntity entity) => _entities.Contains(entity);

    public TEntity[] GetEntities()
    {
        if (_entitiesCache == null)
        {
            _entitiesCache = new TEntity[_entities.Count];
            _entities.CopyTo(_entitiesCache);
        }

        // Callers share this array until membership changes, so they must not write to it. A
        // change drops the reference and leaves the array alone, so a loop over it may add or
        // remove members.
        return _entitiesCache;
    }

    public List<TEntity> GetEntities(List<TEntity> buffer)
    {
        buffer.Clear();
        foreach (var e in _entities) buffer.Add(e);
        return buffer;
    }

    public TEntity? GetSingleEntity()
    {
        if (_singleEntityCache == null)
        {
            // No members gives null, one gives that entity, two or more throw; only the single
            // entity is cached.
            var c = _entities.Count;
            if (c == 1)
            {
                using var enumerator = _entities.GetEnumerator();
                enumerator.MoveNext();
                _singleEntityCache = enumerator.Current;
            }
            else if (c == 0)
            {
                return null;
            }
            else
            {
                throw new EcsException("Cannot get the single entity from " + this + "!\nGroup contains " + c + " entities:",
                    "Make sure a group contains at most one entity when getting the single entity.");
            }
        }

        return _singleEntityCache;
    }

    /// <summary>Allocation-free enumeration of a snapshot is GetEntities(); this walks the live set.</summary>
    public EntitySet<TEntity>.Enumerator GetEnumerator() => _entities.GetEnumerator();

    /// <summary>
    /// Boxes the struct enumerator, so a foreach through the interface allocates where one over
    /// Group itself does not.
    /// </summary>
    IEnumerator<TEntity> IEnumerable<TEntity>.GetEnumerator() => _entities.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _entities.GetEnumerator();

    public override string ToString() => _toStringCache ??= "Group(" + _matcher + ")";
}
