using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Velmora.Engine.Tweening;

/// <summary>
/// The tween manager. <see cref="Update"/> advances every playing top-level tween once per frame, in creation
/// order; tweens inside a sequence are driven by it. A tween starts advancing at the first update after it was
/// made: one made by a callback during an update starts in the next one. Killed tweens go back to the pools at
/// the end of an update, so a callback may kill or create tweens at any point. A tween whose callback throws is
/// killed and the others still advance; the exception is rethrown once the update is over. A top-level tween whose
/// target is a destroyed component is killed. Main thread only.
/// </summary>
public static class Tweens
{
    static readonly List<TweenCore> s_active = new(64);
    static readonly List<TweenCore> s_killed = new(32);
    static readonly Stack<TweenerCore> s_tweenerPool = new();
    static readonly Stack<SequenceCore> s_sequencePool = new();
    static bool s_updating;

    /// <summary>Easing of new tweens that set none; sequences ease linearly unless told.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Default settings, and <see cref="Update"/> hooked to the frame loop of <paramref name="frame"/> (the calling
    /// thread's engine when not given). Only one engine drives the tweens: a second call moves the hook.
    /// </summary>
    public static void Init(Frame? frame = null)
    {
        DefaultEase = Ease.OutQuad;
        frame ??= Frame.Current;
        if (s_frame != frame)
        {
            s_frame?.tickers.Remove(s_tick);
            s_frame = frame;
        }
        if (!frame.tickers.Contains(s_tick)) frame.tickers.Add(s_tick);
    }

    static readonly Action<float, float> s_tick = Update;
    static Frame? s_frame;

    /// <summary>Pre-sizes the pools for this many tweens and sequences; more are made when needed.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        s_active.EnsureCapacity(tweens + sequences);
        s_killed.EnsureCapacity(tweens + sequences);
        s_tweenerPool.EnsureCapacity(tweens);
        s_sequencePool.EnsureCapacity(sequences);
        while (s_tweenerPool.Count < tweens) s_tweenerPool.Push(new TweenerCore());
        while (s_sequencePool.Count < sequences) s_sequencePool.Push(new SequenceCore());
    }

    /// <summary>Top-level tweens and sequences alive (playing, paused or kept after completing).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in s_active)
                if (!c.killed && c.parent == null) n++;
            return n;
        }
    }

    /// <summary>A tween that repeats for this long or longer is an idle animation, as one that loops forever is.</summary>
    public const float IdleLoopSeconds = 60f;

    /// <summary>
    /// Adds the targets of the idle animations playing now: the tweens that loop forever or repeat for
    /// <see cref="IdleLoopSeconds"/> or longer (a pulse, a sway), alone or inside a sequence, and every tween inside
    /// such a one. What they move keeps moving on a screen that otherwise rests.
    /// </summary>
    public static void CollectIdleTargets(ICollection<object> into)
    {
        foreach (var c in s_active)
            if (!c.killed && c.parent == null && c.isPlaying && !c.isComplete) Add(c, idle: false);

        void Add(TweenCore c, bool idle)
        {
            idle |= c.loops < 0 || (c.loops > 1 && c.duration * c.loops >= IdleLoopSeconds);
            if (idle && c.target is { } target) into.Add(target);
            if (c is SequenceCore s)
                foreach (var item in s.items)
                    if (item.child is { } child) Add(child, idle);
        }
    }

    /// <summary>Advances the tweens by the frame time; those set to unscaled time take <paramref name="unscaledDelta"/>.</summary>
    public static void Update(float scaledDelta, float unscaledDelta)
    {
        if (s_updating) throw new InvalidOperationException("Tweens.Update was called from inside a tween callback");
        if (!(scaledDelta > 0f)) scaledDelta = 0f;
        if (!(unscaledDelta > 0f)) unscaledDelta = 0f;
        s_updating = true;
        List<Exception>? errors = null;
        try
        {
            int count = s_active.Count;
            for (int i = 0; i < count; i++)
            {
                var c = s_active[i];
                if (c.killed || c.parent != null) continue;
                try
                {
                    if (c.target is Component { destroyed: true }) { KillCore(c); continue; }
                    if (!c.isPlaying || c.isComplete) continue;
                    c.Goto(c.total + (c.unscaled ? unscaledDelta : scaledDelta));
                    if (!c.killed && c.isComplete && c.autoKill) KillCore(c);
                }
                catch (Exception e)
                {
                    (errors ??= new()).Add(e);
                    try { KillCore(c); }
                    catch (Exception onKill) { errors.Add(onKill); }
                }
            }
        }
        finally
        {
            s_updating = false;
            Collect();
        }
        if (errors != null)
        {
            if (errors.Count == 1) ExceptionDispatchInfo.Capture(errors[0]).Throw();
            throw new AggregateException("tween callbacks failed", errors);
        }
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> each first jumps to its end.</summary>
    public static int KillAll(bool complete = false) => KillWhere(null, anyTarget: true, complete);

    /// <summary>Kills the top-level tweens and sequences whose target is <paramref name="target"/>.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillWhere(target, anyTarget: false, complete);
    }

    /// <summary>Top-level tweens and sequences alive whose target is <paramref name="target"/>.</summary>
    public static int CountOf(object target)
    {
        int n = 0;
        foreach (var c in s_active)
            if (!c.killed && c.parent == null && Equals(c.target, target)) n++;
        return n;
    }

    static int KillWhere(object? target, bool anyTarget, bool complete)
    {
        int killed = 0;
        // tweens made by completion callbacks are left alone
        int count = s_active.Count;
        for (int i = 0; i < count; i++)
        {
            var c = s_active[i];
            if (c.killed || c.parent != null) continue;
            if (!anyTarget && !Equals(c.target, target)) continue;
            new Tween(c).Kill(complete);
            killed++;
        }
        return killed;
    }

    // ---- making tweens

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(getter, setter, end, duration);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Make(getter, setter, end, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Make(getter, setter, end, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(getter, setter, end, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Make(getter, setter, end, duration);

    /// <summary>An angle in degrees to <paramref name="endDegrees"/>.</summary>
    public static Tweener<float> ToAngle(Func<float> getter, Action<float> setter, float endDegrees, float duration,
        RotateMode mode = RotateMode.Shortest)
    {
        var t = Make(getter, setter, endDegrees, duration);
        t.core!.mode = TweenerMode.Angle;
        t.core.shortest = mode == RotateMode.Shortest;
        return t;
    }

    /// <summary>
    /// Adds <paramref name="by"/> to a value over the duration by adding each step's progress to whatever the
    /// value is then, so several such tweens (and plain writes) combine on one value.
    /// </summary>
    public static Tween BlendBy(Func<float> getter, Action<float> setter, float by, float duration)
    {
        var t = Make(getter, setter, by, duration);
        t.core!.mode = TweenerMode.Blend;
        return t;
    }

    /// <summary>
    /// Swings the value away by <paramref name="punch"/> and back to where it started: <paramref name="vibrato"/> + 1
    /// half-swings that die down; <paramref name="elasticity"/> (0..1) is how far the swings go back past the start.
    /// </summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f) =>
        MakePunch(Make(getter, setter, Vector3.Zero, duration).core!, punch, vibrato, elasticity);

    /// <summary>Moves to <paramref name="end"/> in <paramref name="jumps"/> arcs of height <paramref name="power"/> on y (negative dips).</summary>
    public static Tween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration) =>
        MakeJump(Make(getter, setter, end, duration).core!, power, jumps);

    /// <summary>
    /// Moves from the value at start through <paramref name="points"/> at constant speed; <paramref name="resolution"/>
    /// is the samples per segment used to measure a curve. With <paramref name="faceAlong"/> the angle (degrees,
    /// x axis along the path) of the direction <paramref name="lookAhead"/> of the path ahead is written each step.
    /// </summary>
    public static Tween Path(Func<Vector3> getter, Action<Vector3> setter, ReadOnlySpan<Vector3> points, float duration,
        PathType type = PathType.CatmullRom, int resolution = 10, Action<float>? faceAlong = null, float lookAhead = 0.01f) =>
        MakePath(Make(getter, setter, Vector3.Zero, duration).core!, points, type, resolution, faceAlong, lookAhead);

    public static Sequence Sequence()
    {
        var s = s_sequencePool.Count > 0 ? s_sequencePool.Pop() : new SequenceCore();
        s.ease = Ease.Linear;
        Register(s);
        return new Sequence(s);
    }

    // ---- shared by the shortcuts

    static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Tweener<T>(NewTweener(ValueOf<T>.Kind, false, null, getter, setter, ValueOf<T>.ToVector4(end), duration));
    }

    internal static Tweener<T> Make<T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration) =>
        new(NewTweener(ValueOf<T>.Kind, true, target ?? throw new ArgumentNullException(nameof(target)), getter, setter, ValueOf<T>.ToVector4(end), duration));

    internal static TweenerCore NewTweener(ValueKind kind, bool targetForm, object? target, Delegate getter, Delegate setter,
        System.Numerics.Vector4 end, float duration)
    {
        CheckDuration(duration);
        var c = s_tweenerPool.Count > 0 ? s_tweenerPool.Pop() : new TweenerCore();
        c.kind = kind;
        c.targetForm = targetForm;
        c.target = target;
        c.getter = getter;
        c.setter = setter;
        c.end = end;
        c.duration = duration;
        c.ease = DefaultEase;
        Register(c);
        return c;
    }

    internal static Tween MakePunch(TweenerCore c, Vector3 punch, int vibrato, float elasticity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        c.mode = TweenerMode.Punch;
        c.punch = punch;
        c.vibrato = vibrato;
        c.elasticity = Math.Clamp(elasticity, 0f, 1f);
        return new Tween(c);
    }

    internal static Tween MakeJump(TweenerCore c, float power, int jumps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(jumps, 1);
        c.mode = TweenerMode.Jump;
        c.jumpPower = power;
        c.jumps = jumps;
        return new Tween(c);
    }

    internal static Tween MakePath(TweenerCore c, ReadOnlySpan<Vector3> points, PathType type, int resolution,
        Delegate? faceAlong, float lookAhead)
    {
        if (points.IsEmpty) throw new ArgumentException("a path needs at least one point", nameof(points));
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        if (!(lookAhead > 0f) || lookAhead > 1f) throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "look-ahead is a fraction of the path, above 0 and at most 1");
        c.mode = TweenerMode.Path;
        c.path.type = type;
        c.path.resolution = resolution;
        c.path.SetWaypoints(points);
        c.orient = faceAlong;
        c.lookAhead = lookAhead;
        return new Tween(c);
    }

    static void CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
    }

    static void Register(TweenCore c)
    {
        s_active.Add(c);
    }

    internal static void KillCore(TweenCore c)
    {
        if (c.killed) return;
        MarkKilled(c);
        s_killed.Add(c);
        FireKilled(c);
    }

    static void MarkKilled(TweenCore c)
    {
        c.killed = true;
        c.version++;
        c.isPlaying = false;
        if (c is SequenceCore s)
            foreach (var it in s.items)
                if (it.child != null) MarkKilled(it.child);
    }

    /// <summary>OnKill of the children, then of the tween itself; the state is already settled if one throws.</summary>
    static void FireKilled(TweenCore c)
    {
        if (c is SequenceCore s)
            foreach (var it in s.items)
                if (it.child != null) FireKilled(it.child);
        c.onKill?.Invoke();
    }

    /// <summary>Drops killed and nested cores from the update list and returns the killed ones to the pools.</summary>
    static void Collect()
    {
        int w = 0;
        for (int r = 0; r < s_active.Count; r++)
        {
            var c = s_active[r];
            if (!c.killed && c.parent == null) s_active[w++] = c;
        }
        s_active.RemoveRange(w, s_active.Count - w);
        foreach (var c in s_killed) Recycle(c);
        s_killed.Clear();
    }

    static void Recycle(TweenCore c)
    {
        if (c is SequenceCore s)
        {
            foreach (var it in s.items)
                if (it.child != null) Recycle(it.child);
            s.Clear();
            s_sequencePool.Push(s);
        }
        else
        {
            var t = (TweenerCore)c;
            t.Clear();
            s_tweenerPool.Push(t);
        }
    }
}
