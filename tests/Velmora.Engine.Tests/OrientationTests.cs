using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>Boxes laid out one way on a tall screen and another on a wide one, and pictures that cover their parent.</summary>
public class OrientationTests : EngineTest
{
    static Rect ScreenRect(RectTransform rt) => rt.rect.Transform(rt.localToWorldMatrix);

    static readonly Placement Tall = new(Place.Top, 200, 100, y: -10);
    static readonly Placement Wide = new(Place.Left, 300, 150, x: 20);

    (Orientation layout, RectTransform box) Screen(int w, int h)
    {
        frame.SetScreenSize(w, h);
        var canvas = Canvas.Create("ui");
        var box = GameObject.CreateUI("box", canvas.transform).rectTransform!;
        var layout = canvas.gameObject.AddComponent<Orientation>().Add(box, Tall, Wide);
        Step();
        return (layout, box);
    }

    [Theory]
    // screen size: wide only when wider than 1.05 times its height
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(1050, 1000, false)]
    [InlineData(1052, 1000, true)]
    [InlineData(1920, 1080, true)]
    public void A_box_takes_the_placement_of_the_screens_shape(int w, int h, bool wide)
    {
        var (layout, box) = Screen(w, h);
        Assert.Equal(wide, layout.wide);
        var r = ScreenRect(box);
        if (wide)
        {
            Near(new Vector2(20, h / 2f - 75), r.min, 0.01f);
            Near(new Vector2(300, 150), r.size, 0.01f);
        }
        else
        {
            Near(new Vector2(w / 2f - 100, h - 110), r.min, 0.01f);
            Near(new Vector2(200, 100), r.size, 0.01f);
        }
    }

    [Fact]
    public void Placements_are_applied_when_the_shape_changes_and_not_every_frame()
    {
        var (layout, box) = Screen(1000, 1600);
        // a screen may move its boxes after they are placed (a tween): the same shape leaves them there
        box.anchoredPosition = new Vector2(5, 5);
        frame.SetScreenSize(1000, 1700);
        Step();
        Near(new Vector2(5, 5), box.anchoredPosition);
        // a window folded to no height keeps the layout it had
        frame.SetScreenSize(1000, 0);
        Step();
        Assert.False(layout.wide);
        Near(new Vector2(5, 5), box.anchoredPosition);

        frame.SetScreenSize(1700, 1000);
        Step();
        Assert.True(layout.wide);
        Near(new Vector2(300, 150), box.rectSize);
        Near(new Vector2(20, 0), box.anchoredPosition);


        // a box added later is placed at the next frame, with the others
        var late = GameObject.CreateUI("late", layout.transform).rectTransform!;
        layout.Add(late, Tall, new Placement(Place.BottomRight, 50, 60));
        frame.SetScreenSize(1700, 1000);
        Step();
        Near(new Vector2(1650, 0), ScreenRect(late).min, 0.01f);
        Near(new Vector2(20, 0), box.anchoredPosition);
    }

    static (RectTransform parent, RectTransform picture, Image image) Cover(Vector2 spriteSize, float pw, float ph)
    {
        var canvas = Canvas.Create("ui");
        var parent = GameObject.CreateUI("frame", canvas.transform).rectTransform!;
        parent.sizeDelta = new Vector2(pw, ph);
        var picture = GameObject.CreateUI("picture", parent).rectTransform!;
        picture.sizeDelta = new Vector2(10, 10);
        var image = picture.gameObject.AddComponent<Image>(i => i.sprite = new Sprite("pic", spriteSize));
        picture.gameObject.AddComponent<CoverFitter>();
        return (parent, picture, image);
    }

    [Theory]
    // picture, parent: the picture keeps its shape, covers the parent and is centred on it
    [InlineData(100, 50, 400, 300, 600, 300)]
    [InlineData(50, 100, 400, 300, 400, 800)]
    [InlineData(200, 200, 400, 300, 400, 400)]
    public void A_cover_picture_keeps_its_shape_and_covers_its_parent(float sw, float sh, float pw, float ph, float w, float h)
    {
        frame.SetScreenSize(1000, 1000);
        var (parent, picture, _) = Cover(new Vector2(sw, sh), pw, ph);
        Step();
        Near(new Vector2(w, h), picture.rectSize, 0.01f);
        Near(ScreenRect(parent).center, ScreenRect(picture).center, 0.01f);

        // a parent that changes size is covered again at the next frame
        parent.sizeDelta = new Vector2(pw * 2, ph);
        Step();
        var k = MathF.Max(pw * 2 / sw, ph / sh);
        Near(new Vector2(sw * k, sh * k), picture.rectSize, 0.01f);
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(50, 0)]
    public void A_picture_without_a_size_is_left_as_it_is(float sw, float sh)
    {
        frame.SetScreenSize(1000, 1000);
        var (_, picture, _) = Cover(new Vector2(sw, sh), 400, 300);
        Step();
        Near(new Vector2(10, 10), picture.rectSize);
    }
}
