namespace Kestrune.Game.Objects;

/// <summary>The goblin shaman "哥布林萨满": heals another enemy every second move. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_GoblinShaman : DO_EnemyScipt
{
}
