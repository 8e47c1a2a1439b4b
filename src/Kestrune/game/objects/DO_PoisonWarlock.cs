namespace Kestrune.Game.Objects;

/// <summary>The poison warlock "毒药术士": poisons the potions on the board. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_PoisonWarlock : DO_EnemyScipt
{
}
