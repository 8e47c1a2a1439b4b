using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The sweeper "扫荡者": turns potions and treasure into bare floor.</summary>
public class DO_Enemy_Sweeper : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Sweeper());
}
