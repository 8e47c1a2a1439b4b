/*
 * Drives the routine scheduler through starts, stops and frames, and compares the order of logged
 * steps with the expected one. Case supplies an engine with two owners, A and B, and one shared
 * log, so the interleaving of their routines is visible in a single list. The handle tests use
 * plain iterators from Steps; the body tests use Counted, a reusable RoutineBody that also logs
 * when it is let go. A routine runs its first step inside StartRoutine, so entries ending in 0
 * appear before any frame is stepped.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

/// <summary>
/// The scheduler reuses the record of an ended routine for the next one started, and reused
/// routine bodies run again: an earlier routine's handle must never reach the routine that
/// took its place, and the frame rules must be those of fresh routines.
/// </summary>
public class RecycledRoutineTests
{
    /// <summary>Two objects whose behaviours start the case's routines.</summary>
    private sealed class Case : IDisposable
    {
        public readonly PlatformFixture F;
        public readonly Recorder A;
        public readonly Recorder B;
        public readonly List<string> Log = new();

        public Case()
        {
            // A lambda may not assign readonly fields, so the builder fills locals. It has run by
            // the time the fixture's constructor returns.
            Recorder? a = null, b = null;
            F = new PlatformFixture(w =>
            {
                var oa = new GameObject("A");
                a = oa.AddComponent(new Recorder());
                w.Add(oa);
                var ob = new GameObject("B");
                b = ob.AddComponent(new Recorder());
                w.Add(ob);
            });
            A = a!;
            B = b!;
        }

        public RoutineScheduler Routines => F.Engine.Routines;

        /// <summary>Logs "name0" at once and "nameN" after each further wait.</summary>
        public IEnumerator<Wait> Steps(string name, params Wait[] waits)
        {
            Log.Add(name + 0);
            // With no waits the loop is skipped and the routine ends at its start; with two it
            // logs steps 0, 1 and 2 over two waits.
            for (var i = 0; i < waits.Length; i++)
            {
                yield return waits[i];
                Log.Add(name + (i + 1));
            }
        }

        /// <summary>A routine that ends at its first step, so its record is free at once.</summary>
        public Routine Ended(string name) => A.StartRoutine(Steps(name));

        public void Dispose() => F.Dispose();
    }

    private static readonly Wait Frame = Wait.NextFrame;

    /// <summary>
    /// Each name must match a case label in the test below word for word; an unmatched one throws
    /// there.
    /// </summary>
    public static TheoryData<string> HandleCases =>
    [
        "a stale handle's stop leaves the routine in its record alone",
        "a stale handle stays done while its record runs another routine",
        "stopping all of one owner leaves the other's routines in reused records",
        "a routine started in a step into a record freed that frame waits for the next frame",
        "a stopped routine's wait is not a wake-up for a fast-forwarded frame",
        "a record freed by a stop before the frame's end is not taken until the frame is over",
    ];

    [Theory]
    [MemberData(nameof(HandleCases))]
    public void Handles_of_recycled_routines(string name)
    {
        using var c = new Case();
        var log = c.Log;
        switch (name)
        {
            case "a stale handle's stop leaves the routine in its record alone":
            {
                var old = c.A.StartRoutine(c.Steps("a", Frame));
                c.F.Host.Frame();
                // "a" logged a1 and ended in the frame above, so its record is free for "b".
                var now = c.A.StartRoutine(c.Steps("b", Frame, Frame));
                old.Stop();
                Assert.True(old.IsDone);
                Assert.False(now.IsDone);
                // "b" needs two frames for b1 and b2; the third shows that nothing more is logged.
                c.F.Host.Frames(3);
                Assert.Equal(["a0", "a1", "b0", "b1", "b2"], log);
                Assert.True(now.IsDone);
                break;
            }
            case "a stale handle stays done while its record runs another routine":
            {
                var old = c.Ended("a");
                Assert.True(old.IsDone);
                var now = c.B.StartRoutine(c.Steps("b", Frame));
                Assert.True(old.IsDone);
                Assert.False(now.IsDone);
                Assert.True(default(Routine).IsDone);
                // A handle that was never given out counts as done, and stopping it must neither
                // throw nor touch "b".
                default(Routine).Stop();
                c.F.Host.Frame();
                Assert.Equal(["a0", "b0", "b1"], log);
                break;
            }
            case "stopping all of one owner leaves the other's routines in reused records":
            {
                var olds = new[] { c.Ended("x"), c.Ended("y") };
                var a = c.A.StartRoutine(c.Steps("a", Frame, Frame));
                var b = c.B.StartRoutine(c.Steps("b", Frame, Frame));
                c.F.Host.Frame();
                // Comes after one frame, so a1 is logged and a2 is not, while "b" goes on to b2.
                c.A.StopAllRoutines();
                c.F.Host.Frames(2);
                Assert.Equal(["x0", "y0", "a0", "b0", "a1", "b1", "b2"], log);
                Assert.True(a.IsDone);
                Assert.True(b.IsDone);
                Assert.All(olds, o => Assert.True(o.IsDone));
                break;
            }
            case "a routine started in a step into a record freed that frame waits for the next frame":
            {
                IEnumerator<Wait> Starter()
                {
                    yield return Frame;
                    // The record of "a", ended at its start, is free now.
                    c.Ended("e");
                    c.B.StartRoutine(c.Steps("i", Frame));
                    log.Add("s1");
                }
                c.A.StartRoutine(Starter());
                // Takes its record after the starter's and frees it at once, which leaves a free
                // record for the routines started inside the starter's step.
                c.Ended("a");
                c.F.Host.Frame();
                // An i1 here would mean that "i" ran its second step in the very frame that
                // started it.
                Assert.Equal(["a0", "e0", "i0", "s1"], log);
                c.F.Host.Frame();
                Assert.Equal(["a0", "e0", "i0", "s1", "i1"], log);
                Assert.Equal(0, c.Routines.Count);
                break;
            }
            case "a stopped routine's wait is not a wake-up for a fast-forwarded frame":
            {
                c.F.Host.FastForward = true;
                c.Ended("e");
                var start = c.F.Engine.Time.Now;
                c.A.StartRoutine(c.Steps("late", Wait.ForSeconds(3)));
                var early = c.B.StartRoutine(c.Steps("early", Wait.ForSeconds(1)));
                // The nearest wait wins: "early" at one second, until its stop leaves "late" at
                // three.
                Assert.Equal(start + 1, c.Routines.NextWakeTime()!.Value, 6);
                early.Stop();
                Assert.Equal(start + 3, c.Routines.NextWakeTime()!.Value, 6);
                // A fast-forwarded frame jumps to the next wake-up. Had the stopped wait still
                // counted, the frame would end near one second and late1 would be missing.
                c.F.Host.Frame();
                Assert.Equal(["e0", "late0", "early0", "late1"], log);
                Assert.InRange(c.F.Engine.Time.Now - start, 3 - 1e-4, 3 + 1e-4);
                break;
            }
            case "a record freed by a stop before the frame's end is not taken until the frame is over":
            {
                Routine victim = default;
                Routine late = default;
                IEnumerator<Wait> Stopper()
                {
                    // The wait lets the test assign victim before the next line uses it, as the
                    // first step runs inside StartRoutine.
                    yield return Frame;
                    victim.Stop();
                    late = c.B.StartRoutine(c.Steps("n", Frame));
                }
                // Started before the victim, so that its step comes first in the frame and the
                // stop falls before the victim's turn.
                c.A.StartRoutine(Stopper());
                victim = c.B.StartRoutine(c.Steps("v", Frame, Frame));
                c.F.Host.Frame();
                // The stopped routine's record still stood in the list: the new routine has its own.
                Assert.True(victim.IsDone);
                Assert.False(late.IsDone);
                c.F.Host.Frame();
                // No v1, as the stop came first; n1 comes one frame after n0, not in the same
                // frame.
                Assert.Equal(["v0", "n0", "n1"], log);
                break;
            }
            default:
                throw new ArgumentException(name);
        }
    }

    /// <summary>Logs "name:step" at each step and "name:let go" at its end; waits a frame between its steps.</summary>
    private sealed class Counted : RoutineBody<Counted>
    {
        public List<string> Log = null!;
        public string Name = "";
        /// <summary>
        /// How many steps the routine has in all: with 3 it runs steps 0, 1 and 2.
        /// </summary>
        public int Steps;
        /// <summary>
        /// Runs inside step 1, after that step is logged, so a test can act while the body is in
        /// the middle of a step.
        /// </summary>
        public Action? InStepOne;

        public static Counted Of(List<string> log, string name, int steps, Action? inStepOne = null)
        {
            // The body may have run before and still hold old values, so the next line sets each
            // field anew.
            var body = Take();
            (body.Log, body.Name, body.Steps, body.InStepOne) = (log, name, steps, inStepOne);
            return body;
        }

        protected override Wait? Next()
        {
            Log.Add(Name + ":" + Step);
            if (Step == 1) InStepOne?.Invoke();
            // Null ends the routine. With Steps at 2, step 0 raises Step to 1 and waits a frame;
            // step 1 raises it to 2 and ends.
            return ++Step < Steps ? Wait.NextFrame : null;
        }

        protected override void LetGo()
        {
            // Logged first, since the next line drops the list so that an idle body does not hold
            // on to the test's objects.
            Log.Add(Name + ":let go");
            (Log, InStepOne) = (null!, null);
        }
    }

    [Fact]
    public void A_reused_body_starts_again_from_its_first_step_once_its_routine_ended_or_was_stopped()
    {
        using var c = new Case();
        var log = c.Log;
        var first = Counted.Of(log, "a", 3);
        var handle = c.A.StartRoutine(first);
        c.F.Host.Frame();
        // Stopped between steps, so the body is let go within this call and a:2 is never logged.
        handle.Stop();
        Assert.False(first.IsRunning);

        // Taken again: the same body, from step 0; a second one at the same time is another body.
        var again = Counted.Of(log, "b", 2);
        Assert.Same(first, again);
        // The earlier body is taken but not yet started; being taken is enough to keep it from
        // being handed out twice.
        var other = Counted.Of(log, "c", 2);
        Assert.NotSame(again, other);
        c.A.StartRoutine(again);
        c.B.StartRoutine(other);
        c.F.Host.Frames(3);
        Assert.Equal(["a:0", "a:1", "a:let go", "b:0", "c:0", "b:1", "b:let go", "c:1", "c:let go"], log);
        Assert.False(other.IsRunning);
    }

    [Fact]
    public void A_step_that_stops_its_own_routine_keeps_its_body_until_the_step_is_over()
    {
        using var c = new Case();
        var log = c.Log;
        // Declared ahead of the body because its callback captures the variable. The handle is
        // assigned before the first frame, and the callback runs only in that frame.
        Routine self = default;
        Counted? second = null;
        var first = Counted.Of(log, "a", 3, () =>
        {
            self.Stop();
            // The stopped body is still inside its step: a routine of the same kind gets another body.
            second = Counted.Of(log, "b", 2);
            c.A.StartRoutine(second);
        });
        self = c.A.StartRoutine(first);
        c.F.Host.Frames(3);
        Assert.NotSame(first, second);
        // "a" is let go after its step, which started "b", is over.
        Assert.Equal(["a:0", "a:1", "b:0", "a:let go", "b:1", "b:let go"], log);
        Assert.False(first.IsRunning);
        Assert.False(second!.IsRunning);
    }
}
