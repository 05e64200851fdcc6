using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public class CardRevealTests
{
    internal static (float x0, float y0, float x1, float y1) Box(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    // a box within another, to half a unit
    internal static bool Inside((float x0, float y0, float x1, float y1) a, (float x0, float y0, float x1, float y1) b) =>
        a.x0 >= b.x0 - 0.5f && a.y0 >= b.y0 - 0.5f && a.x1 <= b.x1 + 0.5f && a.y1 <= b.y1 + 0.5f;

    internal static bool Overlap(RectTransform a, RectTransform b)
    {
        var (ax0, ay0, ax1, ay1) = Box(a);
        var (bx0, by0, bx1, by1) = Box(b);
        return ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
    }

    static ScreensRig WonDaily(int width, int height)
    {
        var rig = new ScreensRig(width, height);
        rig.frame.prefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        rig.buttons.PlayDailyMenuPressed();
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        rig.game.GetEntityWithGameResource(rig.contexts.refs.effectsProcessor.obj.deathCount)!.ReplaceCounter(30);
        rig.game.ReplaceTurnNumber(1);
        rig.game.ReplaceGameOver(GameOverStates.Victory);
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Claim") != null);
        return rig;
    }

    [Fact]
    public void Claimed_points_are_seen_flying_into_the_bar_whose_diamond_stays()
    {
        using var rig = WonDaily(1080, 1920);
        var bar = rig.screens.progressBar;
        rig.Tap("Claim");
        var flying = 0;
        for (var i = 0; i < 150; i++)
        {
            rig.Step();
            var shown = rig.frame.CollectDrawList().ui.Count(u => u.source is Image { sprite.name: Tally.PointsSprite } im
                                                                  && im.rectTransform.lossyScale.X > 0.3f && im.drawColor.a > 0.5f);
            flying = Math.Max(flying, shown);
            if (bar.barFill.rectTransform.sizeDelta.X > 0) Assert.True(bar.pointsPic.isActiveAndEnabled && bar.pointsPic.drawColor.a > 0.5f);
        }
        Assert.True(flying >= 5, $"at most {flying} points were seen in flight");
    }

    /// <summary>The boxes that are shown stand inside the window and clear of one another.</summary>
    internal static void Clear(int width, int height, params RectTransform[] boxes)
    {
        boxes = boxes.Where(b => b.gameObject.activeInHierarchy).ToArray();
        for (var i = 0; i < boxes.Length; i++)
        {
            var (x0, y0, x1, y1) = Box(boxes[i]);
            Assert.True(x0 >= 0 && y0 >= 0 && x1 <= width && y1 <= height, $"{boxes[i].name} {Box(boxes[i])} leaves the {width}x{height} window");
            for (var j = i + 1; j < boxes.Length; j++) Assert.False(Overlap(boxes[i], boxes[j]), $"{boxes[i].name} {Box(boxes[i])} overlaps {boxes[j].name} {Box(boxes[j])}");
        }
    }

    /// <summary>Where the middle of a box stands across the window, as a share of its width.</summary>
    internal static float Across(RectTransform rt, int width)
    {
        var (x0, _, x1, _) = Box(rt);
        return (x0 + x1) / 2 / width;
    }

    // the title, the level's line, the tally and the button read as one column in the middle at every shape, the
    // whole screen on its panel inside the window; after the claim the card, its caption and Open the same way
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 720)]
    [InlineData(540, 720)]
    public void The_tally_the_bar_and_their_buttons_stand_in_one_column_under_the_title_with_nothing_overlapping(int width, int height)
    {
        using var rig = WonDaily(width, height);
        var win = rig.screens.win;
        var bar = rig.screens.progressBar;
        var tally = win.pointsAreaController.background.rectTransform;
        Clear(width, height, win.badge.rectTransform, win.levelLine.rectTransform, tally, win.claimButton.rectTransform!);
        Clear(width, height, win.panel.rectTransform);
        Assert.Equal("Daily", win.levelLine.text);
        foreach (var box in new[] { win.badge.rectTransform, win.levelLine.rectTransform, tally, win.claimButton.rectTransform!, win.panel.rectTransform })
            Assert.Equal(0.5f, Across(box, width), 0.01f);

        rig.Tap("Claim");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Open") != null);
        // the revealed card stands over the bar, by design; it clears the tally, its caption and its button
        Clear(width, height, tally, bar.cardReward.rectTransform!, bar.unlockedCaption.rectTransform, win.openButton.rectTransform!);
        Assert.Equal(0.5f, Across(bar.cardReward.rectTransform!, width), 0.01f);
        Assert.DoesNotContain("text: Daily", rig.Describe());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(300, 700)]
    public void The_unlocked_card_says_so_and_stands_clear_of_its_caption_and_buttons(int width, int height)
    {
        using var rig = WonDaily(width, height);
        var bar = rig.screens.progressBar;
        var win = rig.screens.win;
        rig.Tap("Claim");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Open") != null);
        rig.Steps(30);
        var card = bar.cardReward.rectTransform!;
        Assert.Contains("text: New card unlocked!", rig.Describe());
        Assert.False(Overlap(card, bar.unlockedCaption.rectTransform), "the caption lies on the card");
        Assert.False(Overlap(card, win.openButton.rectTransform!), "the card lies on Open");

        rig.Tap("Open");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Return") != null);
        Assert.False(Overlap(card, win.returnButton.rectTransform!), "the card lies on Return");
        // its text, asked for with a touch on the turned card, stands above it and holds its lines
        bar.OnCardClick();
        rig.Steps(20);
        Assert.False(Overlap(card, (RectTransform)bar.cardText.transform), "the card's text lies on the card");
        Assert.False(bar.cardTextLabel.block.truncated, bar.cardTextLabel.text);
    }
}
