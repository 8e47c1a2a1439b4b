namespace Kestrune.Game.Objects;

/// <summary>The demon general "恶魔将军": a crushing blow every sixth move. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_DemonGeneral : DO_EnemyScipt
{
}
