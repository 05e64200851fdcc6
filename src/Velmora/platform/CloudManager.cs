using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The only code that talks to the cloud key-value store: one synchronization when the game starts, every
/// value that arrives handed to the save service's merges, and a key set whenever the local side saves it.
/// </summary>
public sealed class CloudManager : Behaviour
{
    public const string sagaLevelKey = "velmora.sagaLevel";
    public const string totalPointsKey = "velmora.totalPoints";
    public const string draftResultsTrackKey = "velmora.draftResultsTrack";
    public const string puzzleTrackKey = "velmora.puzzleTrack";

    /// <summary>How often, in unscaled seconds, the store is asked whether its values changed elsewhere.</summary>
    public const float changeCheckInterval = 2f;

    float _sinceCheck;

    /// <summary>The store in the data folder, opened when the manager is created.</summary>
    public LocalCloudStore store { get; private set; } = null!;

    protected override void Awake() => store = new LocalCloudStore();

    // subscribed before Init, so the first synchronization's completion is heard
    protected override void OnEnable()
    {
        store.SavedDataChanged += OnSavedDataChange;
        store.SynchronizeCompleted += OnSynchronizeComplete;
    }

    protected override void OnDisable()
    {
        store.SavedDataChanged -= OnSavedDataChange;
        store.SynchronizeCompleted -= OnSynchronizeComplete;
    }

    /// <summary>Starts a synchronization; its completion merges the four values.</summary>
    public CloudManager Init()
    {
        store.Synchronize();
        return this;
    }

    protected override void Update()
    {
        _sinceCheck += Time.unscaledDeltaTime;
        if (_sinceCheck < changeCheckInterval) return;
        _sinceCheck = 0;
        store.CheckForChanges();
    }

    // A value set here never takes back what the store holds (another copy of the game may have set more), unless
    // it may lower it: the developer's clear commands.

    public void UpdateSagaLevelCloud(int sagaLevel, bool mayLower = false) => Raise(sagaLevelKey, sagaLevel, mayLower);
    public void UpdateTotalPointsCloud(int totalPoints, bool mayLower = false) => Raise(totalPointsKey, totalPoints, mayLower);

    public void UpdateDraftWinsCloud(string draftResultsTrack) => Unite(draftResultsTrackKey, draftResultsTrack, SaveLoadService.UniteDraftResultsTracks);
    public void UpdatePuzzleTrackCloud(string puzzleTrack) => Unite(puzzleTrackKey, puzzleTrack, SaveLoadService.UnitePuzzleTracks);

    void Raise(string key, int value, bool mayLower)
    {
        // what another copy wrote is read (and merged here) first
        store.CheckForChanges();
        store.SetInt(key, mayLower ? value : Math.Max(value, store.GetInt(key, value)));
    }

    /// <summary>Sets a list's text united with the stored one; a stored text that does not parse is replaced.</summary>
    void Unite(string key, string text, Func<string, string, string> unite)
    {
        store.CheckForChanges();
        if (store.GetString(key) is { Length: > 0 } stored)
        {
            try
            {
                text = unite(text, stored);
            }
            catch (FormatException)
            {
            }
        }
        store.SetString(key, text);
    }

    void OnSynchronizeComplete()
    {
        foreach (var key in (string[])[sagaLevelKey, totalPointsKey, draftResultsTrackKey, puzzleTrackKey]) Merge(key);
    }

    void OnSavedDataChange(IReadOnlyList<string> changedKeys)
    {
        foreach (var key in changedKeys) Merge(key);
    }

    /// <summary>The integer of a key (0 when absent); a text in its place is told and gives none.</summary>
    int? IntOf(string key)
    {
        if (store.GetString(key) is not { } text) return store.GetInt(key);
        Log.Error($"{store.path}: '{key}' holds the text '{text}', not a whole number; it is not merged");
        return null;
    }

    void Merge(string key)
    {
        var save = SaveLoadService.singleton;
        switch (key)
        {
            case sagaLevelKey:
                if (IntOf(sagaLevelKey) is { } level) save.UpdateSagaLevelFromCloud(level);
                break;
            case totalPointsKey:
                if (IntOf(totalPointsKey) is { } points) save.UpdateTotalPointsFromCloud(points);
                break;
            case draftResultsTrackKey:
                save.UpdateDraftResultsTrackFromCloud(store.GetString(draftResultsTrackKey), store.path);
                break;
            case puzzleTrackKey:
                save.UpdatePuzzleTrackFromCloud(store.GetString(puzzleTrackKey), store.path);
                break;
        }
    }
}
