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

    public void UpdateSagaLevelCloud(int sagaLevel) => store.SetInt(sagaLevelKey, sagaLevel);
    public void UpdateTotalPointsCloud(int totalPoints) => store.SetInt(totalPointsKey, totalPoints);
    public void UpdateDraftWinsCloud(string draftResultsTrack) => store.SetString(draftResultsTrackKey, draftResultsTrack);
    public void UpdatePuzzleTrackCloud(string puzzleTrack) => store.SetString(puzzleTrackKey, puzzleTrack);

    void OnSynchronizeComplete()
    {
        foreach (var key in (string[])[sagaLevelKey, totalPointsKey, draftResultsTrackKey, puzzleTrackKey]) Merge(key);
    }

    void OnSavedDataChange(IReadOnlyList<string> changedKeys)
    {
        foreach (var key in changedKeys) Merge(key);
    }

    void Merge(string key)
    {
        var save = SaveLoadService.singleton;
        switch (key)
        {
            case sagaLevelKey:
                save.UpdateSagaLevelFromCloud(store.GetInt(sagaLevelKey));
                break;
            case totalPointsKey:
                save.UpdateTotalPointsFromCloud(store.GetInt(totalPointsKey));
                break;
            case draftResultsTrackKey:
                save.UpdateDraftResultsTrackFromCloud(store.GetString(draftResultsTrackKey));
                break;
            case puzzleTrackKey:
                save.UpdatePuzzleTrackFromCloud(store.GetString(puzzleTrackKey));
                break;
        }
    }
}
