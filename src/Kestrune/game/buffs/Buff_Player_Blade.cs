using Kestrune.Game.Objects;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The assassin's knives: every floor tile, potion and treasure throws one at a random enemy when tapped.</summary>
public sealed class Buff_Player_Blade : PlayerPlantBuff
{
    public Buff_Player_Blade() : base("Buff_Player_Blade", "Buff_Enemy_Blade") { }

    protected override bool Takes(DungenObjScript obj) =>
        obj.e_type is E_DO_TYPE.BASE or E_DO_TYPE.HEAL or E_DO_TYPE.TREASURE;

    protected override BaseBuff NewCompanion() => new Buff_Enemy_Blade();
}
