using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>
/// Painted board backgrounds, seen from above like the cards lying on them: a field of the board's ground with
/// mown stripes, a bare clearing under the card rows, a path down to the hero's stone and tufts and flowers
/// round the edges. Each board look has its own colours; the painting is centred on the camera.
/// </summary>
public static class BoardArt
{
    /// <summary>
    /// Wide enough for a landscape window (the camera keeps the board's width there, so the background is
    /// shown at a small scale) and tall enough for the tallest phone.
    /// </summary>
    public static readonly Vector2 Size = new(32f, 14f);

    /// <summary>Where the board's rows and the hero stand on the painting, from its centre (the camera's).</summary>
    public static readonly Vector2 ClearingCentre = new(0f, 2.75f);
    public static readonly Vector2 ClearingSize = new(5.9f, 3.3f);
    public static readonly Vector2 HeroSpot = new(0f, -3.7f);

    /// <summary>The colours of the painted looks: the ground, the clearing under the cards, and the flowers.</summary>
    static readonly Dictionary<string, (Color ground, Color clearing, Color accent)> Looks = new(StringComparer.Ordinal)
    {
        ["meadow"] = (Color.FromBytes(0x5E, 0x9E, 0x48), Color.FromBytes(0xC9, 0xB0, 0x7A), Color.FromBytes(0xF5, 0xE0, 0x5A)),
        ["uplands"] = (Color.FromBytes(0x7E, 0x9A, 0x4A), Color.FromBytes(0xCF, 0xB8, 0x86), Color.FromBytes(0xE8, 0x9C, 0xC8)),
        ["shore"] = (Color.FromBytes(0xD8, 0xC4, 0x8E), Color.FromBytes(0xEE, 0xE2, 0xC0), Color.FromBytes(0x5A, 0xB4, 0xD8)),
        ["moor"] = (Color.FromBytes(0x4E, 0x6A, 0x4C), Color.FromBytes(0x9C, 0x92, 0x70), Color.FromBytes(0xB4, 0x8C, 0xD0)),
        ["seacliffs"] = (Color.FromBytes(0x6E, 0x84, 0x90), Color.FromBytes(0xCC, 0xD2, 0xD0), Color.FromBytes(0xF4, 0xF4, 0xF8)),
        ["ruins"] = (Color.FromBytes(0x6E, 0x7E, 0x5A), Color.FromBytes(0xC2, 0xB6, 0x9C), Color.FromBytes(0xC8, 0x7A, 0xE0)),
        ["tower"] = (Color.FromBytes(0x4A, 0x44, 0x5E), Color.FromBytes(0x9A, 0x92, 0xA8), Color.FromBytes(0xE8, 0x5A, 0x4E)),
    };

    /// <summary>The colours of a board look; a look with no colours of its own takes some from its name.</summary>
    public static (Color ground, Color clearing, Color accent) Palette(string look)
    {
        if (Looks.TryGetValue(look, out var known)) return known;
        var ground = Art.Paint.FromHash(look, 0.45f, 0.5f);
        return (ground, Art.Paint.Mix(ground, Color.FromBytes(0xE8, 0xDC, 0xC0), 0.6f), Art.Paint.FromHash(look + "*", 0.6f, 0.9f));
    }

    public static void Paint(ICanvas2D c, Vector2 s, string look)
    {
        var (ground, clearing, accent) = Palette(look);
        var o = s / 2;
        c.FillRect(new Rect(0, 0, s.X, s.Y), ground);
        // mown stripes across the whole field
        for (var y = 0f; y < s.Y; y += 1.2f)
            c.FillRect(new Rect(0, y, s.X, 0.6f), Art.Paint.Shade(ground, 1.06f));

        // the path from the hero's stone up to the clearing, then the clearing with a soft worn rim
        var path = Art.Paint.Mix(clearing, ground, 0.25f);
        // a gentle S from the stone up to the clearing
        var from = o + HeroSpot;
        var to = o + ClearingCentre - new Vector2(0, ClearingSize.Y / 2 - 0.3f);
        const int steps = 12;
        var edge = Art.Paint.Mix(path, ground, 0.45f);
        for (var pass = 0; pass < 2; pass++)
        {
            var last = from;
            for (var i = 1; i <= steps; i++)
            {
                var t = i / (float)steps;
                var p = Vector2.Lerp(from, to, t) + new Vector2(0.45f * MathF.Sin(t * MathF.Tau), 0);
                c.Line(last, p, pass == 0 ? 0.9f : 0.66f, pass == 0 ? edge : path);
                c.FillCircle(p, pass == 0 ? 0.45f : 0.33f, pass == 0 ? edge : path);
                last = p;
            }
        }
        var centre = o + ClearingCentre;
        var half = ClearingSize / 2;
        c.FillRoundedRect(Rect.MinMax(centre - half - new Vector2(0.18f, 0.18f), centre + half + new Vector2(0.18f, 0.18f)), 1.1f, Art.Paint.Mix(clearing, ground, 0.55f));
        c.FillRoundedRect(Rect.MinMax(centre - half, centre + half), 0.95f, clearing);
        c.FillRoundedRect(Rect.MinMax(centre - half * 0.82f, centre + half * 0.82f), 0.8f, Art.Paint.Mix(clearing, Color.white, 0.08f));

        // the hero's flat stone
        var hero = o + HeroSpot;
        Art.Paint.Ellipse(c, hero + new Vector2(0, -0.05f), 0.95f, 0.78f, Art.Paint.Shade(ground, 0.75f), 28);
        Art.Paint.Ellipse(c, hero, 0.88f, 0.72f, Color.FromBytes(0xA8, 0xA4, 0x98), 28);
        Art.Paint.Ellipse(c, hero + new Vector2(-0.05f, 0.05f), 0.74f, 0.6f, Color.FromBytes(0xBD, 0xB9, 0xAD), 28);

        // pebbles in the clearing, tufts and flowers on the grass, bushes at the far sides
        var seed = Art.Paint.Hash(look);
        for (var i = 0; i < 14; i++)
        {
            var p = centre + new Vector2((Noise(seed, i, 0) - 0.5f) * ClearingSize.X * 0.9f, (Noise(seed, i, 1) - 0.5f) * ClearingSize.Y * 0.9f);
            Art.Paint.Ellipse(c, p, 0.05f + 0.04f * Noise(seed, i, 2), 0.035f + 0.02f * Noise(seed, i, 3), Art.Paint.Shade(clearing, 0.8f), 8);
        }
        var tuft = Art.Paint.Shade(ground, 0.72f);
        var shine = Art.Paint.Shade(ground, 1.25f);
        for (var i = 0; i < 90; i++)
        {
            var p = new Vector2(o.X + (Noise(seed, i, 4) - 0.5f) * (i < 70 ? 6.5f : 18f), o.Y + (Noise(seed, i, 5) - 0.5f) * 10f);
            if (OnBare(p - o)) continue;
            if (i % 3 == 0)
            {
                // a flower: four petals round a dot
                var petal = i % 2 == 0 ? accent : Color.FromBytes(0xF4, 0xF1, 0xEA);
                for (var k = 0; k < 4; k++)
                {
                    var a = k * MathF.PI / 2 + Noise(seed, i, 6);
                    c.FillCircle(p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.055f, 0.045f, petal);
                }
                c.FillCircle(p, 0.035f, Color.FromBytes(0xE8, 0x8A, 0x2C));
            }
            else
            {
                // a tuft of three blades
                c.Line(p, p + new Vector2(-0.07f, 0.14f), 0.025f, tuft);
                c.Line(p, p + new Vector2(0.01f, 0.18f), 0.025f, tuft);
                c.Line(p, p + new Vector2(0.08f, 0.13f), 0.025f, i % 4 == 1 ? shine : tuft);
            }
        }
        for (var i = 0; i < 10; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var p = o + new Vector2(side * (2.7f + Noise(seed, i, 7) * 3.5f), -5.5f + Noise(seed, i, 8) * 6.5f);
            var r = 0.35f + 0.3f * Noise(seed, i, 9);
            c.FillCircle(p + new Vector2(0.06f, -0.08f), r, Art.Paint.Shade(ground, 0.6f));
            c.FillCircle(p, r, Art.Paint.Shade(ground, 0.85f));
            c.FillCircle(p + new Vector2(-r * 0.3f, r * 0.3f), r * 0.5f, Art.Paint.Shade(ground, 1.0f));
        }
    }

    /// <summary>Points of the clearing, the path and the hero's stone get no grass details.</summary>
    static bool OnBare(Vector2 p)
    {
        var d = p - ClearingCentre;
        if (MathF.Abs(d.X) < ClearingSize.X / 2 + 0.25f && MathF.Abs(d.Y) < ClearingSize.Y / 2 + 0.25f) return true;
        if (Vector2.Distance(p, HeroSpot) < 1.05f) return true;
        return p.Y > HeroSpot.Y && p.Y < ClearingCentre.Y && MathF.Abs(p.X) < 1.1f;
    }

    /// <summary>A stable number in [0, 1) for detail i of a board look.</summary>
    static float Noise(int seed, int i, int channel)
    {
        unchecked
        {
            var h = (uint)(seed * 374761393 + i * 668265263 + channel * 2246822519);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
