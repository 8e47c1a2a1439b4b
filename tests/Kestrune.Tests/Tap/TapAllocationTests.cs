using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Tap;

/// <summary>
/// Once warm, a tap allocates nothing: the press and release through the input, the tap's
/// buffs and resolution, the routine that waits for it to settle and the move start it leads to.
/// </summary>
public class TapAllocationTests
{
    /// <summary>Makes every tap on its holder a miss, so the board stays as it is tap after tap; counts the move starts.</summary>
    private sealed class AlwaysMissed : BaseBuff
    {
        private static readonly E_BuffTriggerTime[] Times = [E_BuffTriggerTime.OnClick, E_BuffTriggerTime.OnPlayerMoveStart];
        private readonly DungenObjScript holder;

        public AlwaysMissed(DungenObjScript holder)
        {
            this.holder = holder;
            buffName = nameof(AlwaysMissed);
            triggerTimes = Times;
            addType = E_BuffAddType.NewBuff;
        }

        public int Moves;

        public override void OnClick() => holder.clickSuccess = false;
        public override void OnPlayerMoveStart() => Moves++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missed_tap_and_its_move_start_allocate_nothing_once_warm(bool instant)
    {
        using var h = new GameHarness(seed: 21, debug: false);
        // As the simulator plays: no log kept; instantly, with nothing drawn, or frame by frame.
        h.Host.Engine.Log.RemoveSink(h.Host.Log);
        if (instant)
        {
            h.Host.FastForward = true;
            h.Engine.Time.AnimationSpeed = float.PositiveInfinity;
        }
        h.UntilControl().Immortal();
        var game = h.Game;
        var target = h.Board.Find(o => o.e_type == DungenObjScript.E_DO_TYPE.BASE)
            ?? h.Board.Find(o => o.e_type != DungenObjScript.E_DO_TYPE.ENEMY)
            ?? throw new InvalidOperationException("the floor has nothing but enemies");
        var missed = new AlwaysMissed(target);
        game.buffManager.AddBuff(missed, target.GameObject, target.GameObject);
        void Tap()
        {
            h.Tap(target);
            // Until the move that follows the tap has started: the routine that waited for it is over.
            for (var i = 0; i < 600 && !(game.b_control && game.c_checkPlayerMove.IsDone); i++) h.Host.Frame();
            h.Host.Frame();
        }
        // Past the first calls of every method on the way, and past the runtime's later compilations.
        for (var i = 0; i < 300; i++) Tap();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Tap();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(game.b_gameover);
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.Equal(500, missed.Moves);
        Assert.Equal(0, bytes);
    }
}
