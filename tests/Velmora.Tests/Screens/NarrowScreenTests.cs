using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public sealed class NarrowScreenTests
{
    [Theory]
    // window, the gallery's scale: a screen taller than the reference shrinks the cards by its ratio, others leave them
    [InlineData(1080, 2400, 0.45f / 0.5633803f)]
    [InlineData(1080, 1920, 0.5625f / 0.5633803f)]
    [InlineData(1280, 720, 1f)]
    public void The_gallery_shrinks_its_cards_on_a_screen_taller_than_the_reference_and_grows_them_back_when_it_is_not(int w, int h, float scale)
    {
        using var s = new ScreensRig(w, h);
        var content = s.screens.gallery.content;
        Assert.Equal(scale, content.localScale.X, 3);
        Assert.Equal(content.localScale.X, content.localScale.Y);

        // the window turned wide: full size again; and tall once more
        s.frame.SetScreenSize(1600, 900);
        s.Step();
        Assert.Equal(Vector3.One, content.localScale);
        s.frame.SetScreenSize(900, 2000);
        s.Step();
        Assert.Equal(0.5633803f * 2000 / 900, 1 / content.localScale.X, 3);
    }

    [Theory]
    // ratios one after another, then the stripes' heights (laid out at 300 above and 500 below their anchors)
    [InlineData(new[] { 1.05f }, 300f, -500f)]
    [InlineData(new[] { 1.1f }, 300f * 0.78f, -500f * 0.78f)]
    // from where they were laid out, never from where the last ratio left them
    [InlineData(new[] { 1.1f, 1.25f, 1.25f }, 300f * 0.75f, -500f * 0.75f)]
    [InlineData(new[] { 1.25f, 0.8f }, 300f, -500f)]
    public void The_stripes_come_nearer_their_anchors_on_a_much_taller_screen(float[] ratios, float top, float bottom)
    {
        using var s = new ScreensRig();
        var canvas = UIBuilder.Screen("Stripes");
        var upper = canvas.Box("Top", Place.Centre, 100, 10, y: 300);
        var lower = canvas.Box("Bottom", Place.Centre, 100, 10, x: 40, y: -500);
        canvas.gameObject.AddComponent<NarrowScreenStripesFixer>(f => (f.topStripe, f.bottomStripe) = (upper, lower));
        var scaled = canvas.Box("Scaled", Place.Centre, 100, 100);
        canvas.gameObject.AddComponent<NarrowScreenScaler>(c => c.target = scaled);
        foreach (var r in ratios)
        {
            s.contexts.refs.ReplaceAspectRatioRatio(r);
            s.Step();
        }
        Assert.Equal(top, upper.anchoredPosition.Y, 3);
        Assert.Equal(bottom, lower.anchoredPosition.Y, 3);
        Assert.Equal(40, lower.anchoredPosition.X);
        var last = ratios[^1];
        // the scaler shrinks its target, not its own object
        Assert.Equal(last > 1 ? 1 / last : 1f, scaled.localScale.X, 3);
        Assert.Equal(Vector3.One, canvas.localScale);
    }
}
