namespace Kestrune.Game.Objects;

/// <summary>The highway robber "拦路强盗": locks the cells next to it. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Blocker : DO_EnemyScipt
{
}
