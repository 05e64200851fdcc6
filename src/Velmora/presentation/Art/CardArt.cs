using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>Card faces, backs, overlays and slot frames.</summary>
internal static class CardArt
{
    const float R = 0.07f;

    public static void Face(ICanvas2D c, Vector2 s, Color suit, bool slow)
    {
        var frame = new Rect(0, 0, s.X, s.Y);
        c.FillRoundedRect(frame, R, Paint.Shade(suit, 0.55f));
        var inner = new Rect(0.035f, 0.035f, s.X - 0.07f, s.Y - 0.07f);
        c.FillRoundedRect(inner, R * 0.8f, suit);
        // picture window and a lighter band under it for the name
        c.FillRoundedRect(new Rect(0.055f, 0.42f, s.X - 0.11f, 0.66f), 0.04f, Paint.Mix(suit, Color.white, 0.55f));
        c.FillRoundedRect(new Rect(0.09f, 0.07f, s.X - 0.18f, 0.3f), 0.04f, Paint.Shade(suit, 0.8f));
        if (slow)
        {
            // a slow card: heavy diagonal stripes over the lower band
            for (var x = -0.3f; x < s.X; x += 0.14f)
                c.Line(new Vector2(x + 0.1f, 0.07f), new Vector2(x + 0.3f, 0.37f), 0.035f, Paint.Shade(suit, 0.6f).WithAlpha(0.7f));
        }
        c.StrokeRoundedRect(frame, R, 0.02f, Paint.Shade(suit, 0.35f));
    }

    public static void Goal(ICanvas2D c, Vector2 s)
    {
        var gold = Color.FromBytes(0xF2, 0xC9, 0x4C);
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, Paint.Shade(gold, 0.6f));
        c.FillRoundedRect(new Rect(0.035f, 0.035f, s.X - 0.07f, s.Y - 0.07f), R * 0.8f, gold);
        c.FillRoundedRect(new Rect(0.055f, 0.42f, s.X - 0.11f, 0.66f), 0.04f, Paint.Mix(gold, Color.white, 0.6f));
        for (var i = 0; i < 3; i++)
            Paint.Star(c, new Vector2(0.2f + i * 0.22f, 0.22f), 0.08f, 0.035f, Color.white.WithAlpha(0.9f));
        c.StrokeRoundedRect(new Rect(0, 0, s.X, s.Y), R, 0.025f, Paint.Shade(gold, 0.4f));
    }

    public static void Infected(ICanvas2D c, Vector2 s)
    {
        var sick = Color.FromBytes(0x7D, 0x9A, 0x3C);
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, Paint.Shade(sick, 0.5f));
        c.FillRoundedRect(new Rect(0.035f, 0.035f, s.X - 0.07f, s.Y - 0.07f), R * 0.8f, sick);
        c.FillRoundedRect(new Rect(0.055f, 0.42f, s.X - 0.11f, 0.66f), 0.04f, Paint.Mix(sick, Color.white, 0.45f));
        var spot = Paint.Shade(sick, 0.6f).WithAlpha(0.85f);
        c.FillCircle(new Vector2(0.18f, 0.2f), 0.06f, spot);
        c.FillCircle(new Vector2(0.55f, 0.14f), 0.04f, spot);
        c.FillCircle(new Vector2(0.7f, 0.3f), 0.05f, spot);
        c.FillCircle(new Vector2(0.12f, 1.12f), 0.04f, spot);
        c.FillCircle(new Vector2(0.74f, 1.1f), 0.05f, spot);
    }

    /// <summary>The back of a face-down card; each board's back has its own colour and pattern.</summary>
    public static void Back(ICanvas2D c, Vector2 s, string look)
    {
        Color baseColor;
        int pattern;
        switch (look)
        {
            case "gold": baseColor = Color.FromBytes(0xD9, 0xA4, 0x1E); pattern = 3; break;
            case "regular": baseColor = Color.FromBytes(0x3C, 0x4B, 0x7A); pattern = 0; break;
            case "meadow": baseColor = Color.FromBytes(0x3E, 0x7A, 0x3A); pattern = 1; break;
            default: baseColor = Paint.FromHash(look, 0.5f, 0.55f); pattern = Paint.Hash(look) % 3; break;
        }
        var frame = new Rect(0, 0, s.X, s.Y);
        c.FillRoundedRect(frame, R, Paint.Shade(baseColor, 0.55f));
        c.FillRoundedRect(new Rect(0.045f, 0.045f, s.X - 0.09f, s.Y - 0.09f), R * 0.8f, baseColor);
        var ink = Paint.Mix(baseColor, Color.white, 0.35f);
        var mid = new Vector2(s.X / 2, s.Y / 2);
        switch (pattern)
        {
            case 0: // lattice of diamonds
                for (var y = 0.12f; y < s.Y - 0.08f; y += 0.16f)
                for (var x = 0.12f; x < s.X - 0.08f; x += 0.16f)
                    Paint.Quad(c, new(x, y - 0.05f), new(x + 0.05f, y), new(x, y + 0.05f), new(x - 0.05f, y), ink.WithAlpha(0.6f));
                break;
            case 1: // leaves on a vine
                c.Line(new(mid.X, 0.1f), new(mid.X, s.Y - 0.1f), 0.025f, ink);
                for (var y = 0.2f; y < s.Y - 0.15f; y += 0.18f)
                {
                    Paint.Ellipse(c, new(mid.X - 0.1f, y), 0.09f, 0.04f, ink.WithAlpha(0.8f));
                    Paint.Ellipse(c, new(mid.X + 0.1f, y + 0.09f), 0.09f, 0.04f, ink.WithAlpha(0.8f));
                }
                break;
            case 2: // concentric rings
                for (var r = 0.36f; r > 0.04f; r -= 0.08f) c.StrokeCircle(mid, r, 0.02f, ink);
                break;
            default: // a big star for the goal cards
                Paint.Star(c, mid, 0.3f, 0.13f, Color.white.WithAlpha(0.85f));
                c.StrokeCircle(mid, 0.36f, 0.02f, ink);
                break;
        }
        c.StrokeRoundedRect(new Rect(0.08f, 0.08f, s.X - 0.16f, s.Y - 0.16f), R * 0.6f, 0.015f, ink);
    }

    public static void Shadow(ICanvas2D c, Vector2 s, bool boss)
    {
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R * 1.3f, new Color(0, 0, 0, boss ? 0.5f : 0.3f));
    }

    public static void Crown(ICanvas2D c, Vector2 s, Color suit)
    {
        var gold = Paint.Mix(Color.FromBytes(0xF5, 0xC5, 0x2A), suit, 0.25f);
        Span<Vector2> pts =
        [
            new(0.02f, 0.02f), new(s.X - 0.02f, 0.02f), new(s.X - 0.02f, s.Y * 0.9f), new(s.X * 0.75f, s.Y * 0.45f),
            new(s.X * 0.5f, s.Y * 0.98f), new(s.X * 0.25f, s.Y * 0.45f), new(0.02f, s.Y * 0.9f),
        ];
        c.FillPolygon(pts, gold);
        c.FillCircle(new(s.X * 0.5f, s.Y * 0.3f), 0.035f, suit);
    }

    public static void SlowCircle(ICanvas2D c, Vector2 s, Color suit)
    {
        var mid = s / 2;
        c.StrokeCircle(mid, s.X * 0.46f, 0.03f, Paint.Shade(suit, 0.5f).WithAlpha(0.8f));
        c.StrokeCircle(mid, s.X * 0.4f, 0.012f, Paint.Shade(suit, 0.5f).WithAlpha(0.5f));
    }

    public static void Corner(ICanvas2D c, Vector2 s, Color suit)
    {
        c.FillCircle(s / 2, s.X * 0.48f, Paint.Shade(suit, 0.45f));
        c.FillCircle(s / 2, s.X * 0.4f, Paint.Shade(suit, 0.85f));
    }

    public static void Chains(ICanvas2D c, Vector2 s)
    {
        var steel = new Color(0.72f, 0.74f, 0.78f, 0.95f);
        var dark = new Color(0.3f, 0.3f, 0.35f, 0.95f);
        for (var i = 0; i < 7; i++)
        {
            var t = i / 6f;
            var p = new Vector2(0.05f + t * (s.X - 0.1f), 0.15f + t * (s.Y - 0.3f));
            var q = new Vector2(s.X - 0.05f - t * (s.X - 0.1f), 0.15f + t * (s.Y - 0.3f));
            Paint.Ellipse(c, p, 0.07f, 0.045f, dark);
            Paint.Ellipse(c, p, 0.05f, 0.028f, steel);
            Paint.Ellipse(c, q, 0.07f, 0.045f, dark);
            Paint.Ellipse(c, q, 0.05f, 0.028f, steel);
        }
    }

    public static void Web(ICanvas2D c, Vector2 s)
    {
        var silk = new Color(0.95f, 0.95f, 0.98f, 0.75f);
        var mid = new Vector2(s.X / 2, s.Y * 0.6f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            c.Line(mid, mid + new Vector2(MathF.Cos(a) * 0.6f, MathF.Sin(a) * 0.7f), 0.01f, silk);
        }
        for (var r = 0.1f; r < 0.5f; r += 0.1f) c.StrokeCircle(mid, r, 0.008f, silk);
    }

    public static void Glow(ICanvas2D c, Vector2 s)
    {
        c.StrokeRoundedRect(new Rect(0.03f, 0.03f, s.X - 0.06f, s.Y - 0.06f), R * 1.5f, 0.05f, Color.white);
        c.StrokeRoundedRect(new Rect(0.0f, 0.0f, s.X, s.Y), R * 1.8f, 0.02f, Color.white.WithAlpha(0.5f));
    }

    public static void SlotBorder(ICanvas2D c, Vector2 s, Color color)
    {
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, new Color(0, 0, 0, 0.18f));
        // dashed frame: short strokes along each edge
        const float dash = 0.08f;
        for (var x = 0.06f; x < s.X - 0.06f; x += dash * 2)
        {
            c.Line(new(x, 0.02f), new(Math.Min(x + dash, s.X - 0.06f), 0.02f), 0.02f, color);
            c.Line(new(x, s.Y - 0.02f), new(Math.Min(x + dash, s.X - 0.06f), s.Y - 0.02f), 0.02f, color);
        }
        for (var y = 0.06f; y < s.Y - 0.06f; y += dash * 2)
        {
            c.Line(new(0.02f, y), new(0.02f, Math.Min(y + dash, s.Y - 0.06f)), 0.02f, color);
            c.Line(new(s.X - 0.02f, y), new(s.X - 0.02f, Math.Min(y + dash, s.Y - 0.06f)), 0.02f, color);
        }
    }

    public static void SlotOver(ICanvas2D c, Vector2 s)
    {
        c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), R, Color.white.WithAlpha(0.25f));
        c.StrokeRoundedRect(new Rect(0, 0, s.X, s.Y), R, 0.03f, Color.white.WithAlpha(0.9f));
    }
}
