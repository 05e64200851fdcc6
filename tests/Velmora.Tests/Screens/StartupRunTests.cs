using Velmora.Engine;

namespace Velmora.Tests.Screens;

/// <summary>An Endless run saved before the game closed: taken up at start, while every way off the menu stays open.</summary>
public sealed class StartupRunTests
{
    const string RunFile = "endlessRunState.dat";

    /// <summary>A run of the shipped depth 0 standing on its first level, as the level load saved it, with a card drafted.</summary>
    static (string record, string level, string[] deck) SavedRun()
    {
        using var first = new ScreensRig();
        var refs = first.contexts.refs;
        var run = refs.endlessRunManager.obj.Reset();
        run.currentStep = 1;
        run.levelStartEnergy = run.currentEnergy = 7;
        run.currentDeck.Add(refs.viewManager.value.GetCardAssetByID("bear").Create());
        run.pickedLevel = run.regularEndlessPool[0];
        first.game.ReplaceLives(1);
        SaveLoadService.singleton.SaveEndlessRunState();
        return (File.ReadAllText(Path.Combine(DataFolder.path, RunFile)), run.pickedLevel.name, run.currentDeck.Select(c => c.name).ToArray());
    }

    static ScreensRig Restarted(string record) => new(setUp: frame =>
    {
        File.WriteAllText(Path.Combine(DataFolder.path, RunFile), record);
        frame.prefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
    });

    /// <summary>Presses a mode's button on the menu, opening the menu's modes first when they are shut.</summary>
    static void OpenMode(ScreensRig s, string mode)
    {
        if (!s.Describe().Contains($"button: {mode} ", StringComparison.Ordinal))
        {
            s.Tap("Modes");
            s.Steps(30);
        }
        s.Tap(mode);
    }

    static string Menu(ScreensRig s) => string.Join("\n", s.Describe().Split('\n').Where(l => !l.StartsWith("mode: ", StringComparison.Ordinal)));

    [Fact]
    public void The_run_is_set_up_at_start_behind_the_main_menu()
    {
        var (record, level, deck) = SavedRun();
        string firstStart;
        using (var fresh = new ScreensRig()) firstStart = Menu(fresh);
        using var s = Restarted(record);
        var run = s.contexts.refs.endlessRunManager.obj;

        Assert.Equal(GameScreens.Menu, s.screen);
        Assert.Equal(GameModes.Endless, s.game.gameMode.mode);
        Assert.Equal((1, 7, level), (run.currentStep, run.levelStartEnergy, run.pickedLevel?.name));
        Assert.Equal(deck, run.currentDeck.Select(c => c.name));
        // the lobby's deck is the run's own list
        Assert.Same(run.currentDeck, s.game.baseDeck.list);
        Assert.True(s.game.livesEntity!.isJustLoaded);
        // the menu looks as on a first start: the run's deck waits off screen
        Assert.Equal(firstStart, Menu(s));

        // the lobby resumes the run at once: its level, the energy it had
        OpenMode(s, "Endless");
        Assert.Equal(EndlessLobbyStates.BackToLobby, s.contexts.refs.endlessLobbyState.state);
        s.Tap("Play");
        s.SecondsUntil(() => s.contexts.input.isAllowInput);
        Assert.Equal(level, s.contexts.refs.loadedLevel.asset.name);
        Assert.Equal(7, s.game.heroEntity!.rank.value);
        Assert.False(s.game.livesEntity!.isJustLoaded);
    }

    public enum Way { Saga, Puzzle, Daily }

    [Theory]
    [InlineData(Way.Saga)]
    [InlineData(Way.Puzzle)]
    [InlineData(Way.Daily)]
    public void Another_mode_started_first_is_played_as_itself_and_the_run_waits(Way way)
    {
        var (record, level, _) = SavedRun();
        using var s = Restarted(record);
        switch (way)
        {
            case Way.Saga:
                s.StartSaga();
                break;
            case Way.Puzzle:
                OpenMode(s, "Puzzle");
                s.Tap("Level1");
                s.SecondsUntil(() => s.contexts.input.isAllowInput);
                break;
            case Way.Daily:
                s.StartDaily();
                break;
        }
        var mode = way switch { Way.Saga => GameModes.Saga, Way.Puzzle => GameModes.Puzzle, _ => GameModes.Daily };
        Assert.Equal((GameScreens.Game, mode), (s.screen, s.game.gameMode.mode));
        var levels = s.contexts.refs.levelsManager.value;
        var loaded = s.contexts.refs.loadedLevel.asset;
        Assert.DoesNotContain(loaded, levels.AllEndlessLevels);
        Assert.NotEqual(7, s.game.heroEntity!.rank.value);
        // nothing of the run's board is left on this one
        Assert.DoesNotContain(s.game.GetEntities(), e => e.isEndlessLobbyView && !e.isDestroyed);
        Assert.Equal(record, File.ReadAllText(Path.Combine(DataFolder.path, RunFile)));

        // and the run is still there to go back to
        s.PressEscape();
        s.Steps(5);
        if (s.screen != GameScreens.Menu) s.Tap("BackToMenu");
        OpenMode(s, "Endless");
        Assert.Equal(GameModes.Endless, s.game.gameMode.mode);
        Assert.Equal(EndlessLobbyStates.BackToLobby, s.contexts.refs.endlessLobbyState.state);
        s.Tap("Play");
        s.SecondsUntil(() => s.contexts.input.isAllowInput);
        Assert.Equal(level, s.contexts.refs.loadedLevel.asset.name);
    }
}
