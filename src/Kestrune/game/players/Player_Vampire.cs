using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using System.Numerics;

namespace Kestrune.Game.Players;

/// <summary>
/// Character 6, the vampire: an enemy exactly as strong as itself cannot strike back, but every
/// move without a kill costs 1 health (its hunger buff). Its upgrades heal on such kills and
/// spare it the first counterattack of a floor.
/// </summary>
public class Player_Vampire : BasePlayer
{
    /// <summary>The current tap's blow killed its enemy.</summary>
    public bool killEnemy;
    /// <summary>No move has started yet on this floor.</summary>
    public bool firstMove;
    public GameObject? attackEffect;

    public Player_Vampire() => SetVampireAsMade();

    protected internal override void ResetToBuilt()
    {
        base.ResetToBuilt();
        SetVampireAsMade();
    }

    private void SetVampireAsMade()
    {
        killEnemy = false;
        firstMove = true;
        attackEffect = null;
    }

    public override void InitPlayerData()
    {
        base.InitPlayerData();
        Game.buffManager.AddBuff(new Buff_Player_Vampire(), GameObject, GameObject);
    }

    public override void DamageCharcter(int damage, DO_EnemyScipt enemy)
    {
        if (damage == HP)
        {
            if (killEnemy && activeUpgrad1)
            {
                // The drain replaces the blow's effect.
                if (attackEffect is { IsDestroyed: false }) World.Destroy(attackEffect);
                Game.effectManager.CreatePlayerVampireSkillEffect(enemy.Position);
                HealCharcter(activeUpgrad3 && HP <= 4 ? 6 : 1, enemy.Position);
            }
            return;
        }
        if (firstMove && activeUpgrad2) return;
        base.DamageCharcter(damage, enemy);
    }

    public override void DamageEnemy(DO_EnemyScipt enemy)
    {
        base.DamageEnemy(enemy);
        if (enemy.hp <= 0) killEnemy = true;
    }

    public override void PlayerAttacEffect(Vector2 position) =>
        attackEffect = Game.effectManager.CreatePlayerAttackEffect(position);
}
