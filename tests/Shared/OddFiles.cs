using System.Net.Sockets;
using System.Runtime.InteropServices;
using Xunit;

namespace Velmora.Testing;

/// <summary>Things that stand where a file should: pipes, devices, sockets, files no user may open.</summary>
internal static class OddFiles
{
    /// <summary>A file that refuses to be read by every user, root included.</summary>
    public const string Unreadable = "/proc/sys/vm/drop_caches";

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static string Pipe(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path}: error {Marshal.GetLastPInvokeError()}");
        return path;
    }

    /// <summary>A link to a file that no user may read.</summary>
    public static string UnreadableAt(string path)
    {
        Assert.True(File.Exists(Unreadable), $"{Unreadable} is missing on this machine");
        File.CreateSymbolicLink(path, Unreadable);
        return path;
    }

    /// <summary>Makes what the row names at <paramref name="path"/>; a socket stays open until the returned object is disposed.</summary>
    public static IDisposable? Make(string kind, string path)
    {
        switch (kind)
        {
            case "pipe": Pipe(path); return null;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); return null;
            case "folder": Directory.CreateDirectory(path); return null;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Runs <paramref name="act"/> on the calling thread, failing when it has not come back within a minute (it waits
    /// on a pipe; a busy machine can make an honest call take several seconds): the pipes are then opened at their
    /// other end, again every second, so that it comes back.
    /// </summary>
    public static T Within<T>(Func<T> act, params string[] pipes)
    {
        var waited = false;
        using var watchdog = new Timer(_ =>
        {
            waited = true;
            foreach (var pipe in pipes)
            {
                try
                {
                    using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite)) { }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }, null, TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(1));
        var result = act();
        watchdog.Change(Timeout.Infinite, Timeout.Infinite);
        Assert.False(waited, "it waited more than 60 s (on a pipe?)");
        return result;
    }

    public static void Within(Action act, params string[] pipes) => Within(() => { act(); return 0; }, pipes);
}
