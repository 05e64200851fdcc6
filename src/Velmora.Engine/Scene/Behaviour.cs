using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// A component that can be switched on and off and that the frame loop calls. The rule builders and pools rely on:
/// <list type="bullet">
/// <item><see cref="Awake"/> runs exactly once, as soon as the behaviour sits on a scene object that is not a
/// template: at the end of <c>AddComponent</c> (after the setup given to <c>AddComponent(setup)</c>), or once
/// <c>Instantiate</c> has copied its object and pointed every reference at the copies. It runs whether or not the
/// object is active, so a controller under a hidden parent registers its listeners when it is created.</item>
/// <item><see cref="OnEnable"/>/<see cref="OnDisable"/>, <see cref="Start"/> (once, before the first
/// <see cref="Update"/>), <see cref="Update"/>, <see cref="LateUpdate"/> and routines run only while the behaviour is
/// enabled on an object active in the hierarchy.</item>
/// <item>A template's behaviours never wake; their copies do. <see cref="OnDestroy"/> runs only for one that woke.</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool awoken, started, live, queuedForStart;
    internal List<Routine>? routines;
    internal int updateSlot = -1, lateSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!isAttached || destroyed || !gameObject.activeInHierarchy || !awoken) return;
            if (value) GoLive(); else GoDormant();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallStart() { started = true; Start(); }

    internal sealed override void EngineCreated()
    {
        if (awoken || destroyed || !isAttached || gameObject.isTemplate) return;
        Wake();
    }

    void Wake()
    {
        awoken = true;
        gameObject.scene.Register(this);
        EngineAwake();
        Awake();
    }

    internal sealed override void EngineActivate()
    {
        if (!awoken)
        {
            Wake();
            if (destroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled && !live) GoLive();
    }

    internal sealed override void EngineDeactivate()
    {
        if (live) GoDormant();
        StopAllCoroutines();
    }

    internal sealed override void EngineDestroy()
    {
        if (live) GoDormant();
        StopAllCoroutines();
        if (awoken)
        {
            OnDestroy();
            EngineOnDestroyed();
            gameObject.scene.Unregister(this);
        }
    }

    void GoLive()
    {
        live = true;
        EngineEnabled();
        OnEnable();
        if (!started && live && !queuedForStart) { queuedForStart = true; gameObject.scene.QueueStart(this); }
    }

    void GoDormant()
    {
        live = false;
        OnDisable();
        EngineDisabled();
    }

    // hooks for the engine's own behaviours (cameras, colliders, canvases) to keep the scene's lists
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnabled() { }
    internal virtual void EngineDisabled() { }
    internal virtual void EngineOnDestroyed() { }

    internal override void ResetForClone()
    {
        awoken = started = live = queuedForStart = false;
        routines = null;
        updateSlot = lateSlot = -1;
        destroyed = false;
    }

    /// <summary>
    /// Runs a routine: it goes on at once until its first wait, then the frame resumes it. It stops when this
    /// behaviour's object is deactivated or destroyed.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        if (!isAttached || destroyed || !gameObject.activeInHierarchy)
        {
            Log.Error($"routine not started: {this} is not active");
            return Routine.Finished;
        }
        var r = new Routine(routine, this);
        (routines ??= new()).Add(r);
        gameObject.scene.frame.routines.Run(r);
        return r;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null || routine.owner != this) return;
        routine.Stop();
        routines?.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    // which frame hooks a behaviour type overrides, so that the loop calls only those
    static readonly ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();

    internal static (bool update, bool late) HooksOf(Type t) => Overrides.GetOrAdd(t, static type =>
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool Overridden(string name)
        {
            var m = type.GetMethod(name, F, Type.EmptyTypes);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
        return (Overridden(nameof(Update)), Overridden(nameof(LateUpdate)));
    });
}
