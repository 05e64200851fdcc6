using System.Globalization;
using Velmora.Engine;

namespace Velmora;

// The cloud's copies of four progress values and their merge: the larger value always wins, so a merge never
// takes progress back. Merges change the in-memory records only; the next save of a record writes them.
public sealed partial class SaveLoadService
{
    /// <summary>Wins per depth joined by ",", a "*", then the best run points per depth joined by ",".</summary>
    public string GetDraftResultsTrackString()
    {
        var track = game.endlessResultsTrack.winBest;
        return string.Join(",", track.Select(e => e.wins)) + "*" + string.Join(",", track.Select(e => e.best));
    }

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

    public void UpdateDraftResultsTrackFromCloud(string? cloudDraftResultsTrack)
    {
        if (string.IsNullOrEmpty(cloudDraftResultsTrack)) return;
        if (!TryParse(cloudDraftResultsTrack, "cloud WinBest ", ParseDraftResultsTrack, out var cloudTrack)) return;
        var track = game.endlessResultsTrack.winBest;
        for (var i = 0; i < cloudTrack.Count && i < track.Count; i++)
            track[i] = (Math.Max(track[i].wins, cloudTrack[i].wins), Math.Max(track[i].best, cloudTrack[i].best));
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

    public void UpdatePuzzleTrackFromCloud(string? puzzleTrack)
    {
        if (string.IsNullOrEmpty(puzzleTrack)) return;
        if (!TryParse(puzzleTrack, "puzzle track ", ParseList, out var masks)) return;
        // the won levels of both sides: a level won on either device stays won
        var sets = refs.puzzleProgression.obj.levelsCompletion;
        for (var i = 0; i < masks.Count && i < sets.Count; i++)
            sets[i] = PuzzleProgression.BitProgressFromInt(PuzzleProgression.IntProgressFromBit(sets[i]) | masks[i]);
    }

    /// <summary>A cloud text that does not parse is logged, with why, and merges nothing.</summary>
    static bool TryParse<T>(string text, string logPrefix, Func<string, T> parse, out T value)
    {
        try
        {
            value = parse(text);
            return true;
        }
        catch (FormatException e)
        {
            Log.Info(logPrefix + text);
            Log.Info(e.Message);
            value = default!;
            return false;
        }
    }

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
