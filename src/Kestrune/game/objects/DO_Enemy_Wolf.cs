using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The wolf "狼": stronger for every other wolf on the board.</summary>
public class DO_Enemy_Wolf : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Wolf());
}
