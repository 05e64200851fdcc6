using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The graphics library's own messages go to the game's log instead of standard output: warnings to the log
/// file alone, errors to the log as errors.
/// </summary>
static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int Format(byte* buffer, nuint size, sbyte* format, void* args);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var line = Text(format, args);
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + line);
            else Log.FileOnly("raylib: " + line);
        }
        catch (Exception)
        {
            // nothing may escape into the native caller
        }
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

/// <summary>What the window needs from the machine, checked before the graphics library would crash on it.</summary>
static class DisplayProbe
{
    /// <summary>Null when a window can be tried, else one line on why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open the window on: DISPLAY is not set (start the game from a desktop session)";
        return LocalServerMissing(display) is { } socket ? $"the display {display} cannot be opened (no X server at {socket})" : null;
    }

    /// <summary>
    /// For a display of this machine (":N", ":N.S", "unix:N"), the socket path when nothing listens there; null
    /// when a server answers or the display is elsewhere. Xlib is not touched: the window's library loads it itself.
    /// </summary>
    static string? LocalServerMissing(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        var number = display[(colon + 1)..].Split('.')[0];
        if (host is not ("" or "unix") || !int.TryParse(number, System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var n)) return null;
        var path = $"/tmp/.X11-unix/X{n}";
        // X servers listen on the socket file and, on Linux, on an abstract socket of the same name
        return Answers(path) || Answers("\0" + path) ? null : path;
    }

    /// <summary>Whether something accepts a connection on the Unix socket at <paramref name="path"/> (a leading NUL: abstract).</summary>
    /// <remarks>Straight through libc: the sockets of the class library take longer to load than the window to open.</remarks>
    static unsafe bool Answers(string path)
    {
        const int unixFamily = 1, stream = 1, pathOffset = 2;
        var name = System.Text.Encoding.UTF8.GetBytes(path);
        var address = stackalloc byte[110];
        if (name.Length >= 108) return false;
        *(ushort*)address = unixFamily;
        for (var i = 0; i < name.Length; i++) address[pathOffset + i] = name[i];
        var fd = Socket(unixFamily, stream, 0);
        if (fd < 0) return false;
        try
        {
            // an abstract name is exactly as long as it is; a file's path ends with its NUL
            var length = pathOffset + name.Length + (name[0] == 0 ? 0 : 1);
            return Connect(fd, address, length) == 0;
        }
        finally
        {
            Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "socket")]
    static extern int Socket(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "connect")]
    static extern unsafe int Connect(int fd, byte* address, int length);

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
