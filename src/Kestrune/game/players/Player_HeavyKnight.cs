namespace Kestrune.Game.Players;

/// <summary>
/// Character 7, the heavy knight: starts every run in armour.
/// For now it plays by the base rules; its own hooks come with the character rules.
/// </summary>
public class Player_HeavyKnight : BasePlayer
{
}
