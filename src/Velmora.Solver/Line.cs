namespace Velmora.Solver;

/// <summary>
/// A game as the solver keeps it: the level, the mode, the seed of every draw and the moves played. Because one
/// seed plays one game, this is the whole state: restoring it plays the same moves again on a freshly built board
/// (a <see cref="Snapshot"/> comes back to a position without playing it again; a line is what is stored and compared).
/// </summary>
public sealed class Line
{
    public readonly LevelAsset level;
    public readonly GameModes mode;
    public readonly int seed;
    public readonly List<Move> moves;

    public Line(LevelAsset level, GameModes mode, int seed, IEnumerable<Move>? moves = null)
    {
        this.level = level;
        this.mode = mode;
        this.seed = seed;
        this.moves = moves?.ToList() ?? [];
    }

    public Line With(Move move) => new(level, mode, seed, moves.Append(move));

    /// <summary>
    /// Builds the position, then seeds the streams anew with <paramref name="guess"/>: what follows draws cards the
    /// player cannot know yet, as one possible future rather than the real one. A guess need not be exact, so the
    /// controller of the last game is reused.
    /// </summary>
    public void RestoreGuessing(RulesRun run, int guess)
    {
        Restore(run, fresh: false);
        RandomService.game.Initialize(guess);
    }

    /// <summary>Builds the level and plays the moves; an illegal move throws with its number and text.</summary>
    public void Restore(RulesRun run) => Restore(run, run.freshEachGame);

    public void Restore(RulesRun run, bool fresh)
    {
        run.Load(level, mode, seed, fresh);
        for (var i = 0; i < moves.Count; i++)
        {
            try
            {
                Play.Apply(run, moves[i]);
            }
            catch (IllegalMoveException e)
            {
                throw new IllegalMoveException($"move {i + 1}: {e.Message}");
            }
        }
    }
}
