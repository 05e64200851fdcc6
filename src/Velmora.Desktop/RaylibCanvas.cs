using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Velmora.Desktop;

/// <summary>
/// Paints a sprite's vector shapes with Raylib. The caller sets <see cref="Begin"/> with the matrix from the
/// sprite's own units (y up) to window pixels (y down); shapes are then given in sprite units and Raylib's
/// matrix stack moves them. The renderer's colour tints every shape, and the grey look desaturates it. Colours
/// go out premultiplied by their alpha, for the renderer's premultiplied blending.
/// </summary>
public sealed unsafe class RaylibCanvas : ICanvas2D
{
    readonly SystemFont font;
    Vector2[] fan = new Vector2[64];
    int[] ring = new int[64];

    EColor tint = EColor.white;
    bool greyscale;
    /// <summary>Window pixels per sprite unit, for choosing how many segments a curve gets.</summary>
    float pixelScale = 1f;

    public RaylibCanvas(SystemFont font)
    {
        this.font = font;
    }

    /// <summary>Starts painting under <paramref name="toWindow"/> (sprite units to window pixels).</summary>
    public void Begin(in Matrix3x2 toWindow, EColor tint, bool greyscale)
    {
        this.tint = tint;
        this.greyscale = greyscale;
        pixelScale = MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant()));
        Rlgl.PushMatrix();
        MultMatrix(toWindow);
    }

    public void End() => Rlgl.PopMatrix();

    /// <summary>Multiplies Raylib's current matrix by a 2D affine one (column-major, as OpenGL reads it).</summary>
    public static void MultMatrix(in Matrix3x2 m)
    {
        var f = stackalloc float[16];
        f[0] = m.M11; f[1] = m.M12; f[2] = 0; f[3] = 0;
        f[4] = m.M21; f[5] = m.M22; f[6] = 0; f[7] = 0;
        f[8] = 0; f[9] = 0; f[10] = 1; f[11] = 0;
        f[12] = m.M31; f[13] = m.M32; f[14] = 0; f[15] = 1;
        Rlgl.MultMatrixf(f);
    }

    /// <summary>The drawn colour: tinted, then greyed when the renderer asks for it, premultiplied by its alpha.</summary>
    public RColor Shade(EColor c)
    {
        var r = c.r * tint.r;
        var g = c.g * tint.g;
        var b = c.b * tint.b;
        var a = Math.Clamp(c.a * tint.a, 0f, 1f);
        if (greyscale)
        {
            var l = 0.299f * r + 0.587f * g + 0.114f * b;
            r = g = b = l;
        }
        return new RColor(Byte(r * a), Byte(g * a), Byte(b * a), Byte(a));
    }

    public static RColor ToRaylib(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    int Segments(float radius)
    {
        var px = radius * pixelScale;
        return Math.Clamp((int)MathF.Ceiling(px * 0.8f), 12, 96);
    }

    // Raylib picks its own count below 4, from the radius in our units, which are far from pixels
    int CornerSegments(float radius) => Math.Max(4, Segments(radius) / 4);

    static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    public void FillRect(Rect rect, EColor color)
    {
        var c = Shade(color);
        if (c.A == 0) return;
        Raylib.DrawRectangleRec(R(rect), c);
    }

    public void FillRoundedRect(Rect rect, float radius, EColor color)
    {
        var c = Shade(color);
        if (c.A == 0) return;
        var shorter = MathF.Min(MathF.Abs(rect.width), MathF.Abs(rect.height));
        if (radius <= 0 || shorter <= 0)
        {
            Raylib.DrawRectangleRec(R(rect), c);
            return;
        }
        var roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        // Raylib fills a rounded rectangle with a side under 1 unit as a plain one: such a one is drawn k times
        // larger under a matrix k times smaller (k a power of two, so every corner lands where it would)
        var k = 1f;
        while (shorter * k < 1f && k < 1 << 20) k *= 2f;
        if (k > 1f)
        {
            Rlgl.PushMatrix();
            Rlgl.Scalef(1f / k, 1f / k, 1f);
        }
        Raylib.DrawRectangleRounded(new Rectangle(rect.x * k, rect.y * k, rect.width * k, rect.height * k), roundness, CornerSegments(radius), c);
        if (k > 1f) Rlgl.PopMatrix();
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, EColor color)
    {
        var c = Shade(color);
        if (c.A == 0 || thickness <= 0) return;
        // Raylib draws the line outside the rectangle; centre it on the edge instead
        var h = thickness / 2f;
        var inner = new Rect(rect.x + h, rect.y + h, rect.width - thickness, rect.height - thickness);
        var r = MathF.Max(0f, radius - h);
        var shorter = MathF.Min(inner.width, inner.height);
        if (shorter <= 0)
        {
            Raylib.DrawRectangleRec(R(rect), c);
            return;
        }
        var roundness = r > 0 ? Math.Clamp(2f * r / shorter, 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(R(inner), roundness, CornerSegments(radius), thickness, c);
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        var c = Shade(color);
        if (c.A == 0 || radius <= 0) return;
        Raylib.DrawCircleSector(center, radius, 0, 360, Segments(radius), c);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, EColor color)
    {
        var c = Shade(color);
        if (c.A == 0 || radius <= 0 || thickness <= 0) return;
        var h = thickness / 2f;
        Raylib.DrawRing(center, MathF.Max(0, radius - h), radius + h, 0, 360, Segments(radius + h), c);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, EColor color)
    {
        var c = Shade(color);
        if (c.A == 0 || thickness <= 0) return;
        Raylib.DrawLineEx(from, to, thickness, c);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        var c = Shade(color);
        if (c.A == 0 || points.Length < 3) return;
        if (IsConvex(points))
        {
            if (fan.Length < points.Length) fan = new Vector2[points.Length * 2];
            points.CopyTo(fan);
            fixed (Vector2* p = fan) Raylib.DrawTriangleFan(p, points.Length, c);
            return;
        }
        EarClip(points, c);
    }

    static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        var sign = 0;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var d = p[(i + 2) % p.Length];
            var cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
            if (cross == 0) continue;
            var s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Triangulates a simple polygon by cutting off ears.</summary>
    void EarClip(ReadOnlySpan<Vector2> p, RColor c)
    {
        var n = p.Length;
        if (ring.Length < n) ring = new int[n * 2];
        for (var i = 0; i < n; i++) ring[i] = i;
        var area = 0f;
        for (var i = 0; i < n; i++) area += p[i].X * p[(i + 1) % n].Y - p[(i + 1) % n].X * p[i].Y;
        var ccw = area > 0;
        var guard = 0;
        while (n > 3 && guard++ < 4 * p.Length)
        {
            var cut = false;
            for (var i = 0; i < n; i++)
            {
                var a = p[ring[(i + n - 1) % n]];
                var b = p[ring[i]];
                var d = p[ring[(i + 1) % n]];
                var cross = (b.X - a.X) * (d.Y - b.Y) - (b.Y - a.Y) * (d.X - b.X);
                if (ccw ? cross <= 0 : cross >= 0) continue;
                var inside = false;
                for (var j = 0; j < n && !inside; j++)
                {
                    var k = ring[j];
                    if (k == ring[(i + n - 1) % n] || k == ring[i] || k == ring[(i + 1) % n]) continue;
                    inside = InTriangle(p[k], a, b, d);
                }
                if (inside) continue;
                Raylib.DrawTriangle(a, b, d, c);
                for (var j = i; j < n - 1; j++) ring[j] = ring[j + 1];
                n--;
                cut = true;
                break;
            }
            if (!cut) break;
        }
        if (n >= 3) Raylib.DrawTriangle(p[ring[0]], p[ring[1]], p[ring[2]], c);
    }

    static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 u, Vector2 v) => (p.X - v.X) * (u.Y - v.Y) - (u.X - v.X) * (p.Y - v.Y);
        var d1 = Side(q, a, b);
        var d2 = Side(q, b, c);
        var d3 = Side(q, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Text in sprite units: <paramref name="position"/> is on the baseline, y up.</summary>
    public void Text(string text, Vector2 position, float size, EColor color, TextAlign align = TextAlign.Left)
    {
        var c = Shade(color);
        if (c.A == 0 || size <= 0 || string.IsNullOrEmpty(text)) return;
        var x = position.X;
        if (align != TextAlign.Left)
        {
            var w = MeasureWidth(text, size);
            x -= align == TextAlign.Center ? w / 2f : w;
        }
        // glyphs are drawn top-down: flip y, so the baseline at y lies at -y
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, -1, 1);
        foreach (var ch in text)
        {
            if (char.IsSurrogate(ch) || ch == '\n') continue;
            if (ch != ' ') font.DrawGlyph(ch, new Vector2(x, -position.Y), size, c, pixelScale);
            x += font.Advance(ch, size);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>Width of a line of text at <paramref name="size"/>, in the same units.</summary>
    public float MeasureWidth(string text, float size)
    {
        var w = 0f;
        foreach (var ch in text)
            if (!char.IsSurrogate(ch)) w += font.Advance(ch, size);
        return w;
    }

    /// <summary>One laid-out character of an engine text, in the text's own units (the matrix is already set).</summary>
    public void Character(in TextCharacter ch, float fontSize, EColor color)
    {
        if (!ch.isVisible) return;
        if (ch.spriteName is not null)
        {
            var sprite = SpriteLibrary.Get(ch.spriteName);
            if (sprite?.painter is null || sprite.size.X <= 0 || sprite.size.Y <= 0) return;
            var box = Rect.MinMax(ch.bottomLeft, ch.topRight);
            var icon = ch.spriteColor ?? EColor.white;
            var saved = tint;
            tint = new EColor(saved.r * icon.r, saved.g * icon.g, saved.b * icon.b, saved.a * icon.a * color.a);
            // the icon stands on the baseline, as tall as the capitals
            var h = box.yMax - ch.origin.Y;
            var scale = h / sprite.size.Y;
            Rlgl.PushMatrix();
            Rlgl.Translatef(ch.origin.X, ch.origin.Y, 0);
            Rlgl.Scalef(scale, scale, 1);
            var savedScale = pixelScale;
            pixelScale *= scale;
            sprite.painter(this);
            pixelScale = savedScale;
            Rlgl.PopMatrix();
            tint = saved;
            return;
        }
        if (ch.character is ' ' or '\n' || char.IsSurrogate(ch.character)) return;
        var c = Shade(color);
        if (c.A == 0) return;
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, -1, 1);
        font.DrawGlyph(ch.character, new Vector2(ch.origin.X, -ch.origin.Y), fontSize, c, pixelScale);
        Rlgl.PopMatrix();
    }
}
