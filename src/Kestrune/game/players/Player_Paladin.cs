namespace Kestrune.Game.Players;

/// <summary>
/// Character 5, the paladin: a counterattack never costs more than 4 before armour.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_Paladin : BasePlayer
{
}
