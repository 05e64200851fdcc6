using System.Numerics;
using Velmora.Art;
using Velmora.Engine;

namespace Velmora.Tests.Tutorial;

/// <summary>The tutorial's hand and touch ring as they are painted: shapes, their places and their colours.</summary>
public class TutorialArtTests
{
    /// <summary>Each shape painted, with the box it covers and its colour.</summary>
    sealed class Shapes : ICanvas2D
    {
        public readonly List<(string kind, Rect box, Color color)> all = [];

        static Rect Around(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);

        public void FillRect(Rect r, Color color) => all.Add(("rect", r, color));
        public void FillRoundedRect(Rect r, float radius, Color color) => all.Add(("rect", r, color));
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => all.Add(("outline", r, color));
        public void FillCircle(Vector2 c, float radius, Color color) => all.Add(("disc", Around(c, radius), color));
        public void StrokeCircle(Vector2 c, float radius, float thickness, Color color) => all.Add(("ring", Around(c, radius), color));

        public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
            all.Add(("line", Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), color));

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
            var (min, max) = (points[0], points[0]);
            foreach (var p in points) (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
            all.Add(("poly", Rect.MinMax(min.X, min.Y, max.X, max.Y), color));
        }

        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) => all.Add(("text", default, color));
    }

    static (Sprite sprite, List<(string kind, Rect box, Color color)> shapes) Paint(string name)
    {
        var sprite = TutorialArt.Create(name)!;
        var shapes = new Shapes();
        sprite.painter!(shapes);
        return (sprite, shapes.all);
    }

    static bool Inside(Rect inner, Rect outer, float margin = 1e-4f) =>
        inner.xMin >= outer.xMin - margin && inner.yMin >= outer.yMin - margin && inner.xMax <= outer.xMax + margin && inner.yMax <= outer.yMax + margin;

    [Fact]
    public void The_hand_points_its_outlined_finger_up_to_the_tip_the_sprite_is_placed_by()
    {
        var (sprite, shapes) = Paint(TutorialArt.Finger);
        var (w, h) = (sprite.size.X, sprite.size.Y);
        Assert.Equal(new Vector2(0.55f, 0.8f), sprite.size);
        var dark = shapes.Where(s => s.color.r < 0.5f).ToList();
        var skin = shapes.Where(s => s.kind == "rect" && s.color.r > 0.9f && s.color.b < 0.8f).ToList();
        // the palm and the pointing finger, each inside its outline, which is at most 0.03 wide
        Assert.Equal(2, skin.Count);
        Assert.All(skin, s => Assert.Contains(dark, d => Inside(s.box, d.box) && Inside(d.box, new Rect(s.box.x - 0.031f, s.box.y - 0.031f, s.box.width + 0.062f, s.box.height + 0.062f))));
        // the finger stands on the palm and its outline ends at the sprite's top, at the pivot above the palm
        var palm = skin.MinBy(s => s.box.yMin);
        var finger = skin.MaxBy(s => s.box.yMax);
        Assert.Equal(0f, palm.box.yMin, 4);
        Assert.True(finger.box.yMin < palm.box.yMax && finger.box.width < palm.box.width);
        Assert.Equal(h, dark.Max(d => d.box.yMax), 4);
        Assert.Equal(1f, sprite.pivot.Y);
        Assert.InRange(sprite.pivot.X * w, finger.box.xMin, finger.box.xMax);
        // the folded fingers' two creases on the palm, and the nail near the tip, light, on the finger
        var creases = shapes.Where(s => s.kind == "line").ToList();
        Assert.Equal(2, creases.Count);
        Assert.All(creases, c => Assert.True(Inside(c.box, palm.box)));
        Assert.True(creases[0].box.xMin < creases[1].box.xMin && creases[0].box.xMin > finger.box.xMax);
        var nail = Assert.Single(shapes, s => s.kind == "rect" && s.color.b > 0.85f);
        Assert.True(Inside(nail.box, finger.box) && nail.box.yMin > finger.box.center.Y);
        // skin is drawn over its outline
        Assert.True(shapes.IndexOf(skin[0]) > shapes.FindLastIndex(s => s.kind == "rect" && s.color.r < 0.5f));
    }

    [Fact]
    public void The_touch_mark_is_two_rings_round_its_middle_the_outer_one_white()
    {
        var (sprite, shapes) = Paint(TutorialArt.Touch);
        Assert.Equal(new Vector2(0.45f, 0.45f), sprite.size);
        Assert.Equal(["ring", "ring"], shapes.Select(s => s.kind));
        var (outer, inner) = (shapes[0], shapes[1]);
        Assert.All(shapes, s => Assert.Equal(sprite.size / 2, s.box.center));
        Assert.True(Inside(outer.box, new Rect(0, 0, sprite.size.X, sprite.size.Y)));
        Assert.True(inner.box.width < outer.box.width && inner.box.width > outer.box.width / 2);
        Assert.Equal(1f, outer.color.b);
        Assert.True(inner.color.b < 0.7f);
        Assert.Null(TutorialArt.Create("tutorial_nothing"));
    }
}
