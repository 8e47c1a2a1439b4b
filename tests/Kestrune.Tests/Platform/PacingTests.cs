/*
 * Runs a FrameLoop with PlayerPacing on a clock that jumps forward when waited on, so frames can
 * be counted and waits measured without real time passing. Setup builds an engine holding one
 * Mover, runs a first frame and hands back the fixture, which the calling test disposes. A test
 * then gives a reason for frames or leaves it out (movement, a sleeping routine, input, a busy
 * host), calls loop.Next and compares the clock, the recorded waits and the engine's time. The
 * last theory asks the engine itself for its next wake time.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

/// <summary>The player's pacing on a simulated clock: frames at the frame rate while something moves, none while nothing does.</summary>
public class PacingTests
{
    /// <summary>A clock that moves only when waited on; input "arrives" at a set time, which ends a wait for input early.</summary>
    private sealed class SimulatedWaiter : IFrameWaiter
    {
        public double Now { get; private set; } = 100;
        /// <summary>
        /// Reaching this time does not clear it. A test that goes on after the input must set it
        /// back to infinity, or later waits for input end at once.
        /// </summary>
        public double InputAt { get; set; } = double.PositiveInfinity;
        public List<(double Until, bool OrInput)> Waits { get; } = new();

        public void WaitUntil(double until, bool orInput)
        {
            // Records the deadline asked for, not the time reached, so a test can tell an endless
            // wait for input from a timed one.
            Waits.Add((until, orInput));
            // The earlier of the two wins: until 105 with input at 101 ends at 101, while a wait
            // without orInput goes on to 105.
            var end = orInput ? Math.Min(until, InputAt) : until;
            // Nothing else moves this clock, so an endless wait fails the test here instead of
            // hanging it.
            if (double.IsPositiveInfinity(end)) throw new InvalidOperationException("a wait for ever with no input coming");
            // The clock does not run backwards: a deadline of 99 at time 100 returns at once and
            // leaves 100.
            Now = Math.Max(Now, end);
        }
    }

    /// <summary>A behaviour that asks for frames while <see cref="Moving"/> is set.</summary>
    public sealed class Mover : Behaviour
    {
        public bool Moving;
        public override void Update()
        {
            // Asked again in each Update, so setting Moving does nothing by itself: a frame has to
            // run before the request exists.
            if (Moving) Engine.RequestFrame();
        }
    }

    private static (PlatformFixture F, Mover M, FrameLoop Loop, SimulatedWaiter Clock) Setup(float? fixedStep = null, Func<bool>? hostBusy = null, FrameSteps? steps = null)
    {
        // Filled inside the fixture's callback; the m! in the return relies on the callback having
        // run by then.
        Mover? m = null;
        var f = new PlatformFixture(w =>
        {
            var go = new GameObject("M");
            m = go.AddComponent(new Mover());
            w.Add(go);
        });
        // The durations expected below rest on this rate: 60 frames take one second, 30 take half
        // a second.
        f.Engine.Time.TargetFrameRate = 60;
        var clock = new SimulatedWaiter();
        var loop = new FrameLoop(f.Engine, new PlayerPacing(clock) { FixedStep = fixedStep, HostBusy = hostBusy, Steps = steps });
        loop.Next(); // the first frame starts the beat
        return (f, m!, loop, clock);
    }

    [Fact]
    public void While_something_moves_frames_come_at_the_frame_rate_without_waiting_for_input()
    {
        var (f, m, loop, clock) = Setup();
        using var _ = f;
        m.Moving = true;
        loop.Run(1f / 60);
        // Drops the waits made before and while the mover got going, so the checks see just the 60
        // measured frames.
        clock.Waits.Clear();
        var start = clock.Now;
        for (var i = 0; i < 60; i++) loop.Next();
        Assert.All(clock.Waits, w => Assert.False(w.OrInput));
        Assert.Equal(1.0, clock.Now - start, 3);
        Assert.Equal(1f / 60, f.Engine.Time.DeltaTime, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the window's game time in whole steps: nothing due is no wake-up to reach
    public void With_nothing_moving_and_nothing_due_the_loop_waits_for_input_and_the_wait_counts_as_game_time(bool wholeSteps)
    {
        var (f, _, loop, clock) = Setup(steps: wholeSteps ? new FrameSteps() : null);
        using var __ = f;
        var before = f.Engine.Time.Now;
        // Far longer than a frame, so game time held to a single frame's length would fail the
        // last check.
        clock.InputAt = clock.Now + 42;
        loop.Next();
        // Looks at the last wait alone, since Setup's first frame may have left others in the
        // list.
        var wait = Assert.Single(clock.Waits.Skip(clock.Waits.Count - 1));
        Assert.True(wait.OrInput);
        Assert.True(double.IsPositiveInfinity(wait.Until), $"waited until {wait.Until}");
        // The player's time went by: a run's play time counts it.
        Assert.Equal(42, f.Engine.Time.Now - before, 2);
    }

    [Fact]
    public void A_routine_asleep_for_half_a_second_wakes_after_half_a_second_with_no_frames_between()
    {
        var (f, m, loop, clock) = Setup();
        using var _ = f;
        var woke = -1.0;
        m.StartRoutine(Sleep());
        var frames = loop.FrameCount;
        var start = clock.Now;
        loop.Next();
        // One call gives one frame, and the routine woke in it. Frames at 60 a second would have
        // taken about 30 calls to get there.
        Assert.Equal(frames + 1, loop.FrameCount);
        Assert.Equal(0.5, woke - start, 3);
        Assert.True(clock.Waits[^1].OrInput, "the wait for the routine must end early should input come");

        IEnumerator<Wait> Sleep()
        {
            yield return Wait.ForSeconds(0.5f);
            woke = clock.Now;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // in whole steps too: an early frame does not jump the game to the routine's wake-up
    public void Input_during_a_long_sleep_runs_a_frame_at_once_and_the_routine_still_wakes_on_time(bool wholeSteps)
    {
        var (f, m, loop, clock) = Setup(steps: wholeSteps ? new FrameSteps() : null);
        using var _ = f;
        var woke = -1.0;
        m.StartRoutine(Sleep());
        var start = clock.Now;
        var gameStart = f.Engine.Time.Now;
        clock.InputAt = start + 1;
        loop.Next();
        Assert.Equal(1, clock.Now - start, 3);
        // One decimal is enough to tell the 1 second that passed from the 3 the routine sleeps.
        Assert.Equal(1, f.Engine.Time.Now - gameStart, 1);
        Assert.Equal(-1, woke);
        // The input now lies in the past. Left set, it would end the next wait at once and give a
        // frame two seconds before the routine is due.
        clock.InputAt = double.PositiveInfinity;
        loop.Next();
        Assert.Equal(3, woke - start, 3);

        IEnumerator<Wait> Sleep()
        {
            yield return Wait.ForSeconds(3);
            woke = clock.Now;
        }
    }

    [Fact]
    public void On_a_fixed_clock_every_frame_runs_at_the_frame_rate_and_lasts_the_fixed_step()
    {
        var (f, _, loop, clock) = Setup(fixedStep: 1f / 60);
        using var __ = f;
        var start = clock.Now;
        var frames = loop.FrameCount;
        // Nothing moves and no host is busy here, so the fixed step alone keeps these frames
        // coming.
        for (var i = 0; i < 30; i++) loop.Next();
        Assert.Equal(frames + 30, loop.FrameCount);
        Assert.Equal(0.5, clock.Now - start, 3);
        Assert.All(clock.Waits, w => Assert.False(w.OrInput));
        Assert.Equal(1f / 60, f.Engine.Time.DeltaTime);
    }

    [Fact]
    public void A_host_that_counts_its_frames_keeps_them_coming_while_nothing_moves()
    {
        var (f, _, loop, clock) = Setup(hostBusy: () => true);
        using var __ = f;
        var start = clock.Now;
        for (var i = 0; i < 10; i++) loop.Next();
        Assert.All(clock.Waits, w => Assert.False(w.OrInput));
        Assert.Equal(10.0 / 60, clock.Now - start, 3);
    }

    /// <summary>
    /// True stands for a wake time of negative infinity, a frame at once. False takes in both a
    /// later wake-up and none; the sleeping routine's exact time is checked apart.
    /// </summary>
    public static TheoryData<string, Action<Engine, Mover>, bool> Wakes => new()
    {
        { "nothing", (_, _) => { }, false },
        { "input waits", (e, _) => e.Input.Enqueue(InputEvent.Move(new Vector2(3, 3))), true },
        { "something moves", (_, m) => m.Moving = true, true },
        { "a routine waits a frame", (_, m) => m.StartRoutine(Forever(Wait.NextFrame)), true },
        { "a routine sleeps", (_, m) => m.StartRoutine(Forever(Wait.ForSeconds(2))), false },
        { "a routine waits for a condition", (_, m) => m.StartRoutine(Forever(Wait.Until(() => false))), false },
        { "a key is held", (e, _) => e.Input.Enqueue(InputEvent.KeyPress(Key.Enter)), true },
        { "the pointer is down", (e, _) => e.Input.Enqueue(InputEvent.Down(new Vector2(5, 5))), true },
    };

    [Theory]
    [MemberData(nameof(Wakes))]
    public void The_engine_wants_the_next_frame_only_when_something_can_change_in_it(string what, Action<Engine, Mover> make, bool nextFrame)
    {
        var (f, m, loop, _) = Setup();
        using var __ = f;
        make(f.Engine, m);
        // The input is taken in by a frame; what it leaves (a held key, a held button) counts after it.
        if (f.Engine.Input.HasPending && what != "input waits") loop.Run(1f / 60);
        if (what == "something moves") loop.Run(1f / 60);
        var wake = f.Engine.NextWakeTime();
        Assert.True(nextFrame == double.IsNegativeInfinity(wake), $"{what}: next wake {wake}");
        if (what == "a routine sleeps") Assert.Equal(f.Engine.Time.Now + 2, wake, 3);
    }

    /// <summary>
    /// Gives the same wait again each time it is resumed, so the routine does not end and is still
    /// waiting when the engine is asked.
    /// </summary>
    private static IEnumerator<Wait> Forever(Wait wait)
    {
        while (true) yield return wait;
    }
}
