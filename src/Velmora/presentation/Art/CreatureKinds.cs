using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

// The pictures of the kinds within a family: each beast, machine, thing and person its own figure, told apart by
// what a player knows it by (a bear's round ears, a boar's tusks, a hare's long ears, a cannon's barrel...).
public static partial class CreatureArt
{
    /// <summary>A point of the figure: x and y in units of the figure's height from the picture's middle, y up.</summary>
    readonly struct Fig(Vector2 m, float h)
    {
        public Vector2 this[float x, float y] => m + new Vector2(h * x, h * y);
        public float this[float r] => h * r;
    }

    static readonly Color Bone = new(0.96f, 0.94f, 0.86f);
    static readonly Color Dark = new(0.12f, 0.1f, 0.1f);
    static readonly Color Wood = new(0.55f, 0.36f, 0.18f);
    static readonly Color Iron = new(0.32f, 0.34f, 0.38f);
    static readonly Color Steel = new(0.72f, 0.75f, 0.8f);
    static readonly Color Pink = new(0.95f, 0.62f, 0.66f);
    static readonly Color Gold = new(0.95f, 0.78f, 0.25f);
    static readonly Color Skin = new(0.95f, 0.8f, 0.65f);

    static void Oval(ICanvas2D c, Fig f, float x, float y, float rx, float ry, Color colour) => Art.Paint.Ellipse(c, f[x, y], f[rx], f[ry], colour);
    static void Disc(ICanvas2D c, Fig f, float x, float y, float r, Color colour) => c.FillCircle(f[x, y], f[r], colour);
    static void Stroke(ICanvas2D c, Fig f, float x0, float y0, float x1, float y1, float w, Color colour) => c.Line(f[x0, y0], f[x1, y1], f[w], colour);
    static void Tri(ICanvas2D c, Fig f, float x0, float y0, float x1, float y1, float x2, float y2, Color colour) =>
        Art.Paint.Triangle(c, f[x0, y0], f[x1, y1], f[x2, y2], colour);
    static void Box(ICanvas2D c, Fig f, float x, float y, float w, float hgt, Color colour) =>
        c.FillRect(new Rect(f[x, y].X, f[x, y].Y, f[w], f[hgt]), colour);

    static void LookEye(ICanvas2D c, Fig f, float x, float y, float r) => Eye(c, f[x, y], f[r]);

    /// <summary>Four legs under a side-view body.</summary>
    static void Legs(ICanvas2D c, Fig f, float front, float back, float top, float length, float width, Color colour)
    {
        foreach (var x in new[] { back - 0.04f, back + 0.04f, front - 0.04f, front + 0.04f })
            Stroke(c, f, x, top, x, top - length, width, colour);
    }

    // ---- beasts ----------------------------------------------------------------------------------------------

    static bool Beast(ICanvas2D c, Fig f, string kind, Color body, Color ink)
    {
        var light = Art.Paint.Mix(body, Color.white, 0.5f);
        switch (kind)
        {
            case "bear":
                Legs(c, f, 0.18f, -0.18f, -0.1f, 0.2f, 0.09f, ink);
                Oval(c, f, 0, -0.06f, 0.32f, 0.2f, body);
                Disc(c, f, 0.2f, 0.21f, 0.06f, ink);
                Disc(c, f, 0.38f, 0.21f, 0.06f, ink);
                Disc(c, f, 0.29f, 0.08f, 0.15f, body);
                Oval(c, f, 0.32f, 0.02f, 0.07f, 0.05f, light);
                Disc(c, f, 0.33f, 0.04f, 0.025f, Dark);
                LookEye(c, f, 0.24f, 0.12f, 0.022f);
                LookEye(c, f, 0.36f, 0.12f, 0.022f);
                return true;
            case "boar":
                Legs(c, f, 0.16f, -0.18f, -0.12f, 0.16f, 0.05f, ink);
                Oval(c, f, -0.02f, -0.04f, 0.3f, 0.16f, body);
                for (var i = 0; i < 6; i++) Tri(c, f, -0.24f + i * 0.08f, 0.09f, -0.16f + i * 0.08f, 0.09f, -0.2f + i * 0.08f, 0.17f, ink);
                Oval(c, f, 0.27f, 0.0f, 0.13f, 0.1f, body);
                Tri(c, f, 0.2f, 0.08f, 0.26f, 0.1f, 0.2f, 0.2f, ink);
                Oval(c, f, 0.41f, -0.02f, 0.04f, 0.06f, Pink);
                Disc(c, f, 0.41f, 0.0f, 0.012f, Dark);
                Disc(c, f, 0.41f, -0.04f, 0.012f, Dark);
                Stroke(c, f, 0.34f, -0.06f, 0.4f, 0.04f, 0.025f, Bone);
                LookEye(c, f, 0.29f, 0.04f, 0.022f);
                return true;
            case "rat":
            case "mouse":
                for (var i = 0; i < 5; i++) Stroke(c, f, -0.2f - i * 0.06f, -0.12f + MathF.Sin(i) * 0.05f, -0.26f - i * 0.06f, -0.12f + MathF.Sin(i + 1) * 0.05f, 0.018f, Pink);
                Legs(c, f, 0.1f, -0.1f, -0.12f, 0.1f, 0.03f, Pink);
                Oval(c, f, -0.03f, -0.06f, 0.2f, 0.11f, body);
                Disc(c, f, 0.16f, 0.11f, 0.08f, body);
                Disc(c, f, 0.16f, 0.11f, 0.045f, Pink);
                Tri(c, f, 0.12f, 0.06f, 0.12f, -0.08f, 0.36f, -0.02f, body);
                Disc(c, f, 0.36f, -0.02f, 0.018f, Dark);
                LookEye(c, f, 0.22f, 0.0f, 0.022f);
                for (var i = -1; i <= 1; i++) Stroke(c, f, 0.32f, -0.02f, 0.44f, -0.02f + i * 0.04f, 0.006f, ink);
                return true;
            case "hare":
                Oval(c, f, 0.16f, 0.26f, 0.035f, 0.13f, body);
                Oval(c, f, 0.22f, 0.25f, 0.035f, 0.13f, body);
                Oval(c, f, 0.22f, 0.25f, 0.015f, 0.09f, Pink);
                Stroke(c, f, -0.16f, -0.14f, -0.02f, -0.3f, 0.06f, ink);
                Stroke(c, f, 0.12f, -0.1f, 0.16f, -0.3f, 0.035f, ink);
                Oval(c, f, -0.04f, -0.06f, 0.22f, 0.12f, body);
                Disc(c, f, -0.26f, -0.02f, 0.05f, Color.white);
                Oval(c, f, 0.2f, 0.07f, 0.1f, 0.08f, body);
                LookEye(c, f, 0.24f, 0.09f, 0.022f);
                Disc(c, f, 0.3f, 0.05f, 0.014f, Pink);
                return true;
            case "bunny":
                Oval(c, f, -0.07f, 0.24f, 0.045f, 0.14f, body);
                Oval(c, f, 0.07f, 0.24f, 0.045f, 0.14f, body);
                Oval(c, f, -0.07f, 0.24f, 0.02f, 0.1f, Pink);
                Oval(c, f, 0.07f, 0.24f, 0.02f, 0.1f, Pink);
                Oval(c, f, 0, -0.2f, 0.2f, 0.14f, body);
                Disc(c, f, 0, 0.02f, 0.14f, body);
                LookEye(c, f, -0.055f, 0.05f, 0.028f);
                LookEye(c, f, 0.055f, 0.05f, 0.028f);
                Tri(c, f, -0.025f, -0.01f, 0.025f, -0.01f, 0, -0.035f, Pink);
                Box(c, f, -0.022f, -0.09f, 0.044f, 0.05f, Color.white);
                return true;
            case "weasel":
            case "stoat":
                Stroke(c, f, -0.26f, -0.08f, -0.46f, 0.04f, 0.05f, body);
                if (kind == "stoat") Stroke(c, f, -0.42f, 0.02f, -0.48f, 0.06f, 0.055f, Dark);
                Legs(c, f, 0.14f, -0.2f, -0.12f, 0.1f, 0.035f, ink);
                Oval(c, f, -0.04f, -0.08f, 0.28f, 0.07f, body);
                Oval(c, f, 0.02f, -0.12f, 0.2f, 0.03f, Bone);
                Stroke(c, f, 0.18f, -0.06f, 0.26f, 0.06f, 0.08f, body);
                Oval(c, f, 0.3f, 0.08f, 0.08f, 0.055f, body);
                Disc(c, f, 0.27f, 0.14f, 0.025f, ink);
                Oval(c, f, 0.34f, 0.06f, 0.05f, 0.025f, Bone);
                Disc(c, f, 0.38f, 0.07f, 0.014f, Dark);
                LookEye(c, f, 0.31f, 0.1f, 0.018f);
                return true;
            case "sheep":
                Legs(c, f, 0.14f, -0.14f, -0.14f, 0.16f, 0.04f, Dark);
                foreach (var (x, y) in new[] { (-0.2f, -0.04f), (-0.1f, 0.04f), (0.02f, 0.05f), (0.12f, 0.0f), (-0.16f, -0.12f), (0.0f, -0.1f), (0.12f, -0.1f) })
                    Disc(c, f, x, y, 0.1f, Bone);
                Oval(c, f, 0.27f, 0.02f, 0.07f, 0.1f, Dark);
                Oval(c, f, 0.2f, 0.08f, 0.06f, 0.025f, Dark);
                LookEye(c, f, 0.28f, 0.05f, 0.02f);
                return true;
            case "elk":
            case "stag":
            case "deer":
            case "goat":
            case "bull":
                Legs(c, f, 0.16f, -0.16f, -0.08f, 0.24f, 0.04f, ink);
                Oval(c, f, 0, -0.02f, 0.26f, 0.12f, body);
                if (kind == "deer")
                    foreach (var (x, y) in new[] { (-0.12f, 0.04f), (-0.02f, 0.06f), (0.08f, 0.04f), (-0.06f, -0.02f), (0.04f, -0.01f) })
                        Disc(c, f, x, y, 0.018f, Color.white);
                Stroke(c, f, 0.18f, 0.02f, 0.28f, 0.16f, 0.09f, body);
                Oval(c, f, 0.33f, 0.15f, 0.09f, 0.055f, body);
                LookEye(c, f, 0.32f, 0.17f, 0.018f);
                Disc(c, f, 0.41f, 0.14f, 0.015f, Dark);
                switch (kind)
                {
                    case "elk":
                        // broad flat antlers, and the bell under the throat
                        Oval(c, f, 0.2f, 0.3f, 0.12f, 0.05f, Bone);
                        Oval(c, f, 0.38f, 0.3f, 0.1f, 0.05f, Bone);
                        Stroke(c, f, 0.29f, 0.19f, 0.22f, 0.28f, 0.02f, Bone);
                        Stroke(c, f, 0.33f, 0.19f, 0.37f, 0.28f, 0.02f, Bone);
                        Oval(c, f, 0.3f, 0.06f, 0.025f, 0.05f, ink);
                        break;
                    case "stag":
                        Stroke(c, f, 0.29f, 0.19f, 0.2f, 0.36f, 0.018f, ink);
                        Stroke(c, f, 0.24f, 0.28f, 0.14f, 0.32f, 0.015f, ink);
                        Stroke(c, f, 0.22f, 0.33f, 0.26f, 0.38f, 0.015f, ink);
                        Stroke(c, f, 0.34f, 0.19f, 0.42f, 0.36f, 0.018f, ink);
                        Stroke(c, f, 0.38f, 0.28f, 0.48f, 0.3f, 0.015f, ink);
                        break;
                    case "deer":
                        Stroke(c, f, 0.3f, 0.19f, 0.27f, 0.27f, 0.015f, ink);
                        Stroke(c, f, 0.35f, 0.19f, 0.38f, 0.27f, 0.015f, ink);
                        break;
                    case "goat":
                        Stroke(c, f, 0.31f, 0.19f, 0.24f, 0.26f, 0.025f, ink);
                        Tri(c, f, 0.36f, 0.1f, 0.4f, 0.1f, 0.38f, 0.02f, Bone);
                        break;
                    default:
                        // a bull's horns curve forward
                        Stroke(c, f, 0.3f, 0.19f, 0.22f, 0.24f, 0.03f, Bone);
                        Stroke(c, f, 0.22f, 0.24f, 0.24f, 0.3f, 0.025f, Bone);
                        Stroke(c, f, 0.36f, 0.19f, 0.44f, 0.24f, 0.03f, Bone);
                        Stroke(c, f, 0.44f, 0.24f, 0.42f, 0.3f, 0.025f, Bone);
                        break;
                }
                return true;
            case "horse":
                Legs(c, f, 0.14f, -0.16f, -0.08f, 0.26f, 0.045f, ink);
                Oval(c, f, -0.02f, -0.02f, 0.25f, 0.12f, body);
                Stroke(c, f, -0.26f, 0.0f, -0.38f, -0.2f, 0.05f, ink);
                Art.Paint.Quad(c, f[0.12f, 0.02f], f[0.2f, 0.0f], f[0.3f, 0.22f], f[0.2f, 0.26f], body);
                Art.Paint.Quad(c, f[0.2f, 0.26f], f[0.3f, 0.22f], f[0.44f, 0.12f], f[0.4f, 0.06f], body);
                for (var i = 0; i < 4; i++) Tri(c, f, 0.12f + i * 0.03f, 0.02f + i * 0.06f, 0.16f + i * 0.03f, 0.06f + i * 0.06f, 0.06f + i * 0.03f, 0.1f + i * 0.06f, ink);
                Tri(c, f, 0.22f, 0.26f, 0.26f, 0.25f, 0.23f, 0.32f, ink);
                LookEye(c, f, 0.28f, 0.19f, 0.018f);
                return true;
            case "badger":
                Oval(c, f, 0, -0.14f, 0.3f, 0.14f, Iron);
                Disc(c, f, 0, 0.06f, 0.16f, Color.white);
                Art.Paint.Quad(c, f[-0.14f, 0.12f], f[-0.05f, 0.16f], f[-0.03f, -0.02f], f[-0.08f, -0.02f], Dark);
                Art.Paint.Quad(c, f[0.14f, 0.12f], f[0.05f, 0.16f], f[0.03f, -0.02f], f[0.08f, -0.02f], Dark);
                LookEye(c, f, -0.07f, 0.06f, 0.018f);
                LookEye(c, f, 0.07f, 0.06f, 0.018f);
                Disc(c, f, 0, -0.06f, 0.03f, Dark);
                return true;
            case "beaver":
                Oval(c, f, -0.3f, -0.14f, 0.14f, 0.06f, Art.Paint.Shade(ink, 0.8f));
                for (var i = -2; i <= 2; i++) Stroke(c, f, -0.3f + i * 0.05f, -0.19f, -0.3f + i * 0.05f, -0.09f, 0.008f, Dark);
                Oval(c, f, 0, -0.06f, 0.22f, 0.16f, body);
                Disc(c, f, 0.18f, 0.08f, 0.11f, body);
                Disc(c, f, 0.13f, 0.18f, 0.03f, ink);
                LookEye(c, f, 0.2f, 0.12f, 0.02f);
                Disc(c, f, 0.28f, 0.07f, 0.02f, Dark);
                Box(c, f, 0.22f, -0.02f, 0.05f, 0.05f, Color.white);
                return true;
            case "mole":
                Oval(c, f, 0, -0.08f, 0.28f, 0.18f, Art.Paint.Mix(Dark, body, 0.3f));
                for (var i = 0; i < 3; i++)
                {
                    Stroke(c, f, -0.26f, -0.2f, -0.34f + i * 0.03f, -0.3f, 0.02f, Pink);
                    Stroke(c, f, 0.26f, -0.2f, 0.34f - i * 0.03f, -0.3f, 0.02f, Pink);
                }
                Art.Paint.Star(c, f[0, 0.02f], f[0.07f], f[0.03f], Pink, 6);
                return true;
            case "porcupine":
                for (var i = 0; i < 11; i++)
                {
                    var a = MathF.PI * (0.1f + 0.8f * i / 10f);
                    Stroke(c, f, -0.04f, -0.04f, -0.04f + MathF.Cos(a) * 0.34f, -0.04f + MathF.Sin(a) * 0.3f, 0.014f, Bone);
                }
                Oval(c, f, -0.04f, -0.08f, 0.24f, 0.15f, ink);
                Oval(c, f, 0.24f, -0.1f, 0.09f, 0.07f, body);
                LookEye(c, f, 0.25f, -0.07f, 0.018f);
                Disc(c, f, 0.33f, -0.11f, 0.015f, Dark);
                return true;
            case "elephant":
                Legs(c, f, 0.12f, -0.16f, -0.1f, 0.2f, 0.08f, Steel);
                Oval(c, f, -0.02f, 0.0f, 0.28f, 0.16f, Steel);
                Disc(c, f, 0.26f, 0.1f, 0.12f, Steel);
                Oval(c, f, 0.18f, 0.1f, 0.08f, 0.12f, Art.Paint.Shade(Steel, 0.8f));
                Stroke(c, f, 0.34f, 0.04f, 0.38f, -0.14f, 0.045f, Steel);
                Stroke(c, f, 0.38f, -0.14f, 0.44f, -0.18f, 0.04f, Steel);
                Stroke(c, f, 0.3f, 0.0f, 0.4f, -0.04f, 0.02f, Bone);
                LookEye(c, f, 0.29f, 0.13f, 0.018f);
                return true;
            case "tortoise":
                Oval(c, f, 0.3f, -0.1f, 0.08f, 0.06f, Art.Paint.Mix(ink, Color.white, 0.3f));
                LookEye(c, f, 0.32f, -0.08f, 0.016f);
                Legs(c, f, 0.16f, -0.16f, -0.14f, 0.08f, 0.06f, Art.Paint.Mix(ink, Color.white, 0.3f));
                Oval(c, f, 0, -0.06f, 0.26f, 0.18f, Wood);
                foreach (var (x, y) in new[] { (-0.12f, -0.02f), (0.0f, 0.04f), (0.12f, -0.02f), (-0.06f, -0.12f), (0.06f, -0.12f) })
                    Art.Paint.Star(c, f[x, y], f[0.05f], f[0.045f], Art.Paint.Shade(Wood, 0.7f), 6);
                return true;
        }
        return false;
    }

    // ---- monsters drawn as a kind of their own ----------------------------------------------------------------

    static bool Monster(ICanvas2D c, Fig f, string kind, Color body, Color ink)
    {
        switch (kind)
        {
            case "dragonwing":
            {
                // one wing spread from the shoulder, no body and no face: skin stretched between long finger bones
                var shoulder = f[0.36f, -0.24f];
                var wrist = f[0.0f, 0.2f];
                Vector2[] tips = [f[-0.48f, 0.3f], f[-0.48f, -0.02f], f[-0.32f, -0.28f], f[-0.02f, -0.36f], shoulder];
                var skin = Art.Paint.Mix(body, ink, 0.15f);
                Span<Vector2> panel = stackalloc Vector2[4];
                for (var i = 0; i + 1 < tips.Length; i++)
                {
                    // the skin's edge sags between two fingers
                    var sag = Vector2.Lerp((tips[i] + tips[i + 1]) / 2, wrist, 0.34f);
                    panel[0] = wrist;
                    panel[1] = tips[i];
                    panel[2] = sag;
                    panel[3] = tips[i + 1];
                    c.FillPolygon(panel, i % 2 == 0 ? skin : body);
                }
                for (var i = 0; i + 1 < tips.Length; i++) c.Line(wrist, tips[i], f[0.022f], ink);
                c.Line(shoulder, wrist, f[0.07f], ink);
                Disc(c, f, 0.36f, -0.24f, 0.06f, ink);
                // the thumb's claw at the wrist
                Tri(c, f, -0.04f, 0.22f, 0.04f, 0.22f, -0.02f, 0.34f, Bone);
                return true;
            }
        }
        return false;
    }

    // ---- machines ---------------------------------------------------------------------------------------------

    static void Wheel(ICanvas2D c, Fig f, float x, float y, float r)
    {
        Disc(c, f, x, y, r, Wood);
        Disc(c, f, x, y, r * 0.75f, Art.Paint.Shade(Wood, 0.6f));
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 4;
            Stroke(c, f, x - MathF.Cos(a) * r * 0.7f, y - MathF.Sin(a) * r * 0.7f, x + MathF.Cos(a) * r * 0.7f, y + MathF.Sin(a) * r * 0.7f, 0.012f, Wood);
        }
        Disc(c, f, x, y, r * 0.2f, Iron);
    }

    static bool Machine(ICanvas2D c, Fig f, string kind, Color body, Color ink)
    {
        switch (kind)
        {
            case "ballista":
                // a great crossbow on a wheeled frame
                Stroke(c, f, -0.3f, -0.14f, 0.3f, -0.02f, 0.05f, Wood);
                Wheel(c, f, -0.2f, -0.24f, 0.09f);
                Wheel(c, f, 0.16f, -0.24f, 0.09f);
                Stroke(c, f, 0.2f, 0.26f, 0.3f, 0.04f, 0.03f, Wood);
                Stroke(c, f, 0.3f, 0.04f, 0.2f, -0.18f, 0.03f, Wood);
                Stroke(c, f, 0.2f, 0.26f, -0.1f, 0.06f, 0.008f, Bone);
                Stroke(c, f, 0.2f, -0.18f, -0.1f, 0.06f, 0.008f, Bone);
                Stroke(c, f, -0.12f, 0.06f, 0.44f, 0.06f, 0.02f, Iron);
                Tri(c, f, 0.44f, 0.1f, 0.44f, 0.02f, 0.52f, 0.06f, Steel);
                return true;
            case "cannon":
                Wheel(c, f, -0.06f, -0.18f, 0.15f);
                Art.Paint.Quad(c, f[-0.34f, -0.06f], f[-0.3f, 0.08f], f[0.4f, 0.22f], f[0.42f, 0.1f], Dark);
                Oval(c, f, 0.41f, 0.16f, 0.035f, 0.065f, Iron);
                Disc(c, f, -0.33f, 0.01f, 0.07f, Dark);
                Stroke(c, f, -0.2f, -0.24f, -0.46f, -0.3f, 0.05f, Wood);
                return true;
            case "tank":
                Box(c, f, -0.38f, -0.32f, 0.7f, 0.16f, Iron);
                for (var i = 0; i < 5; i++) Disc(c, f, -0.3f + i * 0.135f, -0.24f, 0.055f, Steel);
                Art.Paint.Quad(c, f[-0.34f, -0.16f], f[0.3f, -0.16f], f[0.22f, -0.02f], f[-0.28f, -0.02f], body);
                Oval(c, f, -0.04f, 0.04f, 0.16f, 0.08f, ink);
                Stroke(c, f, 0.08f, 0.06f, 0.48f, 0.1f, 0.04f, ink);
                return true;
            case "turret":
                Box(c, f, -0.16f, -0.36f, 0.32f, 0.46f, Steel);
                for (var i = 0; i < 3; i++) Box(c, f, -0.16f + i * 0.12f, 0.1f, 0.08f, 0.08f, Steel);
                Box(c, f, -0.16f, -0.36f, 0.32f, 0.04f, Iron);
                Stroke(c, f, 0.06f, -0.06f, 0.42f, 0.04f, 0.06f, Dark);
                Box(c, f, -0.05f, -0.2f, 0.06f, 0.1f, Dark);
                return true;
            case "mortar":
                Box(c, f, -0.3f, -0.34f, 0.6f, 0.08f, Wood);
                Art.Paint.Quad(c, f[-0.18f, -0.26f], f[0.06f, -0.26f], f[0.24f, 0.12f], f[0.02f, 0.2f], Dark);
                Oval(c, f, 0.13f, 0.16f, 0.12f, 0.05f, Iron);
                Disc(c, f, -0.06f, -0.22f, 0.05f, Iron);
                return true;
            case "robot":
                Stroke(c, f, 0, 0.3f, 0, 0.38f, 0.015f, ink);
                Disc(c, f, 0, 0.38f, 0.025f, new Color(1f, 0.3f, 0.25f));
                Box(c, f, -0.12f, 0.12f, 0.24f, 0.18f, Steel);
                Box(c, f, -0.08f, 0.18f, 0.05f, 0.05f, new Color(0.3f, 0.9f, 1f));
                Box(c, f, 0.03f, 0.18f, 0.05f, 0.05f, new Color(0.3f, 0.9f, 1f));
                Box(c, f, -0.16f, -0.2f, 0.32f, 0.3f, body);
                Stroke(c, f, -0.16f, 0.04f, -0.3f, -0.12f, 0.04f, Steel);
                Stroke(c, f, 0.16f, 0.04f, 0.3f, -0.12f, 0.04f, Steel);
                Box(c, f, -0.12f, -0.34f, 0.08f, 0.14f, Steel);
                Box(c, f, 0.04f, -0.34f, 0.08f, 0.14f, Steel);
                for (var i = 0; i < 3; i++) Disc(c, f, -0.08f + i * 0.08f, -0.05f, 0.02f, Gold);
                return true;
            case "alien":
                Stroke(c, f, -0.06f, 0.22f, -0.14f, 0.36f, 0.015f, ink);
                Stroke(c, f, 0.06f, 0.22f, 0.14f, 0.36f, 0.015f, ink);
                Disc(c, f, -0.14f, 0.36f, 0.03f, new Color(0.6f, 1f, 0.5f));
                Disc(c, f, 0.14f, 0.36f, 0.03f, new Color(0.6f, 1f, 0.5f));
                Box(c, f, -0.12f, -0.36f, 0.24f, 0.2f, new Color(0.45f, 0.8f, 0.4f));
                Oval(c, f, 0, 0.02f, 0.2f, 0.24f, new Color(0.55f, 0.9f, 0.45f));
                Oval(c, f, -0.08f, 0.04f, 0.06f, 0.09f, Dark);
                Oval(c, f, 0.08f, 0.04f, 0.06f, 0.09f, Dark);
                Stroke(c, f, -0.04f, -0.12f, 0.04f, -0.12f, 0.012f, Dark);
                return true;
            case "spaceship":
            case "brokenspaceship":
                var tilt = kind == "spaceship" ? 0f : 0.1f;
                Oval(c, f, 0, 0.08f - tilt, 0.13f, 0.12f, new Color(0.7f, 0.9f, 1f, 0.9f));
                Art.Paint.Quad(c, f[-0.34f, -0.02f + tilt], f[0.34f, -0.02f - tilt], f[0.34f, 0.04f - tilt], f[-0.34f, 0.04f + tilt], Steel);
                Oval(c, f, 0, -0.02f, 0.3f, 0.05f, Art.Paint.Shade(body, 0.7f));
                for (var i = -2; i <= 2; i++) Disc(c, f, i * 0.12f, 0.0f - i * tilt * 0.35f, 0.02f, Gold);
                if (tilt == 0) Tri(c, f, -0.1f, -0.08f, 0.1f, -0.08f, 0, -0.38f, new Color(1f, 1f, 0.6f, 0.45f));
                else
                    foreach (var (x, y, r) in new[] { (0.3f, 0.12f, 0.06f), (0.36f, 0.22f, 0.08f), (0.3f, 0.33f, 0.05f) })
                        Disc(c, f, x, y, r, new Color(0.45f, 0.45f, 0.5f, 0.8f));
                return true;
        }
        return false;
    }

    // ---- things that are no creature --------------------------------------------------------------------------

    static readonly string[] Things =
        ["bomb", "potion", "crystal", "balloon", "scroll", "spike", "truffle", "hive", "fungus", "bramble", "treefolk", "slime", "sparky", "gingerbread", "cocoon"];

    static bool Thing(ICanvas2D c, Fig f, string kind, Color body, Color ink)
    {
        switch (kind)
        {
            case "bomb":
                Disc(c, f, -0.02f, -0.08f, 0.2f, Dark);
                Disc(c, f, -0.08f, -0.02f, 0.05f, new Color(1, 1, 1, 0.35f));
                Box(c, f, 0.06f, 0.08f, 0.08f, 0.06f, Iron);
                Stroke(c, f, 0.1f, 0.14f, 0.2f, 0.24f, 0.015f, Wood);
                Art.Paint.Star(c, f[0.22f, 0.27f], f[0.06f], f[0.025f], Gold, 6);
                return true;
            case "potion":
                Disc(c, f, 0, -0.12f, 0.18f, new Color(0.85f, 0.95f, 1f, 0.8f));
                Disc(c, f, 0, -0.15f, 0.15f, new Color(0.85f, 0.2f, 0.45f));
                Box(c, f, -0.05f, 0.04f, 0.1f, 0.16f, new Color(0.85f, 0.95f, 1f, 0.8f));
                Box(c, f, -0.06f, 0.2f, 0.12f, 0.06f, Wood);
                Disc(c, f, -0.06f, -0.1f, 0.03f, new Color(1, 1, 1, 0.6f));
                return true;
            case "crystal":
                Art.Paint.Quad(c, f[0, 0.34f], f[0.16f, 0.04f], f[0, -0.34f], f[-0.16f, 0.04f], new Color(0.55f, 0.85f, 1f));
                Tri(c, f, 0, 0.34f, 0.16f, 0.04f, 0, 0.04f, new Color(0.85f, 0.97f, 1f));
                Tri(c, f, -0.16f, 0.04f, 0, -0.34f, 0, 0.04f, new Color(0.35f, 0.6f, 0.9f));
                return true;
            case "balloon":
                Oval(c, f, 0, 0.1f, 0.17f, 0.21f, new Color(0.95f, 0.35f, 0.3f));
                Disc(c, f, -0.06f, 0.18f, 0.04f, new Color(1, 1, 1, 0.5f));
                Tri(c, f, -0.03f, -0.12f, 0.03f, -0.12f, 0, -0.09f, new Color(0.8f, 0.25f, 0.2f));
                Stroke(c, f, 0, -0.12f, 0.05f, -0.36f, 0.01f, ink);
                return true;
            case "scroll":
                Box(c, f, -0.2f, -0.2f, 0.4f, 0.38f, Bone);
                Oval(c, f, 0, 0.2f, 0.24f, 0.04f, Art.Paint.Shade(Bone, 0.85f));
                Oval(c, f, 0, -0.22f, 0.24f, 0.04f, Art.Paint.Shade(Bone, 0.85f));
                for (var i = 0; i < 4; i++) Stroke(c, f, -0.14f, 0.1f - i * 0.08f, 0.14f, 0.1f - i * 0.08f, 0.012f, ink);
                Tri(c, f, 0.2f, -0.06f, 0.32f, 0.02f, 0.32f, -0.14f, Gold);
                return true;
            case "spike":
                Art.Paint.Star(c, f[0, -0.04f], f[0.3f], f[0.12f], Iron, 8);
                Disc(c, f, 0, -0.04f, 0.1f, Steel);
                return true;
            case "truffle":
                Disc(c, f, -0.08f, -0.1f, 0.14f, Art.Paint.Shade(Wood, 0.6f));
                Disc(c, f, 0.08f, -0.06f, 0.13f, Art.Paint.Shade(Wood, 0.7f));
                Disc(c, f, 0.0f, 0.04f, 0.12f, Art.Paint.Shade(Wood, 0.65f));
                foreach (var (x, y) in new[] { (-0.1f, -0.06f), (0.06f, 0.0f), (0.0f, 0.08f), (0.1f, -0.1f) }) Disc(c, f, x, y, 0.015f, Bone);
                return true;
            case "hive":
                for (var i = 0; i < 4; i++) Oval(c, f, 0, -0.24f + i * 0.12f, 0.22f - i * 0.035f, 0.07f, i % 2 == 0 ? Gold : Art.Paint.Shade(Gold, 0.8f));
                Disc(c, f, 0, -0.2f, 0.05f, Dark);
                Oval(c, f, 0.28f, 0.2f, 0.03f, 0.02f, Dark);
                return true;
            case "fungus":
                Box(c, f, -0.06f, -0.34f, 0.12f, 0.26f, Bone);
                Oval(c, f, 0, -0.06f, 0.28f, 0.14f, new Color(0.85f, 0.2f, 0.2f));
                foreach (var (x, y) in new[] { (-0.14f, -0.02f), (0.02f, 0.03f), (0.15f, -0.04f), (-0.04f, -0.09f) }) Disc(c, f, x, y, 0.025f, Color.white);
                return true;
            case "bramble":
                for (var i = 0; i < 3; i++)
                {
                    var y = -0.22f + i * 0.18f;
                    Stroke(c, f, -0.36f, y, 0.36f, y + 0.08f, 0.025f, Art.Paint.Shade(ink, 0.8f));
                    for (var j = 0; j < 5; j++) Tri(c, f, -0.28f + j * 0.14f, y + j * 0.016f, -0.25f + j * 0.14f, y + j * 0.016f, -0.265f + j * 0.14f, y + 0.06f + j * 0.016f, Bone);
                }
                return true;
            case "treefolk":
                Box(c, f, -0.08f, -0.36f, 0.16f, 0.36f, Wood);
                foreach (var (x, y, r) in new[] { (-0.14f, 0.08f, 0.14f), (0.14f, 0.08f, 0.14f), (0f, 0.2f, 0.16f), (0f, 0.0f, 0.12f) })
                    Disc(c, f, x, y, r, new Color(0.3f, 0.6f, 0.3f));
                LookEye(c, f, -0.03f, -0.14f, 0.02f);
                LookEye(c, f, 0.04f, -0.14f, 0.02f);
                Stroke(c, f, -0.03f, -0.22f, 0.04f, -0.22f, 0.012f, Dark);
                return true;
            case "slime":
                Oval(c, f, 0, -0.12f, 0.26f, 0.16f, Art.Paint.Mix(body, new Color(0.4f, 0.9f, 0.4f), 0.5f));
                Disc(c, f, -0.1f, -0.02f, 0.04f, new Color(1, 1, 1, 0.5f));
                LookEye(c, f, -0.06f, -0.08f, 0.035f);
                LookEye(c, f, 0.08f, -0.08f, 0.035f);
                return true;
            case "sparky":
                Art.Paint.Quad(c, f[0.06f, 0.36f], f[0.14f, 0.36f], f[0.0f, 0.0f], f[-0.1f, 0.0f], Gold);
                Art.Paint.Quad(c, f[-0.04f, 0.02f], f[0.12f, 0.02f], f[-0.06f, -0.36f], f[-0.04f, -0.36f], Gold);
                LookEye(c, f, 0.0f, 0.06f, 0.025f);
                return true;
            case "gingerbread":
                var dough = new Color(0.78f, 0.5f, 0.25f);
                Disc(c, f, 0, 0.2f, 0.1f, dough);
                Box(c, f, -0.1f, -0.14f, 0.2f, 0.26f, dough);
                Stroke(c, f, -0.1f, 0.06f, -0.24f, -0.04f, 0.06f, dough);
                Stroke(c, f, 0.1f, 0.06f, 0.24f, -0.04f, 0.06f, dough);
                Stroke(c, f, -0.06f, -0.14f, -0.12f, -0.34f, 0.07f, dough);
                Stroke(c, f, 0.06f, -0.14f, 0.12f, -0.34f, 0.07f, dough);
                for (var i = 0; i < 3; i++) Disc(c, f, 0, 0.06f - i * 0.07f, 0.018f, Color.white);
                LookEye(c, f, -0.035f, 0.22f, 0.016f);
                LookEye(c, f, 0.035f, 0.22f, 0.016f);
                return true;
            case "cocoon":
                Stroke(c, f, 0, 0.36f, 0, 0.24f, 0.01f, Bone);
                Oval(c, f, 0, -0.02f, 0.12f, 0.26f, Bone);
                for (var i = 0; i < 5; i++) Stroke(c, f, -0.11f, 0.14f - i * 0.08f, 0.11f, 0.1f - i * 0.08f, 0.01f, Art.Paint.Shade(Bone, 0.75f));
                return true;
        }
        return false;
    }

    // ---- people -------------------------------------------------------------------------------------------------

    enum Hat { Bare, Helmet, Pointed, Hood, Crown, Cap, Horned, Feather, Brim, Jester, Halo, Leaves }
    enum Held { None, Sword, Staff, Bow, Spear, Shield, Book, Drum, Dagger, Lute, Axe, Orb, Shovel, Trumpet, Flask, Lance, Sling, Scythe, Candle, Cross, Rapier, Mask, Wings }

    static readonly Dictionary<string, (Hat hat, Held held, bool beard)> People = new(StringComparer.Ordinal)
    {
        ["page"] = (Hat.Cap, Held.Shield, false),
        ["knight"] = (Hat.Helmet, Held.Sword, false),
        ["guard"] = (Hat.Helmet, Held.Spear, false),
        ["soldier"] = (Hat.Helmet, Held.Shield, false),
        ["swordsman"] = (Hat.Bare, Held.Sword, false),
        ["spearman"] = (Hat.Cap, Held.Spear, false),
        ["archer"] = (Hat.Feather, Held.Bow, false),
        ["mage"] = (Hat.Pointed, Held.Staff, false),
        ["grandmage"] = (Hat.Pointed, Held.Orb, true),
        ["archmage"] = (Hat.Pointed, Held.Book, true),
        ["witch"] = (Hat.Brim, Held.Flask, false),
        ["king"] = (Hat.Crown, Held.Sword, true),
        ["captain"] = (Hat.Feather, Held.Sword, false),
        ["goblin"] = (Hat.Bare, Held.Dagger, false),
        ["healer"] = (Hat.Hood, Held.Cross, false),
        ["monk"] = (Hat.Hood, Held.Staff, false),
        ["bard"] = (Hat.Feather, Held.Lute, false),
        ["drummer"] = (Hat.Cap, Held.Drum, false),
        ["jester"] = (Hat.Jester, Held.None, false),
        ["thief"] = (Hat.Hood, Held.Dagger, false),
        ["assassin"] = (Hat.Hood, Held.Rapier, false),
        ["necromancer"] = (Hat.Hood, Held.Scythe, false),
        ["alchemist"] = (Hat.Bare, Held.Flask, true),
        ["explorer"] = (Hat.Brim, Held.Staff, false),
        ["pilgrim"] = (Hat.Brim, Held.Book, false),
        ["sage"] = (Hat.Bare, Held.Book, true),
        ["seer"] = (Hat.Hood, Held.Orb, false),
        ["oracle"] = (Hat.Halo, Held.Orb, false),
        ["herald"] = (Hat.Cap, Held.Trumpet, false),
        ["cultist"] = (Hat.Hood, Held.Candle, false),
        ["zombie"] = (Hat.Bare, Held.None, false),
        ["berserker"] = (Hat.Horned, Held.Axe, true),
        ["duelist"] = (Hat.Feather, Held.Rapier, false),
        ["raider"] = (Hat.Horned, Held.Shield, false),
        ["slinger"] = (Hat.Bare, Held.Sling, false),
        ["sentry"] = (Hat.Helmet, Held.Lance, false),
        ["warden"] = (Hat.Helmet, Held.Staff, true),
        ["dragonslayer"] = (Hat.Horned, Held.Sword, false),
        ["cavalier"] = (Hat.Feather, Held.Lance, false),
        ["lepricon"] = (Hat.Brim, Held.None, true),
        ["runner"] = (Hat.Bare, Held.None, false),
        ["illusionist"] = (Hat.Pointed, Held.Mask, false),
        ["conjurer"] = (Hat.Pointed, Held.Candle, false),
        ["sorcerer"] = (Hat.Pointed, Held.Orb, false),
        ["warlock"] = (Hat.Horned, Held.Orb, true),
        ["gravedigger"] = (Hat.Cap, Held.Shovel, false),
        ["angel"] = (Hat.Halo, Held.Wings, false),
        ["dryad"] = (Hat.Leaves, Held.None, false),
        ["plague"] = (Hat.Brim, Held.Candle, false),
        ["chariot"] = (Hat.Helmet, Held.Lance, true),
        ["lich"] = (Hat.Crown, Held.Staff, false),
        ["overlord"] = (Hat.Crown, Held.Axe, false),
        ["vampire"] = (Hat.Bare, Held.Wings, false),
        ["skeleton"] = (Hat.Bare, Held.Sword, false),
    };

    /// <summary>A person: a robe and a head, told apart by what they wear on the head and what they hold.</summary>
    static void Person(ICanvas2D c, Fig f, string kind, Color body, Color ink)
    {
        var (hat, held, beard) = People.TryGetValue(kind, out var look) ? look
            : ((Hat)(Art.Paint.Hash(kind) % 12), (Held)(Art.Paint.Hash(kind + "#") % 23), Art.Paint.Hash(kind + "b") % 3 == 0);
        var skin = kind is "zombie" or "goblin" ? new Color(0.55f, 0.78f, 0.45f) : kind is "lich" or "skeleton" ? Bone : Skin;
        if (held == Held.Wings)
        {
            Tri(c, f, -0.1f, 0.0f, -0.42f, 0.22f, -0.3f, -0.18f, kind == "vampire" ? Dark : Color.white);
            Tri(c, f, 0.1f, 0.0f, 0.42f, 0.22f, 0.3f, -0.18f, kind == "vampire" ? Dark : Color.white);
        }
        Art.Paint.Quad(c, f[-0.2f, -0.38f], f[0.2f, -0.38f], f[0.12f, 0.05f], f[-0.12f, 0.05f], body);
        Disc(c, f, 0, 0.17f, 0.12f, skin);
        LookEye(c, f, -0.04f, 0.18f, 0.02f);
        LookEye(c, f, 0.04f, 0.18f, 0.02f);
        if (beard) Tri(c, f, -0.09f, 0.12f, 0.09f, 0.12f, 0, -0.02f, Bone);
        if (kind == "goblin")
        {
            Tri(c, f, -0.1f, 0.2f, -0.24f, 0.26f, -0.11f, 0.12f, skin);
            Tri(c, f, 0.1f, 0.2f, 0.24f, 0.26f, 0.11f, 0.12f, skin);
        }
        switch (hat)
        {
            case Hat.Helmet:
                Box(c, f, -0.13f, 0.2f, 0.26f, 0.1f, Steel);
                Box(c, f, -0.02f, 0.1f, 0.04f, 0.1f, Steel);
                break;
            case Hat.Pointed:
                Tri(c, f, -0.15f, 0.24f, 0.15f, 0.24f, 0.02f, 0.48f, ink);
                break;
            case Hat.Hood:
                Art.Paint.Quad(c, f[-0.15f, 0.08f], f[-0.12f, 0.3f], f[0.12f, 0.3f], f[0.15f, 0.08f], ink);
                Disc(c, f, 0, 0.16f, 0.085f, skin);
                LookEye(c, f, -0.035f, 0.17f, 0.018f);
                LookEye(c, f, 0.035f, 0.17f, 0.018f);
                break;
            case Hat.Crown:
                Box(c, f, -0.11f, 0.26f, 0.22f, 0.05f, Gold);
                for (var i = 0; i < 3; i++) Tri(c, f, -0.11f + i * 0.08f, 0.31f, -0.05f + i * 0.08f, 0.31f, -0.08f + i * 0.08f, 0.38f, Gold);
                break;
            case Hat.Cap:
                Oval(c, f, 0, 0.27f, 0.12f, 0.05f, ink);
                Box(c, f, 0.04f, 0.24f, 0.14f, 0.025f, ink);
                break;
            case Hat.Horned:
                Box(c, f, -0.13f, 0.22f, 0.26f, 0.08f, Iron);
                Tri(c, f, -0.13f, 0.26f, -0.08f, 0.26f, -0.2f, 0.4f, Bone);
                Tri(c, f, 0.13f, 0.26f, 0.08f, 0.26f, 0.2f, 0.4f, Bone);
                break;
            case Hat.Feather:
                Oval(c, f, 0, 0.27f, 0.14f, 0.05f, ink);
                Stroke(c, f, 0.08f, 0.28f, 0.2f, 0.42f, 0.03f, new Color(0.9f, 0.2f, 0.2f));
                break;
            case Hat.Brim:
                Oval(c, f, 0, 0.26f, 0.2f, 0.035f, ink);
                Tri(c, f, -0.1f, 0.26f, 0.1f, 0.26f, 0.04f, 0.42f, ink);
                break;
            case Hat.Jester:
                Tri(c, f, -0.12f, 0.24f, 0.0f, 0.26f, -0.26f, 0.38f, new Color(0.85f, 0.2f, 0.25f));
                Tri(c, f, 0.0f, 0.26f, 0.12f, 0.24f, 0.26f, 0.38f, new Color(0.2f, 0.55f, 0.85f));
                Disc(c, f, -0.26f, 0.38f, 0.025f, Gold);
                Disc(c, f, 0.26f, 0.38f, 0.025f, Gold);
                break;
            case Hat.Halo:
                Oval(c, f, 0, 0.34f, 0.11f, 0.03f, Gold);
                Oval(c, f, 0, 0.34f, 0.07f, 0.014f, Art.Paint.Mix(body, Color.white, 0.7f));
                break;
            case Hat.Leaves:
                foreach (var x in new[] { -0.12f, -0.04f, 0.04f, 0.12f }) Oval(c, f, x, 0.28f, 0.05f, 0.03f, new Color(0.35f, 0.7f, 0.3f));
                break;
        }
        // what the person holds, on the right, clear of the rank in the top left corner
        switch (held)
        {
            case Held.Sword:
                Stroke(c, f, 0.26f, -0.3f, 0.26f, 0.2f, 0.03f, Steel);
                Stroke(c, f, 0.2f, -0.18f, 0.32f, -0.18f, 0.03f, ink);
                break;
            case Held.Staff:
                Stroke(c, f, 0.26f, -0.38f, 0.26f, 0.28f, 0.025f, Wood);
                break;
            case Held.Bow:
                Stroke(c, f, 0.24f, 0.22f, 0.32f, 0.0f, 0.02f, Wood);
                Stroke(c, f, 0.32f, 0.0f, 0.24f, -0.22f, 0.02f, Wood);
                Stroke(c, f, 0.24f, 0.22f, 0.24f, -0.22f, 0.006f, Bone);
                break;
            case Held.Spear:
                Stroke(c, f, 0.26f, -0.38f, 0.26f, 0.3f, 0.02f, Wood);
                Tri(c, f, 0.22f, 0.3f, 0.3f, 0.3f, 0.26f, 0.42f, Steel);
                break;
            case Held.Shield:
                // a heater shield on the arm, lower right: a filled shape with a band, no ring
                Art.Paint.Quad(c, f[0.16f, 0.0f], f[0.36f, 0.0f], f[0.34f, -0.16f], f[0.18f, -0.16f], ink);
                Tri(c, f, 0.18f, -0.16f, 0.34f, -0.16f, 0.26f, -0.28f, ink);
                Stroke(c, f, 0.26f, -0.01f, 0.26f, -0.25f, 0.03f, Gold);
                break;
            case Held.Book:
                Box(c, f, 0.16f, -0.2f, 0.18f, 0.14f, new Color(0.6f, 0.2f, 0.2f));
                Box(c, f, 0.18f, -0.18f, 0.14f, 0.02f, Bone);
                break;
            case Held.Drum:
                Oval(c, f, 0.24f, -0.2f, 0.1f, 0.1f, new Color(0.75f, 0.25f, 0.2f));
                Oval(c, f, 0.24f, -0.12f, 0.1f, 0.03f, Bone);
                Stroke(c, f, 0.3f, 0.0f, 0.22f, -0.1f, 0.012f, Wood);
                break;
            case Held.Dagger:
                Stroke(c, f, 0.24f, -0.16f, 0.24f, 0.02f, 0.025f, Steel);
                Stroke(c, f, 0.2f, -0.14f, 0.28f, -0.14f, 0.02f, ink);
                break;
            case Held.Lute:
                Oval(c, f, 0.22f, -0.18f, 0.09f, 0.11f, Wood);
                Stroke(c, f, 0.26f, -0.1f, 0.36f, 0.12f, 0.025f, Wood);
                Disc(c, f, 0.22f, -0.16f, 0.025f, Dark);
                break;
            case Held.Axe:
                Stroke(c, f, 0.26f, -0.36f, 0.26f, 0.2f, 0.025f, Wood);
                Art.Paint.Quad(c, f[0.26f, 0.18f], f[0.4f, 0.24f], f[0.4f, 0.04f], f[0.26f, 0.1f], Steel);
                break;
            case Held.Orb:
                Stroke(c, f, 0.26f, -0.38f, 0.26f, 0.12f, 0.025f, Wood);
                Disc(c, f, 0.26f, 0.18f, 0.06f, new Color(0.55f, 0.85f, 1f));
                break;
            case Held.Shovel:
                Stroke(c, f, 0.26f, -0.1f, 0.26f, 0.3f, 0.02f, Wood);
                Art.Paint.Quad(c, f[0.2f, -0.1f], f[0.32f, -0.1f], f[0.3f, -0.28f], f[0.22f, -0.28f], Iron);
                break;
            case Held.Trumpet:
                Stroke(c, f, 0.08f, 0.12f, 0.34f, 0.2f, 0.025f, Gold);
                Tri(c, f, 0.32f, 0.28f, 0.32f, 0.12f, 0.44f, 0.24f, Gold);
                break;
            case Held.Flask:
                Disc(c, f, 0.26f, -0.2f, 0.07f, new Color(0.4f, 0.85f, 0.4f));
                Box(c, f, 0.24f, -0.14f, 0.04f, 0.08f, Bone);
                break;
            case Held.Lance:
                Stroke(c, f, 0.0f, -0.3f, 0.44f, 0.3f, 0.025f, Wood);
                Tri(c, f, 0.4f, 0.24f, 0.46f, 0.3f, 0.5f, 0.38f, Steel);
                break;
            case Held.Sling:
                Stroke(c, f, 0.16f, 0.0f, 0.3f, 0.2f, 0.01f, Wood);
                Disc(c, f, 0.32f, 0.22f, 0.03f, Iron);
                break;
            case Held.Scythe:
                Stroke(c, f, 0.26f, -0.38f, 0.26f, 0.3f, 0.02f, Wood);
                Tri(c, f, 0.26f, 0.3f, 0.26f, 0.24f, 0.02f, 0.22f, Steel);
                break;
            case Held.Candle:
                Box(c, f, 0.22f, -0.2f, 0.06f, 0.14f, Bone);
                Tri(c, f, 0.22f, -0.06f, 0.28f, -0.06f, 0.25f, 0.02f, Gold);
                break;
            case Held.Cross:
                Box(c, f, -0.03f, -0.22f, 0.06f, 0.18f, Color.white);
                Box(c, f, -0.09f, -0.16f, 0.18f, 0.06f, Color.white);
                break;
            case Held.Rapier:
                Stroke(c, f, 0.2f, -0.2f, 0.4f, 0.26f, 0.015f, Steel);
                Disc(c, f, 0.2f, -0.2f, 0.025f, Gold);
                break;
            case Held.Mask:
                Oval(c, f, 0.26f, -0.16f, 0.08f, 0.05f, Color.white);
                Disc(c, f, 0.23f, -0.15f, 0.015f, Dark);
                Disc(c, f, 0.29f, -0.15f, 0.015f, Dark);
                break;
        }
        if (kind == "skeleton")
            for (var i = 0; i < 3; i++) Stroke(c, f, -0.1f, -0.04f - i * 0.08f, 0.1f, -0.04f - i * 0.08f, 0.02f, Bone);
        if (kind == "runner")
        {
            Stroke(c, f, -0.06f, -0.36f, -0.2f, -0.3f, 0.04f, ink);
            Stroke(c, f, 0.06f, -0.36f, 0.2f, -0.38f, 0.04f, ink);
        }
    }
}

// What sets a kind apart within a family drawn by one figure: a bee's stripes, an owl's ear tufts, a fox's brush...
public static partial class CreatureArt
{
    static void Marks(ICanvas2D c, Fig f, string englishName, CreatureFamily family, string kind)
    {
        var red = new Color(0.85f, 0.2f, 0.2f);
        var wing = new Color(1f, 1f, 1f, 0.55f);
        var marked = true;
        switch (kind)
        {
            // bugs
            case "bee":
                for (var i = 0; i < 3; i++) Stroke(c, f, -0.13f, -0.12f + i * 0.07f, 0.13f, -0.12f + i * 0.07f, 0.03f, Dark);
                Oval(c, f, -0.2f, 0.08f, 0.12f, 0.06f, wing);
                Oval(c, f, 0.2f, 0.08f, 0.12f, 0.06f, wing);
                Tri(c, f, -0.03f, -0.24f, 0.03f, -0.24f, 0, -0.32f, Dark);
                break;
            case "spider":
                for (var i = 0; i < 2; i++)
                {
                    Stroke(c, f, -0.1f, 0.02f - i * 0.1f, -0.36f, -0.2f - i * 0.08f, 0.015f, Dark);
                    Stroke(c, f, 0.1f, 0.02f - i * 0.1f, 0.36f, -0.2f - i * 0.08f, 0.015f, Dark);
                }
                Disc(c, f, -0.03f, 0.22f, 0.02f, red);
                Disc(c, f, 0.03f, 0.22f, 0.02f, red);
                break;
            case "worm":
                for (var i = 0; i < 5; i++) Stroke(c, f, -0.12f, -0.2f + i * 0.07f, 0.12f, -0.2f + i * 0.07f, 0.01f, Pink);
                break;
            case "firefly":
                Disc(c, f, 0, -0.2f, 0.12f, new Color(1f, 0.95f, 0.4f, 0.6f));
                Disc(c, f, 0, -0.2f, 0.06f, new Color(1f, 1f, 0.7f));
                break;
            case "mosquito":
                Stroke(c, f, 0, 0.26f, 0.02f, 0.4f, 0.012f, Dark);
                Oval(c, f, -0.2f, 0.06f, 0.14f, 0.04f, wing);
                Oval(c, f, 0.2f, 0.06f, 0.14f, 0.04f, wing);
                break;
            case "moth":
                Oval(c, f, -0.24f, 0.02f, 0.16f, 0.2f, new Color(0.85f, 0.8f, 0.65f, 0.8f));
                Oval(c, f, 0.24f, 0.02f, 0.16f, 0.2f, new Color(0.85f, 0.8f, 0.65f, 0.8f));
                Disc(c, f, -0.24f, 0.04f, 0.05f, Dark);
                Disc(c, f, 0.24f, 0.04f, 0.05f, Dark);
                break;
            case "fly":
                Disc(c, f, -0.05f, 0.22f, 0.04f, red);
                Disc(c, f, 0.05f, 0.22f, 0.04f, red);
                Oval(c, f, -0.16f, 0.1f, 0.1f, 0.05f, wing);
                Oval(c, f, 0.16f, 0.1f, 0.1f, 0.05f, wing);
                break;
            case "mayfly":
                for (var i = -1; i <= 1; i++) Stroke(c, f, 0, -0.24f, i * 0.08f, -0.38f, 0.008f, Dark);
                Oval(c, f, -0.18f, 0.14f, 0.1f, 0.05f, wing);
                Oval(c, f, 0.18f, 0.14f, 0.1f, 0.05f, wing);
                break;
            case "flea":
                Stroke(c, f, -0.1f, -0.1f, -0.3f, -0.34f, 0.03f, Dark);
                Stroke(c, f, 0.1f, -0.1f, 0.3f, -0.34f, 0.03f, Dark);
                break;
            case "scarab":
                foreach (var (x, y) in new[] { (-0.06f, 0.02f), (0.06f, 0.02f), (-0.06f, -0.1f), (0.06f, -0.1f) }) Disc(c, f, x, y, 0.03f, Gold);
                break;
            case "leech":
                Disc(c, f, 0, 0.2f, 0.05f, red);
                break;
            case "cockroach":
                Stroke(c, f, -0.04f, 0.26f, -0.24f, 0.4f, 0.008f, Dark);
                Stroke(c, f, 0.04f, 0.26f, 0.24f, 0.4f, 0.008f, Dark);
                break;
            case "ant":
                Disc(c, f, 0, 0.02f, 0.07f, Dark);
                break;
            case "broodmother":
                Disc(c, f, -0.3f, -0.28f, 0.05f, Dark);
                Disc(c, f, 0.3f, -0.28f, 0.05f, Dark);
                break;
            // birds
            case "owl":
                Disc(c, f, 0.11f, 0.15f, 0.05f, Gold);
                Disc(c, f, 0.19f, 0.15f, 0.05f, Gold);
                Disc(c, f, 0.11f, 0.15f, 0.025f, Dark);
                Disc(c, f, 0.19f, 0.15f, 0.025f, Dark);
                Tri(c, f, 0.06f, 0.2f, 0.1f, 0.22f, 0.06f, 0.3f, Dark);
                Tri(c, f, 0.24f, 0.2f, 0.2f, 0.22f, 0.24f, 0.3f, Dark);
                break;
            case "rooster":
            case "hen":
                for (var i = 0; i < (kind == "rooster" ? 3 : 1); i++) Disc(c, f, 0.1f + i * 0.05f, 0.23f + (i % 2) * 0.02f, 0.035f, red);
                if (kind == "rooster") for (var i = 0; i < 3; i++) Stroke(c, f, -0.22f, -0.02f, -0.36f, 0.1f + i * 0.08f, 0.025f, Dark);
                else Oval(c, f, -0.3f, -0.26f, 0.05f, 0.065f, Bone);
                break;
            case "crow":
                Oval(c, f, -0.02f, -0.05f, 0.2f, 0.14f, Dark);
                break;
            case "eagle":
            case "hawk":
                Tri(c, f, 0.24f, 0.14f, 0.34f, 0.1f, 0.3f, 0.02f, Gold);
                Stroke(c, f, 0.09f, 0.18f, 0.2f, 0.16f, 0.015f, Dark);
                if (kind == "eagle") Disc(c, f, 0.15f, 0.12f, 0.1f, new Color(1, 1, 1, 0.6f));
                break;
            case "peacock":
                for (var i = 0; i < 5; i++)
                {
                    var a = MathF.PI * (0.55f + i * 0.1f);
                    Stroke(c, f, -0.2f, -0.04f, -0.2f + MathF.Cos(a) * 0.26f, -0.04f + MathF.Sin(a) * 0.32f, 0.02f, new Color(0.2f, 0.6f, 0.5f));
                    Disc(c, f, -0.2f + MathF.Cos(a) * 0.26f, -0.04f + MathF.Sin(a) * 0.32f, 0.03f, new Color(0.2f, 0.3f, 0.8f));
                }
                break;
            case "swallow":
                Tri(c, f, -0.22f, -0.06f, -0.44f, -0.2f, -0.3f, -0.04f, Dark);
                Tri(c, f, -0.22f, -0.04f, -0.44f, 0.04f, -0.3f, -0.02f, Dark);
                break;
            case "phoenix":
                for (var i = 0; i < 4; i++) Tri(c, f, -0.2f + i * 0.1f, 0.06f, -0.12f + i * 0.1f, 0.06f, -0.16f + i * 0.1f, 0.3f, new Color(1f, 0.55f, 0.15f, 0.85f));
                break;
            case "bat":
                Tri(c, f, -0.1f, 0.0f, -0.44f, 0.16f, -0.3f, -0.16f, Dark);
                Tri(c, f, 0.1f, 0.0f, 0.44f, 0.16f, 0.3f, -0.16f, Dark);
                break;
            case "dove":
                Stroke(c, f, 0.32f, 0.1f, 0.44f, 0.0f, 0.012f, new Color(0.3f, 0.55f, 0.25f));
                Oval(c, f, 0.4f, 0.04f, 0.03f, 0.015f, new Color(0.3f, 0.55f, 0.25f));
                break;
            case "nightwing":
                Art.Paint.Star(c, f[-0.3f, 0.28f], f[0.04f], f[0.018f], Gold);
                Oval(c, f, -0.02f, -0.05f, 0.2f, 0.14f, new Color(0.2f, 0.15f, 0.35f));
                break;
            // dogs and cats
            case "fox":
                Oval(c, f, -0.3f, -0.2f, 0.12f, 0.06f, Art.Paint.Mix(red, Gold, 0.4f));
                Disc(c, f, -0.4f, -0.22f, 0.035f, Color.white);
                break;
            case "werewolf":
                Tri(c, f, -0.05f, -0.14f, -0.02f, -0.14f, -0.035f, -0.2f, Color.white);
                Tri(c, f, 0.02f, -0.14f, 0.05f, -0.14f, 0.035f, -0.2f, Color.white);
                Art.Paint.Star(c, f[0.3f, 0.26f], f[0.07f], f[0.065f], Bone, 12);
                break;
            case "panther":
                Art.Paint.Ellipse(c, f[0, -0.2f], f[0.1f], f[0.03f], Dark);
                break;
            case "lynx":
                Stroke(c, f, -0.18f, 0.3f, -0.2f, 0.38f, 0.012f, Dark);
                Stroke(c, f, 0.18f, 0.3f, 0.2f, 0.38f, 0.012f, Dark);
                break;
            case "tabby":
                for (var i = 0; i < 3; i++) Stroke(c, f, -0.06f + i * 0.06f, 0.16f, -0.06f + i * 0.06f, 0.1f, 0.015f, Dark);
                break;
            // monsters
            case "kraken":
                for (var i = 0; i < 4; i++) Stroke(c, f, -0.24f + i * 0.16f, -0.16f, -0.3f + i * 0.16f, -0.36f, 0.04f, Pink);
                break;
            case "tentacle":
                Stroke(c, f, -0.3f, -0.3f, -0.34f, 0.2f, 0.05f, Pink);
                Stroke(c, f, 0.3f, -0.3f, 0.34f, 0.2f, 0.05f, Pink);
                break;
            case "dragonwing":
                break;
            case "dragon":
                Tri(c, f, -0.2f, 0.06f, -0.5f, 0.3f, -0.36f, -0.08f, Art.Paint.Shade(red, 0.8f));
                Tri(c, f, 0.2f, 0.06f, 0.5f, 0.3f, 0.36f, -0.08f, Art.Paint.Shade(red, 0.8f));
                break;
            case "demon":
                Tri(c, f, -0.18f, 0.16f, -0.1f, 0.2f, -0.26f, 0.38f, red);
                Tri(c, f, 0.18f, 0.16f, 0.1f, 0.2f, 0.26f, 0.38f, red);
                Stroke(c, f, 0.26f, -0.14f, 0.44f, -0.3f, 0.02f, red);
                break;
            case "golem":
                foreach (var (x, y) in new[] { (-0.16f, 0.0f), (0.16f, 0.0f), (0f, -0.12f), (0f, 0.16f) }) Box(c, f, x - 0.06f, y - 0.05f, 0.12f, 0.1f, Steel);
                break;
            case "imp":
                Tri(c, f, -0.26f, 0.06f, -0.44f, 0.2f, -0.36f, -0.04f, Dark);
                Tri(c, f, 0.26f, 0.06f, 0.44f, 0.2f, 0.36f, -0.04f, Dark);
                break;
            case "troll":
                Oval(c, f, 0, 0.0f, 0.07f, 0.05f, Art.Paint.Shade(Skin, 0.8f));
                break;
            case "ogre":
                Stroke(c, f, 0.3f, -0.3f, 0.42f, 0.1f, 0.06f, Wood);
                break;
            case "hydra":
                Disc(c, f, -0.3f, 0.26f, 0.08f, new Color(0.35f, 0.65f, 0.35f));
                Disc(c, f, 0.3f, 0.26f, 0.08f, new Color(0.35f, 0.65f, 0.35f));
                LookEye(c, f, -0.3f, 0.27f, 0.02f);
                LookEye(c, f, 0.3f, 0.27f, 0.02f);
                break;
            case "gremlin":
                Tri(c, f, -0.24f, 0.08f, -0.46f, 0.2f, -0.26f, 0.18f, Pink);
                Tri(c, f, 0.24f, 0.08f, 0.46f, 0.2f, 0.26f, 0.18f, Pink);
                break;
            case "mimic":
                Box(c, f, -0.3f, 0.14f, 0.6f, 0.06f, Wood);
                Box(c, f, -0.04f, 0.1f, 0.08f, 0.08f, Gold);
                break;
            case "mummy":
                for (var i = 0; i < 4; i++) Stroke(c, f, -0.26f, -0.14f + i * 0.09f, 0.26f, -0.1f + i * 0.09f, 0.02f, Bone);
                break;
            // spirits
            case "fairy":
                Oval(c, f, -0.26f, 0.12f, 0.12f, 0.08f, wing);
                Oval(c, f, 0.26f, 0.12f, 0.12f, 0.08f, wing);
                break;
            case "illusion":
                for (var i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    Disc(c, f, MathF.Cos(a) * 0.3f, 0.02f + MathF.Sin(a) * 0.3f, 0.02f, wing);
                }
                break;
            case "reaper":
                Stroke(c, f, 0.3f, -0.36f, 0.3f, 0.3f, 0.02f, Wood);
                Tri(c, f, 0.3f, 0.3f, 0.3f, 0.24f, 0.04f, 0.2f, Steel);
                break;
            case "doppelganger":
                Stroke(c, f, 0, -0.36f, 0, 0.36f, 0.01f, Dark);
                break;
            case "wraith":
                Oval(c, f, 0, 0.1f, 0.14f, 0.12f, new Color(0.15f, 0.12f, 0.2f, 0.8f));
                Disc(c, f, -0.05f, 0.1f, 0.02f, red);
                Disc(c, f, 0.05f, 0.1f, 0.02f, red);
                break;
            case "banshee":
                Oval(c, f, 0, -0.06f, 0.04f, 0.07f, Dark);
                for (var i = 0; i < 3; i++) Stroke(c, f, 0.2f + i * 0.06f, 0.0f, 0.26f + i * 0.06f, 0.12f, 0.01f, Dark);
                break;
            case "elemental":
                for (var i = 0; i < 3; i++) Stroke(c, f, -0.3f + i * 0.04f, -0.2f + i * 0.14f, 0.3f - i * 0.04f, -0.16f + i * 0.14f, 0.015f, wing);
                break;
            // frogs
            case "chameleon":
                Stroke(c, f, -0.3f, -0.14f, -0.42f, -0.26f, 0.03f, Art.Paint.Mix(Gold, red, 0.3f));
                Disc(c, f, -0.4f, -0.22f, 0.04f, Art.Paint.Mix(Gold, red, 0.3f));
                break;
            default:
                marked = false;
                break;
        }
        // kings and queens of their kind wear a crown
        var lower = englishName.ToLowerInvariant();
        if (lower.Contains("king", StringComparison.Ordinal) && family != CreatureFamily.Folk || lower.Contains("queen", StringComparison.Ordinal))
        {
            Box(c, f, -0.09f, 0.28f, 0.18f, 0.04f, Gold);
            for (var i = 0; i < 3; i++) Tri(c, f, -0.09f + i * 0.06f, 0.32f, -0.03f + i * 0.06f, 0.32f, -0.06f + i * 0.06f, 0.38f, Gold);
        }
        // golems of another stuff
        if (lower.StartsWith("bubble", StringComparison.Ordinal))
            foreach (var (x, y, r) in new[] { (-0.3f, 0.2f, 0.05f), (0.32f, 0.26f, 0.04f), (0.3f, -0.2f, 0.06f) }) c.StrokeCircle(f[x, y], f[r], f[0.01f], wing);
        if (lower.StartsWith("glass", StringComparison.Ordinal)) Stroke(c, f, -0.2f, 0.24f, 0.2f, -0.24f, 0.03f, wing);
        // an elder or a zombie of a kind drawn elsewhere: grey hair, or green patches
        if (lower.StartsWith("elder", StringComparison.Ordinal)) Tri(c, f, -0.08f, -0.2f, 0.08f, -0.2f, 0, -0.32f, Bone);
        if (lower.StartsWith("zombie", StringComparison.Ordinal) && family != CreatureFamily.Folk)
            foreach (var (x, y) in new[] { (-0.1f, -0.04f), (0.06f, 0.0f) }) Disc(c, f, x, y, 0.04f, new Color(0.45f, 0.7f, 0.35f));
        if (!marked && family is not (CreatureFamily.Folk or CreatureFamily.Beast or CreatureFamily.Machine or CreatureFamily.Thing or CreatureFamily.Empty))
        {
            // a kind with no mark of its own yet: spots by its name, so that no two kinds look the same
            var n = Art.Paint.Hash(kind);
            for (var i = 0; i < 1 + n % 4; i++) Disc(c, f, -0.12f + i * 0.08f, -0.3f + (n >> (i + 2) & 1) * 0.04f, 0.018f, Bone);
        }
    }
}
