namespace Kestrune.Game.Objects;

/// <summary>The skeleton archer "骷髅弓箭手": shoots the player every second move. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_Arrow : DO_EnemyScipt
{
}
