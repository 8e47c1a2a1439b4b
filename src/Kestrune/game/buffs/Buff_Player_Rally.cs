using Kestrune.Game.Objects;

namespace Kestrune.Game.Buffs;

/// <summary>Field dressing: every floor tile tapped heals 2.</summary>
public sealed class Buff_Player_Rally : PlayerPlantBuff
{
    public Buff_Player_Rally() : base("Buff_Player_Rally", "Buff_Enemy_Rally") { }

    protected override bool Takes(DungenObjScript obj) => obj.DO_name == "地板";

    protected override BaseBuff NewCompanion() => new Buff_Enemy_Rally();
}
