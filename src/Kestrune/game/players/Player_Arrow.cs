namespace Kestrune.Game.Players;

/// <summary>
/// Character 1, the archer: the top row cannot strike back, the bottom row strikes harder.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_Arrow : BasePlayer
{
}
