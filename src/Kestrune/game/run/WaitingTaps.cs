using Kestrune.Game.Objects;

namespace Kestrune.Game.Run;

/// <summary>
/// Taps made while input is closed (an object still shrinking away, a turn still settling) are
/// not lost: up to <see cref="Capacity"/> wait here and are carried out in order once input
/// opens, each only if the very object tapped still stands in its cell. One that cannot be
/// carried out is dropped and its cell shows it. The rules still see a tap only while input is
/// open: a waiting tap becomes a tap exactly as a fresh one would, at that moment.
/// </summary>
public sealed class WaitingTaps
{
    /// <summary>How many taps may wait; one more is dropped at once.</summary>
    public const int Capacity = 2;

    private readonly struct Waiting(DungenObjScript obj, int x, int y, int placement)
    {
        public readonly DungenObjScript Obj = obj;
        public readonly int X = x, Y = y, Placement = placement;
    }

    private readonly Waiting[] taps = new Waiting[Capacity];
    private int count;

    /// <summary>Taps waiting now.</summary>
    public int Count => count;

    /// <summary>A run that starts anew has nothing waiting.</summary>
    public void Clear()
    {
        for (var i = 0; i < count; i++) taps[i] = default;
        count = 0;
    }

    /// <summary>
    /// A release that is a tap: carried out now when input is open and nothing waits before it,
    /// else it waits its turn (or is dropped when the line is full).
    /// </summary>
    public void Offer(GameManager game, DungenObjScript obj)
    {
        // What waits came first.
        CarryOut(game);
        // Over a panel or after the run, a release taps nothing, as ever.
        if (game.b_gameover || game.b_uiActive || game.uIManager.AnyPanelOpen) return;
        if (count == 0 && game.b_control)
        {
            game.RunPendingMove();
            if (game.b_gameover) return;
            if (game.b_control)
            {
                Tap(game, obj);
                return;
            }
        }
        if (count == Capacity)
        {
            Drop(game, obj.ID_X, obj.ID_Y);
            return;
        }
        taps[count++] = new Waiting(obj, obj.ID_X, obj.ID_Y, obj.Placement);
    }

    /// <summary>Each frame: the waiting taps go as soon as input opens; a panel or the end of the run ends their wait.</summary>
    public void Update(GameManager game)
    {
        if (count > 0) CarryOut(game);
    }

    private void CarryOut(GameManager game)
    {
        while (count > 0)
        {
            // The run is over: there is no board left to tap, nor anything to show on it.
            if (game.b_gameover)
            {
                Clear();
                return;
            }
            // A panel came up (the altar's page, the details, the settings): what was tapped
            // before it is no longer what the player has in mind.
            if (game.b_uiActive || game.uIManager.AnyPanelOpen)
            {
                while (count > 0) DropFirst(game);
                return;
            }
            if (!game.b_control) return;
            // The last tap's move start comes first, as for any tap.
            game.RunPendingMove();
            if (game.b_gameover || !game.b_control) continue;
            var next = taps[0];
            RemoveFirst();
            if (!StillStands(game, next))
            {
                Drop(game, next.X, next.Y);
                continue;
            }
            Tap(game, next.Obj);
        }
    }

    /// <summary>The tapped object itself, not a replacement or a reuse of it, still stands whole in its cell and takes taps.</summary>
    private static bool StillStands(GameManager game, in Waiting w)
    {
        var obj = w.Obj;
        if (obj.GameObject.IsDestroyed || !obj.GameObject.ActiveInHierarchy) return false;
        if (obj.Placement != w.Placement || obj.ID_X != w.X || obj.ID_Y != w.Y || obj.isLock) return false;
        if (obj.GameObject.GetComponent<Platform.BoxCollider2D>() is not { IsLive: true }) return false;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
            if (ReferenceEquals(board[i], obj)) return true;
        return false;
    }

    private static void Tap(GameManager game, DungenObjScript obj)
    {
        // During the tap the selection is the tapped object, as a release leaves it; a press held meanwhile keeps its own.
        var held = game.selectDungenObj;
        game.selectDungenObj = obj;
        obj.ClickDungenObj();
        game.selectDungenObj = held;
    }

    private void DropFirst(GameManager game)
    {
        var first = taps[0];
        RemoveFirst();
        Drop(game, first.X, first.Y);
    }

    private static void Drop(GameManager game, int x, int y) =>
        game.effectManager.CreateDroppedTapMark(game.GetSpawnPositionData(x, y).position);

    private void RemoveFirst()
    {
        for (var i = 1; i < count; i++) taps[i - 1] = taps[i];
        taps[--count] = default;
    }
}
