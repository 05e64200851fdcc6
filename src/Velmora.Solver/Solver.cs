using System.Diagnostics;

namespace Velmora.Solver;

/// <summary>The outcome of a search of a level with full knowledge.</summary>
public sealed record SearchResult(bool won, IReadOnlyList<Move> line, int positions, int depthBound, bool complete, TimeSpan time)
{
    /// <summary>What a person reads: the line found, or how far the search proved there is none.</summary>
    public string Summary => won
        ? $"won in {line.Count} moves ({positions} positions searched)"
        : complete
            ? $"no win within {depthBound} moves ({positions} positions searched: every line of that length was tried)"
            : $"no win found within {depthBound} moves ({positions} positions searched; not a proof: the budget ran out or the search was not exact)";
}

/// <summary>
/// One game of a level with random draws, played from what the player sees; its score is the run points the game
/// ends with (what a Daily game is worth: nothing unless its board is cleared).
/// </summary>
public sealed record GameResult(int seed, bool won, GameOverStates? outcome, int moves, int turns, IReadOnlyList<Move> line, int score = 0);

/// <summary>
/// Searches a level on the rules of a <see cref="RulesRun"/>. A position is restored from a snapshot of the whole
/// game and the moves played since, which one seed makes exact.
/// </summary>
public static class Solver
{
    /// <summary>
    /// Depth-first search of every legal move up to <paramref name="maxDepth"/> moves, with the level and its
    /// queue known in full: a winning line, or the proof that none exists within the bound (unless the budget of
    /// positions ran out first). Positions seen before with as many moves left are not searched again.
    /// </summary>
    public static SearchResult SolveFully(RulesRun run, LevelAsset level, GameModes mode, int maxDepth, int maxPositions = 200_000,
        int seed = 1, bool exact = true) =>
        SolveFrom(run, new Line(level, mode, seed), maxDepth, maxPositions, exact);

    /// <summary>
    /// A position is copied whole (<see cref="Snapshot"/>) when at least this many moves are left to search below it:
    /// on the rules alone taking a copy costs about as much as ten moves and restoring one less than one, so a copy
    /// pays where the positions of two moves below come back to it rather than replay the move that led there.
    /// Other positions go back to the nearest copy above them and replay the moves since.
    /// </summary>
    public const int CopyWhenMovesLeft = 2;

    /// <summary>Nor is a position copied less than this many moves below the last copy.</summary>
    public const int CopyAfterMoves = 1;

    /// <summary>
    /// The search of <see cref="SolveFully"/> from the position after a line's moves. The position is built once on a
    /// fresh controller, and every other position is restored from a snapshot of one above it and the moves played
    /// since, so a proof that no line wins holds for the game. Not <paramref name="exact"/>, the root is built on the
    /// controller of the last game, and a line found is played again on a fresh controller and kept only when it
    /// wins there too; no proof is claimed.
    /// </summary>
    public static SearchResult SolveFrom(RulesRun run, Line root, int maxDepth, int maxPositions = 200_000, bool exact = true)
    {
        var sw = Stopwatch.StartNew();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var positions = 0;
        var budgetCut = false;
        var start = root.moves.Count;
        root.Restore(run, fresh: exact || run.freshEachGame);
        // the copies above the position searched, each with the count of the line's moves it stands after
        var copies = new List<(Snapshot copy, int moves)>();
        if (exact) copies.Add((run.Save(), start));

        bool WinsFresh(Line line)
        {
            line.Restore(run, fresh: true);
            return Won(run);
        }

        void RestorePosition(Line line)
        {
            if (!exact)
            {
                line.Restore(run, fresh: false);
                return;
            }

            var (copy, at) = copies[^1];
            run.Restore(copy);
            for (var i = at; i < line.moves.Count; i++) Play.Apply(run, line.moves[i]);
        }

        List<Move>? Search(Line line, int depth)
        {
            if (Won(run)) return depth == 0 || exact || WinsFresh(line) ? line.moves.Skip(start).ToList() : null;
            if (run.game.hasGameOver) return null;
            var left = maxDepth - depth;
            if (left == 0) return null;

            var key = Fingerprint.Of(run);
            if (seen.TryGetValue(key, out var had) && had >= left) return null;
            seen[key] = left;

            var moves = Play.LegalMoves(run);
            var copied = exact && line.moves.Count - copies[^1].moves >= CopyAfterMoves && left >= CopyWhenMovesLeft && moves.Count > 1;
            if (copied) copies.Add((run.Save(), line.moves.Count));
            try
            {
                for (var i = 0; i < moves.Count; i++)
                {
                    if (positions >= maxPositions)
                    {
                        budgetCut = true;
                        return null;
                    }

                    if (i > 0) RestorePosition(line);
                    Play.Apply(run, moves[i]);
                    positions++;
                    if (Search(line.With(moves[i]), depth + 1) is { } found) return found;
                }
            }
            finally
            {
                if (copied) copies.RemoveAt(copies.Count - 1);
            }

            return null;
        }

        var result = Search(root, 0);
        return new SearchResult(result != null, result ?? [], positions, maxDepth, result == null && !budgetCut && exact, sw.Elapsed);
    }

    public static bool Won(RulesRun run) => run.game.hasGameOver && run.game.gameOver.state == GameOverStates.Victory;

    /// <summary>
    /// The move a careful player picks from what is face up: the game's own careful chooser's first legal move
    /// that fights, else an ability or the hero's strike on the strongest card it kills, else any legal move.
    /// It never looks at a face-down card or at the draws to come.
    /// </summary>
    public static Move? ChooseVisible(RulesRun run, List<Move> legal)
    {
        if (legal.Count == 0) return null;
        if (run.awaitingChoice) return legal[0];
        var set = new HashSet<Move>(legal);
        Move? relocation = null;
        foreach (var (card, target) in MoveChooser.CarefulMoves(run.game))
        {
            var m = new Move(MoveKind.Drop, Play.SpotOf(card), Play.SpotOf(target));
            if (!set.Contains(m)) continue;
            if (MoveChooser.IsRelocation((card, target)))
            {
                relocation ??= m;
                continue;
            }

            if (target.isSlot || card.rank.value >= target.rank.value) return m;
            break;
        }

        var ability = legal.FirstOrDefault(m => m.kind == MoveKind.Ability && m.piece!.Value.name != Spot.HeroName);
        if (ability != null) return ability;
        if (MoveChooser.HeroStrike(run.game) is var (hero, t) && run.game.heroEntity is { } h && h.rank.value > 1)
        {
            var strike = new Move(MoveKind.Ability, Spot.Hero, Play.SpotOf(t));
            if (set.Contains(strike) && t.rank.value <= h.rank.value - 1) return strike;
        }

        foreach (var (card, target) in MoveChooser.CarefulMoves(run.game))
        {
            var m = new Move(MoveKind.Drop, Play.SpotOf(card), Play.SpotOf(target));
            if (set.Contains(m) && !MoveChooser.IsRelocation((card, target))) return m;
        }

        return relocation ?? legal[0];
    }

    /// <summary>
    /// What a position is worth to the player from what is face up: a won game most, a lost one least, else the
    /// hero's energy against the ranks of the open cards still to clear and the cards still hidden.
    /// </summary>
    public static double Value(RulesRun run)
    {
        var game = run.game;
        if (game.hasGameOver) return game.gameOver.state == GameOverStates.Victory ? 1e6 : -1e6;
        var energy = game.heroEntity is { hasRank: true } h ? h.rank.value : 0;
        var open = EntityService.singleton.GetFaceUpUncoveredCards().Where(c => c.hasRank && !c.isFriendly).Sum(c => Math.Max(0, c.rank.value));
        var hidden = EntityService.singleton.GetFaceDownUncoveredCards().Length;
        var moves = Play.LegalMoves(run).Count;
        return 4.0 * energy - open - 2.0 * hidden + (moves == 0 ? -50 : 0);
    }

    /// <summary>The look-ahead copies the position once it is this many moves into the game, rather than build it again for every try.</summary>
    public const int CopyLookAheadAfter = 8;

    /// <summary>
    /// One move ahead: each legal move is tried on the position with the draws it would cause guessed from other
    /// seeds (never the real ones), and the move of the best average worth is played. Early in a game the positions
    /// tried are built again from the line; later they come back from a copy of the position.
    /// </summary>
    public static Move? ChooseLookingAhead(RulesRun run, Line line, int guesses = 2)
    {
        var legal = Play.LegalMoves(run);
        if (legal.Count <= 1) return legal.FirstOrDefault();
        Move? best = null;
        var bestValue = double.MinValue;
        // a short line is built again faster than the whole game is copied; a long one is not
        var here = line.moves.Count >= CopyLookAheadAfter ? run.Save() : null;
        foreach (var m in legal)
        {
            var total = 0.0;
            for (var g = 0; g < guesses; g++)
            {
                var guess = unchecked(line.seed * 7919 + line.moves.Count * 104729 + g + 1);
                if (here == null)
                {
                    line.RestoreGuessing(run, guess);
                }
                else
                {
                    run.Restore(here);
                    RandomService.game.Initialize(guess);
                }

                Play.Apply(run, m);
                total += Value(run);
            }

            if (total > bestValue)
            {
                bestValue = total;
                best = m;
            }
        }

        if (here == null) line.Restore(run);
        else run.Restore(here);
        return best;
    }

    /// <summary>Plays one game of the level with the seed, choosing from what is face up.</summary>
    public static GameResult PlayVisible(RulesRun run, LevelAsset level, GameModes mode, int seed, int maxMoves = 200, bool lookAhead = true)
    {
        var line = new Line(level, mode, seed);
        line.Restore(run);
        while (!run.game.hasGameOver && line.moves.Count < maxMoves)
        {
            var move = lookAhead ? ChooseLookingAhead(run, line) : ChooseVisible(run, Play.LegalMoves(run));
            if (move == null) break;
            Play.Apply(run, move);
            line.moves.Add(move);
        }

        var game = run.game;
        return new GameResult(seed, Won(run), game.hasGameOver ? game.gameOver.state : null, line.moves.Count(m => m.kind != MoveKind.Choose),
            game.hasTurnNumber ? game.turnNumber.value : 0, line.moves, game.RunPoints);
    }
}
