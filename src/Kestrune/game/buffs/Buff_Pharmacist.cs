using Kestrune.Game.Objects;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>
/// The pharmacist's skill. With its first upgrade it brews every potion on the board at each
/// floor start and after each move, so potions that join during a floor are brewed at the next
/// move. It also protects against poison: a poison that meets it cancels itself and heals
/// <see cref="BaseBuff.buffValue"/>.
/// </summary>
public sealed class Buff_Pharmacist : BaseBuff
{
    public const string Name = "Buff_Pharmacist";

    public bool activeUpgrad1;
    public bool activeUpgrad2;
    public bool activeUpgrad3;

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnPlayerMoveStart, E_BuffTriggerTime.OnRoundStart];

    public Buff_Pharmacist(bool activeUpgrad1 = false, bool activeUpgrad2 = false, bool activeUpgrad3 = false)
    {
        buffName = Name;
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = 2;
        this.activeUpgrad1 = activeUpgrad1;
        this.activeUpgrad2 = activeUpgrad2;
        this.activeUpgrad3 = activeUpgrad3;
    }

    public override void OnPlayerMoveStart() => OnRoundStart();

    public override void OnRoundStart()
    {
        if (!activeUpgrad1) return;
        var game = Game;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var potion = board[i];
            if (potion.e_type != E_DO_TYPE.HEAL) continue;
            Brew(potion, Buff_Pharmacis1.Name, static () => new Buff_Pharmacis1());
            if (activeUpgrad2) Brew(potion, Buff_Pharmacist2.Name, static () => new Buff_Pharmacist2());
            if (activeUpgrad3 && potion.DO_name == "治疗药水") Brew(potion, Buff_Pharmacist3.Name, static () => new Buff_Pharmacist3());
        }
    }

    private void Brew(DungenObjScript potion, string name, Func<BaseBuff> create)
    {
        if (BuffLookup.HasLive(potion, name)) return;
        Game.buffManager.AddBuff(create(), Owner, potion.GameObject);
    }
}
