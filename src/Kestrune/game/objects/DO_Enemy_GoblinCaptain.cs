using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The goblin captain "哥布林队长": strengthens the enemies next to it while it stands.</summary>
public class DO_Enemy_GoblinCaptain : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_GoblinCaptain());
}
