namespace Velmora.Engine;

/// <summary>
/// The application data folder: $XDG_DATA_HOME/Velmora, else ~/.local/share/Velmora.
/// Saves, preferences, the local cloud store and logs live there.
/// </summary>
public static class DataFolder
{
    public const string AppName = "Velmora";
    static string? _override;
    static string? _resolved;

    /// <summary>Replaces the folder for the whole process (the program's tests use a temporary folder).</summary>
    public static string? overridePath
    {
        get => _override;
        set { _override = value; _resolved = null; }
    }

    /// <summary>The folder's full path; created when first asked for.</summary>
    public static string path
    {
        get
        {
            if (_resolved != null) return _resolved;
            var p = _override ?? Resolve(Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            Directory.CreateDirectory(p);
            return _resolved = p;
        }
    }

    /// <summary>The folder named by the environment; a relative XDG_DATA_HOME is ignored as the standard says.</summary>
    public static string Resolve(Func<string, string?> getenv, string home)
    {
        var xdg = getenv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        return Path.Combine(home, ".local", "share", AppName);
    }

    /// <summary>A file's path inside the folder.</summary>
    public static string File(string name) => Path.Combine(path, name.TrimStart('/'));
}
