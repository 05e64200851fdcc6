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
    int tries);

/// <summary>A level the generator kept, with the solver's evidence.</summary>
public sealed record GeneratedLevel(string name, string json, string evidence, StoredLine? line);

/// <summary>
/// Proposes levels of a board shape from a card set and keeps the ones the solver wins as asked: a Puzzle level
/// whose shortest winning line is at least the asked length (and, where asked, whose winning first move is the
/// only one), or a Saga level whose win rate is near the asked one. The levels are ordinary level JSON.
/// </summary>
public static class Generator
{
    /// <summary>
    /// A pyramid of <paramref name="rows"/> rows, <paramref name="width"/> cards at the bottom and one fewer in each
    /// row above, each row half a card higher and half a card further right; the bottom rows are blanks drawn from
    /// the level's deck (the Puzzle queue), the top row holds the set's cards face up.
    /// </summary>
    public static string LevelJson(GeneratorRequest r, Random random)
    {
        var inv = CultureInfo.InvariantCulture;
        var slots = new List<string>();
        for (var row = 0; row < r.rows; row++)
        {
            var count = r.width - row;
            for (var i = 0; i < count; i++)
            {
                var x = (i + 0.5f + row * 0.5f).ToString("0.##", inv);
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
    /// asked, or null. <paramref name="progress"/> hears about each proposal.
    /// </summary>
    public static GeneratedLevel? Generate(string packFolder, GeneratorRequest r, int maxDepth, int seeds, Action<string>? progress = null)
    {
        var random = new Random(r.seed);
        var folder = Path.Combine(Path.GetTempPath(), "velmora-generated-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            for (var t = 0; t < r.tries; t++)
            {
                var name = $"generated_{r.mode.ToString().ToLowerInvariant()}_{r.seed}_{t}";
                var json = LevelJson(r, random);
                var file = Path.Combine(folder, name + ".json");
                File.WriteAllText(file, json);
                var basePack = LevelSource.LoadPack(packFolder);
                var (pack, level) = LevelSource.Find(packFolder, basePack, file, r.mode);
                using var run = new RulesRun(pack);
                if (r.mode == GameModes.Puzzle)
                {
                    var result = Solver.SolveFully(run, level.asset, level.mode, maxDepth);
                    progress?.Invoke($"{name}: {result.Summary}");
                    if (!result.won || result.line.Count < r.difficulty) continue;
                    if (r.uniqueFirstMove && WinningFirstMoves(run, level, maxDepth) != 1) continue;
                    return new GeneratedLevel(name, json, result.Summary, new StoredLine(1, result.line));
                }
                else
                {
                    var games = WinRate.PlaySeeds(run, level, 1, seeds);
                    var rate = games.Count(g => g.won) / (double)games.Count;
                    progress?.Invoke($"{name}: win rate {rate:P0}");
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
        }
    }

    /// <summary>How many first moves of the level lead to a win within the bound.</summary>
    public static int WinningFirstMoves(RulesRun run, LevelRef level, int maxDepth)
    {
        var root = new Line(level.asset, level.mode, 1);
        root.Restore(run);
        var firsts = Play.LegalMoves(run);
        var wins = 0;
        foreach (var m in firsts)
        {
            var after = root.With(m);
            if (Solver.SolveFrom(run, after, maxDepth - 1).won) wins++;
        }

        return wins;
    }
}
