using Velmora.Engine;

namespace Velmora.Tests.Screens;

public sealed class MenuLayoutTests
{
    // the menu's boxes stand inside the window and clear of one another at every shape; the buttons along the top
    // share one row, the options button between the game services'
    // whether the modes are open or shut
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1920, true)]
    [InlineData(540, 720, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(1000, 720, false)]
    [InlineData(1000, 720, true)]
    public void The_menu_keeps_its_title_buttons_and_art_apart_with_the_top_buttons_in_one_row(int width, int height, bool modesOpen)
    {
        using var s = new ScreensRig(width, height);
        s.Steps(2);
        if (modesOpen)
        {
            s.Tap("Modes");
            // the sub-menu slides open in under half a second
            s.Steps(60);
            Assert.True(s.screens.menu.isModes);
        }
        var menu = s.screens.menu.transform;
        RectTransform Named(string name) =>
            (RectTransform)(menu.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(t => t.name == name)
                            ?? s.screens.optionsButton.rectTransform!.root.GetComponentsInChildren<RectTransform>(true).First(t => t.name == name));
        var options = s.screens.optionsButton.rectTransform!;
        var (achievements, leaderboards) = (Named("Achievements"), Named("Leaderboards"));
        var boxes = new[] { options, achievements, leaderboards, Named("Logo"), Named("Tagline"), Named("Saga"), Named("Gallery"), Named("ModesPanel"), Named("Art") };
        for (var i = 0; i < boxes.Length; i++)
        {
            var (x0, y0, x1, y1) = CardRevealTests.Box(boxes[i]);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= width && y1 <= height, $"{boxes[i].name} leaves the window");
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(CardRevealTests.Overlap(boxes[i], boxes[j]),
                    $"{boxes[i].name} {CardRevealTests.Box(boxes[i])} overlaps {boxes[j].name} {CardRevealTests.Box(boxes[j])}");
        }
        // a wide window's menu takes its width, not a column in the middle of the sky
        if (width > height)
        {
            var parts = new[] { Named("Logo"), Named("Saga"), Named("Art") }.Select(CardRevealTests.Box).ToList();
            var span = parts.Max(b => b.x1) - parts.Min(b => b.x0);
            Assert.True(span >= 0.6f * width, $"the menu spans {span} of the {width} pixels wide window");
        }
        var row = CardRevealTests.Box(options);
        Assert.Equal(row.y0, CardRevealTests.Box(achievements).y0, 1);
        Assert.Equal(row.y0, CardRevealTests.Box(leaderboards).y0, 1);
        Assert.True(CardRevealTests.Box(achievements).x1 < row.x0 && row.x1 < CardRevealTests.Box(leaderboards).x0);
        // the star standing on the ribbon's top edge reaches some 10 units above the title's box: the row keeps clear of it
        Assert.True(row.y0 - CardRevealTests.Box(Named("Logo")).y1 > 30 * Math.Min(width / 1080f, height / 1920f),
            "the title's star touches the buttons along the top");
    }
}
