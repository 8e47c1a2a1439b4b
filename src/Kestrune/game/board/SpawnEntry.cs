namespace Kestrune.Game.Board;

/// <summary>
/// One spawn line of a template in objects.json: a weight within its category's table and the
/// floor counter from which it may appear. A template with several lines is drawn by each.
/// </summary>
public sealed record SpawnEntry
{
    public int? Weight { get; init; }
    public int? Gate { get; init; }
}
