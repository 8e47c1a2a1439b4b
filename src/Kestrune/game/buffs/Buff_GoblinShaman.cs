using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The goblin shaman: every second move another random enemy on the board gains 2.</summary>
public sealed class Buff_GoblinShaman : CountdownBuff
{
    public Buff_GoblinShaman() : base("Buff_GoblinShaman", 2) { }

    // The interval is fixed; the buff's value is the heal.
    protected override bool Due() => nowTime >= 2;

    protected override void Act()
    {
        var game = Game;
        var self = Self;
        var board = BoardSnapshot.Take(game.gameObjectManager.dungenObjList);
        for (var i = board.Count - 1; i >= 0; i--)
            if (board[i] == self || board[i].e_type != E_DO_TYPE.ENEMY || board[i] is not DO_EnemyScipt) board.RemoveAt(i);
        if (board.Count > 0)
        {
            var target = (DO_EnemyScipt)board[game.Random.Range(0, board.Count)];
            target.hp += buffValue;
            target.UpdateUI();
            game.effectManager.CreateShamanAddHpEffect(target.Position);
        }
        BoardSnapshot.Return(board);
    }

    protected override string ActionText => "，为另一个敌人恢复" + buffValue + "点生命";
}
