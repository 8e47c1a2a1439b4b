namespace Kestrune.Game.Objects;

/// <summary>The thief "盗贼": dodges some taps. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Ememy_Thief : DO_EnemyScipt
{
}
