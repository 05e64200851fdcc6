namespace Velmora.Engine;

/// <summary>Where a record was read from.</summary>
public enum RecordSource { None, File, Backup }

/// <summary>What reading a record file gave: the record (null when none could be read) and what went wrong on the way.</summary>
public sealed class RecordRead<T> where T : class
{
    public T? record;
    public RecordSource source;
    /// <summary>One line per file that could not be read, naming the file and the fault.</summary>
    public readonly List<string> errors = new();
    /// <summary>Where the unreadable files were moved.</summary>
    public readonly List<string> movedAside = new();
}

/// <summary>
/// A record kept in one XML file. Each save goes through <see cref="AtomicFile"/> and first keeps the file it
/// replaces as "&lt;name&gt;.bak", so a crash at any moment leaves the last completed save readable from one of
/// the two. A file that cannot be read is moved aside (never overwritten) and its backup is tried.
/// </summary>
public static class RecordFile
{
    public const string BackupSuffix = ".bak";

    public static string BackupOf(string path) => path + BackupSuffix;

    /// <summary>Writes the record over the file, keeping the previous file as its backup. IO failures are thrown.</summary>
    public static void Save<T>(string path, T record) where T : class
    {
        var data = XmlRecord.Serialize(record);
        if (File.Exists(path)) AtomicFile.WriteAllBytes(BackupOf(path), File.ReadAllBytes(path));
        AtomicFile.WriteAllBytes(path, data);
    }

    /// <summary>
    /// Reads the file, else its backup. An unreadable one is moved aside; with neither readable the result holds
    /// no record (a missing pair gives no error).
    /// </summary>
    public static RecordRead<T> Load<T>(string path) where T : class, new()
    {
        var result = new RecordRead<T>();
        if (TryRead(path, result) is { } main)
        {
            result.record = main;
            result.source = RecordSource.File;
            return result;
        }
        if (TryRead(BackupOf(path), result) is { } backup)
        {
            result.record = backup;
            result.source = RecordSource.Backup;
        }
        return result;
    }

    static T? TryRead<T>(string path, RecordRead<T> result) where T : class, new()
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return XmlRecord.Deserialize<T>(stream);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            result.errors.Add($"{path}: {e.Message}");
            try
            {
                if (AtomicFile.MoveAside(path) is { } aside) result.movedAside.Add(aside);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                result.errors.Add($"{path} could not be moved aside: {moveError.Message}");
            }
            return null;
        }
    }
}
