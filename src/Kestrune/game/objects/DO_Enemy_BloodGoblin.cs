using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The bleeding goblin: loses health every move, down to 1.</summary>
public class DO_Enemy_BloodGoblin : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Enemy_BloodGoblin());
}
