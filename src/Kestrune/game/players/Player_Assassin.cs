namespace Kestrune.Game.Players;

/// <summary>
/// Character 2, the assassin: an enemy with no enemy beside it cannot strike back.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_Assassin : BasePlayer
{
}
