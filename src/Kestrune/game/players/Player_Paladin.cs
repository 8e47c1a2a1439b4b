using Kestrune.Game.Objects;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Players;

/// <summary>
/// Character 5, the paladin: a counterattack never costs more than 4 before armour. Its upgrades
/// reward kills of enemies that had exactly 2, 4 or 6 health.
/// </summary>
public class Player_Paladin : BasePlayer
{
    private readonly List<DO_EnemyScipt> splashTargets = new();

    public override void DamageCharcter(int damage, DO_EnemyScipt enemy)
    {
        if (damage == 2 && activeUpgrad1) return;
        base.DamageCharcter(Math.Clamp(damage, 0, 4), enemy);
    }

    public override void DamageEnemy(DO_EnemyScipt enemy)
    {
        var before = enemy.hp;
        base.DamageEnemy(enemy);
        // A kind whose health a blow only lowers may end below 0; that is a kill too.
        if (enemy.hp > 0) return;
        if (before == 2 && activeUpgrad1)
        {
            HealCharcter(2, enemy.Position);
            return;
        }
        if (before == 4 && activeUpgrad2) Splash(enemy, 1);
        else if (before == 6 && activeUpgrad3) Splash(enemy, 2);
    }

    /// <summary>Every other enemy takes non-tap damage; targets are gathered first, as a hit may replace one with a floor tile.</summary>
    private void Splash(DO_EnemyScipt from, int damage)
    {
        var game = Game;
        var board = game.gameObjectManager.dungenObjList;
        splashTargets.Clear();
        for (var i = 0; i < board.Count; i++)
            if (board[i] != from && board[i].e_type == E_DO_TYPE.ENEMY && board[i] is DO_EnemyScipt e) splashTargets.Add(e);
        for (var i = 0; i < splashTargets.Count; i++)
        {
            var target = splashTargets[i];
            target.DamageCharcter(damage, true, true);
            game.effectManager.CreateHolyEffect(from.Position, target.Position);
        }
        splashTargets.Clear();
    }
}
