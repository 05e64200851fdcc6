using System.Globalization;
using Velmora.Engine;

namespace Velmora;

// The cloud's copies of four progress values and their merge: the larger value always wins, so a merge never
// takes progress back. Merges change the in-memory records only; the next save of a record writes them.
public sealed partial class SaveLoadService
{
    /// <summary>Wins per depth joined by ",", a "*", then the best run points per depth joined by ",".</summary>
    public string GetDraftResultsTrackString() => DraftResultsTrackString(game.endlessResultsTrack.winBest);

    static string DraftResultsTrackString(List<(int wins, int best)> track) =>
        string.Join(",", track.Select(e => e.wins)) + "*" + string.Join(",", track.Select(e => e.best));

    /// <summary>Two results-track texts as one: the larger wins and the larger best of each depth; a text that does not parse throws.</summary>
    public static string UniteDraftResultsTracks(string a, string b)
    {
        var (x, y) = (ParseDraftResultsTrack(a), ParseDraftResultsTrack(b));
        var wins = Larger(x.Select(e => e.wins).ToList(), y.Select(e => e.wins).ToList(), Math.Max);
        var best = Larger(x.Select(e => e.best).ToList(), y.Select(e => e.best).ToList(), Math.Max);
        return DraftResultsTrackString(Pairs(wins, best));
    }

    /// <summary>Two puzzle-track texts as one: the levels won in either; a text that does not parse throws.</summary>
    public static string UnitePuzzleTracks(string a, string b) =>
        string.Join(",", Larger(ParseList(a), ParseList(b), (m, n) => m | n));

    public void UpdateSagaLevelFromCloud(int sagaLevelCloud)
    {
        var saga = refs.sagaProgression.obj;
        // a level past the last one is the completed campaign
        var cloudLevel = Math.Min(sagaLevelCloud, refs.levelsManager.value.sagaLevels.Count);
        saga.currentLevel = Math.Max(saga.currentLevel, cloudLevel);
        refs.ReplaceSagaProgression(saga);
    }

    public void UpdateTotalPointsFromCloud(int totalPointsCloud)
    {
        var local = game.hasTotalPoints ? game.totalPoints.value : 0;
        game.ReplaceTotalPoints(GetCappedPoints(Math.Max(local, totalPointsCloud)));
    }

    /// <param name="from">the store the text was read from, for the message when it does not parse</param>
    public void UpdateDraftResultsTrackFromCloud(string? cloudDraftResultsTrack, string from = "the cloud")
    {
        if (string.IsNullOrEmpty(cloudDraftResultsTrack)) return;
        if (!TryParse(cloudDraftResultsTrack, "cloud WinBest ", $"{from}: '{CloudManager.draftResultsTrackKey}'", ParseDraftResultsTrack, out var cloudTrack)) return;
        MergeTrack(cloudTrack);
    }

    /// <summary>Each depth of the track both have takes the larger wins and the larger best, in place.</summary>
    void MergeTrack(List<(int wins, int best)> other)
    {
        var track = game.endlessResultsTrack.winBest;
        for (var i = 0; i < other.Count && i < track.Count; i++)
            track[i] = (Math.Max(track[i].wins, other[i].wins), Math.Max(track[i].best, other[i].best));
    }

    /// <summary>The pairs of a results-track text; the empty track "*" gives none.</summary>
    public static List<(int wins, int best)> ParseDraftResultsTrack(string text)
    {
        var parts = text.Split('*');
        if (parts.Length < 2) throw new FormatException($"'{text}' has no '*' between the wins and the best points");
        var wins = ParseList(parts[0]);
        var best = ParseList(parts[1]);
        if (best.Count < wins.Count) throw new FormatException($"'{text}' has {wins.Count} wins but {best.Count} best points");
        return wins.Select((w, i) => (w, best[i])).ToList();
    }

    /// <param name="from">the store the text was read from, for the message when it does not parse</param>
    public void UpdatePuzzleTrackFromCloud(string? puzzleTrack, string from = "the cloud")
    {
        if (string.IsNullOrEmpty(puzzleTrack)) return;
        if (!TryParse(puzzleTrack, "puzzle track ", $"{from}: '{CloudManager.puzzleTrackKey}'", ParseList, out var masks)) return;
        MergeMasks(masks);
    }

    /// <summary>The won levels of both sides, in place: a level won on either stays won.</summary>
    void MergeMasks(List<int> masks)
    {
        var sets = refs.puzzleProgression.obj.levelsCompletion;
        for (var i = 0; i < masks.Count && i < sets.Count; i++)
            sets[i] = PuzzleProgression.BitProgressFromInt(PuzzleProgression.IntProgressFromBit(sets[i]) | masks[i]);
    }

    /// <summary>A cloud text that does not parse is logged, with why and where, and merges nothing.</summary>
    static bool TryParse<T>(string text, string logPrefix, string where, Func<string, T> parse, out T value)
    {
        try
        {
            value = parse(text);
            return true;
        }
        catch (FormatException e)
        {
            Log.Info(logPrefix + text);
            Log.Info($"{where}: {e.Message}; nothing of it is merged");
            value = default!;
            return false;
        }
    }

    // ---- the same merges for a record and the one its file holds ----

    static SagaProgressionSave MergeSaved(SagaProgressionSave mine, SagaProgressionSave saved) =>
        saved.currentLevel > mine.currentLevel ? saved : mine;

    EndlessProgressionSave MergeSaved(EndlessProgressionSave mine, EndlessProgressionSave saved) => new()
    {
        points = GetCappedPoints(Math.Max(mine.points, saved.points)),
        wins = Larger(mine.wins, saved.wins, Math.Max),
        best = Larger(mine.best, saved.best, Math.Max),
    };

    // entries past the catalogue's sets are no set: they are not kept, as they are not read
    static PuzzleProgressionSave MergeSaved(PuzzleProgressionSave mine, PuzzleProgressionSave saved) =>
        new() { setsProgression = mine.setsProgression.Select((m, i) => i < saved.setsProgression.Count ? m | saved.setsProgression[i] : m).ToList() };

    /// <summary>Two lists merged entry by entry, as long as the longer one (its own entries past the other's end).</summary>
    static List<int> Larger(List<int>? a, List<int>? b, Func<int, int, int> merge)
    {
        a ??= [];
        b ??= [];
        return Enumerable.Range(0, Math.Max(a.Count, b.Count))
            .Select(i => i >= b.Count ? a[i] : i >= a.Count ? b[i] : merge(a[i], b[i])).ToList();
    }

    static List<(int wins, int best)> Pairs(List<int> wins, List<int> best) =>
        wins.Zip(best, (w, b) => (w, b)).ToList();

    /// <summary>Decimal integers joined by ","; an empty text is an empty list.</summary>
    static List<int> ParseList(string text)
    {
        if (text.Length == 0) return [];
        return text.Split(',').Select(item =>
            int.TryParse(item, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                ? v
                : throw new FormatException($"'{item}' is not a whole number")).ToList();
    }
}
