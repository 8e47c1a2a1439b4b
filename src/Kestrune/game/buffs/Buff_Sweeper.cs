/*
 * Plugs into the CountdownBuff timer with an interval of 2; when due, Act narrows a board snapshot
 * to potions and treasures and converts one random pick.
 */
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>The sweeper: every second move a random potion or treasure on the board becomes bare floor.</summary>
public sealed class Buff_Sweeper : CountdownBuff
{
    public Buff_Sweeper() : base("Buff_Sweeper", 2) { }

    protected override void Act()
    {
        var game = Game;
        var board = BoardSnapshot.Take(game.gameObjectManager.dungenObjList);
        board.RemoveAll(static o => o.e_type is not (E_DO_TYPE.HEAL or E_DO_TYPE.TREASURE));
        // With no candidate nothing is drawn from game.Random, yet the countdown still restarts.
        if (board.Count > 0)
        {
            var target = board[game.Random.Range(0, board.Count)];
            game.effectManager.CreateEscapeEffect(target.Position);
            game.gameObjectManager.ChangeObjToOther(target, E_DO_TYPE.BASE, "地板");
        }
        // Outside the if, so the list also goes back when nothing matched.
        BoardSnapshot.Return(board);
    }

    protected override string ActionText => "，把一个药水或宝物变成地板";
}
