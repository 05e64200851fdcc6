using Velmora.Engine;
using Velmora.Testing;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Screens;

public class TextSizeTests
{
    const float Smallest = ScreenTour.Smallest;

    /// <summary>The game at a window size, in a language chosen in an earlier run.</summary>
    static ScreensRig Open(int width, int height, string language) =>
        new(width, height, setUp: frame => frame.prefs.SetString(LanguageSelectorController.LanguageKey, language));

    public static TheoryData<int, int, string> SizesAndLanguages()
    {
        // the window sizes the game is played at: the smallest it opens at, small and large portraits, a landscape
        // desktop; every language at the small portrait and the desktop
        var data = new TheoryData<int, int, string> { { 540, 720, "English" }, { 1440, 2560, "English" } };
        foreach (var language in new[] { "English", "German", "Spanish" })
        {
            data.Add(540, 960, language);
            data.Add(1280, 720, language);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void No_text_is_under_eleven_pixels_on_any_screen(int width, int height, string language)
    {
        using var tour = new ScreenTour(GameDriver.ShippedPack, width, height, language);
        Assert.Equal(language, Localization.currentLanguage);
        var small = new List<string>();
        tour.Visit(where => tour.Small(where, small));
        Assert.True(small.Count == 0, string.Join('\n', small.Distinct()));
    }

    // every card of the pack written on a card lying on the board, at each of those sizes
    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void Every_card_name_on_the_board_is_at_least_eleven_pixels(int width, int height, string language)
    {
        using var rig = Open(width, height, language);
        rig.Tap("Saga");
        rig.Tap("Play");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        var entity = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.View, GameMatcher.FaceUp)).GetEntities().First();
        var view = Velmora.Tests.Presentation.SceneRig.ViewOf(entity);
        var small = new List<string>();
        foreach (var asset in rig.contexts.refs.viewManager.value.cardAssets.Values)
        {
            view.Initialize(asset.Create(), entity);
            rig.Step();
            var size = ScreenTour.TextsOf(rig.frame).Where(t => t.text == view.nameLabel.text).Select(t => t.pixels).DefaultIfEmpty(0).Max();
            if (size < Smallest) small.Add($"{asset.name} \"{view.nameLabel.text.Replace('\n', ' ')}\" {size:0.0} px");
        }
        Assert.True(small.Count == 0, string.Join('\n', small));
    }
}
