using System.Runtime.InteropServices;

namespace Kestrune.Tests.Support;

/// <summary>Makes the files a damaged or hostile data folder may hold in place of a save.</summary>
public static class SpecialFiles
{
    /// <summary>The kinds of file tests put where a save should be.</summary>
    public enum Kind { Fifo, LinkToFifo, LinkToEndlessDevice, Folder }

    public static void Make(Kind kind, string path)
    {
        switch (kind)
        {
            case Kind.Fifo:
                MakeFifo(path);
                break;
            case Kind.LinkToFifo:
                MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                break;
            case Kind.LinkToEndlessDevice:
                // Reads of /dev/zero never end: a reader without a limit runs out of memory.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
        }
    }

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x1B6 /* 0666 */) != 0) throw new IOException($"mkfifo failed: errno {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
