using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;
using Kestrune.Game.Objects;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The hunter's skill: marks one unmarked enemy at every floor start, and with the third
/// upgrade one more for every 10 coins collected (those marks last one move longer).
/// </summary>
public sealed class Buff_Hunter : BaseBuff
{
    public const int CoinsPerMark = 10;

    public int nowCollect;
    private readonly List<DungenObjScript> candidates = new();

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart, E_BuffTriggerTime.OnBuffCreate, E_BuffTriggerTime.OnCoinCollect];

    public Buff_Hunter(int time = 0)
    {
        buffName = "Buff_Hunter";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.NewBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = time;
    }

    public override void OnBuffCreate() => nowCollect = Game.dungenCoin;

    /// <summary>Replaces the floor countdown: the skill lasts the whole run.</summary>
    public override void OnRoundStart() => AddHnterMark(buffValue);

    public override void OnCoinCollect()
    {
        var game = Game;
        if (!game.player.ActiveUpgrad3) return;
        var n = (game.dungenCoin - nowCollect) / CoinsPerMark;
        nowCollect += CoinsPerMark * n;
        for (var i = 0; i < n; i++) AddHnterMark(buffValue + 1);
    }

    /// <summary>Marks one random enemy that has no mark yet; nothing when every enemy has one.</summary>
    public void AddHnterMark(int time)
    {
        var game = Game;
        var board = game.gameObjectManager.dungenObjList;
        candidates.Clear();
        for (var i = 0; i < board.Count; i++)
            if (board[i].e_type == E_DO_TYPE.ENEMY && !Buff_HunterMark.IsMarked(board[i])) candidates.Add(board[i]);
        if (candidates.Count == 0) return;
        var target = candidates[game.Random.Range(0, candidates.Count)];
        candidates.Clear();
        game.buffManager.AddBuff(new Buff_HunterMark(time), Owner, target.GameObject);
    }
}
