namespace Kestrune.Game.Objects;

/// <summary>The explosion goblin: never strikes back, but explodes at the third move. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_ExplosionGoblin : DO_EnemyScipt
{
}
