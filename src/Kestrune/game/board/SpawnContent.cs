namespace Kestrune.Game.Board;

/// <summary>The whole of spawn.json: the category table and the open fill's caps. Each template's own lines are in its entry of objects.json.</summary>
public sealed record SpawnContent
{
    public bool? SpawnBaseRound { get; init; }
    public int? MaxPotionCount { get; init; }
    public int? MaxBaseOrTresureCount { get; init; }
    public List<SpawnCategoryEntry>? Categories { get; init; }
}
