using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>The theme's looks as the builder applies them, stretched boxes with margins, and a button's tints.</summary>
public class ThemeAndBuilderTests : EngineTest
{
    public ThemeAndBuilderTests() => frame.SetScreenSize(1080, 1920);

    static Rect ScreenRect(RectTransform rt) => rt.rect.Transform(rt.localToWorldMatrix);

    [Theory]
    // look: a nine-sliced rounded sprite, and whether it catches taps
    [InlineData(PanelLook.Window, true, true)]
    [InlineData(PanelLook.Panel, true, true)]
    [InlineData(PanelLook.Button, true, true)]
    [InlineData(PanelLook.Blackout, false, true)]
    [InlineData(PanelLook.Bar, false, false)]
    public void A_panel_takes_its_looks_sprite_and_colour(PanelLook look, bool sliced, bool catchesTaps)
    {
        var theme = UITheme.current;
        var image = UIBuilder.Screen("ui").Box("p", Place.Centre, 300, 200).Panel(look).gameObject.GetComponent<Image>()!;
        Assert.Equal(sliced, image.sprite != null);
        Assert.Equal(sliced ? ImageType.Sliced : ImageType.Simple, image.type);
        Assert.Equal(theme.Colour(look), image.color);
        Assert.Equal(catchesTaps, image.raycastTarget);
        if (sliced)
        {
            // the same sprite for every panel of a look, its corners kept by the border
            Assert.Same(theme.Sprite(look), image.sprite);
            Assert.True(image.sprite!.border.left > 0);
        }
    }

    [Theory]
    // look, corner radius: the box is 2 r + 8 square, its border r + 2
    [InlineData(PanelLook.Window, 40)]
    [InlineData(PanelLook.Panel, 28)]
    [InlineData(PanelLook.Button, 30)]
    public void Rounded_looks_are_sized_to_their_corners(PanelLook look, float radius)
    {
        var sprite = UITheme.current.Sprite(look);
        Assert.Equal(new Vector2(2 * radius + 8, 2 * radius + 8), sprite.size);
        Assert.Equal(radius + 2, sprite.border.left);
        Assert.Equal(radius + 2, sprite.border.top);
        var plain = UITheme.RoundedBox("plain", 0, 0, Color.clear);
        Assert.Equal(new Vector2(8, 8), plain.size);
    }

    sealed class Recorder : ICanvas2D
    {
        public readonly List<string> calls = new();
        public void FillRect(Rect rect, Color color) => calls.Add($"fill {rect} {color}");
        public void FillRoundedRect(Rect rect, float radius, Color color) => calls.Add($"round {rect} r{radius} {color}");
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => calls.Add($"stroke {rect} r{radius} t{thickness} {color}");
        public void FillCircle(Vector2 center, float radius, Color color) => calls.Add("circle");
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => calls.Add("ring");
        public void Line(Vector2 from, Vector2 to, float thickness, Color color) => calls.Add("line");
        public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => calls.Add("polygon");
        public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) => calls.Add("text");
    }

    [Theory]
    // radius, outline: a white rounded box (square when r is 0) and an outline stroked half its width inside the edge
    [InlineData(40, 6)]
    [InlineData(28, 0)]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    public void A_rounded_box_paints_a_white_box_and_its_outline_inside_the_edge(float radius, float outline)
    {
        var red = new Color(1, 0, 0, 1);
        var sprite = UITheme.RoundedBox("box", radius, outline, red);
        var side = Math.Max(8, 2 * radius + 8);
        var canvas = new Recorder();
        sprite.painter!(canvas);
        var box = new Rect(0, 0, side, side);
        var expected = new List<string> { radius > 0 ? $"round {box} r{radius} {Color.white}" : $"fill {box} {Color.white}" };
        if (outline > 0)
            expected.Add($"stroke {new Rect(outline / 2, outline / 2, side - outline, side - outline)} r{Math.Max(0, radius - outline / 2)} t{outline} {red}");
        Assert.Equal(expected, canvas.calls);
    }

    [Theory]
    [InlineData(TextStyle.Title, 88, 52.8f)]
    [InlineData(TextStyle.Body, 48, 40)]
    [InlineData(TextStyle.Small, 40, 40)]   // never below 40
    public void Text_styles_have_a_size_and_a_smallest_size_and_titles_are_accented(TextStyle style, float size, float min)
    {
        var theme = UITheme.current;
        var text = UIBuilder.Screen("ui").Box("t", Place.Centre, 300, 100).Text("Hello", style);
        Assert.Equal(size, text.fontSizeMax);
        Assert.Equal(min, text.fontSizeMin, 3);
        Assert.Equal(style == TextStyle.Title ? theme.accentColor : theme.textColor, text.color);
    }

    [Theory]
    // place, margins (width, height), offset: the screen rectangle (x, y, w, h) on the 1080 × 1920 reference
    [InlineData(Place.Fill, 20, 30, 0, 0, 20, 30, 1040, 1860)]
    [InlineData(Place.Fill, 20, 30, 5, -7, 25, 23, 1040, 1860)]
    [InlineData(Place.FillBottom, 10, 150, 0, 30, 10, 30, 1060, 150)]
    public void A_stretched_box_keeps_its_margins_on_the_stretched_axes(Place place, float w, float h, float x, float y,
        float rx, float ry, float rw, float rh)
    {
        var box = UIBuilder.Screen("ui").Box("b", place, w, h, x, y);
        var r = ScreenRect(box);
        Near(new Vector2(rx, ry), r.min, 0.01f);
        Near(new Vector2(rw, rh), r.size, 0.01f);
    }

    [Fact]
    public void Fit_sizes_only_the_axes_asked_for()
    {
        var box = UIBuilder.Screen("ui").Box("col", Place.Centre, 300, 10);
        box.Column(spacing: 10);
        box.Fit(width: false);
        box.Box("a", Place.Top, 100, 40);
        box.Box("b", Place.Top, 100, 40);
        Step();
        Near(new Vector2(300, 90), box.rectSize);
    }

    [Fact]
    public void A_button_tints_its_picture_while_pressed_and_while_shut()
    {
        var root = UIBuilder.Screen("ui");
        var button = root.Button("b", Place.Centre, 400, 120, "Buttons/Play");
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1f, 0.5f, 0.25f, 1f);
        Assert.Same(image, button.targetGraphic);
        Assert.Equal(image.color, image.drawColor);

        frame.input.PointerPress(new Vector2(540, 960));
        Step();
        var p = button.pressedColor;
        Assert.Equal(new Color(p.r, 0.5f * p.g, 0.25f * p.b, p.a), image.drawColor);
        frame.input.PointerRelease(new Vector2(540, 960));
        Step();
        Assert.Equal(image.color, image.drawColor);

        button.interactable = false;
        var d = button.disabledColor;
        Assert.Equal(new Color(d.r, 0.5f * d.g, 0.25f * d.b, d.a), image.drawColor);
        button.interactable = true;
        Assert.Equal(image.color, image.drawColor);
    }

    [Fact]
    public void A_label_shows_its_fallback_for_a_missing_or_empty_phrase_and_stops_following_once_destroyed()
    {
        frame.phrases.AddLanguage("English", new Dictionary<string, string> { ["Game/Bee"] = "Bee" });
        frame.phrases.AddLanguage("French", new Dictionary<string, string> { ["Game/Bee"] = "Abeille" });
        frame.phrases.currentLanguage = "English";
        var box = UIBuilder.Screen("ui").Box("t", Place.Centre, 300, 100);
        var text = box.Text("", TextStyle.Body);
        var label = box.gameObject.AddComponent<LocalizedText>(l =>
        {
            l.fallback = "Fallback";
            l.phrase = "Game/Missing";
        });
        Assert.Equal("Fallback", text.text);
        label.phrase = "";
        Assert.Equal("Fallback", text.text);
        label.phrase = "Game/Bee";
        Assert.Equal("Bee", text.text);
        frame.phrases.currentLanguage = "French";
        Assert.Equal("Abeille", text.text);

        GameObject.Destroy(box.gameObject);
        Step();
        frame.phrases.currentLanguage = "English";
        Assert.Equal("Abeille", text.text);
    }
}
