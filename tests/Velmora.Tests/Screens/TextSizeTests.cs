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
    public void Every_card_name_on_the_board_is_at_least_eleven_pixels_and_whole_where_that_size_holds_it(int width, int height, string language)
    {
        using var rig = Open(width, height, language);
        rig.Tap("Saga");
        rig.Tap("Play");
        rig.SecondsUntil(() => rig.contexts.input.isAllowInput);
        var entity = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.View, GameMatcher.FaceUp)).GetEntities().First();
        var wrong = EveryName(rig, entity);
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    // the same on an offer of the Endless draft, whose view is the lobby's own: every card, not the few a draft deals
    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void Every_card_name_on_an_Endless_offer_is_at_least_eleven_pixels_and_whole_where_that_size_holds_it(int width, int height, string language)
    {
        using var rig = Open(width, height, language);
        PlayerPrefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        PlayerPrefs.SetInt(rig.contexts.refs.tutorialManager.value.endlessGreeting!.name, 1);
        rig.Tap("Modes");
        rig.Steps(30);
        rig.Tap("Endless");
        rig.Tap("Play");
        rig.SecondsUntil(() => ScreenDescription.PressPoint(rig.frame, "Add0") != null || ScreenDescription.PressPoint(rig.frame, "Remove0") != null);
        var offer = rig.game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.View, GameMatcher.OnOffer)).GetEntities().First();
        var wrong = EveryName(rig, offer);
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    /// <summary>
    /// Every card of the pack shown on the view of <paramref name="entity"/>, one after another: a name under the
    /// smallest legible size, or one whose word is broken though that size holds the word whole on one line.
    /// </summary>
    static List<string> EveryName(ScreensRig rig, GameEntity entity)
    {
        var view = Velmora.Tests.Presentation.SceneRig.ViewOf(entity);
        var wrong = new List<string>();
        foreach (var asset in rig.contexts.refs.viewManager.value.cardAssets.Values)
        {
            view.Initialize(asset.Create(), entity);
            rig.Step();
            var label = view.nameLabel;
            var seen = ScreenTour.TextsOf(rig.frame).Where(t => t.text == label.text).Select(t => t.pixels).DefaultIfEmpty(0).Max();
            var shown = label.text.Replace('\n', ' ');
            if (seen < Smallest) wrong.Add($"{asset.name} \"{shown}\" {seen:0.0} px");
            if (!label.text.Contains("-\n") || seen <= 0) continue;
            // the screen pixels of one unit of font size on this card
            var pixels = seen / label.fontSize;
            var name = LocalizationKeys.CardName(asset.englishName).Replace("\u00AD", "");
            var cut = name.Split(' ').Where(w => label.text.Replace("-\n", "").Contains(w) && !label.text.Contains(w)).ToList();
            foreach (var word in cut)
                if (Art.CardArt.NameSize(word, TextMetrics.current) * pixels >= Smallest)
                    wrong.Add($"{asset.name} \"{shown}\": \"{word}\" is broken, though it reads whole at {Art.CardArt.NameSize(word, TextMetrics.current) * pixels:0.0} px");
        }
        return wrong;
    }
}
