using System.Globalization;
using Velmora.Engine;

namespace Velmora.Solver;

/// <summary>A Puzzle level's figures, as its survey proves them.</summary>
public sealed record PuzzleFigures(string name, int legalFirstMoves, int winningFirstMoves, int shortest, bool? pickDecides)
{
    public static PuzzleFigures Of(string name, Survey s) => new(name, s.legalFirstMoves, s.winningFirstMoves.Count, s.shortest, s.pickDecides);

    public int losingFirstMoves => legalFirstMoves - winningFirstMoves;
    public double share => legalFirstMoves == 0 ? 1 : winningFirstMoves / (double)legalFirstMoves;
    public int rating => PuzzleRules.Rating(shortest, losingFirstMoves);
}

/// <summary>
/// The rules the Puzzle sets keep. Past a set's first levels (which may teach), no level is won by every legal first
/// move, the median share of winning first moves is at most 40 %, at least 40 % of the levels have exactly one winning
/// first move, and a pick on the shortest line decides something. Each set rises in difficulty by its rating, and no
/// two levels of the pack are the same puzzle.
/// </summary>
public static class PuzzleRules
{
    /// <summary>The first levels of a set, which may teach: the rules below hold from the next one on.</summary>
    public const int Teaching = 3;

    /// <summary>The median share of winning first moves, at most.</summary>
    public const double MaxMedianShare = 0.4;

    /// <summary>The share of levels with exactly one winning first move, at least.</summary>
    public const double MinSingleShare = 0.4;

    /// <summary>What a player feels of a level: the moves its shortest win takes and the first moves that tempt and lose.</summary>
    public static int Rating(int shortest, int losingFirstMoves) => shortest + losingFirstMoves;

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>
    /// What makes two levels the same puzzle: the layout (each slot's position and type, in any order) and the cards
    /// it places (in any order); a level that places none is told apart by its deck.
    /// </summary>
    public static string Key(LevelAsset level)
    {
        var inv = CultureInfo.InvariantCulture;
        var slots = level.slots.Select(s => $"{s.position.X.ToString("0.###", inv)},{s.position.Y.ToString("0.###", inv)}:{s.type}")
            .Order(StringComparer.Ordinal);
        var placed = level.slots.Where(s => s.cardAsset != null).Select(s => s.cardAsset!.name).Order(StringComparer.Ordinal).ToList();
        var cards = placed.Count > 0 ? placed : level.levelDeck.Select(c => c.name).Order(StringComparer.Ordinal).ToList();
        return string.Join(" ", slots) + " | " + string.Join(",", cards);
    }

    /// <summary>The layout part of a <see cref="Key"/>.</summary>
    public static string LayoutOf(string key) => key[..key.IndexOf(" | ", StringComparison.Ordinal)];

    /// <summary>Why a set, its levels in play order, breaks the rules: one line a fault, naming the level; empty when it keeps them.</summary>
    public static List<string> SetProblems(string set, IReadOnlyList<PuzzleFigures> levels)
    {
        var problems = new List<string>();
        for (var i = 1; i < levels.Count; i++)
            if (levels[i].rating < levels[i - 1].rating)
                problems.Add($"{levels[i].name}: rated {levels[i].rating} (shortest line {levels[i].shortest}, {levels[i].losingFirstMoves} losing first moves), " +
                    $"easier than {levels[i - 1].name} before it ({levels[i - 1].rating})");
        var past = levels.Skip(Teaching).ToList();
        foreach (var l in past)
        {
            if (l.winningFirstMoves >= l.legalFirstMoves) problems.Add($"{l.name}: every first move wins ({l.winningFirstMoves} of {l.legalFirstMoves})");
            if (l.pickDecides == false) problems.Add($"{l.name}: no pick on its shortest line decides anything");
        }

        if (past.Count == 0) return problems;
        var median = Median(past.Select(l => l.share));
        if (median > MaxMedianShare)
            problems.Add($"{set}: past its first {Teaching} levels, the median share of winning first moves is {median:P0}, above {MaxMedianShare:P0}");
        var singles = past.Count(l => l.winningFirstMoves == 1) / (double)past.Count;
        if (singles < MinSingleShare)
            problems.Add($"{set}: past its first {Teaching} levels, {singles:P0} have one winning first move, fewer than {MinSingleShare:P0}");
        return problems;
    }

    /// <summary>Each level that is the same puzzle as one before it, named with the other.</summary>
    public static List<string> Copies(IEnumerable<LevelAsset> levels)
    {
        var first = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var level in levels)
        {
            var key = Key(level);
            if (first.TryGetValue(key, out var other)) problems.Add($"{level.name}: the same puzzle as {other} (its layout and cards)");
            else first[key] = level.name;
        }

        return problems;
    }

    /// <summary>
    /// The pack's Puzzle levels against the rules, from their stored surveys: one line a fault, naming the level (a
    /// level without a readable survey among them).
    /// </summary>
    public static List<string> PackProblems(ContentPack pack, string packFolder)
    {
        var problems = new List<string>();
        var levels = LevelSource.All(pack, packFolder).Where(l => l.mode == GameModes.Puzzle).ToList();
        foreach (var set in levels.GroupBy(l => l.asset.chapter))
        {
            var figures = new List<PuzzleFigures>();
            foreach (var level in set)
            {
                var file = Survey.FileOf(level);
                if (PlainFile.KindOf(file) != FileKind.Regular)
                {
                    problems.Add($"{level.name}: no survey in {file} (survey {level.name} --write)");
                    continue;
                }

                try
                {
                    figures.Add(PuzzleFigures.Of(level.name, Survey.Read(file)));
                }
                catch (InputException e)
                {
                    problems.Add($"{level.name}: {e.Message}");
                }
            }

            if (figures.Count == set.Count()) problems.AddRange(SetProblems(set.Key, figures));
        }

        problems.AddRange(Copies(levels.Select(l => l.asset)));
        return problems;
    }
}
