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
/// the two. A file that cannot be read is moved aside (never overwritten) and its backup is tried. A file the
/// game may not open (its permissions, or another program holding it) is not broken: it is left as it is, its
/// backup is not used in its place, and no save replaces it while it cannot be read.
/// </summary>
public static class RecordFile
{
    public const string BackupSuffix = ".bak";

    /// <summary>Far beyond any real record; a larger file is moved aside unread.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static string BackupOf(string path) => path + BackupSuffix;

    /// <summary>
    /// Writes the record over the file, keeping the previous file as its backup when it holds a record. A backup
    /// that cannot be written is logged and the record is saved all the same. IO failures of the file itself are thrown.
    /// </summary>
    public static void Save<T>(string path, T record) where T : class, new() => Save(path, record, null);

    /// <summary>
    /// As <see cref="Save{T}(string, T)"/>, with the record first merged with the one the file holds (its backup's
    /// when the file holds none), so that what another writer saved meanwhile is kept; returns what was written.
    /// </summary>
    public static T Save<T>(string path, T record, Func<T, T, T>? merge) where T : class, new()
    {
        var data = XmlRecord.Serialize(record);
        var onDisk = KeepAsBackup<T>(path);
        if (merge != null && (onDisk ?? ReadQuietly<T>(BackupOf(path))) is { } saved)
        {
            record = merge(record, saved);
            data = XmlRecord.Serialize(record);
        }
        AtomicFile.WriteAllBytes(path, data);
        return record;
    }

    /// <summary>The record of a file that can be read, else null; nothing is told or moved.</summary>
    static T? ReadQuietly<T>(string path) where T : class, new()
    {
        try
        {
            return AtomicFile.IsAbsent(path) ? null : XmlRecord.Deserialize<T>(PlainFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Keeps the file as its backup when it holds a record; returns that record (null when it holds none).</summary>
    static T? KeepAsBackup<T>(string path) where T : class, new()
    {
        byte[] current;
        try
        {
            if (PlainFile.KindOf(path, followLinks: false) == FileKind.None) return null;
            current = PlainFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (IsAccessProblem(e))
        {
            throw new IOException($"{PlainFile.Describe(path, e)}; it is not replaced while it cannot be read", e);
        }
        catch (Exception e) when (e is IOException)
        {
            // a folder, a pipe or a file far too large in its place: nothing a backup could keep
            return null;
        }
        // a file that could not be moved aside when it was read must not replace the good backup
        T record;
        try
        {
            record = XmlRecord.Deserialize<T>(current);
        }
        catch (FormatException)
        {
            Log.Error($"{path} does not hold a readable record; it is not kept as the backup");
            return null;
        }
        var backup = BackupOf(path);
        try
        {
            AtomicFile.WriteAllBytes(backup, current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the backup {backup} could not be written ({PlainFile.Describe(backup, e)}); {path} is saved without it");
        }
        return record;
    }

    /// <summary>A file that cannot be opened now, though nothing may be wrong with what it holds.</summary>
    static bool IsAccessProblem(Exception e) => e is UnauthorizedAccessException or FileRefusedException { reason: FileRefusal.InUse };

    /// <summary>
    /// Reads the file, else its backup. An unreadable one is moved aside; with neither readable the result holds
    /// no record (a missing pair gives no error). A file that may not be opened is left alone and its backup is not read.
    /// </summary>
    public static RecordRead<T> Load<T>(string path) where T : class, new()
    {
        var result = new RecordRead<T>();
        if (TryRead(path, result, out var leftAlone) is { } main)
        {
            result.record = main;
            result.source = RecordSource.File;
            return result;
        }
        if (leftAlone) return result;
        if (TryRead(BackupOf(path), result, out _) is { } backup)
        {
            result.record = backup;
            result.source = RecordSource.Backup;
        }
        return result;
    }

    static T? TryRead<T>(string path, RecordRead<T> result, out bool leftAlone) where T : class, new()
    {
        leftAlone = false;
        if (AtomicFile.IsAbsent(path))
        {
            // a folder is not moved: it is told, and no save replaces it while it is there
            if (PlainFile.KindOf(path, followLinks: false) == FileKind.Folder)
                result.errors.Add($"{path} is a folder, not a file; it is left as it is");
            return null;
        }
        try
        {
            return XmlRecord.Deserialize<T>(PlainFile.ReadAllBytes(path, MaxFileBytes));
        }
        catch (Exception e) when (IsAccessProblem(e))
        {
            leftAlone = true;
            result.errors.Add($"{PlainFile.Describe(path, e)}; it is left as it is and not saved over while it cannot be read");
            return null;
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            result.errors.Add(PlainFile.Describe(path, e));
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
