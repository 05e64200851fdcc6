using BenchmarkDotNet.Attributes;
using Velmora.Solver;

namespace Velmora.Bench;

/// <summary>
/// The solver on the rules run headless with no views: a level built for a game (a fresh controller each time, as
/// every solver game starts), a snapshot of the whole game taken and restored, one searched position (two moves into
/// the puzzle, restored from the level's snapshot with the line's moves replayed and one move played; and as the fast
/// search does, by building the line again on the last controller), and whole searches of a small Puzzle board, the
/// exact one also with the views built. Positions a second are the 338 positions of the depth-3 search over its time.
/// Measured with <c>--job short</c> on a shared machine at a load average of 5 to 15 on 15 cores (before reactive
/// systems with nothing collected were left out of a frame and mostly empty arrays were copied sparse, in brackets):
/// a level load 1.3 ms, a snapshot taken 1.5 ms (2.2) and restored 0.06 ms (0.06), a position two moves deep 0.69 ms
/// (0.69), the exact depth-3 search 0.14 s, about 2,400 positions a second (0.18 s, about 1,900), the fast one 0.14 s
/// (0.19), the exact one with the views built 0.29 s.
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
