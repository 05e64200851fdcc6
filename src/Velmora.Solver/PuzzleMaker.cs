using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Velmora.Solver;

/// <summary>
/// Proposes Puzzle levels for a set: layouts of the kinds the sets use (a row of open cards, or tiers of cards half a
/// card apart, each covering the two below it, over blanks or hidden cards) with the set's own cards, each measured
/// exactly (<see cref="Survey"/>).
/// </summary>
public static class PuzzleMaker
{
    /// <summary>A proposal and what the search proved of it.</summary>
    public sealed record Candidate(string json, string key, int firstMoves, int winningFirstMoves, int shortest, bool hasPick,
        bool pickMatters, List<string> line)
    {
        public int rating => PuzzleRules.Rating(shortest, firstMoves - winningFirstMoves);
        public double share => firstMoves == 0 ? 1 : winningFirstMoves / (double)firstMoves;

        /// <summary>Fit for a set past its teaching levels.</summary>
        public bool puzzle => winningFirstMoves < firstMoves && (!hasPick || pickMatters);
    }

    /// <summary>The set's own cards: those its levels place, and those their decks deal.</summary>
    public static (List<CardAsset> placed, List<CardAsset> dealt) CardsOf(IEnumerable<LevelAsset> levels)
    {
        var placed = new List<CardAsset>();
        var dealt = new List<CardAsset>();
        foreach (var l in levels)
        {
            placed.AddRange(l.slots.Where(s => s.cardAsset != null).Select(s => s.cardAsset!));
            dealt.AddRange(l.levelDeck);
        }

        return (placed, dealt);
    }

    /// <summary>A card the queue can hand out at any turn (the pack asks one of a deck that fills blanks).</summary>
    public static bool AlwaysDrawable(CardAsset c) =>
        c.rarity is Rarity.Common or Rarity.Uncommon && c.skipFirstXTurns == 0 && c.skipLastXTurns == 0;

    /// <summary>
    /// A layout: a first tier of two to five slots a card apart, and up to two tiers above it, half a card higher,
    /// each slot between two of the tier below (covering both). The top slots hold open cards; those below are
    /// blanks or hidden cards.
    /// </summary>
    public static List<(Vector2 at, bool blank)> Layout(Random r, int maxSlots)
    {
        while (true)
        {
            var tiers = new List<List<float>>();
            var offset = r.Next(2) * 0.5f;
            var room = offset == 0 ? 5 : 4;
            var count = r.Next(2, room + 1);
            var start = r.Next(room - count + 1);
            var first = Enumerable.Range(start, count).Select(i => offset + i).ToList();
            if (count >= 4 && r.Next(4) == 0) first.RemoveAt(r.Next(1, count - 1));
            tiers.Add(first);
            var more = r.Next(3);
            for (var t = 0; t < more; t++)
            {
                var below = tiers[^1];
                var between = new List<float>();
                for (var i = 0; i + 1 < below.Count; i++)
                    if (Math.Abs(below[i + 1] - below[i] - 1) < 0.01f) between.Add(below[i] + 0.5f);
                if (between.Count == 0) break;
                var keep = between.Where(_ => r.Next(4) != 0).ToList();
                if (keep.Count == 0) keep.Add(between[r.Next(between.Count)]);
                tiers.Add(keep);
            }

            var blankShare = r.NextDouble();
            var slots = new List<(Vector2, bool)>();
            for (var t = 0; t < tiers.Count; t++)
                foreach (var x in tiers[t])
                {
                    var top = t == tiers.Count - 1;
                    slots.Add((new Vector2(x, t * 0.5f), !top && r.NextDouble() < blankShare));
                }

            if (slots.Count <= maxSlots && slots.Count >= 3) return slots;
        }
    }

    /// <summary>A level of the layout with the set's cards: the template gives its group and board.</summary>
    public static LevelAsset Propose(Random r, LevelAsset template, IReadOnlyList<CardAsset> placed, IReadOnlyList<CardAsset> dealt, int maxSlots)
    {
        var layout = Layout(r, maxSlots);
        var level = new LevelAsset { name = template.name, chapter = template.chapter, board = template.board };
        foreach (var (at, blank) in layout)
            level.slots.Add(new LayoutSlotAsset
            {
                position = at,
                type = blank ? SlotTypes.Blank : SlotTypes.Card,
                cardAsset = blank ? null : placed[r.Next(placed.Count)],
            });
        if (layout.Any(s => s.blank))
        {
            var drawable = dealt.Where(AlwaysDrawable).ToList();
            if (drawable.Count == 0) drawable = placed.Where(AlwaysDrawable).ToList();
            var deck = Enumerable.Range(0, r.Next(2, 6)).Select(_ => dealt.Count > 0 ? dealt[r.Next(dealt.Count)] : placed[r.Next(placed.Count)]).ToList();
            if (!deck.Any(AlwaysDrawable)) deck[r.Next(deck.Count)] = drawable[r.Next(drawable.Count)];
            level.levelDeck = deck.ToArray();
        }

        return level;
    }

    /// <summary>The level file, laid out as the pack's own.</summary>
    public static string Json(LevelAsset level)
    {
        var inv = CultureInfo.InvariantCulture;
        string N(float v) => (v + 0f).ToString("0.###", inv);
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"chapter\": \"{level.chapter}\",\n");
        sb.Append($"  \"board\": \"{level.board!.name}\",\n");
        if (level.levelDeck.Length > 0) sb.Append($"  \"levelDeck\": [{string.Join(", ", level.levelDeck.Select(c => $"\"{c.name}\""))}],\n");
        sb.Append("  \"slots\": [\n");
        var slots = level.slots.OrderBy(s => s.position.Y).ThenBy(s => s.position.X).Select(s =>
            $"    {{\"position\": [{N(s.position.X)}, {N(s.position.Y)}], \"type\": \"{s.type}\"" +
            (s.cardAsset != null ? $", \"cardAsset\": \"{s.cardAsset.name}\"" : "") + "}");
        sb.Append(string.Join(",\n", slots));
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Proposes levels for the set until the time is up, and writes each one the search proves, with its figures, as
    /// one line of JSON to <paramref name="outFile"/>.
    /// </summary>
    public static int ProposeFor(ContentPack pack, string set, int seed, TimeSpan time, int maxSlots, int maxDepth, int maxPositions,
        string outFile, Action<string>? progress = null)
    {
        var levels = pack.levelsManager.puzzleLevels.Where(l => l.name.StartsWith($"puzzle_{set}_", StringComparison.Ordinal)).ToList();
        if (levels.Count == 0) throw new InputException($"propose: no Puzzle set named '{set}'");
        var (placed, dealt) = CardsOf(levels);
        var r = new Random(seed);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var until = DateTime.UtcNow + time;
        var kept = 0;
        using var run = new RulesRun(pack);
        using var output = new StreamWriter(outFile, append: true);
        while (DateTime.UtcNow < until)
        {
            var level = Propose(r, levels[0], placed, dealt, maxSlots);
            var key = PuzzleRules.Key(level);
            if (!seen.Add(key)) continue;
            Survey m;
            try
            {
                // no file of its own: the shortest line is searched up to maxDepth, the first moves within it and four more
                m = Survey.Of(run, new LevelRef(level, GameModes.Puzzle, Path.Combine(Path.GetTempPath(), $"velmora-proposal-{Guid.NewGuid():N}.json")), null, maxPositions, maxDepth);
            }
            catch (Exception e) when (e is InputException or InvalidOperationException or IllegalMoveException)
            {
                continue;
            }

            var c = new Candidate(Json(level), key, m.legalFirstMoves, m.winningFirstMoves.Count, m.shortest, m.pickDecides != null,
                m.pickDecides == true, m.shortestLine.Select(x => x.ToString()).ToList());
            output.WriteLine(JsonSerializer.Serialize(c));
            output.Flush();
            kept++;
            progress?.Invoke($"{set}: {m.Summary}");
        }

        return kept;
    }
}
