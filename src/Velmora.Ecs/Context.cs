/*
 * Creates entities, recycles them after destruction and keeps groups in step with their
 * components. CreateEntity takes a spare entity or builds one, retains it and subscribes the
 * cached handlers; from then on the entity's events drive the update methods, which find the
 * groups by component index. GetGroup fills a new group from the live entities and registers it
 * for those updates. Destruction runs from entity.Destroy through OnDestroyEntity, and the entity
 * becomes spare only once no other owner holds it.
 */
namespace Velmora.Ecs;

public delegate void ContextEntityChanged(IContext context, IEntity entity);
public delegate void ContextGroupChanged(IContext context, IGroup group);

public interface IContext
{
    event ContextEntityChanged? OnEntityCreated;
    event ContextEntityChanged? OnEntityWillBeDestroyed;
    event ContextEntityChanged? OnEntityDestroyed;
    event ContextGroupChanged? OnGroupCreated;

    int totalComponents { get; }
    Stack<IComponent>[] componentPools { get; }
    ContextInfo contextInfo { get; }
    int count { get; }
    int reusableEntitiesCount { get; }
    int retainedEntitiesCount { get; }

    void DestroyAllEntities();
    void AddEntityIndex(IEntityIndex entityIndex);
    IEntityIndex GetEntityIndex(string name);
    void ResetCreationIndex();
    void ClearComponentPool(int index);
    void ClearComponentPools();
    void RemoveAllEventHandlers();
    void Reset();
}

public interface IContext<TEntity> : IContext where TEntity : class, IEntity
{
    TEntity CreateEntity();
    bool HasEntity(TEntity entity);
    TEntity[] GetEntities();
    IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher);
}

/// <summary>A set of contexts.</summary>
public interface IContexts
{
    IContext[] allContexts { get; }
}

/// <summary>
/// Holds the entities of one kind, one cached group per distinct matcher, the shared pools of spare
/// components and the entity indices.
/// </summary>
public class Context<TEntity> : IContext<TEntity> where TEntity : class, IEntity
{
    public event ContextEntityChanged? OnEntityCreated;
    public event ContextEntityChanged? OnEntityWillBeDestroyed;
    public event ContextEntityChanged? OnEntityDestroyed;
    public event ContextGroupChanged? OnGroupCreated;

    readonly int _totalComponents;
    readonly Stack<IComponent>[] _componentPools;
    readonly ContextInfo _contextInfo;
    readonly Func<IEntity, IAERC> _aercFactory;
    readonly Func<TEntity> _entityFactory;

    // in the order of creation, whatever was destroyed before
    readonly EntitySet<TEntity> _entities = new();
    readonly Stack<TEntity> _reusableEntities = new();
    /// <summary>
    /// Destroyed entities that another owner, such as a collector, still holds. They wait here
    /// until their last release.
    /// </summary>
    readonly HashSet<TEntity> _retainedEntities = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<IMatcher<TEntity>, IGroup<TEntity>> _groups = new();
    // renewed with each group made: a matcher's kept group holds only while this is the mark it was kept under
    object _groupsMark = new();
    /// <summary>
    /// Slot i lists the groups whose matcher names component i and stays null until there is one,
    /// so a component change touches only the groups it can affect.
    /// </summary>
    readonly List<IGroup<TEntity>>?[] _groupsForIndex;
    readonly Stack<List<GroupChanged<TEntity>?>> _groupChangedListPool = new();
    readonly Dictionary<string, IEntityIndex> _entityIndices = new();

    int _creationIndex;
    readonly int _startCreationIndex;
    TEntity[]? _entitiesCache;

    // cached so that subscribing an entity allocates nothing
    readonly EntityComponentChanged _cachedEntityChanged;
    readonly EntityComponentReplaced _cachedComponentReplaced;
    readonly EntityEvent _cachedEntityReleased;
    readonly EntityEvent _cachedDestroyEntity;

    public Context(int totalComponents, Func<TEntity> entityFactory)
        : this(totalComponents, 0, null, entity => new SafeAERC(entity), entityFactory)
    {
    }

    public Context(int totalComponents, int startCreationIndex, ContextInfo? contextInfo, Func<IEntity, IAERC> aercFactory, Func<TEntity> entityFactory)
    {
        _totalComponents = totalComponents;
        _startCreationIndex = startCreationIndex;
        _creationIndex = startCreationIndex;
        _contextInfo = contextInfo ?? CreateDefaultContextInfo(totalComponents);
        // Component indices address the names directly, so the counts must match: 3 components
        // with 2 names would leave index 2 without one.
        if (_contextInfo.componentNames.Length != totalComponents)
            throw new EcsException("Invalid ContextInfo for '" + _contextInfo.name + "'!\nExpected " + totalComponents +
                                   " componentName(s) but got " + _contextInfo.componentNames.Length + ":",
                "The number of component names must equal the total number of components.");
        // The stacks themselves start as null; an entity creates one in this shared array when it
        // first needs the pool for that index.
        _componentPools = new Stack<IComponent>[totalComponents];
        _groupsForIndex = new List<IGroup<TEntity>>?[totalComponents];
        _aercFactory = aercFactory;
        _entityFactory = entityFactory;

        _cachedEntityChanged = UpdateGroupsComponentAddedOrRemoved;
        _cachedComponentReplaced = UpdateGroupsComponentReplaced;
        _cachedEntityReleased = OnEntityReleased;
        _cachedDestroyEntity = OnDestroyEntity;
    }

    static ContextInfo CreateDefaultContextInfo(int totalComponents)
    {
        var names = new string[totalComponents];
        for (var i = 0; i < names.Length; i++) names[i] = "Index " + i;
        return new ContextInfo("Unnamed Context", names, new Type[totalComponents]);
    }

    public int totalComponents => _totalComponents;
    public Stack<IComponent>[] componentPools => _componentPools;
    public ContextInfo contextInfo => _contextInfo;
    public int count => _entities.Count;
    public int reusableEntitiesCount => _reusableEntities.Count;
    public int retainedEntitiesCount => _retainedEntities.Count;

    public TEntity CreateEntity()
    {
        TEntity entity;
        if (_reusableEntities.Count > 0)
        {
            entity = _reusableEntities.Pop();
            // A reused entity gets a new number too: one created as 0, destroyed and taken again
            // next becomes 1. Its slots, pools and reference counter stay from the first
            // Initialize.
            entity.Reactivate(_creationIndex++);
        }
        else
        {
            entity = _entityFactory();
            entity.Initialize(_creationIndex++, _totalComponents, _componentPools, _contextInfo, _aercFactory(entity));
        }

        _entities.Add(entity);
        // This is the context's own hold, given back in OnDestroyEntity. It keeps the count above
        // zero while the entity lives, whatever other owners release.
        entity.Retain(this);
        _entitiesCache = null;
        entity.OnComponentAdded += _cachedEntityChanged;
        entity.OnComponentRemoved += _cachedEntityChanged;
        entity.OnComponentReplaced += _cachedComponentReplaced;
        entity.OnEntityReleased += _cachedEntityReleased;
        entity.OnDestroyEntity += _cachedDestroyEntity;

        // Raised after the subscriptions, so components that a listener adds here already reach
        // the groups.
        OnEntityCreated?.Invoke(this, entity);
        return entity;
    }

    public void DestroyAllEntities()
    {
        // Each Destroy drops the cached array, but the loop keeps the one it started with, so
        // removal does not disturb it.
        foreach (var entity in GetEntities()) entity.Destroy();
        _entities.Clear();

        if (_retainedEntities.Count != 0)
            throw new EcsException("'" + this + "' detected retained entities although all entities got destroyed!",
                "Did you release all entities? Try calling systems.DeactivateReactiveSystems() before calling context.DestroyAllEntities().");
    }

    public bool HasEntity(TEntity entity) => _entities.Contains(entity);

    /// <summary>
    /// Hands out the cached array itself, so callers must not write to it. Creating or destroying
    /// an entity only drops the cache; the next call builds a new array and leaves the old one as
    /// it was.
    /// </summary>
    public TEntity[] GetEntities()
    {
        if (_entitiesCache == null)
        {
            _entitiesCache = new TEntity[_entities.Count];
            _entities.CopyTo(_entitiesCache);
        }

        return _entitiesCache;
    }

    public IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher)
    {
        // the rules ask for the same groups through the same matchers many times a frame
        var asked = matcher as Matcher<TEntity>;
        // The shortcut kept on the matcher counts only for this context and while no group has
        // been made since, because a matcher may be used with several contexts. Otherwise the
        // dictionary decides.
        if (asked?.found is { } found && ReferenceEquals(found.context, this) && ReferenceEquals(found.groups, _groupsMark))
            return found.group;
        if (!_groups.TryGetValue(matcher, out var group))
        {
            // The key is frozen before it enters the dictionary, because a key that changed
            // afterwards could no longer be found.
            var key = matcher is Matcher<TEntity> m ? m.Freeze() : matcher;
            group = new Group<TEntity>(key);
            // Entities that already match join without events, so the group is complete before
            // anyone can subscribe to it.
            foreach (var entity in GetEntities()) group.HandleEntitySilently(entity);
            _groups.Add(key, group);

            // From here on, changes of these components reach the group through the two update
            // methods.
            foreach (var index in key.indices)
                (_groupsForIndex[index] ??= new List<IGroup<TEntity>>()).Add(group);

            _groupsMark = new object();
            OnGroupCreated?.Invoke(this, group);
        }

        if (asked != null) asked.found = new Matcher<TEntity>.Found(this, _groupsMark, group);
        return group;
    }

    public void AddEntityIndex(IEntityIndex entityIndex)
    {
        if (_entityIndices.ContainsKey(entityIndex.name))
            throw new EcsException("Cannot add EntityIndex '" + entityIndex.name + "' to context '" + this + "'!",
                "An EntityIndex with this name has already been added.");
        _entityIndices.Add(entityIndex.name, entityIndex);
    }

    public IEntityIndex GetEntityIndex(string name)
    {
        if (!_entityIndices.TryGetValue(name, out var entityIndex))
            throw new EcsException("Cannot get EntityIndex '" + name + "' from context '" + this + "'!",
                "No EntityIndex with this name has been added.");
        return entityIndex;
    }

    public void ResetCreationIndex() => _creationIndex = _startCreationIndex;

    /// <summary>
    /// The pool is null as long as no entity has used it, and then there is nothing to clear.
    /// </summary>
    public void ClearComponentPool(int index) => _componentPools[index]?.Clear();

    public void ClearComponentPools()
    {
        for (var i = 0; i < _componentPools.Length; i++) ClearComponentPool(i);
    }

    /// <summary>
    /// Destroys first: if entities are still retained, DestroyAllEntities throws and the creation
    /// index keeps its value. Groups, entity indices, component pools and event handlers stay.
    /// </summary>
    public void Reset()
    {
        DestroyAllEntities();
        ResetCreationIndex();
    }

    /// <summary>
    /// Clears the subscribers of the context's own events; what it has subscribed on its entities
    /// is untouched, so groups keep updating.
    /// </summary>
    public void RemoveAllEventHandlers()
    {
        OnEntityCreated = null;
        OnEntityWillBeDestroyed = null;
        OnEntityDestroyed = null;
        OnGroupCreated = null;
    }

    public override string ToString() => _contextInfo.name;

    /// <summary>
    /// Serves both the added and the removed event of an entity. HandleEntity settles the
    /// membership in each group and returns the handlers to call, or null when there is nothing to
    /// report.
    /// </summary>
    void UpdateGroupsComponentAddedOrRemoved(IEntity entity, int index, IComponent component)
    {
        var groups = _groupsForIndex[index];
        if (groups == null) return;

        var typed = (TEntity)entity;
        // every group is brought up to date before any of them reports, so listeners see a consistent context
        var events = _groupChangedListPool.Count > 0 ? _groupChangedListPool.Pop() : new List<GroupChanged<TEntity>?>();
        // The list comes from a pool, not from a single field, because a listener may change
        // another component and enter this method again while the outer call is still reading its
        // own list.
        for (var i = 0; i < groups.Count; i++) events.Add(groups[i].HandleEntity(typed));
        try
        {
            // Bounded by the events, not the groups: a listener may ask for a new group, which is
            // appended to the list, so the positions of the earlier ones still match.
            for (var i = 0; i < events.Count; i++) events[i]?.Invoke(groups[i], typed, index, component);
        }
        finally
        {
            // Runs even when a listener throws, so the list goes back empty and keeps no handlers
            // alive.
            events.Clear();
            _groupChangedListPool.Push(events);
        }
    }

    /// <summary>
    /// A replacement leaves the set of components as it was, so the groups are only told of the new
    /// value and membership is not tested here.
    /// </summary>
    void UpdateGroupsComponentReplaced(IEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        var groups = _groupsForIndex[index];
        if (groups == null) return;

        var typed = (TEntity)entity;
        for (var i = 0; i < groups.Count; i++) groups[i].UpdateEntity(typed, index, previousComponent, newComponent);
    }

    /// <summary>
    /// Runs when the last owner lets go of an entity that was destroyed while still held. An
    /// enabled entity here means that the context's own hold was released from outside.
    /// </summary>
    void OnEntityReleased(IEntity entity)
    {
        if (entity.isEnabled)
            throw new EcsException("Cannot release " + entity + "!", "Entity is not destroyed yet. Call entity.Destroy() first.");
        var typed = (TEntity)entity;
        // CreateEntity subscribes the release handler again on reuse; without this a later release
        // would push the entity twice.
        entity.RemoveAllOnEntityReleasedHandlers();
        _retainedEntities.Remove(typed);
        _reusableEntities.Push(typed);
    }

    void OnDestroyEntity(IEntity entity)
    {
        var typed = (TEntity)entity;
        // Leaves the set first, so HasEntity is already false when listeners hear that the entity
        // will be destroyed, while its components can still be read until InternalDestroy.
        if (!_entities.Remove(typed))
            throw new EcsException("'" + this + "' cannot destroy " + entity + "!",
                "This cannot happen!?! The entity does not belong to this context.");
        _entitiesCache = null;
        OnEntityWillBeDestroyed?.Invoke(this, entity);
        entity.InternalDestroy();
        OnEntityDestroyed?.Invoke(this, entity);

        // Read only after the components are gone, since their removal events may have led a
        // collector to retain the entity.
        if (entity.retainCount == 1)
        {
            // only the context holds it: it can be reused at once
            entity.OnEntityReleased -= _cachedEntityReleased;
            // The release handler was detached just above, so the Release that follows cannot push
            // the entity a second time.
            _reusableEntities.Push(typed);
            entity.Release(this);
            entity.RemoveAllOnEntityReleasedHandlers();
        }
        else
        {
            // With one collector holding it, the count goes from 2 to 1 here and to 0 when the
            // collector is cleared; OnEntityReleased then makes the entity reusable.
            _retainedEntities.Add(typed);
            entity.Release(this);
        }
    }
}
