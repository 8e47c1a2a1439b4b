namespace Kestrune.Game.Objects;

/// <summary>The troll "巨魔": regenerates every move. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_Troll : DO_EnemyScipt
{
}
