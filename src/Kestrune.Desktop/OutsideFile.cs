using Kestrune.Platform.Storage;

namespace Kestrune.Desktop;

/// <summary>
/// A file named on the command line (a recording, an input script), read as the save is read:
/// a regular file only (a pipe would block, a device never end), and no more than a cap.
/// </summary>
internal static class OutsideFile
{
    /// <summary>The file's bytes; an IOException (not found, not a regular file, too large), UnauthorizedAccessException or ArgumentException says why not.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        if (Directory.Exists(full)) throw new NotARegularFileException(full, FileKind.Folder);
        var folder = Path.GetDirectoryName(full) ?? throw new NotARegularFileException(full, FileKind.Folder);
        return new DataFolder(folder).ReadAllBytes(Path.GetFileName(full), maxBytes);
    }

    /// <summary>
    /// Why a file could not be written at the path at the end of the session, or null when it
    /// can: the folder must exist and take a new file.
    /// </summary>
    public static string? WriteProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a file name: {e.Message}"; }
        if (Directory.Exists(full)) return $"{full} is a folder";
        var folder = Path.GetDirectoryName(full);
        if (folder is null || Path.GetFileName(full).Length == 0) return $"{full} is a folder";
        if (!Directory.Exists(folder)) return File.Exists(folder) ? $"{folder} is a file, not a folder" : $"the folder {folder} does not exist";
        // A probe beside the target: the recording itself is written only at the end, in one piece.
        var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} takes no new file: {e.Message}";
        }
    }
}
