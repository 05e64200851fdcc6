/*
 * Walks the game's screens and card texts with the system font as the text measure and collects
 * what does not fit. Each test hands Tour a walk that adds its findings to a list, and passes when
 * that list is empty. Tour swaps the static TextMetrics.current, so the class belongs to the
 * GameStatics collection.
 */
using Velmora.Engine;
using Velmora.Testing;

namespace Velmora.Desktop.Tests;

/// <summary>Every screen's texts laid out with the font the window draws them in, in every language the pack ships.</summary>
[Collection(GameStatics.Name)]
public sealed class TextFitTests
{
    /// <summary>
    /// Rasterised once, on first use, and shared by the test cases.
    /// </summary>
    static readonly Lazy<SystemFont?> Font = new(() => SystemFont.Measure(FontRasteriser.Rasterise()));

    /// <summary>
    /// Gives seven cases: two sizes in three languages, and 1080 by 1920 in English alone.
    /// </summary>
    public static TheoryData<int, int, string> SizesAndLanguages()
    {
        var data = new TheoryData<int, int, string> { { 1080, 1920, "English" } };
        foreach (var language in new[] { "English", "German", "Spanish" })
        {
            data.Add(540, 960, language);
            data.Add(1280, 720, language);
        }
        return data;
    }

    /// <summary>What the tour finds wrong, the game laid out with the system font.</summary>
    static List<string> Tour(int width, int height, string language, Action<ScreenTour, List<string>> walk)
    {
        Assert.True(Font.Value is not null, "no system font: fc-match and a TrueType font are needed");
        var pack = GameBootstrap.LoadContent();
        Assert.True(pack.ok, string.Join("\n", pack.errors));
        // The font is set before the tour is built and put back after the tour is disposed, even
        // when the walk throws.
        var saved = TextMetrics.current;
        TextMetrics.current = Font.Value;
        var wrong = new List<string>();
        try
        {
            using var tour = new ScreenTour(pack.pack!, width, height, language);
            // Without this check, a language that failed to load could pass on another one's
            // texts.
            Assert.Equal(language, Localization.currentLanguage);
            walk(tour, wrong);
        }
        finally
        {
            TextMetrics.current = saved;
        }
        // A fault met at several stops is reported once.
        return wrong.Distinct().ToList();
    }

    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void Every_text_is_whole_inside_its_box_clear_of_the_others_and_at_least_eleven_pixels(int width, int height, string language)
    {
        var wrong = Tour(width, height, language, (tour, wrong) => tour.Visit(where =>
        {
            tour.Small(where, wrong);
            tour.Unfit(where, wrong);
        }));
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void Every_card_rules_text_and_tale_is_whole_inside_its_panel(int width, int height, string language)
    {
        var wrong = Tour(width, height, language, (tour, wrong) => tour.VisitCardTexts(where => tour.Unfit(where, wrong)));
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }
}
