using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>
/// Rows and columns (alignment, reversed order, preferred sizes), fitted groups inside groups, scroll content held
/// over its viewport, inverted masks, canvas groups that ignore their parents, canvas scaling and the world-point
/// follower's offset.
/// </summary>
public class LayoutToolkitTests : EngineTest
{
    public LayoutToolkitTests() => frame.SetScreenSize(1000, 1000);

    static RectTransform Element(string name, Transform parent, float w, float h, float x = 0, float y = 0)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    static Rect ScreenRect(RectTransform rt) => rt.rect.Transform(rt.localToWorldMatrix);

    /// <summary>A group of the given size at the canvas's bottom-left corner, padding left 10, right 20, top 5, bottom 15, spacing 5.</summary>
    static (RectTransform box, T group) Group<T>(float w, float h, TextAnchor align, bool reverse) where T : LayoutGroup, new()
    {
        var canvas = Canvas.Create("ui");
        var box = Element("group", canvas.transform, w, h);
        var group = box.gameObject.AddComponent<T>();
        group.padding = new RectOffset(10, 20, 5, 15);
        group.spacing = 5;
        group.childAlignment = align;
        group.reverseArrangement = reverse;
        return (box, group);
    }

    [Theory]
    // a row 400 × 100 with a (50 × 20) then b (30 × 40): the block of 85 inside 370 × 80, corners of a and b
    [InlineData(TextAnchor.UpperLeft, false, 10, 75, 65, 55)]
    [InlineData(TextAnchor.MiddleCenter, false, 152.5f, 45, 207.5f, 35)]
    [InlineData(TextAnchor.LowerRight, false, 295, 15, 350, 15)]
    [InlineData(TextAnchor.UpperLeft, true, 45, 75, 10, 55)]          // reversed: b first, from the left
    [InlineData(TextAnchor.LowerRight, true, 330, 15, 295, 15)]
    public void A_row_aligns_its_block_and_each_child_across_it(TextAnchor align, bool reverse, float ax, float ay, float bx, float by)
    {
        var (row, _) = Group<HorizontalLayoutGroup>(400, 100, align, reverse);
        var a = Element("a", row, 50, 20);
        var b = Element("b", row, 30, 40);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Near(new Vector2(ax, ay), ScreenRect(a).min, 0.01f);
        Near(new Vector2(bx, by), ScreenRect(b).min, 0.01f);
        Near(new Vector2(50, 20), ScreenRect(a).size, 0.01f);
    }

    [Theory]
    // a column 300 × 400 with a (60 × 100) then b (60 × 50): the block of 155 inside 270 × 380, corners of a and b
    [InlineData(TextAnchor.LowerCenter, false, 115, 70, 115, 15)]
    [InlineData(TextAnchor.MiddleRight, false, 220, 182.5f, 220, 127.5f)]
    [InlineData(TextAnchor.UpperLeft, true, 10, 240, 10, 345)]         // reversed: b on top
    [InlineData(TextAnchor.LowerLeft, true, 10, 15, 10, 120)]
    public void A_column_aligns_its_block_and_each_child_across_it(TextAnchor align, bool reverse, float ax, float ay, float bx, float by)
    {
        var (col, _) = Group<VerticalLayoutGroup>(300, 400, align, reverse);
        var a = Element("a", col, 60, 100);
        var b = Element("b", col, 60, 50);
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Near(new Vector2(ax, ay), ScreenRect(a).min, 0.01f);
        Near(new Vector2(bx, by), ScreenRect(b).min, 0.01f);
    }

    [Fact]
    public void Children_take_their_preferred_sizes_and_one_that_ignores_the_layout_keeps_its_place()
    {
        var (col, group) = Group<VerticalLayoutGroup>(300, 400, TextAnchor.UpperLeft, false);
        Assert.Equal(new Vector2(30, 20), group.preferredSize); // padding alone

        var sized = Element("sized", col, 50, 20);
        sized.gameObject.AddComponent<LayoutElement>(le => le.preferredWidth = 80); // the height stays its own
        Assert.Equal(new Vector2(80 + 30, 20 + 20), group.preferredSize); // one child: no spacing

        // a nested row measures its own children: 20 + 4 + 20 wide plus its padding of 2 and 2
        var inner = Element("inner", col, 1, 1);
        var row = inner.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 4;
        row.padding = new RectOffset(2, 2, 2, 2);
        Element("x", inner, 20, 10);
        Element("y", inner, 20, 10);
        Assert.Equal(new Vector2(48, 14), row.preferredSize);

        var loose = Element("loose", col, 500, 500, x: 7, y: 9);
        loose.gameObject.AddComponent<LayoutElement>(le => le.ignoreLayout = true);
        var off = Element("off", col, 999, 999);
        off.gameObject.AddComponent<LayoutElement>(le => { le.preferredHeight = 30; le.enabled = false; });
        off.gameObject.SetActive(false);

        Assert.Equal(new Vector2(80 + 30, 20 + 5 + 14 + 20), group.preferredSize);
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Near(new Vector2(80, 20), sized.sizeDelta);
        Near(new Vector2(48, 14), inner.sizeDelta);
        Assert.Equal(ScreenRect(sized).yMin - 5, ScreenRect(inner).yMax, 2);
        Near(new Vector2(7, 9), loose.anchoredPosition);
        Near(new Vector2(500, 500), loose.sizeDelta);

        // a disabled layout element asks for nothing
        off.gameObject.SetActive(true);
        Assert.Equal(20 + 5 + 14 + 5 + 999 + 20, group.preferredSize.Y, 2);
    }

    [Fact]
    public void The_frame_fits_nested_groups_from_the_inside_out_and_places_the_grown_child_in_its_parent()
    {
        var canvas = Canvas.Create("ui");
        var col = Element("col", canvas.transform, 600, 600);
        col.gameObject.AddComponent<VerticalLayoutGroup>(g => g.spacing = 10);
        var row = Element("row", col, 10, 10);
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g => g.spacing = 10);
        row.gameObject.AddComponent<ContentSizeFitter>(f => { f.horizontalFit = FitMode.PreferredSize; f.verticalFit = FitMode.PreferredSize; });
        for (var i = 0; i < 3; i++) Element($"b{i}", row, 50, 20);
        var below = Element("below", col, 100, 30);
        var tall = Element("tall", canvas.transform, 200, 10);
        tall.gameObject.AddComponent<VerticalLayoutGroup>();
        tall.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        Element("t", tall, 40, 70);
        Step();

        Near(new Vector2(170, 20), row.rectSize);
        var r = ScreenRect(row);
        Assert.Equal(600, r.yMax, 2); // at the column's top
        Assert.Equal(r.yMin - 10, ScreenRect(below).yMax, 2);
        // a column fitted only in height keeps its width
        Near(new Vector2(200, 70), tall.rectSize);

        // an inactive interface tree is left as it stands
        canvas.gameObject.SetActive(false);
        Element("b3", row, 50, 20);
        Step();
        Near(new Vector2(170, 20), row.rectSize);
    }

    [Fact]
    public void Three_children_are_spaced_evenly_inside_a_centred_block()
    {
        var (row, group) = Group<HorizontalLayoutGroup>(400, 100, TextAnchor.MiddleCenter, false);
        var a = Element("a", row, 50, 20);
        var b = Element("b", row, 30, 40);
        var c = Element("c", row, 40, 10);
        Assert.Equal(new Vector2(50 + 30 + 40 + 2 * 5 + 30, 40 + 20), group.preferredSize);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // the block of 130 centred in the 370 inside the padding
        Assert.Equal(130, ScreenRect(a).xMin, 2);
        Assert.Equal(185, ScreenRect(b).xMin, 2);
        Assert.Equal(220, ScreenRect(c).xMin, 2);
    }

    [Theory]
    // what the layout element asks for (-1: left unset), what the 50 × 20 child takes in a column
    [InlineData(-1, -1, 50, 20)]
    [InlineData(-1, 30, 50, 30)]
    [InlineData(70, -1, 70, 20)]
    [InlineData(0, 0, 0, 0)]       // a zero is a size too: the child takes no room
    public void A_layout_element_replaces_only_the_sizes_it_asks_for(float width, float height, float w, float h)
    {
        var (col, group) = Group<VerticalLayoutGroup>(300, 400, TextAnchor.UpperLeft, false);
        var child = Element("child", col, 50, 20);
        child.gameObject.AddComponent<LayoutElement>(le =>
        {
            if (width != -1) le.preferredWidth = width;
            if (height != -1) le.preferredHeight = height;
        });
        Assert.Equal(new Vector2(w + 30, h + 20), group.preferredSize);
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Near(new Vector2(w, h), child.rectSize);
    }

    [Fact]
    public void One_rebuild_arranges_a_group_again_once_its_parent_gave_it_its_size()
    {
        var canvas = Canvas.Create("ui");
        var col = Element("col", canvas.transform, 600, 600);
        col.gameObject.AddComponent<VerticalLayoutGroup>();
        var row = Element("row", col, 10, 10);
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g => g.childAlignment = TextAnchor.MiddleCenter);
        row.gameObject.AddComponent<LayoutElement>(le => le.preferredWidth = 300);
        var a = Element("a", row, 50, 20);
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        Near(new Vector2(300, 20), row.rectSize);
        // centred in the 300 the column gave the row, not in the 10 it had before
        Assert.Equal(125, ScreenRect(a).xMin - ScreenRect(row).xMin, 2);
    }

    [Fact]
    public void A_fitter_measures_its_group_as_arranged_and_the_deepest_groups_are_fitted_first()
    {
        var canvas = Canvas.Create("ui");
        var outer = Element("outer", canvas.transform, 600, 600);
        outer.gameObject.AddComponent<VerticalLayoutGroup>();
        var panel = Element("panel", outer, 200, 100);
        // the fitter comes first on the object: the order the rebuild runs them in is its own
        panel.gameObject.AddComponent<ContentSizeFitter>(f => { f.horizontalFit = FitMode.PreferredSize; f.verticalFit = FitMode.PreferredSize; });
        panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // stretched 10 in from the panel's edges until the panel's column arranges it
        var fill = GameObject.CreateUI("fill", panel).rectTransform!.Put(Place.Fill, 10, 10);
        LayoutRebuilder.ForceRebuildLayoutImmediate(outer);
        Near(new Vector2(180, 80), fill.rectSize);
        Near(new Vector2(180, 80), panel.rectSize);
        Assert.Equal(600, ScreenRect(panel).yMax, 2);
    }

    [Fact]
    public void A_column_measures_a_text_fitted_in_height_at_the_width_it_has()
    {
        var (col, group) = Group<VerticalLayoutGroup>(300, 400, TextAnchor.UpperLeft, false);
        var label = Element("label", col, 60, 10);
        label.gameObject.AddComponent<UIText>(t => { t.text = "alpha beta gamma"; t.fontSize = 10; });
        label.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        // wrapped at 60 the text takes two lines of 12
        Assert.Equal(new Vector2(60 + 30, 24 + 20), group.preferredSize);
    }

    [Fact]
    public void The_frame_fits_a_text_with_no_layout_group_anywhere()
    {
        var canvas = Canvas.Create("ui");
        var label = Element("label", canvas.transform, 40, 10);
        label.gameObject.AddComponent<UIText>(t => { t.text = "alpha beta gamma"; t.fontSize = 10; });
        label.gameObject.AddComponent<ContentSizeFitter>(f => f.horizontalFit = FitMode.PreferredSize);
        Step();
        Near(new Vector2(88, 10), label.rectSize, 0.01f);
    }

    static (RectTransform view, RectTransform content, ScrollRect scroll) ScrollView(float cw, float ch, bool horizontal, bool vertical)
    {
        var canvas = Canvas.Create("ui");
        var view = Element("view", canvas.transform, 400, 400, 100, 100);
        view.gameObject.AddComponent<Image>();
        var content = Element("content", view, cw, ch);
        var scroll = view.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = content;
            s.viewport = view;
            s.horizontal = horizontal;
            s.vertical = vertical;
        });
        return (view, content, scroll);
    }

    [Theory]
    // content size, axes, where it is left, the corner it is pulled back to on the screen (the view spans 100..500)
    [InlineData(400, 200, false, true, 0, -150, 100, 300)]   // shorter than the view: lines up with its top
    [InlineData(400, 1000, false, true, 0, 50, 100, 100)]     // taller: its bottom never rises above the view's bottom
    [InlineData(400, 1000, false, true, 0, -900, 100, -500)]  // nor its top drops below the view's top
    [InlineData(200, 400, true, false, 120, 0, 100, 100)]     // narrower: lines up with its left
    [InlineData(1000, 400, true, false, 50, 0, 100, 100)]     // wider: its left never passes the view's left
    [InlineData(1000, 400, true, false, -800, 0, -500, 100)]  // nor its right the view's right
    [InlineData(1000, 400, false, true, -800, 0, -700, 100)]  // an axis that does not scroll is left alone
    public void Scroll_content_is_held_over_its_viewport(float cw, float ch, bool horizontal, bool vertical, float x, float y, float minX, float minY)
    {
        var (_, content, scroll) = ScrollView(cw, ch, horizontal, vertical);
        content.anchoredPosition = new Vector2(x, y);
        scroll.Clamp();
        Near(new Vector2(minX, minY), ScreenRect(content).min, 0.01f);
    }

    [Fact]
    public void The_wheel_scrolls_a_sideways_view_sideways()
    {
        var (_, content, scroll) = ScrollView(1000, 400, horizontal: true, vertical: false);
        scroll.scrollSensitivity = 100;
        frame.input.PointerMove(new Vector2(300, 300));
        frame.input.scrollDelta = new Vector2(0, -1); // a plain wheel notch towards the player
        Step();
        Assert.Equal(-100, content.anchoredPosition.X, 2);
        Assert.Equal(0, content.anchoredPosition.Y, 2);
        frame.input.scrollDelta = new Vector2(2, 0); // a sideways notch goes its own way
        Step();
        Assert.Equal(-300, content.anchoredPosition.X, 2);
    }

    void Drag(Vector2 from, Vector2 step, int frames, bool pauseBeforeRelease = false)
    {
        frame.input.PointerPress(from);
        Step(1, 1 / 60f);
        var at = from;
        for (var i = 0; i < frames; i++)
        {
            at += step;
            frame.input.PointerMove(at);
            Step(1, 1 / 60f);
        }
        if (pauseBeforeRelease) Step(12, 1 / 60f);
        frame.input.PointerRelease(at);
        Step(1, 1 / 60f);
    }

    [Theory]
    // axes, content scale: a drag of 20 px a frame for 5 frames moves the content by 100 px over its scale, along its axes only
    [InlineData(true, false, 1f, -100, 0)]
    [InlineData(true, false, 2f, -50, 0)]
    [InlineData(false, true, 1f, 0, 100)]
    [InlineData(true, true, 1f, -100, 100)]
    [InlineData(false, true, 2f, 0, 50)]
    public void A_drag_moves_the_content_along_its_axes_in_its_own_units(bool horizontal, bool vertical, float scale, float dx, float dy)
    {
        var (_, content, scroll) = ScrollView(2000, 2000, horizontal, vertical);
        content.localScale = new Vector3(scale, scale, 1);
        // the content's bottom-left well below and left of the view, so that both axes can move
        content.anchoredPosition = new Vector2(-500, -800);
        scroll.inertia = false;
        Drag(new Vector2(300, 300), new Vector2(-20, 20), 5);
        Near(new Vector2(-500 + dx, -800 + dy), content.anchoredPosition, 0.01f);
        Assert.Equal(Vector2.Zero, scroll.velocity); // no glide without inertia
    }

    [Fact]
    public void A_drag_on_content_scaled_to_nothing_or_in_a_frame_of_no_time_keeps_everything_finite()
    {
        var (_, content, scroll) = ScrollView(2000, 2000, horizontal: true, vertical: true);
        content.anchoredPosition = new Vector2(-500, -800);
        content.localScale = new Vector3(0, 0, 1); // growing in from nothing while the player drags
        Drag(new Vector2(300, 300), new Vector2(-20, 20), 3);
        Assert.True(float.IsFinite(content.anchoredPosition.X) && float.IsFinite(content.anchoredPosition.Y), $"{content.anchoredPosition}");

        content.localScale = Vector3.One;
        content.anchoredPosition = new Vector2(-500, -800);
        frame.input.PointerPress(new Vector2(300, 300));
        Step(1, 1 / 60f);
        frame.input.PointerMove(new Vector2(300, 340));
        Step(1, 1 / 60f);
        frame.input.PointerMove(new Vector2(300, 380));
        Step(1, 0f);
        Assert.True(float.IsFinite(scroll.velocity.Y), $"{scroll.velocity}");
        frame.input.PointerRelease(new Vector2(300, 380));
        Step(5, 1 / 60f);
        Assert.True(float.IsFinite(content.anchoredPosition.Y), $"{content.anchoredPosition}");
    }

    [Fact]
    public void A_flick_glides_slowing_down_by_the_deceleration_and_stops_at_an_edge()
    {
        var (_, content, scroll) = ScrollView(400, 4000, horizontal: false, vertical: true);
        content.anchoredPosition = new Vector2(0, -3000);
        scroll.decelerationRate = 0.5f;
        Drag(new Vector2(300, 200), new Vector2(0, 10), 10);
        var v0 = scroll.velocity.Y;
        Assert.InRange(v0, 300, 700);
        Step(60, 1 / 60f);
        // after a second half the speed is left
        Assert.Equal(v0 * 0.5f, scroll.velocity.Y, v0 * 0.05f);

        // a flick held still before the release does not glide
        Drag(new Vector2(300, 200), new Vector2(0, 10), 10, pauseBeforeRelease: true);
        Assert.Equal(Vector2.Zero, scroll.velocity);

        // a glide into the top edge stops there
        content.anchoredPosition = new Vector2(0, -3450); // its top 150 over the view's
        Drag(new Vector2(300, 200), new Vector2(0, -10), 10);
        Assert.True(scroll.velocity.Y < 0);
        Step(30, 1 / 60f);
        Assert.Equal(0, scroll.velocity.Y);
        Assert.Equal(500, ScreenRect(content).yMax, 2);
    }

    [Theory]
    // axes, the wheel's turn (notches): how far the content moves, 100 units a notch, along the axes it scrolls
    [InlineData(false, true, 0, -1, 0, 100)]
    [InlineData(false, true, 1, 0, 0, 0)]        // a sideways notch does not move a view that only scrolls up and down
    [InlineData(true, true, 0, -1, 0, 100)]      // a view that scrolls both ways takes a plain wheel up and down
    [InlineData(true, true, 2, 0, -200, 0)]
    [InlineData(true, false, 2, 1, -200, 0)]     // a sideways notch on a sideways view: its up and down part is dropped
    public void The_wheel_moves_the_content_along_the_axes_it_scrolls(bool horizontal, bool vertical, float wx, float wy, float dx, float dy)
    {
        var (_, content, scroll) = ScrollView(2000, 2000, horizontal, vertical);
        content.anchoredPosition = new Vector2(-500, -800);
        scroll.scrollSensitivity = 100;
        frame.input.PointerMove(new Vector2(300, 300));
        frame.input.scrollDelta = new Vector2(wx, wy);
        Step();
        Near(new Vector2(-500 + dx, -800 + dy), content.anchoredPosition, 0.01f);
    }

    [Fact]
    public void A_glide_comes_to_rest_and_a_sideways_one_stops_at_the_edge()
    {
        var (_, content, scroll) = ScrollView(400, 4000, horizontal: false, vertical: true);
        // near the origin, where a crawl of a fraction of a unit a frame is not lost to rounding
        content.anchoredPosition = new Vector2(0, -900);
        Drag(new Vector2(300, 200), new Vector2(0, 10), 10);
        Assert.True(scroll.velocity.Y > 0);
        Step(300, 1 / 60f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        var rest = content.anchoredPosition;
        Step(10, 1 / 60f);
        Assert.Equal(rest, content.anchoredPosition);

        var (_, wide, sideways) = ScrollView(4000, 400, horizontal: true, vertical: false);
        wide.anchoredPosition = new Vector2(-150, 0); // its left edge 150 left of the view's
        Drag(new Vector2(300, 300), new Vector2(10, 0), 10);
        Step(1, 1 / 60f);
        Assert.True(sideways.velocity.X > 0); // still gliding short of the edge
        Step(30, 1 / 60f);
        Assert.Equal(0, sideways.velocity.X);
        Assert.Equal(100, ScreenRect(wide).xMin, 2);
    }

    [Fact]
    public void A_flick_glides_at_the_drags_smoothed_speed_not_its_last_jerk()
    {
        var (_, content, scroll) = ScrollView(400, 4000, horizontal: false, vertical: true);
        content.anchoredPosition = new Vector2(0, -3000);
        scroll.decelerationRate = 1f; // no slowing down: the speed let go with is the speed seen
        frame.input.PointerPress(new Vector2(300, 100));
        Step(1, 1 / 60f);
        var at = new Vector2(300, 100);
        for (var i = 0; i < 20; i++)
        {
            at += new Vector2(0, i < 19 ? 5 : 40); // 300 a second, then one frame at 2400
            frame.input.PointerMove(at);
            Step(1, 1 / 60f);
        }
        frame.input.PointerRelease(at);
        Step(1, 1 / 60f);
        Assert.InRange(scroll.velocity.Y, 500, 900);
    }

    [Theory]
    // the view's scale: content shorter than the view lines up with the view's top on the screen whatever the scale
    [InlineData(1f)]
    [InlineData(2f)]
    public void Content_is_pulled_back_in_the_views_own_units(float scale)
    {
        var (view, content, scroll) = ScrollView(400, 100, horizontal: false, vertical: true);
        view.localScale = new Vector3(scale, scale, 1);
        content.anchoredPosition = new Vector2(0, 40);
        scroll.Clamp();
        Assert.Equal(ScreenRect(view).yMax, ScreenRect(content).yMax, 2);
        Assert.Equal(300, content.anchoredPosition.Y, 2);
    }

    [Theory]
    // whether a viewport is named: without one the scroll view's own rectangle is the view
    [InlineData(true, 400)]
    [InlineData(false, 500)]
    public void Content_is_held_over_the_viewport_or_the_scroll_views_own_rectangle(bool viewport, float top)
    {
        var canvas = Canvas.Create("ui");
        var frameBox = Element("scroll", canvas.transform, 400, 400, 100, 100);  // 100..500
        var port = Element("viewport", frameBox, 400, 300);                        // 100..400
        var content = Element("content", port, 400, 100);
        var scroll = frameBox.gameObject.AddComponent<ScrollRect>(s =>
        {
            s.content = content;
            s.viewport = viewport ? port : null;
        });
        scroll.Clamp();
        Assert.Equal(top, ScreenRect(content).yMax, 2);
    }

    [Fact]
    public void An_inverted_mask_image_is_drawn_and_hit_outside_its_mask_where_a_plain_one_is_not()
    {
        var canvas = Canvas.Create("ui");
        var window = Element("window", canvas.transform, 300, 300, 300, 300); // 300..600
        window.gameObject.AddComponent<Image>();
        window.gameObject.AddComponent<Mask>();
        var plain = Element("plain", window, 100, 100, 400, 400).gameObject.AddComponent<Image>();      // 700..800
        var shade = Element("shade", window, 100, 100, 400, 400).gameObject.AddComponent<Image>(i => i.invertedMask = true);

        var list = frame.CollectDrawList();
        Assert.DoesNotContain(list.ui, i => i.source == plain);
        var item = list.ui.Single(i => i.source == shade);
        Assert.Equal(Rect.MinMax(300, 300, 600, 600), item.mask); // the renderer draws it outside this
        Assert.Same(shade.gameObject, frame.events.Raycast(new Vector2(750, 750)));

        shade.invertedMask = false;
        Assert.Null(frame.events.Raycast(new Vector2(750, 750)));
        Assert.DoesNotContain(frame.CollectDrawList().ui, i => i.source == shade);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_canvas_group_that_ignores_its_parents_keeps_its_own_alpha_locks_and_blocking(bool ignoreParents)
    {
        var canvas = Canvas.Create("ui");
        var panel = Element("panel", canvas.transform, 1000, 1000);
        panel.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0.5f; g.interactable = false; g.blocksRaycasts = false; });
        var inner = Element("inner", panel, 500, 500);
        inner.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0.8f; g.ignoreParentGroups = ignoreParents; });
        var own = Element("own", inner, 200, 200, 100, 100);
        var ownImage = own.gameObject.AddComponent<Image>();
        var ownButton = own.gameObject.AddComponent<Button>();
        var other = Element("other", panel, 200, 200, 700, 700);
        var otherImage = other.gameObject.AddComponent<Image>();
        var otherButton = other.gameObject.AddComponent<Button>();
        frame.CollectDrawList();

        Assert.Equal(ignoreParents ? 0.8f : 0.4f, ownImage.drawColor.a, 3);
        Assert.Equal(ignoreParents, ownButton.IsInteractable());
        Assert.Equal(ignoreParents ? own.gameObject : null, frame.events.Raycast(new Vector2(200, 200)));
        // the parent's own children keep its settings either way
        Assert.Equal(0.5f, otherImage.drawColor.a, 3);
        Assert.False(otherButton.IsInteractable());
        Assert.Null(frame.events.Raycast(new Vector2(800, 800)));
    }

    [Theory]
    // screen, reference, match, expand → scale
    [InlineData(1000, 500, 1000, 1000, 0f, false, 1f)]          // the width decides
    [InlineData(1000, 500, 1000, 1000, 1f, false, 0.5f)]        // the height decides
    [InlineData(1000, 500, 1000, 1000, 0.5f, false, 0.70711f)]  // halfway, in powers of two
    [InlineData(1000, 500, 500, 1000, 0f, true, 0.5f)]          // the whole reference fits: the smaller ratio
    [InlineData(500, 1000, 1000, 1000, 0f, true, 0.5f)]         // here the width is the smaller
    [InlineData(2000, 500, 1000, 1000, 0.5f, false, 1f)]        // halfway between twice and a half
    [InlineData(1000, 500, 0, 1000, 1f, false, 1f)]             // no reference: a unit is a pixel
    [InlineData(1000, 500, 1000, 0, 1f, false, 1f)]
    public void A_canvas_scales_its_units_to_the_screen(int sw, int sh, float rw, float rh, float match, bool expand, float scale)
    {
        frame.SetScreenSize(sw, sh);
        var canvas = Canvas.Create("ui");
        canvas.referenceResolution = new Vector2(rw, rh);
        canvas.matchWidthOrHeight = match;
        canvas.expand = expand;
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Near(new Vector2(sw / scale, sh / scale), canvas.size, 0.05f);
    }

    [Theory]
    // canvas scale, whether the target is gone: the follower sits over the target (or its world point) moved by the offset
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.5f, true)]
    public void A_follower_sits_its_offset_away_from_the_point_it_follows(float scale, bool targetGone)
    {
        var cam = new GameObject("cam").AddComponent<Camera>(c => c.orthographicSize = 5);
        var canvas = Canvas.Create("ui");
        canvas.referenceResolution = new Vector2(1000 / scale, 1000 / scale);
        var marker = GameObject.CreateUI("marker", canvas.transform).rectTransform!;
        marker.sizeDelta = new Vector2(40, 40);
        var target = new GameObject("card").transform;
        target.position = new Vector3(1, 2, 0);
        var follower = marker.gameObject.AddComponent<WorldPointFollower>(f =>
        {
            f.target = target;
            f.worldPoint = new Vector3(-2, -1, 0);
            f.offset = new Vector2(30, -80);
        });
        if (targetGone) GameObject.Destroy(target.gameObject);
        Step(2);

        var point = cam.WorldToScreenPoint(targetGone ? follower.worldPoint : target.position);
        Near(new Vector2(point.X, point.Y) + new Vector2(30, -80) * scale, ScreenRect(marker).center, 0.01f);
    }

    [Theory]
    // anchors along x (min, max), the size asked for: the rectangle takes it whatever share of the parent the anchors span
    [InlineData(0.25f, 0.75f, 300, 100)]
    [InlineData(0f, 1f, 300, -100)]
    [InlineData(0.5f, 0.5f, 300, 300)]
    public void A_size_set_with_the_current_anchors_is_the_size_the_rectangle_gets(float min, float max, float size, float sizeDelta)
    {
        var canvas = Canvas.Create("ui");
        var parent = Element("parent", canvas.transform, 400, 300);
        var child = GameObject.CreateUI("child", parent).rectTransform!;
        child.anchorMin = new Vector2(min, min);
        child.anchorMax = new Vector2(max, max);
        child.SetSizeWithCurrentAnchors(0, size);
        Assert.Equal(sizeDelta, child.sizeDelta.X, 3);
        Assert.Equal(size, child.rectSize.X, 3);
        child.size = new Vector2(120, 90);
        Near(new Vector2(120, 90), child.rectSize, 0.001f);
        Assert.Equal(90 - (max - min) * 300, child.sizeDelta.Y, 3);
    }

    sealed class Pointer : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    [Theory]
    // how far the pointer moves while held, in steps: a short wobble is still a tap, a longer move is a drag
    [InlineData(0f, "down,click")]
    [InlineData(3f, "down,click")]
    [InlineData(10f, "down,begin,drag,end")]  // the threshold itself is a drag
    [InlineData(40f, "down,begin,drag,end")]
    public void A_press_is_a_tap_until_the_pointer_moves_past_the_drag_threshold(float move, string expected)
    {
        var canvas = Canvas.Create("ui");
        var box = Element("box", canvas.transform, 400, 400, 100, 100);
        box.gameObject.AddComponent<Image>();
        var handler = box.gameObject.AddComponent<Pointer>();
        frame.input.PointerPress(new Vector2(300, 300));
        Step();
        frame.input.PointerMove(new Vector2(300 + move, 300));
        Step();
        frame.input.PointerRelease(new Vector2(300 + move, 300));
        Step();
        Assert.Equal(expected.Split(','), handler.log);
    }
}
