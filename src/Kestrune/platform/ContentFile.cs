using System.Reflection;
using System.Text.Json;

namespace Kestrune.Platform;

/// <summary>A content file that cannot be used: names the file, the entry and the field.</summary>
public sealed class ContentException(string file, string entry, string field, string problem)
    : Exception($"content file '{file}', entry '{entry}', field '{field}': {problem}")
{
    public string File { get; } = file;
    public string Entry { get; } = entry;
    public string Field { get; } = field;
    /// <summary>What is wrong, without the file, entry and field.</summary>
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads the designer-tuned data shipped inside the game (src/Kestrune/content/*.json):
/// templates, spawn tables, catalogues, scene settings; or a file of the same name from a
/// content folder chosen at start (see <see cref="ContentFolder"/>).
/// </summary>
public static class ContentFile
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The same leniency for catalogues read as documents, so every content file takes comments and trailing commas alike.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static IEnumerable<string> Names() =>
        typeof(ContentFile).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("content/", StringComparison.Ordinal));

    /// <summary>The names of the built-in content files ("objects.json", …), in order.</summary>
    public static string[] FileNames() => Names().Select(n => n["content/".Length..]).Order(StringComparer.Ordinal).ToArray();

    private static readonly Lock folderLock = new();
    private static ContentFolder? folder;
    private static bool read;

    /// <summary>The folder whose files replace the built-in ones, or null.</summary>
    public static ContentFolder? Folder
    {
        get { lock (folderLock) return folder; }
    }

    /// <summary>
    /// Reads content from <paramref name="source"/> from now on. Content is parsed once per
    /// process and shared, so this must come before any content is read.
    /// </summary>
    public static void UseFolder(ContentFolder source)
    {
        lock (folderLock)
        {
            if (read) throw new InvalidOperationException("content was already read from the built-in files; choose the folder first");
            folder = source;
        }
    }

    /// <summary>Where content/<paramref name="fileName"/> is read from: the folder's file, or the built-in one.</summary>
    public static string Origin(string fileName) => Folder is { } f && f.Has(fileName) ? f.PathOf(fileName) : fileName;

    /// <summary>Runs a loader of content; an error in a file of the folder names that file by its path.</summary>
    public static T Located<T>(Func<T> load)
    {
        try { return load(); }
        catch (ContentException e) when (Folder is { } f && f.Has(e.File))
        {
            throw new ContentException(f.PathOf(e.File), e.Entry, e.Field, e.Problem);
        }
    }

    /// <summary>The raw text of content/<paramref name="fileName"/>: the folder's file when there is one, else the built-in one.</summary>
    public static string ReadText(string fileName)
    {
        lock (folderLock)
        {
            read = true;
            if (folder is not null && folder.TryGetText(fileName, out var text)) return text;
        }
        var asm = typeof(ContentFile).Assembly;
        using var stream = asm.GetManifestResourceStream("content/" + fileName)
            ?? throw new ContentException(fileName, "-", "-", "the file is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Parses content/<paramref name="fileName"/> into <typeparamref name="T"/>; a syntax or type error names the file and the place.</summary>
    public static T Read<T>(string fileName)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(ReadText(fileName), Options)
                ?? throw new ContentException(fileName, "-", "-", "the file is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(fileName, e.Path ?? "-", "-", e.Message);
        }
    }
}
