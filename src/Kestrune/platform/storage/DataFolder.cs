using System.Runtime.InteropServices;
using System.Text;

namespace Kestrune.Platform.Storage;

/// <summary>
/// The app's data folder: whole-file text read, write and existence test. A write goes to a
/// temporary file beside the target, is flushed to disk, then replaces the target by one
/// rename, and the folder is synced: a crash leaves the old file or the new one, never half.
/// </summary>
public class DataFolder
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public DataFolder(string path) => Root = Path.GetFullPath(path);

    public string Root { get; }

    /// <summary>The full path of a file in the folder. Only plain file names are accepted.</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"not a plain file name: '{fileName}'", nameof(fileName));
        return Path.Combine(Root, fileName);
    }

    public virtual bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>
    /// Whether a file may be there. Only a definite "not there" counts as absent: a folder we
    /// may not look into must not be taken for a first launch.
    /// </summary>
    public virtual bool MayExist(string fileName)
    {
        try
        {
            File.GetAttributes(PathOf(fileName));
            return true;
        }
        catch (FileNotFoundException) { return false; }
        catch (DirectoryNotFoundException) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>The file's size in bytes.</summary>
    public virtual long SizeOf(string fileName) => new FileInfo(PathOf(fileName)).Length;

    /// <summary>Reads the whole file as UTF-8; invalid UTF-8 is an error, not silently replaced.</summary>
    public virtual string ReadAllText(string fileName) => File.ReadAllText(PathOf(fileName), Utf8NoBom);

    public virtual void WriteAllText(string fileName, string text)
    {
        Directory.CreateDirectory(Root);
        var target = PathOf(fileName);
        var temp = Path.Combine(Root, $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Utf8NoBom.GetBytes(text);
                WriteBytes(stream, bytes);
                stream.Flush(flushToDisk: true);
            }
            Replace(temp, target);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder();
    }

    /// <summary>Writes the bytes of a new file; a seam for tests that simulate a crash mid-write.</summary>
    protected virtual void WriteBytes(FileStream stream, byte[] bytes) => stream.Write(bytes);

    /// <summary>Puts the finished temporary file in place of the target in one rename.</summary>
    protected virtual void Replace(string temp, string target) => File.Move(temp, target, overwrite: true);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private void SyncFolder()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var fd = Native.open(Root, 0 /* O_RDONLY */);
        if (fd < 0) return;
        Native.fsync(fd);
        Native.close(fd);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
