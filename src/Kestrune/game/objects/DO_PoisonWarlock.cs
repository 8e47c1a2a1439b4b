using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The poison warlock "毒药术士": poisons the potions on the board.</summary>
public class DO_PoisonWarlock : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_PoisonWarlock());
}
