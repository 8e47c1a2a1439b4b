namespace Kestrune.Platform.Storage;

/// <summary>The path names a pipe, a device, a folder or a link to one: it is refused without being read.</summary>
public sealed class NotARegularFileException(string path, FileKind kind)
    : IOException($"{path} is not a regular file but a {kind.ToString().ToLowerInvariant()}")
{
    public FileKind Kind { get; } = kind;
}
