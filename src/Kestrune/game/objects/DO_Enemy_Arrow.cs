using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The skeleton archer "骷髅弓箭手": shoots the player every second move.</summary>
public class DO_Enemy_Arrow : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_ArrowAtack());
}
