using Kestrune.Game.Objects;

namespace Kestrune.Game.Buffs;

/// <summary>Feigned steps: the first tap on each floor tile counts towards the floor but leaves the tile standing.</summary>
public sealed class Buff_Player_FakeMove : PlayerPlantBuff
{
    public Buff_Player_FakeMove() : base("Buff_Player_FakeMove", "Buff_Enemy_FakeMove") { }

    protected override bool Takes(DungenObjScript obj) => obj.DO_name == "地板";

    protected override BaseBuff NewCompanion() => new Buff_Enemy_FakeMove();
}
