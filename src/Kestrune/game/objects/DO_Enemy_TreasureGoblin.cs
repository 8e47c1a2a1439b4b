using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The treasure goblin: rich, and gone at the second move; its reward is only earned by tapping it before.</summary>
public class DO_Enemy_TreasureGoblin : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Escape());
}
