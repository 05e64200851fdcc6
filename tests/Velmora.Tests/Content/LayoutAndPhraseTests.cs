using System.Text.RegularExpressions;
using Xunit;

namespace Velmora.Tests.Content;

/// <summary>Texts the game could not fill, and boards, lists and phrases a screen could not show, are refused when the pack is read.</summary>
public class LayoutAndPhraseTests
{
    /// <summary>The shipped list of puzzle levels, as the catalogue's file writes it.</summary>
    private static readonly string PuzzleLevels = Regex.Match(
        File.ReadAllText(Path.Combine(ShippedPackTests.ShippedFolder, "catalogues", "levelsManager.json")), "\"puzzleLevels\": \\[[^\\]]*\\]").Value;

    /// <summary>The layout of a shipped Saga level, as its file writes it.</summary>
    private static readonly string Meadow03Slots = Regex.Match(
        File.ReadAllText(Path.Combine(ShippedPackTests.ShippedFolder, "levels", "saga", "meadow_03.json")), "(?s)\"slots\": \\[.*\\]").Value;

    /// <summary>One change to the English phrases, and the line it must give.</summary>
    public static TheoryData<string, string, string> BadPhrase => new()
    {
        { "\"{0} of the cards won\"", "\"{0} {9}\"",
            "content/texts/English.json: Gallery/Share: '{0} {9}' asks for {9}, but the game fills only {0}" },
        { "\"{0} of {1} earned\"", "\"{0} of {2} earned\"",
            "content/texts/English.json: Achievements/Count: '{0} of {2} earned' asks for {2}, but the game fills only {0} to {1}" },
        { "\"Earned {0}\"", "\"Earned {1}\"",
            "content/texts/English.json: Achievements/Earned: 'Earned {1}' asks for {1}, but the game fills only {0}" },
        { "\"Page {0} of {1}\"", "\"Page {0} of {1} {2}\"",
            "content/texts/English.json: Achievements/Page: 'Page {0} of {1} {2}' asks for {2}, but the game fills only {0} to {1}" },
        { "\"New cards unlocked: {0} of {1}\"", "\"New cards unlocked: {0} of {3}\"",
            "content/texts/English.json: GameOver/CardsUnlocked: 'New cards unlocked: {0} of {3}' asks for {3}, but the game fills only {0} to {1}" },
        { "\"Set {0} of {1}\"", "\"Set {0} of {1\"",
            "content/texts/English.json: PuzzleLobby/SetOf: 'Set {0} of {1' is not a text with values: a brace that is no value is written twice ({{ or }}); the game fills {0} to {1}" },
        // a format the value does not have throws only when the text is filled: the points are a number
        { "\"{0} points, {1}\"", "\"{0:Q} points, {1}\"",
            "content/texts/English.json: Leaderboards/Best: '{0:Q} points, {1}' cannot be filled with the game's values: Format specifier was invalid." },
    };

    [Theory]
    [MemberData(nameof(BadPhrase))]
    public void A_phrase_the_game_could_not_fill_is_named_with_its_file_and_key(string from, string to, string expected)
    {
        using var pack = new PackFixture().Edit("texts/English.json", from, to);
        Assert.Contains(expected, pack.Errors());
    }

    [Fact]
    public void Every_language_of_the_pack_is_checked_as_English_is()
    {
        var english = File.ReadAllText(Path.Combine(ShippedPackTests.ShippedFolder, "texts", "English.json"));
        using var pack = new PackFixture().Write("texts/German.json", english.Replace("\"{0} of the cards won\"", "\"{0} {9}\""));
        Assert.Contains("content/texts/German.json: Gallery/Share: '{0} {9}' asks for {9}, but the game fills only {0}", pack.Errors());
    }

    [Theory]
    [InlineData("\"{0} of {1} earned\"", "\"{1} earned, {0} of them\"")]
    [InlineData("\"{0} of {1} earned\"", "\"{0,3} of {1:D2} earned\"")]
    [InlineData("\"Earned {0}\"", "\"Earned\"")]
    public void Phrases_that_take_the_values_in_another_order_or_form_or_leave_one_out_load(string from, string to)
    {
        // English's own edges: the translations, which must follow it, are left out
        using var pack = new PackFixture().WithoutTranslations().Edit("texts/English.json", from, to);
        Assert.Empty(pack.Errors());
    }

    [Fact]
    public void Every_listed_phrase_fills_its_fallback_with_its_values()
    {
        // the fallbacks are what a language without the phrase shows: they fill with the list's values
        foreach (var phrase in FormatPhrase.all)
        {
            Assert.Equal(phrase.values, phrase.sample.Length);
            Assert.Equal(string.Format(phrase.fallback, phrase.sample), phrase.Format(new Velmora.Engine.PhraseTable(), phrase.sample));
        }
        Assert.Equal(FormatPhrase.all.Length, FormatPhrase.all.Select(p => p.name).Distinct().Count());
    }

    /// <summary>One change to one file of the shipped pack, and the one line it must give.</summary>
    public static TheoryData<string, string, string, string> BadContent => new()
    {
        // the lists a screen shows
        { "catalogues/levelsManager.json", PuzzleLevels, "\"puzzleLevels\": []",
            "content/catalogues/levelsManager.json: puzzleLevels: Puzzle needs at least one set of 24 levels; 0 are listed" },
        { "catalogues/levelsManager.json", PuzzleLevels, Regex.Match(PuzzleLevels, "^[^,]*(,[^,]*){22}").Value + "]",
            "content/catalogues/levelsManager.json: puzzleLevels: Puzzle needs at least one set of 24 levels; 23 are listed" },
        { "texts/English.json", "\n  \"Leaderboards/ForestDraft\": \"Forest deck\",", "",
            "content/texts/English.json: Leaderboards/ForestDraft: the phrase is missing: the Leaderboards screen names leaderboard 'ForestDraft' (from a depth's deck in content/catalogues/draftManager.json) by it" },

        // boards the game could not draw or play
        { "levels/saga/meadow_03.json", "[1.5, 0]", "[1, 0]",
            "content/levels/saga/meadow_03.json: slots[1].position: (1, 0) overlaps slots[0] at (0.5, 0) in the same row: cards of a row stand a card's width (0.85) apart, and a card that covers another lies lower" },
        { "levels/saga/meadow_03.json", "[2.5, 0]", "[1.5, 0]",
            "content/levels/saga/meadow_03.json: slots[2].position: (1.5, 0) overlaps slots[1] at (1.5, 0) in the same row: cards of a row stand a card's width (0.85) apart, and a card that covers another lies lower" },
        { "levels/saga/meadow_03.json", "\"beetle\"", "\"blank\"",
            "content/levels/saga/meadow_03.json: levelDeck: a level with Blank slots or face-down blank cards needs a Common or Uncommon card that is never held back (skipFirstXTurns and skipLastXTurns 0)" },
        { "levels/saga/meadow_03.json", Meadow03Slots, "\"slots\": []",
            "content/levels/saga/meadow_03.json: slots: a level needs at least one slot" },
        { "levels/daily/daily_start_1.json", "{\"position\": [1, 0.0], \"type\": \"Blank\", \"slot\": true}", "{\"position\": [1, 0.0], \"type\": \"Blank\"}",
            "content/levels/daily/daily_start_1.json: slots: its board slots (\"slot\": true) stand at x 0, 2, 3, 4: a Daily starting level needs one in each column, 0 to 4, for the waves to come in under" },
        { "levels/daily/daily_ext_1.json", "[1, 0.33]", "[1.5, 0.33]",
            "content/levels/daily/daily_ext_1.json: slots[2].position: x 1.5 is in no column: a Daily wave takes its cards column by column, 0 to 4" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Content_a_screen_could_not_show_is_one_line_with_its_file_and_field(string relative, string from, string to, string expected)
    {
        using var pack = new PackFixture().Edit(relative, from, to);
        Assert.Equal([expected], pack.Errors());
    }

    [Theory]
    [InlineData("texts/English.json", "content/texts/English.json: file is missing")]
    [InlineData("texts", "content/texts: folder is missing")]
    public void A_pack_without_its_English_phrases_is_one_line(string relative, string expected)
    {
        using var pack = new PackFixture();
        var path = Path.Combine(pack.folder, relative);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
        Assert.Equal([expected], pack.Errors());
    }

    /// <summary>Edges that are sound: they load.</summary>
    [Theory]
    // a card's width apart in one row
    [InlineData("levels/saga/meadow_03.json", "[1.5, 0]", "[1.35, 0]")]
    // a blank laid face up draws nothing
    [InlineData("levels/saga/meadow_03.json", "\"beetle\"", "\"blank\", \"faceUp\": true")]
    public void Layouts_at_the_edge_load(string relative, string from, string to)
    {
        using var pack = new PackFixture().Edit(relative, from, to);
        Assert.Empty(pack.Errors());
    }
}
