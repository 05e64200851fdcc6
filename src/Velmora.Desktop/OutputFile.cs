using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The files the program writes when it ends (the screenshot, the screen's description): only a regular file or a
/// new path, never through a link; written through a temporary file beside them, and tried at start so that a
/// target that cannot be written is told before the run.
/// </summary>
public static class OutputFile
{
    /// <summary>The temporary file that is moved onto <paramref name="full"/>; a picture's keeps its extension, which says its format.</summary>
    public static string Temporary(string full) =>
        Path.Combine(Path.GetDirectoryName(full)!, Path.GetExtension(full).Equals(".png", StringComparison.OrdinalIgnoreCase)
            ? $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png"
            : $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");

    /// <summary>Why nothing is written at <paramref name="full"/> whatever it holds (a link, a folder, a pipe, a device), else null.</summary>
    public static string? Refusal(string full) =>
        PlainFile.KindOf(full, followLinks: false) is not (FileKind.None or FileKind.Regular) and var kind
            ? $"{full} is {PlainFile.Name(kind)}; only a regular file or a new path is written"
            : null;

    /// <summary>Null when every file the options ask for can be written, else one line naming the option and the file.</summary>
    public static string? Problem(DesktopOptions options) =>
        Problem("--screenshot", options.Screenshot) ?? Problem("--describe", options.Describe);

    static string? Problem(string option, string? path)
    {
        if (path is null) return null;
        var full = Path.GetFullPath(path);
        if (Refusal(full) is { } refused) return $"{option}: {refused}; nothing was started";
        var temp = Temporary(full);
        try
        {
            // the file the write at the end makes first, made and removed
            File.Open(temp, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(temp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: {full} could not be written: {Reason(e, temp, full)}; nothing was started";
        }
    }

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="full"/> through its temporary file, made anew (a link in its
    /// place is not followed); what stands at the target is checked again first. Throws what went wrong.
    /// </summary>
    public static void Write(string full, ReadOnlySpan<byte> data)
    {
        if (Refusal(full) is { } refused) throw new FileRefusedException(refused, FileRefusal.NotAFile);
        var temp = Temporary(full);
        try
        {
            // a temporary file of this process's number left by a crashed run is no one's
            if (PlainFile.KindOf(temp, followLinks: false) == FileKind.Regular) File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(data);
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            try
            {
                if (PlainFile.KindOf(temp, followLinks: false) == FileKind.Regular) File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Why a file could not be written, naming the file the player asked for rather than the temporary one.</summary>
    public static string Reason(Exception e, string temp, string full) =>
        e is UnauthorizedAccessException ? $"the folder {Path.GetDirectoryName(full)} does not let the game write" : e.Message.Replace(temp, full);
}
