using Kestrune.Game.Buffs;

namespace Kestrune.Game.Objects;

/// <summary>The division slime: shrugs off blows, and every tap on it counts for the floor; it leaves with the tap that reaches the goal.</summary>
public class DP_Enemy_DivisionSlim : DO_EnemyScipt
{
    public const int MinHp = 1;
    public const int MaxHp = 4;

    // Its health ignores the floor and the template range.
    public override void GetEnemyData() => hp = Random.Range(MinHp, MaxHp + 1);

    public override void DamageCharcter(int damage, bool notClick, bool armorEffect)
    {
        if (disableSkill) base.DamageCharcter(damage, notClick, armorEffect);
        else base.DamageCharcter(0, true, armorEffect);
    }

    public override void ClickDetail()
    {
        base.ClickDetail();
        var game = Game;
        // A blow that ended the run counts nothing more.
        if (disableSkill || game.b_gameover) return;
        game.NowRoundClickNum += 1;
        // At or past the goal it must go, or a board of slimes could never end its floor.
        if (game.NowRoundClickNum >= game.nextRoundNeedNum) removeDungenObj = true;
    }
}
