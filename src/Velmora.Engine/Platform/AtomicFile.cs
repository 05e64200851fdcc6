using System.Text;

namespace Velmora.Engine;

/// <summary>
/// Whole-file writes that never leave half a file: the data goes to a temporary file next to the target,
/// is flushed to disk and then moved over the target. A file that cannot be read is moved aside, never overwritten.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>A temporary file this old is a leftover of a write that crashed, never one still being written.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (PlainFile.KindOf(full, followLinks: false) == FileKind.Folder)
            throw new FileRefusedException($"{full} is a folder, not a file", FileRefusal.NotAFile);
        // a name of its own for every write, so that two copies of the game on one folder never share one
        var temp = $"{full}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            writeTemporary(temp, data);
            File.Move(temp, full, overwrite: true);
        }
        // a full disk or a read-only one: told of the file being saved, not of the temporary one
        catch (IOException e) when (e is not FileRefusedException && e.Message.Contains(temp, StringComparison.Ordinal))
        {
            throw new IOException(e.Message.Replace(temp, full), e.HResult);
        }
        catch (UnauthorizedAccessException e) when (e.Message.Contains(temp, StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException(e.Message.Replace(temp, full), e);
        }
        finally
        {
            TryDelete(temp);
        }
        RemoveStaleTemporaries(full);
    }

    internal delegate void TemporaryWriter(string temp, ReadOnlySpan<byte> data);

    /// <summary>How the data reaches its temporary file, flushed to disk; replaced by tests to stand for a full or read-only disk.</summary>
    internal static TemporaryWriter writeTemporary = static (temp, data) =>
    {
        using var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(data);
        fs.Flush(flushToDisk: true);
    };

    /// <summary>Deletes the temporary files that crashed writes of <paramref name="path"/> left behind.</summary>
    static void RemoveStaleTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        try
        {
            foreach (var stray in Directory.EnumerateFiles(dir, name + "*" + TempSuffix))
            {
                var middle = Path.GetFileName(stray)[name.Length..^TempSuffix.Length];
                if (middle.Length > 0 && middle[0] != '.') continue; // another file's name that starts the same
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(stray) > StaleAfter) TryDelete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Renames an unreadable file to "&lt;name&gt;.broken-&lt;time&gt;" (with a number when that exists too)
    /// and returns the new path; null when there was no file to move.
    /// </summary>
    public static string? MoveAside(string path)
    {
        if (!File.Exists(path)) return null;
        var stamp = clock().ToString("yyyyMMdd-HHmmss");
        for (var n = 1; n <= 1000; n++)
        {
            var target = n == 1 ? $"{path}.broken-{stamp}" : $"{path}.broken-{stamp}-{n}";
            if (PlainFile.KindOf(target, followLinks: false) != FileKind.None) continue;
            try
            {
                move(path, target);
                return target;
            }
            // the name was taken in the meantime (another copy of the game): the next number
            catch (IOException) when (PlainFile.KindOf(target, followLinks: false) != FileKind.None)
            {
            }
        }
        throw new IOException($"{path} could not be moved aside: every name for it is taken");
    }

    /// <summary>The time in the names of files moved aside.</summary>
    internal static Func<DateTime> clock = () => DateTime.Now;

    /// <summary>How a file is moved aside; never over another.</summary>
    internal static Action<string, string> move = static (from, to) => File.Move(from, to, overwrite: false);

    /// <summary>
    /// Reads the file, or null when there is none (a folder in its place is none: writing there reports it). A leftover
    /// temporary file of a crashed write is ignored.
    /// </summary>
    public static string? ReadAllTextOrNull(string path, long maxBytes = PreferenceStore.MaxFileBytes) =>
        IsAbsent(path) ? null : PlainFile.ReadAllText(path, maxBytes);

    /// <summary>No file at the path: nothing, or a folder.</summary>
    public static bool IsAbsent(string path) => PlainFile.KindOf(path, followLinks: false) is FileKind.None or FileKind.Folder;
}
