/*
 * Feeds broken and well-formed recording texts to RunReplay.Parse and checks what comes back. The
 * bad ones are rows of theory data built on a shared valid header, with one thing wrong in each,
 * so the refusal can be pinned to a line, a field and a piece of the reason. Text goes in as a
 * string and as UTF-8 bytes, because decoding, size and line ends are checked only on the byte
 * path. The good ones are compared field by field and then written out and parsed again, which
 * ties Parse to Write. Line numbers in the rows count from 1 and depend on how many lines the
 * shared headers have.
 */
using System.Numerics;
using System.Text;
using Kestrune.Game.Replay;
using Kestrune.Platform;

namespace Kestrune.Tests.Replays;

/// <summary>
/// A recording is outside input: every line and field is checked as it is read, and a bad one is
/// refused naming the line, the field and why, before any of it runs.
/// </summary>
public class ReplayRefusalTests
{
    // Lines 1 to 6; the first frame line is line 7.
    private const string Head = "kestrune-replay 1\nbuild test\nseed 7\ncharacter 0\nupgrades 0\nframes 100\n";
    /// <summary>
    /// A state as it stands after its frame number, so rows put "3 " in front of it. Rows break one
    /// field with Replace, which changes nothing if the searched text is absent: rewording a field
    /// here would leave its row with a valid state and no refusal.
    /// </summary>
    private const string State = "state floor 1 hp 8 coins 0 armor 0 crystals 0 taps 0 over 0 board 00000000000000ff";

    public static TheoryData<string, int, string, string> BadRecordings() => new()
    {
        // The header line.
        { "", 1, "header", "the file is empty" },
        { "not a replay", 1, "header", "'not a replay' is not a Kestrune recording" },
        { "kestrune-replay 3\nseed 1", 1, "header", "version '3' is not one this build reads (it reads 'kestrune-replay 1' and 'kestrune-replay 2')" },
        { Head + "kestrune-replay 1", 7, "header", "a second header (the first is line 1)" },
        // The header's fields.
        { "kestrune-replay 1\nseed x", 2, "seed", "'x' is not a whole number from 0 to 18446744073709551615" },
        { "kestrune-replay 1\nseed -1", 2, "seed", "'-1' is not a whole number" },
        { "kestrune-replay 1\nseed 18446744073709551616", 2, "seed", "is not a whole number" },
        { "kestrune-replay 1\nseed", 2, "seed", "missing its value" },
        { "kestrune-replay 1\nseed 1 2", 2, "seed", "takes one value, not 2" },
        { "kestrune-replay 1\nseed 1\n\n# again\nseed 2", 5, "seed", "a second seed line (the first is line 2)" },
        { "kestrune-replay 1\ncharacter 99", 2, "character", "'99' is not a whole number from 0 to 7" },
        { "kestrune-replay 1\ncharacter -1", 2, "character", "'-1' is not a whole number from 0 to 7" },
        { "kestrune-replay 1\nupgrades 4", 2, "upgrades", "'4' is not a whole number from 0 to 3" },
        { "kestrune-replay 1\nframes 2147480000", 2, "frames", "'2147480000' is not a whole number from 0 to 2592000 (12 hours" },
        { "kestrune-replay 1\nframes 2147483647", 2, "frames", "from 0 to 2592000" },
        { "kestrune-replay 1\nframes 99999999999999999999", 2, "frames", "is not a whole number" },
        { "kestrune-replay 1\nframes 1e3", 2, "frames", "'1e3' is not a whole number" },
        { "kestrune-replay 1\nbuild a\u0007b", 2, "build", "holds a control character" },
        { "kestrune-replay 1\nbuild " + new string('x', 201), 2, "build", "longer than 200 characters" },
        { "kestrune-replay 1\nspeed 3", 2, "line", "'speed' is neither a header field" },
        { "kestrune-replay 1\n\0\0\u0001", 2, "line", "'\\u0000\\u0000\\u0001' is neither a header field" },
        { "kestrune-replay 1\nseed 1\ncharacter 0\nupgrades 0", 4, "frames", "missing: the header must give it" },
        { "kestrune-replay 1\nseed 1\ncharacter 0\nframes 9\n3 key A", 5, "upgrades", "missing: the header must give it before the first frame line" },
        { Head + "3 key A\nseed 4", 8, "seed", "header fields come before the first frame line" },
        // Frame numbers.
        { Head + "0 key A", 7, "frame", "'0' is not a whole number from 1 to the recording's 100 frames" },
        { Head + "101 key A", 7, "frame", "'101' is not a whole number from 1 to the recording's 100 frames" },
        { Head + "99999999999 key A", 7, "frame", "is not a whole number from 1" },
        { Head + "3x key A", 7, "frame", "'3x' is not a whole number" },
        { Head + "5 key A\n4 key B", 8, "frame", "frame 4 comes after frame 5: frames must not go back" },
        { Head + "3", 7, "event", "missing" },
        { Head + "3 jump 1 2", 7, "event", "unknown event 'jump'" },
        // Events.
        { Head + "3 down 1", 7, "down", "takes X and Y in canvas pixels, not 1 values" },
        { Head + "3 up 1 2 3", 7, "up", "takes X and Y" },
        { Head + "3 move x 2", 7, "x", "'x' is not a number" },
        { Head + "3 down 1 NaN", 7, "y", "'NaN' is not a number" },
        { Head + "3 down 1e30 2", 7, "x", "'1e30' is not a number from -1000000 to 1000000" },
        { Head + "3 wheel", 7, "wheel", "takes the amount the wheel turned" },
        { Head + "3 wheel -Infinity", 7, "amount", "is not a number" },
        { Head + "3 key", 7, "key", "takes one key name, not 0 values" },
        { Head + "3 key 999", 7, "key", "'999' is not a key of this build" },
        { Head + "3 key -1", 7, "key", "'-1' is not a key of this build" },
        { Head + "3 key enter", 7, "key", "'enter' is not a key of this build" },
        { Head + "3 keyup \u0001\u0002", 7, "key", "'\\u0001\\u0002' is not a key" },
        // States.
        { Head + "3 state", 7, "state", "expected 'floor N hp N coins N armor N crystals N taps N over 0|1 board HEX', missing" },
        { Head + "3 state floor 1 hp", 7, "state", "got 3 values" },
        { Head + "3 " + State.Replace("hp 8", "life 8"), 7, "state hp", "expected 'hp' here, not 'life'" },
        { Head + "3 " + State.Replace("hp 8", "hp x"), 7, "state hp", "'x' is not a whole number" },
        { Head + "3 " + State.Replace("coins 0", "coins 99999999999"), 7, "state coins", "is not a whole number from -2147483648 to 2147483647" },
        { Head + "3 " + State.Replace("over 0", "over 7"), 7, "state over", "'7' is not 0 or 1" },
        { Head + "3 " + State.Replace("00000000000000ff", "xyz"), 7, "state board", "'xyz' is not 16 hexadecimal digits" },
        { Head + "3 " + State.Replace("00000000000000ff", "+00000000000000f"), 7, "state board", "is not 16 hexadecimal digits" },
        { Head + "3 " + State + "\n3 " + State, 8, "state", "a second state for frame 3" },
        // What version 2 added, and only it.
        { Head + "3 dt 0.5", 7, "event", "unknown event 'dt' (down, up, move, details, wheel, key, keyup or state)" },
        { "kestrune-replay 1\ncoins 3", 2, "line", "'coins' is neither a header field" },
        { "kestrune-replay 2\nspeed 3", 2, "speed", "'3' is not a whole number among the animation speeds (1, 2, 4)" },
        { "kestrune-replay 2\nspeed 0", 2, "speed", "among the animation speeds" },
        { "kestrune-replay 2\ncoins -5", 2, "coins", "'-5' is not a whole number from 0 to 2147483647" },
        { "kestrune-replay 2\nbest x", 2, "best", "'x' is not a whole number" },
        { "kestrune-replay 2\nbest 1\nbest 2", 3, "best", "a second best line (the first is line 2)" },
        { Head2 + "3 dt", 10, "dt", "takes the frame's length in seconds, not 0 values" },
        { Head2 + "3 dt 0", 10, "dt", "'0' is not a number of seconds above 0 and at most 86400" },
        { Head2 + "3 dt -1", 10, "dt", "is not a number of seconds above 0" },
        { Head2 + "3 dt NaN", 10, "dt", "is not a number of seconds" },
        { Head2 + "3 dt 86401", 10, "dt", "at most 86400" },
        { Head2 + "3 dt 0.5\n3 dt 0.5", 11, "dt", "a second length for frame 3" },
        { Head2 + "3 key A\n3 dt 0.5", 11, "dt", "a frame's length comes before its events and its state" },
    };

    private const string Head2 = "kestrune-replay 2\nbuild test\nseed 7\ncharacter 0\nupgrades 0\nspeed 2\ncoins 40\nbest 3\nframes 100\n";

    /// <summary>
    /// Runs each row twice, as a string and as bytes, and holds both readings to the same refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_bad_recording_is_refused_with_its_line_field_and_reason(string text, int line, string field, string reason)
    {
        // The second argument only labels the recording in the message; nothing is opened under
        // that name.
        var e = Assert.Throws<ReplayFormatException>(() => RunReplay.Parse(text, "r.replay"));
        Assert.Equal((line, field), (e.Refusal.Line, e.Refusal.Field));
        // Contains rather than Equal, so a row may give just the part of the reason that matters,
        // such as "is not a whole number" without the range.
        Assert.Contains(reason, e.Refusal.Reason);
        Assert.StartsWith($"r.replay line {line}, {field}: ", e.Message);
        // The same from the file's bytes, with Windows line ends.
        var again = Assert.Throws<ReplayFormatException>(() => RunReplay.Parse(Encoding.UTF8.GetBytes(text.Replace("\n", "\r\n")), "r.replay"));
        // Compares line, field and reason by value. A carriage return counted as a line of its own
        // would change the number, and one left on the end of a value would show up in the quoted
        // text.
        Assert.Equal(e.Refusal, again.Refusal);
    }

    [Fact]
    public void A_refusal_quotes_a_long_value_only_in_part()
    {
        // The key name is 100,000 characters long, far more than a message should repeat back.
        var e = Assert.Throws<ReplayFormatException>(() => RunReplay.Parse(Head + "3 key " + new string('Q', 100_000)));
        Assert.True(e.Message.Length < 400, e.Message);
        // The first 40 characters are kept and an ellipsis marks the cut, inside the closing
        // quote.
        Assert.Contains("'" + new string('Q', 40) + "…'", e.Message);
    }

    public static TheoryData<byte[], int, string> BadBytes() => new()
    {
        { [.. Encoding.UTF8.GetBytes(Head + "3 key A\n3 key "), 0xFF, 0xFE, (byte)'\n'], 8, "byte 85 of the file is not UTF-8 text" },
        { [0xC3], 1, "byte 1 of the file is not UTF-8 text" },
        // A lone surrogate, written as UTF-8 would write it.
        { [.. Encoding.UTF8.GetBytes("kestrune-replay 1\nbuild "), 0xED, 0xA0, 0xBD], 2, "byte 25 of the file is not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bytes_that_are_not_text_are_refused_at_their_line(byte[] bytes, int line, string reason)
    {
        // The whole refusal is compared here, reason included, so the wording in the rows must
        // match exactly.
        var e = Assert.Throws<ReplayFormatException>(() => RunReplay.Parse(bytes, "r.replay"));
        Assert.Equal(new ReplayRefusal(line, "text", reason), e.Refusal);
    }

    [Fact]
    public void More_bytes_than_a_recording_may_hold_are_refused_unread()
    {
        // One byte over the limit, and all of them zero. Zero bytes are valid UTF-8, so without
        // the size check coming first this would be refused for its header; the field "file" shows
        // that the length alone decided it.
        var e = Assert.Throws<ReplayFormatException>(() => RunReplay.Parse(new byte[RunReplay.MaxBytes + 1], "r.replay"));
        Assert.Equal((1, "file"), (e.Refusal.Line, e.Refusal.Field));
        Assert.Contains($"more than a recording may hold ({RunReplay.MaxBytes})", e.Refusal.Reason);
    }

    [Fact]
    public void A_good_recording_reads_with_comments_blank_lines_a_byte_order_mark_and_windows_line_ends()
    {
        // Mixes what must be skipped (a comment, a blank line) with one event of each kind listed
        // below. Frames 4 and 6 have several lines each, since a frame number may repeat but not
        // go back.
        var text = Head + "# the first tap\n\n3 down 270 460\n4 up 270.5 -1\n4 move 1 2\n5 wheel -1.5\n6 key Enter\n6 keyup Enter\n6 " + State + "\n";
        // The three leading bytes are the UTF-8 byte order mark. If it were not stripped it would
        // become part of the first line, and the header would not be recognised.
        var replay = RunReplay.Parse([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text.Replace("\n", "\r\n"))], "r.replay");
        Assert.Equal(("test", 7UL, 0, 0, 100), (replay.Build, replay.Seed, replay.Character, replay.Upgrades, replay.Frames));
        // Events must come out in the order of the file, also within one frame, because that is
        // the order in which the input happened.
        Assert.Equal(
            [
                (3, InputEvent.Down(new Vector2(270, 460))),
                (4, InputEvent.Up(new Vector2(270.5f, -1))),
                (4, InputEvent.Move(new Vector2(1, 2))),
                (5, InputEvent.Wheel(-1.5f)),
                (6, InputEvent.KeyPress(Key.Enter)),
                (6, InputEvent.KeyRelease(Key.Enter)),
            ],
            replay.Events);
        // The board's hexadecimal text 00000000000000ff reads as the number 0xff, and "over 0" as
        // false. The state is kept in a list apart from the events, though all share one sequence
        // of lines.
        Assert.Equal([(6, new RunState(1, 8, 0, 0, 0, 0, false, 0xff))], replay.States);
    }

    [Fact]
    public void A_second_version_recording_reads_its_start_and_frame_lengths_and_writes_them_back()
    {
        // 0.033333335 is the decimal text of the float 2/60, so an exact comparison holds after
        // parsing. Frame 3 also has its length before its event and state, the order a recording
        // must keep.
        var text = Head2 + "2 dt 0.033333335\n3 dt 41.5\n3 down 270 460\n3 " + State + "\n9 dt 0.25\n";
        var replay = RunReplay.Parse(text, "r.replay");
        Assert.Equal((2, 40, 3), (replay.Speed, replay.Coins, replay.Best));
        Assert.Equal([(2, 2f / 60), (3, 41.5f), (9, 0.25f)], replay.Lengths);
        // A cursor into the list of lengths that LengthOf moves on through the ref argument. The
        // frames are therefore asked for in rising order, with one cursor for the whole sequence;
        // frames 1, 4 and 10 have no length line and get the usual FrameSeconds.
        var at = 0;
        Assert.Equal([RunReplay.FrameSeconds, 2f / 60, 41.5f, RunReplay.FrameSeconds, 0.25f, RunReplay.FrameSeconds],
            new[] { 1, 2, 3, 4, 9, 10 }.Select(f => replay.LengthOf(f, ref at)));
        // The last event is at frame 3, yet the answer is 9: a length line counts as a line of the
        // recording too.
        Assert.Equal(9, replay.LastLineFrame);
        var again = RunReplay.Parse(replay.Write());
        // Writing, reading and writing again must give identical text, which catches a header
        // field or length that one side handles and the other drops.
        Assert.Equal(replay.Write(), again.Write());
        Assert.Equal(replay.Lengths, again.Lengths);
        Assert.StartsWith(RunReplay.Header + "\n", replay.Write());
    }

    [Fact]
    public void A_key_release_is_written_as_one_and_reads_back_as_written()
    {
        // The wheel event turns by 0 to make sure that a zero amount is written and read like
        // another, not taken for an absent value.
        var replay = new RunReplay { Seed = 3, Frames = 9 };
        replay.Events.Add((2, InputEvent.KeyPress(Key.Space)));
        replay.Events.Add((3, InputEvent.KeyRelease(Key.Space)));
        replay.Events.Add((4, InputEvent.Wheel(0)));
        var text = replay.Write();
        // The line breaks on both sides make this match a whole line, so a release written as "key
        // Space" or with extra values would fail.
        Assert.Contains("\n3 keyup Space\n", text);
        Assert.Equal(replay.Events, RunReplay.Parse(text).Events);
    }

    public static TheoryData<int, int, int> QuietEnds() => new()
    {
        // frames, last line's frame, frames played
        { 100, 6, 100 },
        { 6 + RunReplay.MaxQuietFrames, 6, 6 + RunReplay.MaxQuietFrames },
        { 7 + RunReplay.MaxQuietFrames, 6, 6 + RunReplay.MaxQuietFrames },
        { RunReplay.MaxFrames, 6, 6 + RunReplay.MaxQuietFrames },
        { RunReplay.MaxFrames, RunReplay.MaxFrames - 10, RunReplay.MaxFrames },
        { RunReplay.MaxQuietFrames * 2, 0, RunReplay.MaxQuietFrames },
    };

    [Theory]
    [MemberData(nameof(QuietEnds))]
    public void A_long_quiet_end_is_played_only_for_ten_minutes(int frames, int lastLine, int played)
    {
        // With lastLine 0 no frame line is added at all, so the quiet stretch is counted from
        // frame 0.
        var text = Head.Replace("frames 100", $"frames {frames}") + (lastLine > 0 ? $"{lastLine} {State}\n" : "");
        var replay = RunReplay.Parse(text);
        // Only FramesToPlay is shortened. Frames keeps the recorded count, so writing the
        // recording out again does not alter it.
        Assert.Equal(frames, replay.Frames);
        Assert.Equal(played, replay.FramesToPlay);
        // The recording itself is kept as it was.
        Assert.Contains($"\nframes {frames}\n", replay.Write());
    }
}
