namespace Kestrune.Game.Board;

/// <summary>One line of the category table in spawn.json; a category may have several lines with different gates.</summary>
public sealed record SpawnCategoryEntry
{
    public string? Category { get; init; }
    public int? Weight { get; init; }
    public int? Gate { get; init; }
}
