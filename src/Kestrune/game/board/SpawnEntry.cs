namespace Kestrune.Game.Board;

/// <summary>One line of a template table in spawn.json: a template, its weight and the floor counter from which it may appear.</summary>
public sealed record SpawnEntry
{
    public string? Name { get; init; }
    public int? Weight { get; init; }
    public int? Gate { get; init; }
}
