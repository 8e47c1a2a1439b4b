namespace Kestrune.Game.Board;

/// <summary>
/// One board object template of objects.json: with its class, this is all a kind is. It names its
/// picture and how to draw it, and its lines in its category's spawn table; tuning values are
/// left out where the class does not use them.
/// </summary>
public sealed record ObjectEntry
{
    public string? Name { get; init; }
    public string? Class { get; init; }
    public string? Category { get; init; }
    public string? ShowName { get; init; }
    public string? Detail { get; init; }
    public string[]? Labels { get; init; }
    public string? Sprite { get; init; }
    public ObjectArt? Art { get; init; }
    public List<SpawnEntry>? Spawn { get; init; }
    public int? MinHp { get; init; }
    public int? MaxHp { get; init; }
    public int? ExLevelHp { get; init; }
    public int? CrystalNum { get; init; }
    public int? CoinNum { get; init; }
    public int? CrystalCost { get; init; }
    public int? Damage { get; init; }
    public int? Coin { get; init; }
}
