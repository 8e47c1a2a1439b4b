namespace Kestrune.Game.Objects;

/// <summary>The dark cultist: holds back its blow while the player's health is odd. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_CultDark : DO_EnemyScipt
{
}
