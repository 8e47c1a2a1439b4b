using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The highway robber "拦路强盗": locks the cells next to it; it cannot be locked itself, so two never lock each other.</summary>
public class DO_Blocker : DO_EnemyScipt
{
    public override void GetEnemyData()
    {
        canBeLock = false;
        AttachOwnBuff(new Buff_Blocker());
    }
}
