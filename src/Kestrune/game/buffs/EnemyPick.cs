using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Buffs;

/// <summary>Choosing among the enemies of the board, in board order, as the player's buffs do.</summary>
public static class EnemyPick
{
    [ThreadStatic] private static List<DO_EnemyScipt>? scratch;

    /// <summary>The enemies of the board that pass the test, in board order, into a reused list.</summary>
    public static List<DO_EnemyScipt> Where(GameManager game, Func<DO_EnemyScipt, bool>? test)
    {
        var list = scratch ??= new List<DO_EnemyScipt>();
        list.Clear();
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
            if (board[i].e_type == E_DO_TYPE.ENEMY && board[i] is DO_EnemyScipt e && (test is null || test(e))) list.Add(e);
        return list;
    }

    /// <summary>One of those enemies chosen uniformly, or null when there is none (and then no draw is made).</summary>
    public static DO_EnemyScipt? Random(GameManager game, Func<DO_EnemyScipt, bool>? test)
    {
        var list = Where(game, test);
        if (list.Count == 0) return null;
        var chosen = list[game.Random.Range(0, list.Count)];
        list.Clear();
        return chosen;
    }
}
