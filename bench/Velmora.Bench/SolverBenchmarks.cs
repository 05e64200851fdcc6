using BenchmarkDotNet.Attributes;
using Velmora.Solver;

namespace Velmora.Bench;

/// <summary>
/// The solver on the rules run headless with no views: a level built for a game (a fresh controller each time, as
/// every solver game starts), a snapshot of the whole game taken and restored, one searched position (two moves into
/// the puzzle, restored from the level's snapshot with the line's moves replayed and one move played; and as the fast
/// search does, by building the line again on the last controller), and whole searches of a small Puzzle board, the
/// exact one also with the views built. Positions a second are the positions of the depth-3 search over its time:
/// 414 since positions are told apart by all the rules read (338 before). Measured with
/// <c>--job short --iterationCount 10</c> on a shared machine of 15 cores, its load average from <c>uptime</c> (the code
/// before this work, run just after, in brackets): a level load 1.3 ms (1.3), a snapshot taken
/// 2.1 ms (2.0) and restored 0.18 ms (0.13), a position two moves deep 1.0 ms (1.1), the exact depth-3 search 0.238 s,
/// about 1,740 positions a second at load 23 to 33 (0.333 s, about 1,010 a second, at load 33 to 97), the exact one
/// with the views built 0.53 s (0.55). With the copy written back without casts, run alternately with the code before
/// it on a busier day (the code before in brackets): a snapshot restored 0.18 to 0.19 ms (0.24 to 0.26), the exact
/// depth-3 search 0.311 to 0.362 s, about 1,140 to 1,330 positions a second (0.377 to 0.387 s, about 1,070 to 1,100),
/// at load 18 to 126.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    const string PuzzleBoard = """
        {
          "chapter": "01_bench", "board": "meadow", "levelDeck": ["rat", "beetle"],
          "slots": [
            {"position": [0, 0], "type": "Card", "cardAsset": "bear"},
            {"position": [1, 0], "type": "Card", "cardAsset": "toad"},
            {"position": [2, 0], "type": "Card", "cardAsset": "knight"},
            {"position": [3, 0], "type": "Card", "cardAsset": "fox"},
            {"position": [4, 0], "type": "Card", "cardAsset": "elk"},
            {"position": [1.5, 0.5], "type": "Card", "cardAsset": "guard"},
            {"position": [2.5, 0.5], "type": "Card", "cardAsset": "rat"}
          ]
        }
        """;

    RulesRun _run = null!;
    LevelRef _saga = null!;
    LevelRef _puzzle = null!;
    Line _line = null!;
    Move _next = null!;
    Snapshot _root = null!;
    string _folder = null!;

    [GlobalSetup]
    public void Setup() => Prepare(views: false);

    [GlobalSetup(Target = nameof(SearchPuzzleToDepth3WithViews))]
    public void SetupWithViews() => Prepare(views: true);

    void Prepare(bool views)
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench-puzzle-" + Guid.NewGuid().ToString("N"), "puzzle");
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "bench_puzzle.json");
        File.WriteAllText(file, PuzzleBoard);
        var packFolder = GameBootstrap.ContentFolder;
        var (pack, puzzle) = LevelSource.Find(packFolder, BenchGame.Pack, file);
        _puzzle = puzzle;
        _saga = LevelSource.Find(packFolder, BenchGame.Pack, "meadow_04").level;
        _run = new RulesRun(pack, views);

        // a position two moves into the puzzle, and the move searched from it
        _line = new Line(_puzzle.asset, _puzzle.mode, 1);
        _line.Restore(_run);
        for (var i = 0; i < 2; i++)
        {
            var m = Play.LegalMoves(_run)[0];
            Play.Apply(_run, m);
            _line.moves.Add(m);
        }

        _next = Play.LegalMoves(_run)[0];
        foreach (var exact in new[] { true, false })
        {
            var search = Velmora.Solver.Solver.SolveFully(_run, _puzzle.asset, _puzzle.mode, 3, exact: exact);
            Console.WriteLine($"// bench puzzle, views {views}, exact {exact}: {search.Summary}, {search.positions / search.time.TotalSeconds:0} positions/s");
        }

        // the level as the exact search copies it, on the controller the searches above left
        _run.Load(_puzzle.asset, _puzzle.mode, 1, fresh: false);
        _root = _run.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _run.Dispose();
        Directory.Delete(Path.GetDirectoryName(_folder)!, true);
    }

    [Benchmark]
    public void LoadSagaLevel() => _run.Load(_saga.asset, _saga.mode, 7);

    [Benchmark]
    public Snapshot SaveSnapshot() => _run.Save();

    [Benchmark]
    public void RestoreSnapshot() => _run.Restore(_root);

    [Benchmark]
    public void SearchOnePosition()
    {
        _run.Restore(_root);
        foreach (var m in _line.moves) Play.Apply(_run, m);
        Play.Apply(_run, _next);
    }

    [Benchmark]
    public void ReplayOnePosition()
    {
        _line.Restore(_run, fresh: false);
        Play.Apply(_run, _next);
    }

    [Benchmark]
    public int SearchPuzzleToDepth3() => Velmora.Solver.Solver.SolveFully(_run, _puzzle.asset, _puzzle.mode, 3).positions;

    /// <summary>The search restoring positions on the last game's controller (no proof, lines checked afresh).</summary>
    [Benchmark]
    public int SearchPuzzleToDepth3Fast() => Velmora.Solver.Solver.SolveFully(_run, _puzzle.asset, _puzzle.mode, 3, exact: false).positions;

    /// <summary>The exact search on a board with its views built, as every search ran before the rules ran alone.</summary>
    [Benchmark]
    public int SearchPuzzleToDepth3WithViews() => Velmora.Solver.Solver.SolveFully(_run, _puzzle.asset, _puzzle.mode, 3).positions;
}
