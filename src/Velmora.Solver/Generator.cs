using System.Globalization;
using System.Text;

namespace Velmora.Solver;

/// <summary>What the generator is asked for.</summary>
public sealed record GeneratorRequest(
    GameModes mode,
    IReadOnlyList<string> cards,
    int width,
    int rows,
    // Puzzle: the shortest winning line wanted; Saga: the win rate wanted, from 0 to 1
    double difficulty,
    bool uniqueFirstMove,
    string chapter,
    string board,
    int seed,
    int tries)
{
    /// <summary>
    /// Why the request cannot be met, in one line naming the option; null when it can. Every level it makes is then
    /// one the pack's checks take.
    /// </summary>
    public string? Problem(ContentPack pack, int maxDepth)
    {
        if (mode is not (GameModes.Puzzle or GameModes.Saga)) return "--mode: the generator makes Puzzle and Saga levels";
        if (cards.Count == 0) return "--cards: name at least one card";
        foreach (var c in cards)
            if (!pack.cards.ContainsKey(c))
                return $"--cards: no card named '{c}'";
        if (width < 2 || width > Generator.MaxWidth)
            return $"--width {width}: expected a whole number from 2 to {Generator.MaxWidth} (the board has {Generator.MaxWidth} columns)";
        if (rows < 1 || rows > width) return $"--rows {rows}: expected a whole number from 1 to the width ({width})";
        var lowest = pack.config != null ? -pack.config._maxY : float.MaxValue;
        if ((rows - 1) * 0.5f > lowest) return $"--rows {rows}: the top row would stand below the lowest row a card may stand on ({lowest})";
        if (!pack.boards.ContainsKey(board)) return $"--board: no board named '{board}'";
        if (string.IsNullOrWhiteSpace(chapter)) return "--chapter: name the chapter";
        if (tries < 1) return $"--tries {tries}: expected a whole number of at least 1";
        if (mode == GameModes.Puzzle)
        {
            if (difficulty < 1 || difficulty > maxDepth)
                return $"--difficulty {difficulty}: a Puzzle's shortest winning line is searched up to --depth {maxDepth}: expected from 1 to {maxDepth}";
        }
        else
        {
            if (difficulty is < 0 or > 1) return $"--difficulty {difficulty}: a Saga level's win rate is from 0 to 1";
            if (uniqueFirstMove) return "--unique-first: only a Puzzle level has one winning first move (Saga levels draw their cards)";
        }

        return null;
    }
}

/// <summary>What became of a generator's proposals: how many, and why each was passed over.</summary>
public sealed class GeneratorTally
{
    public int proposals, noWin, tooShort, unproven, severalFirstMoves, missedRate;

    /// <summary>Why no proposal was kept, plainly, with what may help.</summary>
    public string Explain(GeneratorRequest r)
    {
        var why = $"no level of {proposals} proposals was won as asked";
        if (r.mode != GameModes.Puzzle) return $"{why}: {noWin} never won, {missedRate} won at another rate than {r.difficulty:0.##}";
        var parts = new List<string>();
        if (noWin > 0) parts.Add($"{noWin} cannot be won");
        if (tooShort > 0) parts.Add($"{tooShort} are won in fewer than {r.difficulty} moves");
        if (unproven > 0) parts.Add($"{unproven} ran past the budget of positions before a proof");
        if (severalFirstMoves > 0) parts.Add($"{severalFirstMoves} are won from two or more first moves");
        why += ": " + string.Join(", ", parts);
        if (r.uniqueFirstMove && severalFirstMoves > 0 && severalFirstMoves + unproven == proposals - noWin - tooShort)
            why += "; the pyramid's top row is open from the start and two of its cards can fight either way round, so one" +
                " winning first move is rare: try other cards or more rows, or do without --unique-first";
        return why;
    }
}

/// <summary>A level the generator kept, with the solver's evidence.</summary>
public sealed record GeneratedLevel(string name, string json, string evidence, StoredLine? line);

/// <summary>
/// Proposes levels of a board shape from a card set and keeps the ones the solver wins as asked: a Puzzle level
/// whose shortest winning line is at least the asked length (and, where asked, whose winning first move is the
/// only one), or a Saga level whose win rate is near the asked one. The levels are ordinary level JSON.
/// </summary>
public static class Generator
{
    /// <summary>The board's columns: a card stands at x from 0 to this.</summary>
    public const int LastColumn = 4;

    /// <summary>The widest pyramid: a card in each column.</summary>
    public const int MaxWidth = LastColumn + 1;

    /// <summary>
    /// A pyramid of <paramref name="rows"/> rows, <paramref name="width"/> cards at the bottom and one fewer in each
    /// row above, each row half a card higher and half a card further right, centred on the board's columns; the
    /// bottom rows are blanks drawn from the level's deck (the Puzzle queue), the top row holds the set's cards face up.
    /// </summary>
    public static string LevelJson(GeneratorRequest r, Random random)
    {
        var inv = CultureInfo.InvariantCulture;
        var slots = new List<string>();
        var left = (LastColumn - (r.width - 1)) / 2f;
        for (var row = 0; row < r.rows; row++)
        {
            var count = r.width - row;
            for (var i = 0; i < count; i++)
            {
                var x = (left + i + row * 0.5f).ToString("0.##", inv);
                var y = (row * 0.5f).ToString("0.##", inv);
                if (row < r.rows - 1) slots.Add($"    {{\"position\": [{x}, {y}], \"type\": \"Blank\"}}");
                else slots.Add($"    {{\"position\": [{x}, {y}], \"type\": \"Card\", \"cardAsset\": \"{r.cards[random.Next(r.cards.Count)]}\"}}");
            }
        }

        var deck = Enumerable.Range(0, Math.Max(r.cards.Count, 4)).Select(i => r.cards[random.Next(r.cards.Count)]);
        var sb = new StringBuilder();
        sb.AppendLine("{");
        sb.AppendLine($"  \"chapter\": \"{r.chapter}\",");
        sb.AppendLine($"  \"board\": \"{r.board}\",");
        sb.AppendLine($"  \"levelDeck\": [{string.Join(", ", deck.Select(c => $"\"{c}\""))}],");
        sb.AppendLine("  \"slots\": [");
        sb.AppendLine(string.Join(",\n", slots));
        sb.AppendLine("  ]");
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>
    /// Makes up to <see cref="GeneratorRequest.tries"/> proposals and returns the first that the solver wins as
    /// asked, or null. A Puzzle proposal is kept when its proven shortest winning line is at least the asked length
    /// (and, where asked, no other first move wins within <paramref name="maxDepth"/> moves); a search that runs past
    /// <paramref name="maxPositions"/> proves nothing and the proposal is passed over. <paramref name="progress"/>
    /// hears about each proposal.
    /// </summary>
    public static GeneratedLevel? Generate(string packFolder, GeneratorRequest r, int maxDepth, int seeds, Action<string>? progress = null,
        int maxPositions = 200_000, GeneratorTally? tally = null)
    {
        tally ??= new GeneratorTally();
        var basePack = LevelSource.LoadPack(packFolder);
        if (r.Problem(basePack, maxDepth) is { } problem) throw new InputException("generate: " + problem);
        var random = new Random(r.seed);
        var folder = Path.Combine(Path.GetTempPath(), "velmora-generated-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // the pack is copied once; each proposal takes the place of the one before in the copy
        var copy = LevelSource.CopyPack(packFolder);
        string? previous = null;
        try
        {
            for (var t = 0; t < r.tries; t++)
            {
                var name = $"generated_{r.mode.ToString().ToLowerInvariant()}_{r.seed}_{t}";
                var json = LevelJson(r, random);
                var file = Path.Combine(folder, name + ".json");
                File.WriteAllText(file, json);
                ContentPack pack;
                LevelRef level;
                try
                {
                    (pack, level) = LevelSource.FindInCopy(copy, file, r.mode, previous);
                    previous = file;
                }
                catch (InputException e) when (t == 0)
                {
                    // the options made a level the pack refuses: said of the options, not of a passing file
                    throw new InputException($"generate: the options make levels the pack refuses: {e.Message[(e.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..]}");
                }

                using var run = new RulesRun(pack);
                tally.proposals++;
                if (r.mode == GameModes.Puzzle)
                {
                    var search = new Search(run, new Line(level.asset, level.mode, 1), maxPositions);
                    var line = ShortestAtLeast(search, maxDepth, (int)Math.Ceiling(r.difficulty), out var shorter);
                    var verdict = PuzzleVerdict(r, search, line, shorter, maxDepth, maxPositions, tally);
                    progress?.Invoke($"{name}: {verdict.text}");
                    if (verdict.kept) return new GeneratedLevel(name, json, verdict.text, new StoredLine(1, line!));
                }
                else
                {
                    var games = WinRate.PlaySeeds(run, level, 1, seeds);
                    var rate = games.Count(g => g.won) / (double)games.Count;
                    progress?.Invoke($"{name}: win rate {rate:P0}");
                    if (rate == 0) tally.noWin++;
                    else if (Math.Abs(rate - r.difficulty) > 0.15) tally.missedRate++;
                    if (rate == 0 || Math.Abs(rate - r.difficulty) > 0.15) continue;
                    return new GeneratedLevel(name, json, $"win rate {rate:P0} over {seeds} seeds", null);
                }
            }

            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
            LevelSource.DeleteCopy(copy);
        }
    }

    /// <summary>
    /// The shortest winning line when it is at least <paramref name="least"/> moves; a line shorter than that in
    /// <paramref name="shorter"/> (then not the shortest one: a single search below the asked length proves a
    /// proposal too short at once); null for both when none wins within <paramref name="maxDepth"/>. A line returned
    /// after the budget ran out is the one found, not proven the shortest.
    /// </summary>
    static List<Move>? ShortestAtLeast(Search search, int maxDepth, int least, out List<Move>? shorter)
    {
        shorter = null;
        var found = search.Within(maxDepth);
        if (found == null) return null;
        if (least > 1 && found.Count >= least && search.Within(least - 1) is { } below)
        {
            shorter = below;
            return null;
        }

        if (found.Count < least)
        {
            shorter = found;
            return null;
        }

        // the bounds from the asked length up to the line found: the first with a win holds the shortest; when the
        // budget runs out first, the line found stands, not proven the shortest
        for (var bound = least; bound < found.Count && !search.budgetCut; bound++)
            if (search.Within(bound) is { } line)
                return line;

        return found;
    }

    /// <summary>Whether a searched Puzzle proposal is kept, and why, in a few words.</summary>
    static (bool kept, string text) PuzzleVerdict(GeneratorRequest r, Search search, List<Move>? line, List<Move>? shorter, int maxDepth,
        int maxPositions, GeneratorTally tally)
    {
        if (shorter != null && !search.budgetCut)
        {
            tally.tooShort++;
            return (false, $"won in {shorter.Count} moves, fewer than {r.difficulty}");
        }

        var budget = $"the budget of {maxPositions} positions ran out";
        if (line == null)
        {
            if (!search.proves)
            {
                tally.unproven++;
                return (false, $"no win found before {budget}");
            }

            tally.noWin++;
            return (false, $"no win within {maxDepth} moves ({search.positions} positions searched)");
        }

        if (!search.proves)
        {
            tally.unproven++;
            return (false, $"won in {line.Count} moves, not proven the shortest ({budget})");
        }

        if (line.Count < r.difficulty)
        {
            tally.tooShort++;
            return (false, $"the shortest winning line is {line.Count} moves, fewer than {r.difficulty}");
        }

        var text = $"the shortest winning line is {line.Count} moves";
        if (r.uniqueFirstMove)
        {
            var (wins, proven) = WinningFirstMoves(search, maxDepth, stopAt: 2, first: line[0]);
            if (wins > 1)
            {
                tally.severalFirstMoves++;
                return (false, $"{text}, and another first move wins too");
            }

            if (!proven)
            {
                tally.unproven++;
                return (false, $"{text}; the other first moves were not all proven to lose ({budget})");
            }

            text += $", and no other first move wins within {maxDepth} moves";
        }

        return (true, $"{text} ({search.positions} positions searched)");
    }

    /// <summary>
    /// How many first moves of the search's root lead to a win within <paramref name="bound"/> moves (the first move
    /// counted), tried from <paramref name="first"/> on and no further once <paramref name="stopAt"/> win; and
    /// whether every count is proven (the budget did not run out).
    /// </summary>
    public static (int wins, bool proven) WinningFirstMoves(Search search, int bound, int stopAt = int.MaxValue, Move? first = null)
    {
        var moves = search.RootMoves();
        if (first != null && moves.FindIndex(m => m.Matches(first)) is var at and > 0) (moves[0], moves[at]) = (moves[at], moves[0]);
        var wins = 0;
        foreach (var m in moves)
        {
            if (search.WithinAfter(m, bound) != null) wins++;
            else if (!search.proves) return (wins, false);
            if (wins >= stopAt) break;
        }

        return (wins, true);
    }
}
