using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The goblin scout "哥布林侦察兵": strengthens every enemy, then runs off.</summary>
public class DO_Enemy_GoblinScout : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Enemy_Scout());
}
