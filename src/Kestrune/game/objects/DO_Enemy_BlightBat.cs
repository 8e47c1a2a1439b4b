namespace Kestrune.Game.Objects;

/// <summary>The plague bat "瘟疫蝙蝠": strikes harder at a poisoned player. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_BlightBat : DO_EnemyScipt
{
}
