using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The demon general "恶魔将军": a crushing blow every sixth move.</summary>
public class DO_Enemy_DemonGeneral : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Enemy_DemonGeneral());

    protected override bool IsBoss => true;
}
