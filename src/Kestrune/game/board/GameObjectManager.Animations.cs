using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Game.Board;

// How objects grow onto the board and shrink off it. These run for every object of every floor
// and every tap, so their routine bodies are reused (see RoutineBody) instead of being iterators.
public sealed partial class GameObjectManager
{
    /// <summary>Grows the object from nothing, then opens its tap area and tells the floor it stands.</summary>
    public IEnumerator<Wait> DungenObjSpawn(DungenObjScript obj) =>
        GrowIn.Of(this, obj);

    /// <summary>Shrinks the object away, then hides it for reuse and lets the floor go on.</summary>
    public IEnumerator<Wait> DungenObjDisappear(DungenObjScript obj) =>
        ShrinkOut.Of(this, obj);

    /// <summary>Clears the whole board: OnDODestory for each object, one shrinking pass per frame, then all into the pool.</summary>
    public IEnumerator<Wait> DestoryAll(float waitTime) =>
        ClearBoard.After(this, waitTime);

    /// <summary>One frame of growing; true once the object has reached full size.</summary>
    private bool Grow(DungenObjScript obj)
    {
        var go = obj.GameObject;
        var step = spawnSpeed * Time.AnimationDeltaTime;
        var s = go.LocalScale;
        var next = new Vector2(Math.Clamp(s.X + step, 0, 1), Math.Clamp(s.Y + step, 0, 1));
        go.LocalScale = next;
        if (next.X < 1) return false;
        go.LocalScale = Vector2.One;
        return true;
    }

    /// <summary>One frame of shrinking; true once the object has reached zero size.</summary>
    private bool Shrink(DungenObjScript obj)
    {
        var go = obj.GameObject;
        var step = spawnSpeed * Time.AnimationDeltaTime;
        var s = go.LocalScale;
        var next = new Vector2(Math.Clamp(s.X - step, 0, 1), Math.Clamp(s.Y - step, 0, 1));
        go.LocalScale = next;
        if (next.X > float.Epsilon) return false;
        go.LocalScale = Vector2.Zero;
        return true;
    }

    /// <summary>A routine about one board object: what growing in and shrinking out share.</summary>
    private abstract class ObjectAnimation<TSelf> : RoutineBody<TSelf> where TSelf : ObjectAnimation<TSelf>, new()
    {
        protected GameObjectManager board = null!;
        protected DungenObjScript obj = null!;

        public static TSelf Of(GameObjectManager board, DungenObjScript obj)
        {
            var body = Take();
            body.board = board;
            body.obj = obj;
            return body;
        }

        protected override void LetGo()
        {
            board = null!;
            obj = null!;
        }
    }

    private sealed class GrowIn : ObjectAnimation<GrowIn>
    {
        private const int Growing = 1;

        protected override Wait? Next()
        {
            switch (Step)
            {
                case 0:
                    Step = Growing;
                    // An instant growth still ends on the next frame, as the quickest frame-by-frame one does.
                    if (board.Time.InstantAnimations) return Wait.NextFrame;
                    goto case Growing;
                case Growing:
                    if (!board.Grow(obj)) return Wait.NextFrame;
                    SetTapArea(obj, true);
                    Game.spawnDungenFinsh = true;
                    return null;
                default:
                    return NoSuchStep();
            }
        }
    }

    private sealed class ShrinkOut : ObjectAnimation<ShrinkOut>
    {
        private const int Shrinking = 1;

        protected override Wait? Next()
        {
            switch (Step)
            {
                case 0:
                    Step = Shrinking;
                    // An instant removal still ends on the next frame: its end runs the floor logic, which
                    // must not run inside the tap or the hook that removed the object.
                    if (board.Time.InstantAnimations) return Wait.NextFrame;
                    goto case Shrinking;
                case Shrinking:
                    if (!board.Shrink(obj)) return Wait.NextFrame;
                    board.ToPool(obj);
                    Game.CheckNextRound();
                    return null;
                default:
                    return NoSuchStep();
            }
        }
    }

    private sealed class ClearBoard : RoutineBody<ClearBoard>
    {
        private const int Closing = 1, Shrinking = 2;
        private GameObjectManager board = null!;
        private float waitTime;
        private GameManager game = null!;

        public static ClearBoard After(GameObjectManager board, float seconds)
        {
            var body = Take();
            body.board = board;
            body.waitTime = seconds;
            return body;
        }

        protected override Wait? Next()
        {
            var list = board.dungenObjList;
            switch (Step)
            {
                case 0:
                    Step = Closing;
                    if (waitTime > 0) return Wait.ForSeconds(waitTime);
                    goto case Closing;
                case Closing:
                    if (list.Count == 0) return null;
                    game = Game;
                    for (var i = 0; i < list.Count; i++)
                    {
                        SetTapArea(list[i], false);
                        game.buffManager.CallBuff(list[i].GetBuffList(), E_BuffTriggerTime.OnDODestory);
                    }
                    Step = Shrinking;
                    if (board.Time.InstantAnimations) return Wait.NextFrame;
                    goto case Shrinking;
                case Shrinking:
                    // Every object shrinks a step each frame; the pass that brings one to nothing ends them all.
                    var done = false;
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (!board.Shrink(list[i])) continue;
                        done = true;
                        break;
                    }
                    if (!done) return Wait.NextFrame;
                    var count = list.Count;
                    for (var i = 0; i < count; i++) board.ToPool(list[0]);
                    game.CheckNextRound();
                    return null;
                default:
                    return NoSuchStep();
            }
        }

        protected override void LetGo()
        {
            board = null!;
            game = null!;
        }
    }
}
