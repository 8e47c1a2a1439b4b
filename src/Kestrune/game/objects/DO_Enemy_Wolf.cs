using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The wolf "狼": stronger for every other wolf on the board.</summary>
public class DO_Enemy_Wolf : DO_EnemyScipt
{
    // The wolf's own buff, made once: as with the thief's dodge, placing the wolf clears its buffs
    // first and this buff never moves to another object, so nothing holds the last one.
    private Buff_Wolf? pack;

    public override void GetEnemyData() => AttachOwnBuff(pack = Buff_Wolf.Renewed(pack));
}
