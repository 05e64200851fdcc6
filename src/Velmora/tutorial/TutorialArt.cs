using System.Numerics;
using Velmora.Engine;

namespace Velmora.Art;

/// <summary>The tutorial's pointing hand and the ring it leaves where it presses, drawn by code.</summary>
public static class TutorialArt
{
    public const string Finger = "tutorial_finger";
    public const string Touch = "tutorial_touch";
    public static readonly Vector2 FingerSize = new(0.55f, 0.8f);
    public static readonly Vector2 TouchSize = new(0.45f, 0.45f);

    public static Sprite? Create(string name) => name switch
    {
        // the fingertip is the point placed at the transform
        Finger => new Sprite(name, FingerSize, c => PaintFinger(c, FingerSize)) { pivot = new Vector2(0.45f, 1f) },
        Touch => new Sprite(name, TouchSize, c => PaintTouch(c, TouchSize)),
        _ => null,
    };

    static void PaintFinger(ICanvas2D c, Vector2 s)
    {
        var skin = new Color(0.98f, 0.86f, 0.72f);
        var line = new Color(0.35f, 0.22f, 0.14f);
        var outline = 0.03f;
        // palm and the folded fingers, then the pointing finger up to the tip
        c.FillRoundedRect(new Rect(s.X * 0.12f - outline, -outline, s.X * 0.8f + 2 * outline, s.Y * 0.52f + 2 * outline), 0.1f, line);
        c.FillRoundedRect(new Rect(s.X * 0.3f - outline, s.Y * 0.3f, s.X * 0.3f + 2 * outline, s.Y * 0.7f), 0.08f, line);
        c.FillRoundedRect(new Rect(s.X * 0.12f, 0, s.X * 0.8f, s.Y * 0.52f), 0.09f, skin);
        c.FillRoundedRect(new Rect(s.X * 0.3f, s.Y * 0.3f + outline, s.X * 0.3f, s.Y * 0.7f - 2 * outline), 0.07f, skin);
        for (var i = 0; i < 2; i++)
        {
            var x = s.X * (0.62f + 0.14f * i);
            c.Line(new Vector2(x, s.Y * 0.2f), new Vector2(x, s.Y * 0.5f), 0.02f, line);
        }
        c.FillRoundedRect(new Rect(s.X * 0.36f, s.Y * 0.86f, s.X * 0.18f, s.Y * 0.08f), 0.02f, new Color(1f, 0.95f, 0.9f));
    }

    static void PaintTouch(ICanvas2D c, Vector2 s)
    {
        c.StrokeCircle(s / 2, s.X * 0.42f, 0.04f, new Color(1f, 1f, 1f, 0.9f));
        c.StrokeCircle(s / 2, s.X * 0.25f, 0.03f, new Color(1f, 0.95f, 0.6f, 0.8f));
    }
}
