namespace Kestrune.Game.Objects;

/// <summary>The armour-breaker goblin: every blow also breaks a point of armour. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_ArmorBokerGoblin : DO_EnemyScipt
{
}
