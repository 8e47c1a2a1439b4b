using System.IO.Compression;
using System.Numerics;
using Kestrune.Game.Replay;
using Kestrune.Platform;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Replays;

/// <summary>
/// A window's frames do not all last 1/60 s: a recording names those that did not, plays them
/// back as long as they were, and keeps of the pointer's moves only those a frame could see.
/// </summary>
public class FrameLengthTests
{
    public static TheoryData<double[], float[]> Walls() => new()
    {
        // Wall-clock seconds of each frame, and the game time each one is given.
        { [1.0 / 60, 1.0 / 60, 1.0 / 60], [1, 1, 1] },
        // Jitter around the beat stays one step a frame.
        { [0.0159, 0.0175, 0.0161, 0.0172], [1, 1, 1, 1] },
        // A stall becomes whole steps; the rounding is carried, not lost.
        { [0.1, 0.25], [6, 15] },
        { [0.025, 0.025, 0.025, 0.025], [1, 2, 1, 2] },
        // A frame is never shorter than a step; what it borrowed is paid back, but no more than a step.
        { [0.001, 0.001, 0.001, 0.05], [1, 1, 1, 2] },
        { [-1, 0], [1, 1] },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_window_frame_lasts_whole_steps_of_a_sixtieth(double[] wall, float[] steps)
    {
        var clock = new FrameSteps();
        Assert.Equal(steps.Select(s => s * FrameSteps.Step), wall.Select(w => clock.Next(w)));
    }

    [Fact]
    public void Steady_steps_are_exactly_the_recording_s_usual_frame()
    {
        Assert.Equal(RunReplay.FrameSeconds, new FrameSteps().Next(1.0 / 60));
    }

    /// <summary>Plays a run on the steps a jittery window with pauses would give, hovering between taps.</summary>
    private static RunReplay RecordUneven(ulong seed, bool hover)
    {
        using var h = new GameHarness(seed: seed, toTheRun: false, debug: false);
        var recorder = new ReplayRecorder("test");
        var clock = new FrameSteps();
        var frame = 0;
        h.Host.AfterFrame = () =>
        {
            recorder.AfterFrame(h.Engine);
            frame++;
            // Mostly the beat, now and then a frame of a slow machine, every 97th a pause for thought.
            var wall = frame % 97 == 0 ? 0.7 + frame % 5 * 0.13 : frame % 13 == 0 ? 0.041 : 1.0 / 60 + (frame % 7 - 3) * 0.0007;
            h.Host.FrameSeconds = clock.Next(wall);
            if (hover && !h.Engine.Input.PointerIsDown) h.Host.PointerMove(new Vector2(100 + frame % 300, 300 + frame % 200));
        };
        h.Host.Frames(2);
        h.Host.Click(h.Engine.World.Find("StartButton")!.Position);
        h.Host.Click(h.Engine.World.Find("GameStartButton")!.Position);
        h.UntilControl();
        for (var f = 0; f < 3 && !h.Game.b_gameover; f++) h.ClearFloor();
        for (var i = 0; i < 30 && !recorder.Done; i++) h.Host.Frame();
        return recorder.Replay!;
    }

    [Fact]
    public void A_run_on_uneven_frames_plays_back_frame_for_frame_and_only_on_its_own_lengths()
    {
        var replay = RecordUneven(606, hover: false);
        Assert.True(replay.Lengths.Count > 10, $"only {replay.Lengths.Count} frames were not one step long");
        Assert.All(replay.Lengths, l => Assert.NotEqual(RunReplay.FrameSeconds, l.Seconds));

        var player = ReplayTests.Play(RunReplay.Parse(replay.Write()));
        Assert.True(player.Difference is null, player.Difference);
        Assert.Equal(replay.Final, player.State);

        // The same inputs on an even clock are another game: the lengths are what made it.
        var even = RunReplay.Parse(replay.Write());
        even.Lengths.Clear();
        Assert.NotNull(ReplayTests.Play(even).Difference);
    }

    [Fact]
    public void The_moves_no_frame_could_see_are_left_out_and_the_run_plays_back_the_same()
    {
        var replay = RecordUneven(707, hover: true);
        var moves = replay.Events.Count(e => e.Event.Kind == InputEventKind.PointerMove);
        var compact = ReplayBlob.Compact(replay);
        var kept = compact.Events.Count(e => e.Event.Kind == InputEventKind.PointerMove);
        Assert.True(moves > 300, $"the hovering made only {moves} moves");
        Assert.True(kept < moves / 10, $"{kept} of {moves} moves kept");
        // Nothing else is dropped.
        Assert.Equal(replay.Events.Where(e => e.Event.Kind != InputEventKind.PointerMove), compact.Events.Where(e => e.Event.Kind != InputEventKind.PointerMove));
        Assert.Equal(replay.States, compact.States);

        var player = ReplayTests.Play(ReplayBlob.Decode(ReplayBlob.Encode(replay), "stored"));
        Assert.True(player.Difference is null, player.Difference);
        Assert.Equal(replay.Final, player.State);
    }

    [Fact]
    public void A_press_dragged_across_frames_keeps_its_last_place_in_each()
    {
        var replay = new RunReplay { Frames = 9 };
        replay.Events.AddRange(
        [
            (1, InputEvent.Move(new(1, 1))), (1, InputEvent.Move(new(2, 2))), (2, InputEvent.Move(new(3, 3))),
            (3, InputEvent.Down(new(4, 4))), (3, InputEvent.Move(new(5, 5))), (3, InputEvent.Move(new(6, 6))),
            (4, InputEvent.Move(new(7, 7))), (5, InputEvent.Move(new(8, 8))), (5, InputEvent.Up(new(9, 9))),
            (6, InputEvent.Move(new(10, 10))), (7, InputEvent.KeyPress(Key.Enter)), (8, InputEvent.Move(new(11, 11))),
        ]);
        Assert.Equal(
            [
                (2, InputEvent.Move(new(3, 3))), (3, InputEvent.Down(new(4, 4))), (3, InputEvent.Move(new(6, 6))),
                (4, InputEvent.Move(new(7, 7))), (5, InputEvent.Move(new(8, 8))), (5, InputEvent.Up(new(9, 9))),
                (6, InputEvent.Move(new(10, 10))), (7, InputEvent.KeyPress(Key.Enter)), (8, InputEvent.Move(new(11, 11))),
            ],
            ReplayBlob.Compact(replay).Events);
    }

    [Fact]
    public void A_stored_recording_that_does_not_unpack_or_unpacks_too_far_is_refused()
    {
        // Bytes that are not packed at all, or pack something that is not a recording.
        foreach (var bytes in new byte[][] { [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], [1, 2, 3, 4, 5, 6, 7, 8], [] })
        {
            var junk = Assert.Throws<ReplayFormatException>(() => ReplayBlob.Decode(bytes, "run 3"));
            Assert.Equal(1, junk.Refusal.Line);
            Assert.StartsWith("run 3 line 1, ", junk.Message);
        }

        using var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i <= RunReplay.MaxBytes >> 20; i++) brotli.Write(zeros);
        }
        var bomb = Assert.Throws<ReplayFormatException>(() => ReplayBlob.Decode(packed.ToArray(), "run 4"));
        Assert.Contains("unpacks to more than a recording may hold", bomb.Refusal.Reason);
        Assert.True(packed.Length < 100_000);
    }
}
