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

    /// <summary>
    /// Makes the folder when needed and checks that files can be written in it; null when it can be used,
    /// else one line saying what is wrong and where.
    /// </summary>
    public static string? Check()
    {
        var p = _override ?? Resolve(Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (Problem(p) is { } problem) return problem;
        _resolved = p;
        return null;
    }

    /// <summary>Null when <paramref name="folder"/> exists or can be made and takes a new file, else why not.</summary>
    public static string? Problem(string folder)
    {
        folder = Path.GetFullPath(folder);
        // a file standing where the folder or one of its parents should be
        for (var part = folder; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part)) break;
            if (PlainFile.KindOf(part, followLinks: false) == FileKind.Link && PlainFile.KindOf(part) == FileKind.None)
                return $"the data folder {folder} cannot be made: {part} is a symbolic link to {new FileInfo(part).LinkTarget}, which does not exist";
            if (PlainFile.KindOf(part) is not FileKind.None and var kind)
                return $"the data folder {folder} cannot be made: {part} is {PlainFile.Name(kind)}, not a folder";
        }
        var probe = Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var what = Directory.Exists(folder) ? "cannot be written to" : "cannot be made";
            return $"the data folder {folder} {what}: {e.Message}";
        }
    }

    /// <summary>The file in the folder whose lock says that a copy of the game runs with it.</summary>
    public const string LockName = "velmora.lock";

    static FileStream? _held;

    /// <summary>
    /// Holds the folder for this process alone until it ends (the system lets the lock go however the process ends,
    /// so a copy that was killed holds nothing); null when held, else one line saying why not.
    /// </summary>
    public static string? Hold()
    {
        if (_held != null) return null;
        var file = File(LockName);
        try
        {
            _held = PlainFile.TryLock(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {path} cannot be held for this copy of the game: {PlainFile.Describe(file, e)}";
        }
        return _held == null ? $"the game is already running with the data folder {path}; this copy was not started" : null;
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
