/*
 * Runs routines, which are iterators that yield Wait values, one frame at a time and checks in
 * which frame each step happens. A test builds a PlatformFixture holding one Recorder, starts
 * iterators on it that append to a shared log, advances frames through f.Host and compares the
 * log. The second class borrows the first one's Setup and holds Wait.Until against a hand-written
 * polling loop, for the order within a frame and for the time a fast-forwarded frame covers.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class RoutineTests
{
    /// <summary>A bare engine with one object whose behaviour starts the test's routines.</summary>
    internal static (PlatformFixture, Recorder) Setup()
    {
        // Assigned inside the fixture's build callback; the r! on return relies on that callback
        // having run before the constructor is done.
        Recorder? r = null;
        var f = new PlatformFixture(w =>
        {
            var go = new GameObject("R");
            r = go.AddComponent(new Recorder());
            w.Add(go);
        });
        return (f, r!);
    }

    /// <summary>
    /// Logs "step0" before the first wait and "step" plus i + 1 once waits[i] is over, so two waits
    /// give three entries. An iterator's body does nothing until it is first advanced, so "step0"
    /// in the log proves that the routine was really entered.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, params Wait[] waits)
    {
        log.Add("step0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("step" + (i + 1));
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_a_frame_wait_resumes_on_the_next_frame_only()
    {
        var (f, r) = Setup();
        using var _ = f;
        var log = new List<string>();
        r.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        // No frame has run yet, so this entry can only come from inside StartRoutine.
        Assert.Equal(["step0"], log);
        f.Host.Frame();
        Assert.Equal(["step0", "step1"], log);
        f.Host.Frame();
        Assert.Equal(["step0", "step1", "step2"], log);
    }

    [Fact]
    public void A_seconds_wait_resumes_on_the_first_frame_at_or_after_the_time()
    {
        var (f, r) = Setup();
        using var _ = f;
        f.Host.FrameSeconds = 0.1f;
        var log = new List<string>();
        r.StartRoutine(Steps(log, Wait.ForSeconds(0.5f)));
        // Four frames of 0.1 make 0.4 seconds, short of the wait; six make 0.6, past it. The fifth
        // is left unchecked because a sum of floats may land just below or above 0.5.
        f.Host.Frames(4);
        Assert.Equal(["step0"], log);
        f.Host.Frames(2);
        Assert.Equal(["step0", "step1"], log);
    }

    [Fact]
    public void A_stopped_routine_runs_no_further_step()
    {
        var (f, r) = Setup();
        using var _ = f;
        var log = new List<string>();
        var handle = r.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        f.Host.Frame();
        // The routine now stands at its second wait, so without the stop the next frame would log
        // "step2".
        handle.Stop();
        f.Host.Frames(3);
        Assert.Equal(["step0", "step1"], log);
        Assert.True(handle.IsDone);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_end_with_their_object_being_destroyed_or_hidden(bool destroy)
    {
        var (f, r) = Setup();
        using var _ = f;
        var log = new List<string>();
        var handle = r.StartRoutine(Steps(log, Wait.NextFrame, Wait.NextFrame));
        // Either way the routine is still at its first wait; it has to be ended, not merely
        // paused, which is why IsDone is checked as well as the log.
        if (destroy) f.World.Destroy(r.GameObject);
        else r.GameObject.SetActive(false);
        f.Host.Frames(3);
        Assert.Equal(["step0"], log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_routine_started_by_another_routine_waits_for_the_next_frame()
    {
        var (f, r) = Setup();
        using var _ = f;
        var log = new List<string>();
        IEnumerator<Wait> Outer()
        {
            // The inner routine is started while the engine is resuming routines. Its "step0" runs
            // at once, but its wait must not be served in that same pass, or the log would hold
            // "step1" after the first frame.
            yield return Wait.NextFrame;
            r.StartRoutine(Steps(log, Wait.NextFrame));
        }
        r.StartRoutine(Outer());
        f.Host.Frame();
        Assert.Equal(["step0"], log);
        f.Host.Frame();
        Assert.Equal(["step0", "step1"], log);
    }
}

/// <summary>A wait for a condition is a loop that asks it once a frame, except that it never holds a fast-forwarded frame short.</summary>
public class WaitUntilTests
{
    private static (PlatformFixture, Recorder) Setup() => RoutineTests.Setup();

    private static IEnumerator<Wait> Polling(List<string> log, string name, Func<bool> condition)
    {
        while (!condition()) yield return Wait.NextFrame;
        log.Add(name);
    }

    /// <summary>
    /// The check before the yield matches the loop in Polling: a condition that already holds costs
    /// no wait, and the name is logged within StartRoutine.
    /// </summary>
    private static IEnumerator<Wait> Waiting(List<string> log, string name, Func<bool> condition)
    {
        if (!condition()) yield return Wait.Until(condition);
        log.Add(name);
    }

    /// <summary>Sets the flag in its own step, between the two waiters or after both.</summary>
    private static IEnumerator<Wait> Setter(Action set, int frames)
    {
        // With zero frames nothing is yielded, so set runs inside StartRoutine itself.
        for (var i = 0; i < frames; i++) yield return Wait.NextFrame;
        set();
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void It_resumes_in_the_same_frame_and_order_as_a_polling_loop(int setAfterFrames, bool setterFirst)
    {
        // Both kinds get a fresh fixture and are held to the same expected log, which is what
        // shows them to be equivalent.
        foreach (var waiterKind in new[] { "poll", "until" })
        {
            var (f, r) = Setup();
            using var _ = f;
            var log = new List<string>();
            var flag = false;
            // Captures the variable and not its value, so a waiter sees the change the setter
            // makes later.
            Func<bool> isSet = () => flag;
            void Add(string name) => r.StartRoutine(waiterKind == "poll" ? Polling(log, name, isSet) : Waiting(log, name, isSet));
            if (setterFirst) r.StartRoutine(Setter(() => { flag = true; log.Add("set@" + f.Engine.Time.FrameCount); }, setAfterFrames));
            Add("a");
            if (!setterFirst) r.StartRoutine(Setter(() => { flag = true; log.Add("set@" + f.Engine.Time.FrameCount); }, setAfterFrames));
            Add("b");
            // No frame has passed since the first start, so a setter that finished inside
            // StartRoutine logged this same number, and one with three waits logs this plus 3.
            var started = f.Engine.Time.FrameCount;
            f.Host.Frames(6);
            var expected = (setAfterFrames, setterFirst) switch
            {
                // Set in the first step, before b started: b never waits, a resumes next frame.
                (0, false) => ["set@" + started, "b", "a"],
                // The setter steps before both waiters: they resume in that same frame.
                (3, true) => ["set@" + (started + 3), "a", "b"],
                // Between them: b sees it that frame, a (already asked) the next.
                _ => new[] { "set@" + (started + 3), "b", "a" },
            };
            Assert.True(expected.SequenceEqual(log), waiterKind + ": " + string.Join(", ", log));
        }
    }

    [Fact]
    public void A_fast_forwarded_frame_jumps_past_a_condition_wait_to_the_next_timed_one()
    {
        var (f, r) = Setup();
        using var _ = f;
        f.Host.FastForward = true;
        var log = new List<string>();
        var flag = false;
        // Started before TimedSet, so in the first frame it is asked while the flag is still
        // false. That order is the reason a second frame is needed.
        r.StartRoutine(Waiting(log, "waiter", () => flag));
        r.StartRoutine(TimedSet());
        IEnumerator<Wait> TimedSet()
        {
            yield return Wait.ForSeconds(2);
            flag = true;
        }
        var start = f.Engine.Time.Now;
        var frames = 0;
        // The bound of 1000 turns a waiter that never resumes into a failed assertion instead of
        // an endless loop.
        while (log.Count == 0 && frames < 1000) { f.Host.Frame(); frames++; }
        Assert.Equal(["waiter"], log);
        // The timed step lands in one long frame; the waiter goes on in the frame after.
        Assert.Equal(2, frames);
        // The long frame covers the 2 seconds, and the frame that resumes the waiter may add no
        // more than 0.1.
        Assert.InRange(f.Engine.Time.Now - start, 2.0, 2.1);
    }
}
