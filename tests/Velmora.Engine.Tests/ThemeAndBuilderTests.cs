/*
 * Builds small interfaces through UIBuilder and compares the resulting components with the current
 * UITheme or with sizes worked out by hand. Layout and pointer input take effect while a frame
 * runs, so tests that depend on them call Step before reading results, and a tap is a press, a
 * Step, a release and another Step. Coordinates are in pixels from the bottom left of the screen.
 * Colours are checked through an image's drawColor, which is its own colour multiplied by the
 * button's state tint.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>The theme's looks as the builder applies them, stretched boxes with margins, and a button's tints.</summary>
public class ThemeAndBuilderTests : EngineTest
{
    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for every case. The screen equals the
    /// 1080 × 1920 reference, so one interface unit is one pixel and expected rectangles need no
    /// scaling.
    /// </summary>
    public ThemeAndBuilderTests() => frame.SetScreenSize(1080, 1920);

    /// <summary>
    /// Takes the box's own rectangle through its world matrix, so boxes with different parents and
    /// anchors can be compared in the same screen coordinates.
    /// </summary>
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
        // Blackout and Bar leave the image without a sprite and draw as a flat colour, although
        // the theme does have a plain sprite for them.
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
        // A radius of 40 gives an 88 square with borders of 42. The two borders take 84, which
        // leaves a strip of 4 in the middle to stretch while the corners keep their shape.
        Assert.Equal(new Vector2(2 * radius + 8, 2 * radius + 8), sprite.size);
        Assert.Equal(radius + 2, sprite.border.left);
        Assert.Equal(radius + 2, sprite.border.top);
        var plain = UITheme.RoundedBox("plain", 0, 0, Color.clear);
        Assert.Equal(new Vector2(8, 8), plain.size);
    }

    [Fact]
    public void Each_look_is_painted_once_and_the_inset_button_is_drawn_inside_a_larger_sprite()
    {
        // A new theme starts without sprites painted by other tests, so the first request for a
        // look creates its sprite and the second must return that very object.
        var theme = new UITheme();
        foreach (var look in Enum.GetValues<PanelLook>()) Assert.Same(theme.Sprite(look), theme.Sprite(look));
        Assert.Same(theme.Sprite(PanelLook.Blackout), theme.Sprite(PanelLook.Bar)); // the plain box serves both
        var inset = theme.InsetButton;
        Assert.Same(inset, theme.InsetButton);
        // Both numbers come from radius plus inset = 38: the side is 2 · 38 + 8 = 84 and the
        // border is 38 + 2 = 40.
        Assert.Equal(new Vector2(84, 84), inset.size);
        Assert.Equal(40, inset.border.left);
        Assert.NotEqual(theme.Sprite(PanelLook.Button).name, inset.name);
    }

    /// <summary>
    /// Turns drawing calls into strings, in the order they arrive. The three calls a box may use
    /// are stored with their arguments; the others leave just a name, which is enough to make the
    /// list comparison fail if one turns up.
    /// </summary>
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
    [InlineData(30, 4, 8)]   // drawn 8 inside its sprite, which grows by as much on each side
    public void A_rounded_box_paints_a_white_box_and_its_outline_inside_the_edge(float radius, float outline, float inset = 0)
    {
        // A red outline cannot be mistaken for the box, which is painted white so that the image's
        // colour can tint it.
        var red = new Color(1, 0, 0, 1);
        var sprite = UITheme.RoundedBox("box", radius, outline, red, inset);
        // With radius 30 and inset 8 the side is 2 · 38 + 8 = 84. With both at 0 it is 8.
        var side = Math.Max(8, 2 * (radius + inset) + 8);
        Assert.Equal(new Vector2(side, side), sprite.size);
        Assert.Equal(radius + inset + 2, sprite.border.left);
        var canvas = new Recorder();
        // The painter is called directly with the recorder, so the drawing is checked without
        // rendering anything.
        sprite.painter!(canvas);
        // The inset comes off both sides: for side 84 and inset 8 the box starts at 8 and is 68
        // wide.
        var box = new Rect(inset, inset, side - 2 * inset, side - 2 * inset);
        var expected = new List<string> { radius > 0 ? $"round {box} r{radius} {Color.white}" : $"fill {box} {Color.white}" };
        // A stroke spreads half its thickness to either side of its path, so the path is moved in
        // by that half to keep the outline within the edge. For radius 30, outline 4 and inset 8
        // it starts at 10, is 64 wide and has radius 28. With radius 0 the subtraction gives -2,
        // which is held at 0.
        if (outline > 0)
            expected.Add($"stroke {new Rect(inset + outline / 2, inset + outline / 2, box.width - outline, box.height - outline)} r{Math.Max(0, radius - outline / 2)} t{outline} {red}");
        // The lists must match in order too: the box comes first, because a fill painted later
        // would cover the inner part of the outline.
        Assert.Equal(expected, canvas.calls);
    }

    /// <summary>
    /// The rows agree with a smallest size of 0.6 of the full size, held at 40 or more: a title
    /// gets 0.6 · 88 = 52.8, while body text would get 28.8 and is raised to 40.
    /// </summary>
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

    /// <summary>
    /// On a stretched axis the size argument is a margin on both sides: 1080 - 2 · 20 = 1040. The
    /// offset then moves the whole box without resizing it, so 5 and -7 turn (20, 30) into (25,
    /// 23). FillBottom stretches across the width alone, so its 150 is a real height and its 30 the
    /// distance from the bottom.
    /// </summary>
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

    /// <summary>
    /// The fitted height is 40 + 10 + 40 = 90 and the fitted width is that of the widest child,
    /// 100. An axis that is not fitted keeps the 300 or 10 the box was made with.
    /// </summary>
    [Theory]
    // axes fitted: a 300 × 10 column of two 100 × 40 boxes 10 apart
    [InlineData(false, true, 300, 90)]
    [InlineData(true, false, 100, 10)]
    [InlineData(true, true, 100, 90)]
    public void Fit_sizes_only_the_axes_asked_for(bool width, bool height, float w, float h)
    {
        var box = UIBuilder.Screen("ui").Box("col", Place.Centre, 300, 10);
        box.Column(spacing: 10);
        box.Fit(width, height);
        // The children are added after Fit is called, so the size has to be worked out from them
        // during the Step and not at the time of the call.
        box.Box("a", Place.Top, 100, 40);
        box.Box("b", Place.Top, 100, 40);
        Step();
        Near(new Vector2(w, h), box.rectSize);
    }

    [Fact]
    public void A_builder_row_lays_its_children_side_by_side_centred_with_its_spacing_and_padding()
    {
        // Anchored at the bottom left, the row starts at the screen's (0, 0), so positions inside
        // it are also screen positions.
        var row = UIBuilder.Screen("ui").Box("row", Place.BottomLeft, 500, 100);
        row.Row(spacing: 20, padding: 10);
        // The row decides where its children go: a box left at its own centred place would start
        // at 200, not at 160.
        var a = row.Box("a", Place.Centre, 100, 40);
        var b = row.Box("b", Place.Centre, 60, 80);
        Step();
        // a block of 180 centred in the 480 inside the padding
        Assert.Equal(160, ScreenRect(a).xMin, 2);
        Assert.Equal(280, ScreenRect(b).xMin, 2);
        // Padding leaves a height of 80. The 40 high child is centred in it at 10 + 20 = 30, while
        // the 80 high one fills it and starts at 10.
        Assert.Equal(30, ScreenRect(a).yMin, 2);
        Assert.Equal(10, ScreenRect(b).yMin, 2);
    }

    [Theory]
    // a button with a phrase, or one with a plain text: either way its label fills it 16 in from its edges
    [InlineData(true, "Play")]
    [InlineData(false, "Buttons/Play")]
    public void A_builder_button_shows_its_label_16_in_from_its_edges(bool phrase, string shown)
    {
        // The phrase key is also the string given to TextButton. That button must show the key as
        // written even though a translation exists, which proves it does no lookup.
        frame.phrases.AddLanguage("English", new Dictionary<string, string> { ["Buttons/Play"] = "Play" });
        var root = UIBuilder.Screen("ui");
        var button = phrase
            ? root.Button("play", Place.Centre, 400, 120, "Buttons/Play")
            : root.TextButton("play", Place.Centre, 400, 120, "Buttons/Play");
        // Single throws unless the button has exactly one child, so an extra child would fail the
        // test here.
        var label = button.transform.children.Single().gameObject;
        Assert.Equal("Label", label.name);
        var text = label.GetComponent<UIText>()!;
        Assert.Equal(shown, text.text);
        Assert.Equal(UITheme.current.Size(TextStyle.Button), text.fontSizeMax);
        Assert.True(text.ellipsis); // a text too long for its box ends in "…"
        Assert.True(text.autoSize);
        // 16 comes off both sides of each axis: 400 - 32 = 368 and 120 - 32 = 88.
        Near(new Vector2(368, 88), label.rectTransform!.rectSize);
        Assert.Equal(phrase, label.GetComponent<LocalizedText>() != null);
    }

    [Fact]
    public void A_dialog_blocks_every_tap_beneath_it_and_holds_a_centred_window()
    {
        var root = UIBuilder.Screen("ui");
        // This button covers (0, 0) to (300, 300), whereas the window opened later spans 240 to
        // 840 across and 760 to 1160 up. The tap at (100, 100) is therefore on the button but
        // outside the window, where the blocker alone can stop it.
        var beneath = root.Button("beneath", Place.BottomLeft, 300, 300, "Buttons/Play");
        var taps = 0;
        beneath.onClick.AddListener(() => taps++);
        var window = root.Dialog("Quit", 600, 400);
        Assert.Equal("BackPanel", window.gameObject.name);
        Near(new Vector2(600, 400), window.rectSize);
        Near(new Vector2(540, 960), ScreenRect(window).center, 0.01f);
        Assert.Equal(UITheme.current.Colour(PanelLook.Window), window.GetComponent<Image>()!.color);
        // Dialog returns the inner window, so the blocker and the dimming have to be looked for
        // from its parent.
        var dialog = window.parent!.gameObject;
        Assert.NotNull(dialog.GetComponentInChildren<ModalBlocker>());
        Assert.Contains(dialog.GetComponentsInChildren<Image>(), i => i.color == UITheme.current.blackoutColor);

        // The press and the release get a frame each, so this is a complete tap that would raise
        // onClick if it reached the button.
        frame.input.PointerPress(new Vector2(100, 100));
        Step();
        frame.input.PointerRelease(new Vector2(100, 100));
        Step();
        Assert.Equal(0, taps);
        // the dimming faded out still leaves the blocker catching taps
        foreach (var image in dialog.GetComponentsInChildren<Image>()) if (image.gameObject.name == "Blackout") image.alpha = 0;
        Assert.Equal("Modal", frame.events.Raycast(new Vector2(100, 100))?.name);
    }

    [Fact]
    public void A_picture_never_catches_taps_and_is_white_unless_told()
    {
        var root = UIBuilder.Screen("ui");
        var beneath = root.Button("beneath", Place.Centre, 300, 300, "Buttons/Play");
        var sprite = new Sprite("pic", new Vector2(10, 10));
        var plain = root.Box("p", Place.Centre, 300, 300).Picture(sprite);
        // Placed in the top left corner, away from the point tested below, so the raycast there
        // concerns the plain picture and the button.
        var tinted = root.Box("t", Place.TopLeft, 10, 10).Picture(sprite, new Color(1, 0, 0, 1), preserveAspect: false);
        Assert.Equal(Color.white, plain.color);
        Assert.True(plain.preserveAspect);
        Assert.Equal(new Color(1, 0, 0, 1), tinted.color);
        Assert.False(tinted.preserveAspect);
        // The plain picture was added after the button and covers it completely, yet the raycast
        // finds the button.
        Assert.Same(beneath.gameObject, frame.events.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void A_button_tints_its_picture_while_pressed_and_while_shut()
    {
        var root = UIBuilder.Screen("ui");
        var button = root.Button("b", Place.Centre, 400, 120, "Buttons/Play");
        var image = button.GetComponent<Image>()!;
        // Different values in red, green and blue show that the tint multiplies each channel and
        // does not replace the colour. Red and alpha are 1, so there the expected result is the
        // tint itself.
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

        // No Step follows, so a change of interactable must show in drawColor at once, unlike a
        // press, which is handled in the next frame.
        button.interactable = false;
        var d = button.disabledColor;
        Assert.Equal(new Color(d.r, 0.5f * d.g, 0.25f * d.b, d.a), image.drawColor);
        button.interactable = true;
        Assert.Equal(image.color, image.drawColor);
    }

    [Fact]
    public void A_shut_button_darkens_under_the_finger_and_a_button_put_away_while_pressed_comes_back_unpressed()
    {
        var root = UIBuilder.Screen("ui");
        var button = root.Button("b", Place.Centre, 400, 120, "Buttons/Play");
        var image = button.GetComponent<Image>()!;
        image.color = new Color(1f, 0.5f, 0.25f, 1f);
        button.interactable = false;
        frame.input.PointerPress(new Vector2(540, 960));
        Step();
        var (p, d) = (button.pressedColor, button.disabledColor);
        // The two tints are combined: red, green and blue are multiplied by both, while the
        // expected alpha is that of the disabled colour alone.
        Assert.Equal(new Color(d.r * p.r, 0.5f * d.g * p.g, 0.25f * d.b * p.b, d.a), image.drawColor);
        frame.input.PointerRelease(new Vector2(540, 960));
        Step();
        Assert.Equal(new Color(d.r, 0.5f * d.g, 0.25f * d.b, d.a), image.drawColor);

        button.interactable = true;
        frame.input.PointerPress(new Vector2(540, 960));
        Step();
        // The button goes away while the finger is still down, and no release is ever sent. The
        // pressed state must therefore be dropped by the deactivation, or the button would come
        // back with its pressed tint.
        button.gameObject.SetActive(false);
        Step();
        button.gameObject.SetActive(true);
        Assert.Equal(image.color, image.drawColor);
    }

    [Fact]
    public void A_button_tints_the_picture_it_was_given_rather_than_its_own()
    {
        var root = UIBuilder.Screen("ui");
        var box = root.Box("b", Place.Centre, 400, 120).Panel(PanelLook.Button);
        var icon = box.Box("icon", Place.Centre, 50, 50).Picture(null);
        // The callback sets targetGraphic while the component is being added, and the button keeps
        // that choice instead of taking the Image on its own object.
        var button = box.gameObject.AddComponent<Button>(b => b.targetGraphic = icon);
        Assert.Same(icon, button.targetGraphic);
        button.interactable = false;
        // The tint is held apart from the image's own colour. White changes nothing when
        // multiplied, so the panel's image is shown to be left alone.
        Assert.Equal(button.disabledColor, icon.stateTint);
        Assert.Equal(Color.white, box.GetComponent<Image>()!.stateTint);
    }

    [Fact]
    public void A_label_shows_its_fallback_for_a_missing_or_empty_phrase_and_stops_following_once_destroyed()
    {
        frame.phrases.AddLanguage("English", new Dictionary<string, string> { ["Game/Bee"] = "Bee" });
        frame.phrases.AddLanguage("French", new Dictionary<string, string> { ["Game/Bee"] = "Abeille" });
        frame.phrases.currentLanguage = "English";
        var root = UIBuilder.Screen("ui");
        var box = root.Box("t", Place.Centre, 300, 100);
        var text = box.Text("", TextStyle.Body);
        // Fallback and phrase are both set in the callback, so the label shows its fallback as
        // soon as it has been added, without a Step.
        var label = box.gameObject.AddComponent<LocalizedText>(l =>
        {
            l.fallback = "Fallback";
            l.phrase = "Game/Missing";
        });
        Assert.Equal("Fallback", text.text);
        // The capture starts after the lookup of "Game/Missing", so it covers just the empty, null
        // and unset phrases, which must log nothing.
        using (var log = Log.Capture())
        {
            label.phrase = "";
            Assert.Equal("Fallback", text.text);
            // Null is stored as an empty string, so whoever reads phrase back gets "" and not
            // null.
            label.phrase = null!;
            Assert.Equal("", label.phrase);
            Assert.Equal("Fallback", text.text);
            var unset = root.Box("u", Place.Centre, 10, 10);
            // A label whose phrase was never set still replaces the text that was there with its
            // fallback.
            var unsetText = unset.Text("was here");
            unset.gameObject.AddComponent<LocalizedText>(l => l.fallback = "Fallback");
            Assert.Equal("Fallback", unsetText.text);
            Assert.Empty(log.lines); // no phrase is no missing phrase
        }
        label.phrase = "Game/Bee";
        Assert.Equal("Bee", text.text);
        // Neither the label nor the text is touched here: the label follows the language change
        // itself, and does so before the next frame.
        frame.phrases.currentLanguage = "French";
        Assert.Equal("Abeille", text.text);

        // Destroy takes effect during the Step. A label still following the language would then
        // turn the text back to "Bee", so the unchanged "Abeille" shows that it has let go.
        GameObject.Destroy(box.gameObject);
        Step();
        frame.phrases.currentLanguage = "English";
        Assert.Equal("Abeille", text.text);
    }
}
