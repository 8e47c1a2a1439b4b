using Kestrune.Game.Objects;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Players;

/// <summary>
/// Character 2, the assassin: an enemy with no enemy directly beside it cannot strike back.
/// Its upgrades cap counterattacks at 1 at full health or from the centre cell, and throw knives.
/// </summary>
public class Player_Assassin : BasePlayer
{
    public override void DamageCharcter(int damage, DO_EnemyScipt enemy)
    {
        if (CheckEnemyAlone(enemy)) return;
        if ((activeUpgrad1 && HP == MAXHP) || (activeUpgrad3 && enemy.ID_X == 1 && enemy.ID_Y == 1))
            damage = Math.Clamp(damage, 0, 1);
        base.DamageCharcter(damage, enemy);
    }

    /// <summary>No enemy of the board stands left, right, above or below; diagonals and waiting replacements do not count.</summary>
    public bool CheckEnemyAlone(DO_EnemyScipt enemy)
    {
        var board = Game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var o = board[i];
            if (o == enemy || o.e_type != E_DO_TYPE.ENEMY) continue;
            var dx = Math.Abs(o.ID_X - enemy.ID_X);
            var dy = Math.Abs(o.ID_Y - enemy.ID_Y);
            if (dx + dy == 1) return false;
        }
        return true;
    }

    public override void Upgrad2()
    {
        base.Upgrad2();
        Game.blessManager.ActiveBless("升级_飞刀投掷");
    }
}
