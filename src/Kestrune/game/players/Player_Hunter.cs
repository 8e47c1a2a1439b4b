using System.Numerics;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;

namespace Kestrune.Game.Players;

/// <summary>
/// Character 3, the hunter: marks an enemy on each floor; a marked enemy cannot strike back and
/// pays 2 extra coins when killed. Its upgrades heal on a marked kill, make marks last two
/// moves, and mark one more enemy for every 10 coins collected.
/// </summary>
public class Player_Hunter : BasePlayer
{
    public override void InitPlayerData()
    {
        base.InitPlayerData();
        Game.buffManager.AddBuff(new Buff_Hunter(activeUpgrad2 ? 2 : 1), GameObject, GameObject);
    }

    public override void DamageCharcter(int damage, DO_EnemyScipt enemy)
    {
        if (Buff_HunterMark.IsMarked(enemy)) return;
        base.DamageCharcter(damage, enemy);
    }

    public override void DamageEnemy(DO_EnemyScipt enemy)
    {
        var marked = Buff_HunterMark.IsMarked(enemy);
        base.DamageEnemy(enemy);
        if (!marked || enemy.hp > 0) return;
        Game.CollectCoin(2, false, Vector2.Zero);
        if (activeUpgrad1) HealCharcter(1, enemy.Position);
    }
}
