namespace Kestrune.Game.Players;

/// <summary>
/// Character 0, the adventurer: no special rule; its upgrades add health and healing.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_Adventurer : BasePlayer
{
}
