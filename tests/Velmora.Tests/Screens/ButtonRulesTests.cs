using Velmora.Tests.Driver;

namespace Velmora.Tests.Screens;

/// <summary>When a win's Next asks for an interstitial first, and where the restart button leads in Endless.</summary>
public class ButtonRulesTests
{
    /// <summary>Three chapters of ten saga levels each, and thirty puzzle levels.</summary>
    static LevelsManager Levels()
    {
        var levels = new LevelsManager { sagaChapters = ["c0", "c1", "c2", "c3", "c4"] };
        for (var i = 0; i < 50; i++) levels.sagaLevels.Add(new LevelAsset { name = $"saga{i:00}", chapter = $"c{i / 10}" });
        for (var i = 0; i < 30; i++) levels.puzzleLevels.Add(new LevelAsset { name = $"puzzle{i:00}" });
        return levels;
    }

    static GameDriver Driver(int everyX = 5, int afterChapter = 0, int everyYPuzzle = 4)
    {
        var d = new GameDriver();
        d.contexts.refs.ReplaceLevelsManager(Levels());
        d.contexts.refs.ReplaceConfig(new Config
        {
            _showAdEveryXLevels = everyX, _showAdAfterChapterX = afterChapter, _showAdEveryYPuzzleLevels = everyYPuzzle,
        });
        return d;
    }

    static bool SagaWin(GameDriver d, int index)
    {
        d.contexts.refs.ReplaceLoadedLevel(d.contexts.refs.levelsManager.value.sagaLevels[index]);
        return InterstitialRules.SagaDue(d.contexts);
    }

    [Fact]
    public void Saga_interstitials_start_two_wins_after_the_first_counted_one_and_skip_a_chapters_last_level()
    {
        using var d = Driver();
        Assert.False(InterstitialRules.SagaDue(d.contexts)); // no level loaded
        // the first chapter is left out, and starts no count
        Assert.False(SagaWin(d, 3));
        Assert.False(d.contexts.refs.hasLastAdShownLevel);

        var due = Enumerable.Range(10, 12).Select(i => SagaWin(d, i)).ToList();
        Assert.Equal(7, d.contexts.refs.lastAdShownLevel.num);
        // 10 and 11 go on directly; from 12 every win asks, but the chapter's last level (19)
        Assert.Equal([false, false, true, true, true, true, true, true, true, false, true, true], due);
    }

    [Theory]
    // the win that first counts, the spacing, the chapters left out: the level the count starts from, whether it asks
    [InlineData(40, 5, 0, 38, false)]   // past index 36 the first one comes a win later
    [InlineData(36, 5, 0, 33, false)]
    [InlineData(14, 2, 0, 14, false)]   // the first win that counts never asks
    [InlineData(25, 5, 2, -1, false)]   // chapter 2 is still left out
    [InlineData(35, 5, 2, 32, false)]
    public void The_saga_count_starts_from_the_first_win_that_counts(int index, int everyX, int afterChapter, int start, bool due)
    {
        using var d = Driver(everyX, afterChapter);
        Assert.Equal(due, SagaWin(d, index));
        Assert.Equal(start, d.contexts.refs.hasLastAdShownLevel ? d.contexts.refs.lastAdShownLevel.num : -1);
    }

    [Theory]
    // every Y puzzle levels, the level's index in the whole list
    [InlineData(4, 15, true)]
    [InlineData(4, 19, true)]
    [InlineData(4, 23, true)]
    [InlineData(4, 16, false)]
    [InlineData(4, 11, false)]  // below 13: never
    [InlineData(4, 13, false)]
    [InlineData(2, 13, true)]
    [InlineData(0, 19, false)]  // 0: never
    public void Puzzle_interstitials_follow_every_y_levels_from_the_fourteenth(int everyY, int index, bool due)
    {
        using var d = Driver(everyYPuzzle: everyY);
        Assert.False(InterstitialRules.PuzzleDue(d.contexts));
        d.contexts.refs.ReplaceLoadedLevel(d.contexts.refs.levelsManager.value.puzzleLevels[index]);
        Assert.Equal(due, InterstitialRules.PuzzleDue(d.contexts));
    }

    public enum Restart { Replay, AskToAbandon, Abandon, BackToMenu }

    [Theory]
    // lives, hero rank, run completed: what the restart button does
    [InlineData(2, 5, false, Restart.Replay)]
    [InlineData(1, 1, false, Restart.Replay)]
    [InlineData(0, 2, false, Restart.AskToAbandon)]
    [InlineData(0, 1, false, Restart.Abandon)]
    [InlineData(0, 0, false, Restart.Abandon)]
    [InlineData(0, 5, true, Restart.BackToMenu)]
    [InlineData(3, 5, true, Restart.BackToMenu)]
    public void The_restart_button_in_endless_replays_while_lives_last_then_asks_or_abandons(int lives, int heroRank, bool completed, Restart expected)
    {
        using var d = new GameDriver();
        var game = d.game;
        game.ReplaceGameMode(GameModes.Endless);
        game.ReplaceCurrentScreen(GameScreens.Game);
        game.ReplaceLives(lives);
        game.isEndlessRunCompleted = completed;
        var hero = game.CreateEntity();
        hero.isHero = true;
        hero.AddRank(heroRank);
        var system = new RestartLevelSystem(d.contexts);
        d.contexts.input.CreateEntity().isRestartInGamePressed = true;
        system.Execute();

        var requests = d.contexts.input.GetEntities();
        var loads = game.GetEntities().Where(e => e.hasLoadLevel).ToList();
        Assert.Equal(expected == Restart.Replay, d.contexts.input.isEndlessRestart);
        Assert.Equal(expected == Restart.Replay ? [0] : Array.Empty<int>(), loads.Select(e => e.loadLevel.level));
        Assert.Equal(expected == Restart.AskToAbandon, requests.Any(e => e.isShowAbandonDialog));
        Assert.Equal(expected == Restart.Abandon, requests.Any(e => e.isAbandonRun));
        Assert.Equal(expected == Restart.BackToMenu ? GameModes.None : GameModes.Endless, game.gameMode.mode);
        Assert.Equal(expected == Restart.BackToMenu ? GameScreens.Menu : GameScreens.Game, game.currentScreen.screen);
    }

    [Theory]
    // the step the run stands at: before its first level the run is only left, later it is lost
    [InlineData(0)]
    [InlineData(3)]
    public void Abandoning_a_run_leaves_it_before_its_first_level_and_loses_it_later(int step)
    {
        using var d = new GameDriver();
        var game = d.game;
        game.ReplaceGameMode(GameModes.Endless);
        game.ReplaceCurrentScreen(GameScreens.EndlessLobby);
        d.contexts.refs.endlessRunManager.obj.currentStep = step;
        game.ReplaceLives(2);
        game.livesEntity!.isJustLoaded = true;
        game.isRedraft = true;
        game.ReplaceDrafting(new Queue<DraftStepTypes>());
        game.ReplaceDraftStep(default);
        var system = new AbandonRunSystem(d.contexts);
        d.contexts.input.CreateEntity().isAbandonRun = true;
        system.Execute();

        Assert.Equal(step == 0 ? GameScreens.Menu : GameScreens.EndlessLobby, game.currentScreen.screen);
        Assert.Equal(step != 0, game.hasGameOver);
        if (step != 0)
        {
            Assert.Equal(GameOverStates.NoHopeLeft, game.gameOver.state);
            Assert.Equal(0, game.lives.value);
            Assert.False(game.livesEntity!.isJustLoaded);
        }
        else Assert.Equal(2, game.lives.value);
        // the draft under way goes either way
        Assert.False(game.isRedraft);
        Assert.False(game.hasDrafting);
        Assert.False(game.hasDraftStep);
    }
    [Theory]
    // the catalogue's depths ("-": a gap without a structure), the depth before (-1: none yet), the press: the depth after
    [InlineData("SSSS", 0, 1, 1)]
    [InlineData("SSSS", 2, -1, 1)]
    [InlineData("SSSS", -1, 1, 1)]
    [InlineData("SS-S", 1, 1, 3)]
    [InlineData("SS-S", 3, -1, 1)]
    [InlineData("S--S", 0, 1, 3)]
    [InlineData("S--S", 3, -1, 0)]
    public void The_depth_buttons_step_through_the_catalogue_and_jump_its_gaps(string catalogue, int depth, int press, int after)
    {
        using var d = new GameDriver();
        d.contexts.refs.ReplaceDraftManager(new DraftManager
        {
            startingSetups = catalogue.Select(c => new DraftStartingSetup { structure = c == 'S' ? new EndlessStructure() : null! }).ToList(),
        });
        if (depth >= 0) d.game.ReplaceEndlessDepth(depth);
        else if (d.game.hasEndlessDepth) d.game.RemoveEndlessDepth();
        var system = new ChangeDepthButtonsSystem(d.contexts);
        d.contexts.input.CreateEntity().AddChangeDepth(press);
        system.Execute();
        Assert.Equal(after, d.game.endlessDepth.value);
    }

    [Theory]
    // the screen the back key is pressed on: only the game's leads back to the lobby
    [InlineData(GameScreens.Game, true)]
    [InlineData(GameScreens.Menu, false)]
    [InlineData(GameScreens.SagaLobby, false)]
    public void The_back_key_leads_to_the_lobby_from_the_game_alone(GameScreens screen, bool back)
    {
        using var d = new GameDriver();
        d.game.ReplaceCurrentScreen(screen);
        var system = new EscapeToLobbyPressedSystem(d.contexts);
        d.contexts.input.CreateEntity().isEscapeButtonPressed = true;
        system.Execute();
        Assert.Equal(back, d.contexts.input.isBackToLobbyPressed);
    }

    [Theory]
    // the saga level won (chapters of ten from index 10 count): whether Next asks for an interstitial on the way to the lobby
    [InlineData(13, true)]
    [InlineData(11, false)]
    public void Next_after_a_saga_win_goes_to_the_lobby_with_or_without_an_interstitial(int index, bool interstitial)
    {
        using var d = Driver();
        d.game.ReplaceGameMode(GameModes.Saga);
        d.game.ReplaceCurrentScreen(GameScreens.Game);
        // the first win that counts starts the count three levels back
        SagaWin(d, 10);
        d.contexts.refs.ReplaceLoadedLevel(d.contexts.refs.levelsManager.value.sagaLevels[index]);
        var system = new NextWinScreenSagaSystem(d.contexts);
        d.contexts.input.CreateEntity().isNextWinScreenPressed = true;
        system.Execute();
        Assert.Equal(interstitial, d.contexts.input.GetEntities().Any(e => e.isShowInterstitial));
        Assert.Equal(GameScreens.SagaLobby, d.game.currentScreen.screen);
        // the lobby moves the hero on at once only when no interstitial comes first
        Assert.Equal(!interstitial, d.game.isUpdateSagaLobby);
    }
    [Theory]
    // a base deck, the mode and a draft under way when Endless is pressed on the menu: whether the lobby is set up
    // anew (a game or a draft in progress is left as it is), and the mode after
    [InlineData(false, GameModes.None, false, true, GameModes.None)]
    [InlineData(true, GameModes.None, false, true, GameModes.None)]
    [InlineData(true, GameModes.Saga, false, true, GameModes.None)]
    [InlineData(true, GameModes.Endless, false, false, GameModes.Endless)]
    [InlineData(true, GameModes.None, true, false, GameModes.None)]
    [InlineData(false, GameModes.Endless, true, true, GameModes.Endless)]
    public void Endless_on_the_menu_sets_the_lobby_up_anew_unless_a_game_or_a_draft_is_under_way(
        bool baseDeck, GameModes mode, bool drafting, bool setUp, GameModes after)
    {
        using var d = new ScreensRig();
        var game = d.game;
        game.ReplaceCurrentScreen(GameScreens.Menu);
        game.ReplaceGameMode(mode);
        var deck = new List<Card>();
        if (baseDeck) game.ReplaceBaseDeck(deck);
        else if (game.hasBaseDeck) game.RemoveBaseDeck();
        if (drafting) game.ReplaceDrafting(new Queue<DraftStepTypes>());
        else if (game.hasDrafting) game.RemoveDrafting();
        var system = new EndlessMenuPressedSystem(d.contexts);
        d.contexts.input.CreateEntity().isEndlessMainMenuPressed = true;
        system.Execute();
        // set up anew: the run's own deck in place of the one there was
        Assert.True(game.hasBaseDeck);
        Assert.Equal(setUp, !ReferenceEquals(deck, game.baseDeck.list));
        Assert.Equal(after, game.gameMode.mode);
        Assert.Equal(GameScreens.EndlessLobby, game.currentScreen.screen);
    }

    [Theory]
    // whether the Endless run is over: back from the game leads to the menu, else to the lobby with the deck
    [InlineData(true, GameScreens.Menu, GameModes.None)]
    [InlineData(false, GameScreens.EndlessLobby, GameModes.Endless)]
    public void Back_from_an_endless_game_leads_to_the_lobby_while_the_run_lasts(bool completed, GameScreens next, GameModes after)
    {
        using var d = new ScreensRig();
        var game = d.game;
        game.ReplaceCurrentScreen(GameScreens.Game);
        game.ReplaceGameMode(GameModes.Endless);
        game.isEndlessRunCompleted = completed;
        game.ReplaceBaseDeck(new List<Card>());
        var system = new BackToLobbyPressedSystem(d.contexts);
        d.contexts.input.CreateEntity().isBackToLobbyPressed = true;
        system.Execute();
        Assert.Equal(next, game.currentScreen.screen);
        Assert.Equal(after, game.gameMode.mode);
    }
}
