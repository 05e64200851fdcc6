using System.Globalization;
using System.Text;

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

/// <summary>What a position looks like, as text: two equal texts are the same position for the rules.</summary>
public static class Fingerprint
{
    public static string Of(RulesRun run)
    {
        var game = run.game;
        var lines = new List<string>();
        foreach (var e in game.GetEntities())
        {
            if (!e.hasPosition || !(e.hasCard || e.isSlot || e.isHero)) continue;
            var p = e.position.value;
            var sb = new StringBuilder();
            sb.Append(e.isHero ? "hero" : e.hasCard ? e.card.obj.name : "slot");
            sb.Append('@').Append(p.X.ToString("0.###", CultureInfo.InvariantCulture)).Append(',')
                .Append(p.Y.ToString("0.###", CultureInfo.InvariantCulture));
            if (e.hasRank) sb.Append(" r").Append(e.rank.value);
            if (e.isFaceUp) sb.Append(" up");
            if (e.isCovered) sb.Append(" covered");
            if (e.isDead) sb.Append(" dead");
            if (e.hasCounter) sb.Append(" c").Append(e.counter.value);
            if (e.hasTraits) sb.Append(" [").Append(string.Join(",", e.traits.list.Select(t => t.Name).Order(StringComparer.Ordinal))).Append(']');
            lines.Add(sb.ToString());
        }

        lines.Sort(StringComparer.Ordinal);
        var phase = game.hasGamePhase ? game.gamePhase.phase.ToString() : "-";
        var over = game.hasGameOver ? game.gameOver.state.ToString() : "-";
        var turn = game.hasTurnNumber ? game.turnNumber.value : 0;
        var abilities = game.GetGroup(GameMatcher.Ability).GetEntities().Where(a => !a.isHero).Select(a => a.ability.obj.name).Order(StringComparer.Ordinal);
        var queue = game.hasPuzzleFeedDeck ? string.Join(",", game.puzzleFeedDeck.list.Select(c => c.name)) : "";
        return $"turn {turn} {phase} {over} choice {run.awaitingChoice} abilities {string.Join(",", abilities)} queue {queue}\n{string.Join("\n", lines)}";
    }
}
