using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Presentation;

public class CardPictureTests
{
    /// <summary>Writes down the shapes a picture is painted with, in order, and nothing of their colours.</summary>
    sealed class ShapeRecorder : ICanvas2D
    {
        readonly StringBuilder _sb = new();
        public override string ToString() => _sb.ToString();

        void Add(string what, params float[] values)
        {
            _sb.Append(what);
            foreach (var v in values) _sb.Append(' ').Append(MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture));
            _sb.Append(';');
        }

        public void FillRect(Rect r, Color color) => Add("rect", r.x, r.y, r.width, r.height);
        public void FillRoundedRect(Rect r, float radius, Color color) => Add("rrect", r.x, r.y, r.width, r.height, radius);
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Add("srrect", r.x, r.y, r.width, r.height, radius, thickness);
        public void FillCircle(Vector2 c, float radius, Color color) => Add("circle", c.X, c.Y, radius);
        public void StrokeCircle(Vector2 c, float radius, float thickness, Color color) => Add("ring", c.X, c.Y, radius, thickness);
        public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Add("line", a.X, a.Y, b.X, b.Y, thickness);

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
            var values = new float[points.Length * 2];
            for (var i = 0; i < points.Length; i++) (values[2 * i], values[2 * i + 1]) = (points[i].X, points[i].Y);
            Add("poly", values);
        }

        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) => Add("text " + text, position.X, position.Y, size);
    }

    [Fact]
    public void No_two_kinds_of_card_share_a_picture()
    {
        // one picture per picture name of the pack, painted as the board paints it, in one colour for all
        var byPicture = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var pictures = GameDriver.ShippedPack.cards.Values.Where(c => c.pic is not null && c.englishName.Trim().Length > 0)
            .GroupBy(c => c.pic!, StringComparer.Ordinal);
        foreach (var group in pictures)
        {
            var card = group.First();
            var shapes = new ShapeRecorder();
            CreatureArt.Paint(shapes, ArtLibrary.PictureSize, card.englishName, null);
            var key = shapes.ToString();
            if (!byPicture.TryGetValue(key, out var names)) byPicture[key] = names = [];
            names.Add($"{card.englishName} ({group.Key})");
        }
        var shared = byPicture.Values.Where(n => n.Count > 1).Select(n => string.Join(", ", n)).ToList();
        Assert.True(shared.Count == 0, "these share one picture:\n" + string.Join('\n', shared));
    }
}
