namespace Kestrune.Game.Board;

/// <summary>The whole of objects.json.</summary>
public sealed record ObjectsContent
{
    public List<ObjectEntry>? Objects { get; init; }
}
