using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>Painted board backgrounds; each board look has its own sky, ground and details.</summary>
public static class BoardArt
{
    /// <summary>Big enough to fill a portrait screen at the default camera size, with margin for taller screens.</summary>
    public static readonly Vector2 Size = new(8f, 14f);

    public static void Paint(ICanvas2D c, Vector2 s, string look)
    {
        Color sky, ground, accent;
        switch (look)
        {
            case "meadow":
                sky = Color.FromBytes(0x9F, 0xD3, 0xF0); ground = Color.FromBytes(0x6D, 0xB0, 0x4E); accent = Color.FromBytes(0xF5, 0xE0, 0x5A);
                break;
            default:
                ground = Art.Paint.FromHash(look, 0.45f, 0.5f);
                sky = Art.Paint.Mix(ground, Color.white, 0.55f);
                accent = Art.Paint.FromHash(look + "*", 0.6f, 0.9f);
                break;
        }
        // sky in bands, lighter toward the horizon
        const int bands = 8;
        for (var i = 0; i < bands; i++)
        {
            var y0 = s.Y * (0.72f + 0.28f * i / bands);
            c.FillRect(new Rect(0, y0, s.X, s.Y * 0.28f / bands + 0.01f), Art.Paint.Mix(sky, Color.white, 0.3f * (1 - i / (float)bands)));
        }
        c.FillCircle(new Vector2(s.X * 0.8f, s.Y * 0.92f), 0.45f, Art.Paint.Mix(accent, Color.white, 0.4f));
        // rolling hills
        c.FillRect(new Rect(0, 0, s.X, s.Y * 0.74f), ground);
        c.FillCircle(new Vector2(s.X * 0.2f, s.Y * 0.7f), s.X * 0.35f, Art.Paint.Shade(ground, 0.9f));
        c.FillCircle(new Vector2(s.X * 0.85f, s.Y * 0.69f), s.X * 0.3f, Art.Paint.Shade(ground, 1.08f));
        c.FillRect(new Rect(0, 0, s.X, s.Y * 0.68f), ground);
        // the playing field: a darker worn patch where the cards lie
        c.FillRoundedRect(new Rect(s.X * 0.08f, s.Y * 0.12f, s.X * 0.84f, s.Y * 0.55f), 0.4f, Art.Paint.Shade(ground, 0.82f));
        var rng = new Random(Art.Paint.Hash(look));
        for (var i = 0; i < 60; i++)
        {
            var p = new Vector2((float)rng.NextDouble() * s.X, (float)rng.NextDouble() * s.Y * 0.66f);
            if (i % 3 == 0) c.FillCircle(p, 0.04f, accent.WithAlpha(0.8f));
            else c.Line(p, p + new Vector2(0.03f, 0.1f), 0.02f, Art.Paint.Shade(ground, 0.7f));
        }
    }
}
