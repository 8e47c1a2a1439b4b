using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrune.Platform.Storage;

/// <summary>
/// The few libc calls storage needs and .NET does not offer: fsync with its result, the type of
/// a file before it is opened, and a non-blocking open, a rename that never replaces. Linux only; callers fall back elsewhere.
/// </summary>
internal static class Posix
{
    public const int ENOENT = 2;
    public const int EINTR = 4;
    public const int EACCES = 13;
    public const int ENOTDIR = 20;
    public const int EEXIST = 17;
    public const int EINVAL = 22;
    public const int ENOSYS = 38;
    public const int EPERM = 1;

    // The same values on every Linux architecture .NET runs on.
    public const int O_RDONLY = 0;
    public const int O_NOCTTY = 0x100;
    public const int O_NONBLOCK = 0x800;
    public const int O_DIRECTORY = 0x10000;
    public const int O_CLOEXEC = 0x80000;

    private const int AT_FDCWD = -100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const int AT_SYMLINK_NOFOLLOW = 0x100;
    private const uint RENAME_NOREPLACE = 1;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    // struct statx has one layout on every architecture: mode at byte 28, size at byte 40.
    private const int StatxBytes = 256;

    public static bool Available => OperatingSystem.IsLinux();

    public static int Errno => Marshal.GetLastPInvokeError();

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    /// <summary>The type and size of the file at a path (following links unless told not to), or the errno.</summary>
    public static int Stat(string path, bool followLinks, out FileKind kind, out long size) =>
        Statx(AT_FDCWD, path, followLinks ? 0 : AT_SYMLINK_NOFOLLOW, out kind, out size);

    /// <summary>The type and size of an open file, or the errno.</summary>
    public static int Stat(int fd, out FileKind kind, out long size) => Statx(fd, "", AT_EMPTY_PATH, out kind, out size);

    private static int Statx(int dirfd, string path, int flags, out FileKind kind, out long size)
    {
        var buffer = new byte[StatxBytes];
        kind = FileKind.Other;
        size = 0;
        if (statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buffer) != 0) return Errno;
        var mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        kind = mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        size = BitConverter.ToInt64(buffer, 40);
        return 0;
    }

    /// <summary>Flushes a file to the disk; the result is 0 or the errno, which Flush(true) does not report.</summary>
    public static int Fsync(SafeFileHandle handle)
    {
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Fsync((int)handle.DangerousGetHandle());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    public static int Fsync(int fd)
    {
        while (true)
        {
            if (fsync(fd) == 0) return 0;
            var e = Errno;
            if (e != EINTR) return e;
        }
    }

    public static int Open(string path, int flags)
    {
        while (true)
        {
            var fd = open(path, flags);
            if (fd >= 0) return fd;
            if (Errno != EINTR) return -1;
        }
    }

    /// <summary>Reads up to count bytes into the buffer at offset; the count read, 0 at the end, or -1 with errno set.</summary>
    public static long Read(int fd, byte[] buffer, int offset, int count)
    {
        var pin = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        try
        {
            while (true)
            {
                var n = (long)read(fd, pin.AddrOfPinnedObject() + offset, count);
                if (n >= 0 || Errno != EINTR) return n;
            }
        }
        finally
        {
            pin.Free();
        }
    }

    public static void Close(int fd) => close(fd);

    /// <summary>
    /// Renames a path, failing with EEXIST instead of replacing what is at the new name. A file
    /// system without the no-replace rename gets a look first, then a plain rename.
    /// </summary>
    public static int RenameNoReplace(string from, string to)
    {
        if (renameat2(AT_FDCWD, from, AT_FDCWD, to, RENAME_NOREPLACE) == 0) return 0;
        var e = Errno;
        if (e != EINVAL && e != ENOSYS) return e;
        if (Stat(to, followLinks: false, out _, out _) == 0) return EEXIST;
        return rename(from, to) == 0 ? 0 : Errno;
    }

    /// <summary>Whether a process with this id exists (one we may not signal exists too).</summary>
    public static bool ProcessExists(int pid) => kill(pid, 0) == 0 || Errno == EPERM;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, nint buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int renameat2(int olddirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, int newdirfd,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath, uint flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int rename([MarshalAs(UnmanagedType.LPUTF8Str)] string oldpath, [MarshalAs(UnmanagedType.LPUTF8Str)] string newpath);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
