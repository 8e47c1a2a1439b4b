using System.Text;

namespace Kestrune.Platform.Storage;

/// <summary>
/// The app's data folder: whole-file text read, write and existence test. A write goes to a
/// temporary file beside the target, is flushed to disk, then replaces the target by one
/// rename, and the folder is synced: a crash leaves the old file or the new one, never half.
/// </summary>
public class DataFolder
{
    /// <summary>Reads are capped at this by default; the game's own files are a few hundred bytes.</summary>
    public const long DefaultMaxReadBytes = 1 << 20;
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    public DataFolder(string path) => Root = Path.GetFullPath(path);

    public string Root { get; }

    /// <summary>The full path of a file in the folder. Only plain file names are accepted.</summary>
    public string PathOf(string fileName) => Path.Combine(Root, CheckPlainName(fileName));

    /// <summary>The name itself when it is a plain file name (no folder, not "." or ".."); otherwise an ArgumentException.</summary>
    protected static string CheckPlainName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"not a plain file name: '{fileName}'", nameof(fileName));
        return fileName;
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

    /// <summary>
    /// Reads the whole file as UTF-8; invalid UTF-8 is an error, not silently replaced. Only a
    /// regular file of at most <paramref name="maxBytes"/> is read: a pipe would block the game and
    /// a link to a device would never end.
    /// </summary>
    public virtual string ReadAllText(string fileName, long maxBytes = DefaultMaxReadBytes)
        => DecodeText(ReadAllBytes(fileName, maxBytes));

    /// <summary>Strict UTF-8, a leading byte-order mark skipped, as <see cref="ReadAllText"/> reads files.</summary>
    public static string DecodeText(byte[] bytes)
    {
        var skip = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        return Utf8NoBom.GetString(bytes, skip, bytes.Length - skip);
    }

    public virtual byte[] ReadAllBytes(string fileName, long maxBytes = DefaultMaxReadBytes)
    {
        var path = PathOf(fileName);
        return Posix.Available ? ReadChecked(path, maxBytes) : ReadManaged(path, maxBytes);
    }

    private static byte[] ReadChecked(string path, long maxBytes)
    {
        // Look before opening: opening some devices already does something.
        var error = Posix.Stat(path, followLinks: true, out var kind, out _);
        if (error != 0) throw ErrorFor(path, error);
        if (kind != FileKind.Regular) throw new NotARegularFileException(path, kind);
        // Non-blocking, in case the path was swapped for a pipe since the look.
        var fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_NOCTTY | Posix.O_CLOEXEC);
        if (fd < 0) throw ErrorFor(path, Posix.Errno);
        try
        {
            error = Posix.Stat(fd, out kind, out var size);
            if (error != 0) throw ErrorFor(path, error);
            if (kind != FileKind.Regular) throw new NotARegularFileException(path, kind);
            if (size > maxBytes) throw new FileTooLargeException(path, maxBytes);
            // The size is only a hint (the file may grow while read): stop one byte past the limit.
            var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(size + 1, 4096))];
            var filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled > maxBytes) throw new FileTooLargeException(path, maxBytes);
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
                }
                var n = Posix.Read(fd, buffer, filled, buffer.Length - filled);
                if (n < 0) throw ErrorFor(path, Posix.Errno);
                if (n == 0) break;
                filled += (int)n;
            }
            if (filled > maxBytes) throw new FileTooLargeException(path, maxBytes);
            return buffer[..filled];
        }
        finally
        {
            Posix.Close(fd);
        }
    }

    private static byte[] ReadManaged(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (info.Length > maxBytes) throw new FileTooLargeException(path, maxBytes);
        return File.ReadAllBytes(path);
    }

    private static Exception ErrorFor(string path, int errno) => errno switch
    {
        Posix.ENOENT or Posix.ENOTDIR => new FileNotFoundException($"{path}: {Posix.Describe(errno)}", path),
        Posix.EACCES or Posix.EPERM => new UnauthorizedAccessException($"{path}: {Posix.Describe(errno)}"),
        _ => new IOException($"{path}: {Posix.Describe(errno)}"),
    };

    public void WriteAllText(string fileName, string text) => WriteAllBytes(fileName, Utf8NoBom.GetBytes(text));

    public virtual void WriteAllBytes(string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(Root);
        var target = PathOf(fileName);
        var temp = Path.Combine(Root, $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteBytes(stream, bytes);
                stream.Flush();
                FlushToDisk(stream, temp);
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

    /// <summary>
    /// Renames a file of the folder (of any kind: a pipe or a folder moves as well, unread) to a
    /// name that is not taken yet: <paramref name="stem"/>, else stem-2, stem-3... before the
    /// extension. Nothing is ever replaced. Returns the name it got.
    /// </summary>
    public virtual string MoveAside(string fileName, string stem, string extension)
    {
        var from = PathOf(fileName);
        for (var n = 1; n < 1000; n++)
        {
            var name = (n == 1 ? stem : $"{stem}-{n}") + extension;
            var to = PathOf(name);
            if (Posix.Available)
            {
                var error = Posix.RenameNoReplace(from, to);
                if (error == 0)
                {
                    SyncFolder();
                    return name;
                }
                if (error == Posix.EEXIST) continue;
                throw ErrorFor(from, error);
            }
            if (File.Exists(to) || Directory.Exists(to)) continue;
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to, overwrite: false);
            return name;
        }
        throw new IOException($"{from}: no free name to move it aside as {stem}{extension}");
    }

    /// <summary>
    /// Whether a file can be created and flushed here, without touching any real file: a folder
    /// that is read-only, full or failing is found before the player has something to lose.
    /// </summary>
    public virtual bool CanWrite(out string problem)
    {
        problem = "";
        var temp = Path.Combine(Root, $".probe.{Environment.ProcessId}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            Directory.CreateDirectory(Root);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteBytes(stream, [(byte)'\n']);
                stream.Flush();
                FlushToDisk(stream, temp);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Removes temporary files that an interrupted write left behind (a crash between creating
    /// and renaming one). A file of a game that is still running is left to it.
    /// </summary>
    public virtual int RemoveStaleTemporaryFiles()
    {
        var removed = 0;
        string[] names;
        try { names = Directory.GetFiles(Root, "." + "*" + TempSuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var path in names)
        {
            if (!IsStale(Path.GetFileName(path))) continue;
            if (TryDelete(path)) removed++;
        }
        return removed;
    }

    private static bool IsStale(string name)
    {
        // .NAME.PID.GUID.tmp, as WriteAllText and CanWrite make them.
        var parts = name[..^TempSuffix.Length].Split('.');
        if (parts.Length < 4 || parts[^1].Length != 32 || !Guid.TryParseExact(parts[^1], "N", out _)) return false;
        if (!int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)) return false;
        if (pid == Environment.ProcessId) return true;
        return !Posix.Available || !Posix.ProcessExists(pid);
    }

    /// <summary>Writes the bytes of a new file; a seam for tests that simulate a crash mid-write.</summary>
    protected virtual void WriteBytes(FileStream stream, byte[] bytes) => stream.Write(bytes);

    /// <summary>
    /// Makes the written bytes durable and fails if they are not: Flush(true) ignores the result
    /// of fsync, and a full disk may only say so there.
    /// </summary>
    protected virtual void FlushToDisk(FileStream stream, string path)
    {
        if (!Posix.Available)
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        var error = Posix.Fsync(stream.SafeFileHandle);
        if (error != 0) throw new IOException($"{path}: flushing to disk failed: {Posix.Describe(error)}");
    }

    /// <summary>Puts the finished temporary file in place of the target in one rename.</summary>
    protected virtual void Replace(string temp, string target) => File.Move(temp, target, overwrite: true);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>
    /// Makes the rename itself durable. It has already happened when this fails, so the new
    /// file is in place but may not survive a power cut; the caller is told the write failed.
    /// </summary>
    protected virtual void SyncFolder()
    {
        if (!Posix.Available) return;
        var fd = Posix.Open(Root, Posix.O_RDONLY | Posix.O_DIRECTORY | Posix.O_CLOEXEC);
        if (fd < 0) throw new IOException($"{Root}: opening the folder to flush it failed: {Posix.Describe(Posix.Errno)}");
        var error = Posix.Fsync(fd);
        Posix.Close(fd);
        // Some file systems cannot flush a folder at all; that is not a failure of this write.
        if (error != 0 && error != Posix.EINVAL) throw new IOException($"{Root}: flushing the folder to disk failed: {Posix.Describe(error)}");
    }
}
