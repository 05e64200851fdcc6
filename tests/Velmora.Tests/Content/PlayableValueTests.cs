using Xunit;

namespace Velmora.Tests.Content;

/// <summary>Values that read well but would throw, stall or freeze once played are refused when the pack is read.</summary>
public class PlayableValueTests
{
    /// <summary>The shipped list of Saga levels, as the catalogue's file writes it.</summary>
    internal static readonly string SagaLevels = System.Text.RegularExpressions.Regex.Match(
        File.ReadAllText(Path.Combine(ShippedPackTests.ShippedFolder, "catalogues", "levelsManager.json")), "\"sagaLevels\": \\[[^\\]]*\\]").Value;

    private const string SagaChapters =
        "\"sagaChapters\": [\"01_meadow\", \"02_hills\", \"03_coast\", \"04_marsh\", \"05_fjord\", \"06_ruins\", \"07_citadel\"]";

    private const string LastChapterLevels =
        ",\n    \"citadel_01\", \"citadel_02\", \"citadel_03\", \"citadel_04\", \"citadel_05\", \"citadel_06\", \"citadel_07\"";

    /// <summary>The shipped list of levels left out of "Too Easy", with the line it stands on.</summary>
    private static readonly string TooEasyLevels = System.Text.RegularExpressions.Regex.Match(
        File.ReadAllText(Path.Combine(ShippedPackTests.ShippedFolder, "catalogues", "levelsManager.json")), "\n  \"tooEasyLevels\": \\[[^\\]]*\\],").Value;

    private const string DailyPool =
        "\"fox\", \"bear\", \"boar\", \"rat\", \"guard\", \"knight\", \"soldier\", \"page\", \"toad\", \"beetle\", \"stag\", \"elk\",\n    \"leech\", \"spike\", \"illusion\", \"ghost\", \"hound\", \"warlock\"";

    private const string ShortPathway = "[\"Draft\", \"Regular1\", \"Regular1\", \"Boss2\", \"Draft\", \"Regular2\", \"Clearance2\", \"BossClearance3\"]";

    private const string Easings = "Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InQuint, OutQuint, OutBack, InOutBounce";

    /// <summary>One change to one file of the shipped pack, and the one line it must give.</summary>
    public static TheoryData<string, string, string, string> OneBadValue => new()
    {
        // the catalogue of levels: the lobby divides by the count of Saga levels and shows a chapter's levels
        { "catalogues/levelsManager.json", SagaLevels, "\"sagaLevels\": []",
            "content/catalogues/levelsManager.json: sagaLevels: Saga needs at least one level" },
        { "catalogues/levelsManager.json", SagaChapters, "\"sagaChapters\": []",
            "content/catalogues/levelsManager.json: sagaChapters: Saga needs at least one chapter" },
        { "catalogues/levelsManager.json", LastChapterLevels, "",
            "content/catalogues/levelsManager.json: sagaChapters[6]: chapter '07_citadel' has no level in sagaLevels" },
        // "Too Easy" weighs every Saga victory but those of the listed levels: the list is written out, and lists Saga levels
        { "catalogues/levelsManager.json", TooEasyLevels, "",
            "content/catalogues/levelsManager.json: tooEasyLevels: required field is missing (the Saga levels whose victories do not count for \"Too Easy\"; [] for none)" },
        { "catalogues/levelsManager.json", "\"tooEasyLevels\": [\"meadow_01\"", "\"tooEasyLevels\": [\"puzzle_glade_01\"",
            "content/catalogues/levelsManager.json: tooEasyLevels[0]: level 'puzzle_glade_01' is not in sagaLevels (only Saga victories are weighed for \"Too Easy\")" },

        // the win screen shows the chapter's reward picture and what it gives: the next chapter must give it
        { "chapters/chapterSetup.json", "{\"chapter\": 1, \"hp\": 12,", "{\"chapter\": 1, \"hp\": 10,",
            "content/chapters/chapterSetup.json: initialHPmap[0].rewardPic: an energy reward, but chapter 1 starts with 10 energy, no more than chapter 0's 10" },
        { "chapters/chapterSetup.json", "\"rewardPic\": \"ability_elevate\"", "\"rewardPic\": \"ability_infect\"",
            "content/chapters/chapterSetup.json: initialHPmap[1].rewardPic: 'ability_infect' is the picture of ability 'infect', which chapter 2's availableAbilities do not add" },
        { "chapters/chapterSetup.json", "\"rewardPic\": \"ability_elevate\"", "\"rewardPic\": \"reward_medal\"",
            "content/chapters/chapterSetup.json: initialHPmap[1].rewardPic: 'reward_medal' is no reward's picture: reward_energy, or the icon of an ability of abilityAssets" },

        // the Daily board fills its blanks from the pool less the bans
        { "catalogues/dailyConfig.json", DailyPool, "",
            "content/catalogues/dailyConfig.json: cardPool: the Daily deck needs a Common or Uncommon card that is not banned and never held back (skipFirstXTurns and skipLastXTurns 0)" },
        { "catalogues/dailyConfig.json", "\"banList\": [\"tentacle\"]", "\"banList\": [" + DailyPool + "]",
            "content/catalogues/dailyConfig.json: cardPool: the Daily deck needs a Common or Uncommon card that is not banned and never held back (skipFirstXTurns and skipLastXTurns 0)" },
        { "catalogues/dailyConfig.json", "\"startingHP\": 10", "\"startingHP\": 100",
            "content/catalogues/dailyConfig.json: startingHP: 100 is out of range (the hero's energy is from 1 to 99)" },

        // the unlock ladder: its costs are summed, and a step's cost divides the progress bar
        { "catalogues/unlocksManager.json", "\"threshold\": 100", "\"threshold\": 2147483647",
            "content/catalogues/unlocksManager.json: thresholdRewards: the steps cost 2147490547 points together; at most 1000000000 (a points total must stay a whole number)" },
        { "catalogues/unlocksManager.json", "\"threshold\": 150", "\"threshold\": 0",
            "content/catalogues/unlocksManager.json: thresholdRewards[1].threshold: 0 is out of range (a step costs at least 1 point)" },

        // phrases that take values may ask only for those the game fills
        { "texts/English.json", "\"{0} of the saga done\"", "\"{0} of {1}\"",
            "content/texts/English.json: Lobby/SagaShare: '{0} of {1}' asks for {1}, but the game fills only {0}" },
        { "texts/English.json", "\"Level {0} of {1}\"", "\"Level {0} of {2}\"",
            "content/texts/English.json: Lobby/LevelOf: 'Level {0} of {2}' asks for {2}, but the game fills only {0} to {1}" },
        { "texts/English.json", "\"Level {0} of {1}\"", "\"Level {0 of {1}\"",
            "content/texts/English.json: Lobby/LevelOf: 'Level {0 of {1}' is not a text with values: a brace that is no value is written twice ({{ or }}); the game fills {0} to {1}" },

        // durations, spacings and review levels of the config
        { "config/config.json", "\"moveDuration\": 0.3", "\"moveDuration\": -0.3",
            "content/config/config.json: moveDuration: -0.3 is out of range (a card's move in seconds is from 0 to 10)" },
        { "config/config.json", "\"moveDuration\": 0.3", "\"moveDuration\": 1e30",
            "content/config/config.json: moveDuration: 1E+30 is out of range (a card's move in seconds is from 0 to 10)" },
        { "config/config.json", "\"draggingMoveSpeed\": 0.2", "\"draggingMoveSpeed\": -1",
            "content/config/config.json: draggingMoveSpeed: -1 is out of range (an ability's move in seconds is from 0 to 10)" },
        { "config/config.json", "\"showAdEveryXLevels\": 3", "\"showAdEveryXLevels\": -2147483648",
            "content/config/config.json: showAdEveryXLevels: -2147483648 is out of range (a number of levels is at least 0)" },
        { "config/config.json", "\"requestFirstReviewAtLevel\": 8", "\"requestFirstReviewAtLevel\": -8",
            "content/config/config.json: requestFirstReviewAtLevel: -8 is out of range (a level number is at least 0)" },

        // suits stand in the five columns; the card views' curves are easings by name
        { "suits/red.json", "\"order\": 1", "\"order\": 7",
            "content/suits/red.json: order: 7 is out of range (a suit's column is from 0 to 4)" },
        { "suits/red.json", "\"order\": 1", "\"order\": 0",
            "content/suits/red.json: order: column 0 is already the column of suit 'blue'" },
        { "catalogues/viewManager.json", "\"OutBack\"", "\"Bouncy\"",
            "content/catalogues/viewManager.json: shoveCurve: no easing named 'Bouncy' (one of " + Easings + ")" },
        { "catalogues/viewManager.json", "\"InOutSine\"", "\"5\"",
            "content/catalogues/viewManager.json: spiderCurve: no easing named '5' (one of " + Easings + ")" },

        // cards, levels and the Endless depths
        { "cards/fox.json", "\"rank\": 2", "\"rank\": 2, \"skipFirstXTurns\": -1",
            "content/cards/fox.json: skipFirstXTurns: -1 is out of range (a number of turns is at least 0)" },
        { "cards/fox.json", "\"rank\": 2", "\"rank\": 2, \"utility\": -2147483648",
            "content/cards/fox.json: utility: -2147483648 is out of range (a card's utility is from -1000000 to 1000000)" },
        { "levels/endless/endless_r_forest_1.json", "\"dificulty\": 1", "\"dificulty\": -1",
            "content/levels/endless/endless_r_forest_1.json: dificulty: -1 is out of range (a difficulty is at least 0)" },
        { "catalogues/draftManager.json", "\"startingHP\": 15", "\"startingHP\": 1000",
            "content/catalogues/draftManager.json: startingHP: 1000 is out of range (the hero's energy is from 1 to 99)" },
        { "catalogues/draftManager.json", "\"initialPicks\": 3, \"structure\": \"structure_short\"", "\"initialPicks\": 2147483647, \"structure\": \"structure_short\"",
            "content/catalogues/draftManager.json: startingSetups[0].initialPicks: 2147483647 is out of range (a number of picks is from 0 to 20)" },
        { "endless/structure_short.json", "\"restoreEnergyAmount\": 3", "\"restoreEnergyAmount\": 100000",
            "content/endless/structure_short.json: restoreEnergyAmount: 100000 is out of range (the energy a boss win restores is from 0 to 99)" },

        // a run plays each level once and meets each boss once: every way through the pathway must find its levels
        { "endless/structure_short.json", ShortPathway, "[\"Draft\", \"Regular1\", \"Regular1\", \"Regular1\", \"Regular1\", \"Regular1\", \"Regular1\", \"Boss2\"]",
            "content/endless/structure_short.json: pathway[6]: a run can reach step Regular1 with no level left for it: a level is played once a run, a boss is met once, and a level with a tag cleared earlier is left out (depth 0 of content/catalogues/draftManager.json)" },
        { "endless/structure_short.json", ShortPathway, "[\"Draft\", \"Boss2\", \"Boss2\", \"Boss2\", \"Boss2\", \"Boss2\"]",
            "content/endless/structure_short.json: pathway[5]: a run can reach step Boss2 with no level left for it: a level is played once a run, a boss is met once, and a level with a tag cleared earlier is left out (depth 0 of content/catalogues/draftManager.json)" },
        // a level with the tag of one already played in the stage does not come: forest and marsh come twice
        { "endless/structure_short.json", ShortPathway, "[\"Draft\", \"Regular1\", \"Regular1\", \"Regular1\", \"Regular2\", \"Regular2\", \"Regular2\", \"Boss2\"]",
            "content/endless/structure_short.json: pathway[6]: a run can reach step Regular2 with no level left for it: a level is played once a run, a boss is met once, and a level with a tag cleared earlier is left out (depth 0 of content/catalogues/draftManager.json)" },
        { "endless/structure_short.json", ShortPathway, "[\"Draft\", \"Boss3\", \"Boss3\", \"Boss3\", \"Boss3\", \"Boss2\", \"Boss3\"]",
            "content/endless/structure_short.json: pathway[6]: a run can reach step Boss3 with no level left for it: a level is played once a run, a boss is met once, and a level with a tag cleared earlier is left out (depth 0 of content/catalogues/draftManager.json)" },

        // tutorial steps: a generic step is shown on its level, a message has words, a chain ends
        { "tutorial/tut_meadowTwoFailed.json", "\"level\": \"meadow_02\",", "",
            "content/catalogues/tutorialManager.json: genericSteps[5]: the step 'tut_meadowTwoFailed' names no level (a generic step is shown on its level)" },
        { "tutorial/tut_meadowTwoFailed.json", "\"meadow_02\"", "\"meadow_99\"",
            "content/tutorial/tut_meadowTwoFailed.json: level: no level named 'meadow_99'" },
        { "tutorial/tut_meadowTwoFailed.json", "\"failedAttempts\": 2", "\"failedAttempts\": -2",
            "content/tutorial/tut_meadowTwoFailed.json: failedAttempts: -2 is out of range (a number of failed attempts is from 0 to 1000)" },
        { "tutorial/tut_lonelyBoss.json", "\"message\": \"Only the boss is left. Finish it!\",\n    \"leanText\": \"Tutorial/lonelyBoss\"", "\"message\": \"\"",
            "content/tutorial/tut_lonelyBoss.json: message: a message needs a text (message) or a phrase name (leanText)" },
        { "tutorial/tut_lonelyBoss.json", "\"Tutorial/lonelyBoss\"", "\"Tutorial/lonelyBos\"",
            "content/tutorial/tut_lonelyBoss.json: message.leanText: no phrase named 'Tutorial/lonelyBos' in content/texts/English.json" },
        { "tutorial/tut_explainDragAndDropFirst.json", "\"turn\": 1,", "\"turn\": 1, \"previousStep\": \"tut_firstLevelStrength\",",
            "content/tutorial/tut_explainDragAndDropFirst.json: previousStep: the steps that follow one another from 'tut_explainDragAndDropFirst' come back to it" },

        // effect settings: a pause, a count of cards made, chances and damage
        { "cards/mayfly.json", "\"delay\": 0.6", "\"delay\": -0.6",
            "content/cards/mayfly.json: triggerBindings[0].effects[0].delay: -0.6 is out of range (a pause in seconds is from 0 to 10)" },
        { "cards/hive.json", "\"nCards\": 2", "\"nCards\": 2000000000",
            "content/cards/hive.json: triggerBindings[0].effects[0].nCards: 2000000000 is out of range (a number of cards is from 0 to 20)" },
        { "cards/sheep.json", "\"chanceToGetEaten\": 0.25", "\"chanceToGetEaten\": 1.25",
            "content/cards/sheep.json: triggerBindings[0].effects[0].chanceToGetEaten: 1.25 is out of range (a chance is from 0 to 1)" },
        { "abilities/fireball.json", "\"damage\": 2", "\"damage\": -2",
            "content/abilities/fireball.json: triggerBindings[0].effects[0].damage: -2 is out of range (damage is at least 0)" },
        { "cards/archer.json", "\"value\": 3", "\"value\": 9",
            "content/cards/archer.json: triggerBindings[0].effects[0].value: 9 is out of range (a cooldown in turns is from 0 to 4)" },
        { "cards/sorcerer.json", "\"targetRank\": 2", "\"targetRank\": -3",
            "content/cards/sorcerer.json: triggerBindings[0].effects[0].targetRank: -3 is out of range (a rank is from 0 to 99)" },
        { "cards/stoat.json", "\"multiplier\": 2", "\"multiplier\": 65536",
            "content/cards/stoat.json: triggerBindings[0].effects[0].multiplier: 65536 is out of range (a rank multiplier is from 0 to 99)" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void A_value_the_game_cannot_play_is_one_line_with_its_file_and_field(string relative, string from, string to, string expected)
    {
        using var pack = new PackFixture().Edit(relative, from, to);
        Assert.Equal([expected], pack.Errors());
    }

    /// <summary>Edges that are sound: they load.</summary>
    [Theory]
    [InlineData("texts/English.json", "\"Level {0} of {1}\"", "\"{1}: level {0}\"")]
    [InlineData("texts/English.json", "\"Level {0} of {1}\"", "\"Level {0} {{of}} {1:D2}\"")]
    [InlineData("texts/English.json", "\"{0} of the saga done\"", "\"Saga\"")]
    [InlineData("texts/English.json", "\"Windows/Yes\": \"Yes\"", "\"Windows/Yes\": \"{Yes}\"")]
    [InlineData("config/config.json", "\"moveDuration\": 0.3", "\"moveDuration\": 0")]
    [InlineData("config/config.json", "\"moveDuration\": 0.3", "\"moveDuration\": 10")]
    [InlineData("catalogues/unlocksManager.json", "\"threshold\": 100", "\"threshold\": 999993100")]
    [InlineData("catalogues/dailyConfig.json", "\"banList\": [\"tentacle\"]", "\"banList\": [\"fox\", \"bear\", \"boar\"]")]
    [InlineData("cards/sheep.json", "\"chanceToGetEaten\": 0.25", "\"chanceToGetEaten\": 1")]
    [InlineData("endless/structure_short.json", ShortPathway, "[\"Draft\", \"Boss2\", \"Boss2\", \"Boss2\", \"Boss2\"]")]
    [InlineData("endless/structure_short.json", ShortPathway, "[\"Draft\", \"Regular1\", \"Regular1\", \"Regular1\", \"Regular2\", \"Regular2\", \"Boss2\"]")]
    [InlineData("endless/structure_short.json", ShortPathway, "[\"Draft\", \"Regular1\", \"Regular1\", \"Regular1\", \"Regular1\", \"Regular1\", \"Boss2\"]")]
    public void Values_at_the_edge_of_their_range_load(string relative, string from, string to)
    {
        // an English text's own edges: the translations, which must follow it, are left out
        using var pack = (relative == "texts/English.json" ? new PackFixture().WithoutTranslations() : new PackFixture()).Edit(relative, from, to);
        Assert.Empty(pack.Errors());
    }

    [Fact]
    public void The_callers_fallback_texts_fill_what_they_ask_for()
    {
        foreach (var phrase in FormatPhrase.all)
        {
            var asked = System.Text.CompositeFormat.Parse(phrase.fallback).MinimumArgumentCount;
            Assert.True(asked == phrase.values, $"{phrase.name}: the fallback asks for {asked} value(s), the caller fills {phrase.values}");
        }
    }
}

/// <summary>One missing piece of the pack is one line; what it would have held is not reported again.</summary>
public class FirstCauseTests
{
    [Theory]
    [InlineData("cards")]
    [InlineData("levels")]
    [InlineData("decks")]
    [InlineData("suits")]
    [InlineData("traits")]
    [InlineData("triggers")]
    [InlineData("abilities")]
    [InlineData("maps")]
    [InlineData("endless")]
    [InlineData("catalogues")]
    [InlineData("tutorial")]
    public void A_missing_folder_is_one_line_that_names_it(string folder)
    {
        using var pack = new PackFixture();
        Directory.Delete(Path.Combine(pack.folder, folder), recursive: true);
        Assert.Equal([$"content/{folder}: folder is missing"], pack.Errors());
    }

    [Fact]
    public void A_folder_that_is_not_walked_is_one_line_and_the_names_it_held_are_not_reported_again()
    {
        using var pack = new PackFixture();
        using var outside = new PackFixture();
        // the Saga levels kept outside the pack and linked in: the link is not followed
        var saga = Path.Combine(pack.folder, "levels", "saga");
        Directory.Delete(saga, recursive: true);
        Directory.CreateSymbolicLink(saga, Path.Combine(outside.folder, "levels", "saga"));
        var error = Assert.Single(pack.Errors());
        Assert.StartsWith("content/levels/saga: the link points outside the content folder (to ", error);
    }

    public static TheoryData<string, string, string, string> OneDanglingName => new()
    {
        { "catalogues/draftManager.json", "\"deck_Forest\"", "\"deck_Frest\"",
            "content/catalogues/draftManager.json: startingSetups[0].startingDeck: no deck named 'deck_Frest'" },
        { "decks/meadowBurrow.json", "[\"fox\", \"guard\", \"toad\", \"rat\"]", "[\"foxx\"]",
            "content/decks/meadowBurrow.json: cardList[0]: no card named 'foxx'" },
        { "catalogues/effectsProcessor.json", "\"ghosts\": [\"ghost\"]", "\"ghosts\": [\"ghst\"]",
            "content/catalogues/effectsProcessor.json: ghosts[0]: no card named 'ghst'" },
        { "endless/structure_short.json", "\"rainbowLevel\": \"endless_rainbow\"", "\"rainbowLevel\": \"endless_rainbw\"",
            "content/endless/structure_short.json: rainbowLevel: no level named 'endless_rainbw'" },
        { "catalogues/effectsProcessor.json", "\"frogRed\"", "\"frogRd\"",
            "content/catalogues/effectsProcessor.json: polymorphBenign[1]: no card named 'frogRd'" },
        { "levels/saga/meadow_07.json", "\"levelBoss\": \"greatBoar\"", "\"levelBoss\": \"greatBor\"",
            "content/levels/saga/meadow_07.json: levelBoss: no card named 'greatBor'" },
        { "catalogues/draftManager.json", "\"banList\": [\"tentacle\", \"blank\"]", "\"banList\": [\"tentacle\", \"blnk\"]",
            "content/catalogues/draftManager.json: banList[1]: no card named 'blnk'" },
        { "catalogues/levelsManager.json", PlayableValueTests.SagaLevels, "\"sagaLevels\": [\"medow_01\"]",
            "content/catalogues/levelsManager.json: sagaLevels[0]: no level named 'medow_01'" },
    };

    [Theory]
    [MemberData(nameof(OneDanglingName))]
    public void A_name_that_names_nothing_is_reported_and_not_what_follows_from_it(string relative, string from, string to, string expected)
    {
        using var pack = new PackFixture().Edit(relative, from, to);
        Assert.Equal([expected], pack.Errors());
    }
}
