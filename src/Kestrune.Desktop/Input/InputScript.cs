using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Input events read from a file and replayed at given frame numbers, so a window test clicks
/// exactly where and when it means to, without racing the window manager. One event a line:
/// <c>FRAME down X Y</c>, <c>FRAME up X Y</c>, <c>FRAME move X Y</c>, <c>FRAME details X Y</c> (a right click; canvas pixels) or
/// <c>FRAME key NAME</c> (a whole stroke), <c>FRAME keydown NAME</c>, <c>FRAME keyup NAME</c>, <c>FRAME wheel AMOUNT</c>; frames count from 1; blank lines and lines starting with '#' are skipped.
/// </summary>
internal sealed class InputScript
{
    private readonly List<(long Frame, InputEvent Event)> events;
    private int next;

    private InputScript(List<(long, InputEvent)> events) => this.events = events;

    public int Count => events.Count;
    public IReadOnlyList<(long Frame, InputEvent Event)> Events => events;

    /// <summary>A script is read only up to this size; the window tests' are a few hundred bytes.</summary>
    public const long MaxBytes = 16 << 20;

    public static InputScript Load(string path)
    {
        byte[] bytes;
        try { bytes = OutsideFile.Read(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new InputScriptException($"input script {path}: cannot be read ({e.Message})");
        }
        return Parse(bytes, path);
    }

    /// <summary>A script from its file's bytes: strict UTF-8 of at most <see cref="MaxBytes"/>, else an <see cref="InputScriptException"/>.</summary>
    public static InputScript Parse(byte[] bytes, string name = "input")
    {
        if (bytes.Length > MaxBytes) throw new InputScriptException($"input script {name}: larger than {MaxBytes} bytes");
        string text;
        try { text = DataFolder.DecodeText(bytes); }
        catch (DecoderFallbackException) { throw new InputScriptException($"input script {name}: not UTF-8 text"); }
        return Parse(text.Split('\n'), name);
    }

    public static InputScript Parse(IReadOnlyList<string> lines, string name = "input")
    {
        var list = new List<(long, InputEvent)>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var (frame, events) = ParseLine(line, error => new InputScriptException($"input script {name} line {i + 1}: {error}: '{line}'"));
            foreach (var e in events) list.Add((frame, e));
        }
        // Stable: events of one frame keep the order they were written in.
        var ordered = list.Select((e, i) => (e, i)).OrderBy(p => p.e.Item1).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    private static (long, InputEvent[]) ParseLine(string line, Func<string, Exception> fail)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw fail("expected 'FRAME KIND ...'");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw fail($"the frame must be a whole number from 1, not '{parts[0]}'");
        var kind = parts[1].ToLowerInvariant();
        switch (kind)
        {
            case "down" or "up" or "move" or "details":
            {
                if (parts.Length != 4) throw fail($"'{kind}' takes X and Y in canvas pixels");
                var p = new Vector2(Coordinate(parts[2], fail), Coordinate(parts[3], fail));
                var e = kind switch
                {
                    "down" => InputEvent.Down(p),
                    "up" => InputEvent.Up(p),
                    "details" => InputEvent.Details(p),
                    _ => InputEvent.Move(p),
                };
                return (frame, [e]);
            }
            case "key" or "keydown" or "keyup":
            {
                if (parts.Length != 3) throw fail($"'{kind}' takes one key name");
                if (!TryKey(parts[2], out var key))
                    throw fail($"unknown key '{parts[2]}' (known: {string.Join(", ", Enum.GetNames<Key>())})");
                return kind switch
                {
                    // A whole stroke: pressed and released within the frame.
                    "key" => (frame, [InputEvent.KeyPress(key), InputEvent.KeyRelease(key)]),
                    "keydown" => (frame, [InputEvent.KeyPress(key)]),
                    _ => (frame, [InputEvent.KeyRelease(key)]),
                };
            }
            case "wheel":
            {
                if (parts.Length != 3) throw fail("'wheel' takes the amount the wheel turned (positive away from the user)");
                return (frame, [InputEvent.Wheel(Coordinate(parts[2], fail))]);
            }
            default:
                throw fail($"unknown event '{parts[1]}' (down, up, move, details, key, keydown, keyup or wheel)");
        }
    }

    private static float Coordinate(string s, Func<string, Exception> fail)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw fail($"'{s}' is not a number");
        return v;
    }

    private static bool TryKey(string name, out Key key)
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            if (string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        }
        key = default;
        return false;
    }

    /// <summary>Every event has been handed over.</summary>
    public bool Done => next >= events.Count;

    /// <summary>Hands the events of this frame to the engine; frames must be asked for in rising order.</summary>
    public void Apply(long frame, Action<InputEvent> enqueue)
    {
        while (next < events.Count && events[next].Frame <= frame)
        {
            if (events[next].Frame == frame) enqueue(events[next].Event);
            next++;
        }
    }
}
