namespace Kestrune.Game.Objects;

/// <summary>The division slime: shrugs off blows, and every tap on it counts for the floor. Fights as a plain enemy until its own behaviour is built.</summary>
public class DP_Enemy_DivisionSlim : DO_EnemyScipt
{
}
