using System.Text;
using System.Text.Json;

namespace Velmora.Solver;

/// <summary>
/// Makes a Puzzle set of 24 from measured proposals (<see cref="PuzzleMaker"/>): the first levels may teach, the others
/// keep the set's rules (<see cref="PuzzleRules"/>) with as many layouts as the proposals allow, spread from the
/// easiest rating to the hardest; the set is ordered by its rating and written over the set's level files with their
/// shortest winning lines.
/// </summary>
public static class PuzzleSet
{
    public const int Size = LevelsManager.PUZZLE_SET_SIZE;

    /// <summary>Of the levels past the teaching ones, how many have one winning first move, where the proposals allow.</summary>
    public const int SinglesWanted = 13;

    /// <summary>The proposals of a set in the folder's files named after it; a line that is not one is refused, naming its file and line.</summary>
    public static List<PuzzleMaker.Candidate> Read(string folder, string set)
    {
        if (!Directory.Exists(folder)) throw new InputException($"make-set: --candidates {folder}: no such folder");
        var list = new List<PuzzleMaker.Candidate>();
        foreach (var file in Directory.EnumerateFiles(folder, set + "*.jsonl").Order(StringComparer.Ordinal))
        {
            var number = 0;
            foreach (var line in File.ReadLines(file))
            {
                number++;
                if (line.Trim().Length == 0) continue;
                PuzzleMaker.Candidate? c;
                try
                {
                    c = JsonSerializer.Deserialize<PuzzleMaker.Candidate>(line);
                }
                catch (JsonException e)
                {
                    throw new InputException($"make-set: {file}:{number}: not a proposal: {e.Message}");
                }

                if (c == null) continue;
                if (c.json == null || c.key == null || c.line == null)
                    throw new InputException($"make-set: {file}:{number}: not a proposal: it lacks its level, its key or its line");
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>
    /// Up to <paramref name="count"/> of the candidates, spread evenly over their ratings, each with a layout not yet
    /// taken where one is left.
    /// </summary>
    static List<PuzzleMaker.Candidate> Spread(List<PuzzleMaker.Candidate> from, int count, HashSet<string> layouts)
    {
        var sorted = from.OrderBy(c => c.rating).ThenBy(c => c.shortest).ToList();
        var taken = new List<PuzzleMaker.Candidate>();
        var used = new HashSet<PuzzleMaker.Candidate>(ReferenceEqualityComparer.Instance);
        for (var k = 0; k < count && taken.Count < sorted.Count; k++)
        {
            var target = count == 1 ? 0 : (int)Math.Round(k * (sorted.Count - 1) / (double)(count - 1));
            PuzzleMaker.Candidate? best = null;
            var bestCost = int.MaxValue;
            for (var i = 0; i < sorted.Count; i++)
            {
                if (used.Contains(sorted[i])) continue;
                var cost = Math.Abs(i - target) + (layouts.Contains(PuzzleRules.LayoutOf(sorted[i].key)) ? sorted.Count / 3 + 2 : 0);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = sorted[i];
                }
            }

            if (best == null) break;
            used.Add(best);
            layouts.Add(PuzzleRules.LayoutOf(best.key));
            taken.Add(best);
        }

        return taken;
    }

    /// <summary>Past the teaching levels, a level wins in at least this many moves where the proposals allow.</summary>
    public const int LeastShortest = 5;

    /// <summary>The set's levels in play order, those past the teaching ones winning in at least <paramref name="least"/> moves; null when too few do.</summary>
    static List<PuzzleMaker.Candidate>? Choose(List<PuzzleMaker.Candidate> all, int least)
    {
        var puzzles = all.Where(c => c.puzzle && c.share <= 0.5 && c.shortest >= least).ToList();
        var layouts = new HashSet<string>(StringComparer.Ordinal);
        // one winning first move among few is still a share above the median's: those come last
        var singles = Spread(puzzles.Where(c => c.winningFirstMoves == 1 && c.share <= PuzzleRules.MaxMedianShare).ToList(), SinglesWanted, layouts);
        var past = Size - PuzzleRules.Teaching;
        var fewest = (int)Math.Ceiling(PuzzleRules.MinSingleShare * past);
        if (singles.Count < fewest)
            singles.AddRange(Spread(puzzles.Where(c => c.winningFirstMoves == 1 && c.share > PuzzleRules.MaxMedianShare).ToList(), fewest - singles.Count, layouts));
        var rest = Spread(puzzles.Where(c => c.winningFirstMoves > 1 && c.share <= PuzzleRules.MaxMedianShare).ToList(), past - singles.Count, layouts);
        var chosen = singles.Concat(rest).ToList();
        // short of either kind, the others that keep the rules make up the number, the lowest shares first
        if (chosen.Count < past)
        {
            var left = puzzles.Except(chosen).ToList();
            var low = left.Where(c => c.share <= PuzzleRules.MaxMedianShare).ToList();
            chosen.AddRange(Spread(low, past - chosen.Count, layouts));
            if (chosen.Count < past) chosen.AddRange(Spread(left.Except(low).ToList(), past - chosen.Count, layouts));
        }

        if (chosen.Count < past) return null;
        var lowest = chosen.Min(c => c.rating);
        var teaching = all.Except(chosen).Where(c => c.rating <= lowest && (!c.hasPick || c.pickMatters))
            // a teaching level is a row of open cards: nothing hidden, nothing dealt from the queue
            .OrderBy(c => PuzzleRules.LayoutOf(c.key).Split(' ').All(slot => slot.EndsWith(",0:Card", StringComparison.Ordinal)) ? 0 : 1).ThenByDescending(c => c.share).ThenBy(c => c.rating).ThenBy(c => layouts.Contains(PuzzleRules.LayoutOf(c.key)) ? 1 : 0).Take(PuzzleRules.Teaching).ToList();
        if (teaching.Count < PuzzleRules.Teaching)
            teaching.AddRange(chosen.OrderBy(c => c.rating).Take(PuzzleRules.Teaching - teaching.Count));
        chosen = chosen.Except(teaching).ToList();
        var ordered = teaching.OrderBy(c => c.rating).Concat(chosen.OrderBy(c => c.rating).ThenBy(c => c.shortest)).ToList();
        ordered = ordered.Select((c, i) => (c, i)).OrderBy(x => x.c.rating).ThenBy(x => x.i).Select(x => x.c).Take(Size).ToList();

        return ordered;
    }

    public static string Make(ContentPack pack, string packFolder, string set, string folder)
    {
        var setLevels = pack.levelsManager.puzzleLevels.Where(l => l.name.StartsWith($"puzzle_{set}_", StringComparison.Ordinal)).ToList();
        if (setLevels.Count != Size) throw new InputException($"make-set: the set '{set}' has {setLevels.Count} levels, not {Size}");
        // the puzzles of the other sets are not made again here
        var others = pack.levelsManager.puzzleLevels.Except(setLevels).Select(PuzzleRules.Key).ToHashSet(StringComparer.Ordinal);
        var all = Read(folder, set).Where(c => !others.Contains(c.key)).GroupBy(c => c.key).Select(g => g.First()).ToList();
        if (all.Count < Size) throw new InputException($"make-set: {all.Count} proposals of '{set}' in {folder}, fewer than {Size}");

        // the longest lines the proposals allow: levels past the teaching ones win in at least so many moves
        List<PuzzleMaker.Candidate>? ordered = null;
        var names = Enumerable.Range(1, Size).Select(i => $"puzzle_{set}_{i:00}").ToList();
        var problems = new List<string>();
        for (var least = LeastShortest; least >= 1 && ordered == null; least--)
        {
            var picked = Choose(all, least);
            if (picked == null) continue;
            problems = PuzzleRules.SetProblems(set, picked.Select((c, i) =>
                new PuzzleFigures(names[i], c.firstMoves, c.winningFirstMoves, c.shortest, c.hasPick ? c.pickMatters : null)).ToList());
            if (problems.Count == 0) ordered = picked;
        }

        if (ordered == null)
            throw new InputException($"make-set: the proposals of '{set}' make no set that keeps its rules{(problems.Count > 0 ? ": " + string.Join("; ", problems) : "")}");

        // every line is read before a file is touched, and a failure part way puts the set's files back as they were
        var files = names.Select(n => LevelSource.FileOf(packFolder, setLevels.First(l => l.name == n))).ToList();
        var lines = ordered.Select(c => c.line.Select(t => Move.Parse(t, out var error) ?? throw new InputException($"make-set: '{t}': {error}")).ToList()).ToList();
        var kept = files.SelectMany(f => new[] { f, Path.ChangeExtension(f, null) + StoredLine.Extension, Path.ChangeExtension(f, null) + Survey.Extension })
            .ToDictionary(f => f, f => File.Exists(f) ? File.ReadAllBytes(f) : null);
        var report = new StringBuilder();
        try
        {
            for (var i = 0; i < ordered.Count; i++)
            {
                var c = ordered[i];
                File.WriteAllText(files[i], c.json);
                new StoredLine(1, lines[i]).Write(Path.ChangeExtension(files[i], null) + StoredLine.Extension, names[i]);
                report.AppendLine($"{names[i]}: {c.winningFirstMoves} of {c.firstMoves} first moves win, shortest {c.shortest}, rated {c.rating}" +
                    (c.hasPick ? ", pick matters" : ""));
            }

            // each level's survey, proven again from its file, beside it
            var written = LevelSource.LoadPack(packFolder);
            using var run = new RulesRun(written);
            foreach (var level in LevelSource.All(written, packFolder).Where(l => names.Contains(l.name)))
            {
                var survey = Survey.Of(run, level);
                var c = ordered[names.IndexOf(level.name)];
                if (survey.legalFirstMoves != c.firstMoves || survey.winningFirstMoves.Count != c.winningFirstMoves || survey.shortest != c.shortest
                    || (survey.pickDecides == true) != c.pickMatters)
                    throw new InputException($"make-set: {level.name}: the survey ({survey.Summary}) differs from the proposal's figures");
                survey.Write(Survey.FileOf(level));
            }
        }
        catch
        {
            foreach (var (file, bytes) in kept)
                if (bytes != null) File.WriteAllBytes(file, bytes);
                else File.Delete(file);
            throw;
        }

        var after = ordered.Skip(PuzzleRules.Teaching).ToList();
        report.AppendLine($"{set}: past the first {PuzzleRules.Teaching}, median share of winning first moves {PuzzleRules.Median(after.Select(c => c.share)):P0}, " +
            $"one winning first move {after.Count(c => c.winningFirstMoves == 1) / (double)after.Count:P0}, " +
            $"median shortest line {PuzzleRules.Median(ordered.Select(c => (double)c.shortest))}, " +
            $"{ordered.Select(c => PuzzleRules.LayoutOf(c.key)).Distinct().Count()} layouts");
        return report.ToString();
    }
}
