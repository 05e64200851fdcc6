using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Common face of the tween handles. A handle is a small value naming one pooled tween; once that tween is killed
/// every handle to it goes stale and does nothing, even after the pool hands the tween out again. The default
/// handle names no tween.
/// </summary>
public interface ITween
{
    internal TweenCore? Core { get; }
}

/// <summary>A handle to any tween or sequence.</summary>
public readonly struct Tween : ITween, IEquatable<Tween>
{
    internal readonly TweenCore? core;
    readonly int _version;

    internal Tween(TweenCore core) { this.core = core; _version = core.version; }

    TweenCore? ITween.Core => core != null && core.version == _version ? core : null;

    public bool Equals(Tween other) => core == other.core && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>A handle to a tween of one value of type <typeparamref name="T"/>.</summary>
public readonly struct Tweener<T> : ITween
{
    internal readonly TweenerCore? core;
    readonly int _version;

    internal Tweener(TweenerCore core) { this.core = core; _version = core.version; }

    TweenCore? ITween.Core => Live;
    TweenerCore? Live => core != null && core.version == _version ? core : null;

    public static implicit operator Tween(Tweener<T> t) => t.Live is { } c ? new Tween(c) : default;

    /// <summary>Plays from the end value to the value the target has now, and sets the target to the end value at once.
    /// With <see cref="SetRelative"/> set before, it plays from now + end to now.</summary>
    public Tweener<T> From()
    {
        if (Live is { } c) { CheckFrom(c); c.ApplyFrom(null); }
        return this;
    }

    /// <summary>Plays from <paramref name="value"/> to the end value, and sets the target to it at once.</summary>
    public Tweener<T> From(T value)
    {
        if (Live is { } c) { CheckFrom(c); c.ApplyFrom(ValueOf<T>.ToVector4(value)); }
        return this;
    }

    /// <summary>The end value is taken as an offset from the value at start (for a rotation: turn by that many degrees).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.hasFrom) c.relative = relative;
        return this;
    }

    static void CheckFrom(TweenerCore c)
    {
        if (c.touched) throw new InvalidOperationException("From must be set before the tween starts");
        if (c.mode == TweenerMode.Blend) throw new InvalidOperationException("a blended tween has no start value to play from");
    }
}

/// <summary>A handle to a sequence.</summary>
public readonly struct Sequence : ITween
{
    internal readonly SequenceCore? core;
    readonly int _version;

    internal Sequence(SequenceCore core) { this.core = core; _version = core.version; }

    TweenCore? ITween.Core => Live;
    SequenceCore? Live => core != null && core.version == _version ? core : null;

    public static implicit operator Tween(Sequence s) => s.Live is { } c ? new Tween(c) : default;

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        var s = Open();
        s.AddChild(s.duration, Child(s, tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting together with the item added last.</summary>
    public Sequence Join(Tween tween)
    {
        var s = Open();
        s.AddChild(s.lastStart, Child(s, tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atTime"/> seconds after the sequence starts.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        var s = Open();
        CheckTime(atTime);
        s.AddChild(atTime, Child(s, tween));
        return this;
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float interval)
    {
        var s = Open();
        CheckTime(interval);
        s.duration += interval;
        return this;
    }

    /// <summary>Adds a pause before everything, moving every item later.</summary>
    public Sequence PrependInterval(float interval)
    {
        var s = Open();
        CheckTime(interval);
        s.Prepend(interval);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches the end of everything so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        var s = Open();
        ArgumentNullException.ThrowIfNull(callback);
        s.AddCallback(s.duration, callback);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches <paramref name="atTime"/>.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        var s = Open();
        CheckTime(atTime);
        ArgumentNullException.ThrowIfNull(callback);
        s.AddCallback(atTime, callback);
        return this;
    }

    SequenceCore Open()
    {
        var s = Live ?? throw new InvalidOperationException("the sequence has been killed");
        if (s.touched) throw new InvalidOperationException("a sequence cannot change once it has started");
        if (s.parent != null) throw new InvalidOperationException("add to a sequence before nesting it in another");
        return s;
    }

    static TweenCore Child(SequenceCore s, Tween tween)
    {
        var c = ((ITween)tween).Core ?? throw new ArgumentException("the tween has been killed, or the handle is empty", nameof(tween));
        if (c.parent != null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (c.touched) throw new ArgumentException("the tween has already started; add tweens to a sequence before they run", nameof(tween));
        if (c.loops < 0) throw new ArgumentException("a tween that loops forever cannot go in a sequence", nameof(tween));
        for (TweenCore? up = s; up != null; up = up.parent)
            if (up == c) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        return c;
    }

    static void CheckTime(float t)
    {
        if (!(t >= 0f) || float.IsInfinity(t))
            throw new ArgumentOutOfRangeException(nameof(t), t, "a time in a sequence must be a finite number of seconds, 0 or more");
    }
}

/// <summary>Settings and controls shared by every handle. A stale or empty handle ignores them.</summary>
public static class TweenExtensions
{
    // ---- settings (chainable)

    public static T SetEase<T>(this T tween, Ease ease) where T : struct, ITween
    {
        if (tween.Core is { } c) { c.ease = ease; c.curve = null; }
        return tween;
    }

    /// <summary>Eases by a curve; its time span is stretched over the tween.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : struct, ITween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (tween.Core is { } c) c.curve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : struct, ITween
    {
        if (!(delay >= 0f) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "a delay must be a finite number of seconds, 0 or more");
        if (tween.Core is { } c) { CheckNotNested(c); c.delay = delay; }
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : struct, ITween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops is a count of 1 or more, or -1 for ever");
        if (tween.Core is { } c) { CheckNotNested(c); c.loops = loops; c.loopType = type; }
        return tween;
    }

    /// <summary>What <see cref="Tweens.Kill(object, bool)"/> matches.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : struct, ITween
    {
        if (tween.Core is { } c) c.target = target;
        return tween;
    }

    /// <summary>With false the tween stays alive when it completes, so it can be rewound or restarted; kill it when done.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : struct, ITween
    {
        if (tween.Core is { } c) c.autoKill = autoKill;
        return tween;
    }

    /// <summary>Runs on the frame time that ignores the time scale (top-level tweens only).</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : struct, ITween
    {
        if (tween.Core is { } c) c.unscaled = unscaled;
        return tween;
    }

    /// <summary>When the tween starts playing, after its delay; again after a rewind or restart.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : struct, ITween
    {
        if (tween.Core is { } c) c.onStart = action;
        return tween;
    }

    /// <summary>After each step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : struct, ITween
    {
        if (tween.Core is { } c) c.onUpdate = action;
        return tween;
    }

    /// <summary>When the tween reaches its end (after every loop), or is completed.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : struct, ITween
    {
        if (tween.Core is { } c) c.onComplete = action;
        return tween;
    }

    /// <summary>When the tween is killed, whether by hand or on completing.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : struct, ITween
    {
        if (tween.Core is { } c) c.onKill = action;
        return tween;
    }

    // ---- controls (top-level tweens only; a tween inside a sequence follows the sequence)

    public static void Play<T>(this T tween) where T : struct, ITween
    {
        if (TopLevel(tween) is { } c && !c.isComplete) c.isPlaying = true;
    }

    public static void Pause<T>(this T tween) where T : struct, ITween
    {
        if (TopLevel(tween) is { } c) c.isPlaying = false;
    }

    /// <summary>Jumps to the end, firing on the way the callbacks not yet fired, then OnComplete. A tween that
    /// loops forever ends its current loop.</summary>
    public static void Complete<T>(this T tween) where T : struct, ITween
    {
        if (TopLevel(tween) is not { } c || c.isComplete) return;
        double target;
        if (c.loops >= 0) target = c.FullDuration;
        else
        {
            var (loop, _) = c.Split(Math.Max(0, c.total - c.delay));
            target = c.delay + (loop + 1) * (double)c.duration;
        }
        c.Goto(target, forceComplete: true);
        if (!c.killed && c.isComplete && c.autoKill) Tweens.KillCore(c);
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end.
    /// OnKill fires; OnComplete only when completing.</summary>
    public static void Kill<T>(this T tween, bool complete = false) where T : struct, ITween
    {
        if (TopLevel(tween) is not { } c) return;
        if (complete)
        {
            tween.Complete();
            if (c.killed) return;
        }
        Tweens.KillCore(c);
    }

    /// <summary>Back to the start values and paused; callbacks do not fire.</summary>
    public static void Rewind<T>(this T tween) where T : struct, ITween
    {
        if (TopLevel(tween) is not { } c) return;
        c.ResetToStart();
        c.isPlaying = false;
    }

    /// <summary>Back to the start and playing again, also after it completed (with auto-kill off).</summary>
    public static void Restart<T>(this T tween) where T : struct, ITween
    {
        if (TopLevel(tween) is not { } c) return;
        c.ResetToStart();
        c.isPlaying = true;
    }

    // ---- state

    /// <summary>Not yet killed.</summary>
    public static bool IsActive<T>(this T tween) where T : struct, ITween => tween.Core != null;

    public static bool IsPlaying<T>(this T tween) where T : struct, ITween
    {
        var c = tween.Core;
        while (c?.parent != null) c = c.parent;
        return c != null && c.isPlaying && !c.isComplete;
    }

    /// <summary>Reached its end and still alive (auto-kill off).</summary>
    public static bool IsComplete<T>(this T tween) where T : struct, ITween => tween.Core is { isComplete: true };

    /// <summary>Seconds played past the delay, over all loops or in the current one.</summary>
    public static float Elapsed<T>(this T tween, bool includeLoops = true) where T : struct, ITween
    {
        if (tween.Core is not { } c) return 0f;
        double p = Math.Max(0, c.total - c.delay);
        return includeLoops ? (float)p : c.Split(p).pos;
    }

    /// <summary>Seconds of one loop, or of all loops (infinity when looping forever); the delay is not included.</summary>
    public static float Duration<T>(this T tween, bool includeLoops = true) where T : struct, ITween
    {
        if (tween.Core is not { } c) return 0f;
        if (!includeLoops) return c.duration;
        return c.loops < 0 ? float.PositiveInfinity : c.duration * c.loops;
    }

    public static object? Target<T>(this T tween) where T : struct, ITween => tween.Core?.target;

    static TweenCore? TopLevel<T>(T tween) where T : struct, ITween
    {
        var c = tween.Core;
        return c == null || c.parent != null ? null : c;
    }

    static void CheckNotNested(TweenCore c)
    {
        if (c.parent != null) throw new InvalidOperationException("the timing of a tween inside a sequence is fixed once it is added");
    }
}
