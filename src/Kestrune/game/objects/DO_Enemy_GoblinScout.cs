namespace Kestrune.Game.Objects;

/// <summary>The goblin scout "哥布林侦察兵": strengthens every enemy, then runs off. Fights as a plain enemy until its own behaviour is built.</summary>
public class DO_Enemy_GoblinScout : DO_EnemyScipt
{
}
