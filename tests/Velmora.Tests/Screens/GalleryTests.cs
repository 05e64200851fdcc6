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

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    public void Every_card_shows_once_by_suit_the_cards_won_face_up_and_the_share_won(int sagaLevel)
    {
        using var s = OpenGallery(sagaLevel);
        var unlocks = s.contexts.refs.unlocksManager.value;
        var all = unlocks.GetFullCardList();
        var won = unlocks.GetUnlockedCardList().Select(c => c.name).ToHashSet();
        var cards = s.screens.gallery.galleryCards;
        Assert.Equal(all.Length, cards.Count);
        Assert.Equal(all.OrderBy(c => c.suit?.order ?? 0).Select(c => c.name), cards.Select(c => c.cardName));
        Assert.All(cards, c => Assert.Equal(won.Contains(c.cardName), c.faceUp));
        Assert.Equal(sagaLevel > 0, won.Count > 0);
        var share = ButtonPercentageController.Format(100f * unlocks.GetUnlockedCardList().Length / all.Length);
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
}
