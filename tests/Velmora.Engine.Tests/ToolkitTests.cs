/*
 * Exercises the UI toolkit through the frame that EngineTest supplies. Most tests build a canvas
 * with UIBuilder.Screen, hang boxes and components on it, and then read rectangles, the draw list
 * or the raycast result; the nine-slice and wrapping tests call their classes directly. Layout,
 * input and resize handling happen in Step, so a test that changes input or size steps before it
 * asserts. Screen y grows upwards, which is why offsets from a top edge are negative. Expected
 * numbers follow from the reference scale and the fixed text metrics, so a change to either moves
 * many of them.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>The builder, theme, nine-slice, text fitting, masks, groups, modals, scrolling and resizes.</summary>
public class ToolkitTests : EngineTest
{
    /// <summary>
    /// Takes the box's own rect through its world matrix. Canvas world units are compared directly
    /// with screen pixels here, so the result already contains the canvas scale.
    /// </summary>
    static Rect ScreenRect(RectTransform rt) => rt.rect.Transform(rt.localToWorldMatrix);

    /// <summary>
    /// Press and release each get a step of their own, so the press has been handled before the
    /// release arrives. The click counters are read right after this returns.
    /// </summary>
    void Tap(Vector2 at)
    {
        frame.input.PointerPress(at);
        Step();
        frame.input.PointerRelease(at);
        Step();
    }

    /// <summary>
    /// The scale is the smaller of w / 1080 and h / 1920. For 2560 × 1440 that is min(2.37, 0.75) =
    /// 0.75, so anchored offsets and sizes shrink by 0.75 while the anchors still follow the real
    /// window edges.
    /// </summary>
    [Theory]
    // window, the scale the whole 1080 × 1920 reference area fits at
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(2560, 1440, 0.75f)] // a wide window: the height decides, the sides get more room
    public void Builder_boxes_keep_their_anchored_places_at_every_window_size(int w, int h, float k)
    {
        frame.SetScreenSize(w, h);
        var root = UIBuilder.Screen("ui");
        var dialog = root.Box("BackPanel", Place.Centre, 760, 420);
        var title = dialog.Box("Title", Place.Top, 680, 100, y: -20);
        // With FillBottom the first number is a margin on both sides and not a width: the bar runs
        // from 10 × k to w - 10 × k. The second is its height, and y lifts it from the bottom
        // edge.
        var bar = root.Box("Bar", Place.FillBottom, 10, 150, y: 30);
        var corner = root.Box("Corner", Place.TopRight, 100, 80, x: -10, y: -10);

        var d = ScreenRect(dialog);
        Near(new Vector2(w / 2f, h / 2f), d.center, 0.01f);
        Near(new Vector2(760, 420) * k, d.size, 0.01f);
        var t = ScreenRect(title);
        // An offset of -20 from Place.Top hangs the title 20 units below the dialog's top edge,
        // measured from its parent and not from the screen.
        Assert.Equal(d.yMax - 20 * k, t.yMax, 2);
        Assert.Equal(d.center.X, t.center.X, 2);
        var b = ScreenRect(bar);
        Assert.Equal(10 * k, b.xMin, 2);
        Assert.Equal(w - 10 * k, b.xMax, 2);
        Assert.Equal(30 * k, b.yMin, 2);
        var c = ScreenRect(corner);
        Near(new Vector2(w - 10 * k, h - 10 * k), c.max, 0.01f);
    }

    [Theory]
    [InlineData(200, 100)]
    [InlineData(600, 300)]
    public void Nine_slice_corners_keep_their_size_while_the_middle_stretches(float w, float h)
    {
        // The border values run left, bottom, right, top, and four different numbers make a
        // swapped side show up. Pieces are numbered by row from the bottom left, so index = row ×
        // 3 + column: 2 is bottom right, 4 the middle, 6 top left.
        var sprite = new Sprite("panel", new Vector2(64, 64)) { border = new SpriteBorder(10, 12, 14, 16) };
        Span<SlicePiece> pieces = stackalloc SlicePiece[9];
        var n = NineSlice.Cut(sprite, new Rect(0, 0, w, h), pieces);
        Assert.Equal(9, n);
        // bottom-left, bottom-right, top-left, top-right corners: the sprite's own corner, at the border's size
        Assert.Equal(new Rect(0, 0, 10, 12), pieces[0].target);
        Assert.Equal(new Rect(0, 0, 10, 12), pieces[0].source);
        Assert.Equal(new Rect(w - 14, 0, 14, 12), pieces[2].target);
        Assert.Equal(new Rect(0, h - 16, 10, 16), pieces[6].target);
        // Source rectangles are in sprite pixels: the top-right corner starts at 64 - 14 = 50 and
        // 64 - 16 = 48.
        Assert.Equal(new Rect(50, 48, 14, 16), pieces[8].source);
        Assert.Equal(new Rect(w - 14, h - 16, 14, 16), pieces[8].target);
        // The middle takes what the borders leave: a 200 × 100 target gives 200 - 10 - 14 = 176 by
        // 100 - 12 - 16 = 72.
        Assert.Equal(new Rect(10, 12, w - 24, h - 28), pieces[4].target);
    }

    [Fact]
    public void Nine_slice_shrinks_corners_evenly_when_the_target_is_too_small_and_draws_a_borderless_sprite_whole()
    {
        var sprite = new Sprite("panel", new Vector2(64, 64)) { border = SpriteBorder.All(20) };
        Span<SlicePiece> pieces = stackalloc SlicePiece[9];
        // 0 wide (a panel opening from nothing) to 20 wide: corners halve, nothing in between
        Assert.Equal(0, NineSlice.Cut(sprite, new Rect(0, 0, 0, 100), pieces));
        // Left and right borders need 40 but only 20 is there, so both are scaled by 20 / 40 to
        // 10. The height of 100 has room for 20 + 20, so the vertical borders keep their size:
        // each axis shrinks on its own.
        var n = NineSlice.Cut(sprite, new Rect(0, 0, 20, 100), pieces);
        // Two columns by three rows remain. A piece without width is left out of the count and not
        // returned empty, so piece indices differ from the full nine-piece case.
        Assert.Equal(6, n); // no middle column
        Assert.Equal(10, pieces[0].target.width, 3);
        Assert.Equal(20, pieces[0].target.height, 3);
        // Only the target shrinks. The source still covers the full 20 pixels, so the corner art
        // is squeezed and not cropped.
        Assert.Equal(20, pieces[0].source.width, 3);

        var plain = new Sprite("plain", new Vector2(8, 8));
        Assert.Equal(1, NineSlice.Cut(plain, new Rect(5, 5, 100, 40), pieces));
        Assert.Equal(new Rect(5, 5, 100, 40), pieces[0].target);
    }

    // fixed metrics: every character 0.55 of the size wide, lines 1.2 of it: at size 10 a character is 5.5, a line 12
    [Theory]
    [InlineData("alpha beta gamma", 0f, 0f, false, "alpha beta gamma", 1)]
    [InlineData("alpha beta gamma", 60f, 0f, false, "alpha beta\ngamma", 2)]               // breaks at the space after "beta"
    [InlineData("abcdefghijklmnopqrst", 56f, 0f, false, "abcdefghij\nklmnopqrst", 2)]        // a long word breaks after 10 characters
    [InlineData("alpha beta gamma delta", 60f, 24f, true, "alpha beta\ngamma…", 2)]     // two lines fit, the rest goes
    [InlineData("alpha beta gamma", 0f, 12f, true, "alpha be…", 1)]                     // one line cut to the box's width
    [InlineData("short", 60f, 24f, true, "short", 1)]                                      // fits: left as it is
    public void Text_wraps_breaks_long_words_and_ends_in_an_ellipsis(string text, float wrap, float boxH, bool ellipsis, string expected, int lines)
    {
        var b = new TextBlock { text = text, fontSize = 10, wrapWidth = wrap, ellipsis = ellipsis };
        // A wrap width of 0 means no wrapping, so the box gets a width of 50 for the ellipsis to
        // work against: "alpha be…" is 9 characters, 49.5 wide, and a tenth would not fit.
        b.box = new Rect(0, 0, wrap > 0 ? wrap : 50, boxH);
        // Rebuilds the visible text from the laid-out characters, grouped by line number. TrimEnd
        // removes a space left at a break, so the expected strings need not mention it.
        var shown = string.Join("\n", Enumerable.Range(0, b.lineCount).Select(l =>
            new string(b.characters.Where(c => c.line == l).Select(c => c.character).ToArray()).TrimEnd()));
        Assert.Equal(expected, shown);
        Assert.Equal(lines, b.lineCount);
        // Truncated must be set just when text was really cut: having the ellipsis switched on is
        // not enough, as the "short" case shows.
        Assert.Equal(ellipsis && expected.EndsWith('…'), b.truncated);
        // Spaces are exempt because one at a line's end may hang past the wrap width without being
        // seen.
        Assert.All(b.characters.Where(c => c.character != ' '), c => Assert.True(wrap == 0 || c.topRight.X <= wrap + 0.01f));
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_and_the_fitter_measures_the_text_unwrapped()
    {
        frame.SetScreenSize(1080, 1920);
        var root = UIBuilder.Screen("ui");
        var box = root.Box("b", Place.Centre, 110, 24);
        var t = box.Text("alpha beta gamma", TextStyle.Body); // 16 characters: size 12.5 fits one line of 110
        t.fontSizeMax = 40;
        t.fontSizeMin = 4;
        // Two lines would need 2.4 × size within the height of 24, so at most size 10. One line
        // reaches 110 / (16 × 0.55) = 12.5 and wins. The range leaves room below for the step of
        // the size search, but none above, where the text would overflow.
        Assert.InRange(t.fontSize, 11.5f, 12.5f);
        Assert.Equal(1, t.layout.lineCount);
        Assert.False(t.layout.truncated);

        // a fitted label grows to its one-line width, not the width it happens to have
        var label = root.Box("l", Place.Centre, 40, 10);
        var lt = label.gameObject.AddComponent<UIText>(x => { x.text = "alpha beta gamma"; x.fontSize = 10; });
        label.Fit();
        // Runs the layout now, so the size can be read without a step.
        LayoutRebuilder.ForceRebuildLayoutImmediate(label);
        // 16 characters × 5.5 = 88. Measuring at the current width of 40 would have wrapped the
        // text and given a narrower, taller box.
        Assert.Equal(88, label.rectSize.X, 2);
        Assert.Equal(12, label.rectSize.Y, 2);
        Assert.Equal(1, lt.layout.lineCount);

        // fitted in height only: wraps at its width and grows downwards
        var column = root.Box("c", Place.Centre, 60, 10);
        column.gameObject.AddComponent<UIText>(x => { x.text = "alpha beta gamma"; x.fontSize = 10; });
        column.Fit(width: false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(60, column.rectSize.X, 2);
        // At a width of 60 the text wraps to "alpha beta" and "gamma", two lines of 12.
        Assert.Equal(24, column.rectSize.Y, 2);
    }

    // box width and height, text, then the size the text takes and the lines it is laid out on; every character
    // advances 0.55 of the size and a line is 1.2 of it
    [Theory]
    [InlineData(110, 60, "Levitationsrolle", 12.5f, "Levitationsrolle")]              // 20 would fit too, broken inside the word
    [InlineData(110, 60, "Rolle der Levitation", 20f, "Rolle der\nLevitation")]      // the line broken between words
    [InlineData(30, 60, "Levitationsrolle", 12.5f, "Levi\ntati\nonsr\nolle")]       // no size from 8 keeps the word whole
    public void Auto_size_keeps_words_whole_and_breaks_one_only_where_no_size_fits(float width, float height, string text, float size, string lines)
    {
        frame.SetScreenSize(1080, 1920);
        var box = UIBuilder.Screen("ui").Box("b", Place.Centre, width, height);
        var t = box.Text(text, TextStyle.Body);
        t.fontSizeMax = 40;
        t.fontSizeMin = 8;
        // The first case stops at 110 / (16 × 0.55) = 12.5. In the second the longest word has 10
        // letters, so 110 / 5.5 = 20. In the third even size 8 makes the word 70.4 wide in a box
        // of 30, so it is broken: four lines of 1.2 × 12.5 fill the height of 60, and four letters
        // take 27.5 of the width.
        Assert.Equal(size, t.fontSize, 0.3f);
        var laid = t.layout;
        var shown = string.Join("\n", Enumerable.Range(0, laid.lineCount).Select(l =>
            new string(laid.characters.Where(c => c.line == l).Select(c => c.character).ToArray()).TrimEnd()));
        Assert.Equal(lines, shown);
        Assert.False(laid.truncated);
    }

    [Fact]
    public void A_label_follows_language_changes_and_reports_a_missing_phrase_once()
    {
        frame.phrases.AddLanguage("English", new Dictionary<string, string> { ["Windows/AbandonRunLobby"] = "Abandon the run?" });
        frame.phrases.AddLanguage("French", new Dictionary<string, string> { ["Windows/AbandonRunLobby"] = "Abandonner ?" });
        var root = UIBuilder.Screen("ui");
        var text = root.Box("t", Place.Centre, 680, 220).Label("Windows/AbandonRunLobby");
        Assert.Equal("Abandon the run?", text.text);
        // The label must change as soon as the language is set; no step runs between this and the
        // check.
        frame.phrases.currentLanguage = "French";
        Assert.Equal("Abandonner ?", text.text);
        // a text button shows its text as it is, in every language
        Assert.Equal("12", root.TextButton("Level", Place.Centre, 160, 160, "12").GetComponentInChildren<UIText>()!.text);

        using var log = Log.Capture();
        var a = root.Box("a", Place.Centre, 100, 50).Label("Nowhere/Missing");
        // Two labels share one missing key, so the report has to be remembered per language and
        // phrase and not per label.
        var b = root.Box("b", Place.Centre, 100, 50).Label("Nowhere/Missing");
        frame.phrases.currentLanguage = "English";
        Assert.Equal("", a.text);
        Assert.Equal(2, log.lines.Count(l => l.message.Contains("Nowhere/Missing"))); // once in French, once in English
    }

    [Fact]
    public void Nested_masks_intersect_and_what_lies_outside_them_is_neither_drawn_nor_hit()
    {
        frame.SetScreenSize(1000, 1000);
        var root = UIBuilder.Screen("ui");
        // Matching the reference resolution to the window makes the scale 1, so the box numbers
        // below are screen pixels.
        root.gameObject.GetComponent<Canvas>()!.referenceResolution = new Vector2(1000, 1000);
        var outer = root.Box("outer", Place.BottomLeft, 600, 600);
        outer.gameObject.AddComponent<Image>();
        outer.gameObject.AddComponent<Mask>();
        var inner = outer.Box("inner", Place.BottomLeft, 600, 600, x: 300, y: 300); // 300..900: overlaps the outer 300..600
        inner.gameObject.AddComponent<Image>();
        inner.gameObject.AddComponent<Mask>();
        var inside = inner.Box("inside", Place.BottomLeft, 100, 100, x: 50, y: 50).gameObject.AddComponent<Image>();   // 350..450
        var beyond = inner.Box("beyond", Place.BottomLeft, 100, 100, x: 400, y: 400).gameObject.AddComponent<Image>(); // 700..800: inside inner only

        var list = frame.CollectDrawList();
        // Single also checks that the image is listed exactly once.
        var item = list.ui.Single(i => i.source == inside);
        Assert.Equal(Rect.MinMax(300, 300, 600, 600), item.mask);
        Assert.DoesNotContain(list.ui, i => i.source == beyond);
        Assert.Same(inside.gameObject, frame.events.Raycast(new Vector2(400, 400)));
        // This point is inside both masks but past the 350..450 child, so the hit falls to the
        // inner mask's own image.
        Assert.Same(inner.gameObject, frame.events.Raycast(new Vector2(550, 550)));
        Assert.NotSame(beyond.gameObject, frame.events.Raycast(new Vector2(750, 750)));
    }

    [Fact]
    public void Content_scrolled_outside_a_clipping_viewport_is_culled()
    {
        frame.SetScreenSize(1080, 1920);
        var root = UIBuilder.Screen("ui");
        var view = root.Box("view", Place.Centre, 400, 400);
        view.gameObject.AddComponent<RectMask2D>();
        var content = view.Box("content", Place.Top, 400, 2000);
        content.Column();
        var rows = Enumerable.Range(0, 20).Select(i => content.Box($"row{i}", Place.Top, 400, 100).gameObject.AddComponent<Image>()).ToList();
        // The column places its rows during the step; without it they would still lie on top of
        // each other at the content's top.
        Step();
        var drawn = frame.CollectDrawList().ui.Select(i => i.source).OfType<Image>().ToList();
        // A view 400 high shows four rows of 100. The fifth only touches the lower edge and must
        // not be drawn.
        Assert.Equal(rows.Take(4), drawn);
        // A positive y moves the content up, so 1000 units push the first ten rows out above the
        // view.
        content.anchoredPosition += new Vector2(0, 1000);
        drawn = frame.CollectDrawList().ui.Select(i => i.source).OfType<Image>().ToList();
        Assert.Equal(rows.Skip(10).Take(4), drawn);
    }

    [Fact]
    public void A_faded_blackout_lets_a_tap_through_and_a_modal_blocks_it_even_when_transparent()
    {
        frame.SetScreenSize(1080, 1920);
        var root = UIBuilder.Screen("ui");
        var clicks = 0;
        root.Button("Play", Place.Centre, 400, 120, "Buttons/Play", () => clicks++);
        // Added after the button, so it lies over it and gets the tap first.
        var blackout = root.Blackout();
        var at = new Vector2(540, 960);

        Tap(at);
        Assert.Equal(0, clicks); // a visible blackout covers the button
        blackout.alpha = 0;
        Tap(at);
        Assert.Equal(1, clicks); // faded out, it no longer catches taps

        var group = blackout.gameObject.AddComponent<CanvasGroup>();
        blackout.alpha = 0.6f;
        group.alpha = 0;
        Tap(at);
        Assert.Equal(2, clicks); // faded by its group too
        // The drawn alpha is the image's own times the group's: 0.6 × 0 = 0. Hit testing has to
        // follow this product, not the image's alpha alone.
        Assert.Equal(0, blackout.drawColor.a);

        var modal = root.Modal();
        Tap(at);
        Assert.Equal(2, clicks);
        Assert.True(frame.events.Raycast(at) == modal.gameObject);
        modal.gameObject.SetActive(false);
        Tap(at);
        Assert.Equal(3, clicks);

        // a dialog brings its own blocker, window and dimming
        var window = root.Dialog("Dialog", 760, 420);
        Tap(at);
        Assert.Equal(3, clicks);
        // The 760 × 420 window is centred and covers y from 750 to 1170, so a point at y = 100
        // misses it. The hit must come from the blocker, which sits with the window under a common
        // parent.
        Assert.True(frame.events.Raycast(new Vector2(540, 100))!.transform.IsChildOf(window.parent!));
        Assert.Equal(new Vector2(760, 420), window.rectSize);
    }

    [Fact]
    public void A_canvas_group_locks_its_controls_and_can_let_taps_pass()
    {
        var root = UIBuilder.Screen("ui");
        var clicks = 0;
        var panel = root.Box("panel", Place.Fill);
        var button = panel.Button("b", Place.Centre, 400, 120, "Buttons/Play", () => clicks++);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        var at = new Vector2(540, 960);
        Tap(at);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());
        group.interactable = true;
        group.blocksRaycasts = false;
        // Null and not merely another object: the group covers everything on this screen, so
        // nothing is left to catch the ray.
        Assert.Null(frame.events.Raycast(at));
        group.blocksRaycasts = true;
        Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_and_catches_above_a_higher_root()
    {
        var low = UIBuilder.Screen("low", sortingOrder: 0);
        var high = UIBuilder.Screen("high", sortingOrder: 5);
        var cover = high.Box("cover", Place.Fill).gameObject.AddComponent<Image>();
        var popup = low.Box("popup", Place.Centre, 200, 200);
        var popupImage = popup.gameObject.AddComponent<Image>();
        Assert.Same(cover.gameObject, frame.events.Raycast(new Vector2(540, 960)));

        popup.gameObject.AddComponent<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = 10; });
        var order = frame.CollectDrawList().ui.Select(i => i.source).ToList();
        // The list is drawn from first to last, so a higher index is on top. Drawing and raycasts
        // must agree on the order, hence the check on both.
        Assert.True(order.IndexOf(popupImage) > order.IndexOf(cover));
        Assert.Same(popup.gameObject, frame.events.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void An_image_outside_any_canvas_is_reported_once()
    {
        using var log = Log.Capture();
        new GameObject("world").AddComponent<Image>();
        frame.CollectDrawList();
        // Collecting twice stands for two frames: a report made on every frame would show up here
        // as two errors.
        frame.CollectDrawList();
        Assert.Single(log.errors, e => e.Contains("'world' is not under a canvas"));
    }

    [Fact]
    public void A_scroll_view_follows_the_wheel_and_glides_on_after_a_flick()
    {
        frame.SetScreenSize(1080, 1920);
        var root = UIBuilder.Screen("ui");
        var view = root.Box("view", Place.Centre, 400, 400);
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var content = view.Box("content", Place.Top, 400, 4000);
        var scroll = view.gameObject.AddComponent<ScrollRect>(s => { s.content = content; s.viewport = view; });
        Step();

        frame.input.PointerMove(new Vector2(540, 960));
        frame.input.scrollDelta = new Vector2(0, -2); // two notches towards the player: the list moves up
        Step();
        // Two notches at 120 units each.
        Assert.Equal(240, content.anchoredPosition.Y, 2);
        // Five notches back would move 600 from 240, to -360, so this reaches the clamp at 0.
        frame.input.scrollDelta = new Vector2(0, 5);
        Step();
        Assert.Equal(0, content.anchoredPosition.Y, 2); // held at the top

        // a flick upwards: 30 px a frame, then let go while moving
        frame.input.PointerPress(new Vector2(540, 900));
        Step(1, 1 / 60f);
        for (var i = 1; i <= 6; i++)
        {
            // 30 px in 1/60 s is 1800 px a second, well above the 500 asked for below. The release
            // is at 1080, where the last move ended, so it adds no movement of its own.
            frame.input.PointerMove(new Vector2(540, 900 + 30 * i));
            Step(1, 1 / 60f);
        }
        frame.input.PointerRelease(new Vector2(540, 1080));
        Step(1, 1 / 60f);
        var atRelease = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 500, $"velocity {scroll.velocity}");
        Step(30, 1 / 60f);
        var later = content.anchoredPosition.Y;
        Assert.True(later > atRelease + 100, $"glided from {atRelease} to {later}");
        Step(600, 1 / 60f);
        // After ten more seconds the speed must be exactly zero, so the glide has to be stopped
        // outright and not just fade towards zero.
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void A_resize_is_announced_once_at_the_next_step_and_a_follower_stays_over_its_world_point()
    {
        frame.SetScreenSize(540, 960);
        var cam = new GameObject("cam").AddComponent<Camera>(c => c.orthographicSize = 5);
        var root = UIBuilder.Screen("ui");
        var marker = root.Box("marker", Place.Centre, 50, 50);
        var target = new GameObject("card").transform;
        target.position = new Vector3(1, 2, 0);
        marker.gameObject.AddComponent<WorldPointFollower>(f => f.target = target);
        Step();
        var sizes = new List<(int, int)>();
        // Subscribed after the first step, so the initial size cannot end up in the list.
        frame.screenResized += (w, h) => sizes.Add((w, h));
        Near(new Vector2(cam.WorldToScreenPoint(target.position).X, cam.WorldToScreenPoint(target.position).Y), ScreenRect(marker).center, 0.01f);

        frame.SetScreenSize(1440, 2560);
        // Setting the size twice before a step must still give one announcement.
        frame.SetScreenSize(1440, 2560);
        Assert.Empty(sizes);
        Step();
        Assert.Equal([(1440, 2560)], sizes);
        var s = cam.WorldToScreenPoint(target.position);
        // The follower is checked after the same step that announces the resize, so it must be
        // placed using the new size and not lag a frame behind.
        Near(new Vector2(s.X, s.Y), ScreenRect(marker).center, 0.01f);
        Step();
        Assert.Single(sizes);
    }
}
