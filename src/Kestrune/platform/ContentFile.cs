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
}

/// <summary>
/// Reads the designer-tuned data shipped inside the game (src/Kestrune/content/*.json):
/// templates, spawn tables, catalogues, scene settings.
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

    /// <summary>The raw text of content/<paramref name="fileName"/>.</summary>
    public static string ReadText(string fileName)
    {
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
