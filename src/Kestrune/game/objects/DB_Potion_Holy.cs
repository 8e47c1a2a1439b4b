/*
 * A tap spends the strength rolled at placement on enemies' HP; the base click is not called, so
 * the player is neither healed nor cured.
 */
using Kestrune.Game.Board;

namespace Kestrune.Game.Objects;

/// <summary>Holy water "圣水": weakens every enemy on the board by its strength, never below 1 HP.</summary>
public class DB_Potion_Holy : DB_PotionScipt
{
    /// <summary>
    /// The upper bound is exclusive: 2 or 3.
    /// </summary>
    public override void GetPotionData() => healNum = Random.Range(2, 4);

    public override void ClickDetail()
    {
        if (KeptByMiss()) return;
        var game = Game;
        var board = BoardSnapshot.Take(game.gameObjectManager.dungenObjList);
        for (var i = 0; i < board.Count; i++)
        {
            if (board[i].e_type != E_DO_TYPE.ENEMY || board[i] is not DO_EnemyScipt enemy) continue;
            game.effectManager.CreateHolyEffect(Position, enemy.Position);
            // At strength 3, 5 HP drops to 2, but 2 HP stops at 1.
            enemy.hp = Math.Max(1, enemy.hp - healNum);
            enemy.UpdateUI();
        }
        BoardSnapshot.Return(board);
    }
}
