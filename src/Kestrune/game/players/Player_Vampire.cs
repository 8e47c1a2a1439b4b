namespace Kestrune.Game.Players;

/// <summary>
/// Character 6, the vampire: an enemy as strong as itself cannot strike back, but a move without a kill costs 1 health.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_Vampire : BasePlayer
{
}
