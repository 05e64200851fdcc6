using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Engine;

/// <summary>
/// A key-value store of integer and string preferences, kept in one JSON file in the data folder.
/// A key holds one value: setting a string over an integer replaces it. Values reach the disk on <see cref="Save"/>;
/// the engine saves a changed store at the end of every frame.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Far beyond any real preferences file; a larger file is kept aside unread.</summary>
    public const long MaxFileBytes = 1 << 20;

    readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    public string path { get; }
    public bool isDirty { get; private set; }
    // changes counted, so that a failed write is tried again only after the next change, not every frame
    int _version, _failedVersion = -1;
    // the last failed write's fault, logged once until a write succeeds
    string? _failure;
    // why the file is not written over: it exists but may not be read (its permissions, another program holding it)
    string? _leftAlone;
    readonly string _what, _fresh;

    /// <summary>Opens the store in <paramref name="folder"/> (the data folder when null).</summary>
    public PreferenceStore(string? folder = null) : this(folder, FileName)
    {
    }

    /// <summary>A store of the same kind kept in another file of the folder; <paramref name="what"/> names it in messages.</summary>
    public PreferenceStore(string? folder, string fileName, string what = "preferences")
    {
        path = Path.Combine(folder ?? DataFolder.path, fileName);
        _what = what;
        _fresh = what == "preferences" ? "fresh preferences" : "an empty " + what;
        Load();
    }

    void Load()
    {
        string? text;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                KeepAside($"is {info.Length} bytes, far more than any {_what} file");
                return;
            }
            text = AtomicFile.ReadAllTextOrNull(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or FileRefusedException { reason: FileRefusal.InUse })
        {
            // nothing says the file is wrong: it is kept as it is and not written over
            _leftAlone = PlainFile.Describe(path, e);
            Log.Error($"{_leftAlone}; it is left as it is and not saved over; starting with {_fresh}");
            return;
        }
        catch (Exception e) when (e is IOException)
        {
            KeepAside($"cannot be read ({e.Message})");
            return;
        }
        if (text == null) return;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            // one value of the wrong kind costs that value only, and a key given again keeps its last value
            var dropped = new Dictionary<string, string>(StringComparer.Ordinal);
            var repeated = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var key = property.Name;
                if ((_values.ContainsKey(key) || dropped.ContainsKey(key)) && !repeated.Contains(key)) repeated.Add(key);
                _values.Remove(key);
                dropped.Remove(key);
                var v = property.Value;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) _values[key] = i;
                else if (v.ValueKind == JsonValueKind.String) _values[key] = v.GetString()!;
                else if (v.ValueKind == JsonValueKind.Number && IsWhole(v.GetRawText()))
                    dropped[key] = $"holds {v.GetRawText()}, out of the range of whole numbers kept ({int.MinValue} to {int.MaxValue})";
                else dropped[key] = "is not a whole number or a text";
            }
            foreach (var key in repeated) Log.Error($"{path}: '{key}' is given more than once; the last one counts");
            foreach (var (key, why) in dropped) Log.Error($"{path}: '{key}' {why}; it is left out");
        }
        catch (Exception e)
        {
            // whatever is wrong with the file, the game starts with fresh preferences and the file is kept
            _values.Clear();
            KeepAside($"is not a valid {_what} file ({OneLine(e.Message)})");
        }
    }

    /// <summary>A number written without a fraction or an exponent.</summary>
    static bool IsWhole(string raw) => raw.TrimStart('-').All(char.IsAsciiDigit);

    static string OneLine(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    void KeepAside(string why)
    {
        string? aside = null;
        try { aside = AtomicFile.MoveAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Log.Error(aside != null
            ? $"{path} {why}; kept as {aside}; starting with {_fresh}"
            : $"{path} {why}; starting with {_fresh}");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) { _values[key] = value; Changed(); }
    public void SetString(string key, string value) { _values[key] = value ?? ""; Changed(); }

    public void DeleteKey(string key) { if (_values.Remove(key)) Changed(); }
    public void DeleteAll() { if (_values.Count > 0) Changed(); _values.Clear(); }

    void Changed()
    {
        isDirty = true;
        _version++;
    }

    /// <summary>Writes the store when it changed since the last attempt; a write that failed waits for the next change.</summary>
    public void SaveIfChanged()
    {
        if (isDirty && _failedVersion != _version) Save();
    }

    public IEnumerable<string> keys => _values.Keys;

    /// <summary>Writes the store when it changed; a failed write is logged and the values stay in memory.</summary>
    public bool Save()
    {
        if (!isDirty) return true;
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        try
        {
            if (_leftAlone != null) throw new IOException($"{_leftAlone}; it is not saved over");
            AtomicFile.WriteAllText(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            isDirty = false;
            _failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failedVersion = _version;
            // the same fault at every later change or at exit is not news
            // (told apart by kind, not text: the text names the write's own temporary file)
            var fault = $"{e.GetType().Name} {e.HResult}";
            if (fault != _failure) Log.Error($"{path} could not be written: {e.Message}");
            _failure = fault;
            return false;
        }
    }
}

/// <summary>The current engine's preference store, opened in the data folder when first used.</summary>
public static class PlayerPrefs
{
    public static PreferenceStore store
    {
        get => Frame.Current.prefs;
        set => Frame.Current.prefs = value;
    }

    public static bool HasKey(string key) => store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();
}
