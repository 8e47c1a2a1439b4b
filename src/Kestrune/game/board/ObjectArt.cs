namespace Kestrune.Game.Board;

/// <summary>
/// How tools/art/make_sprites.py draws a template's picture: a game-icons icon in a tint, and
/// optionally a second icon in a badge. The game itself only shows the finished sprite; a tint
/// is one of the script's family names (GOBLIN, GOLD...) or a colour as #rrggbb.
/// </summary>
public sealed record ObjectArt
{
    public string? Icon { get; init; }
    public string? Tint { get; init; }
    public string? Badge { get; init; }
    public string? BadgeTint { get; init; }
}
