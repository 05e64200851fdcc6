/*
 * Gathers the entities that groups report as changed, so that a consumer can handle them later in
 * one batch. The extension methods pair a matcher with a group event, and CreateCollector resolves
 * each pair to a group of the context. The collector subscribes one handler to those groups; a
 * newly reported entity enters a set and is retained until the set is cleared. The consumer reads
 * collectedEntities and then calls ClearCollectedEntities, because a retained entity cannot be
 * reused by its context.
 */
namespace Velmora.Ecs;

public interface ICollector
{
    int count { get; }
    void Activate();
    void Deactivate();
    void ClearCollectedEntities();
}

public interface ICollector<TEntity> : ICollector where TEntity : class, IEntity
{
    HashSet<TEntity> collectedEntities { get; }
}

/// <summary>A matcher and the group event to collect on.</summary>
public readonly struct TriggerOnEvent<TEntity> where TEntity : class, IEntity
{
    public readonly IMatcher<TEntity> matcher;
    public readonly GroupEvent groupEvent;

    public TriggerOnEvent(IMatcher<TEntity> matcher, GroupEvent groupEvent)
    {
        this.matcher = matcher;
        this.groupEvent = groupEvent;
    }
}

/// <summary>What a list of systems reads of a reactive system's collector before it calls the system.</summary>
public abstract class CollectorBase
{
    /// <summary>How many entities wait: the collected set's count, kept beside it.</summary>
    internal int collected;
}

/// <summary>Collects the entities that groups report as added or removed, until cleared.</summary>
public sealed class Collector<TEntity> : CollectorBase, ICollector<TEntity> where TEntity : class, IEntity
{
    /// <summary>
    /// Compared by reference, so an entity is held once however often it is reported, and an Equals
    /// of its own plays no part.
    /// </summary>
    readonly HashSet<TEntity> _collectedEntities = new(ReferenceEqualityComparer.Instance);
    readonly IGroup<TEntity>[] _groups;
    readonly GroupEvent[] _groupEvents;
    readonly GroupChanged<TEntity> _addEntity;
    string? _toStringCache;

    public Collector(IGroup<TEntity> group, GroupEvent groupEvent)
        : this(new[] { group }, new[] { groupEvent })
    {
    }

    public Collector(IGroup<TEntity>[] groups, GroupEvent[] groupEvents)
    {
        // Groups and events are paired by position, so two groups with one event would leave the
        // second group without a rule.
        if (groups.Length != groupEvents.Length)
            throw new EcsException("Unbalanced count with groups (" + groups.Length + ") and group events (" + groupEvents.Length + ").",
                "Group and group event count must be equal.");
        _groups = groups;
        _groupEvents = groupEvents;
        _addEntity = AddEntity;
        Activate();
    }

    public HashSet<TEntity> collectedEntities => _collectedEntities;
    public int count => _collectedEntities.Count;

    /// <summary>
    /// Unsubscribes before each subscription, so a second call, or the same group and event listed
    /// twice, still leaves a single handler. Entities already in a group are not collected, only
    /// those reported from now on.
    /// </summary>
    public void Activate()
    {
        for (var i = 0; i < _groups.Length; i++)
        {
            var group = _groups[i];
            switch (_groupEvents[i])
            {
                case GroupEvent.Added:
                    group.OnEntityAdded -= _addEntity;
                    group.OnEntityAdded += _addEntity;
                    break;
                case GroupEvent.Removed:
                    group.OnEntityRemoved -= _addEntity;
                    group.OnEntityRemoved += _addEntity;
                    break;
                case GroupEvent.AddedOrRemoved:
                    group.OnEntityAdded -= _addEntity;
                    group.OnEntityAdded += _addEntity;
                    group.OnEntityRemoved -= _addEntity;
                    group.OnEntityRemoved += _addEntity;
                    break;
            }
        }
    }

    /// <summary>
    /// Drops both subscriptions whatever the group event was, since removing a handler that is not
    /// there does nothing. Activate starts collecting again with an empty set.
    /// </summary>
    public void Deactivate()
    {
        foreach (var group in _groups)
        {
            group.OnEntityAdded -= _addEntity;
            group.OnEntityRemoved -= _addEntity;
        }

        ClearCollectedEntities();
    }

    public void ClearCollectedEntities()
    {
        // Each entity was retained once when it entered the set, so it is released once here. For
        // a destroyed entity this may be the last hold, which hands it back to its context.
        foreach (var e in _collectedEntities) e.Release(this);
        _collectedEntities.Clear();
        collected = 0;
    }

    void AddEntity(IGroup<TEntity> group, TEntity entity, int index, IComponent component)
    {
        // A repeated report stops here, which keeps Retain and Release in pairs: an entity added,
        // removed and added again before a clear is retained once.
        if (!_collectedEntities.Add(entity)) return;
        entity.Retain(this);
        collected = _collectedEntities.Count;
    }

    public override string ToString() => _toStringCache ??= "Collector(" + string.Join(", ", _groups.Select(g => g.ToString())) + ")";
}

public static class CollectorExtensions
{
    public static TriggerOnEvent<TEntity> Added<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.Added);

    public static TriggerOnEvent<TEntity> Removed<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.Removed);

    public static TriggerOnEvent<TEntity> AddedOrRemoved<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.AddedOrRemoved);

    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, IMatcher<TEntity> matcher)
        where TEntity : class, IEntity =>
        context.CreateCollector(new TriggerOnEvent<TEntity>(matcher, GroupEvent.Added));

    /// <summary>
    /// Triggers with equal matchers get the same cached group from the context. An empty list gives
    /// a collector that listens to nothing.
    /// </summary>
    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, params TriggerOnEvent<TEntity>[] triggers)
        where TEntity : class, IEntity
    {
        var groups = new IGroup<TEntity>[triggers.Length];
        var events = new GroupEvent[triggers.Length];
        for (var i = 0; i < triggers.Length; i++)
        {
            groups[i] = context.GetGroup(triggers[i].matcher);
            events[i] = triggers[i].groupEvent;
        }

        return new Collector<TEntity>(groups, events);
    }
}
