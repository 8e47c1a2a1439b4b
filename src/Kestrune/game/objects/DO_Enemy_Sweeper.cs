namespace Kestrune.Game.Objects;

/// <summary>The sweeper "扫荡者": turns potions and treasure into bare floor. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_Sweeper : DO_EnemyScipt
{
}
