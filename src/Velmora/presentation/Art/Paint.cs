/*
 * Turns simple shape and colour requests into ICanvas2D polygons and Color values for the
 * painters. Ellipse, Triangle and Quad collect their corners on the stack and fill one polygon,
 * and Star is built from Triangle calls. FromHash chains Hash and Hsv to give a name a repeatable
 * colour, which Icons and SuitPalette rely on. The class holds no state, so calls do not affect
 * one another.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>Small drawing helpers over <see cref="ICanvas2D"/> shared by the painters.</summary>
internal static class Paint
{
    /// <summary>
    /// A k below 1 darkens and above 1 brightens until a channel stops at 1; alpha passes through
    /// unchanged.
    /// </summary>
    public static Color Shade(Color c, float k) =>
        new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static void Ellipse(ICanvas2D c, Vector2 center, float rx, float ry, Color color, int segments = 20)
    {
        // The points live on the stack, so segments must be small and not negative. The default 20
        // places them 18 degrees apart.
        Span<Vector2> pts = stackalloc Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            pts[i] = center + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        c.FillPolygon(pts, color);
    }

    public static void Triangle(ICanvas2D c, Vector2 a, Vector2 b, Vector2 d, Color color)
    {
        Span<Vector2> pts = [a, b, d];
        c.FillPolygon(pts, color);
    }

    public static void Quad(ICanvas2D c, Vector2 a, Vector2 b, Vector2 d, Vector2 e, Color color)
    {
        // Corners must be given in order around the edge; swapping two neighbours makes the
        // outline cross itself.
        Span<Vector2> pts = [a, b, d, e];
        c.FillPolygon(pts, color);
    }

    public static void Star(ICanvas2D c, Vector2 center, float outer, float inner, Color color, int points = 5)
    {
        // drawn as triangles from the centre so that the polygon stays simple for any backend
        for (var i = 0; i < points; i++)
        {
            // The first tip points straight up. With five points the tips are 72 degrees apart and
            // the notches lie 36 degrees to either side of each.
            var a0 = MathF.PI / 2 + i * MathF.Tau / points;
            var a1 = a0 + MathF.PI / points;
            var a2 = a0 - MathF.PI / points;
            var tip = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var l = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var r = center + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * inner;
            Triangle(c, tip, l, center, color);
            Triangle(c, tip, center, r, color);
        }
    }

    /// <summary>A stable small number from a name, for per-name variations.</summary>
    public static int Hash(string s)
    {
        unchecked
        {
            // Spelled out because string.GetHashCode can differ between runs in .NET. Overflow
            // wraps, and the mask clears the sign bit so the result is never negative; "a" gives
            // 17 * 31 + 97 = 624.
            var h = 17;
            foreach (var ch in s) h = h * 31 + ch;
            return h & 0x7fffffff;
        }
    }

    public static Color FromHash(string s, float saturation = 0.55f, float value = 0.75f)
    {
        // The remainder is taken on integers before the division, so hue stays in 0 to just under
        // 1: 624 gives 264 / 360 = 0.733.
        var hue = Hash(s) % 360 / 360f;
        return Hsv(hue, saturation, value);
    }

    public static Color Hsv(float h, float s, float v)
    {
        // Splits the hue circle into six sectors, with f the position inside one. Hue 0.733 gives
        // 4.4, so i = 4 and f = 0.4; hue 1 wraps to sector 0. The hue must not be negative, as the
        // remainder would be too.
        var i = (int)MathF.Floor(h * 6);
        var f = h * 6 - i;
        var p = v * (1 - s);
        var q = v * (1 - f * s);
        var t = v * (1 - (1 - f) * s);
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
