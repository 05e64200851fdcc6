using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The graphics library's own messages go to the game's log instead of standard output: warnings to the log
/// file alone, errors to the log as errors.
/// </summary>
public static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int Format(byte* buffer, nuint size, sbyte* format, void* args);

    /// <summary>
    /// Set while the window opens. The graphics library carries on after its window library failed there, into a
    /// crash: the program ends on the failure's own message instead.
    /// </summary>
    public static volatile bool opening;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var line = Text(format, args);
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + line);
            else Log.FileOnly("raylib: " + line);
            if (opening && WindowFailure(line) is { } why)
            {
                Log.Error($"velmora: the window could not be opened on the display {Environment.GetEnvironmentVariable("DISPLAY")}: {why}");
                Log.CloseFile();
                Environment.Exit(1);
            }
        }
        catch (Exception)
        {
            // nothing may escape into the native caller
        }
    }

    /// <summary>What went wrong when the window library's message says that no window will come of it; else null.</summary>
    public static string? WindowFailure(string line)
    {
        if (line == "GLFW: Failed to initialize GLFW") return "the window library could not start";
        const string error = "GLFW: Error: ", description = " Description: ";
        if (!line.StartsWith(error, StringComparison.Ordinal)) return null;
        var rest = line[error.Length..];
        var end = rest.IndexOf(description, StringComparison.Ordinal);
        if (end < 0 || !int.TryParse(rest[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code))
            return null;
        // no OpenGL of the kind asked for, no version of it, no pixel format, no window system: the window fails;
        // the other errors can pass on the way to a window
        return code is 0x10006 or 0x10007 or 0x10009 or 0x1000E ? rest[(end + description.Length)..] : null;
    }

    static string Text(sbyte* format, sbyte* args)
    {
        // the arguments can be read only on Linux, where a va_list is passed as a pointer
        if (!OperatingSystem.IsLinux()) return Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var n = Format(buffer, size, format, args);
        return n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) ?? "" : Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
    }

    public static void Apply()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }
}

/// <summary>
/// Whether the window library will get a window on the display: it is opened the way the library opens it (Xlib,
/// from the DISPLAY the game was given) before the library tries, which crashes the process when it cannot.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>How long a display may take to answer before the game gives up on it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long a connection dropped without a word is tried again: an X server whose last client has left starts
    /// afresh and drops whoever connects meanwhile.
    /// </summary>
    static readonly TimeSpan Settle = TimeSpan.FromSeconds(1.5);

    static Task<string?>? probing;
    static string? probed;

    /// <summary>The probe's connection, kept until the window library has its own so that the server cannot start afresh between.</summary>
    static nint held;

    /// <summary>Starts opening the display on a thread of its own, while the program does its other start-up work.</summary>
    public static void Start() => Start(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Starts opening <paramref name="display"/>, the one the window library will be given.</summary>
    public static void Start(string? display)
    {
        if (probing is not null || !OperatingSystem.IsLinux()) return;
        probed = display;
        probing = Probe(display, keep: true);
    }

    /// <summary>Null when the window can be tried, else one line on why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        Start();
        return Outcome(probing!, probed, Patience);
    }

    /// <summary>Lets the probe's connection go, once the window library has connected (or given up); a later window is probed anew.</summary>
    public static void Release()
    {
        if (probing is not { IsCompleted: true }) return;
        probing = null;
        if (held != 0) XCloseDisplay(held);
        held = 0;
    }

    /// <summary>Opens <paramref name="display"/> as the window library would; null when it opens and can show an OpenGL window.</summary>
    public static string? Check(string? display, TimeSpan patience) => Outcome(Probe(display, keep: false), display, patience);

    static string? Outcome(Task<string?> probe, string? display, TimeSpan patience) =>
        probe.Wait(patience) ? probe.Result : $"the display {display} cannot be opened (no answer within {patience.TotalSeconds:0} s)";

    static Task<string?> Probe(string? display, bool keep)
    {
        if (string.IsNullOrEmpty(display))
            return Task.FromResult<string?>("no display to open the window on: DISPLAY is not set (start the game from a desktop session)");
        if (Place(display) is not { } place)
            return Task.FromResult<string?>($"DISPLAY '{display}' is not a display name (such as :0 or host:0.0)");
        var done = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // a remote display that does not answer holds its thread until the connection times out, which the game
        // does not wait for: the thread ends with the process
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(Open(display, place, keep));
            }
            catch (Exception e)
            {
                done.SetResult($"the display {display} cannot be opened ({e.Message})");
            }
        }) { IsBackground = true, Name = "display probe" };
        thread.Start();
        return done.Task;
    }

    static string? Open(string display, string place, bool keep)
    {
        // the X library writes the server's reason for a refusal to standard error: it is caught and told in the
        // game's own line. The class library's console has its own copy of the descriptor, which keeps writing
        // where it did.
        _ = Console.Error;
        string reason;
        nint x;
        var tried = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            // one probe at a time moves the descriptor
            lock (CaughtErrors.Gate)
            {
                using var caught = new CaughtErrors();
                x = XOpenDisplay(display);
                reason = caught.Text();
            }
            if (x != 0 || reason.Length > 0 || tried.Elapsed > Settle) break;
            Thread.Sleep(10);
        }
        if (x == 0)
            return reason.Length > 0
                ? $"the display {display} cannot be opened: the X server refused the game ({reason})"
                : $"the display {display} cannot be opened (no X server answers at {place})";
        if (XQueryExtension(x, "GLX", out _, out _, out _) == 0)
        {
            XCloseDisplay(x);
            return $"the display {display} cannot show the game's window: its X server has no GLX (OpenGL) support";
        }
        if (keep) held = x;
        else XCloseDisplay(x);
        return null;
    }

    /// <summary>Where the X library connects for <paramref name="display"/>: a socket path or a host and port; null when it is no display name.</summary>
    /// <remarks>Read by the X library's own parser, so that a name is judged as the window library will judge it.</remarks>
    public static string? Place(string display)
    {
        if (xcb_parse_display(display, out var host, out var number, out _) == 0) return null;
        try
        {
            var name = Marshal.PtrToStringUTF8(host) ?? "";
            return name is "" or "unix" ? $"/tmp/.X11-unix/X{number}" : $"{name}, port {6000 + number}";
        }
        finally
        {
            Free(host);
        }
    }

    /// <summary>What native code writes to standard error while it lives is kept in memory instead.</summary>
    sealed class CaughtErrors : IDisposable
    {
        const int StandardError = 2, CloseOnExec = 1, DuplicateCloseOnExec = 1030;
        public static readonly object Gate = new();
        readonly int memory, saved;

        public CaughtErrors()
        {
            memory = MemoryFile("display probe", CloseOnExec);
            saved = memory < 0 ? -1 : Control(StandardError, DuplicateCloseOnExec, 0);
            if (saved >= 0) Duplicate(memory, StandardError);
        }

        /// <summary>What was written so far, on one line.</summary>
        public string Text()
        {
            if (saved < 0) return "";
            Seek(memory, 0, 0);
            var buffer = new byte[4096];
            var n = 0;
            fixed (byte* b = buffer) n = (int)Read(memory, b, (nuint)buffer.Length);
            var text = n > 0 ? System.Text.Encoding.UTF8.GetString(buffer, 0, n) : "";
            return string.Join(' ', text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }

        public void Dispose()
        {
            if (saved >= 0)
            {
                Duplicate(saved, StandardError);
                Close(saved);
            }
            if (memory >= 0) Close(memory);
        }
    }

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libxcb.so.1")]
    static extern int xcb_parse_display([MarshalAs(UnmanagedType.LPUTF8Str)] string name, out nint host, out int display, out int screen);

    [DllImport("libc", EntryPoint = "free")]
    static extern void Free(nint pointer);

    [DllImport("libc", EntryPoint = "memfd_create")]
    static extern int MemoryFile([MarshalAs(UnmanagedType.LPUTF8Str)] string name, uint flags);

    [DllImport("libc", EntryPoint = "fcntl")]
    static extern int Control(int fd, int command, int argument);

    [DllImport("libc", EntryPoint = "dup2")]
    static extern int Duplicate(int from, int to);

    [DllImport("libc", EntryPoint = "lseek")]
    static extern long Seek(int fd, long offset, int whence);

    [DllImport("libc", EntryPoint = "read")]
    static extern nint Read(int fd, byte* buffer, nuint count);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}

/// <summary>
/// The game reads keys, never typed text: an empty compose table spares the X library parsing the locale's
/// (thousands of lines, twice) while the window opens. A table the player named is kept.
/// </summary>
static class NoComposeTable
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnvironment(string name, string value, int overwrite);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        // the window library reads the native environment, which the runtime's own copy does not change
        SetEnvironment("XCOMPOSEFILE", "/dev/null", overwrite: 0);
    }
}
