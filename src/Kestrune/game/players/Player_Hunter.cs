namespace Kestrune.Game.Players;

/// <summary>
/// Character 3, the hunter: marks an enemy each floor; a marked enemy cannot strike back.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_Hunter : BasePlayer
{
}
