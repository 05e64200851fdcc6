namespace Velmora.Solver;

/// <summary>The outcome of a search of a level with full knowledge.</summary>
public sealed record SearchResult(bool won, IReadOnlyList<Move> line, int positions, int depthBound, bool complete, TimeSpan time)
{
    /// <summary>The line is proven the shortest: every shorter one was tried.</summary>
    public bool shortest { get; init; }

    /// <summary>What a person reads: the line found, or how far the search proved there is none.</summary>
    public string Summary => won
        ? $"won in {line.Count} moves{(shortest ? ", the shortest (every shorter line was tried)" : "")} ({positions} positions searched)"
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
    /// queue known in full: the first winning line found (not the shortest: see <see cref="Shortest"/>), or the
    /// proof that none exists within the bound (unless the budget of positions ran out first). Positions seen before
    /// with as many moves left are not searched again.
    /// </summary>
    public static SearchResult SolveFully(RulesRun run, LevelAsset level, GameModes mode, int maxDepth, int maxPositions = 200_000,
        int seed = 1, bool exact = true) =>
        SolveFrom(run, new Line(level, mode, seed), maxDepth, maxPositions, exact);

    /// <summary>The search of <see cref="SolveFully"/> from the position after a line's moves (see <see cref="Search"/>).</summary>
    public static SearchResult SolveFrom(RulesRun run, Line root, int maxDepth, int maxPositions = 200_000, bool exact = true)
    {
        var search = new Search(run, root, maxPositions, exact);
        var line = search.Within(maxDepth);
        return Result(search, line, maxDepth, shortest: false);
    }

    /// <summary>
    /// The shortest winning line of at most <paramref name="maxDepth"/> moves (a pick among targets counts as a
    /// move), by iterative deepening: every bound from one move up is searched to its end before the next, so the
    /// first line found is proven the shortest (when exact and within the budget of positions).
    /// </summary>
    public static SearchResult Shortest(RulesRun run, LevelAsset level, GameModes mode, int maxDepth, int maxPositions = 200_000,
        int seed = 1, bool exact = true)
    {
        var search = new Search(run, new Line(level, mode, seed), maxPositions, exact);
        var line = search.Shortest(maxDepth);
        return Result(search, line, maxDepth, shortest: line != null && search.proves);
    }

    static SearchResult Result(Search search, List<Move>? line, int maxDepth, bool shortest) =>
        new(line != null, line ?? [], search.positions, maxDepth, line == null && search.proves, search.time) { shortest = shortest };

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
