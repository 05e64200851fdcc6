using Velmora.Tests.Driver;
using Velmora.Tests.Modes;

namespace Velmora.Tests.Tutorial;

/// <summary>The named steps that a change of the game shows at once, on the whole game with the shipped catalogues and the scene rows placed.</summary>
public class NamedStepTriggerTests
{
    static void Draft(GameDriver d, DraftStepTypes type, GameScreens screen, EndlessLobbyStates state)
    {
        // the lobby laid out, as the endless mode button leaves it
        EntityService.singleton.SetupEndlessLobby();
        d.Step();
        d.game.ReplaceDraftStep(type);
        d.game.ReplaceCurrentScreen(screen);
        d.contexts.refs.ReplaceEndlessLobbyState(state);
    }

    static void SagaLobby(GameDriver d, bool allCompleted)
    {
        d.contexts.refs.sagaProgression.obj.currentLevel = allCompleted ? d.contexts.refs.levelsManager.value.sagaLevels.Count : 3;
        d.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
    }

    static void SameColourDrop(GameDriver d, bool faceKillLevel)
    {
        var levels = d.contexts.refs.levelsManager.value.sagaLevels;
        var faceKill = d.contexts.refs.tutorialManager.value.faceKillLevels;
        d.contexts.refs.ReplaceLoadedLevel(faceKillLevel ? faceKill[0] : levels.First(l => Array.IndexOf(faceKill, l) < 0));
        d.game.CreateEntity().isSameColorDrop = true;
    }

    static readonly Dictionary<string, Action<GameDriver>> Changes = new()
    {
        ["a draft that removes, on the endless lobby"] = d => Draft(d, DraftStepTypes.Remove, GameScreens.EndlessLobby, EndlessLobbyStates.Draft),
        ["a draft that adds, on the endless lobby"] = d => Draft(d, DraftStepTypes.Add, GameScreens.EndlessLobby, EndlessLobbyStates.Draft),
        ["a draft that removes, on another screen"] = d => Draft(d, DraftStepTypes.Remove, GameScreens.Game, EndlessLobbyStates.Draft),
        ["the lobby before its draft"] = d => Draft(d, DraftStepTypes.Remove, GameScreens.EndlessLobby, EndlessLobbyStates.Predraft),
        ["a restart of an endless level"] = d => d.contexts.input.isEndlessRestart = true,
        ["the endless mode button"] = d => d.contexts.input.isEndlessMainMenuPressed = true,
        ["the daily mode button"] = d => d.contexts.input.isDailyMainMenuPressed = true,
        ["a daily wave"] = d => d.game.isReinforcements = true,
        ["the saga lobby, every level won"] = d => SagaLobby(d, true),
        ["the saga lobby, levels left"] = d => SagaLobby(d, false),
        ["a card let go on its own colour"] = d => SameColourDrop(d, false),
        ["a card let go on its own colour, on a face-kill level"] = d => SameColourDrop(d, true),
        ["a puzzle level loaded"] = d => d.controller.LoadLevelPuzzle(0),
    };

    [Theory]
    [InlineData("a draft that removes, on the endless lobby", "endlessRemoveACard")]
    [InlineData("a draft that adds, on the endless lobby", "endlessSelectAPair")]
    [InlineData("a draft that removes, on another screen", "endlessSelectAPair")]
    [InlineData("the lobby before its draft", null)]
    [InlineData("a restart of an endless level", "endlessRestart")]
    [InlineData("the endless mode button", "endlessGreeting")]
    [InlineData("the daily mode button", "dailyGreeting")]
    [InlineData("a daily wave", "dailyReinforcements")]
    [InlineData("the saga lobby, every level won", "campaignCompleted")]
    [InlineData("the saga lobby, levels left", null)]
    [InlineData("a card let go on its own colour", "sameColorDrop")]
    [InlineData("a card let go on its own colour, on a face-kill level", "sameColorDropFaceKill")]
    [InlineData("a puzzle level loaded", "puzzleGreeting")]
    public void A_change_shows_its_named_step(string change, string? expected)
    {
        using var f = EndlessFixture.Shipped();
        var d = f.driver;
        var manager = d.contexts.refs.tutorialManager.value;
        string? Shown() => d.game.hasTutorial
            ? typeof(TutorialManagerAsset).GetFields().First(f => f.FieldType == typeof(TutorialStepAsset) && f.GetValue(manager) == d.game.tutorial.step).Name
            : null;
        Assert.Null(Shown());
        Changes[change](d);
        d.Step();
        Assert.Equal(expected, Shown());
    }
}
