namespace Kestrune.Platform.Storage;

/// <summary>The file is larger than its reader allows, so it was not read into memory.</summary>
public sealed class FileTooLargeException(string path, long limit)
    : IOException($"{path} is larger than {limit} bytes")
{
    public long Limit { get; } = limit;
}
