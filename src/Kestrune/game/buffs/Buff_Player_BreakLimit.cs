using Kestrune.Game.Objects;

namespace Kestrune.Game.Buffs;

/// <summary>Beyond the limit: a healing potion drunk at full health first raises the health cap by 1.</summary>
public sealed class Buff_Player_BreakLimit : PlayerPlantBuff
{
    public Buff_Player_BreakLimit() : base("Buff_Player_BreakLimit", "Buff_Enemy_BreakLimit") { }

    protected override bool Takes(DungenObjScript obj) => obj.DO_name == "治疗药水";

    protected override BaseBuff NewCompanion() => new Buff_Enemy_BreakLimit();
}
