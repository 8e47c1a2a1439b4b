namespace Kestrune.Game.Board;

/// <summary>The whole of spawn.json: the category table, a template table per category and the open fill's caps.</summary>
public sealed record SpawnContent
{
    public bool? SpawnBaseRound { get; init; }
    public int? MaxPotionCount { get; init; }
    public int? MaxBaseOrTresureCount { get; init; }
    public List<SpawnCategoryEntry>? Categories { get; init; }
    public Dictionary<string, List<SpawnEntry>>? Tables { get; init; }
}
