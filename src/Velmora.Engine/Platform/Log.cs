namespace Velmora.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel level, string message);

/// <summary>
/// The game's log: single lines at an ordinary and an error level. Lines go to the console and,
/// once <see cref="OpenFile"/> has been called, to a file. A test can capture the lines written on its thread.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static TextWriter? _file;
    [ThreadStatic] static List<LogCapture>? _captures;

    /// <summary>Whether lines are echoed to the console (errors to standard error).</summary>
    public static bool console = true;

    public static string? filePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A line for the log file alone, never the console (another library's chatter).</summary>
    public static void FileOnly(string message) => Write(LogLevel.Info, message, toConsole: false);

    public static void Write(LogLevel level, string message) => Write(level, message, toConsole: true);

    static void Write(LogLevel level, string message, bool toConsole)
    {
        var line = OneLine(message);
        if (_captures is { Count: > 0 } caps)
            foreach (var c in caps) c.lines.Add(new LogLine(level, line));
        lock (Gate)
        {
            if (console && toConsole) ToConsole(line, error: level == LogLevel.Error);
            if (_file != null)
            {
                try
                {
                    _file.Write(DateTime.Now.ToString("HH:mm:ss.fff"));
                    _file.Write(level == LogLevel.Error ? " error " : " ");
                    _file.WriteLine(line);
                    _file.Flush();
                }
                catch (IOException)
                {
                    // a full disk must not stop the game; the console still has the line
                }
            }
        }
    }

    /// <summary>
    /// Writes a line (or, without <paramref name="newLine"/>, the text as it is) to standard output or standard error.
    /// A console that cannot be written (closed, or a full disk behind it) stops nothing; returns whether it was written.
    /// </summary>
    public static bool ToConsole(string text, bool error = false, bool newLine = true)
    {
        try
        {
            var writer = error ? consoleError() : consoleOut();
            if (newLine) writer.WriteLine(text);
            else writer.Write(text);
            writer.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The console's two streams; replaced by tests.</summary>
    internal static Func<TextWriter> consoleOut = () => System.Console.Out, consoleError = () => System.Console.Error;

    /// <summary>Appends every later line to <paramref name="path"/>; the previous log is kept as "&lt;name&gt;.old".</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // the previous log is kept; a link or a pipe in its place is moved away too, never written through
                if (PlainFile.KindOf(path, followLinks: false) is not (FileKind.None or FileKind.Folder)) File.Move(path, path + ".old", overwrite: true);
                OpenWriter(new StreamWriter(PlainFile.OpenWrite(path, append: false)), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                filePath = null;
                ToConsole($"log file {path} could not be opened: {e.Message}", error: true);
            }
        }
    }

    /// <summary>Writes the log to "velmora.log" in the data folder.</summary>
    public static void OpenInDataFolder() => OpenFile(DataFolder.File("velmora.log"));

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    /// <summary>Sends later lines to <paramref name="writer"/> (the file's own, or a test's).</summary>
    internal static void OpenWriter(TextWriter writer, string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _file = writer;
            filePath = path;
        }
    }

    static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        filePath = null;
        try
        {
            // the last lines are flushed here: a full disk at exit loses them, nothing more
            file?.Dispose();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Collects the lines written on the calling thread until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (_captures ??= new()).Add(c);
        return c;
    }

    internal static void Release(LogCapture c) => _captures?.Remove(c);

    /// <summary>One line, with every other control character shown escaped: a line never moves the cursor or sets a terminal's state.</summary>
    static string OneLine(string message)
    {
        if (message.IndexOfAny(['\n', '\r']) >= 0) message = message.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        return Printable.Escape(message);
    }
}

/// <summary>Text from files shown on a console or in the log: control characters as escapes, everything else as it is.</summary>
public static class Printable
{
    /// <summary>The text with each control character but the tab written as \u followed by its four hexadecimal digits.</summary>
    public static string Escape(string text)
    {
        if (!text.Any(NeedsEscape)) return text;
        var b = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (NeedsEscape(c)) b.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else b.Append(c);
        }
        return b.ToString();
    }

    static bool NeedsEscape(char c) => c != '\t' && char.IsControl(c);
}

public sealed class LogCapture : IDisposable
{
    public readonly List<LogLine> lines = new();
    public IEnumerable<string> errors => lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);
    public IEnumerable<string> messages => lines.Select(l => l.message);
    public bool Contains(string fragment) => lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.Release(this);
}
