/*
 * Checks how a pack's language files are held against English, and what the shipped languages call
 * themselves. Pack writes an English.json and a Test.json that differ in one phrase at most, so an
 * error read from the fixture can be traced to that phrase. One theory expects exactly one error
 * line and the other none, while the last test reads the shipped pack and writes nothing.
 */
using System.Text.Json;

namespace Velmora.Tests.Content;

/// <summary>A language beside English has every English phrase, with the same values and markup.</summary>
public class TranslationTests
{
    /// <summary>
    /// The shipped pack with English as its only language, one English phrase set to <paramref name="english"/>, and a
    /// language "Test" that is English with that phrase set to <paramref name="translation"/> (null: left out).
    /// </summary>
    static PackFixture Pack(string phrase, string english, string? translation)
    {
        var pack = new PackFixture().WithoutTranslations();
        var path = Path.Combine(pack.folder, "texts", "English.json");
        var phrases = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
        // Set before either file is written, so the expected messages can quote this wording
        // whatever the shipped text says.
        phrases[phrase] = english;
        pack.Write("texts/English.json", JsonSerializer.Serialize(phrases));
        // English.json is already written by now, so the same dictionary can become the
        // translation. Done earlier, the change would land in both files and leave nothing to
        // report.
        if (translation == null) phrases.Remove(phrase);
        else phrases[phrase] = translation;
        // The caller owns the returned fixture and disposes it.
        return pack.Write("texts/Test.json", JsonSerializer.Serialize(phrases));
    }

    const string Test = "content/texts/Test.json";

    /// <summary>
    /// Rows hold the phrase, the English text, the translation and the whole error line. Values are
    /// compared with their format and their number, so {0} does not stand for {0:N0}, nor {0} {0}
    /// for {0} {1}. The message lists them sorted and not in text order: &lt;/link&gt; comes before
    /// &lt;link="site"&gt;. In the interpolated strings {{0}} yields {0}.
    /// </summary>
    public static TheoryData<string, string, string?, string> BadTranslations => new()
    {
        { "Windows/Yes", "Yes", null, $"{Test}: Windows/Yes: missing: content/texts/English.json has 'Yes'" },
        { "Windows/Yes", "Yes", " ", $"{Test}: Windows/Yes: is empty, where English has 'Yes'" },
        // a value dropped, doubled in place of another, or added
        { "Lobby/LevelOf", "Level {0} of {1}", "Stufe {0}",
            $"{Test}: Lobby/LevelOf: 'Stufe {{0}}' holds {{0}}, but English 'Level {{0}} of {{1}}' holds {{0}} {{1}}" },
        { "Achievements/Count", "{0} of {1} earned", "{0} von {0}",
            $"{Test}: Achievements/Count: '{{0}} von {{0}}' holds {{0}} {{0}}, but English '{{0}} of {{1}} earned' holds {{0}} {{1}}" },
        { "Windows/NeedHelp", "Need help?", "Hilfe {0}?",
            $"{Test}: Windows/NeedHelp: 'Hilfe {{0}}?' holds {{0}}, but English 'Need help?' holds no values or markup" },
        { "Leaderboards/Best", "{0:N0} points", "{0} Punkte",
            $"{Test}: Leaderboards/Best: '{{0}} Punkte' holds {{0}}, but English '{{0:N0}} points' holds {{0:N0}}" },
        // an inline icon lost or renamed, a link lost
        { "Game/Immune", "<sprite name=\"shield\">Immune", "Immun",
            $"{Test}: Game/Immune: 'Immun' holds no values or markup, but English '<sprite name=\"shield\">Immune' holds <sprite name=\"shield\">" },
        { "Game/Immune", "<sprite name=\"shield\">Immune", "<sprite name=\"shild\">Immun",
            $"{Test}: Game/Immune: '<sprite name=\"shild\">Immun' holds <sprite name=\"shild\">, but English '<sprite name=\"shield\">Immune' holds <sprite name=\"shield\">" },
        { "Credits/MadeBy", "<link=\"site\">Us</link>", "Wir",
            $"{Test}: Credits/MadeBy: 'Wir' holds no values or markup, but English '<link=\"site\">Us</link>' holds </link> <link=\"site\">" },
        // a text the game cannot fill is refused once, by the check of values
        { "Lobby/LevelOf", "Level {0} of {1}", "Stufe {0} von {2}",
            $"{Test}: Lobby/LevelOf: 'Stufe {{0}} von {{2}}' asks for {{2}}, but the game fills only {{0}} to {{1}}" },
    };

    [Theory]
    [MemberData(nameof(BadTranslations))]
    public void A_translation_that_lacks_a_phrase_or_its_values_is_one_line_with_its_file_and_phrase(string phrase, string english, string? translation, string expected)
    {
        using var pack = Pack(phrase, english, translation);
        // Comparing the whole list also fails on a second line for the same phrase, as when {2} in
        // place of {1} is out of range and differs from English as well.
        Assert.Equal([expected], pack.Errors());
    }

    /// <summary>
    /// Order does not count: "{1}: Stufe {0}" holds the same two values as English. The doubled
    /// braces of {{ok}} are escaped literal text, so they add no value.
    /// </summary>
    [Theory]
    [InlineData("Lobby/LevelOf", "Level {0} of {1}", "{1}: Stufe {0}")]
    [InlineData("Achievements/Count", "{0} of {1} earned", "{1} / {0} — {{ok}}")]
    [InlineData("Game/Immune", "<sprite name=\"shield\">Immune", "Immun <sprite name=\"shield\">")]
    [InlineData("Windows/Yes", "Yes", "Ja")]
    public void A_translation_may_move_its_values_and_markup(string phrase, string english, string translation)
    {
        using var pack = Pack(phrase, english, translation);
        Assert.Empty(pack.Errors());
    }

    [Fact]
    public void Every_shipped_language_names_itself_in_its_own_words()
    {
        var texts = Velmora.Tests.Driver.GameDriver.ShippedPack.texts;
        Assert.Equal(["English", "German", "Spanish"], texts.Keys.Order(StringComparer.Ordinal));
        // Sorting by the same keys as above pairs each language with its own name, German with
        // Deutsch. A newly shipped language has to be added to both lists.
        Assert.Equal(["English", "Deutsch", "Español"], texts.Keys.Order(StringComparer.Ordinal).Select(l => texts[l]["Options/LanguageName"]));
    }
}
