/*
 * Pins down how InputScript turns text lines of a frame number, an event kind and its arguments
 * into timed input events, and how it rejects bad input. Parse is fed either a list of lines or
 * raw bytes, and the result is compared through Events or played back through Apply. Failures must
 * surface as InputScriptException with a message that locates the problem, since Assert.Throws
 * accepts no other exception type.
 */
using System.Numerics;
using Kestrune.Desktop.Input;
using Kestrune.Platform;

namespace Kestrune.Desktop.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void Each_kind_of_line_becomes_its_event_at_its_frame()
    {
        // A key line expands to a press and a release on the same frame, while keydown and keyup
        // give one event each, so these eight event lines yield ten events. Case and surrounding
        // blanks must not matter.
        var script = InputScript.Parse([
            "# a comment, then a blank line",
            "",
            "3 down 150 580",
            "  4 move 151.5 579  ",
            "5 UP 152 578",
            "7 key space",
            "7 key Escape",
            "8 keydown enter",
            "9 keyup ENTER",
            "10 details 270 480",
        ]);
        Assert.Equal(
            [
                (3L, InputEvent.Down(new Vector2(150, 580))),
                (4L, InputEvent.Move(new Vector2(151.5f, 579))),
                (5L, InputEvent.Up(new Vector2(152, 578))),
                (7L, InputEvent.KeyPress(Key.Space)),
                (7L, InputEvent.KeyRelease(Key.Space)),
                (7L, InputEvent.KeyPress(Key.Escape)),
                (7L, InputEvent.KeyRelease(Key.Escape)),
                (8L, InputEvent.KeyPress(Key.Enter)),
                (9L, InputEvent.KeyRelease(Key.Enter)),
                (10L, InputEvent.Details(new Vector2(270, 480))),
            ],
            script.Events);
    }

    [Fact]
    public void Every_key_the_game_knows_can_be_named()
    {
        // Names come from the enum itself, so a new Key member is covered automatically. Frames
        // start at i + 1 because frame 0 is refused.
        var names = Enum.GetNames<Key>();
        var script = InputScript.Parse(names.Select((n, i) => $"{i + 1} key {n.ToLowerInvariant()}").ToList());
        Assert.Equal(Enum.GetValues<Key>(), script.Events.Where(e => e.Event.Kind == InputEventKind.KeyDown).Select(e => e.Event.Key));
    }

    [Fact]
    public void Events_are_handed_out_at_their_frame_in_written_order_however_the_file_is_ordered()
    {
        // B and H share frame 5, so ordering by frame must keep their written order.
        var script = InputScript.Parse(["5 key B", "2 key A", "5 key H", "9 key Up"]);
        var got = new List<(long, Key)>();
        for (long frame = 1; frame <= 10; frame++) script.Apply(frame, e => { if (e.Kind == InputEventKind.KeyDown) got.Add((frame, e.Key)); });
        Assert.Equal([(2L, Key.A), (5L, Key.B), (5L, Key.H), (9L, Key.Up)], got);
    }

    /// <summary>
    /// NaN parses as a float and "3" parses as an enum value in .NET, so both need explicit
    /// rejection.
    /// </summary>
    [Theory]
    [InlineData("down 1 2", "the frame must be a whole number")]
    [InlineData("0 down 1 2", "the frame must be a whole number from 1")]
    [InlineData("-3 down 1 2", "the frame must be a whole number")]
    [InlineData("1.5 down 1 2", "the frame must be a whole number")]
    [InlineData("4", "expected 'FRAME KIND")]
    [InlineData("4 tap 1 2", "unknown event 'tap'")]
    [InlineData("4 down 1", "takes X and Y")]
    [InlineData("4 move 1 2 3", "takes X and Y")]
    [InlineData("4 up x 2", "'x' is not a number")]
    [InlineData("4 down 1 NaN", "'NaN' is not a number")]
    [InlineData("4 key", "takes one key name")]
    [InlineData("4 key Tab", "unknown key 'Tab'")]
    [InlineData("4 key 3", "unknown key '3'")]
    [InlineData("4 key A B", "takes one key name")]
    public void A_bad_line_is_an_error_that_names_the_line(string bad, string reason)
    {
        // The bad line sits third, after a comment, so comments must count towards the reported
        // line number.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(["1 key A", "# fine", bad, "9 key B"], "clicks.txt"));
        Assert.Contains("clicks.txt line 3", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Contains(bad.Trim(), e.Message);
    }

    /// <summary>
    /// 0xFF never occurs in UTF-8. The second array is one byte over the limit, and its zero bytes
    /// are valid UTF-8, so only its size can be refused.
    /// </summary>
    public static TheoryData<byte[], string> BadBytes() => new()
    {
        { [(byte)'3', (byte)' ', 0xFF], "input script s.txt: not UTF-8 text" },
        { new byte[InputScript.MaxBytes + 1], $"input script s.txt: larger than {InputScript.MaxBytes} bytes" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bytes_that_are_not_a_script_are_an_error(byte[] bytes, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(bytes, "s.txt"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_script_from_bytes_skips_a_byte_order_mark_and_windows_line_ends()
    {
        // A mark left in place would cling to the first frame number.
        var script = InputScript.Parse([0xEF, 0xBB, 0xBF, .. "2 key A\r\n3 wheel 1\r\n"u8.ToArray()]);
        Assert.Equal([(2L, InputEvent.KeyPress(Key.A)), (2L, InputEvent.KeyRelease(Key.A)), (3L, InputEvent.Wheel(1))], script.Events);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_an_error_that_names_it()
    {
        var path = Path.Combine(Path.GetTempPath(), $"no-such-script-{Guid.NewGuid():N}.txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, e.Message);
    }
}
