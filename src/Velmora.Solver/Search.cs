using System.Diagnostics;

namespace Velmora.Solver;

/// <summary>
/// The search of one level from one position (the root), with the level and its queue known in full. Exact, the
/// root is built once on a fresh controller and copied whole (<see cref="Snapshot"/>); a position with several moves
/// to try gets a copy of its own, taken after the copy above it, and each move tried from it starts from that copy
/// (else from the copy above and the moves since), so a proof that no line wins holds for the game. What the
/// searches prove of positions (no win within so many moves, or none at all: every line from there ends before the
/// bound) is kept for the searches after them on the same level. Not exact, positions are built again from their
/// lines on the controller of the last game, and a line found is kept only when it wins on a fresh controller too;
/// no proof is claimed.
/// </summary>
public sealed class Search
{
    /// <summary>Proven of a position from which no line of any length wins.</summary>
    const int Never = int.MaxValue;

    readonly RulesRun _run;
    readonly Line _root;
    readonly bool _exact;
    readonly int _maxPositions;
    readonly Stopwatch _time = Stopwatch.StartNew();
    // for each position searched to the end of a bound, how many moves are proven not to win from it
    readonly Dictionary<string, int> _noWinWithin = new(StringComparer.Ordinal);
    // the copies above the position searched, each with the count of the line's moves it stands after
    readonly List<(Snapshot copy, int moves)> _copies = [];

    public int positions { get; private set; }

    /// <summary>The budget of positions ran out: what was not found is not proven absent.</summary>
    public bool budgetCut { get; private set; }

    public TimeSpan time => _time.Elapsed;

    /// <summary>Whether what a search finds absent is proven so.</summary>
    public bool proves => _exact && !budgetCut;

    public Search(RulesRun run, Line root, int maxPositions = 200_000, bool exact = true)
    {
        _run = run;
        _root = root;
        _exact = exact;
        _maxPositions = maxPositions;
        root.Restore(run, fresh: exact || run.freshEachGame);
        int at = root.moves.Count;
        if (exact) _copies.Add((run.Save(), at));
    }

    /// <summary>
    /// A copy taken after the one above costs about as much as a move, and coming back to a copy far less: a position
    /// is copied where that saves replaying moves, when it has two or more moves to try and lies two or more moves
    /// below the last copy, or has this many moves to try and lies just below it.
    /// </summary>
    public const int CopyJustBelowWithMoves = 3;

    /// <summary>The legal moves of the root position.</summary>
    public List<Move> RootMoves() => MovesAt(_root);

    /// <summary>The legal moves of the position after a line's moves (the root's line and more).</summary>
    public List<Move> MovesAt(Line line)
    {
        GoTo(line);
        return Play.LegalMoves(_run);
    }

    /// <summary>
    /// A winning line from the root of at most <paramref name="bound"/> moves, the first one found, or null:
    /// then, when <see cref="proves"/>, there is none.
    /// </summary>
    public List<Move>? Within(int bound) => Within(_root, bound);

    /// <summary>
    /// As <see cref="Within(int)"/>, among the lines that start with the moves of <paramref name="from"/> (the root's
    /// line and more); the line found is counted and returned from the root.
    /// </summary>
    public List<Move>? Within(Line from, int bound)
    {
        if (budgetCut) return null;
        GoTo(from);
        return Node(from, from.moves.Count - _root.moves.Count, bound).found;
    }

    /// <summary>A winning line of at most <paramref name="bound"/> moves that starts with <paramref name="first"/>, or null.</summary>
    public List<Move>? WithinAfter(Move first, int bound) => Within(_root.With(first), bound);

    /// <summary>
    /// The shortest winning line from the root of at most <paramref name="maxDepth"/> moves, or null when none was
    /// found. One search to the whole depth finds a line (or proves there is none); then every bound below that line's
    /// length is searched to its end, from <paramref name="from"/> up, and the first with a win holds the shortest
    /// (proven when <see cref="proves"/>; when the budget runs out first, the line found stands, not proven the
    /// shortest). Lines shorter than <paramref name="from"/> are not looked for.
    /// </summary>
    public List<Move>? Shortest(int maxDepth, int from = 1)
    {
        var found = Within(maxDepth);
        if (found == null) return null;
        for (var bound = Math.Max(0, from); bound < found.Count && !budgetCut; bound++)
            if (Within(bound) is { } shorter)
                return shorter;

        return found;
    }

    /// <summary>
    /// Goes to the position after the line's moves, from the root's copy. Each move past the root's is asked of the
    /// board (an illegal one throws) and stands for the legal move it matches from then on.
    /// </summary>
    void GoTo(Line line)
    {
        if (!_exact)
        {
            line.Restore(_run, fresh: false);
            return;
        }

        _copies.RemoveRange(1, _copies.Count - 1);
        _run.Restore(_copies[0].copy);
        for (var i = _copies[0].moves; i < line.moves.Count; i++)
        {
            var legal = Play.LegalMoves(_run).FirstOrDefault(m => m.Matches(line.moves[i]))
                ?? throw new IllegalMoveException($"move {i + 1}: '{line.moves[i]}' is not a legal move here");
            line.moves[i] = legal;
            Play.ApplyLegal(_run, legal);
        }
    }

    void RestorePosition(Line line)
    {
        if (!_exact)
        {
            line.Restore(_run, fresh: false);
            return;
        }

        var (copy, at) = _copies[^1];
        _run.Restore(copy);
        // the line's moves were each taken from the legal moves of the position they are played on again
        for (var i = at; i < line.moves.Count; i++) Play.ApplyLegal(_run, line.moves[i]);
    }

    bool WinsFresh(Line line)
    {
        line.Restore(_run, fresh: true);
        return Solver.Won(_run);
    }

    /// <summary>
    /// Searches below the position the run stands at (after the line's moves, <paramref name="depth"/> moves below the
    /// root): the winning line found, or none and whether every line below came to its end within the bound.
    /// </summary>
    (List<Move>? found, bool ended) Node(Line line, int depth, int bound)
    {
        if (Solver.Won(_run))
            return _exact || depth == 0 || WinsFresh(line) ? (line.moves.Skip(_root.moves.Count).ToList(), true) : (null, false);
        if (_run.game.hasGameOver) return (null, true);
        var left = bound - depth;
        if (left <= 0) return (null, false);

        var key = Fingerprint.Of(_run);
        var had = _noWinWithin.GetValueOrDefault(key, -1);
        if (had >= left) return (null, had == Never);

        var moves = Play.LegalMoves(_run);
        var sinceCopy = _exact ? line.moves.Count - _copies[^1].moves : 0;
        var copied = sinceCopy >= 1 && (moves.Count >= CopyJustBelowWithMoves || sinceCopy >= 2 && moves.Count > 1);
        if (copied)
        {
            int at = line.moves.Count;
            _copies.Add((_run.SaveAfter(_copies[^1].copy), at));
        }
        var ended = true;
        try
        {
            for (var i = 0; i < moves.Count; i++)
            {
                if (positions >= _maxPositions)
                {
                    budgetCut = true;
                    return (null, false);
                }

                if (i > 0) RestorePosition(line);
                Play.ApplyLegal(_run, moves[i]);
                positions++;
                var (found, below) = Node(line.With(moves[i]), depth + 1, bound);
                if (found != null) return (found, true);
                if (budgetCut) return (null, false);
                ended &= below;
            }
        }
        finally
        {
            if (copied) _copies.RemoveAt(_copies.Count - 1);
        }

        // only what a search to its end finds is kept (proven when exact)
        _noWinWithin[key] = ended ? Never : Math.Max(had, left);
        return (null, ended);
    }
}
