namespace Kestrune.Game.Objects;

/// <summary>The poison archer: shoots and poisons the player every fourth move. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_ArrowPosion : DO_EnemyScipt
{
}
