namespace Kestrune.Game.Objects;

/// <summary>The light cultist: holds back its blow while the player's health is even. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Cult_Light : DO_EnemyScipt
{
}
