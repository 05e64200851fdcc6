using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Velmora.Engine;

/// <summary>What stands at a path.</summary>
public enum FileKind { None, Regular, Folder, Link, Pipe, Device, Socket }

/// <summary>Why a file was refused.</summary>
public enum FileRefusal { NotAFile, TooLarge, Link, InUse }

/// <summary>A file refused for what it is (a pipe, a device, a folder, a link, far too large) or because another program holds it.</summary>
public sealed class FileRefusedException(string message, FileRefusal reason) : IOException(message)
{
    public FileRefusal reason { get; } = reason;
}

/// <summary>
/// Reads and writes of the files the game keeps and reads: only regular files, opened so that a pipe or a device
/// in a file's place is refused at once instead of waited on, with a size limit on reads, and writes that never
/// follow a symbolic link. A file another program holds with <see cref="FileShare.None"/> is refused as in use.
/// </summary>
public static class PlainFile
{
    /// <summary>What stands at <paramref name="path"/>; with <paramref name="followLinks"/> a link is what it leads to (None when it leads nowhere).</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[Native.StatxSize];
            var flags = followLinks ? 0 : Native.AT_SYMLINK_NOFOLLOW;
            if (Native.statx(Native.AT_FDCWD, path, flags, Native.STATX_TYPE | Native.STATX_SIZE, buffer) != 0) return FileKind.None;
            return Kind(Native.Mode(buffer));
        }
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Regular : FileKind.None;
    }

    /// <summary>How a refused kind is named in messages.</summary>
    public static string Name(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.None => "missing",
        _ => "a file",
    };

    /// <summary>The whole file, refused when it is not a regular file or holds more than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var handle = OpenRead(path);
        var length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw TooLarge(path, length);
        // the file may grow while it is read: never past the limit
        var data = new byte[length];
        var read = 0;
        while (read < data.Length)
        {
            var n = RandomAccess.Read(handle, data.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        if (read < data.Length) Array.Resize(ref data, read);
        else if (RandomAccess.Read(handle, stackalloc byte[1], read) > 0) throw TooLarge(path, RandomAccess.GetLength(handle));
        return data;
    }

    /// <summary>The file as UTF-8 text (a byte order mark is dropped), with the limits of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var data = ReadAllBytes(path, maxBytes);
        var bom = Encoding.UTF8.Preamble;
        var start = data.AsSpan().StartsWith(bom) ? bom.Length : 0;
        return Encoding.UTF8.GetString(data, start, data.Length - start);
    }

    static FileRefusedException TooLarge(string path, long length) =>
        new($"{path} is {length} bytes, far more than the game ever writes there; it is not read", FileRefusal.TooLarge);

    /// <summary>Opens a regular file for reading; anything else is refused without waiting on it.</summary>
    public static SafeFileHandle OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) throw NotAFile(path, FileKind.Folder);
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        var handle = Open(path, Native.O_RDONLY, followLinks: true);
        try
        {
            CheckRegular(path, handle);
            // as the runtime's own streams do: a file held with FileShare.None is not read
            if (Native.flock((int)handle.DangerousGetHandle(), Native.LOCK_SH | Native.LOCK_NB) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Native.EWOULDBLOCK)
                    throw new FileRefusedException($"{path} is in use by another program", FileRefusal.InUse);
            }
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a regular file for writing, made when missing; emptied first unless <paramref name="append"/>.
    /// A symbolic link at the path is never followed, and a pipe or device there is refused without waiting on it.
    /// </summary>
    public static FileStream OpenWrite(string path, bool append)
    {
        SafeFileHandle handle;
        if (!OperatingSystem.IsLinux())
        {
            if (new FileInfo(path).LinkTarget != null) throw NotAFile(path, FileKind.Link);
            if (Directory.Exists(path)) throw NotAFile(path, FileKind.Folder);
            handle = File.OpenHandle(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileStream(handle, FileAccess.Write, 1);
        }
        handle = Open(path, Native.O_WRONLY | Native.O_CREAT | (append ? Native.O_APPEND : 0), followLinks: false);
        try
        {
            CheckRegular(path, handle);
            if (!append) RandomAccess.SetLength(handle, 0);
            var stream = new FileStream(handle, FileAccess.Write, 1);
            if (append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the regular file at <paramref name="path"/> (made when missing, a link never followed) and locks it for
    /// this process until the stream is closed or the process ends, however it ends; null when another process
    /// holds the lock. On a file system that keeps no locks the file is opened unlocked.
    /// </summary>
    public static FileStream? TryLock(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                return null;
            }
        }
        var stream = OpenWrite(path, append: true);
        if (Native.flock((int)stream.SafeFileHandle.DangerousGetHandle(), Native.LOCK_EX | Native.LOCK_NB) == 0) return stream;
        var errno = Marshal.GetLastPInvokeError();
        if (errno != Native.EWOULDBLOCK) return stream;
        stream.Dispose();
        return null;
    }

    static SafeFileHandle Open(string path, int access, bool followLinks)
    {
        var flags = access | Native.O_NONBLOCK | Native.O_CLOEXEC | Native.O_NOCTTY | (followLinks ? 0 : Native.O_NOFOLLOW);
        var fd = Native.open(path, flags, 0b110_110_110);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        var errno = Marshal.GetLastPInvokeError();
        var text = Marshal.GetPInvokeErrorMessage(errno);
        throw errno switch
        {
            Native.ENOENT when followLinks && KindOf(path, followLinks: false) == FileKind.Link =>
                new FileNotFoundException($"{path} is a symbolic link to {new FileInfo(path).LinkTarget}, which does not exist", path),
            Native.ENOENT => new FileNotFoundException($"{path} does not exist", path),
            Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"{path} cannot be opened: {text}"),
            Native.ELOOP when !followLinks && KindOf(path, followLinks: false) == FileKind.Link =>
                new FileRefusedException($"{path} is a symbolic link; it is not followed", FileRefusal.Link),
            Native.EISDIR => NotAFile(path, FileKind.Folder),
            // a pipe nobody reads, opened for writing without waiting
            Native.ENXIO => NotAFile(path, KindOf(path, followLinks: false) switch { FileKind.Pipe => FileKind.Pipe, FileKind.Socket => FileKind.Socket, _ => FileKind.Device }),
            _ => new IOException($"{path} cannot be opened: {text}", errno),
        };
    }

    static void CheckRegular(string path, SafeFileHandle handle)
    {
        var buffer = new byte[Native.StatxSize];
        if (Native.statx((int)handle.DangerousGetHandle(), "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, buffer) != 0) return;
        var kind = Kind(Native.Mode(buffer));
        if (kind != FileKind.Regular) throw NotAFile(path, kind);
    }

    static FileRefusedException NotAFile(string path, FileKind kind) => kind == FileKind.Link
        ? new($"{path} is a symbolic link; it is not followed", FileRefusal.Link)
        : new($"{path} is {Name(kind)}, not a file", FileRefusal.NotAFile);

    static FileKind Kind(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Pipe,
        0xC000 => FileKind.Socket,
        _ => FileKind.Device,
    };

    /// <summary>One line naming the file once: the runtime's own messages name it already, some others do not.</summary>
    public static string Describe(string path, Exception e) =>
        e.Message.Contains(path, StringComparison.Ordinal) ? e.Message : $"{path}: {e.Message}";

    static class Native
    {
        public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400, O_NONBLOCK = 0x800,
            O_CLOEXEC = 0x80000;
        // the one flag here whose value differs between the architectures
        public static readonly int O_NOFOLLOW =
            RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        public const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        public const int StatxSize = 256;
        public const int LOCK_SH = 1, LOCK_EX = 2, LOCK_NB = 4;
        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, EISDIR = 21, ELOOP = 40, EWOULDBLOCK = 11;

        /// <summary>stx_mode: the same offset on every architecture.</summary>
        public static int Mode(byte[] statx) => BitConverter.ToUInt16(statx, 28);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int flock(int fd, int operation);
    }
}
