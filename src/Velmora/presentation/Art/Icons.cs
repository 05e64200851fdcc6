using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>Small pictures: badge icons, skull, target, ability pieces and the hero's panel.</summary>
internal static class Icons
{
    public static void Star(ICanvas2D c, Vector2 s) =>
        Paint.Star(c, s / 2, s.X * 0.48f, s.X * 0.2f, Color.white);

    public static void Hourglass(ICanvas2D c, Vector2 s)
    {
        var w = Color.white;
        c.FillRect(new Rect(s.X * 0.15f, s.Y * 0.88f, s.X * 0.7f, s.Y * 0.1f), w);
        c.FillRect(new Rect(s.X * 0.15f, s.Y * 0.02f, s.X * 0.7f, s.Y * 0.1f), w);
        Paint.Triangle(c, new(s.X * 0.22f, s.Y * 0.86f), new(s.X * 0.78f, s.Y * 0.86f), new(s.X * 0.5f, s.Y * 0.5f), w);
        Paint.Triangle(c, new(s.X * 0.5f, s.Y * 0.5f), new(s.X * 0.78f, s.Y * 0.14f), new(s.X * 0.22f, s.Y * 0.14f), w);
    }

    public static void Skull(ICanvas2D c, Vector2 s)
    {
        var bone = new Color(0.95f, 0.93f, 0.88f);
        var hole = new Color(0.1f, 0.08f, 0.1f);
        c.FillCircle(new(s.X / 2, s.Y * 0.58f), s.X * 0.36f, bone);
        c.FillRoundedRect(new Rect(s.X * 0.3f, s.Y * 0.12f, s.X * 0.4f, s.Y * 0.3f), 0.03f, bone);
        c.FillCircle(new(s.X * 0.36f, s.Y * 0.58f), s.X * 0.1f, hole);
        c.FillCircle(new(s.X * 0.64f, s.Y * 0.58f), s.X * 0.1f, hole);
        Paint.Triangle(c, new(s.X * 0.5f, s.Y * 0.46f), new(s.X * 0.45f, s.Y * 0.36f), new(s.X * 0.55f, s.Y * 0.36f), hole);
        for (var i = 0; i < 3; i++) c.Line(new(s.X * (0.38f + i * 0.12f), s.Y * 0.14f), new(s.X * (0.38f + i * 0.12f), s.Y * 0.26f), 0.012f, hole);
    }

    public static void Target(ICanvas2D c, Vector2 s)
    {
        var red = new Color(0.9f, 0.15f, 0.15f, 0.9f);
        c.StrokeCircle(s / 2, s.X * 0.42f, 0.03f, red);
        c.StrokeCircle(s / 2, s.X * 0.22f, 0.03f, red);
        c.Line(new(s.X / 2, 0), new(s.X / 2, s.Y), 0.02f, red);
        c.Line(new(0, s.Y / 2), new(s.X, s.Y / 2), 0.02f, red);
    }

    public static void AbilityPiece(ICanvas2D c, Vector2 s)
    {
        var stone = new Color(0.32f, 0.3f, 0.4f);
        c.FillCircle(s / 2, s.X * 0.48f, Paint.Shade(stone, 0.6f));
        c.FillCircle(s / 2, s.X * 0.42f, stone);
        c.StrokeCircle(s / 2, s.X * 0.36f, 0.015f, new Color(0.85f, 0.8f, 0.55f));
    }

    public static void Token(ICanvas2D c, Vector2 s, string name, string initial)
    {
        var col = Paint.FromHash(name, 0.5f, 0.85f);
        c.FillCircle(s / 2, s.X * 0.46f, Paint.Shade(col, 0.5f));
        c.FillCircle(s / 2, s.X * 0.38f, col);
        c.Text(initial, new(s.X / 2, s.Y * 0.33f), s.Y * 0.45f, Color.white, TextAlign.Center);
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
