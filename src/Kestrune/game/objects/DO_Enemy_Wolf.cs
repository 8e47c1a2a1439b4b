namespace Kestrune.Game.Objects;

/// <summary>The wolf "狼": stronger for every other wolf on the board. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_Wolf : DO_EnemyScipt
{
}
