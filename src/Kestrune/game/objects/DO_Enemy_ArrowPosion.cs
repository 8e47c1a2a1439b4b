using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The poison archer: shoots and poisons the player every fourth move.</summary>
public class DO_Enemy_ArrowPosion : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_ArrowAttackPosion());
}
