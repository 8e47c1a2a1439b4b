/*
 * Turns a tap on a brewed potion into a chance to swap a weak enemy for coins. OnClick reads the
 * potion's heal number, gathers the enemies below it, picks one at random, replaces it on the
 * board and then sets the size of the pile.
 */
using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>
/// Alchemy brewed into a healing potion: tapping it turns one random enemy weaker than the
/// potion's value into a pile of 1 to that many coins.
/// </summary>
public sealed class Buff_Pharmacist3 : BaseBuff
{
    public const string Name = "Buff_Pharmacist3";

    private readonly List<DO_EnemyScipt> candidates = new();

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnClick];

    public Buff_Pharmacist3()
    {
        buffName = Name;
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        // Only a starting value: OnClick overwrites it with the potion's own healNum before
        // anything is compared.
        buffValue = 4;
    }

    public override void OnClick()
    {
        var game = Game;
        if (Owner?.GetComponent<DB_PotionScipt>() is not { } potion) return;
        buffValue = potion.healNum;
        var board = game.gameObjectManager.dungenObjList;
        candidates.Clear();
        // Strictly below: with healNum 4 an enemy at 3 health qualifies and one at 4 does not.
        for (var i = 0; i < board.Count; i++)
            if (board[i].e_type == E_DO_TYPE.ENEMY && board[i] is DO_EnemyScipt e && e.hp < buffValue) candidates.Add(e);
        if (candidates.Count == 0) return;
        var target = candidates[game.Random.Range(0, candidates.Count)];
        candidates.Clear();
        if (game.gameObjectManager.ChangeObjToOther(target, E_DO_TYPE.TREASURE, "金币") is DO_Coin coin)
        {
            // The upper bound is exclusive, hence the + 1: a buffValue of 4 gives 1 to 4 coins.
            coin.coinNum = game.Random.Range(1, buffValue + 1);
            coin.UpdateUI();
        }
    }
}
