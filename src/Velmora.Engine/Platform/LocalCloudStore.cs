namespace Velmora.Engine;

/// <summary>
/// The desktop build's cloud key-value store: integer and text values kept in "cloud.json" in the data folder.
/// <see cref="Synchronize"/> reads the file and reports completion; a value set here is written at once; a
/// change made to the file by someone else (another copy of the game sharing the folder) is found by
/// <see cref="CheckForChanges"/> and reported with the keys that changed. Events are raised on the caller's thread.
/// </summary>
public sealed class LocalCloudStore
{
    public const string FileName = "cloud.json";

    readonly string _folder;
    readonly string _file;
    PreferenceStore _values;
    DateTime _seenWrite;

    /// <summary>A synchronization ended (a missing or unreadable file is an empty store).</summary>
    public event Action? SynchronizeCompleted;

    /// <summary>Values changed elsewhere, with the keys that changed, in key order.</summary>
    public event Action<IReadOnlyList<string>>? SavedDataChanged;

    public LocalCloudStore(string? folder = null)
    {
        _folder = folder ?? DataFolder.path;
        // the file's path is made once: it is looked at every few seconds
        _file = Path.Combine(_folder, FileName);
        _values = Open();
    }

    public string path => _values.path;

    PreferenceStore Open()
    {
        var store = new PreferenceStore(_folder, FileName, "cloud store");
        _seenWrite = LastWrite();
        return store;
    }

    DateTime LastWrite()
    {
        try
        {
            return File.GetLastWriteTimeUtc(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    /// <summary>Reads the stored values again when the file changed since they were read, and reports the end of the synchronization.</summary>
    public void Synchronize()
    {
        // the file read a moment ago is not read (and its problems told) again
        if (LastWrite() != _seenWrite) _values = Open();
        SynchronizeCompleted?.Invoke();
    }

    /// <summary>Absent keys read as <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    /// <summary>Absent keys (or integer ones) read as null.</summary>
    public string? GetString(string key) => _values.HasKey(key) && _values.GetString(key, "\0") is var s && s != "\0" ? s : null;

    // what another copy wrote meanwhile is read (and reported) first, so that writing one key never puts back another

    public void SetInt(string key, int value)
    {
        CheckForChanges();
        _values.SetInt(key, value);
        Write();
    }

    public void SetString(string key, string value)
    {
        CheckForChanges();
        _values.SetString(key, value);
        Write();
    }

    void Write()
    {
        _values.Save();
        _seenWrite = LastWrite();
    }

    /// <summary>
    /// When the file changed since it was last read or written here, reads it again and reports the keys whose
    /// values differ (added, changed or removed). Returns whether anything was reported.
    /// </summary>
    public bool CheckForChanges()
    {
        if (LastWrite() == _seenWrite) return false;
        var before = _values;
        _values = Open();
        var changed = before.keys.Concat(_values.keys).Distinct(StringComparer.Ordinal)
            .Where(k => !SameValue(before, _values, k))
            .OrderBy(k => k, StringComparer.Ordinal)
            .ToList();
        if (changed.Count == 0) return false;
        SavedDataChanged?.Invoke(changed);
        return true;
    }

    static bool SameValue(PreferenceStore a, PreferenceStore b, string key) =>
        a.HasKey(key) == b.HasKey(key)
        && a.GetInt(key, int.MinValue) == b.GetInt(key, int.MinValue)
        && a.GetString(key, "\0") == b.GetString(key, "\0");
}
