using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Solver;

namespace Velmora.Solver.Tests;

/// <summary>
/// The rules run headless: a level of each mode is built and played up to its first move, the board settles to
/// rest after a move or fails when it never does, and a copy of the game comes back only on its own controller.
/// </summary>
public class RulesRunTests
{
    static RulesRun Loaded(string name, GameModes? mode = null, int seed = 1)
    {
        var (pack, level) = Fixtures.Level(name, mode);
        var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, seed);
        return run;
    }

    [Theory]
    [InlineData("meadow_05", GameModes.Saga)]
    [InlineData("puzzle_crypt_24", GameModes.Puzzle)]
    [InlineData("daily_start_2", GameModes.Daily)]
    [InlineData("endless_r_forest_1", GameModes.Endless)]
    public void A_level_of_each_mode_is_built_and_waits_for_the_first_move(string name, GameModes mode)
    {
        using var run = Loaded(name, mode);
        Assert.True(run.atRest);
        Assert.True(run.idle);
        Assert.False(run.awaitingChoice);
        Assert.False(run.game.hasGameOver);
        Assert.True(run.input.isAllowInput);
        Assert.Equal(GamePhases.Main, run.game.gamePhase.phase);
        Assert.Equal(mode, run.game.gameMode.mode);
        Assert.Equal(name, run.contexts.refs.loadedLevel.asset.name);
        Assert.NotEmpty(Play.LegalMoves(run));
    }

    /// <summary>A level that cannot be built fails naming it, and the next level is built as if it had not been tried.</summary>
    [Fact]
    public void A_level_that_cannot_be_built_fails_and_the_next_one_is_built_whole()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"), GameModes.Puzzle);
        var broken = new LevelAsset
        {
            name = "broken", chapter = level.asset.chapter, board = level.asset.board, levelDeck = level.asset.levelDeck,
            slots = [.. level.asset.slots, new LayoutSlotAsset { type = SlotTypes.Empty, position = new(4, 0) }],
        };
        using var run = new RulesRun(pack);
        var e = Assert.Throws<InvalidOperationException>(() => run.Load(broken, GameModes.Puzzle, 1));
        Assert.Equal("Use of Empty slot type in broken", e.Message);

        run.Load(level.asset, level.mode, 1);
        using var first = new RulesRun(pack);
        first.Load(level.asset, level.mode, 1);
        Assert.Equal(Fingerprint.Of(first), Fingerprint.Of(run));
    }

    /// <summary>The views built as on a player's board change nothing of the rules: the game is the same position.</summary>
    [Fact]
    public void A_board_with_its_views_plays_the_same_position()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"), GameModes.Puzzle);
        using var bare = new RulesRun(pack);
        bare.Load(level.asset, level.mode, 1);
        var start = Fingerprint.Of(bare);
        Assert.DoesNotContain(bare.game.GetEntities(), e => e.hasView);
        using var shown = new RulesRun(pack, views: true);
        Assert.True(shown.views);
        shown.Load(level.asset, level.mode, 1);
        Assert.Contains(shown.game.GetEntities(), e => e.hasCard && e.hasView);
        Assert.Equal(start, Fingerprint.Of(shown));
    }

    /// <summary>A Daily board is the one asked for, whatever its own start would draw from the seed.</summary>
    [Fact]
    public void A_daily_board_is_the_one_asked_for_on_every_seed()
    {
        var (pack, level) = Fixtures.Level("daily_start_2", GameModes.Daily);
        Assert.True(pack.levelsManager.dailyStartingLevels.Count > 1);
        using var run = new RulesRun(pack);
        for (var seed = 1; seed <= 4; seed++)
        {
            run.Load(level.asset, level.mode, seed);
            Assert.Same(level.asset, run.contexts.refs.loadedLevel.asset);
            Assert.Empty(run.game.GetGroup(GameMatcher.LoadLevel).GetEntities());
            Assert.True(run.atRest);
        }
    }

    /// <summary>An Endless level on its own starts a fresh run of the depth: its starting deck and energy.</summary>
    [Fact]
    public void An_endless_level_starts_a_fresh_run_of_the_depth()
    {
        var (pack, level) = Fixtures.Level("endless_r_forest_1", GameModes.Endless);
        using var run = new RulesRun(pack);
        run.game.ReplaceEndlessDepth(2);
        run.Load(level.asset, level.mode, 1);
        var manager = run.contexts.refs.endlessRunManager.obj;
        Assert.Equal(pack.draftManager.startingSetups[2].startingDeck.cardList.Select(c => c.name), manager.startingDeck.Select(c => c.name));
        Assert.Equal(pack.draftManager.startingHP, manager.currentEnergy);
        Assert.Equal(0, manager.currentStep);
    }

    /// <summary>
    /// Each game but the first gets a fresh controller, so a game starts alike whatever came before it; reused, the
    /// controller of the last game plays on after its game over, as a player's board would.
    /// </summary>
    [Fact]
    public void A_second_game_starts_as_the_first_did_on_a_fresh_controller()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"), GameModes.Puzzle);
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        var first = run.controller;
        var start = Fingerprint.Of(run);
        var board = Fingerprint.Board(run);
        var line = StoredLine.Read(level.lineFile);
        foreach (var m in line.moves) Play.Apply(run, m);
        Assert.True(run.game.hasGameOver);

        run.Load(level.asset, level.mode, 1);
        Assert.NotSame(first, run.controller);
        Assert.Equal(start, Fingerprint.Of(run));

        foreach (var m in line.moves) Play.Apply(run, m);
        var second = run.controller;
        run.Load(level.asset, level.mode, 1, fresh: false);
        Assert.Same(second, run.controller);
        Assert.False(run.game.hasGameOver);
        Assert.True(run.atRest && run.idle);
        Assert.Equal(board, Fingerprint.Board(run));
    }

    /// <summary>The board is at rest when the game is over or waits for a pick, or in the main phase with input allowed and nothing queued.</summary>
    [Theory]
    [InlineData("loaded", true)]
    [InlineData("inputBlocked", false)]
    [InlineData("notMain", false)]
    [InlineData("queued", false)]
    [InlineData("running", false)]
    [InlineData("overWhileBlocked", true)]
    [InlineData("pickWhileBlocked", true)]
    [InlineData("waitingWithoutCandidates", false)]
    [InlineData("candidatesWithInputAllowed", true)]
    public void The_board_is_at_rest_only_when_it_waits_for_the_player(string state, bool atRest)
    {
        using var run = Loaded("puzzle_crypt_24");
        var game = run.game;
        var card = game.GetEntities().First(e => e.hasCard && e.isFaceUp);
        switch (state)
        {
            case "inputBlocked":
                run.input.isAllowInput = false;
                break;
            case "notMain":
                game.ReplaceGamePhase(GamePhases.EndOfTurn);
                break;
            case "queued":
                var effect = game.CreateEntity();
                game.executionQueue.list.AddLast(effect);
                Assert.False(run.idle);
                break;
            case "running":
                game.CreateEntity().isCurrentEffect = true;
                Assert.False(run.idle);
                break;
            case "overWhileBlocked":
                run.input.isAllowInput = false;
                game.ReplaceGameOver(GameOverStates.OutOfEnergy);
                break;
            case "pickWhileBlocked":
                run.input.isAllowInput = false;
                run.input.isAwaitInput = true;
                card.isPotentialTarget = true;
                Assert.True(run.awaitingChoice);
                break;
            case "waitingWithoutCandidates":
                run.input.isAllowInput = false;
                run.input.isAwaitInput = true;
                Assert.False(run.awaitingChoice);
                break;
            case "candidatesWithInputAllowed":
                // the waiting mark stays once a pick was asked: candidates with input allowed are no open pick
                run.input.isAwaitInput = true;
                card.isPotentialTarget = true;
                Assert.False(run.awaitingChoice);
                break;
        }

        Assert.Equal(atRest, run.atRest);
    }

    /// <summary>A board that never comes to rest fails after the frames a move may take, not before, and never hangs.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Settling_a_board_that_never_comes_to_rest_fails_after_the_frames_allowed(int frames)
    {
        using var run = Loaded("puzzle_crypt_24");
        run.maxFramesPerMove = frames;
        run.Settle();
        var at = run.frames;
        Assert.Equal(at, run.frames);

        // no move will ever be asked for again
        run.game.ReplaceGamePhase(GamePhases.EndOfTurn);
        run.game.gamePhaseEntity!.RemoveCountdown();
        run.input.isAllowInput = false;
        var e = Assert.Throws<InvalidOperationException>(run.Settle);
        Assert.Equal($"the board did not come to rest in {frames} frames", e.Message);
        Assert.Equal(at + frames, run.frames);
    }

    sealed class Breaking : Effect
    {
        public override void Process(Contexts contexts, GameEntity owner) => throw new InvalidOperationException("the effect broke");
    }

    /// <summary>An effect that fails stops the run with its own error, not a board that seems never to come to rest.</summary>
    [Fact]
    public void A_rule_that_fails_stops_the_run_with_its_error()
    {
        using var run = Loaded("puzzle_crypt_24");
        var effect = run.game.CreateEntity();
        effect.AddEffect(new Breaking());
        effect.AddOwners([run.game.heroEntity!]);
        run.game.executionQueue.list.AddLast(effect);
        var e = Assert.Throws<InvalidOperationException>(run.Settle);
        Assert.Equal("the effect broke", e.Message);
    }

    /// <summary>A step is one frame of the run's frame time, however long: every wait of the rules ends within it.</summary>
    [Theory]
    [InlineData(RulesRun.StepSeconds)]
    [InlineData(1f / 60f)]
    public void A_step_is_one_frame_of_the_frame_time(float seconds)
    {
        using var run = Loaded("puzzle_crypt_24");
        run.frameSeconds = seconds;
        var frames = run.frames;
        run.Step();
        Assert.Equal(seconds, Frame.Current.deltaTime);
        Assert.Equal(frames + 1, run.frames);
    }

    /// <summary>A move settles the board: the queue and the effects have run out when the next move is asked for.</summary>
    [Fact]
    public void A_move_plays_on_until_the_board_waits_again()
    {
        using var run = Loaded("puzzle_crypt_24");
        var before = run.frames;
        Play.Apply(run, Play.LegalMoves(run)[0]);
        Assert.True(run.frames > before + 3, "the move's own three frames and the settling after them");
        Assert.True(run.atRest);
        Assert.True(run.game.hasGameOver || run.idle);
    }

    /// <summary>A copy comes back on the controller that made it; after a fresh controller it is refused.</summary>
    [Fact]
    public void A_copy_is_restored_on_its_own_controller_only()
    {
        var (pack, level) = Fixtures.Level("puzzle_crypt_24");
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        var start = Fingerprint.Of(run);
        var copy = run.Save();
        var moves = Play.LegalMoves(run);
        Play.Apply(run, moves[0]);
        var afterFirst = Fingerprint.Of(run);
        var later = run.SaveAfter(copy);
        Play.Apply(run, Play.LegalMoves(run)[0]);
        run.Restore(later);
        Assert.Equal(afterFirst, Fingerprint.Of(run));
        run.Restore(copy);
        Assert.Equal(start, Fingerprint.Of(run));

        run.Load(level.asset, level.mode, 1);
        var e = Assert.Throws<InvalidOperationException>(() => run.Restore(copy));
        Assert.Equal("the snapshot was taken on a controller that has since been replaced", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => run.SaveAfter(copy));
        Assert.Equal("the snapshot was taken on a controller that has since been replaced", e.Message);
    }

    /// <summary>A run keeps its saves in a folder of its own, and leaves none behind nor the streams seeded.</summary>
    [Fact]
    public void A_run_keeps_its_files_apart_and_removes_them_when_done()
    {
        var (pack, level) = Fixtures.Level("puzzle_crypt_24");
        string folder;
        using (var run = new RulesRun(pack))
        {
            folder = DataFolder.path;
            Assert.True(Directory.Exists(folder));
            Assert.StartsWith("velmora-solver-", Path.GetFileName(folder));
            // in memory where the machine has it
            if (Directory.Exists("/dev/shm")) Assert.Equal("/dev/shm", Path.GetDirectoryName(folder));
            Assert.NotNull(RandomService.shuffles);
            run.Load(level.asset, level.mode, 1);
            using (var other = new RulesRun(pack))
                Assert.NotEqual(folder, DataFolder.path);
        }

        Assert.False(Directory.Exists(folder));
        Assert.Null(DataFolder.overridePath);
        Assert.Null(RandomService.shuffles);
    }

    /// <summary>Notes the level loaded when it runs.</summary>
    sealed class Noting(List<string> seen) : Effect
    {
        public override void Process(Contexts contexts, GameEntity owner) => seen.Add(contexts.refs.loadedLevel.asset.name);
    }

    /// <summary>Queues itself again each time it runs: a queue that never runs out.</summary>
    sealed class Again : Effect
    {
        public int runs;

        public override void Process(Contexts contexts, GameEntity owner)
        {
            runs++;
            var e = contexts.game.CreateEntity();
            e.AddEffect(this);
            e.AddOwners([owner]);
            contexts.game.executionQueue.list.AddLast(e);
        }
    }

    static void QueueForHero(RulesRun run, Effect effect)
    {
        var e = run.game.CreateEntity();
        e.AddEffect(effect);
        e.AddOwners([run.game.heroEntity!]);
        run.game.executionQueue.list.AddLast(e);
    }

    /// <summary>
    /// On a reused controller, effects still queued at a game over play out on that board, as behind a player's
    /// game-over screen, before the next level is built; a queue that never runs out is cut off after the frames a
    /// move may take, and the next level is built all the same.
    /// </summary>
    [Fact]
    public void Effects_queued_at_a_game_over_play_out_on_that_board_before_the_next_level()
    {
        var (pack, crypt) = Fixtures.Level("puzzle_crypt_24");
        var (_, other) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"), GameModes.Puzzle);
        using var run = new RulesRun(pack);
        run.Load(crypt.asset, crypt.mode, 1);
        var seen = new List<string>();
        run.game.ReplaceGameOver(GameOverStates.Victory);
        QueueForHero(run, new Noting(seen));
        Assert.False(run.idle);
        run.Load(other.asset, other.mode, 1, fresh: false);
        Assert.Equal(["puzzle_crypt_24"], seen);
        Assert.Same(other.asset, run.contexts.refs.loadedLevel.asset);

        run.maxFramesPerMove = 20;
        run.game.ReplaceGameOver(GameOverStates.Victory);
        var again = new Again();
        QueueForHero(run, again);
        run.Load(crypt.asset, crypt.mode, 1, fresh: false);
        Assert.InRange(again.runs, 1, run.maxFramesPerMove);
        Assert.Same(crypt.asset, run.contexts.refs.loadedLevel.asset);
        Assert.True(run.atRest && run.idle);
    }

    /// <summary>A level refused on a reused controller leaves the board it was asked on as it stood, to play on.</summary>
    [Fact]
    public void A_level_refused_on_a_reused_controller_leaves_the_board_as_it_stood()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"), GameModes.Puzzle);
        var broken = new LevelAsset
        {
            name = "broken", chapter = level.asset.chapter, board = level.asset.board, levelDeck = level.asset.levelDeck,
            slots = [.. level.asset.slots, new LayoutSlotAsset { type = SlotTypes.Empty, position = new(4, 0) }],
        };
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        var board = Fingerprint.Board(run);
        var moves = Play.LegalMoves(run);
        Assert.Throws<InvalidOperationException>(() => run.Load(broken, GameModes.Puzzle, 1, fresh: false));
        Assert.Equal(board, Fingerprint.Board(run));
        Assert.Equal(moves, Play.LegalMoves(run));
    }

    /// <summary>
    /// A controller replaced by a fresh one, or disposed, is gone with every animation of its board: the next game
    /// runs only its own.
    /// </summary>
    [Fact]
    public void A_controller_done_with_leaves_nothing_of_it_running()
    {
        var (pack, level) = Fixtures.Level("puzzle_crypt_24");
        var run = new RulesRun(pack, views: true);
        run.Load(level.asset, level.mode, 1);
        var first = run.controller;
        var animations = Tweens.ActiveCount;
        Assert.True(animations > 0);
        run.Load(level.asset, level.mode, 1);
        Assert.False(GameObject.Exists(first.gameObject));
        Assert.Equal(animations, Tweens.ActiveCount);

        var second = run.controller;
        run.Dispose();
        Assert.False(GameObject.Exists(second.gameObject));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>A second game starts on the saves of a first start: the progress the first one wrote is gone.</summary>
    [Fact]
    public void A_second_game_starts_on_the_saves_of_a_first_start()
    {
        var (pack, level) = Fixtures.Level("meadow_05", GameModes.Saga);
        static string[] Saves() => Directory.GetFiles(DataFolder.path, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataFolder.path, f) + ": " + File.ReadAllText(f)).Order(StringComparer.Ordinal).ToArray();
        string[] start;
        using (var fresh = new RulesRun(pack))
        {
            fresh.Load(level.asset, level.mode, 1);
            start = Saves();
        }

        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        while (!run.game.hasGameOver) Play.Apply(run, Play.LegalMoves(run)[0]);
        Assert.NotEqual(start, Saves());
        run.Load(level.asset, level.mode, 1);
        Assert.Equal(start, Saves());
    }
}
