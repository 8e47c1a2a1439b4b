namespace Kestrune.Game.Objects;

/// <summary>The bleeding goblin: loses health every move, down to 1. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_BloodGoblin : DO_EnemyScipt
{
}
