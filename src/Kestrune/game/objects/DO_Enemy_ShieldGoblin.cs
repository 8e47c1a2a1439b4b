namespace Kestrune.Game.Objects;

/// <summary>The shield goblin: no single hit takes it below 1 while it has 2 or more. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_ShieldGoblin : DO_EnemyScipt
{
}
