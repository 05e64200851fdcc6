/*
 * Checks the interface layer: how anchors, canvases and layout groups place rectangles, and how
 * pointer input reaches buttons, toggles and scroll views. Element and MakeButton build the trees,
 * and ScreenRect turns an element's rectangle into screen pixels for comparison. Input tests put a
 * press, move or release into frame.input and then call Step, which handles it; press and release
 * get separate steps, as over two frames. IsPointerOverGameObject can also be asked between steps.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class InterfaceTests : EngineTest
{
    /// <summary>
    /// Fixes the screen so that Centre is its middle; tests needing another size set it again
    /// before creating their canvas.
    /// </summary>
    public InterfaceTests() => frame.SetScreenSize(1080, 1920);

    /// <summary>
    /// Both anchors sit on one point, so sizeDelta is the element's full size and pos is the offset
    /// of its pivot from that point. By default the element is centred in its parent.
    /// </summary>
    static RectTransform Element(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? pos = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform!;
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos ?? Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// On these root canvases world coordinates are screen pixels, counted from the bottom left.
    /// </summary>
    static Rect ScreenRect(RectTransform rt) => rt.rect.Transform(rt.localToWorldMatrix);

    /// <summary>
    /// In the top-left row the pivot lies at (20, 1920 - 30 = 1890) and is the element's upper
    /// corner, so its bottom is 1890 - 50 = 1840. In the stretched row the size is the parent's
    /// plus sizeDelta, 1080 - 40 = 1040, which leaves 20 on either side. At the bottom right, the
    /// left edge is 1080 - 10 - 200 = 870.
    /// </summary>
    [Theory]
    // anchors, pivot, anchored position, size delta → screen rectangle (x, y, w, h) on a 1080 × 1920 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 100, 50)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20, -30, 100, 50, 20, 1840, 100, 50)]          // top-left corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1040, 1880)]      // stretched with a margin
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10, 10, 200, 100, 870, 10, 200, 100)]        // bottom-right
    public void Rectangles_are_placed_by_anchors_pivot_and_offsets(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var canvas = Canvas.Create("ui");
        var rt = GameObject.CreateUI("e", canvas.transform).rectTransform!;
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(pivX, pivY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sdX, sdY);
        var r = ScreenRect(rt);
        Near(new Vector2(x, y), r.min, 0.01f);
        Near(new Vector2(w, h), r.size, 0.01f);
    }

    [Fact]
    public void A_reference_resolution_scales_the_canvas_to_the_screen()
    {
        frame.SetScreenSize(540, 960);
        var canvas = Canvas.Create("ui");
        canvas.referenceResolution = new Vector2(1080, 1920);
        // 540 / 1080 = 0.5, read with no Step after the change. The canvas still measures 1080 ×
        // 1920 in its own units, and an element of 200 × 100 units covers 100 × 50 pixels.
        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        Near(new Vector2(1080, 1920), canvas.size, 0.01f);
        var rt = Element("e", canvas.transform, new Vector2(200, 100));
        Near(new Vector2(100, 50), ScreenRect(rt).size, 0.01f);
    }

    /// <summary>
    /// The column is 300 wide with 10 of padding on both sides. A 60 wide child therefore starts at
    /// 10, at 10 + (280 - 60) / 2 = 120, or at 300 - 10 - 60 = 230. A topGap of 0 marks the
    /// vertically centred case, whose top is worked out below.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 10, 70)]      // first child's left, second's left, top gap
    [InlineData(TextAnchor.UpperCenter, 120, 120, 70)]
    [InlineData(TextAnchor.MiddleRight, 230, 230, 0)]
    public void A_column_stacks_active_children_with_spacing_and_padding(TextAnchor align, float x0, float x1, float topGap)
    {
        var canvas = Canvas.Create("ui");
        var col = Element("col", canvas.transform, new Vector2(300, 400));
        var group = col.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 70, 10);
        group.spacing = 5;
        group.childAlignment = align;
        var a = Element("a", col, new Vector2(60, 100));
        // The height of 999 would upset each expected position if the inactive child were counted.
        var hidden = Element("hidden", col, new Vector2(60, 999));
        hidden.gameObject.SetActive(false);
        var b = Element("b", col, new Vector2(60, 50));
        // No frame is run here, so the layout has to be asked for directly.
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);

        var cr = ScreenRect(col);
        var ra = ScreenRect(a);
        var rb = ScreenRect(b);
        Assert.Equal(cr.xMin + x0, ra.xMin, 2);
        Assert.Equal(cr.xMin + x1, rb.xMin, 2);
        Assert.Equal(ra.yMin - 5, rb.yMax, 2);
        var used = 100 + 5 + 50;
        // Padding of 70 above and 10 below moves the middle down by 30. With the column centred at
        // 960 and 155 used, the first child's top is 960 - 30 + 77.5 = 1007.5.
        var expectedTop = topGap > 0 ? cr.yMax - topGap : cr.center.Y - (70 - 10) / 2f + used / 2f; // centred within the padding
        Assert.Equal(expectedTop, ra.yMax, 2);
        // Width is the child's 60 plus 20 of padding; height is 80 of padding plus 155, so 235.
        // The column's actual size of 300 × 400 plays no part.
        Assert.Equal(new Vector2(80, 70 + 10 + used), group.preferredSize);
    }

    [Fact]
    public void A_fitted_row_grows_with_its_children_and_the_frame_rebuilds_layouts()
    {
        var canvas = Canvas.Create("ui");
        // Starts narrower than a single child, so the width found later must come from the fitter.
        var row = Element("row", canvas.transform, new Vector2(10, 10));
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        var fit = row.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) Element($"b{i}", row, new Vector2(50, 20));
        // The frame rebuilds the layout without being asked: three children of 50 and two gaps of
        // 10 make 170.
        Step();
        Assert.Equal(170f, row.rectSize.X, 2);
        // Neighbours must be one spacing apart after the row itself has changed its width.
        Assert.Equal(ScreenRect(row.GetChild(0) as RectTransform ?? throw new()).xMax + 10, ScreenRect((RectTransform)row.GetChild(1)).xMin, 2);
    }

    (Canvas canvas, Button button, Image image) MakeButton(int order = 0)
    {
        var canvas = Canvas.Create("ui", order);
        var rt = Element("button", canvas.transform, new Vector2(200, 100));
        var image = rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        return (canvas, button, image);
    }

    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_tap_on_a_button_runs_its_actions_in_order_once()
    {
        var (_, button, image) = MakeButton();
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("first"));
        button.onClick.AddListener(() => calls.Add("second"));
        frame.input.PointerPress(Centre);
        Step();
        // A press alone runs nothing; the click waits for the release.
        Assert.Empty(calls);
        Assert.NotEqual(Color.white, image.stateTint); // pressed look
        // Five pixels off but still over the button, so it counts as a click.
        frame.input.PointerRelease(Centre + new Vector2(5, 0));
        Step();
        Assert.Equal(["first", "second"], calls);
        Assert.Equal(Color.white, image.stateTint);
        // A further frame without new input must not repeat the click.
        Step();
        Assert.Equal(2, calls.Count);
    }

    [Theory]
    [InlineData(false, true, 0)]   // released elsewhere: no click
    [InlineData(true, false, 0)]   // not interactable
    [InlineData(true, true, 1)]
    public void A_click_needs_the_release_over_the_same_interactable_button(bool releaseOver, bool interactable, int expected)
    {
        var (_, button, _) = MakeButton();
        button.interactable = interactable;
        var n = 0;
        button.onClick.AddListener(() => n++);
        frame.input.PointerPress(Centre);
        Step();
        // (10, 10) is far outside the button, so press and release are over different things.
        frame.input.PointerRelease(releaseOver ? Centre : new Vector2(10, 10));
        Step();
        Assert.Equal(expected, n);
    }

    [Fact]
    public void The_pointer_over_test_sees_raycast_targets_only()
    {
        var (canvas, button, image) = MakeButton();
        frame.input.PointerMove(Centre);
        // Asked before any Step, so the answer is worked out from the pointer position at the time
        // of the call.
        Assert.True(frame.events.IsPointerOverGameObject());
        frame.input.PointerMove(new Vector2(5, 5));
        Step();
        Assert.False(frame.events.IsPointerOverGameObject());
        frame.input.PointerMove(Centre);
        Step();
        // The image stays enabled here; merely not being a raycast target takes it out of the
        // test.
        image.raycastTarget = false;
        Step();
        Assert.False(frame.events.IsPointerOverGameObject());
        // Restored first, so that only the inactive canvas can explain the next false.
        image.raycastTarget = true;
        canvas.gameObject.SetActive(false);
        Step();
        Assert.False(frame.events.IsPointerOverGameObject());
    }

    [Fact]
    public void The_pointer_over_test_answers_for_where_the_pointer_is_now()
    {
        var canvas = Canvas.Create("ui");
        // Anchored to the screen's bottom left and centred at (50, 50), it covers 0 to 100 both
        // ways. The pointer at (0, 0) lies exactly on its edge, which counts as inside.
        var corner = Element("corner", canvas.transform, new Vector2(100, 100), anchor: Vector2.Zero, pos: new Vector2(50, 50));
        var image = corner.gameObject.AddComponent<Image>();
        frame.input.PointerMove(Vector2.Zero);
        Step();
        Assert.True(frame.events.IsPointerOverGameObject()); // the screen's corner, on the first frame
        // a move within the frame is seen at once
        frame.input.PointerMove(new Vector2(500, 500));
        Assert.False(frame.events.IsPointerOverGameObject());
        frame.input.PointerMove(new Vector2(10, 10));
        Assert.True(frame.events.IsPointerOverGameObject());
        // and the next frame looks again where the pointer stayed
        image.enabled = false;
        // The pointer has not moved since the last answer, so the change to the image is looked
        // for after a new frame.
        Step();
        Assert.False(frame.events.IsPointerOverGameObject());
        // a pointer that left the window is over nothing
        image.enabled = true;
        Step();
        Assert.True(frame.events.IsPointerOverGameObject());
        // The pointer's last position is still over the image; its absence alone makes the answer
        // false, without a Step.
        frame.input.pointerPresent = false;
        Assert.False(frame.events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_button_moved_over_while_held_still_clicks_when_nothing_under_it_drags()
    {
        var (_, button, _) = MakeButton();
        var n = 0;
        button.onClick.AddListener(() => n++);
        frame.input.PointerPress(Centre);
        Step();
        // 60 pixels to the side is still within the button's half width of 100. Nothing here takes
        // drags, so the move does not cancel the click as it does in a scroll view.
        frame.input.PointerMove(Centre + new Vector2(60, 0));
        Step();
        frame.input.PointerRelease(Centre + new Vector2(60, 0));
        Step();
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_copied_button_and_toggle_keep_their_place_and_their_listeners()
    {
        var canvas = Canvas.Create("ui");
        var panel = Element("panel", canvas.transform, new Vector2(400, 400));
        var rt = Element("button", panel, new Vector2(200, 100), anchor: new Vector2(0, 1), pos: new Vector2(30, -40));
        // Pivot, anchors, offset and scale are given unusual values, so one that fell back to its
        // default in the copy would show up.
        rt.pivot = new Vector2(0, 1);
        rt.localScale = new Vector3(2, 2, 1);
        rt.gameObject.AddComponent<Image>();
        var button = rt.gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("click"));
        var toggleBox = Element("toggle", panel, new Vector2(50, 50));
        toggleBox.gameObject.AddComponent<Image>();
        var toggle = toggleBox.gameObject.AddComponent<Toggle>();
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        // The copy gets the same parent as the panel, so both buttons must cover the same pixels.
        var copy = GameObject.Instantiate(panel.gameObject, canvas.transform);
        var copyButton = copy.GetComponentInChildren<Button>()!;
        var copyRect = copyButton.rectTransform!;
        Assert.Equal(new Vector2(0, 1), copyRect.anchorMin);
        Assert.Equal(new Vector2(0, 1), copyRect.anchorMax);
        Assert.Equal(new Vector2(0, 1), copyRect.pivot);
        Near(new Vector2(30, -40), copyRect.anchoredPosition);
        Near(new Vector2(200, 100), copyRect.sizeDelta);
        Assert.Equal(new Vector3(2, 2, 1), copyRect.localScale);
        Near(ScreenRect(rt).min, ScreenRect(copyRect).min, 0.01f);
        Near(ScreenRect(rt).size, ScreenRect(copyRect).size, 0.01f);

        copyButton.onClick.Invoke();
        // The toggle starts on, so this is a real change and is reported once, through the
        // listener that came along with the copy.
        copy.GetComponentInChildren<Toggle>()!.isOn = false;
        Assert.Equal(["click"], clicks);
        Assert.Equal([false], values);
    }

    [Theory]
    // a window folded to nothing: one unit stays one pixel, never an endless or empty canvas
    [InlineData(0, 800)]
    [InlineData(800, 0)]
    public void A_canvas_on_a_screen_of_no_size_keeps_a_scale_of_one(int w, int h)
    {
        frame.SetScreenSize(w, h);
        var canvas = Canvas.Create("ui");
        canvas.referenceResolution = new Vector2(1080, 1920);
        canvas.matchWidthOrHeight = 0.5f;
        // Dividing 0 by the reference size would give a scale of 0 and then a division by zero for
        // the canvas size. With 1 kept, the size is simply the screen's, for example 0 × 800.
        Assert.Equal(1f, canvas.scaleFactor);
        Near(new Vector2(w, h), canvas.size);
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_whatever_its_pivot_says()
    {
        var canvas = Canvas.Create("ui");
        var rt = canvas.gameObject.rectTransform!;
        // On an ordinary element this would move the rectangle away from its centred place; a root
        // canvas must still start at (0, 0).
        rt.pivot = Vector2.Zero;
        var r = ScreenRect(rt);
        Near(Vector2.Zero, r.min, 0.01f);
        Near(new Vector2(1080, 1920), r.size, 0.01f);
    }

    /// <summary>
    /// A plain clamp would pass NaN on and turn infinity into 1, so values that are not finite are
    /// a case of their own and become 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_canvas_groups_alpha_stays_between_0_and_1(float set, float kept)
    {
        var group = GameObject.CreateUI("g").AddComponent<CanvasGroup>();
        group.alpha = set;
        Assert.Equal(kept, group.alpha);
    }

    [Fact]
    public void World_corners_run_from_the_bottom_left_clockwise_and_only_a_sliced_picture_has_pieces()
    {
        var canvas = Canvas.Create("ui");
        // Centred at (60, 35) with size 100 × 50, it spans x 10 to 110 and y 10 to 60, which gives
        // the four corners below.
        var rt = Element("e", canvas.transform, new Vector2(100, 50), anchor: Vector2.Zero, pos: new Vector2(60, 35));
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal([new Vector3(10, 10, 0), new Vector3(10, 60, 0), new Vector3(110, 60, 0), new Vector3(110, 10, 0)], corners.ToArray());

        var image = rt.gameObject.AddComponent<Image>();
        // The caller supplies the room: a sliced picture needs 9 places, and the return value says
        // how many were filled.
        Span<SlicePiece> pieces = stackalloc SlicePiece[9];
        // There is no sprite yet, so nothing can be sliced.
        Assert.Equal(0, image.SlicePieces(pieces));
        // Borders of 10 cut the 30 × 30 picture into three columns and three rows, 9 pieces.
        image.sprite = new Sprite("box", new Vector2(30, 30)) { border = SpriteBorder.All(10) };
        Assert.Equal(9, image.SlicePieces(pieces));
    }

    [Fact]
    public void The_front_canvas_takes_the_tap()
    {
        var (_, back, _) = MakeButton(order: 0);
        var (_, front, _) = MakeButton(order: 5);
        var hits = new List<string>();
        back.onClick.AddListener(() => hits.Add("back"));
        front.onClick.AddListener(() => hits.Add("front"));
        // Puts the first "front" into hits without any input; the tap has to add the second, and
        // no "back".
        front.onClick.Invoke(); // by code, too
        frame.input.PointerPress(Centre);
        Step();
        frame.input.PointerRelease(Centre);
        Step();
        Assert.Equal(["front", "front"], hits);
    }

    [Fact]
    public void A_toggle_flips_on_tap_and_reports_changes_but_not_silent_sets()
    {
        var canvas = Canvas.Create("ui");
        var rt = Element("toggle", canvas.transform, new Vector2(100, 100));
        rt.gameObject.AddComponent<Image>();
        // The check mark lies over the middle of the toggle, so the tap lands on this child and
        // has to reach the Toggle on its parent.
        var check = Element("check", rt, new Vector2(50, 50)).gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        frame.input.PointerPress(Centre);
        Step();
        frame.input.PointerRelease(Centre);
        Step();
        // A toggle starts on, so the first tap turns it off, and its graphic is disabled with it.
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        toggle.SetIsOnWithoutNotify(true);
        // The value is already true from the silent set, so assigning it again is no change and is
        // not reported. The graphic has followed the silent set all the same.
        toggle.isOn = true;
        Assert.Equal([false], seen);
        Assert.True(check.enabled);
    }

    [Fact]
    public void A_radial_fill_amount_stays_between_0_and_1()
    {
        var img = GameObject.CreateUI("ring").AddComponent<Image>();
        img.fillAmount = 1.5f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -2;
        Assert.Equal(0f, img.fillAmount);
        // NaN has no place in the range and becomes 0, as it does for a canvas group's alpha.
        img.fillAmount = float.NaN;
        Assert.Equal(0f, img.fillAmount);
    }

    /// <summary>
    /// Records the events it receives, in order; it has no drag handler, so presses on it remain
    /// plain clicks.
    /// </summary>
    sealed class Presses : Behaviour, IPointerDownHandler, IPointerClickHandler
    {
        public readonly List<string> log = new();
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
    }

    [Fact]
    public void Pointer_events_reach_the_nearest_handler_up_the_tree_and_masks_clip_hits()
    {
        var canvas = Canvas.Create("ui");
        var view = Element("viewport", canvas.transform, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var panel = Element("panel", view, new Vector2(200, 600));
        var handler = panel.gameObject.AddComponent<Presses>();
        panel.gameObject.AddComponent<Image>();
        // Lies under the pointer and has no handler of its own, so the events have to climb to the
        // panel.
        Element("label", panel, new Vector2(100, 30)).gameObject.AddComponent<Image>();
        frame.input.PointerPress(Centre);
        Step();
        frame.input.PointerRelease(Centre);
        Step();
        Assert.Equal(["down", "click"], handler.log);
        // the panel sticks out of its viewport: a press there, outside the mask, hits nothing
        frame.input.PointerPress(Centre + new Vector2(0, 250));
        Step();
        Assert.Equal(2, handler.log.Count);
        Assert.False(frame.events.IsPointerOverGameObject());
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_within_bounds_and_cancels_the_click()
    {
        var canvas = Canvas.Create("ui");
        var view = Element("scroll", canvas.transform, new Vector2(300, 300));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        // Anchor and pivot are both at the top edge, so a position of 0 shows the top of the
        // content and a growing Y moves it up. 900 of content in a view of 300 leaves 600 to
        // scroll.
        var content = Element("content", view, new Vector2(300, 900), anchor: new Vector2(0.5f, 1f));
        content.pivot = new Vector2(0.5f, 1f);
        // The button sits on the content itself, under the pointer, so without the drag the
        // release would click it.
        var item = content.gameObject.AddComponent<Button>();
        content.gameObject.AddComponent<Image>();
        var clicks = 0;
        item.onClick.AddListener(() => clicks++);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;

        frame.input.PointerPress(Centre);
        Step();
        frame.input.PointerMove(Centre + new Vector2(0, 100));
        Step();
        // The content follows the pointer by the full 100 pixels, with nothing taken off for
        // starting the drag.
        Assert.Equal(100f, content.anchoredPosition.Y, 2);
        frame.input.PointerMove(Centre + new Vector2(0, 2000));
        Step();
        // The pointer asks for 2000, but the limit of 900 - 300 = 600 holds at once, while the
        // button is still held.
        Assert.Equal(600f, content.anchoredPosition.Y, 2); // the bottom of the content meets the bottom of the view
        frame.input.PointerRelease(Centre + new Vector2(0, 2000));
        Step();
        // The content is still under the released pointer, so it is the drag that stops the click.
        Assert.Equal(0, clicks);
    }
}
