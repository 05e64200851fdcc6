namespace Velmora.Ecs;

public interface ISystem
{
}

public interface IInitializeSystem : ISystem
{
    void Initialize();
}

public interface IExecuteSystem : ISystem
{
    void Execute();
}

public interface ICleanupSystem : ISystem
{
    void Cleanup();
}

public interface ITearDownSystem : ISystem
{
    void TearDown();
}

public interface IReactiveSystem : IExecuteSystem
{
    void Activate();
    void Deactivate();
    void Clear();
}

/// <summary>A system with nothing to do while its collector is empty.</summary>
internal interface IGatedSystem
{
    CollectorBase? gate { get; }
}

/// <summary>
/// Collects entities through a trigger and, on execute, hands those that pass the filter to
/// <see cref="Execute(List{TEntity})"/>. The filter runs at execute time, on the entity's state then.
/// </summary>
public abstract class ReactiveSystem<TEntity> : IReactiveSystem, IGatedSystem where TEntity : class, IEntity
{
    readonly ICollector<TEntity> _collector;

    CollectorBase? IGatedSystem.gate => _collector as CollectorBase;
    readonly List<TEntity> _buffer = new();
    string? _toStringCache;

    protected ReactiveSystem(IContext<TEntity> context)
    {
        _collector = GetTrigger(context);
    }

    protected ReactiveSystem(ICollector<TEntity> collector)
    {
        _collector = collector;
    }

    protected abstract ICollector<TEntity> GetTrigger(IContext<TEntity> context);

    protected abstract bool Filter(TEntity entity);

    protected abstract void Execute(List<TEntity> entities);

    public void Activate() => _collector.Activate();

    public void Deactivate() => _collector.Deactivate();

    public void Clear() => _collector.ClearCollectedEntities();

    public void Execute()
    {
        if (_collector.count == 0) return;

        foreach (var e in _collector.collectedEntities)
        {
            if (Filter(e))
            {
                e.Retain(this);
                _buffer.Add(e);
            }
        }

        _collector.ClearCollectedEntities();
        if (_buffer.Count == 0) return;

        try
        {
            Execute(_buffer);
        }
        finally
        {
            for (var i = 0; i < _buffer.Count; i++) _buffer[i].Release(this);
            _buffer.Clear();
        }
    }

    public override string ToString() => _toStringCache ??= "ReactiveSystem(" + GetType().Name + ")";
}

/// <summary>
/// An ordered list of systems. Each added system joins the list of every step it takes part in;
/// a nested list takes part in all of them and runs its own systems in place.
/// </summary>
public class Systems : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
{
    protected readonly List<IInitializeSystem> _initializeSystems = new();
    protected readonly List<IExecuteSystem> _executeSystems = new();
    protected readonly List<ICleanupSystem> _cleanupSystems = new();
    protected readonly List<ITearDownSystem> _tearDownSystems = new();
    // beside each execute system, the collector of a reactive one: while it is empty the call is left out
    readonly List<CollectorBase?> _executeGates = new();

    public IReadOnlyList<IInitializeSystem> initializeSystems => _initializeSystems;
    public IReadOnlyList<IExecuteSystem> executeSystems => _executeSystems;
    public IReadOnlyList<ICleanupSystem> cleanupSystems => _cleanupSystems;
    public IReadOnlyList<ITearDownSystem> tearDownSystems => _tearDownSystems;

    public virtual Systems Add(ISystem system)
    {
        if (system is IInitializeSystem initialize) _initializeSystems.Add(initialize);
        if (system is IExecuteSystem execute)
        {
            _executeSystems.Add(execute);
            _executeGates.Add((system as IGatedSystem)?.gate);
        }
        if (system is ICleanupSystem cleanup) _cleanupSystems.Add(cleanup);
        if (system is ITearDownSystem tearDown) _tearDownSystems.Add(tearDown);
        return this;
    }

    public virtual void Initialize()
    {
        for (var i = 0; i < _initializeSystems.Count; i++) _initializeSystems[i].Initialize();
    }

    public virtual void Execute()
    {
        var systems = _executeSystems;
        var gates = _executeGates;
        // a list changed past Add (a test's rig inserts systems into it) has no gates to go by
        if (gates.Count != systems.Count)
        {
            for (var i = 0; i < systems.Count; i++) systems[i].Execute();
            return;
        }

        for (var i = 0; i < systems.Count; i++)
        {
            if (gates[i] is { collected: 0 }) continue;
            systems[i].Execute();
        }
    }

    public virtual void Cleanup()
    {
        for (var i = 0; i < _cleanupSystems.Count; i++) _cleanupSystems[i].Cleanup();
    }

    public virtual void TearDown()
    {
        for (var i = 0; i < _tearDownSystems.Count; i++) _tearDownSystems[i].TearDown();
    }

    public void ActivateReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Activate();
            if (system is Systems nested) nested.ActivateReactiveSystems();
        }
    }

    public void DeactivateReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Deactivate();
            if (system is Systems nested) nested.DeactivateReactiveSystems();
        }
    }

    public void ClearReactiveSystems()
    {
        foreach (var system in _executeSystems)
        {
            if (system is IReactiveSystem reactive) reactive.Clear();
            if (system is Systems nested) nested.ClearReactiveSystems();
        }
    }
}
