/*
 * Turns a time position into a value and hands that value to a setter delegate. The base class
 * calls Startup once, before the first DoAdvance, to capture the start and derive the change;
 * DoAdvance then splits the time into a loop index and a position, and ApplyAt eases, computes by
 * mode and writes. Values travel in a Vector4 whose unused components are zero on creation and
 * reading. ValueOf picks the kind and packs the end value when a tween is made, and that kind must
 * match the delegates, because Read and Write cast by it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Color is handled by the default branches of Read and Write, so a new kind needs its own case in
/// both, and in ValueOf.
/// </summary>
internal enum ValueKind : byte { Float, Int, Vector2, Vector3, Color }

internal enum TweenerMode : byte
{
    /// <summary>From start to end.</summary>
    Plain,
    /// <summary>An angle in degrees, optionally the shortest way.</summary>
    Angle,
    /// <summary>Adds its progress to whatever the value is, so several can run on one value.</summary>
    Blend,
    /// <summary>
    /// Swings around the captured start and returns to it; end and change play no part.
    /// </summary>
    Punch,
    Jump,
    Path,
}

/// <summary>One pooled tween of a single value. Every value kind is carried in a <see cref="Vector4"/>.</summary>
internal sealed class TweenerCore : TweenCore
{
    internal ValueKind kind;
    internal TweenerMode mode;
    /// <summary>getter/setter take the target as their argument (shortcuts use static delegates, so no closure).</summary>
    internal bool targetForm;
    /// <summary>
    /// The real type follows from kind and targetForm: for a float, Func&lt;float&gt; or
    /// Func&lt;object, float&gt;. A mismatch fails on the cast.
    /// </summary>
    internal Delegate? getter;
    internal Delegate? setter;

    /// <summary>
    /// Startup may rewrite end to an absolute value before it sets change; for Blend, end is the
    /// amount to add.
    /// </summary>
    internal Vector4 start, end, change;
    internal bool hasFrom;
    internal bool relative;
    internal bool shortest;

    /// <summary>
    /// The amount this tween has added so far, so that a step adds only the difference.
    /// </summary>
    internal float blendApplied;
    internal Vector3 punch;
    internal int vibrato;
    internal float elasticity;
    internal float jumpPower;
    internal int jumps;
    internal readonly TweenPath path = new();
    internal Delegate? orient;
    internal float lookAhead;

    internal Vector4 Read()
    {
        object t = target!;
        switch (kind)
        {
            case ValueKind.Float:
                return new Vector4(targetForm ? ((Func<object, float>)getter!)(t) : ((Func<float>)getter!)(), 0, 0, 0);
            case ValueKind.Int:
                // The int passes through a float, so magnitudes above 16,777,216 can lose their
                // low digits.
                return new Vector4(targetForm ? ((Func<object, int>)getter!)(t) : ((Func<int>)getter!)(), 0, 0, 0);
            case ValueKind.Vector2:
            {
                var v = targetForm ? ((Func<object, Vector2>)getter!)(t) : ((Func<Vector2>)getter!)();
                return new Vector4(v.X, v.Y, 0, 0);
            }
            case ValueKind.Vector3:
                return new Vector4(targetForm ? ((Func<object, Vector3>)getter!)(t) : ((Func<Vector3>)getter!)(), 0);
            default:
                return (targetForm ? ((Func<object, Color>)getter!)(t) : ((Func<Color>)getter!)()).ToVector4();
        }
    }

    internal void Write(Vector4 v)
    {
        object t = target!;
        switch (kind)
        {
            case ValueKind.Float:
                if (targetForm) ((Action<object, float>)setter!)(t, v.X); else ((Action<float>)setter!)(v.X);
                break;
            case ValueKind.Int:
            {
                // Rounds to nearest with halves to even: 2.5 gives 2, 3.5 gives 4.
                int i = (int)MathF.Round(v.X);
                if (targetForm) ((Action<object, int>)setter!)(t, i); else ((Action<int>)setter!)(i);
                break;
            }
            case ValueKind.Vector2:
            {
                var w = new Vector2(v.X, v.Y);
                if (targetForm) ((Action<object, Vector2>)setter!)(t, w); else ((Action<Vector2>)setter!)(w);
                break;
            }
            case ValueKind.Vector3:
            {
                var w = new Vector3(v.X, v.Y, v.Z);
                if (targetForm) ((Action<object, Vector3>)setter!)(t, w); else ((Action<Vector3>)setter!)(w);
                break;
            }
            default:
            {
                var c = Color.FromVector4(v);
                if (targetForm) ((Action<object, Color>)setter!)(t, c); else ((Action<Color>)setter!)(c);
                break;
            }
        }
    }

    /// <summary>
    /// ResetToStart leaves startupDone set, so a replay reuses what is captured here until the core
    /// is cleared.
    /// </summary>
    protected override void Startup()
    {
        switch (mode)
        {
            case TweenerMode.Blend:
                start = Vector4.Zero;
                change = end;
                blendApplied = 0f;
                return;
            case TweenerMode.Punch:
                start = Read();
                return;
            case TweenerMode.Path:
                start = Read();
                path.Build(new Vector3(start.X, start.Y, start.Z));
                return;
        }
        // After ApplyFrom the start is already fixed; reading here would overwrite it with the
        // current value.
        if (!hasFrom)
        {
            start = Read();
            if (relative) end += start;
        }
        // From 350 to 10 the difference is 20, so end becomes 370 and the turn goes 20 forward,
        // not 340 back.
        if (mode == TweenerMode.Angle && shortest && !relative)
            end.X = start.X + DeltaAngle(start.X, end.X);
        change = end - start;
    }

    /// <summary>Signed difference from a to b in degrees, in -180..180.</summary>
    internal static float DeltaAngle(float a, float b)
    {
        // The remainder keeps its sign and stays within 360 either way, so one correction is
        // enough: 190 becomes -170.
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>"From": the current value becomes the end and the target jumps to the start at once.</summary>
    internal void ApplyFrom(Vector4? from)
    {
        if (from.HasValue)
        {
            start = from.Value;
        }
        else
        {
            // Must be read before the write below. With current 10 and end 3, the tween runs from
            // 3 to 10, or from 13 to 10 when relative.
            var current = Read();
            start = relative ? current + end : end;
            end = current;
        }
        hasFrom = true;
        Write(start);
    }

    /// <summary>
    /// Only p1 matters, since the value follows from the position alone; Blend keeps its own record
    /// of progress.
    /// </summary>
    internal override void DoAdvance(double p0, double p1)
    {
        var (l, q) = Split(p1);
        ApplyAt(l, q);
    }

    void ApplyAt(int loop, float pos)
    {
        // A zero duration counts as the loop's end, which avoids dividing by zero.
        float frac = duration > 0f ? pos / duration : 1f;
        // Mirrored before easing, so a backward loop retraces the forward one exactly.
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1f - frac;
        float f = EaseAt(frac);
        // Whole changes from earlier loops: in loop 2 at eased 0.5, a change of 10 gives start +
        // 25.
        float inc = loopType == LoopType.Incremental ? loop : 0f;
        switch (mode)
        {
            case TweenerMode.Plain:
            case TweenerMode.Angle:
                Write(start + change * (f + inc));
                break;
            case TweenerMode.Blend:
            {
                float v = change.X * (f + inc);
                var now = Read();
                // If progress goes from 3 to 5, only 2 is added, which preserves what others wrote
                // in between.
                now.X += v - blendApplied;
                blendApplied = v;
                Write(now);
                break;
            }
            case TweenerMode.Punch:
                Write(start + new Vector4(punch * PunchWave(f, vibrato, elasticity), 0));
                break;
            case TweenerMode.Jump:
            {
                var v = start + change * (f + inc);
                // The fraction within the current arc. With 2 jumps and f 0.25, u is 0.5 and the
                // height is exactly jumpPower; at each landing u is 0 and adds nothing.
                float u = f * jumps;
                u -= MathF.Floor(u);
                v.Y += jumpPower * 4f * u * (1f - u);
                Write(v);
                break;
            }
            case TweenerMode.Path:
            {
                var p = path.Evaluate(f);
                // Shifts the whole path so that each loop begins where the last one ended.
                if (inc != 0f) p += path.Change * inc;
                Write(new Vector4(p, 0));
                if (orient != null) Orient(f);
                break;
            }
        }
    }

    void Orient(float f)
    {
        Vector3 a, b;
        // Near the end the window stops sliding, so a direction still exists at f = 1: with
        // lookAhead 0.01 and f 0.995 it spans 0.99 to 1.
        if (f + lookAhead <= 1f) { a = path.Evaluate(f); b = path.Evaluate(f + lookAhead); }
        else { a = path.Evaluate(Math.Max(0f, 1f - lookAhead)); b = path.Evaluate(1f); }
        var d = b - a;
        // Too little movement in the xy plane gives no usable direction, so the last written angle
        // stays.
        if (d.X * d.X + d.Y * d.Y < 1e-12f) return;
        float angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        if (targetForm) ((Action<object, float>)orient!)(target!, angle); else ((Action<float>)orient!)(angle);
    }

    /// <summary>Offset of a punch at eased fraction f: vibrato + 1 half-swings shrinking to nothing;
    /// elasticity scales the swings back past the start (0: never past it).</summary>
    internal static float PunchWave(float f, int vibrato, float elasticity)
    {
        // With vibrato 1 and elasticity 0.5, f 0.25 gives 0.75 and f 0.75 gives -0.125.
        if (!(f > 0f) || f >= 1f) return 0f;
        float w = MathF.Sin(MathF.PI * (vibrato + 1) * f);
        if (w < 0f) w *= elasticity;
        return w * (1f - f);
    }

    internal override void ResetToStart()
    {
        // Before startup there is no captured start to write. For Blend this takes back what was
        // added, provided the ease gives 0 at 0.
        if (startupDone) ApplyAt(0, 0f);
        base.ResetToStart();
    }

    internal override void SetToEnd()
    {
        // Must come first: it runs Startup if needed, and ApplyAt relies on the captured values.
        base.SetToEnd();
        // FullDuration includes the delay but Split does not: delay 1 and 3 loops of 2 give 7 - 1
        // = 6, which is loop 2 at position 2.
        var (l, q) = Split(Math.Max(0, (double)FullDuration - delay));
        ApplyAt(l, q);
    }

    internal override void Clear()
    {
        base.Clear();
        kind = ValueKind.Float;
        mode = TweenerMode.Plain;
        targetForm = false;
        // Dropping the delegates keeps a pooled core from holding on to objects they captured.
        getter = setter = orient = null;
        start = end = change = Vector4.Zero;
        hasFrom = relative = shortest = false;
        blendApplied = 0f;
        punch = Vector3.Zero;
        vibrato = 0;
        elasticity = 0f;
        jumpPower = 0f;
        jumps = 0;
        lookAhead = 0f;
        path.Clear();
    }
}

/// <summary>Conversions between the supported value types and the carrier vector.</summary>
internal static class ValueOf<T>
{
    /// <summary>
    /// Evaluated once per T. An unsupported type surfaces as a TypeInitializationException, before
    /// Make has taken a core from the pool.
    /// </summary>
    internal static readonly ValueKind Kind =
        typeof(T) == typeof(float) ? ValueKind.Float :
        typeof(T) == typeof(int) ? ValueKind.Int :
        typeof(T) == typeof(Vector2) ? ValueKind.Vector2 :
        typeof(T) == typeof(Vector3) ? ValueKind.Vector3 :
        typeof(T) == typeof(Color) ? ValueKind.Color :
        throw new NotSupportedException($"tweens of {typeof(T).Name} are not supported");

    internal static Vector4 ToVector4(T value)
    {
        // Reinterprets without boxing; valid only because the typeof test has proved both types
        // equal.
        if (typeof(T) == typeof(float)) return new Vector4(Unsafe.As<T, float>(ref value), 0, 0, 0);
        if (typeof(T) == typeof(int)) return new Vector4(Unsafe.As<T, int>(ref value), 0, 0, 0);
        if (typeof(T) == typeof(Vector2)) { var v = Unsafe.As<T, Vector2>(ref value); return new Vector4(v.X, v.Y, 0, 0); }
        if (typeof(T) == typeof(Vector3)) return new Vector4(Unsafe.As<T, Vector3>(ref value), 0);
        if (typeof(T) == typeof(Color)) return Unsafe.As<T, Color>(ref value).ToVector4();
        throw new NotSupportedException($"tweens of {typeof(T).Name} are not supported");
    }
}
