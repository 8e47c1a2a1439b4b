namespace Kestrune.Game.Players;

/// <summary>
/// Character 4, the pharmacist: shrugs off poison; its upgrades brew the board's potions.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_Pharmacist : BasePlayer
{
}
