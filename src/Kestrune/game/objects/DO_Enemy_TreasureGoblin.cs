namespace Kestrune.Game.Objects;

/// <summary>The treasure goblin: rich, and gone at the second move. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_TreasureGoblin : DO_EnemyScipt
{
}
