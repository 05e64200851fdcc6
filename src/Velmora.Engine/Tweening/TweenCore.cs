namespace Velmora.Engine.Tweening;

/// <summary>
/// The pooled state of a tween or sequence. Time is kept as <see cref="total"/>: seconds since the tween's own start,
/// delay included; every change of state goes through <see cref="Goto"/>, so a parent sequence drives its children
/// exactly as the manager drives a top-level tween.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>Bumped when the core is killed; handles carrying an older number are stale.</summary>
    internal int version;
    internal bool killed;
    internal object? target;
    internal SequenceCore? parent;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal AnimationCurve? curve;
    internal bool autoKill = true;
    internal bool unscaled;
    internal bool isPlaying = true;

    internal bool startupDone;
    internal bool startFired;
    internal bool isComplete;
    /// <summary>Set once the core has been driven since its creation or last reset.</summary>
    internal bool touched;
    /// <summary>Double, so that a tween looping for days still advances by a frame.</summary>
    internal double total;
    /// <summary>Changes whenever the time is moved or reset, so a callback that rewinds or completes stops the caller.</summary>
    internal int stamp;

    internal Action? onStart, onUpdate, onComplete, onKill;

    internal float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    internal float EaseAt(float t) => curve != null ? curve.EvaluateFraction(t) : Easing.Evaluate(ease, t);

    /// <summary>Loop index and time inside it for a time past the delay; a loop's exact end stays in that loop.</summary>
    internal (int loop, float pos) Split(double p)
    {
        if (duration <= 0f) return (loops > 0 ? loops - 1 : 0, 0f);
        if (!(p > 0f)) return (0, 0f);
        if (loops >= 0 && p >= duration * loops) return (loops - 1, duration);
        double l = Math.Ceiling(p / duration) - 1;
        if (l < 0) l = 0;
        if (l > int.MaxValue - 1) l = int.MaxValue - 1;
        int li = (int)l;
        if (loops >= 0 && li > loops - 1) li = loops - 1;
        float q = (float)(p - li * (double)duration);
        return (li, Math.Clamp(q, 0f, duration));
    }

    internal void Goto(double newTotal, bool forceComplete = false)
    {
        int myStamp = ++stamp;
        if (!(newTotal > 0)) newTotal = 0;
        double full = FullDuration;
        if (newTotal > full) newTotal = full;
        double prev = total;
        total = newTotal;
        touched = true;

        if (newTotal < delay && !forceComplete)
        {
            // only a parent running backwards brings a started tween back into its delay
            if (startupDone && prev > delay) { DoAdvance(prev - delay, 0); isComplete = false; }
            return;
        }
        if (!startupDone) { startupDone = true; Startup(); }
        if (!startFired)
        {
            startFired = true;
            onStart?.Invoke();
            if (killed || stamp != myStamp) return;
        }
        DoAdvance(Math.Max(0, prev - delay), newTotal - delay);
        if (killed || stamp != myStamp) return;
        onUpdate?.Invoke();
        if (killed || stamp != myStamp) return;
        if (forceComplete || newTotal >= full)
        {
            if (!isComplete)
            {
                isComplete = true;
                if (parent == null) isPlaying = false;
                onComplete?.Invoke();
            }
        }
        else isComplete = false;
    }

    /// <summary>Back to the start without callbacks; captured start values are kept.</summary>
    internal virtual void ResetToStart()
    {
        stamp++;
        total = 0;
        startFired = false;
        isComplete = false;
        touched = false;
    }

    /// <summary>To the end without callbacks (a sequence looping backwards over a restart).</summary>
    internal virtual void SetToEnd()
    {
        stamp++;
        if (!startupDone) { startupDone = true; Startup(); }
        total = FullDuration;
        startFired = true;
        isComplete = true;
        touched = true;
    }

    /// <summary>Reads start values when the tween first starts.</summary>
    protected abstract void Startup();

    /// <summary>Applies the own time (past the delay) moving from <paramref name="p0"/> to <paramref name="p1"/>.</summary>
    internal abstract void DoAdvance(double p0, double p1);

    /// <summary>Clears everything but <see cref="version"/> before the core goes back to its pool.</summary>
    internal virtual void Clear()
    {
        killed = false;
        target = null;
        parent = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Linear;
        curve = null;
        autoKill = true;
        unscaled = false;
        isPlaying = true;
        startupDone = startFired = isComplete = touched = false;
        total = 0;
        onStart = onUpdate = onComplete = onKill = null;
    }
}
