using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The thief "盗贼": dodges some taps.</summary>
public class DO_Ememy_Thief : DO_EnemyScipt
{
    public override void GetEnemyData() => AttachOwnBuff(new Buff_Dodge());
}
