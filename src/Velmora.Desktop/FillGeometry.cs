using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The outline of a radially filled picture.</summary>
public static class FillGeometry
{
    /// <summary>
    /// Points on the rectangle's border from where the fill starts to where it ends, with every corner passed on
    /// the way, so the fan from the centre through them covers exactly the filled part. Returns how many
    /// (2 to 6) were written to <paramref name="points"/>, which needs room for 6.
    /// </summary>
    public static int RadialOutline(Rect r, int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // angles in degrees, counter-clockwise from the right (y up)
        var start = origin switch { FillOrigin.Bottom => 270f, FillOrigin.Right => 0f, FillOrigin.Left => 180f, _ => 90f };
        var sweep = 360f * amount;
        var sign = clockwise ? -1f : 1f;
        var corner = MathF.Atan2(r.height, r.width) * (180f / MathF.PI);
        Span<float> corners = [corner, 180 - corner, 180 + corner, 360 - corner];
        Span<float> along = stackalloc float[4];
        var count = 0;
        foreach (var c in corners)
        {
            // how far the sweep has to go from the start to reach this corner
            var d = Mod(sign * (c - start));
            if (d > 0 && d < sweep) along[count++] = d;
        }
        along[..count].Sort();
        var n = 0;
        points[n++] = OnBorder(r, start);
        for (var i = 0; i < count; i++) points[n++] = OnBorder(r, start + sign * along[i]);
        points[n++] = OnBorder(r, start + sign * sweep);
        return n;
    }

    static float Mod(float deg) => ((deg % 360f) + 360f) % 360f;

    static Vector2 OnBorder(Rect r, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tx = MathF.Abs(dir.X) > 1e-6f ? r.width / 2 / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? r.height / 2 / MathF.Abs(dir.Y) : float.MaxValue;
        return r.center + dir * MathF.Min(tx, ty);
    }
}
