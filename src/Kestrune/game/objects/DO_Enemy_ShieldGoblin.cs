using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The shield goblin: no single hit takes it below 1 while it has 2 or more.</summary>
public class DO_Enemy_ShieldGoblin : DO_EnemyScipt
{
    public override void DamageCharcter(int damage, bool notClick, bool armorEffect)
    {
        var h = hp;
        // A blow it cannot survive is taken as ordinary damage that leaves it at 1.
        if (h >= 2) base.DamageCharcter(Math.Clamp(damage, 0, h - 1), true, armorEffect);
        else base.DamageCharcter(damage, notClick, armorEffect);
    }
}
