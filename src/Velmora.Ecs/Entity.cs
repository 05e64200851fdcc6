/*
 * Stores an entity's components in an array by component index and reports changes through events.
 * Initialize must run once before use; Reactivate alone prepares a destroyed entity for its next
 * life. Adding fills a slot, while removing and replacing share ReplaceComponentInternal, which
 * also returns the old component to a pool shared through the context. Destroy only raises an
 * event: the context answers by calling InternalDestroy, and the entity can be reused after its
 * last Release.
 */
using System.Text;

namespace Velmora.Ecs;

public delegate void EntityComponentChanged(IEntity entity, int index, IComponent component);
public delegate void EntityComponentReplaced(IEntity entity, int index, IComponent previousComponent, IComponent newComponent);
public delegate void EntityEvent(IEntity entity);

public interface IEntity : IAERC
{
    event EntityComponentChanged? OnComponentAdded;
    event EntityComponentChanged? OnComponentRemoved;
    event EntityComponentReplaced? OnComponentReplaced;
    event EntityEvent? OnEntityReleased;
    event EntityEvent? OnDestroyEntity;

    int totalComponents { get; }
    int creationIndex { get; }
    bool isEnabled { get; }
    Stack<IComponent>[] componentPools { get; }
    ContextInfo contextInfo { get; }
    IAERC aerc { get; }

    void Initialize(int creationIndex, int totalComponents, Stack<IComponent>[] componentPools, ContextInfo contextInfo, IAERC aerc);
    void Reactivate(int creationIndex);

    void AddComponent(int index, IComponent component);
    void RemoveComponent(int index);
    void ReplaceComponent(int index, IComponent? component);
    IComponent GetComponent(int index);
    IComponent[] GetComponents();
    int[] GetComponentIndices();
    bool HasComponent(int index);
    bool HasComponents(int[] indices);
    bool HasAnyComponent(int[] indices);
    void RemoveAllComponents();
    Stack<IComponent> GetComponentPool(int index);
    IComponent CreateComponent(int index, Type type);
    T CreateComponent<T>(int index) where T : new();

    void Destroy();
    void InternalDestroy();
    void RemoveAllOnEntityReleasedHandlers();
}

/// <summary>
/// An entity: component slots by index. Every change is reported through its events, which its context
/// turns into group, collector and index updates.
/// </summary>
public class Entity : IEntity
{
    public event EntityComponentChanged? OnComponentAdded;
    public event EntityComponentChanged? OnComponentRemoved;
    public event EntityComponentReplaced? OnComponentReplaced;
    public event EntityEvent? OnEntityReleased;
    public event EntityEvent? OnDestroyEntity;

    int _creationIndex;
    bool _isEnabled;
    int _totalComponents;
    /// <summary>
    /// A null slot means that the entity lacks the component. The array keeps its length from
    /// Initialize on, also across reuse.
    /// </summary>
    IComponent?[] _components = Array.Empty<IComponent?>();
    Stack<IComponent>[] _componentPools = Array.Empty<Stack<IComponent>>();
    ContextInfo _contextInfo = null!;
    IAERC _aerc = null!;

    /// <summary>
    /// A null cache is stale and is rebuilt on the next read. A replacement drops only this one,
    /// since the indices and the names in the text stay the same.
    /// </summary>
    IComponent[]? _componentsCache;
    int[]? _componentIndicesCache;
    string? _toStringCache;

    public int totalComponents => _totalComponents;
    public int creationIndex => _creationIndex;
    public bool isEnabled => _isEnabled;
    public Stack<IComponent>[] componentPools => _componentPools;
    public ContextInfo contextInfo => _contextInfo;
    public IAERC aerc => _aerc;
    public int retainCount => _aerc.retainCount;

    public void Initialize(int creationIndex, int totalComponents, Stack<IComponent>[] componentPools, ContextInfo contextInfo, IAERC aerc)
    {
        Reactivate(creationIndex);
        _totalComponents = totalComponents;
        _components = new IComponent?[totalComponents];
        _componentPools = componentPools;
        _contextInfo = contextInfo;
        _aerc = aerc;
    }

    /// <summary>
    /// Does not touch the slots: InternalDestroy has emptied them before an entity comes back here.
    /// </summary>
    public void Reactivate(int creationIndex)
    {
        _creationIndex = creationIndex;
        _isEnabled = true;
        _toStringCache = null;
    }

    public void AddComponent(int index, IComponent component)
    {
        if (!_isEnabled)
            throw new EntityIsNotEnabledException("Cannot add component '" + ComponentName(index) + "' to " + this + "!");
        if (HasComponent(index))
            throw new EntityAlreadyHasComponentException(index,
                "Cannot add component '" + ComponentName(index) + "' to " + this + "!",
                "You should check if an entity already has the component before adding it or use entity.ReplaceComponent().");

        // The slot is filled and the caches dropped before the event, so listeners already see the
        // entity with its new component.
        _components[index] = component;
        _componentsCache = null;
        _componentIndicesCache = null;
        _toStringCache = null;
        OnComponentAdded?.Invoke(this, index, component);
    }

    public void RemoveComponent(int index)
    {
        if (!_isEnabled)
            throw new EntityIsNotEnabledException("Cannot remove component '" + ComponentName(index) + "' from " + this + "!");
        if (!HasComponent(index))
            throw new EntityDoesNotHaveComponentException(index,
                "Cannot remove component '" + ComponentName(index) + "' from " + this + "!",
                "You should check if an entity has the component before removing it.");

        ReplaceComponentInternal(index, null);
    }

    /// <summary>
    /// Covers four cases: a present component is swapped, or removed if the new one is null; a
    /// missing one is added, or nothing happens if the new one is null too.
    /// </summary>
    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!_isEnabled)
            throw new EntityIsNotEnabledException("Cannot replace component '" + ComponentName(index) + "' on " + this + "!");

        if (HasComponent(index))
            ReplaceComponentInternal(index, component);
        else if (component != null)
            AddComponent(index, component);
    }

    /// <summary>
    /// Expects a filled slot, which the callers check. It does not ask whether the entity is
    /// enabled, because InternalDestroy removes components after disabling it.
    /// </summary>
    void ReplaceComponentInternal(int index, IComponent? replacement)
    {
        var previous = _components[index]!;
        // Compares references, so another instance with equal values still counts as a
        // replacement.
        if (replacement != previous)
        {
            _components[index] = replacement;
            _componentsCache = null;
            if (replacement != null)
            {
                OnComponentReplaced?.Invoke(this, index, previous, replacement);
            }
            else
            {
                _componentIndicesCache = null;
                _toStringCache = null;
                OnComponentRemoved?.Invoke(this, index, previous);
            }

            // Pushed only after the event: listeners can still read the old component, and
            // CreateComponent cannot hand it out meanwhile. A reference kept for longer may later
            // show another entity's data.
            GetComponentPool(index).Push(previous);
        }
        else
        {
            // The same instance was set again, perhaps with changed fields, so listeners are told.
            // It is still in its slot and must not go to the pool.
            OnComponentReplaced?.Invoke(this, index, previous, replacement);
        }
    }

    public IComponent GetComponent(int index)
    {
        // The cast turns a negative index into a very large number, -1 into 4294967295, so one
        // comparison rejects both ends of the range.
        var component = (uint)index < (uint)_components.Length ? _components[index] : null;
        if (component == null)
            throw new EntityDoesNotHaveComponentException(index,
                "Cannot get component '" + ComponentName(index) + "' from " + this + "!",
                "You should check if an entity has the component before getting it.");
        return component;
    }

    /// <summary>
    /// Returns the cached array itself, in ascending index order; callers must not write to it.
    /// </summary>
    public IComponent[] GetComponents()
    {
        if (_componentsCache == null)
        {
            var list = new List<IComponent>(16);
            foreach (var c in _components)
                if (c != null) list.Add(c);
            _componentsCache = list.ToArray();
        }

        return _componentsCache;
    }

    public int[] GetComponentIndices()
    {
        if (_componentIndicesCache == null)
        {
            var list = new List<int>(16);
            for (var i = 0; i < _components.Length; i++)
                if (_components[i] != null) list.Add(i);
            _componentIndicesCache = list.ToArray();
        }

        return _componentIndicesCache;
    }

    public bool HasComponent(int index) => (uint)index < (uint)_components.Length && _components[index] != null;

    /// <summary>
    /// An empty list gives true here and false in HasAnyComponent.
    /// </summary>
    public bool HasComponents(int[] indices)
    {
        foreach (var i in indices)
            if (!HasComponent(i)) return false;
        return true;
    }

    public bool HasAnyComponent(int[] indices)
    {
        foreach (var i in indices)
            if (HasComponent(i)) return true;
        return false;
    }

    /// <summary>Removes every component, in ascending index order.</summary>
    public void RemoveAllComponents()
    {
        _toStringCache = null;
        // Each removal raises its own event, so during the first one the components at higher
        // indices are still there.
        for (var i = 0; i < _components.Length; i++)
            if (_components[i] != null)
                ReplaceComponentInternal(i, null);
    }

    /// <summary>
    /// Creates the stack on first use. The array belongs to the context, so the other entities find
    /// the same stack.
    /// </summary>
    public Stack<IComponent> GetComponentPool(int index) => _componentPools[index] ??= new Stack<IComponent>();

    /// <summary>
    /// A pooled component comes back with the values it last held, so the caller must set its
    /// fields before adding it. With an empty pool the type needs a public parameterless
    /// constructor.
    /// </summary>
    public IComponent CreateComponent(int index, Type type)
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? pool.Pop() : (IComponent)Activator.CreateInstance(type)!;
    }

    public T CreateComponent<T>(int index) where T : new()
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? (T)pool.Pop() : new T();
    }

    public void Retain(object owner) => _aerc.Retain(owner);

    /// <summary>
    /// At zero the context's handler moves a destroyed entity to its spare ones, so the caller must
    /// not use the entity after its last release.
    /// </summary>
    public void Release(object owner)
    {
        _aerc.Release(owner);
        if (_aerc.retainCount == 0)
            OnEntityReleased?.Invoke(this);
    }

    /// <summary>
    /// Does no work of its own; the context that subscribed on creation removes the entity and
    /// calls InternalDestroy.
    /// </summary>
    public void Destroy()
    {
        if (!_isEnabled)
            throw new EntityIsNotEnabledException("Cannot destroy " + this + "!");
        OnDestroyEntity?.Invoke(this);
    }

    /// <summary>Called by the context: disables the entity, removes its components and forgets its listeners.</summary>
    public void InternalDestroy()
    {
        // Disabled first, so a listener that reacts to the removals below cannot add a component
        // again; AddComponent throws. The handlers go last because the removals still have to
        // reach the groups.
        _isEnabled = false;
        RemoveAllComponents();
        OnComponentAdded = null;
        OnComponentReplaced = null;
        OnComponentRemoved = null;
        OnDestroyEntity = null;
    }

    /// <summary>
    /// Separate from InternalDestroy, because other owners may still hold the destroyed entity and
    /// the context has to hear of the last release.
    /// </summary>
    public void RemoveAllOnEntityReleasedHandlers() => OnEntityReleased = null;

    /// <summary>
    /// Used in error messages, so it must not throw itself: without context info or with an index
    /// out of range it gives the number.
    /// </summary>
    string ComponentName(int index) =>
        _contextInfo != null && (uint)index < (uint)_contextInfo.componentNames.Length ? _contextInfo.componentNames[index] : index.ToString();

    /// <summary>
    /// With creation index 7, components 0 and 2 and default names, the text is "Entity_7(Index 0,
    /// Index 2)".
    /// </summary>
    public override string ToString()
    {
        if (_toStringCache == null)
        {
            var sb = new StringBuilder();
            sb.Append("Entity_").Append(_creationIndex).Append('(');
            var indices = GetComponentIndices();
            for (var i = 0; i < indices.Length; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(ComponentName(indices[i]));
            }

            sb.Append(')');
            _toStringCache = sb.ToString();
        }

        return _toStringCache;
    }
}
