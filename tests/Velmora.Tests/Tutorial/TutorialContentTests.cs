using Velmora.Tests.Content;

namespace Velmora.Tests.Tutorial;

/// <summary>The tutorial's content as the pack is read: its steps, their chains and the focus window.</summary>
public class TutorialContentTests
{
    const string Focus = "catalogues/tutorialFocus.json";
    const string Size = "\"explainEnergyRectDimensions\": [0.9, 0.9]";
    const string BadSize = "content/catalogues/tutorialFocus.json: explainEnergyRectDimensions: the window needs a width and a height above 0 and below 20 board units";

    [Theory]
    [InlineData("[20, 0.9]", BadSize)]
    [InlineData("[0.9, 20]", BadSize)]
    [InlineData("[0, 0.9]", BadSize)]
    [InlineData("[0.9, 0]", BadSize)]
    [InlineData("[19.9, 0.05]", null)]
    [InlineData("[0.05, 19.9]", null)]
    [InlineData("[0.9, 0.9], \"fadeTime\": 0.4", "content/catalogues/tutorialFocus.json: fadeTime: unknown field")]
    public void The_focus_window_is_larger_than_nothing_and_smaller_than_the_board(string size, string? expected)
    {
        using var pack = new PackFixture().Edit(Focus, Size, $"\"explainEnergyRectDimensions\": {size}");
        Assert.Equal(expected is null ? [] : [expected], pack.Errors());
    }

    [Theory]
    // the step, the change to its message, and the one line it gives
    [InlineData("tut_lonelyBoss", "\"leanText\": \"Tutorial/lonelyBoss\"", "\"leanText\": \"\"", null)]
    [InlineData("tut_lonelyBoss", "\"message\": \"Only the boss is left. Finish it!\",", "", null)]
    [InlineData("tut_bossFirst", "\"Tutorial/bossFirst\"", "\"Tutorial/bosFirst\"",
        "content/tutorial/tut_bossFirst.json: message.leanText: no phrase named 'Tutorial/bosFirst' in content/texts/English.json")]
    [InlineData("tut_bossFirst", "\"level\": \"meadow_07\",", "",
        "content/catalogues/tutorialManager.json: genericSteps[12]: the step 'tut_bossFirst' names no level (a generic step is shown on its level)")]
    public void A_message_needs_its_own_words_or_a_known_phrase_and_a_generic_step_its_level(string step, string from, string to, string? expected)
    {
        using var pack = new PackFixture().Edit($"tutorial/{step}.json", from, to);
        Assert.Equal(expected is null ? [] : [expected], pack.Errors());
    }

    static void Follows(PackFixture pack, string step, string previous)
    {
        var path = Path.Combine(pack.folder, "tutorial", step + ".json");
        var text = File.ReadAllText(path);
        File.WriteAllText(path, "{ \"previousStep\": \"" + previous + "\"," + text[(text.IndexOf('{') + 1)..]);
    }

    [Fact]
    public void A_ring_of_steps_is_told_once_at_its_first_name_and_a_step_leading_into_it_is_not_told()
    {
        using var pack = new PackFixture();
        // the boss's step, then the elevate ability's, then the infection's, then the boss's again
        Follows(pack, "tut_elevateAbility", "tut_bossFirst");
        Follows(pack, "tut_explainZombify", "tut_elevateAbility");
        Follows(pack, "tut_bossFirst", "tut_explainZombify");
        Follows(pack, "tut_lonelyBoss", "tut_elevateAbility");
        Assert.Equal(["content/tutorial/tut_bossFirst.json: previousStep: the steps that follow one another from 'tut_bossFirst' come back to it"],
            pack.Errors());
    }
}
