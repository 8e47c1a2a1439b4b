/*
 * Runs on the countdown of CountdownBuff: once due, Act strengthens the other enemies on the
 * board, then turns the scout's cell into floor.
 */
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The goblin scout: at its first move every other enemy gains 1, then it runs off.</summary>
public sealed class Buff_Enemy_Scout : CountdownBuff
{
    public Buff_Enemy_Scout() : base("Buff_Enemy_Scout", 1) { }

    /// <summary>
    /// buffValue is both the count that makes the scout due and the hp given in Act, so changing it
    /// shifts both.
    /// </summary>
    protected override bool Due() => nowTime == buffValue;

    protected override bool RepeatsAfterFiring => false;

    protected override void Act()
    {
        var game = Game;
        var self = Self;
        var effects = game.effectManager;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            if (board[i] == self || board[i].e_type != E_DO_TYPE.ENEMY || board[i] is not DO_EnemyScipt enemy) continue;
            enemy.hp += buffValue;
            effects.CreateTrollAddHpEffect(enemy.Position);
            enemy.UpdateUI();
        }
        effects.CreateEscapeEffect(self.Position);
        // The swap comes last, after the steps that use the scout's place on the board.
        game.gameObjectManager.ChangeObjToOther(self, E_DO_TYPE.BASE, "地板");
    }

    protected override string ActionText => "，其他敌人生命值+1，它随即逃走";
}
