/*
 * Draws small pictures as layers of filled and stroked shapes on an ICanvas2D, fitted to the size
 * s that the caller passes. Coordinates start at the bottom left with y growing upward, and later
 * shapes cover earlier ones, so the order of calls inside a method is part of the picture.
 * Positions and radii are in general fractions of s, while several line widths, borders and insets
 * are absolute canvas units that do not scale with it. No drawing state is kept between calls;
 * Paint supplies the polygons, shades and colours derived from names.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>Small pictures: badge icons, skull, target, ability pieces and the hero's panel.</summary>
internal static class Icons
{
    /// <summary>
    /// The outer radius of 0.48 keeps the tips just inside a square canvas: the top one reaches 0.5
    /// + 0.48 = 0.98 of the height.
    /// </summary>
    public static void Star(ICanvas2D c, Vector2 s) =>
        Paint.Star(c, s / 2, s.X * 0.48f, s.X * 0.2f, Color.white);

    public static void Hourglass(ICanvas2D c, Vector2 s)
    {
        var w = Color.white;
        c.FillRect(new Rect(s.X * 0.15f, s.Y * 0.88f, s.X * 0.7f, s.Y * 0.1f), w);
        c.FillRect(new Rect(s.X * 0.15f, s.Y * 0.02f, s.X * 0.7f, s.Y * 0.1f), w);
        // Both triangles put a corner at the exact middle, which forms the neck; their bases stop
        // 0.02 short of the bars, leaving a thin gap.
        Paint.Triangle(c, new(s.X * 0.22f, s.Y * 0.86f), new(s.X * 0.78f, s.Y * 0.86f), new(s.X * 0.5f, s.Y * 0.5f), w);
        Paint.Triangle(c, new(s.X * 0.5f, s.Y * 0.5f), new(s.X * 0.78f, s.Y * 0.14f), new(s.X * 0.22f, s.Y * 0.14f), w);
    }

    public static void Skull(ICanvas2D c, Vector2 s)
    {
        var bone = new Color(0.95f, 0.93f, 0.88f);
        var hole = new Color(0.1f, 0.08f, 0.1f);
        // Cranium and jaw share one colour and overlap, so they read as one shape; the holes must
        // come after both or the bone would cover them.
        c.FillCircle(new(s.X / 2, s.Y * 0.58f), s.X * 0.36f, bone);
        c.FillRoundedRect(new Rect(s.X * 0.3f, s.Y * 0.12f, s.X * 0.4f, s.Y * 0.3f), 0.03f, bone);
        c.FillCircle(new(s.X * 0.36f, s.Y * 0.58f), s.X * 0.1f, hole);
        c.FillCircle(new(s.X * 0.64f, s.Y * 0.58f), s.X * 0.1f, hole);
        Paint.Triangle(c, new(s.X * 0.5f, s.Y * 0.46f), new(s.X * 0.45f, s.Y * 0.36f), new(s.X * 0.55f, s.Y * 0.36f), hole);
        // The teeth gaps fall at x = 0.38, 0.5 and 0.62, inside the jaw's span of 0.3 to 0.7.
        for (var i = 0; i < 3; i++) c.Line(new(s.X * (0.38f + i * 0.12f), s.Y * 0.14f), new(s.X * (0.38f + i * 0.12f), s.Y * 0.26f), 0.012f, hole);
    }

    public static void Target(ICanvas2D c, Vector2 s)
    {
        var red = new Color(0.9f, 0.15f, 0.15f, 0.9f);
        // Ring and cross widths are absolute, so on a smaller canvas the lines look heavier
        // relative to the rings.
        c.StrokeCircle(s / 2, s.X * 0.42f, 0.03f, red);
        c.StrokeCircle(s / 2, s.X * 0.22f, 0.03f, red);
        c.Line(new(s.X / 2, 0), new(s.X / 2, s.Y), 0.02f, red);
        c.Line(new(0, s.Y / 2), new(s.X, s.Y / 2), 0.02f, red);
    }

    public static void AbilityPiece(ICanvas2D c, Vector2 s)
    {
        var stone = new Color(0.32f, 0.3f, 0.4f);
        // The darker disc goes first and shows as a rim 0.06 of the width wide around the 0.42
        // disc laid over it.
        c.FillCircle(s / 2, s.X * 0.48f, Paint.Shade(stone, 0.6f));
        c.FillCircle(s / 2, s.X * 0.42f, stone);
        c.StrokeCircle(s / 2, s.X * 0.36f, 0.015f, new Color(0.85f, 0.8f, 0.55f));
    }

    /// <summary>
    /// Holds the same seven names as the cases in AbilityIcon, so keep the two in step when adding
    /// a picture. Both match case-sensitively.
    /// </summary>
    public static readonly HashSet<string> AbilityIconNames =
        ["ability_elevate", "ability_fireball", "ability_hurricane", "ability_infect", "ability_decoy", "ability_summon", "ability_hero"];

    /// <summary>The abilities' own pictures, painted on the piece's stone; false for a name without one.</summary>
    public static bool AbilityIcon(ICanvas2D c, Vector2 s, string name)
    {
        var gold = new Color(1f, 0.86f, 0.45f);
        var w = s.X;
        // Maps fractions from 0 to 1 onto the canvas, each axis by its own size. Radii and line
        // widths below scale with the width alone, so circles stay round on a canvas that is not
        // square.
        Vector2 P(float x, float y) => new(x * w, y * s.Y);
        switch (name)
        {
            case "ability_elevate": // an arrow rising
                Paint.Triangle(c, P(0.5f, 0.9f), P(0.18f, 0.52f), P(0.82f, 0.52f), gold);
                c.FillRect(new Rect(0.38f * w, 0.12f * s.Y, 0.24f * w, 0.42f * s.Y), gold);
                return true;
            case "ability_fireball": // a flame
                // Circle and triangle share one orange and merge into a single flame; the yellow
                // core is painted last to stay visible.
                c.FillCircle(P(0.5f, 0.36f), 0.26f * w, new Color(1f, 0.45f, 0.12f));
                Paint.Triangle(c, P(0.26f, 0.42f), P(0.74f, 0.42f), P(0.56f, 0.92f), new Color(1f, 0.45f, 0.12f));
                c.FillCircle(P(0.5f, 0.32f), 0.14f * w, new Color(1f, 0.88f, 0.3f));
                return true;
            case "ability_hurricane": // three swirling arcs
                // Each pass shifts right, widens and fades: x 0.44, 0.5, 0.56, radius 0.14, 0.24,
                // 0.34, alpha 1, 0.78, 0.56.
                for (var i = 0; i < 3; i++)
                    c.StrokeCircle(P(0.5f + 0.06f * (i - 1), 0.5f), (0.14f + 0.1f * i) * w, 0.05f * w, new Color(0.75f, 0.9f, 1f, 1f - 0.22f * i));
                return true;
            case "ability_infect": // a drop of poison
                Paint.Triangle(c, P(0.5f, 0.92f), P(0.26f, 0.44f), P(0.74f, 0.44f), new Color(0.55f, 0.9f, 0.3f));
                c.FillCircle(P(0.5f, 0.38f), 0.25f * w, new Color(0.55f, 0.9f, 0.3f));
                c.FillCircle(P(0.42f, 0.36f), 0.07f * w, new Color(0.85f, 1f, 0.7f));
                return true;
            case "ability_decoy": // a straw dummy
                c.FillCircle(P(0.5f, 0.74f), 0.14f * w, gold);
                c.Line(P(0.5f, 0.6f), P(0.5f, 0.1f), 0.09f * w, gold);
                c.Line(P(0.16f, 0.46f), P(0.84f, 0.46f), 0.08f * w, gold);
                return true;
            case "ability_summon": // a star being called
                Star(c, s);
                // The star's tips reach 0.48 of the width, so this translucent ring at 0.44
                // crosses them instead of enclosing the star.
                c.StrokeCircle(P(0.5f, 0.5f), 0.44f * w, 0.03f * w, gold.WithAlpha(0.6f));
                return true;
            case "ability_hero": // a sword
                // Blade and grip meet at y = 0.3; the guard at 0.32 is drawn over the blade's
                // lower end, and the grip then goes over the guard.
                c.Line(P(0.5f, 0.92f), P(0.5f, 0.3f), 0.1f * w, new Color(0.9f, 0.92f, 0.98f));
                c.Line(P(0.26f, 0.32f), P(0.74f, 0.32f), 0.08f * w, gold);
                c.Line(P(0.5f, 0.3f), P(0.5f, 0.08f), 0.08f * w, new Color(0.55f, 0.35f, 0.2f));
                return true;
        }
        // Reached before anything has been drawn, so the caller can still paint another picture on
        // the same canvas.
        return false;
    }

    public static void Token(ICanvas2D c, Vector2 s, string name, string initial)
    {
        // The colour comes from the hash of the name, so a name keeps its colour wherever its
        // token is drawn.
        var col = Paint.FromHash(name, 0.5f, 0.85f);
        c.FillCircle(s / 2, s.X * 0.46f, Paint.Shade(col, 0.5f));
        c.FillCircle(s / 2, s.X * 0.38f, col);
        c.Text(initial, new(s.X / 2, s.Y * 0.33f), s.Y * 0.45f, Color.white, TextAlign.Center);
    }

    /// <summary>A speech bubble whose tail points down at the hero beneath it.</summary>
    public static void Bubble(ICanvas2D c, Vector2 s)
    {
        // The lowest 22% of the height belongs to the tail, and the bubble's body fills the rest.
        var tail = s.Y * 0.22f;
        var ink = new Color(0.55f, 0.16f, 0.1f);
        c.FillRoundedRect(new Rect(0, tail, s.X, s.Y - tail), s.Y * 0.2f, ink);
        // The paper is inset by an absolute 0.02 on each side to leave an ink border, so s must
        // exceed 0.04 in width and about 0.052 in height for it to have any area.
        c.FillRoundedRect(new Rect(0.02f, tail + 0.02f, s.X - 0.04f, s.Y - tail - 0.04f), s.Y * 0.18f, new Color(1f, 0.97f, 0.9f));
        // Starting 0.03 above the body's lower edge takes the tail past the 0.02 border and joins
        // it to the ink without a seam.
        Paint.Triangle(c, new Vector2(s.X * 0.44f, tail + 0.03f), new Vector2(s.X * 0.56f, tail + 0.03f), new Vector2(s.X * 0.5f, 0), ink);
    }

    public static void HeroPanel(ICanvas2D c, Vector2 s)
    {
        c.FillCircle(s / 2, s.X * 0.49f, new Color(0.12f, 0.1f, 0.2f, 0.75f));
        c.StrokeCircle(s / 2, s.X * 0.47f, 0.03f, new Color(0.85f, 0.75f, 0.4f));
    }

    public static void HeroFigure(ICanvas2D c, Vector2 s)
    {
        var cloak = new Color(0.25f, 0.35f, 0.75f);
        var skin = new Color(0.96f, 0.82f, 0.68f);
        Paint.Quad(c, new(s.X * 0.2f, 0.05f), new(s.X * 0.8f, 0.05f), new(s.X * 0.62f, s.Y * 0.62f), new(s.X * 0.38f, s.Y * 0.62f), cloak);
        c.FillCircle(new(s.X / 2, s.Y * 0.72f), s.X * 0.16f, skin);
        // The hood must follow the head: its base at 0.8 of the height cuts across the face circle
        // and hides the crown.
        Paint.Triangle(c, new(s.X * 0.3f, s.Y * 0.8f), new(s.X * 0.7f, s.Y * 0.8f), new(s.X * 0.5f, s.Y * 1.0f), Paint.Shade(cloak, 0.7f));
        c.Line(new(s.X * 0.82f, 0.05f), new(s.X * 0.9f, s.Y * 0.85f), 0.035f, new Color(0.5f, 0.32f, 0.15f));
        c.FillCircle(new(s.X * 0.9f, s.Y * 0.88f), 0.05f, new Color(0.6f, 0.9f, 1f));
    }

    public static void EnergyCircle(ICanvas2D c, Vector2 s)
    {
        c.FillCircle(s / 2, s.X * 0.48f, new Color(0.1f, 0.45f, 0.85f));
        c.StrokeCircle(s / 2, s.X * 0.44f, 0.025f, new Color(0.7f, 0.9f, 1f));
    }
}
