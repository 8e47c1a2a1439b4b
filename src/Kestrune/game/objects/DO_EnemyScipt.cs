using System.Numerics;
using Kestrune.Game.Buffs;
using Kestrune.Platform;
using Kestrune.Platform.Audio;

namespace Kestrune.Game.Objects;

/// <summary>
/// An enemy: one number, its HP, is both its life and its counterattack. A tap is an exchange
/// of blows; damage from anything but the player's blow lowers HP point by point, and at 0 the
/// enemy turns into a floor tile without reward.
/// </summary>
public class DO_EnemyScipt : DungenObjScript, ICharcterHeath
{
    public int crystalNum = 1;
    public int coinNum = 1;
    public GameObject? disableSkillIcon;
    public int hp = 1;
    public int minHp = 1;
    public int maxHp = 2;
    public int exLevelHp = 1;
    public bool attackPlayerSuccess;

    public DO_EnemyScipt() => e_type = E_DO_TYPE.ENEMY;

    public int HP
    {
        get => hp;
        set => hp = value;
    }

    public override void InitData()
    {
        base.InitData();
        disableSkillIcon = DisabledIcon;
        UpateDisableSkillIcon();
        GetEnemyHP();
        GetEnemyData();
        UpdateUI();
    }

    /// <summary>The number of an enemy raised by a captain's aura.</summary>
    public static readonly Rgba BonusColor = new(140, 255, 140);

    private static readonly string[] BonusTexts = ["", "+1", "+2", "+3", "+4", "+5", "+6", "+7", "+8", "+9", "+10"];

    /// <summary>The health that captains next to this enemy add to it now.</summary>
    public int CaptainBonus()
    {
        var bonus = 0;
        var buffs = GetBuffList();
        for (var i = 0; i < buffs.Count; i++)
            if (!buffs[i].disable && buffs[i].buffName == Buff_GoblinCaptain_LifeUp.Name) bonus += buffs[i].buffValue;
        return bonus;
    }

    public override void UpdateUI()
    {
        SetValueText(NumberTexts.Of(hp));
        var bonus = CaptainBonus();
        SetValueColor(bonus == 0 ? Rgba.White : BonusColor);
        if (BonusText is not { } shown) return;
        shown.SetActive(bonus > 0);
        if (shown.GetComponent<TextMesh>() is { } text) text.Text = bonus < BonusTexts.Length ? BonusTexts[bonus] : "+" + bonus;
    }

    /// <summary>Shows the disabled-skill marker while the skill is off, and the countdown only while a countdown still runs.</summary>
    public void UpateDisableSkillIcon()
    {
        disableSkillIcon?.SetActive(disableSkill);
        var timer = TimerIcon;
        if (timer is null) return;
        var buffs = GetBuffList();
        var counting = false;
        for (var i = 0; i < buffs.Count && !counting; i++) counting = !buffs[i].disable && buffs[i] is CountdownBuff;
        timer.SetActive(counting);
    }

    /// <summary>The exchange of blows: the player strikes, the enemy strikes back with the HP it had before.</summary>
    public override void ClickDetail()
    {
        var game = Game;
        var damage = hp;
        if (clickSuccess)
        {
            game.player.DamageEnemy(this);
            ShowBlow(damage - Math.Max(hp, 0));
        }
        DamagerPlayer(damage);
        if (hp > 0 || game.b_gameover) removeDungenObj = false;
    }

    /// <summary>What the player's blow did, seen and heard: the number it took off, and a hit or a kill.</summary>
    private void ShowBlow(int dealt)
    {
        var effects = Game.effectManager;
        if (dealt > 0) effects.CreateDamageNumber(Position, dealt);
        if (hp > 0)
        {
            effects.PlaySound(SoundId.Hit);
            return;
        }
        // A boss does not just vanish: it goes up in a blast that shakes the screen.
        if (IsBoss) effects.CreateExplosionEffect(Position, 0.35f);
        else effects.PlaySound(SoundId.Kill);
    }

    /// <summary>The demon general, the run's boss.</summary>
    protected virtual bool IsBoss => false;

    public virtual void HealCharcter(int healNum)
    {
        hp += healNum;
        UpdateUI();
    }

    public virtual void HealCharcter(int healNum, Vector2 effectPosition) => HealCharcter(healNum);

    public virtual int GetHP() => hp;

    public virtual void DamagerPlayer(int damage)
    {
        attackPlayerSuccess = false;
        Game.player.DamageCharcter(damage, this);
    }

    /// <summary>Hook for kinds that attach buffs or adjust fields on placement.</summary>
    public virtual void GetEnemyData() { }

    /// <summary>Attaches a buff the enemy releases on itself.</summary>
    protected void AttachOwnBuff(BaseBuff buff) => Game.buffManager.AddBuff(buff, GameObject, GameObject);

    /// <summary>Rolls HP for the floor being filled; deeper floors widen the range.</summary>
    public virtual void GetEnemyHP()
    {
        var (low, high) = HpRange(Game.Round, minHp, maxHp, exLevelHp);
        hp = Random.Range(low, high + 1);
    }

    /// <summary>The inclusive HP range at floor counter <paramref name="round"/>.</summary>
    public static (int Min, int Max) HpRange(int round, int minHp, int maxHp, int exLevelHp)
    {
        var x = exLevelHp;
        var (addMin, addMax) = round switch
        {
            < 15 => (0, 0),
            < 30 => (0, 2 * x),
            < 45 => (0, 3 * x),
            < 60 => (x, 3 * x),
            _ => (x, 4 * x),
        };
        return (minHp + addMin, maxHp + addMax);
    }

    public virtual void DamageCharcter(int damage, bool notClick, bool armorEffect)
    {
        if (!notClick)
        {
            hp = 0;
            return;
        }
        hp -= damage;
        if (hp <= 0) Game.gameObjectManager.ChangeObjToOther(this, E_DO_TYPE.BASE, "地板");
        else UpdateUI();
    }
}
