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

    /// <summary>
    /// Parses a catalogue read as a document. Text that is not JSON, or a string holding half a
    /// surrogate pair (only a caller's string can: a decoded file cannot), is the file's content error.
    /// </summary>
    public static JsonDocument ParseDocument(string json, string file)
    {
        try { return JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e)
        {
            throw new ContentException(file, "-", "-", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
        catch (ArgumentException e)
        {
            throw new ContentException(file, "-", "-", $"not valid text: {e.Message}");
        }
    }

    /// <summary>
    /// A field's name. An escape that makes no character, like a lone surrogate "\ud83d", is the
    /// file's content error, naming the field as it is written in the file.
    /// </summary>
    public static string NameOf(JsonProperty property, string file, string entry)
    {
        try { return property.Name; }
        catch (InvalidOperationException)
        {
            throw new ContentException(file, entry, RawName(property), "the name " + NotText);
        }
    }

    /// <summary>The text of a string value; one that is not text (a lone surrogate escape) is the file's content error.</summary>
    public static string TextOf(JsonElement value, string file, string entry, string field)
    {
        try { return value.GetString()!; }
        catch (InvalidOperationException)
        {
            throw new ContentException(file, entry, field, $"{Shorten(value.GetRawText())} {NotText}");
        }
    }

    private const string NotText = "holds an escape that is no character (half a surrogate pair, like \\ud83d)";

    // The property's raw text starts with its name as written, escapes and all: "name": value.
    private static string RawName(JsonProperty property)
    {
        var raw = property.ToString();
        var end = 1;
        while (end < raw.Length && raw[end] != '"') end += raw[end] == '\\' ? 2 : 1;
        return Shorten(raw[1..Math.Min(end, raw.Length)]);
    }

    // A message shows the start of a long text, never cutting a character in two.
    private static string Shorten(string text)
    {
        if (text.Length <= 60) return text;
        var cut = char.IsHighSurrogate(text[56]) ? 56 : 57;
        return text[..cut] + "...";
    }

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
