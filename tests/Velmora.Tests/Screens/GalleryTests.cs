using Velmora.Engine;

namespace Velmora.Tests.Screens;

public sealed class GalleryTests
{
    static ScreensRig OpenGallery(int sagaLevel)
    {
        var s = new ScreensRig();
        s.contexts.refs.sagaProgression.obj.currentLevel = sagaLevel;
        s.Tap("Gallery");
        s.Steps(10);
        Assert.Equal(GameScreens.Gallery, s.screen);
        return s;
    }

    // the saga level reached, then the cards it has won of the pack's 136 and their share, rounded half to even
    [Theory]
    [InlineData(0, 0, "0%")]
    [InlineData(3, 8, "6%")]
    [InlineData(8, 17, "12%")]
    public void Every_card_shows_once_by_suit_the_cards_won_face_up_and_the_share_won(int sagaLevel, int wonCards, string share)
    {
        using var s = OpenGallery(sagaLevel);
        var unlocks = s.contexts.refs.unlocksManager.value;
        var all = unlocks.GetFullCardList();
        var won = unlocks.GetUnlockedCardList().Select(c => c.name).ToHashSet();
        var cards = s.screens.gallery.galleryCards;
        Assert.Equal(all.Length, cards.Count);
        Assert.Equal(all.OrderBy(c => c.suit?.order ?? 0).Select(c => c.name), cards.Select(c => c.cardName));
        Assert.All(cards, c => Assert.Equal(won.Contains(c.cardName), c.faceUp));
        Assert.Equal((wonCards, 136), (won.Count, all.Length));
        Assert.Contains($"text: {share} of the cards won\n", s.Describe());

        // the rows hold three cards at most, and a suit never shares a row with another
        var rows = s.screens.gallery.content.GetComponentsInChildren<HorizontalLayoutGroup>(true);
        Assert.All(rows, r =>
        {
            var suits = r.GetComponentsInChildren<CardRewardController>(true).Select(c => s.contexts.refs.viewManager.value.cardAssets[c.cardName].suit).Distinct();
            Assert.InRange(r.transform.childCount, 1, GalleryScreenController.PerRow);
            Assert.True(suits.Count() <= 1);
        });
    }

    [Fact]
    public void A_locked_card_only_trembles_and_a_won_one_opens_in_the_zoom_and_stops_glowing_for_good()
    {
        using var s = OpenGallery(8);
        var cards = s.screens.gallery.galleryCards;
        // the locked cards lie further down the column than a tap reaches unscrolled
        var locked = cards.First(c => !c.faceUp);
        s.screens.gallery.CardClicked(cards.ToList().IndexOf(locked));
        s.Step();
        Assert.False(SaveLoadService.singleton.WasCardViewed(locked.cardName));
        Assert.False(s.screens.gallery.uiTooltipZoom!.CloseOnBackKey());

        var open = cards.First(c => c.faceUp && ScreenDescription.PressPoint(s.frame, c.gameObject.name) != null);
        Assert.True(open.glow.gameObject.activeSelf);
        s.Tap(open.gameObject.name);
        Assert.True(SaveLoadService.singleton.WasCardViewed(open.cardName));
        Assert.False(open.glow.gameObject.activeSelf);
        s.Steps(30);
        // the back key shuts the zoom first, then leaves the gallery
        s.PressEscape();
        s.Steps(30);
        Assert.Equal(GameScreens.Gallery, s.screen);
        s.PressEscape();
        s.Steps(5);
        Assert.Equal(GameScreens.Menu, s.screen);

        s.Tap("Gallery");
        s.Steps(5);
        var again = s.screens.gallery.galleryCards.First(c => c.cardName == open.cardName);
        Assert.False(again.glow.gameObject.activeSelf);
    }
    /// <summary>How far the content stands above where it starts, and how far it can go before its last row leaves the view.</summary>
    static (float moved, float room) Spun(ScreensRig s, float start)
    {
        var content = s.screens.gallery.content;
        var view = s.screens.gallery.scrollView.viewport!;
        var scale = content.lossyScale.Y / view.lossyScale.Y;
        return (content.anchoredPosition.Y - start, content.rect.height * scale - view.rect.height);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_title_spins_the_cards_up_faster_and_faster_and_never_past_the_last_row(bool trailer)
    {
        using var s = new ScreensRig();
        ((Config)s.contexts.refs.config.value)._isTrailer = trailer;
        s.Tap("Gallery");
        s.Steps(10);
        var start = s.screens.gallery.content.anchoredPosition.Y;
        var title = s.screens.gallery.transform.Find("Title")!.GetComponent<RectTransform>()!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        title.GetWorldCorners(corners);
        s.TapAt(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));

        // ease-in: a quarter of the way at half the time, unless the column ends before
        var half = s.frame.time + GalleryScreenController.SpinTime / 2;
        s.SecondsUntil(() => s.frame.time >= half);
        var (moved, room) = Spun(s, start);
        Assert.Equal(Math.Min(room, GalleryScreenController.SpinDistance / 4), moved, GalleryScreenController.SpinDistance / 100);
        s.Steps((int)(GalleryScreenController.SpinTime * 60));
        (moved, room) = Spun(s, start);
        // the six passes of the trailer's list run the whole way; the player's list stops at its last row
        Assert.Equal(trailer, room > GalleryScreenController.SpinDistance);
        Assert.Equal(Math.Min(room, GalleryScreenController.SpinDistance), moved, 1);
    }
}
