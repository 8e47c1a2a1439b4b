using System.Text;
using Kestrune.Platform.Storage;

namespace Kestrune.Platform;

/// <summary>A content folder that cannot be used: the message says which file and why.</summary>
public sealed class ContentFolderException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A folder of content files a designer or a player tunes, read in place of the built-in files
/// of the same names; a content file the folder lacks stays the built-in one. The folder is
/// outside input: each file is read at once, whole, as the save is (a regular file, at most
/// <see cref="MaxFileBytes"/>, strict UTF-8), and a JSON file with a name the game does not
/// read is refused, so a misspelt name is not silently the built-in file.
/// </summary>
public sealed class ContentFolder
{
    /// <summary>The largest file read; the built-in ones are a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, string> texts;

    private ContentFolder(string root, Dictionary<string, string> texts, string[] builtIn)
    {
        Root = root;
        this.texts = texts;
        BuiltIn = builtIn;
    }

    public string Root { get; }

    /// <summary>The content files read from the folder, by name.</summary>
    public IReadOnlyList<string> Replaced => texts.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The content files the folder lacks: they stay the built-in ones.</summary>
    public IReadOnlyList<string> BuiltIn { get; }

    public bool Has(string fileName) => texts.ContainsKey(fileName);

    public bool TryGetText(string fileName, out string text) => texts.TryGetValue(fileName, out text!);

    public string PathOf(string fileName) => Path.Combine(Root, fileName);

    /// <summary>Reads every content file of <paramref name="dir"/>; a file that cannot be used is a <see cref="ContentFolderException"/>.</summary>
    public static ContentFolder Open(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) throw new ContentFolderException("the content folder needs a name");
        var root = Path.GetFullPath(dir);
        if (File.Exists(root)) throw new ContentFolderException($"{root} is a file, not a folder of content files");
        if (!Directory.Exists(root)) throw new ContentFolderException($"{root} does not exist");
        var known = ContentFile.FileNames();
        string[] present;
        try { present = Directory.GetFileSystemEntries(root, "*.json").Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentFolderException($"{root} cannot be listed: {e.Message}", e);
        }
        foreach (var name in present)
            if (!known.Contains(name, StringComparer.Ordinal))
                throw new ContentFolderException($"{Path.Combine(root, name)} is not a content file of the game (they are {string.Join(", ", known)})");

        var folder = new DataFolder(root);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var builtIn = new List<string>();
        foreach (var name in known)
        {
            if (!folder.MayExist(name))
            {
                builtIn.Add(name);
                continue;
            }
            try { texts[name] = folder.ReadAllText(name, MaxFileBytes); }
            catch (FileTooLargeException e) { throw new ContentFolderException($"{e.Message}: a content file is at most {MaxFileBytes} bytes", e); }
            catch (DecoderFallbackException e) { throw new ContentFolderException($"{folder.PathOf(name)} is not UTF-8 text", e); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentFolderException(e.Message.StartsWith(root, StringComparison.Ordinal) ? e.Message : $"{folder.PathOf(name)}: {e.Message}", e);
            }
        }
        return new ContentFolder(root, texts, builtIn.ToArray());
    }
}
