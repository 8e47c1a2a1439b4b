using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The troll "巨魔": regenerates every move.</summary>
public class DO_Enemy_Troll : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Regeneration());
}
