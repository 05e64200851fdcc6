using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The one owner of the save files and of the progress preferences. Each save file holds one record as XML in
/// the data folder, written whole (with the previous file kept as a backup) at the game's save points; the
/// in-memory records are the truth between saves.
/// </summary>
public sealed partial class SaveLoadService
{
    public static readonly SaveLoadService singleton = new();

    public const string freshUnlockKey = "FreshUnlock";
    public const string galleryViewedKey = "GalleryView";
    public const string soundOnKey = "soundOn";
    public const string musicOnKey = "musicOn";
    public const string fasterAnim = "fasterAnim";
    public const string earlyDraftPromptPassed = "earlyDraftPromptPassed";
    public const string endlessLastStageReached = "endlessLastStageReached";
    public const string deadFairiesKey = "deadFairiesKey";
    public const string lastLaunchedVersionKey = "lastLaunchedVersion";
    public const string firstLaunchKey = "FirstLaunch";
    public const string campaignWasCompletedKey = "campaignWasCompleted";

    public const string sagaFile = "/sagaProgression.dat";
    public const string endlessFile = "/endlessProgression.dat";
    public const string endlessRunStateFile = "/endlessRunState.dat";
    public const string puzzleFile = "/puzzleProgression.dat";

    const string SaveError = "Error while saving: Read ERRORS-file.\n";
    const string LoadError = "Error while loading: Read ERRORS-file.\n";

    Contexts _contexts = Contexts.sharedInstance;

    SaveLoadService()
    {
    }

    public void Initialize(Contexts contexts) => _contexts = contexts;

    // the names begin with "/", which must not make them absolute
    public string sagaSavePath => DataFolder.File(sagaFile);
    public string endlessSavePath => DataFolder.File(endlessFile);
    public string endlessRunStateSavePath => DataFolder.File(endlessRunStateFile);
    public string puzzleProgressionSavePath => DataFolder.File(puzzleFile);

    RefsContext refs => _contexts.refs;
    GameContext game => _contexts.game;
    CloudManager? cloud => refs.hasCloudManager ? refs.cloudManager.obj : null;

    // ---- files ----

    /// <summary>Writes the record, merged with the file's own by <paramref name="merge"/> when given; returns what was written (the record itself when nothing was).</summary>
    static T Write<T>(string path, T record, Func<T, T, T>? merge = null) where T : class, new()
    {
        try
        {
            return RecordFile.Save(path, record, merge);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error(SaveError + e.Message);
            return record;
        }
    }

    /// <summary>The record of the file (or of its backup); null when neither exists or can be read.</summary>
    static T? Read<T>(string path) where T : class, new()
    {
        var read = RecordFile.Load<T>(path);
        foreach (var error in read.errors) Log.Error(LoadError + error);
        foreach (var aside in read.movedAside) Log.Info($"the unreadable file is kept as {aside}");
        if (read.source == RecordSource.Backup) Log.Info($"{path} was read from its backup");
        return read.record;
    }

    // Progress saves never take back what the file holds (another copy of the game may have saved more since this
    // one read it): the record is merged with the file's as cloud values are, and what the file adds comes into
    // memory too. Only the developer's clear commands write progress back.

    public void SaveSagaProgression() => SaveSagaProgression(keepSaved: true);

    void SaveSagaProgression(bool keepSaved)
    {
        var record = Write(sagaSavePath, new SagaProgressionSave(_contexts), keepSaved ? MergeSaved : null);
        if (ProgressionFromSave(record) is var saved && saved.currentLevel > refs.sagaProgression.obj.currentLevel) refs.ReplaceSagaProgression(saved);
        cloud?.UpdateSagaLevelCloud(record.currentLevel, mayLower: !keepSaved);
    }

    public void SaveEndlessProgression() => SaveEndlessProgression(keepSaved: true);

    void SaveEndlessProgression(bool keepSaved)
    {
        var points = GetCappedPoints(game.hasTotalPoints ? game.totalPoints.value : 0);
        var record = Write(endlessSavePath, new EndlessProgressionSave(_contexts, points), keepSaved ? MergeSaved : null);
        if (record.points > points) game.ReplaceTotalPoints(record.points);
        MergeTrack(Pairs(record.wins ?? [], record.best ?? []));
        cloud?.UpdateTotalPointsCloud(record.points, mayLower: !keepSaved);
    }

    public void SavePuzzleProgression()
    {
        var record = Write(puzzleProgressionSavePath, new PuzzleProgressionSave(_contexts), MergeSaved);
        MergeMasks(record.setsProgression);
        cloud?.UpdatePuzzleTrackCloud(record.ToString());
    }

    public void SaveEndlessRunState() => Write(endlessRunStateSavePath, new EndlessRunStateSave(_contexts));

    /// <summary>Marks that no Endless run is in progress.</summary>
    public void SaveEmptyEndlessRunState() => Write(endlessRunStateSavePath, new EndlessRunStateSave());

    public void LoadSagaProgression() => refs.ReplaceSagaProgression(ProgressionFromSave(Read<SagaProgressionSave>(sagaSavePath)));

    public SagaProgression ProgressionFromSave(SagaProgressionSave? save) =>
        save is null ? new SagaProgression() : new SagaProgression(save, _contexts);

    public PuzzleProgression ProgressionFromSave(PuzzleProgressionSave? save) =>
        save is null ? new PuzzleProgression(_contexts) : new PuzzleProgression(save, _contexts);

    /// <summary>Total points, the results per depth and depth 0 from the record, or from the file when none is given.</summary>
    public void LoadEndlessProgression(EndlessProgressionSave? record = null)
    {
        record ??= Read<EndlessProgressionSave>(endlessSavePath) ?? new EndlessProgressionSave();
        game.ReplaceTotalPoints(GetCappedPoints(Math.Max(0, record.points)));

        // lists of unequal length (the writer never makes them) read as if the shorter one ended in zeros
        var wins = record.wins ?? [];
        var best = record.best ?? [];
        var track = new List<(int wins, int best)>();
        for (var i = 0; i < Math.Max(wins.Count, best.Count); i++)
            track.Add((Math.Max(0, i < wins.Count ? wins[i] : 0), Math.Max(0, i < best.Count ? best[i] : 0)));
        var depths = refs.hasDraftManager ? refs.draftManager.value.startingSetups.Count : 0;
        while (track.Count < depths) track.Add((0, 0));

        game.ReplaceEndlessResultsTrack(track);
        game.ReplaceEndlessDepth(0);
        if (refs.hasEndlessRunManager) refs.ReplaceEndlessRunManager(refs.endlessRunManager.obj);
    }

    public void LoadPuzzleProgression()
    {
        var progression = ProgressionFromSave(Read<PuzzleProgressionSave>(puzzleProgressionSavePath));
        refs.ReplacePuzzleProgression(progression);
        var incomplete = progression.GetChapterWithIncompleteLevels();
        game.ReplaceCurrentPuzzleSet(incomplete >= 0 ? incomplete : Math.Max(0, progression.levelsCompletion.Count - 1));
    }

    /// <summary>The run in progress, or the empty record (no run) when there is none or it cannot be read.</summary>
    public EndlessRunStateSave GetEndlessRunStateSave() => Read<EndlessRunStateSave>(endlessRunStateSavePath) ?? new EndlessRunStateSave();

    /// <summary>
    /// The run to restore: the record of the file, else of its backup. A record that reads but whose run cannot be
    /// restored (<paramref name="problemOf"/> says why, naming the field) is set aside as an unreadable file is,
    /// and the backup is tried; with neither, the empty record (no run).
    /// </summary>
    public EndlessRunStateSave GetRestorableEndlessRunState(Func<EndlessRunStateSave, string?> problemOf)
    {
        var path = endlessRunStateSavePath;
        for (var tries = 0; tries < 2; tries++)
        {
            var record = GetEndlessRunStateSave();
            if (record.currentStep <= 0 || problemOf(record) is not { } problem) return record;
            // the file unless it is gone and its backup was read
            var file = AtomicFile.IsAbsent(path) ? RecordFile.BackupOf(path) : path;
            try
            {
                var aside = AtomicFile.MoveAside(file);
                Log.Error($"{LoadError}{file}: {problem}; the run cannot be restored from it, and it is kept as {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{LoadError}{file}: {problem}; the run cannot be restored from it, and it could not be moved aside: {e.Message}");
                break;
            }
        }
        return new EndlessRunStateSave();
    }

    public void ClearSagaProgress()
    {
        refs.ReplaceSagaProgression(new SagaProgression());
        SaveSagaProgression(keepSaved: false);
        LoadSagaProgression();
    }

    public void ClearEndlessProgress()
    {
        LoadEndlessProgression(new EndlessProgressionSave());
        SaveEndlessProgression(keepSaved: false);
    }

    public int GetCappedPoints(int points) => Math.Min(points, refs.unlocksManager.value.MaxPoints);

    // ---- preferences ----

    static void Store(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    static void Store(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    public void SaveFreshUnlocks(string[] cardNames) => Store(freshUnlockKey, string.Join(",", cardNames));

    /// <summary>The fresh unlocks stored by the last scoring game; none for an empty text.</summary>
    public string[] LoadFreshUnlocks()
    {
        var text = PlayerPrefs.GetString(freshUnlockKey, "");
        return text == "" ? [] : text.Split(',');
    }

    /// <summary>Remembers that the gallery opened a card; a card already remembered is not added again.</summary>
    public void AddCardToGalleryViewed(string cardName)
    {
        if (string.IsNullOrEmpty(cardName) || WasCardViewed(cardName)) return;
        var viewed = PlayerPrefs.GetString(galleryViewedKey, "");
        Store(galleryViewedKey, viewed == "" ? cardName : viewed + "," + cardName);
    }

    public bool WasCardViewed(string cardName) =>
        !string.IsNullOrEmpty(cardName) && PlayerPrefs.GetString(galleryViewedKey, "").Split(',').Contains(cardName);

    public void SaveEndlessStageReached(int stage) => Store(endlessLastStageReached, stage);

    public int GetEndlessStageReached() => PlayerPrefs.GetInt(endlessLastStageReached, 0);

    public void SaveCampaignCompletedStatus(int value) => Store(campaignWasCompletedKey, value);

    public bool GetCampaignCompletedStatus() => PlayerPrefs.GetInt(campaignWasCompletedKey, 0) == 1;

    public void SaveDeadFairiesCount(int count) => Store(deadFairiesKey, count);
}
