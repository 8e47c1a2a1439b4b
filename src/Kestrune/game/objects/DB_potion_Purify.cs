using Kestrune.Game.Buffs;
using Kestrune.Game.Board;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Objects;

/// <summary>
/// The purifying potion "净化药剂": switches off the skills of everything on the board and
/// strips the enemies of their own buffs; harmful ones (a countdown, a dodge) stay.
/// </summary>
public class DB_potion_Purify : DB_PotionScipt
{
    public override bool ShowsNumber => false;

    // The purifying potion shows no number; its rolled strength is not used.
    public override void UpdateUI()
    {
        base.UpdateUI();
        // It shows no strength of its own; poisoned, it shows what a tap would cost.
        if (Adjacency.LiveBuff(GetBuffList(), Buff_PoisonWarlock_Posion.Name) is null) SetValueText("");
    }

    public override void ClickDetail()
    {
        if (KeptByMiss()) return;
        var game = Game;
        // Removing a buff may release locks or take back bonuses elsewhere: walk a copy.
        var board = BoardSnapshot.Take(game.gameObjectManager.dungenObjList);
        for (var i = 0; i < board.Count; i++)
        {
            var obj = board[i];
            obj.disableSkill = true;
            if (obj.e_type != E_DO_TYPE.ENEMY || obj is not DO_EnemyScipt enemy) continue;
            game.effectManager.CreatePurifyEffect(Position, enemy.Position);
            var buffs = enemy.GetBuffList();
            for (var j = 0; j < buffs.Count; j++)
            {
                var buff = buffs[j];
                if (!buff.disable && buff.buffType != E_BuffType.Damage) game.buffManager.RemoveBuff(buff);
            }
            // After the removals, so a countdown that was stripped no longer shows.
            enemy.UpateDisableSkillIcon();
        }
        BoardSnapshot.Return(board);
    }
}
