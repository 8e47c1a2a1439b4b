using System.Numerics;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Players;

/// <summary>
/// The character of a run: health, armour, crystals and its own buff list. The player's blow
/// is its current health; an enemy's counterattack is the enemy's health before the blow,
/// lowered by armour to no less than 1.
/// </summary>
public class BasePlayer : Behaviour, IBuff, ICharcterHeath
{
    private readonly List<BaseBuff> buffList = new();
    public string playerName = "";
    protected bool activeUpgrad1;
    protected bool activeUpgrad2;
    protected bool activeUpgrad3;
    private int maxHP;
    private int armor;
    private int maxArmor;
    private int hp;
    public bool hasMaxHp;
    public bool hasMaxArmor;
    private int crystal;
    /// <summary>Crystals gained this run (what was spent is not taken off), for the run's record.</summary>
    public int crystalsEarned;

    /// <summary>What the rolls of the blessings' chances are called where they are shown.</summary>
    public const string CrystalRoll = "额外水晶", ExemptRoll = "免除反击";

    public BasePlayer() => SetAsMade();

    /// <summary>A restart in place with the same character: the player is again as its template made it.</summary>
    protected internal override void ResetToBuilt() => SetAsMade();

    // One place for a new player's values and a kept one's at a restart. The name is the template's and stays.
    private void SetAsMade()
    {
        for (var i = 0; i < buffList.Count; i++) buffList[i].LeftList();
        buffList.Clear();
        activeUpgrad1 = false;
        activeUpgrad2 = false;
        activeUpgrad3 = false;
        maxHP = 0;
        armor = 0;
        maxArmor = 3;
        hp = 10;
        hasMaxHp = true;
        hasMaxArmor = true;
        crystal = 0;
        crystalsEarned = 0;
    }

    protected static GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run is in progress");

    public int HP
    {
        get => hp;
        set
        {
            var before = hp;
            hp = hasMaxHp ? Math.Clamp(value, 0, Math.Max(0, maxHP)) : value;
            var game = Game;
            // Setting up the run before its first floor is not a hit or a heal.
            if (game.Round > 0) game.effectManager.ShowHealthChange(hp - before);
            game.tapWatch?.HealthChanged(game, before, hp);
            game.buffManager.CallBuff(buffList, E_BuffTriggerTime.OnPlayerHPChange);
            game.uIManager.UpdatePlayerData();
            game.effectManager.PlayButtomUIChangeAnimation(EffectManager.E_ButtomUIAnimType.hp);
        }
    }

    public int ARMOR
    {
        get => armor;
        set
        {
            armor = hasMaxArmor ? Math.Clamp(value, 0, Math.Max(0, maxArmor)) : value;
            Refresh(EffectManager.E_ButtomUIAnimType.armor);
        }
    }

    public int MAXARMOR
    {
        get => maxArmor;
        set
        {
            maxArmor = value;
            Refresh(EffectManager.E_ButtomUIAnimType.armor);
        }
    }

    public int MAXHP => maxHP;

    /// <summary>Every write draws once; a positive count may gain a bonus crystal from a blessing.</summary>
    public int CRYSTAL
    {
        get => crystal;
        set
        {
            var r = Random.Value();
            var chance = Game.blessManager.exCrystalChance;
            if (value > 0 && chance > 0 && Random.Within(r, chance, CrystalRoll)) value += 1;
            if (value > crystal) crystalsEarned += value - crystal;
            crystal = value;
            Refresh(EffectManager.E_ButtomUIAnimType.crystalCor);
        }
    }

    public bool ActiveUpgrad1 => activeUpgrad1;
    public bool ActiveUpgrad2 => activeUpgrad2;
    public bool ActiveUpgrad3 => activeUpgrad3;

    private void Refresh(EffectManager.E_ButtomUIAnimType pulse)
    {
        var game = Game;
        game.uIManager.UpdatePlayerData();
        game.effectManager.PlayButtomUIChangeAnimation(pulse);
    }

    public virtual void HealCharcter(int healNum, Vector2 effectPosition)
    {
        HealCharcter(healNum);
        Game.effectManager.CreateCollectHPEffect(effectPosition);
    }

    public virtual int GetHP() => hp;
    public virtual List<BaseBuff> GetBuffList() => buffList;
    public virtual void ClearBuffList() => buffList.Clear();
    public virtual bool isPlayer() => true;

    /// <summary>Damage with the blessing bonus; with <paramref name="armorEffect"/> armour lowers it to no less than 1.</summary>
    public virtual void DamageCharcter(int damage, bool escapeClick, bool armorEffect)
    {
        var game = Game;
        var total = damage + ExtraDamage(game.blessManager.exDamage, damage);
        // A hit that a blessing brought to nothing costs nothing, armour or not.
        if (total <= 0) return;
        var loss = armorEffect ? Math.Clamp(total - armor, 1, total) : total;
        HP = hp - loss;
        if (hp <= 0) game.GameOver();
    }

    /// <summary>ceil(exDamage × damage), in single precision as the game has always computed it.</summary>
    public static int ExtraDamage(float exDamage, int damage) => (int)MathF.Ceiling(exDamage * damage);

    /// <summary>
    /// An enemy's counterattack after a tap. One that is not dodged meets the blessings: in a
    /// duel the last enemy on the board cannot strike back, from a flank (left or right column)
    /// it strikes 1 less. Then the player's buffs hear it and may set the counterattack modifier,
    /// which adds floor(modifier × damage): 0.5 half again (a blow of 1 stays 1), -1 cancels it.
    /// The modifier is 0 unless a buff sets it.
    /// </summary>
    public virtual void DamageCharcter(int damage, DO_EnemyScipt enemy)
    {
        var r = Random.Value();
        if (damage <= 0) return;
        var game = Game;
        var bless = game.blessManager;
        var exempt = bless.exemptCounterattackChance;
        if (exempt != 0 && Random.Within(r, exempt, ExemptRoll)) return;
        if (bless.activeDuel && IsLastEnemy(game, enemy)) return;
        if (bless.FlankAssaultBless && enemy.ID_X != 1 && --damage <= 0) return;
        game.buffManager.CallBuff(buffList, E_BuffTriggerTime.BeforePlayerTakeCounterattack);
        damage += CounterattackChange(bless.exCounterattack, damage);
        if (damage <= 0) return;
        enemy.attackPlayerSuccess = true;
        DamageCharcter(damage, false, true);
    }

    /// <summary>floor(modifier × damage): what the counterattack modifier adds to a counterattack.</summary>
    public static int CounterattackChange(float modifier, int damage) => (int)MathF.Floor(modifier * damage);

    /// <summary>No other enemy stands on the board (replacements still waiting do not count).</summary>
    private static bool IsLastEnemy(GameManager game, DO_EnemyScipt enemy)
    {
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
            if (board[i] != enemy && board[i].e_type == DungenObjScript.E_DO_TYPE.ENEMY) return false;
        return true;
    }

    public virtual void HealCharcter(int healNum) => HP = hp + healNum;

    /// <summary>Start of the run: health full, armour cap from the catalogue, bought upgrades in order.</summary>
    public virtual void InitPlayerData()
    {
        var world = Game.worldData;
        var catalogue = world.charcterData;
        var i = Array.IndexOf(catalogue.charcterNames, playerName);
        if (i < 0) return;
        maxHP = catalogue.charcterHps[i];
        HP = catalogue.charcterHps[i];
        MAXARMOR = catalogue.charcterMaxArmors[i];
        var bought = i < world.charcterUpgrads.Count ? world.charcterUpgrads[i] : 0;
        if (bought >= 1) Upgrad1();
        if (bought >= 2) Upgrad2();
        if (bought >= 3) Upgrad3();
    }

    /// <summary>The player's blow: its current health, lethal to an ordinary enemy.</summary>
    public virtual void DamageEnemy(DO_EnemyScipt enemy)
    {
        var game = Game;
        enemy.DamageCharcter(hp, false, true);
        PlayerAttacEffect(enemy.Position);
        if (enemy.hp <= 0) game.buffManager.CallBuff(buffList, E_BuffTriggerTime.OnPlayerKillEnemyByAttack);
    }

    public virtual void PlayerAttacEffect(Vector2 position) => Game.effectManager.CreatePlayerAttackEffect(position);

    public virtual void Upgrad1() => activeUpgrad1 = true;
    public virtual void Upgrad2() => activeUpgrad2 = true;
    public virtual void Upgrad3() => activeUpgrad3 = true;

    /// <summary>Raises the health cap without healing.</summary>
    public void AddHpLimit(int limit) => maxHP += limit;
}
