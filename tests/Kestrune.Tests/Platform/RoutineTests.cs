using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class RoutineTests
{
    private static (PlatformFixture, Recorder) Setup()
    {
        Recorder? r = null;
        var f = new PlatformFixture(w =>
        {
            var go = new GameObject("R");
            r = go.AddComponent(new Recorder());
            w.Add(go);
        });
        return (f, r!);
    }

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
