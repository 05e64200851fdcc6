using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>
/// Pictures of the board's visual effects: projectiles, blasts, markers, the targeting arrow and the tooltip's
/// frame. Pictures meant to be tinted are painted white.
/// </summary>
internal static class EffectArt
{
    public static bool TryCreate(string name, out Sprite sprite)
    {
        sprite = name switch
        {
            "fx_blast_disc" => Make(name, 0.5f, 0.5f, (c, s) =>
            {
                c.FillCircle(s / 2, s.X * 0.5f, Color.white.WithAlpha(0.35f));
                c.FillCircle(s / 2, s.X * 0.42f, Color.white);
            }),
            "fx_blast_core" => Make(name, 0.34f, 0.34f, (c, s) => c.FillCircle(s / 2, s.X * 0.5f, new Color(1f, 0.98f, 0.92f))),
            "fx_arrow" => Make(name, 0.62f, 0.16f, Arrow),
            "fx_spear" => Make(name, 0.9f, 0.14f, Spear),
            "fx_bolt" => Make(name, 0.5f, 0.2f, Bolt),
            "fx_honeycomb" => Make(name, 0.34f, 0.34f, Honeycomb),
            "fx_orb" => Make(name, 0.36f, 0.36f, Orb),
            "fx_energy" => Make(name, 0.3f, 0.3f, (c, s) =>
            {
                c.FillCircle(s / 2, s.X * 0.5f, new Color(1f, 0.9f, 0.2f, 0.35f));
                c.FillCircle(s / 2, s.X * 0.34f, new Color(1f, 0.85f, 0.1f));
                c.FillCircle(s / 2, s.X * 0.18f, new Color(1f, 1f, 0.8f));
            }),
            "fx_cannonball" => Make(name, 0.28f, 0.28f, (c, s) =>
            {
                c.FillCircle(s / 2, s.X * 0.48f, new Color(0.12f, 0.12f, 0.14f));
                c.FillCircle(new Vector2(s.X * 0.38f, s.Y * 0.62f), s.X * 0.12f, new Color(0.55f, 0.55f, 0.6f));
            }),
            "fx_portal" => Make(name, 0.9f, 0.9f, (c, s) =>
            {
                c.FillCircle(s / 2, s.X * 0.48f, new Color(0.55f, 0.2f, 0.9f, 0.35f));
                c.StrokeCircle(s / 2, s.X * 0.4f, 0.05f, new Color(0.8f, 0.5f, 1f));
                c.StrokeCircle(s / 2, s.X * 0.26f, 0.03f, new Color(0.95f, 0.85f, 1f, 0.8f));
            }),
            "fx_puff" => Make(name, 0.7f, 0.7f, (c, s) =>
            {
                c.FillCircle(new Vector2(s.X * 0.5f, s.Y * 0.5f), s.X * 0.34f, Color.white.WithAlpha(0.7f));
                c.FillCircle(new Vector2(s.X * 0.3f, s.Y * 0.4f), s.X * 0.2f, Color.white.WithAlpha(0.6f));
                c.FillCircle(new Vector2(s.X * 0.7f, s.Y * 0.42f), s.X * 0.22f, Color.white.WithAlpha(0.6f));
                c.FillCircle(new Vector2(s.X * 0.5f, s.Y * 0.72f), s.X * 0.2f, Color.white.WithAlpha(0.6f));
            }),
            "fx_ray" => Make(name, 3.25f, 0.3f, Ray, pivot: new Vector2(0, 0.5f)),
            "fx_lightning" => Make(name, 0.5f, 1.6f, Lightning, pivot: new Vector2(0.5f, 0f)),
            "fx_hurricane" => Make(name, 0.8f, 0.8f, Hurricane),
            "fx_drop" => Make(name, 0.16f, 0.16f, (c, s) => c.FillCircle(s / 2, s.X * 0.48f, Color.white)),
            "fx_ring" => Make(name, 0.7f, 0.7f, (c, s) => c.StrokeCircle(s / 2, s.X * 0.44f, 0.05f, Color.white)),
            "fx_marker" => Make(name, 1.07f, 1.47f, (c, s) =>
                c.StrokeRoundedRect(new Rect(0.03f, 0.03f, s.X - 0.06f, s.Y - 0.06f), 0.12f, 0.05f, new Color(1f, 0.9f, 0.45f))),
            // a halo round the card: it lies behind the face, so only its edge shows
            "fx_marker_halo" => Make(name, 1.07f, 1.47f, (c, s) =>
            {
                c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), 0.14f, new Color(1f, 0.8f, 0.25f, 0.35f));
                c.FillRoundedRect(new Rect(0.05f, 0.05f, s.X - 0.1f, s.Y - 0.1f), 0.11f, new Color(1f, 0.86f, 0.35f, 0.9f));
            }),
            "fx_aura" => Make(name, 1.05f, 1.45f, (c, s) =>
                c.StrokeRoundedRect(new Rect(0.05f, 0.05f, s.X - 0.1f, s.Y - 0.1f), 0.12f, 0.05f, new Color(1f, 0.9f, 0.5f))),
            "fx_target_icon" => Make(name, 0.6f, 0.6f, TargetIcon),
            "fx_landing_icon" => Make(name, 0.5f, 0.5f, LandingIcon),
            "fx_under_icon" => Make(name, 0.7f, 0.7f, (c, s) => c.FillCircle(s / 2, s.X * 0.48f, new Color(1f, 0.85f, 0.3f, 0.7f))),
            "fx_frame" => Make(name, 0.95f, 1.35f, (c, s) =>
                c.StrokeRoundedRect(new Rect(0.03f, 0.03f, s.X - 0.06f, s.Y - 0.06f), 0.08f, 0.04f, new Color(0.5f, 0.9f, 1f))),
            "fx_corners" => Make(name, 1.05f, 1.45f, Corners),
            "fx_trails" => Make(name, 0.9f, 0.5f, Trails),
            "fx_arrow_shaft" => Make(name, 0.2f, 0.07f, (c, s) => c.FillRect(new Rect(0, s.Y * 0.3f, s.X, s.Y * 0.4f), new Color(1f, 0.9f, 0.6f, 0.35f)),
                pivot: new Vector2(0, 0.5f)),
            "fx_arrow_head" => Make(name, 0.36f, 0.36f, ArrowHead, pivot: new Vector2(1f, 0.5f)),
            "fx_arrow_dot" => Make(name, 0.16f, 0.16f, (c, s) =>
            {
                c.FillCircle(s / 2, s.X * 0.48f, new Color(0.2f, 0.05f, 0.05f, 0.6f));
                c.FillCircle(s / 2, s.X * 0.36f, new Color(1f, 0.85f, 0.35f));
            }),
            "fx_chain_circle" => Make(name, 1.2f, 1.2f, (c, s) => c.StrokeCircle(s / 2, s.X * 0.46f, 0.04f, new Color(0.6f, 0.85f, 1f, 0.9f))),
            "fx_chain_limit" => Make(name, 1.3f, 1.3f, (c, s) => c.StrokeCircle(s / 2, s.X * 0.47f, 0.06f, new Color(1f, 0.35f, 0.25f, 0.9f))),
            "fx_tooltip_back" => Make(name, 16f, 24f, (c, s) => c.FillRect(new Rect(0, 0, s.X, s.Y), Color.white)),
            "fx_golden_frame" => Make(name, 1f, 1f, (c, s) =>
            {
                c.StrokeRoundedRect(new Rect(0.02f, 0.02f, s.X - 0.04f, s.Y - 0.04f), 0.06f, 0.035f, new Color(1f, 0.82f, 0.3f));
                c.StrokeRoundedRect(new Rect(0.06f, 0.06f, s.X - 0.12f, s.Y - 0.12f), 0.04f, 0.012f, new Color(1f, 0.95f, 0.7f));
            }),
            "fx_label_back" => Make(name, 1.6f, 0.36f, (c, s) =>
                c.FillRoundedRect(new Rect(0, 0, s.X, s.Y), 0.16f, new Color(0.1f, 0.08f, 0.14f, 0.9f))),
            "fx_ability_panel_1" => AbilityTray(name, 1),
            "fx_ability_panel_2" => AbilityTray(name, 2),
            "fx_ability_panel_3" => AbilityTray(name, 3),
            "fx_ability_panel_4" => AbilityTray(name, 4),
            "ui_ring" => Make(name, 100, 100, (c, s) => c.StrokeCircle(s / 2, 42, 12, Color.white)),
            "ui_ring_back" => Make(name, 100, 100, (c, s) => c.FillCircle(s / 2, 49, new Color(0.05f, 0.05f, 0.1f, 0.55f))),
            "ui_magnifier" => Make(name, 100, 100, (c, s) =>
            {
                c.StrokeCircle(new(42, 58), 22, 8, Color.white);
                c.Line(new(58, 42), new(80, 20), 11, Color.white);
            }),
            "ui_restart" => Make(name, 100, 100, (c, s) =>
            {
                c.FillCircle(s / 2, 48, new Color(0.18f, 0.22f, 0.32f, 0.9f));
                c.StrokeCircle(s / 2, 26, 8, Color.white);
                c.FillRect(new Rect(50, 64, 14, 20), new Color(0.18f, 0.22f, 0.32f));
                Paint.Triangle(c, new(50, 86), new(50, 62), new(68, 74), Color.white);
            }),
            "ui_abandon" => Make(name, 100, 100, (c, s) =>
            {
                c.FillCircle(s / 2, 48, new Color(0.4f, 0.14f, 0.14f, 0.9f));
                c.Line(new(30, 30), new(70, 70), 10, Color.white);
                c.Line(new(30, 70), new(70, 30), 10, Color.white);
            }),
            "ui_glow" => Make(name, 100, 100, (c, s) =>
            {
                for (var i = 0; i < 5; i++) c.FillCircle(s / 2, 50 - i * 3, new Color(1f, 0.85f, 0.3f, 0.12f));
            }),
            "ui_preview_back" => Make(name, 100, 140, (c, s) => c.FillRoundedRect(new Rect(4, 4, 92, 132), 14, Color.white)),
            "ui_preview_frame" => Make(name, 100, 140, (c, s) => c.StrokeRoundedRect(new Rect(3, 3, 94, 134), 14, 6, Color.white)),
            // the hero's energy circle with a plus on it: more energy to start the next chapter with
            "reward_energy" => Make(name, 0.5f, 0.5f, (c, s) =>
            {
                Icons.EnergyCircle(c, s);
                c.Line(new Vector2(s.X * 0.27f, s.Y / 2), new Vector2(s.X * 0.73f, s.Y / 2), s.X * 0.13f, Color.white);
                c.Line(new Vector2(s.X / 2, s.Y * 0.27f), new Vector2(s.X / 2, s.Y * 0.73f), s.X * 0.13f, Color.white);
            }),
            _ => null!,
        };
        return sprite != null;
    }

    /// <summary>Room around an ability piece on its tray.</summary>
    public const float AbilityTrayPadding = 0.06f;

    /// <summary>The width of a tray of <paramref name="sockets"/> pieces laid one board unit apart.</summary>
    public static float AbilityTrayWidth(int sockets) => sockets - 1 + AbilityPieceSize + 2 * AbilityTrayPadding;

    public const float AbilityPieceSize = 0.7f;

    // a rounded tray with a sunken socket under each piece: an empty tray still reads as the place abilities go
    static Sprite AbilityTray(string name, int sockets) => Make(name, AbilityTrayWidth(sockets), AbilityPieceSize + 2 * AbilityTrayPadding, (c, s) =>
    {
        var r = s.Y / 2;
        // a pill built from its outline: one polygon, so the translucent fill blends once everywhere
        Span<Vector2> outline = stackalloc Vector2[2 * (PillSteps + 1)];
        Pill(outline, s, 0);
        c.FillPolygon(outline, new Color(0.08f, 0.07f, 0.12f, 0.65f));
        Pill(outline, s, 0.03f);
        var rim = new Color(0.85f, 0.75f, 0.4f, 0.8f);
        for (var i = 0; i < outline.Length; i++) c.Line(outline[i], outline[(i + 1) % outline.Length], 0.02f, rim);
        for (var i = 0; i < sockets; i++)
        {
            var centre = new Vector2(r + i, r);
            c.FillCircle(centre, AbilityPieceSize * 0.42f, new Color(0.03f, 0.03f, 0.06f, 0.55f));
            c.StrokeCircle(centre, AbilityPieceSize * 0.42f, 0.015f, new Color(0.85f, 0.75f, 0.4f, 0.45f));
            c.StrokeCircle(centre, AbilityPieceSize * 0.2f, 0.012f, new Color(0.85f, 0.75f, 0.4f, 0.25f));
        }
    });

    const int PillSteps = 16;

    // the outline of a pill filling size, inset by inset: the right end's half circle, then the left end's
    static void Pill(Span<Vector2> points, Vector2 size, float inset)
    {
        var r = size.Y / 2 - inset;
        var right = new Vector2(size.X - size.Y / 2, size.Y / 2);
        var left = new Vector2(size.Y / 2, size.Y / 2);
        for (var i = 0; i <= PillSteps; i++)
        {
            var a = -MathF.PI / 2 + MathF.PI * i / PillSteps;
            points[i] = right + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
            points[PillSteps + 1 + i] = left - r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    static Sprite Make(string name, float w, float h, Action<ICanvas2D, Vector2> paint, Vector2? pivot = null)
    {
        var size = new Vector2(w, h);
        var s = new Sprite(name, size, c => paint(c, size));
        if (pivot is { } p) s.pivot = p;
        return s;
    }

    // pointing left: the recipes turn its left axis toward the target
    static void Arrow(ICanvas2D c, Vector2 s)
    {
        var y = s.Y / 2;
        c.Line(new(s.X * 0.2f, y), new(s.X, y), 0.035f, new Color(0.55f, 0.36f, 0.18f));
        Paint.Triangle(c, new(0, y), new(s.X * 0.24f, s.Y), new(s.X * 0.24f, 0), new Color(0.8f, 0.82f, 0.86f));
        var feather = new Color(0.9f, 0.25f, 0.2f);
        Paint.Quad(c, new(s.X * 0.8f, y), new(s.X, s.Y * 0.95f), new(s.X, s.Y * 0.6f), new(s.X * 0.88f, y), feather);
        Paint.Quad(c, new(s.X * 0.8f, y), new(s.X * 0.88f, y), new(s.X, s.Y * 0.4f), new(s.X, s.Y * 0.05f), feather);
    }

    // pointing right: the path turns it along its way
    static void Spear(ICanvas2D c, Vector2 s)
    {
        var y = s.Y / 2;
        c.Line(new(0, y), new(s.X * 0.8f, y), 0.035f, new Color(0.5f, 0.32f, 0.15f));
        Paint.Triangle(c, new(s.X, y), new(s.X * 0.76f, s.Y), new(s.X * 0.76f, 0), new Color(0.85f, 0.87f, 0.9f));
    }

    static void Bolt(ICanvas2D c, Vector2 s)
    {
        var y = s.Y / 2;
        c.FillRoundedRect(new Rect(s.X * 0.1f, y - s.Y * 0.25f, s.X * 0.9f, s.Y * 0.5f), s.Y * 0.2f, new Color(0.5f, 0.85f, 1f, 0.5f));
        c.Line(new(s.X * 0.15f, y), new(s.X, y), 0.05f, new Color(0.85f, 0.97f, 1f));
        Paint.Triangle(c, new(0, y), new(s.X * 0.25f, s.Y * 0.9f), new(s.X * 0.25f, s.Y * 0.1f), new Color(0.9f, 1f, 1f));
    }

    static void Honeycomb(ICanvas2D c, Vector2 s)
    {
        Span<Vector2> hex = stackalloc Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI / 3 * i;
            hex[i] = s / 2 + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s.X * 0.48f;
        }
        c.FillPolygon(hex, new Color(0.95f, 0.7f, 0.1f));
        for (var i = 0; i < 6; i++) hex[i] = s / 2 + (hex[i] - s / 2) * 0.6f;
        c.FillPolygon(hex, new Color(1f, 0.85f, 0.35f));
    }

    static void Orb(ICanvas2D c, Vector2 s)
    {
        c.FillCircle(s / 2, s.X * 0.5f, new Color(0.65f, 0.3f, 1f, 0.35f));
        c.FillCircle(s / 2, s.X * 0.34f, new Color(0.75f, 0.45f, 1f));
        c.FillCircle(s / 2, s.X * 0.16f, new Color(0.98f, 0.9f, 1f));
    }

    // extends from its pivot at the left end
    static void Ray(ICanvas2D c, Vector2 s)
    {
        const int bands = 8;
        for (var i = 0; i < bands; i++)
        {
            var x0 = s.X * i / bands;
            var a = 0.85f - 0.7f * i / bands;
            c.FillRect(new Rect(x0, s.Y * 0.2f, s.X / bands + 0.01f, s.Y * 0.6f), new Color(0.55f, 1f, 0.75f, a * 0.6f));
            c.FillRect(new Rect(x0, s.Y * 0.4f, s.X / bands + 0.01f, s.Y * 0.2f), new Color(0.9f, 1f, 0.95f, a));
        }
    }

    // a jagged bolt striking down onto its pivot at the foot
    static void Lightning(ICanvas2D c, Vector2 s)
    {
        Span<Vector2> p = [new(s.X * 0.55f, s.Y), new(s.X * 0.3f, s.Y * 0.62f), new(s.X * 0.6f, s.Y * 0.55f), new(s.X * 0.35f, s.Y * 0.2f), new(s.X * 0.5f, 0)];
        var glow = new Color(0.6f, 0.85f, 1f, 0.5f);
        var core = new Color(0.95f, 1f, 1f);
        for (var i = 0; i + 1 < p.Length; i++)
        {
            c.Line(p[i], p[i + 1], 0.12f, glow);
            c.Line(p[i], p[i + 1], 0.045f, core);
        }
        c.FillCircle(new(s.X * 0.5f, 0.04f), 0.1f, glow);
    }

    static void Hurricane(ICanvas2D c, Vector2 s)
    {
        var col = new Color(0.8f, 0.9f, 0.95f, 0.8f);
        for (var i = 0; i < 4; i++)
        {
            var r = s.X * (0.14f + 0.09f * i);
            var y = s.Y * (0.25f + 0.15f * i);
            Paint.Ellipse(c, new(s.X / 2 + (i % 2 == 0 ? -0.03f : 0.03f), y), r, r * 0.32f, col.WithAlpha(0.35f + 0.12f * i));
        }
        c.StrokeCircle(new(s.X / 2, s.Y * 0.7f), s.X * 0.3f, 0.025f, Color.white.WithAlpha(0.8f));
    }

    static void TargetIcon(ICanvas2D c, Vector2 s)
    {
        var red = new Color(1f, 0.3f, 0.2f);
        c.StrokeCircle(s / 2, s.X * 0.4f, 0.04f, red);
        c.FillCircle(s / 2, s.X * 0.1f, red);
        for (var i = 0; i < 4; i++)
        {
            var d = new Vector2(MathF.Cos(MathF.PI / 2 * i), MathF.Sin(MathF.PI / 2 * i));
            c.Line(s / 2 + d * s.X * 0.25f, s / 2 + d * s.X * 0.5f, 0.035f, red);
        }
    }

    static void LandingIcon(ICanvas2D c, Vector2 s)
    {
        var col = new Color(0.5f, 0.95f, 1f);
        Paint.Triangle(c, new(s.X * 0.5f, s.Y * 0.1f), new(s.X * 0.85f, s.Y * 0.5f), new(s.X * 0.15f, s.Y * 0.5f), col);
        c.FillRect(new Rect(s.X * 0.38f, s.Y * 0.5f, s.X * 0.24f, s.Y * 0.4f), col);
    }

    static void Corners(ICanvas2D c, Vector2 s)
    {
        var col = new Color(0.55f, 0.95f, 1f);
        const float l = 0.22f, t = 0.05f;
        foreach (var (x, y, dx, dy) in new[] { (0f, 0f, 1, 1), (s.X, 0f, -1, 1), (0f, s.Y, 1, -1), (s.X, s.Y, -1, -1) })
        {
            c.Line(new(x, y + dy * t / 2), new(x + dx * l, y + dy * t / 2), t, col);
            c.Line(new(x + dx * t / 2, y), new(x + dx * t / 2, y + dy * l), t, col);
        }
    }

    static void Trails(ICanvas2D c, Vector2 s)
    {
        for (var i = 0; i < 3; i++)
        {
            var y = s.Y * (0.2f + 0.3f * i);
            c.Line(new(s.X * 0.05f, y), new(s.X * (0.35f + 0.1f * i), y), 0.03f, new Color(0.55f, 0.95f, 1f, 0.6f));
        }
    }

    // the head's tip is the pivot, at the right edge
    static void ArrowHead(ICanvas2D c, Vector2 s)
    {
        Paint.Triangle(c, new(s.X, s.Y / 2), new(0, s.Y), new(0, 0), new Color(0.2f, 0.05f, 0.05f, 0.6f));
        Paint.Triangle(c, new(s.X * 0.9f, s.Y / 2), new(s.X * 0.08f, s.Y * 0.88f), new(s.X * 0.08f, s.Y * 0.12f), new Color(1f, 0.85f, 0.35f));
    }
}
