using Velmora.Engine;
using Velmora.Testing;
using Velmora.Tests.Driver;

namespace Velmora.Tests.Screens;

/// <summary>A language chosen while a screen shows: every text of it is in that language from the next frame on.</summary>
public sealed class LanguageTests
{
    // a language whose every text is marked, sorting after the shipped ones: the options' left arrow steps to it from English
    const string Marked = "Test", Mark = "§";

    static ScreenTour Open()
    {
        var tour = new ScreenTour(GameDriver.ShippedPack, 540, 960, "English");
        tour.frame.phrases.AddLanguage(Marked, GameDriver.ShippedPack.texts["English"].ToDictionary(p => p.Key, p => Mark + p.Value));
        return tour;
    }

    /// <summary>
    /// Chooses the marked language as a player does (through the options where the screen has them, else as the
    /// options do) and lists the texts that do not follow it in the same frame; then chooses English again.
    /// </summary>
    static void Switch(ScreenTour tour, string where, List<string> stale)
    {
        var viaOptions = tour.Shows("Options") || tour.Shows("LanguageLeft");
        Choose(tour, viaOptions, "LanguageLeft", Marked);
        var screens = tour.screens;
        // the credits' names of people and tools are no phrases
        var names = screens.credits.credits.lines.Where(l => l.phrase == null).Select(l => l.text).ToHashSet();
        foreach (var t in tour.Texts())
        {
            var plain = RichText.Parse(t.text).Aggregate("", (s, r) => s + r.text);
            if (!plain.Any(char.IsLetter) || plain.Contains(Mark) || names.Contains(plain)) continue;
            stale.Add($"{where}: \"{t.text.Replace('\n', ' ')}\"");
        }
        Choose(tour, viaOptions, "LanguageRight", "English");
    }

    static void Choose(ScreenTour tour, bool viaOptions, string arrow, string language)
    {
        if (!viaOptions)
        {
            Localization.currentLanguage = language;
            tour.contexts.input.CreateEntity().isUpdateLanguage = true;
            tour.Steps(1);
            return;
        }
        var opened = !tour.Shows(arrow);
        if (opened) tour.Tap("Options");
        tour.Tap(arrow);
        if (opened) tour.Tap("CloseOptions");
        Assert.Equal(language, Localization.currentLanguage);
    }

    [Fact]
    public void Every_screen_follows_a_new_language_at_once()
    {
        using var tour = Open();
        var stale = new List<string>();
        // a game's end is shown before and after a choice of language, never during one; the tour's intro plays over
        // the last one
        var ends = new[] { "fail screen", "win screen", "daily tally", "card reveal", "intro" };
        tour.Visit(where =>
        {
            if (!ends.Contains(where)) Switch(tour, where, stale);
        });
        Assert.True(stale.Count == 0, string.Join('\n', stale.Distinct()));
    }

    [Fact]
    public void A_language_kept_from_an_earlier_run_labels_every_screen_built_before_it_is_read()
    {
        using var tour = new ScreenTour(GameDriver.ShippedPack, 540, 960, "German");
        tour.Steps(2);
        Assert.Equal("German", Localization.currentLanguage);
        var english = GameDriver.ShippedPack.texts["English"].Values.Where(v => v.Any(char.IsLetter)).ToHashSet();
        var german = GameDriver.ShippedPack.texts["German"].Values.ToHashSet();
        // the menu's cards, labels and buttons: none in English unless German spells it alike
        var shown = tour.Texts().Select(t => t.text).Where(t => english.Contains(t) && !german.Contains(t)).ToList();
        Assert.Empty(shown);
        Assert.Contains(tour.Texts(), t => t.text == "Fuchs");
    }
}
