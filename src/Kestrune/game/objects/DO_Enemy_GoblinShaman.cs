using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The goblin shaman "哥布林萨满": heals another enemy every second move.</summary>
public class DO_Enemy_GoblinShaman : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_GoblinShaman());
}
