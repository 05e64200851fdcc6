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
    static StreamWriter? _file;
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
            if (console && toConsole)
            {
                if (level == LogLevel.Error) System.Console.Error.WriteLine(line);
                else System.Console.Out.WriteLine(line);
            }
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

    /// <summary>Appends every later line to <paramref name="path"/>; the previous log is kept as "&lt;name&gt;.old".</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                filePath = null;
                System.Console.Error.WriteLine($"log file {path} could not be opened: {e.Message}");
            }
        }
    }

    /// <summary>Writes the log to "velmora.log" in the data folder.</summary>
    public static void OpenInDataFolder() => OpenFile(DataFolder.File("velmora.log"));

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        filePath = null;
    }

    /// <summary>Collects the lines written on the calling thread until disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (_captures ??= new()).Add(c);
        return c;
    }

    internal static void Release(LogCapture c) => _captures?.Remove(c);

    static string OneLine(string message)
    {
        if (message.IndexOfAny(['\n', '\r']) < 0) return message;
        return message.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
    }
}

public sealed class LogCapture : IDisposable
{
    public readonly List<LogLine> lines = new();
    public IEnumerable<string> errors => lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);
    public IEnumerable<string> messages => lines.Select(l => l.message);
    public bool Contains(string fragment) => lines.Any(l => l.message.Contains(fragment, StringComparison.Ordinal));
    public void Dispose() => Log.Release(this);
}
