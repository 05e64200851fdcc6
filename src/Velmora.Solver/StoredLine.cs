using Velmora.Engine;

namespace Velmora.Solver;

/// <summary>
/// A winning line kept beside its level in the pack: a text file of one move a line as <see cref="Move"/> writes
/// them, with an optional <c>seed N</c> line and comments after <c>#</c>.
/// </summary>
public sealed record StoredLine(int seed, IReadOnlyList<Move> moves)
{
    public const string Extension = ".line.txt";

    /// <summary>A line file is a few hundred bytes; one far larger is not read.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// Why the level's line file cannot be replayed, in one line naming it and the level; null when a regular file
    /// stands there. A Puzzle level must keep one; another level may have none.
    /// </summary>
    public static string? Missing(LevelRef level)
    {
        var kind = PlainFile.KindOf(level.lineFile);
        if (kind == FileKind.Regular) return null;
        if (kind == FileKind.None)
            return level.mode == GameModes.Puzzle ? $"{level.lineFile}: no stored line: the Puzzle level {level.name} keeps its winning line there" : null;
        return $"{level.lineFile}: is {PlainFile.Name(kind)}, not a file: the line of {level.name} is not read";
    }

    /// <summary>Reads a line file; a pipe or a device in its place is refused without waiting on it.</summary>
    public static StoredLine Read(string file)
    {
        string[] text;
        try
        {
            text = PlainFile.ReadAllText(file, MaxBytes).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputException($"{file}: cannot be read: {e.Message}");
        }

        var seed = 1;
        var moves = new List<Move>();
        for (var i = 0; i < text.Length; i++)
        {
            var line = text[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("seed ", StringComparison.Ordinal))
            {
                if (!int.TryParse(line[5..].Trim(), out seed)) throw new InputException($"{file}:{i + 1}: '{Printable.Escape(line)}': the seed is not a whole number");
                continue;
            }

            moves.Add(Move.Parse(line, out var error) ?? throw new InputException($"{file}:{i + 1}: '{Printable.Escape(line)}': {Printable.Escape(error ?? "")}"));
        }

        return new StoredLine(seed, moves);
    }

    public void Write(string file, string levelName)
    {
        var lines = new List<string> { $"# a winning line of {levelName}: one move a line, replayed by the tests", $"seed {seed}" };
        lines.AddRange(moves.Select(m => m.ToString()));
        File.WriteAllLines(file, lines);
    }

    /// <summary>
    /// Plays the line through the turn flow; null when it ends in a victory, else one line naming the level's
    /// file and the move that failed (an illegal move, or the end of the line without a victory).
    /// </summary>
    public string? Check(RulesRun run, LevelRef level, string lineFile)
    {
        run.Load(level.asset, level.mode, seed);
        for (var i = 0; i < moves.Count; i++)
        {
            if (run.game.hasGameOver)
                return $"{lineFile}: move {i + 1} '{Printable.Escape(moves[i].ToString())}': the game already ended ({run.game.gameOver.state}) before it";
            try
            {
                Play.Apply(run, moves[i]);
            }
            catch (IllegalMoveException e)
            {
                return $"{lineFile}: move {i + 1}: {Printable.Escape(e.Message)}";
            }
        }

        if (Solver.Won(run)) return null;
        var end = run.game.hasGameOver ? run.game.gameOver.state.ToString() : "no end";
        return $"{lineFile}: after its last move ({moves.Count}) the level {level.name} is not won ({end})";
    }
}
