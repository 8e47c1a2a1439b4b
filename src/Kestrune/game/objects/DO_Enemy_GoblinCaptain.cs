namespace Kestrune.Game.Objects;

/// <summary>The goblin captain "哥布林队长": strengthens the enemies next to it. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_GoblinCaptain : DO_EnemyScipt
{
}
