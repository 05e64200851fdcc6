using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Image = Velmora.Engine.Image;

namespace Velmora.Desktop.Tests;

/// <summary>Whether a step must be drawn: the draw list's fingerprint, and the decision over it and the window.</summary>
/// <remarks>The tweens are shared by every engine of the process: not beside the game's tests.</remarks>
[Collection(GameStatics.Name)]
public sealed class ShownFrameTests
{
    readonly Frame frame = new() { rethrowExceptions = true };
    readonly Camera camera;
    readonly SpriteRenderer card;
    readonly UIText title;
    readonly Image panel;
    readonly Button button;

    public ShownFrameTests()
    {
        frame.SetScreenSize(540, 960);
        camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = 6;
        camera.transform.localPosition = new Vector3(0, 0, -10);
        card = new GameObject("card").AddComponent<SpriteRenderer>();
        card.sprite = new Sprite("card", new Vector2(1, 1.4f), c => c.FillRect(new Rect(0, 0, 1, 1.4f), Color.white));
        var root = UIBuilder.Screen("ui");
        title = root.Box("Title", Place.Top, 600, 100).Text("Velmora");
        panel = root.Box("Panel", Place.Centre, 300, 200).gameObject.AddComponent<Image>();
        button = root.TextButton("Play", Place.Bottom, 300, 120, "Play", y: 100);
        frame.Step(1f / 60);
    }

    ulong Print()
    {
        frame.Step(1f / 60);
        return DrawListFingerprint.Of(frame.CollectDrawList());
    }

    [Fact]
    public void A_scene_where_nothing_happens_keeps_its_fingerprint()
    {
        var first = Print();
        for (var i = 0; i < 5; i++) Assert.Equal(first, Print());
    }

    public static TheoryData<string> Changes => new()
    {
        "card moved by a tenth of a pixel", "card tinted", "card repainted", "card flipped", "card greyed", "card hidden",
        "text changed", "text recoloured", "panel recoloured", "panel faded by its group", "panel resized", "panel filled",
        "button pressed", "window resized", "camera moved", "background changed", "sparks burst",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_that_shows_changes_the_fingerprint(string change)
    {
        var before = Print();
        Action act = change switch
        {
            "card moved by a tenth of a pixel" => () => card.transform.localPosition += new Vector3(0.1f / camera.pixelsPerUnit, 0, 0),
            "card tinted" => () => card.color = new Color(1, 0.9f, 0.9f),
            "card repainted" => () => card.sprite!.Invalidate(),
            "card flipped" => () => card.flipX = true,
            "card greyed" => () => card.greyscale = true,
            "card hidden" => () => card.gameObject.SetActive(false),
            "text changed" => () => title.text = "Velmorb",
            "text recoloured" => () => title.color = new Color(1, 0, 0),
            "panel recoloured" => () => panel.color = new Color(0.5f, 0.5f, 0.5f),
            "panel faded by its group" => () => panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f,
            "panel resized" => () => panel.rectTransform.sizeDelta += new Vector2(1, 0),
            "panel filled" => () => { panel.type = ImageType.Filled; panel.fillAmount = 0.5f; },
            "button pressed" => () => frame.input.PointerPress(Centre(button.GetComponent<Image>()!)),
            "window resized" => () => frame.SetScreenSize(541, 960),
            "camera moved" => () => camera.transform.localPosition += new Vector3(0, 0.01f, 0),
            "background changed" => () => camera.backgroundColor = new Color(0.1f, 0, 0),
            "sparks burst" => () => card.gameObject.AddComponent<ParticleSystem>().Emit(5),
            _ => throw new ArgumentException(change),
        };
        act();
        Assert.NotEqual(before, Print());
    }

    static Vector2 Centre(Graphic g) => g.rectTransform.rect.Transform(g.rectTransform.localToWorldMatrix).center;

    [Fact]
    public void A_tween_changes_every_frame_until_it_ends_and_then_rests()
    {
        Tweens.Init(frame);
        card.transform.DOMove(new Vector3(1, 0, 0), 0.25f);
        var prints = new List<ulong> { Print() };
        for (var i = 0; i < 30; i++) prints.Add(Print());
        var moving = prints.Zip(prints.Skip(1)).TakeWhile(p => p.First != p.Second).Count();
        Assert.InRange(moving, 13, 16);
        Assert.All(prints.Skip(moving + 1), p => Assert.Equal(prints[^1], p));
    }

    const ShownFrame.Window Focused = ShownFrame.Window.Focused;

    [Fact]
    public void The_same_fingerprint_rests_and_a_new_one_draws()
    {
        var shown = new ShownFrame();
        Assert.True(shown.MustDraw(1, Focused, 0));
        shown.Drawn(0, settled: true);
        Assert.False(shown.MustDraw(1, Focused, 10));
        Assert.True(shown.MustDraw(2, Focused, 20));
        shown.Drawn(20, settled: true);
        Assert.False(shown.MustDraw(2, Focused, 30));
    }

    [Fact]
    public void A_frame_with_a_stretched_picture_is_followed_by_one_more()
    {
        var shown = new ShownFrame();
        shown.MustDraw(1, Focused, 0);
        shown.Drawn(0, settled: false);
        Assert.True(shown.MustDraw(1, Focused, 10));
        shown.Drawn(10, settled: true);
        Assert.False(shown.MustDraw(1, Focused, 20));
    }

    [Theory]
    [InlineData(ShownFrame.Window.Focused | ShownFrame.Window.Resized)]
    [InlineData((ShownFrame.Window)0)]
    [InlineData(ShownFrame.Window.Focused | ShownFrame.Window.Hovered)]
    public void A_window_resized_focused_or_left_draws_again(ShownFrame.Window now)
    {
        var shown = new ShownFrame();
        shown.MustDraw(1, Focused, 0);
        shown.Drawn(0, settled: true);
        Assert.True(shown.MustDraw(1, now, 10));
        shown.Drawn(10, settled: true);
        Assert.False(shown.MustDraw(1, now & ~ShownFrame.Window.Resized, 20));
    }

    [Fact]
    public void A_hidden_window_draws_nothing_until_it_is_shown_again()
    {
        var shown = new ShownFrame();
        shown.MustDraw(1, Focused, 0);
        shown.Drawn(0, settled: true);
        Assert.False(shown.MustDraw(2, ShownFrame.Window.Hidden, 10));
        Assert.False(shown.MustDraw(3, ShownFrame.Window.Hidden, 20 + 5 * ShownFrame.RefreshTicks));
        Assert.True(shown.MustDraw(3, Focused, 30 + 5 * ShownFrame.RefreshTicks));
    }

    [Fact]
    public void An_unchanged_window_is_drawn_again_after_a_while()
    {
        var shown = new ShownFrame();
        shown.MustDraw(1, Focused, 0);
        shown.Drawn(0, settled: true);
        Assert.False(shown.MustDraw(1, Focused, ShownFrame.RefreshTicks - 1));
        Assert.True(shown.MustDraw(1, Focused, ShownFrame.RefreshTicks));
    }
}
