using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The thief "盗贼": dodges some taps.</summary>
public class DO_Ememy_Thief : DO_EnemyScipt
{
    // The thief's own dodge, made once. Placing the thief clears its buffs first, and this buff
    // never moves to another object, so nothing holds the last one: it comes back as new.
    private Buff_Dodge? dodge;

    public override void GetEnemyData() => AttachOwnBuff(dodge = Buff_Dodge.Renewed(dodge));
}
