/*
 * Checks what the engine hands to a drawing and a sound backend, without either being there. The
 * drawing tests build a small scene, call CollectDrawList on the frame and compare the names in
 * its world and ui lists; the camera tests convert between pixels and world units. The audio tests
 * play clips through an AudioSource and read the requests queued in frame.audio, which a backend
 * would take with Drain. Steps matter there too, because they advance playback and drop requests
 * that nobody took.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

public class DrawingTests : EngineTest
{
    /// <summary>
    /// The order of the names is the drawing order: Default at the back, OnTop in front.
    /// </summary>
    public DrawingTests() => SortingLayers.Define("Default", "Board", "OnTop");

    /// <summary>
    /// The size is half the visible height, so 6 shows 12 units. Standing at z -10, the camera
    /// meets the plane z = 0 at a depth of 10, the z given to the conversions.
    /// </summary>
    static Camera MakeCamera(float size = 6)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.transform.localPosition = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// 1920 pixels for 12 units make 160 per unit, so 1080 pixels are 6.75 units wide and the left
    /// edge lies at -3.375. Pixels count from the bottom left.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 0, 0)]
    [InlineData(1080, 1920, 0, 0, -3.375, -6)]
    [InlineData(1080, 1920, 1080, 1920, 3.375, 6)]
    [InlineData(500, 500, 250, 500, 0, 6)]
    public void Screen_and_world_points_convert_both_ways(int w, int h, float sx, float sy, double wx, double wy)
    {
        frame.SetScreenSize(w, h);
        var cam = MakeCamera();
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Near(new Vector3((float)wx, (float)wy, 0), world);
        // The tolerance is wider here because floats near 1920 are about 1e-4 apart, too coarse
        // for the default.
        Near(new Vector3(sx, sy, 10), cam.WorldToScreenPoint(world), 1e-2f);
    }

    [Fact]
    public void The_camera_follows_its_position_and_size()
    {
        var cam = MakeCamera();
        cam.transform.localPosition = new Vector3(0, -15, -10);
        // No screen size is set in this test: the 160 rests on a new Frame starting with a height
        // of 1920.
        Assert.Equal(160f, cam.pixelsPerUnit, 3);
        Near(new Vector3(1, -14, 0), cam.ScreenToWorldPoint(new Vector3(540 + 160, 960 + 160, 10)));
        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// z is relative to the parent, while the list sorts by world depth; a sprite under a board at
    /// z 2 is moved back by 2.
    /// </summary>
    SpriteRenderer Sprite(string name, Transform? parent, float z, string layer = "Default", int order = 0)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(0, 0, z);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(name, Vector2.One);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    [Fact]
    public void The_draw_list_sorts_by_layer_then_order_then_depth_back_to_front_and_skips_hidden()
    {
        MakeCamera();
        var board = new GameObject("board").transform;
        board.localPosition = new Vector3(0, 0, 2);
        Sprite("slot", board, 1);               // world z 3
        Sprite("card", board, 0.1f);            // world z 2.1
        Sprite("dragged", board, -3);           // world z -1
        Sprite("tooltip", null, 5, "OnTop");
        Sprite("badge", null, 5, "Board", 2);
        Sprite("frame", null, 5, "Board", 1);
        var hidden = Sprite("hidden", board, 0);
        hidden.gameObject.SetActive(false);
        var off = Sprite("off", board, 0);
        off.enabled = false;
        new GameObject("empty").AddComponent<SpriteRenderer>(); // no sprite: nothing to draw
        // A template is not part of the scene, so its sprite must be missing from the list
        // although it is enabled.
        var template = GameObject.CreateTemplate("template");
        template.AddComponent<SpriteRenderer>().sprite = new Sprite("t", Vector2.One);

        var list = frame.CollectDrawList();
        // Layer wins over order and order over depth: tooltip has z 5, farther than the Default
        // sprites, yet comes last. Within Default the larger z is farther from the camera and is
        // drawn first, 3, then 2.1, then -1.
        Assert.Equal(["slot", "card", "dragged", "frame", "badge", "tooltip"], list.world.Select(i => i.source.name));
        var card = list.world[1];
        Assert.Equal(2.1f, card.z, 4);
        Assert.NotNull(list.camera);
    }

    [Fact]
    public void Equal_keys_keep_tree_order_and_collecting_again_reuses_the_lists()
    {
        MakeCamera();
        var root = new GameObject("root").transform;
        for (var i = 0; i < 5; i++) Sprite($"s{i}", root, 0);
        // Makes tree order differ from creation order, so the expected names can only come from
        // the tree.
        root.GetChild(4).SetAsFirstSibling();
        var list = frame.CollectDrawList();
        Assert.Equal(["s4", "s0", "s1", "s2", "s3"], list.world.Select(i => i.source.name));
        var capacity = list.world.Capacity;
        frame.CollectDrawList();
        // Collecting fills the same list object again; a count of 10 would mean it was not emptied
        // first.
        Assert.Equal(5, list.world.Count);
        Assert.Equal(capacity, list.world.Capacity);
    }

    [Fact]
    public void Interface_items_come_canvas_by_canvas_in_tree_order_with_masks_and_clips()
    {
        // The front canvas is created first, so only its sort order of 10 can put t1 last.
        var top = Canvas.Create("top", 10);
        var bottom = Canvas.Create("bottom", 0);
        GameObject.CreateUI("t1", top.transform).AddComponent<Image>();
        var window = GameObject.CreateUI("window", bottom.transform);
        window.AddComponent<Image>();
        window.AddComponent<Mask>();
        var overlay = GameObject.CreateUI("overlay", window.transform).AddComponent<Image>();
        overlay.invertedMask = true;
        var list = frame.CollectDrawList();
        Assert.Equal(["window", "overlay", "t1"], list.ui.Select(i => i.source.name));
        // The overlay carries the rectangle of the masking window, 100 wide by default. The window
        // itself has no mask, shown by a width of 0, and an item under no clipping parent gets
        // Rect.everything.
        Assert.Equal(100f, list.ui[1].mask.width, 2);
        Assert.Equal(0f, list.ui[0].mask.width);
        Assert.Equal(Rect.everything, list.ui[2].clip);
    }
}

public class AudioTests : EngineTest
{
    /// <summary>
    /// At 1000 samples per second, 0.5 s gives 500 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(seconds * 1000)], 1000);

    AudioSource Source(string name) => new GameObject(name).AddComponent<AudioSource>();

    [Fact]
    public void One_shots_overlap_and_are_queued_for_the_backend_in_order()
    {
        var s = Source("ui");
        var a = Clip("touch");
        var b = Clip("cardFlip");
        s.PlayOneShot(a);
        s.PlayOneShot(b, 0.5f);
        var drained = new List<AudioRequest>();
        frame.audio.Drain(drained);
        Assert.Equal([new AudioRequest(AudioRequestKind.PlayOneShot, s, a, 1f), new AudioRequest(AudioRequestKind.PlayOneShot, s, b, 0.5f)], drained);
        // Drain empties the list it is given before filling it, so a second call leaves nothing of
        // the first.
        frame.audio.Drain(drained);
        Assert.Empty(drained);
    }

    [Fact]
    public void A_missing_clip_is_logged_and_plays_nothing()
    {
        var s = Source("ui");
        using var cap = Log.Capture();
        s.PlayOneShot(null);
        s.Play();
        Assert.Equal(2, cap.errors.Count());
        Assert.Empty(frame.audio.requests);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Without_a_device_nothing_is_queued_and_it_is_said_once()
    {
        using var cap = Log.Capture();
        frame.audio.ReportNoDevice("no sound card");
        frame.audio.ReportNoDevice("no sound card");
        // Playing without a device is silent in the log as well: the one captured line comes from
        // the first report.
        Source("ui").PlayOneShot(Clip("touch"));
        Assert.Empty(frame.audio.requests);
        Assert.Single(cap.lines);
        Assert.False(frame.audio.deviceAvailable);
    }

    [Fact]
    public void Requests_nobody_takes_are_dropped_after_a_frame()
    {
        Source("ui").PlayOneShot(Clip("touch"));
        Step();
        Assert.Single(frame.audio.requests); // the backend drains after the step
        Step();
        Assert.Empty(frame.audio.requests);
    }

    [Fact]
    public void Music_plays_until_its_end_unless_looping_and_stops_on_request()
    {
        var music = Source("music");
        music.clip = Clip("theme", 0.5f);
        music.Play();
        Assert.True(music.isPlaying);
        // 0.375 s of a 0.5 s clip; the fourth step reaches the end. The source finds this from
        // frame time alone, with no backend to tell it.
        Step(3, 0.125f);
        Assert.True(music.isPlaying);
        Step(1, 0.125f);
        Assert.False(music.isPlaying);

        music.loop = true;
        music.Play();
        // 1.25 s is two and a half passes of the clip.
        Step(10, 0.125f);
        Assert.True(music.isPlaying);
        music.Stop();
        Assert.False(music.isPlaying);
        var drained = new List<AudioRequest>();
        frame.audio.Drain(drained);
        // The steps have dropped older requests, so only the last one, queued after the final
        // step, is checked.
        Assert.Equal(AudioRequestKind.Stop, drained[^1].kind);
    }
}
