namespace Kestrune.Platform.Storage;

/// <summary>What a path names, as far as reading it safely is concerned.</summary>
public enum FileKind
{
    Regular,
    Folder,
    Link,
    Pipe,
    Device,
    Socket,
    Other,
}
