using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The armour-breaker goblin: every blow also breaks a point of armour, even one that did not land.</summary>
public class DO_Enemy_ArmorBokerGoblin : DO_EnemyScipt
{
    public override void DamagerPlayer(int damage)
    {
        base.DamagerPlayer(damage);
        var player = Game.player;
        if (!disableSkill && player.ARMOR > 0) player.ARMOR -= 1;
    }
}
