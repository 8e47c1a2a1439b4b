namespace Kestrune.Game.Objects;

/// <summary>The ghost: killed by a tap, it makes the other enemies dodge their next tap. Fights as a plain enemy until its own behaviour is built.</summary>
public class DP_Enemy_Ghost : DO_EnemyScipt
{
}
