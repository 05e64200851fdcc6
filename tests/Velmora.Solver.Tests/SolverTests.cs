using Velmora.Solver;

namespace Velmora.Solver.Tests;

static class Fixtures
{
    public static string Pack => GameBootstrap.ContentFolder;
    public static string File(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "puzzle", name);

    static ContentPack? _pack;
    public static ContentPack ShippedPack => _pack ??= LevelSource.LoadPack(Pack);

    public static (ContentPack pack, LevelRef level) Level(string nameOrFile, GameModes? mode = null) =>
        LevelSource.Find(Pack, ShippedPack, nameOrFile, mode);

    /// <summary>Runs the command line with its output and errors caught: the exit code and what each stream held.</summary>
    public static (int code, string output, string error) RunCli(params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (Cli.Run(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    /// <summary>Writes level JSON as a Puzzle level file of its own and reads it through the pack's checks, as a person's file would be.</summary>
    public static void WithPuzzleFile(string json, Action<string, ContentPack, LevelRef> use)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-level-" + Guid.NewGuid().ToString("N"), "puzzle");
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "generated.json");
            System.IO.File.WriteAllText(file, json);
            var (pack, level) = Level(file);
            use(file, pack, level);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(folder)!, true);
        }
    }

    /// <summary>Plays the careful player's game and returns its moves and the board it ends on.</summary>
    public static (List<Move> moves, string end) PlayCareful(RulesRun run, LevelRef level, int seed)
    {
        var g = Velmora.Solver.Solver.PlayVisible(run, level.asset, level.mode, seed, lookAhead: false);
        return (g.line.ToList(), Fingerprint.Board(run));
    }
}

public class RandomStreamTests
{
    [Fact]
    public void Restored_streams_draw_again_what_they_drew_after_the_save()
    {
        RandomService.SeedShuffles(true);
        RandomService.game.Initialize(42);
        RandomService.game.Int(10);
        new List<int> { 1, 2, 3 }.Shuffle();
        var saved = RandomService.SaveState();
        var list = Enumerable.Range(0, 20).ToList();
        list.Shuffle();
        var draws = (RandomService.game.Float(0, 1), RandomService.game.Int(100), RandomService.game.Bool(0.5f));

        RandomService.RestoreState(saved);
        var again = Enumerable.Range(0, 20).ToList();
        again.Shuffle();
        Assert.Equal(list, again);
        Assert.Equal(draws, (RandomService.game.Float(0, 1), RandomService.game.Int(100), RandomService.game.Bool(0.5f)));
        RandomService.SeedShuffles(false);
    }

    [Fact]
    public void Seeding_the_rules_stream_seeds_the_shuffles_too()
    {
        RandomService.SeedShuffles(true);
        List<int> Shuffled(int seed)
        {
            RandomService.game.Initialize(seed);
            var l = Enumerable.Range(0, 30).ToList();
            l.Shuffle();
            return l;
        }

        Assert.Equal(Shuffled(7), Shuffled(7));
        Assert.NotEqual(Shuffled(7), Shuffled(8));
        RandomService.SeedShuffles(false);
    }
}

public class DeterminismTests
{
    [Fact]
    public void The_same_seed_plays_the_same_game_whatever_ran_before_it()
    {
        // a level whose blanks draw from its deck: the seed decides what turns up
        var (pack, level) = Fixtures.Level("hills_02");
        (List<Move>, string) first;
        using (var run = new RulesRun(pack)) first = Fixtures.PlayCareful(run, level, 5);

        using (var other = new RulesRun(pack))
        {
            foreach (var name in new[] { "hills_01", "meadow_02", "meadow_07" })
                Fixtures.PlayCareful(other, Fixtures.Level(name).level, 3);
            // and the same level with other seeds in the same run
            Fixtures.PlayCareful(other, level, 9);
            var again = Fixtures.PlayCareful(other, level, 5);
            Assert.Equal(first.Item1, again.moves);
            Assert.Equal(first.Item2, again.end);
        }
    }

    /// <summary>
    /// One controller for every game: the same seed plays the same game after other levels were played on it, as it
    /// does on a controller of its own. The Endless pair is one whose first game ends with effects still queued.
    /// </summary>
    [Theory]
    [InlineData(new[] { "hills_02", "meadow_07", "hills_01", "meadow_04" }, "meadow_03")]
    [InlineData(new[] { "meadow_03", "hills_02" }, "meadow_04")]
    [InlineData(new[] { "meadow_01", "endless_r_forest_1" }, "endless_r_hills_1")]
    public void One_controller_plays_a_seed_as_a_fresh_one_does_after_other_games(string[] before, string name)
    {
        var level = Fixtures.Level(name).level;
        (List<Move> moves, string end) fresh;
        using (var run = new RulesRun(Fixtures.ShippedPack)) fresh = Fixtures.PlayCareful(run, level, 5);

        using var shared = new RulesRun(Fixtures.ShippedPack) { freshEachGame = false };
        foreach (var other in before) Fixtures.PlayCareful(shared, Fixtures.Level(other).level, 3);
        var (moves, end) = Fixtures.PlayCareful(shared, level, 5);
        Assert.True(fresh.moves.SequenceEqual(moves), $"{string.Join("; ", moves)}\nfresh: {string.Join("; ", fresh.moves)}");
        Assert.Equal(fresh.end, end);
    }

    /// <summary>
    /// A snapshot taken in the middle of a game, restored after other moves were played from it, plays on exactly as
    /// the original: the same legal moves, the same draws, the same board after every move to the end. The Endless
    /// level is one whose game a reused controller does not replay alike, so only a whole copy brings it back. A copy
    /// taken after an earlier one, two moves before it (the earlier copy's objects copied again, only what changed
    /// walked anew), does the same.
    /// </summary>
    [Theory]
    [InlineData("meadow_07", 5, 2, false)]
    [InlineData("hills_01", 2, 3, false)]
    [InlineData("meadow_05", 2, 0, false)]
    [InlineData("endless_r_forest_2", 5, 3, false)]
    [InlineData("meadow_07", 5, 2, true)]
    [InlineData("hills_01", 2, 3, true)]
    [InlineData("endless_r_forest_2", 5, 3, true)]
    [InlineData("daily_start_2", 3, 4, true)]
    public void A_snapshot_plays_on_exactly_as_the_original(string name, int seed, int cut, bool afterAnother)
    {
        var (pack, level) = Fixtures.Level(name);
        using var run = new RulesRun(pack);
        var (moves, _) = Fixtures.PlayCareful(run, level, seed);
        Assert.True(moves.Count > cut + 2, "the game is long enough to cut");

        Snapshot snapshot;
        if (afterAnother)
        {
            new Line(level.asset, level.mode, seed, moves.Take(cut - 2)).Restore(run);
            var earlier = run.Save();
            foreach (var m in moves.Skip(cut - 2).Take(2)) Play.Apply(run, m);
            snapshot = run.SaveAfter(earlier);
        }
        else
        {
            new Line(level.asset, level.mode, seed, moves.Take(cut)).Restore(run);
            snapshot = run.Save();
        }

        var random = RandomService.SaveState();
        var boards = new List<string>();
        foreach (var m in moves.Skip(cut))
        {
            boards.Add(Fingerprint.Of(run) + "\n" + string.Join("; ", Play.LegalMoves(run)));
            Play.Apply(run, m);
        }

        boards.Add(Fingerprint.Of(run));

        // another line from the same position, with its own draws, then back
        run.Restore(snapshot);
        foreach (var other in Enumerable.Range(0, 3))
        {
            var legal = Play.LegalMoves(run);
            if (legal.Count == 0) break;
            Play.Apply(run, legal[^1]);
        }

        run.Restore(snapshot);
        Assert.Equal(random, RandomService.SaveState());
        var at = 0;
        foreach (var m in moves.Skip(cut))
        {
            Assert.Equal(boards[at++], Fingerprint.Of(run) + "\n" + string.Join("; ", Play.LegalMoves(run)));
            Play.Apply(run, m);
        }

        Assert.Equal(boards[at], Fingerprint.Of(run));
    }

    /// <summary>
    /// With no views the rules turn the cards and clear the board themselves: the careful player's game is the one
    /// it plays on a board with views, move for move, and ends on the same board. The levels hold a relocation onto
    /// a free slot, several flips a turn, a boss, a Daily wave and an Endless depth; each is played after another
    /// game on the same controller, so what the end of a level leaves is torn down alike.
    /// </summary>
    [Theory]
    [InlineData("meadow_05", 1)]
    [InlineData("hills_02", 5)]
    [InlineData("hills_07", 1)]
    [InlineData("citadel_04", 2)]
    [InlineData("endless_r_forest_2", 5)]
    [InlineData("daily_start_2", 3)]
    public void The_rules_alone_play_the_game_a_board_with_views_plays(string name, int seed)
    {
        var level = Fixtures.Level(name).level;
        (List<Move> moves, string end) Games(bool views)
        {
            using var run = new RulesRun(Fixtures.ShippedPack, views) { freshEachGame = false };
            Fixtures.PlayCareful(run, Fixtures.Level("meadow_02").level, 2);
            return Fixtures.PlayCareful(run, level, seed);
        }

        var drawn = Games(views: true);
        var alone = Games(views: false);
        Assert.True(drawn.moves.SequenceEqual(alone.moves), $"{string.Join("; ", alone.moves)}\nwith views: {string.Join("; ", drawn.moves)}");
        Assert.Equal(drawn.end, alone.end);
    }

    /// <summary>With no views every event the sound listens to is still sent, and no other.</summary>
    [Fact]
    public void With_no_views_the_events_sent_are_those_the_sound_hears()
    {
        using var run = new RulesRun(Fixtures.ShippedPack);
        static IEnumerable<Velmora.Ecs.IExecuteSystem> Leaves(Velmora.Ecs.Systems s) =>
            s.executeSystems.SelectMany(e => e is Velmora.Ecs.Systems inner ? Leaves(inner) : [e]);
        var sent = Leaves(run.controller.systems).Select(e => e.GetType().Name).Where(n => n.EndsWith("EventSystem", StringComparison.Ordinal))
            .Select(n => "I" + n[..^"EventSystem".Length] + "Listener").Order(StringComparer.Ordinal).ToList();
        var heard = typeof(SoundManager).GetInterfaces().Select(i => i.Name).Where(n => n.EndsWith("Listener", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(heard);
        Assert.Equal(heard, sent);
    }

    [Fact]
    public void A_snapshot_of_a_replaced_controller_is_refused()
    {
        var (pack, level) = Fixtures.Level("meadow_01");
        using var run = new RulesRun(pack);
        run.Load(level.asset, level.mode, 1);
        var snapshot = run.Save();
        run.Load(level.asset, level.mode, 1);
        Assert.Throws<InvalidOperationException>(() => run.Restore(snapshot));
    }

    /// <summary>The careful player's game on long frames is the game a device plays frame by frame.</summary>
    [Theory]
    [InlineData("hills_02", 5)]
    [InlineData("hills_01", 2)]
    public void Long_frames_play_the_game_a_device_plays(string name, int seed)
    {
        var (pack, level) = Fixtures.Level(name);
        List<Move> moves;
        string end;
        using (var run = new RulesRun(pack)) (moves, end) = Fixtures.PlayCareful(run, level, seed);
        using var device = new RulesRun(pack) { frameSeconds = 1f / 60f, maxFramesPerMove = 5000 };
        new Line(level.asset, level.mode, seed, moves).Restore(device);
        Assert.Equal(end, Fingerprint.Board(device));
    }

    [Theory]
    [InlineData("hills_02", 5, 2)]
    [InlineData("meadow_05", 2, 3)]
    [InlineData("hills_01", 2, 3)]
    public void A_restored_position_plays_on_exactly_as_the_original(string name, int seed, int movesBefore)
    {
        var (pack, level) = Fixtures.Level(name);
        using var run = new RulesRun(pack);
        var (moves, end) = Fixtures.PlayCareful(run, level, seed);
        Assert.True(moves.Count > movesBefore, "the game is long enough to cut");

        var position = new Line(level.asset, level.mode, seed, moves.Take(movesBefore));
        position.Restore(run);
        var atCut = Fingerprint.Of(run);
        foreach (var m in moves.Skip(movesBefore)) Play.Apply(run, m);
        Assert.Equal(end, Fingerprint.Board(run));

        // restored a second time, after another game was played in between
        Fixtures.PlayCareful(run, Fixtures.Level("meadow_02").level, 1);
        position.Restore(run);
        Assert.Equal(atCut, Fingerprint.Of(run));
        foreach (var m in moves.Skip(movesBefore)) Play.Apply(run, m);
        Assert.Equal(end, Fingerprint.Board(run));
    }
}

public class MoveTextTests
{
    [Theory]
    [InlineData("fox@1,0.5 > toad@3,0.5")]
    [InlineData("fox@1,0.5 > slot@2,0")]
    [InlineData("hero > rat@0,1")]
    [InlineData("ability fireball > rat@0,-1.5")]
    [InlineData("choose rat@0,1")]
    [InlineData("skip")]
    public void A_move_reads_back_as_it_is_written(string text)
    {
        var move = Move.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(text, move!.ToString());
    }

    [Theory]
    [InlineData("fox > toad@3,0.5", "is not name@x,y")]
    [InlineData("fox@1 > toad@3,0.5", "has no position")]
    [InlineData("fox@1,0.5 toad@3,0.5", "expected 'piece > target'")]
    [InlineData("ability  > rat@0,1", "needs its name")]
    public void A_bad_move_text_says_what_is_wrong(string text, string reason)
    {
        Assert.Null(Move.Parse(text, out var error));
        Assert.Contains(reason, error);
    }
}

public class PuzzleTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_search_finds_a_winning_line_that_replays_to_a_victory(bool exact)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        Assert.Equal(GameModes.Puzzle, level.mode);
        using var run = new RulesRun(pack);
        var result = Velmora.Solver.Solver.SolveFully(run, level.asset, level.mode, maxDepth: 6, exact: exact);
        Assert.True(result.won, result.Summary);
        Assert.Null(new StoredLine(1, result.line).Check(run, level, "fixture"));
    }

    [Fact]
    public void A_level_without_a_win_is_proven_so_within_the_bound()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_unwinnable.json"), GameModes.Puzzle);
        using var run = new RulesRun(pack);
        var result = Velmora.Solver.Solver.SolveFully(run, level.asset, level.mode, maxDepth: 6);
        Assert.False(result.won);
        Assert.True(result.complete, result.Summary);
        Assert.Contains("no win within 6 moves", result.Summary);
    }

    /// <summary>Every stored line of the pack, and the fixture's, replayed through the turn flow to a victory.</summary>
    [Fact]
    public void Every_stored_winning_line_replays_to_a_victory()
    {
        var levels = LevelSource.All(Fixtures.ShippedPack, Fixtures.Pack).Where(l => File.Exists(l.lineFile))
            .Select(l => (Fixtures.ShippedPack, l)).ToList();
        levels.Add(Fixtures.Level(Fixtures.File("puzzle_fixture.json")));
        var problems = new List<string>();
        foreach (var (pack, level) in levels)
        {
            using var run = new RulesRun(pack);
            if (StoredLine.Read(level.lineFile).Check(run, level, level.lineFile) is { } problem) problems.Add(problem);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_puzzle_level_of_the_pack_keeps_a_winning_line()
    {
        var puzzles = LevelSource.All(Fixtures.ShippedPack, Fixtures.Pack).Where(l => l.mode == GameModes.Puzzle).ToList();
        Assert.NotEmpty(puzzles);
        Assert.Empty(puzzles.Where(l => !File.Exists(l.lineFile)).Select(l => l.name));
    }

    /// <summary>A line found on long frames wins as well at a device's frame rate.</summary>
    [Fact]
    public void A_stored_line_wins_at_the_frame_rate_of_a_device_too()
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        using var run = new RulesRun(pack) { frameSeconds = 1f / 60f, maxFramesPerMove = 5000 };
        Assert.Null(StoredLine.Read(level.lineFile).Check(run, level, level.lineFile));
    }

    /// <summary>A line stores positions to three decimals; the card it names stands at a third of a step.</summary>
    [Theory]
    [InlineData("weasel@2,-0.833 > slot@1,0", true)]
    [InlineData("weasel@2,-0.8333333 > slot@1,0", true)]
    [InlineData("weasel@2,-0.8 > slot@1,0", false)]
    [InlineData("stoat@2,-0.833 > slot@1,0", false)]
    [InlineData("weasel@2,-0.833 > slot@1,0.5", false)]
    [InlineData("choose weasel@2,-0.833", false)]
    public void A_move_read_from_a_line_stands_for_the_legal_move_at_its_rounded_places(string text, bool same)
    {
        var legal = new Move(MoveKind.Drop, new Spot("weasel", new System.Numerics.Vector2(2, -5f / 6f)), new Spot(Spot.SlotName, new System.Numerics.Vector2(1, 0)));
        var read = Move.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(same, legal.Matches(read!));
        Assert.Equal(same, read!.Matches(legal));
    }

    [Theory]
    [InlineData("bear@0,0 > knight@2,0\nfox@3,0 > bear@0,0\n", "move 2", "'fox@3,0 > bear@0,0' is not a legal move")]
    [InlineData("bear@0,0 > knight@2,0\n", "after its last move (1)", "not won")]
    public void A_broken_line_names_the_file_and_the_move(string text, string where, string what)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        var file = Path.Combine(Path.GetTempPath(), "velmora-line-" + Guid.NewGuid().ToString("N") + StoredLine.Extension);
        File.WriteAllText(file, text);
        try
        {
            using var run = new RulesRun(pack);
            var problem = StoredLine.Read(file).Check(run, level, file);
            Assert.NotNull(problem);
            Assert.StartsWith(file + ": ", problem);
            Assert.Contains(where, problem);
            Assert.Contains(what, problem);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

public class StoredLineTextTests
{
    [Theory]
    // a clear-screen and a window-title sequence in a line file: the message shows them escaped
    [InlineData("seed \u001b[2J\n", "'seed \\u001B[2J': the seed is not a whole number")]
    [InlineData("\u001b]0;owned\u0007\n", "'\\u001B]0;owned\\u0007': expected")]
    [InlineData("bear@0,0 > knight@\u001b[2J\n", "knight@\\u001B[2J")]
    [InlineData("bear\u001b[2J@0,0 > knight@2,0\n", "bear\\u001B[2J@0,0")]
    public void What_a_line_file_holds_is_told_with_its_control_characters_escaped(string text, string said)
    {
        var (pack, level) = Fixtures.Level(Fixtures.File("puzzle_fixture.json"));
        var file = Path.Combine(Path.GetTempPath(), "velmora-line-" + Guid.NewGuid().ToString("N") + StoredLine.Extension);
        File.WriteAllText(file, text);
        try
        {
            string problem;
            try
            {
                using var run = new RulesRun(pack);
                problem = StoredLine.Read(file).Check(run, level, file) ?? "";
            }
            catch (InputException e)
            {
                problem = e.Message;
            }
            Assert.StartsWith(file + ":", problem);
            Assert.Contains(said, problem);
            Assert.DoesNotContain(problem, char.IsControl);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

public class CommandLineTests
{
    static (int code, string error) Run(params string[] args)
    {
        var (code, _, error) = Fixtures.RunCli(args);
        return (code, error);
    }

    [Theory]
    [InlineData("puzzle_broken.json", "bad JSON")]
    [InlineData("puzzle_unknown_card.json", "no card named 'griffon'")]
    [InlineData("no_such_level.json", "cannot be read")]
    public void Bad_input_is_one_line_naming_the_file_and_a_failing_exit(string file, string reason)
    {
        var path = Fixtures.File(file);
        var (code, error) = Run("solve", path, "--mode", "puzzle");
        Assert.NotEqual(0, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain("   at ", line);
    }

    /// <summary>
    /// A Puzzle level keeps its winning line: none, a folder or a pipe in the line file's place fails the check with
    /// one line naming the level, at once (a pipe is never opened to wait on).
    /// </summary>
    [Theory]
    [InlineData("missing", "no stored line")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("pipe", "is a named pipe, not a file")]
    public void A_puzzle_level_without_a_readable_line_fails_the_check_naming_it(string kind, string reason)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var level = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), level);
            var lineFile = Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension);
            if (kind != "missing") Velmora.Testing.OddFiles.Make(kind, lineFile);
            var (code, error) = Velmora.Testing.OddFiles.Within(() => Run("check", level, "--mode", "puzzle"), kind == "pipe" ? [lineFile] : []);
            Assert.Equal(1, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(lineFile, line);
            Assert.Contains("puzzle_fixture", line);
            Assert.Contains(reason, line);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_stored_line_with_an_illegal_move_fails_the_check_naming_file_and_move()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var level = Path.Combine(folder, "puzzle_fixture.json");
            File.Copy(Fixtures.File("puzzle_fixture.json"), level);
            File.WriteAllText(Path.Combine(folder, "puzzle_fixture" + StoredLine.Extension), "seed 1\nfox@3,0 > fox@3,0\n");
            var (code, error) = Run("check", level, "--mode", "puzzle");
            Assert.Equal(1, code);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("puzzle_fixture" + StoredLine.Extension + ": move 1", line);
            Assert.Contains("'fox@3,0 > fox@3,0' is not a legal move", line);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
