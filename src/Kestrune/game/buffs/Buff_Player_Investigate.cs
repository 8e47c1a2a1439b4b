using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Buffs;

/// <summary>
/// Scouting: at each floor start <see cref="BaseBuff.buffValue"/> armour is taken away (not
/// below 0) and given back only when five or more enemies are on the board.
/// </summary>
public sealed class Buff_Player_Investigate : BaseBuff
{

    private static readonly E_BuffTriggerTime[] TriggerTimes = [E_BuffTriggerTime.OnRoundStart];

    public Buff_Player_Investigate() : this(1) { }

    public Buff_Player_Investigate(int exArmor)
    {
        buffName = "Buff_Player_Investigate";
        buffType = E_BuffType.Other;
        addType = E_BuffAddType.OverrideBuff;
        triggerTimes = TriggerTimes;
        continueTime = -1;
        continueRoundTime = -1;
        buffValue = exArmor;
    }

    public override void OnRoundStart()
    {
        var game = Game;
        var player = game.player;
        player.ARMOR = Math.Max(player.ARMOR - buffValue, 0);
        var enemies = EnemyPick.Where(game, null).Count;
        if (enemies > 4) player.ARMOR += buffValue;
    }
}
