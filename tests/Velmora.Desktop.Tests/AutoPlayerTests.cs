using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>The window's scripted player on the real scene headless: only the pointer moves, the game does the rest.</summary>
[Collection(GameStatics.Name)]
public sealed class AutoPlayerTests : GameDataTest
{

    Screens _screens = null!;

    // no level: the game opens on its menu, as the program does; a level is loaded straight onto the game screen
    Frame Open(int? level = null)
    {
        DataFolder.overridePath = _data;
        Log.console = false;
        Contexts.sharedInstance = new Contexts();
        var frame = new Frame { rethrowExceptions = true };
        Frame.Current = frame;
        frame.SetScreenSize(540, 960);
        PlayerPrefs.store = new PreferenceStore(_data);
        var content = GameBootstrap.LoadContent();
        Assert.True(content.ok, string.Join("\n", content.errors));
        BoardScene.Build(content.pack!);
        _screens = Screens.Build();
        frame.Step(0);
        if (level is { } n)
        {
            GameController.instance.LoadLevelSaga(n);
            frame.Step(1f / 60f);
            GameController.instance.contexts.game.ReplaceCurrentScreen(GameScreens.Game);
        }

        return frame;
    }

    [Fact]
    public void The_first_level_is_started_from_the_menu_and_played_to_a_win_with_pointer_drags_alone()
    {
        var frame = Open();
        var player = new AutoPlayer();
        for (var i = 0; i < 6000 && !player.done; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.Equal(GameOverStates.Victory, player.outcome);
        Assert.InRange(player.moves, 1, 20);
        // and walked back to the menu
        Assert.True(player.home);
        Assert.Equal(GameScreens.Menu, GameController.instance.contexts.game.currentScreen.screen);
    }

    [Fact]
    public void A_level_won_is_still_won_after_the_game_is_closed_and_started_again()
    {
        var frame = Open();
        var player = new AutoPlayer();
        for (var i = 0; i < 6000 && !player.done; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }
        Assert.True(player.done, player.Summary(6000));
        Assert.Equal(GameOverStates.Victory, player.outcome);
        Assert.Equal(1, GameController.instance.contexts.refs.sagaProgression.obj.currentLevel);

        // the game closes; a new start reads the data folder as the program does
        GameObject.DestroyImmediate(GameController.instance.gameObject);
        frame = Open();
        var refs = GameController.instance.contexts.refs;
        Assert.Equal(1, refs.sagaProgression.obj.currentLevel);
        // Saga on the menu, then Play in the lobby, opens the level after the one won
        var buttons = _screens.buttons;
        buttons.PlaySagaMenuPressed();
        frame.Step(1f / 60f);
        Assert.Equal(GameScreens.SagaLobby, GameController.instance.contexts.game.currentScreen.screen);
        buttons.PlayButtonPressed();
        frame.Step(1f / 60f);
        Assert.Equal(refs.levelsManager.value.sagaLevels[1], refs.loadedLevel.asset);
        Assert.True(File.Exists(Path.Combine(_data, "sagaProgression.dat")));
    }

    [Fact]
    public void Inside_the_first_chapter_a_won_level_is_followed_by_the_next_by_itself()
    {
        var frame = Open();
        // the first two levels of the chapter, fixed layouts, one after the other with no screen between
        const int levels = 2;
        var player = new AutoPlayer(levels);
        var seen = new HashSet<string>();
        for (var i = 0; i < 60_000 && !player.done; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
            var refs = GameController.instance.contexts.refs;
            if (refs.hasLoadedLevel) seen.Add(refs.loadedLevel.asset.name);
        }

        var g = GameController.instance.contexts.game;
        Assert.True(player.done, $"{player.levelsWon} of {levels} levels won, {player.levelsLost} lost; level " +
            $"{GameController.instance.contexts.refs.loadedLevel.asset.name}, phase {g.gamePhase.phase}, over {g.hasGameOver}, " +
            $"input {GameController.instance.contexts.input.isAllowInput}, moves {player.moves}, " +
            $"open {string.Join(",", EntityService.singleton.GetTopCards().Select(c => c.card.obj.name + c.rank.value))}, " +
            $"move {MoveChooser.Careful(g)?.card.card.obj.name}->{MoveChooser.Careful(g)?.target}");
        // the third level follows the second by itself before the player walks back to the menu
        Assert.Equal(["meadow_01", "meadow_02", "meadow_03"], seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Ten_thousand_random_presses_drags_and_releases_leave_one_view_per_card_and_a_level_that_can_be_finished()
    {
        var frame = Open(level: 5);
        var contexts = GameController.instance.contexts;
        var game = contexts.game;
        var camera = Camera.main!;
        var rng = new Random(11);
        System.Numerics.Vector2 Anywhere()
        {
            var r = camera.worldRect;
            var w = camera.WorldToScreenPoint(new System.Numerics.Vector3(r.x + (float)rng.NextDouble() * r.width, r.y + (float)rng.NextDouble() * r.height, 0));
            return new System.Numerics.Vector2(w.X, w.Y);
        }

        for (var i = 0; i < 10_000; i++)
        {
            var input = frame.input;
            var roll = rng.Next(100);
            if (roll < 25) input.PointerPress(Anywhere());
            else if (roll < 70) input.PointerMove(input.pointerHeld && rng.Next(3) > 0 ? input.pointerPosition + new System.Numerics.Vector2(rng.Next(-60, 61), rng.Next(-60, 61)) : Anywhere());
            else input.PointerRelease(input.pointerHeld && rng.Next(2) == 0 ? input.pointerPosition : Anywhere());
            // at random moments of the animations: some frames are long
            frame.Step(rng.Next(5) == 0 ? (float)rng.NextDouble() * 0.5f : 1f / 60f);
            // the level must outlive the run: the hero's energy is kept up
            if (game.heroEntity is { hasRank: true } hero && hero.rank.value < 3) hero.ReplaceRank(10);
            Assert.False(game.hasGameOver && game.gameOver.state == GameOverStates.OutOfEnergy, $"action {i}: out of energy");
            if (game.hasGameOver) break;
        }

        frame.input.PointerRelease(frame.input.pointerPosition);
        for (var i = 0; i < 120; i++) frame.Step(1f / 60f);

        // every card on the board has exactly one view of its own, linked back to it
        var cards = game.GetEntities().Where(e => e.hasCard && !e.isDestroyed).ToList();
        Assert.All(cards, c => Assert.True(c.hasView, "a card without a view"));
        Assert.Equal(cards.Count, cards.Select(c => c.view.obj).Distinct().Count());
        Assert.All(cards, c => Assert.Same(c, c.view.obj.linkedEntity));

        // and the game still plays: the first level, loaded again, is won with the mouse
        GameController.instance.LoadLevelSaga(0);
        frame.Step(1f / 60f);
        game.ReplaceCurrentScreen(GameScreens.Game);
        var player = new AutoPlayer();
        for (var i = 0; i < 20_000 && !player.done; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.True(player.done, player.Summary(20_000));
        Assert.True(player.outcome == GameOverStates.Victory, $"the level was not won: {player.moves} moves, phase {game.gamePhase.phase}, " +
            $"input {contexts.input.isAllowInput}, dragging {contexts.input.isDragging}, queue {game.executionQueue.list.Count}, " +
            $"current {game.currentEffectEntity?.effect.obj.GetType().Name}, open {EntityService.singleton.GetTopCards().Length}, " +
            $"move {MoveChooser.Careful(game)?.card.card.obj.name}->{MoveChooser.Careful(game)?.target}, elevated {game.elevatedEntity != null}");
    }
    [Fact]
    public void Lost_tries_count_and_after_the_last_one_the_player_gives_up_short_of_its_target()
    {
        var frame = Open(level: 0);
        var player = new AutoPlayer(levelsToWin: 6, maxTries: 2);
        var game = GameController.instance.contexts.game;
        for (var i = 0; i < 20_000 && !player.done; i++)
        {
            // a hero on its last energy: every first move loses the level
            if (game.heroEntity is { hasRank: true } hero && hero.rank.value > 1 && !game.hasGameOver) hero.ReplaceRank(1);
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.True(player.done);
        Assert.False(player.reachedTarget);
        Assert.Equal((0, 2, "meadow_01"), (player.levelsWon, player.levelsLost, player.gaveUpOn));
        Assert.StartsWith("autoplay: target not reached: 0 of 6 won, 2 lost (0 with no move left) after ", player.Summary(100));
        Assert.EndsWith("; level meadow_01 was not won in 2 tries", player.Summary(100));
    }

    [Fact]
    public void A_board_with_no_move_left_is_a_lost_try()
    {
        var frame = Open(level: 0);
        var player = new AutoPlayer(levelsToWin: 1, maxTries: 1);
        var contexts = GameController.instance.contexts;
        for (var i = 0; i < 2000 && !contexts.input.isAllowInput; i++) frame.Step(1f / 60f);
        Assert.True(contexts.input.isAllowInput, "the level did not reach its main phase");
        // one card left, which nothing can reach: the rules call it a stalemate
        var open = EntityService.singleton.GetTopCards();
        foreach (var card in contexts.game.GetEntities().Where(e => e.hasCard && e != open[0]).ToList()) card.Destroy();
        contexts.game.isStalemate = true;
        for (var i = 0; i < 600 && !player.done; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.True(player.done);
        Assert.Equal((0, 1, 1, "meadow_01"), (player.levelsWon, player.levelsLost, player.stalemates, player.gaveUpOn));
    }

    [Fact]
    public void Two_cards_of_one_suit_left_are_a_lost_try_and_the_run_ends()
    {
        // the third level swept down to a fox and a rat side by side from its leftmost slot, both at rank 1: neither
        // may fall on the other, so every drop comes back
        string[] left = ["fox 1", "rat 1"];
        const string levelName = "meadow_03";
        var frame = Open(level: 2);
        var contexts = GameController.instance.contexts;
        var game = contexts.game;
        for (var i = 0; i < 2000 && !contexts.input.isAllowInput; i++) frame.Step(1f / 60f);
        Assert.True(contexts.input.isAllowInput, "the level did not reach its main phase");
        foreach (var card in game.GetEntities().Where(e => e.hasCard && !e.isHero).ToList()) card.isDestroyed = true;
        var slot = EntityService.singleton.GetSlots().OrderBy(s => s.position.value.X).First().position.value;
        for (var i = 0; i < left.Length; i++)
        {
            var (name, rank) = (left[i].Split(' ')[0], int.Parse(left[i].Split(' ')[1]));
            var at = slot + new System.Numerics.Vector2(1.5f * i, 0);
            var card = EntityService.singleton.CreateCard(contexts.refs.viewManager.value.GetCardAssetByID(name), at, true, 0);
            card.ReplaceRank(rank);
        }
        for (var i = 0; i < 30; i++) frame.Step(1f / 60f);

        var player = new AutoPlayer(levelsToWin: 1, maxTries: 1);
        for (var i = 0; i < 6000 && !player.done; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.True(player.done, $"the player still plays after {player.moves} moves; stalemate {game.isStalemate}, over {game.hasGameOver}");
        Assert.False(player.stalled);
        Assert.Equal((0, 1, 1, levelName), (player.levelsWon, player.levelsLost, player.stalemates, player.gaveUpOn));
        Assert.EndsWith($"; level {levelName} was not won in 1 tries", player.Summary(6000));
    }

    [Fact]
    public void After_the_chapters_last_level_the_player_walks_from_the_lobby_back_to_the_menu()
    {
        // the save stands at the chapter's last level; its end leads to the win screen and on to the lobby
        File.WriteAllText(Path.Combine(_data, "sagaProgression.dat"),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<SagaProgressionSave><currentLevel>6</currentLevel><abilities /></SagaProgressionSave>");
        var frame = Open();
        var contexts = GameController.instance.contexts;
        var game = contexts.game;
        var player = new AutoPlayer(quick: true);
        var screens = new List<GameScreens>();
        var won = false;
        for (var i = 0; i < 6000 && !player.done; i++)
        {
            // won at once, as the developer shortcut does: the test is of what comes after
            if (!won && game.hasCurrentScreen && game.currentScreen.screen == GameScreens.Game && contexts.input.isAllowInput)
            {
                Assert.Equal("meadow_07", contexts.refs.loadedLevel.asset.name);
                game.CreateEntity().AddGameOver(GameOverStates.Victory);
                won = true;
            }
            player.Drive(frame);
            frame.Step(1f / 60f);
            var screen = game.hasCurrentScreen ? game.currentScreen.screen : GameScreens.Menu;
            if (screens.Count == 0 || screens[^1] != screen) screens.Add(screen);
        }

        Assert.True(player.home, $"not home; screens {string.Join(" ", screens)}, over {game.hasGameOver}");
        Assert.Equal((1, 0), (player.levelsWon, player.levelsLost));
        Assert.Equal([GameScreens.Menu, GameScreens.SagaLobby, GameScreens.Game, GameScreens.SagaLobby, GameScreens.Menu], screens);
    }

    const int ChapterSeed = 1;

    [Fact]
    public void The_whole_first_chapter_is_won_from_a_new_start_and_the_player_ends_on_the_menu()
    {
        var frame = Open();
        // the scripted player wins some boards only now and then: one seed makes the run the same every time
        RandomService.game.Initialize(ChapterSeed);
        RandomService.SeedShuffles(true);
        var pack = GameController.instance.contexts.refs.levelsManager.value;
        var chapter = pack.GetLevelsFromChapter(0).Select(l => l.name).ToList();
        var player = new AutoPlayer(levelsToWin: chapter.Count, quick: true);
        var seen = new List<string>();
        try
        {
            for (var i = 0; i < 200_000 && !player.done; i++)
            {
                player.Drive(frame);
                frame.Step(1f / 60f);
                var refs = GameController.instance.contexts.refs;
                if (refs.hasLoadedLevel && (seen.Count == 0 || seen[^1] != refs.loadedLevel.asset.name)) seen.Add(refs.loadedLevel.asset.name);
            }
        }
        finally
        {
            RandomService.SeedShuffles(false);
        }

        Assert.True(player.done, player.Summary(200_000));
        Assert.True(player.reachedTarget && player.home, player.Summary(200_000));
        Assert.Equal(chapter, seen.Distinct());
        Assert.Equal(GameScreens.Menu, GameController.instance.contexts.game.currentScreen.screen);
    }

    // a Daily game opened as the menu opens it, played up to its first main phase
    Frame OpenDaily()
    {
        var frame = Open();
        var contexts = GameController.instance.contexts;
        contexts.input.CreateEntity().isDailyMainMenuPressed = true;
        for (var i = 0; i < 3000 && !contexts.input.isAllowInput; i++) frame.Step(1f / 60f);
        Assert.True(contexts.input.isAllowInput, "the Daily game did not reach its main phase");
        return frame;
    }

    // the board swept down to one face-up card on the leftmost slot, and the hero at the given energy
    static GameEntity LeaveOne(Frame frame, string name, int energy)
    {
        var contexts = GameController.instance.contexts;
        foreach (var card in contexts.game.GetEntities().Where(e => e.hasCard && !e.isHero).ToList()) card.isDestroyed = true;
        var slot = EntityService.singleton.GetSlots().OrderBy(s => s.position.value.X).First();
        var asset = contexts.refs.viewManager.value.GetCardAssetByID(name);
        var left = EntityService.singleton.CreateCard(asset, slot.position.value, true, 0);
        contexts.game.heroEntity!.ReplaceRank(energy);
        for (var i = 0; i < 30; i++) frame.Step(1f / 60f);
        return left;
    }

    [Fact]
    public void A_lone_card_that_only_moves_from_slot_to_slot_is_struck_by_the_hero_instead()
    {
        var frame = OpenDaily();
        var game = GameController.instance.contexts.game;
        // a leech on an empty slot wins back the energy its move costs: moving it round would go on for ever
        LeaveOne(frame, "leech", 5);
        var player = new AutoPlayer();
        for (var i = 0; i < 3000 && player.outcome is null; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.True(player.outcome == GameOverStates.Victory,
            $"not won: {player.moves} moves, hero {game.heroEntity!.rank.value}, {EntityService.singleton.GetAllCards().Length} cards left");
        Assert.Equal(1, player.moves);
        Assert.Equal(4, game.heroEntity!.rank.value);
    }

    [Fact]
    public void A_lone_card_nothing_can_move_is_struck_by_the_hero_and_at_no_energy_a_new_wave_comes()
    {
        var frame = OpenDaily();
        var contexts = GameController.instance.contexts;
        var run = contexts.refs.dailyRunManager.obj;
        // the restart button is there to be pressed, as a player would on a board left with no move
        Assert.NotNull(ScreenDescription.PressPoint(frame, "RestartButton"));
        // a spike cannot move; the hero's last energy wears it down, and the turn's end brings the wave
        LeaveOne(frame, "spike", 1);
        var player = new AutoPlayer();
        for (var i = 0; i < 3000 && run.waveNumber == 0; i++)
        {
            player.Drive(frame);
            frame.Step(1f / 60f);
        }

        Assert.Same(run, contexts.refs.dailyRunManager.obj);
        Assert.Equal(1, run.waveNumber);
        Assert.Equal(contexts.refs.dailyConfig.value.startingHP, contexts.game.heroEntity!.rank.value);
        Assert.False(contexts.game.hasGameOver);
        for (var i = 0; i < 600; i++) frame.Step(1f / 60f);
        Assert.True(EntityService.singleton.GetAllCards().Length > 1, "the wave brought no cards");
    }
}
