/*
 * Holds a recorded run in memory and converts it to and from a line-based text. A recorder fills
 * the two lists frame by frame, and a player walks them forward with one index each, so both must
 * stay in frame order. Write merges them into one sequence after a few header lines, and Parse
 * rebuilds them, rejecting text that breaks the order or the number ranges. Numbers use the
 * invariant culture both ways, so a recording reads the same on a machine with other regional
 * settings.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Game.Replay;

/// <summary>
/// One recorded run: its seed, character and upgrades, every input event with the run's frame it
/// came in (frame 1 is the run's first), and the run's state at every frame where it changed.
/// Stored as text, one item a line, so a difference between two recordings reads in a diff.
/// </summary>
public sealed class RunReplay
{
    /// <summary>
    /// Parse compares the whole first line with this, so changing it makes texts written before the
    /// change unreadable.
    /// </summary>
    public const string Header = "kestrune-replay 1";

    public string Build { get; set; } = "";
    public ulong Seed { get; set; }
    public int Character { get; set; }
    public int Upgrades { get; set; }
    /// <summary>How many frames of the run were recorded.</summary>
    public int Frames { get; set; }
    /// <summary>
    /// Several events may share a frame, and their order within it is the order they are replayed
    /// in.
    /// </summary>
    public List<(int Frame, InputEvent Event)> Events { get; } = new();
    /// <summary>The state after each frame where it changed, in frame order.</summary>
    public List<(int Frame, RunState State)> States { get; } = new();

    /// <summary>
    /// States are stored only on change, so the last one still holds at the end of the run, even if
    /// its frame is well before Frames.
    /// </summary>
    public RunState? Final => States.Count == 0 ? null : States[^1].State;

    public string Write()
    {
        var inv = CultureInfo.InvariantCulture;
        var w = new StringWriter(inv);
        w.WriteLine(Header);
        w.WriteLine("build " + Build);
        w.WriteLine("seed " + Seed.ToString(inv));
        w.WriteLine("character " + Character.ToString(inv));
        w.WriteLine("upgrades " + Upgrades.ToString(inv));
        w.WriteLine("frames " + Frames.ToString(inv));
        // Events and states interleaved by frame; a frame's events come before its state.
        var e = 0;
        var s = 0;
        // A merge of two ordered lists. Events at frames 3 and 5 with a state at 3 come out as
        // event 3, state 3, event 5.
        while (e < Events.Count || s < States.Count)
        {
            if (e < Events.Count && (s >= States.Count || Events[e].Frame <= States[s].Frame))
            {
                var (frame, ev) = Events[e++];
                w.WriteLine(frame.ToString(inv) + " " + EventText(ev));
            }
            else
            {
                var (frame, state) = States[s++];
                w.WriteLine(frame.ToString(inv) + " state " + state);
            }
        }
        return w.ToString();
    }

    /// <summary>
    /// The words here must match the cases in Parse. The last arm takes whatever kind is left and
    /// keeps only the vertical amount.
    /// </summary>
    private static string EventText(InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown => "down " + Point(e.Position),
        InputEventKind.PointerUp => "up " + Point(e.Position),
        InputEventKind.PointerMove => "move " + Point(e.Position),
        InputEventKind.KeyDown => "key " + e.Key,
        _ => "wheel " + e.Position.Y.ToString("R", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// "R" writes a float so that it parses back to the identical value; rounding could make a
    /// replayed tap land elsewhere.
    /// </summary>
    private static string Point(Vector2 p) => p.X.ToString("R", CultureInfo.InvariantCulture) + " " + p.Y.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a recording; a line that does not parse is an error naming its number.</summary>
    public static RunReplay Parse(string text, string name = "replay")
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // The index counts from 0 and the message from 1, as editors do.
        Exception Fail(int i, string why) => new FormatException($"{name} line {i + 1}: {why}");
        if (lines.Length == 0 || lines[0].Trim() != Header) throw Fail(0, $"not a Kestrune replay (expected '{Header}')");
        var r = new RunReplay();
        var inv = CultureInfo.InvariantCulture;
        var lastFrame = 0;
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Blank lines include the empty piece after the final line break that Write leaves.
            if (line.Length == 0 || line[0] == '#') continue;
            // At most three parts, so the third keeps its inner spaces: "12 down 3.5 -2" gives
            // "12", "down" and "3.5 -2".
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            // Takes all after the first space, not just the second part, so a build name
            // containing spaces survives.
            string Rest() => parts.Length > 1 ? line[(line.IndexOf(' ') + 1)..] : throw Fail(i, "missing value");
            switch (parts[0])
            {
                // An empty build is written with a trailing space that Trim removes, so a missing
                // value is accepted for this item alone.
                case "build": r.Build = parts.Length > 1 ? Rest() : ""; continue;
                case "seed": r.Seed = ulong.TryParse(Rest(), NumberStyles.None, inv, out var seed) ? seed : throw Fail(i, "bad seed"); continue;
                case "character": r.Character = int.TryParse(Rest(), NumberStyles.None, inv, out var c) ? c : throw Fail(i, "bad character"); continue;
                // NumberStyles.None refuses signs and spaces, so the accepted range is 0 to 3.
                case "upgrades": r.Upgrades = int.TryParse(Rest(), NumberStyles.None, inv, out var u) && u <= 3 ? u : throw Fail(i, "bad upgrade count"); continue;
                case "frames": r.Frames = int.TryParse(Rest(), NumberStyles.None, inv, out var f) ? f : throw Fail(i, "bad frame count"); continue;
            }
            // A line that matched no header word must start with a frame number, so a misspelt
            // word ends up here too.
            if (!int.TryParse(parts[0], NumberStyles.None, inv, out var frame) || frame < 1) throw Fail(i, $"unknown line '{line}'");
            // Equal frames pass, since a frame can have several events and a state.
            if (frame < lastFrame) throw Fail(i, "frames must not go back");
            lastFrame = frame;
            if (parts.Length < 2) throw Fail(i, "missing event");
            var args = parts.Length > 2 ? parts[2].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [];
            // Missing, malformed, infinite and NaN arguments all fail alike, so no such coordinate
            // reaches the input queue.
            float F(int k) => k < args.Length && float.TryParse(args[k], NumberStyles.Float, inv, out var v) && float.IsFinite(v) ? v : throw Fail(i, "bad number");
            switch (parts[1])
            {
                case "down": r.Events.Add((frame, InputEvent.Down(new Vector2(F(0), F(1))))); break;
                case "up": r.Events.Add((frame, InputEvent.Up(new Vector2(F(0), F(1))))); break;
                case "move": r.Events.Add((frame, InputEvent.Move(new Vector2(F(0), F(1))))); break;
                case "wheel": r.Events.Add((frame, InputEvent.Wheel(F(0)))); break;
                case "key":
                    r.Events.Add((frame, InputEvent.KeyPress(args.Length == 1 && Enum.TryParse<Key>(args[0], out var key) ? key : throw Fail(i, "unknown key"))));
                    break;
                case "state":
                    r.States.Add((frame, RunState.TryParse(parts[2], out var st) ? st : throw Fail(i, "bad state")));
                    break;
                default: throw Fail(i, $"unknown event '{parts[1]}'");
            }
        }
        // Checked after the loop because the frames line may stand anywhere; without one the count
        // is 0 and any event or state fails here.
        if (r.Frames < lastFrame) throw Fail(lines.Length - 1, $"an event at frame {lastFrame} is past the recorded {r.Frames} frames");
        return r;
    }
}
