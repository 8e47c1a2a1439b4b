using Kestrune.Game.Objects;

namespace Kestrune.Game.Players;

/// <summary>
/// Character 1, the archer: the top row cannot strike back, the bottom row strikes one harder
/// unless the self-defence dagger is bought. Its other upgrades are the stun and ricochet arrows.
/// </summary>
public class Player_Arrow : BasePlayer
{
    public override void DamageCharcter(int damage, DO_EnemyScipt enemy)
    {
        if (enemy.ID_Y == 0) return;
        if (enemy.ID_Y == 2 && !activeUpgrad1) damage += 1;
        base.DamageCharcter(damage, enemy);
    }

    public override void Upgrad2()
    {
        base.Upgrad2();
        Game.blessManager.ActiveBless("升级_先发制人");
    }

    public override void Upgrad3()
    {
        base.Upgrad3();
        Game.blessManager.ActiveBless("升级_弹射");
    }
}
