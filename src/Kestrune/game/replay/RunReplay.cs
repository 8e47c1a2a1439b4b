using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrune.Game.Meta;
using Kestrune.Game.Players;
using Kestrune.Platform;

namespace Kestrune.Game.Replay;

/// <summary>
/// One recorded run: its seed, character and upgrades, every input event with the run's frame it
/// came in (frame 1 is the run's first), the run's state at every frame where it changed, and the
/// length of every frame that did not last the usual 1/60 s. Stored as text, one item a line, so
/// a difference between two recordings reads in a diff. Version 2 added the frame lengths and
/// what the run started from besides its seed (animation speed, coins, best floor); version 1
/// files are still read.
/// </summary>
public sealed class RunReplay
{
    public const string Header = "kestrune-replay 2";
    /// <summary>The first version: every frame 1/60 s, no speed, coins or best floor.</summary>
    public const string FirstHeader = "kestrune-replay 1";
    /// <summary>The run's frames per second: a frame lasts 1/60 s unless the recording says otherwise.</summary>
    public const int FramesPerSecond = 60;
    /// <summary>How long a frame lasts when no <c>dt</c> line says otherwise.</summary>
    public const float FrameSeconds = 1f / FramesPerSecond;
    /// <summary>The longest frame a recording holds: a day of a window left waiting for input.</summary>
    public const float MaxFrameSeconds = 86400;
    /// <summary>Coins and best floors beyond this are no save's.</summary>
    public const int MaxCount = int.MaxValue;
    /// <summary>The longest run a recording holds: 12 hours of play. A recorder stops there.</summary>
    public const int MaxFrames = 12 * 3600 * FramesPerSecond;
    /// <summary>
    /// Frames played after the recording's last line, at most: ten minutes in which nothing was
    /// pressed and nothing changed. A longer quiet end (a window left open) is not played out.
    /// </summary>
    public const int MaxQuietFrames = 10 * 60 * FramesPerSecond;
    /// <summary>A recording file is read only up to this size; an hour of play with the mouse moving is a few megabytes.</summary>
    public const int MaxBytes = 64 << 20;
    /// <summary>Pointer positions beyond this (canvas pixels, either way) are no screen's.</summary>
    public const float MaxCoordinate = 1e6f;
    public const int MaxBuildLength = 200;

    public string Build { get; set; } = "";
    public ulong Seed { get; set; }
    public int Character { get; set; }
    public int Upgrades { get; set; }
    /// <summary>The animation speed the run started with (the settings panel may change it during the run: that is input).</summary>
    public int Speed { get; set; } = 1;
    /// <summary>The coins the player had before the run: the end panel shows the total.</summary>
    public int Coins { get; set; }
    /// <summary>The character's best floor before the run: the end panel says whether the run beat it.</summary>
    public int Best { get; set; }
    /// <summary>Every frame that did not last <see cref="FrameSeconds"/>, in frame order, with its length.</summary>
    public List<(int Frame, float Seconds)> Lengths { get; } = new();
    /// <summary>How many frames of the run were recorded.</summary>
    public int Frames { get; set; }
    public List<(int Frame, InputEvent Event)> Events { get; } = new();
    /// <summary>The state after each frame where it changed, in frame order.</summary>
    public List<(int Frame, RunState State)> States { get; } = new();

    /// <summary>
    /// States are stored only on change, so the last one still holds at the end of the run, even if
    /// its frame is well before Frames.
    /// </summary>
    public RunState? Final => States.Count == 0 ? null : States[^1].State;

    /// <summary>The frame of the last input, change or frame length recorded; 0 when there is none.</summary>
    public int LastLineFrame => Math.Max(Math.Max(Events.Count == 0 ? 0 : Events[^1].Frame, States.Count == 0 ? 0 : States[^1].Frame),
        Lengths.Count == 0 ? 0 : Lengths[^1].Frame);

    /// <summary>How many frames a replay plays: the recorded ones, but no more than <see cref="MaxQuietFrames"/> past the last line.</summary>
    public int FramesToPlay => (int)Math.Min(Frames, (long)LastLineFrame + MaxQuietFrames);

    public string Write()
    {
        var inv = CultureInfo.InvariantCulture;
        var w = new StringWriter(inv);
        w.WriteLine(Header);
        w.WriteLine("build " + Build);
        w.WriteLine("seed " + Seed.ToString(inv));
        w.WriteLine("character " + Character.ToString(inv));
        w.WriteLine("upgrades " + Upgrades.ToString(inv));
        w.WriteLine("speed " + Speed.ToString(inv));
        w.WriteLine("coins " + Coins.ToString(inv));
        w.WriteLine("best " + Best.ToString(inv));
        w.WriteLine("frames " + Frames.ToString(inv));
        // Lengths, events and states interleaved by frame: a frame's length, then its events, then its state.
        var e = 0;
        var s = 0;
        var d = 0;
        while (e < Events.Count || s < States.Count || d < Lengths.Count)
        {
            var next = Math.Min(e < Events.Count ? Events[e].Frame : int.MaxValue, s < States.Count ? States[s].Frame : int.MaxValue);
            if (d < Lengths.Count && Lengths[d].Frame <= next)
            {
                var (frame, seconds) = Lengths[d++];
                w.WriteLine(frame.ToString(inv) + " dt " + seconds.ToString("R", inv));
            }
            else if (e < Events.Count && (s >= States.Count || Events[e].Frame <= States[s].Frame))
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

    private static string EventText(InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown => "down " + Point(e.Position),
        InputEventKind.PointerUp => "up " + Point(e.Position),
        InputEventKind.PointerMove => "move " + Point(e.Position),
        InputEventKind.KeyDown => "key " + e.Key,
        InputEventKind.KeyUp => "keyup " + e.Key,
        InputEventKind.PointerDetails => "details " + Point(e.Position),
        _ => "wheel " + e.Position.Y.ToString("R", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// "R" writes a float so that it parses back to the identical value; rounding could make a
    /// replayed tap land elsewhere.
    /// </summary>
    private static string Point(Vector2 p) => p.X.ToString("R", CultureInfo.InvariantCulture) + " " + p.Y.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a recording; a line that does not parse is a <see cref="ReplayFormatException"/> naming its number and field.</summary>
    public static RunReplay Parse(string text, string name = "replay") => new Reader(text, name).Read();

    /// <summary>Reads a recording from the bytes of its file: strict UTF-8 (a leading byte-order mark skipped) of at most <see cref="MaxBytes"/>.</summary>
    public static RunReplay Parse(ReadOnlySpan<byte> bytes, string name = "replay")
    {
        if (bytes.Length > MaxBytes) throw new ReplayFormatException(name, new(1, "file", $"{bytes.Length} bytes is more than a recording may hold ({MaxBytes})"));
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        var line = 1;
        for (var at = 0; at < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out var rune, out var used) != OperationStatus.Done)
                throw new ReplayFormatException(name, new(line, "text", $"byte {at + 1} of the file is not UTF-8 text"));
            if (rune.Value == '\n') line++;
            at += used;
        }
        return Parse(Encoding.UTF8.GetString(bytes), name);
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly string[] Directives = ["build", "seed", "character", "upgrades", "frames"];
    /// <summary>Header fields version 2 added; optional, each with the value a version 1 run had.</summary>
    private static readonly string[] LaterDirectives = ["speed", "coins", "best"];

    /// <summary>How long frame <paramref name="frame"/> lasts; <paramref name="at"/> walks <see cref="Lengths"/> as the frames go up.</summary>
    public float LengthOf(int frame, ref int at)
    {
        while (at < Lengths.Count && Lengths[at].Frame < frame) at++;
        return at < Lengths.Count && Lengths[at].Frame == frame ? Lengths[at].Seconds : FrameSeconds;
    }
    private static readonly string[] StateFields = ["floor", "hp", "coins", "armor", "crystals", "taps", "over", "board"];

    /// <summary>One pass over the text: the header lines first, then the frame lines in frame order.</summary>
    private sealed class Reader(string text, string name)
    {
        private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
        private readonly RunReplay r = new();
        private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
        private int line;
        private int lastFrame;
        private int lastStateFrame;
        private int lastLengthFrame;
        private int version;

        private ReplayFormatException Fail(string field, string reason) => new(name, new(line, field, reason));

        public RunReplay Read()
        {
            var pos = 0;
            var any = false;
            while (pos <= text.Length)
            {
                var end = text.IndexOf('\n', pos);
                if (end < 0) end = text.Length;
                var raw = text.AsSpan(pos, end - pos);
                pos = end + 1;
                line++;
                if (line == 1)
                {
                    FirstLine(raw.Trim().ToString());
                    continue;
                }
                var trimmed = raw.Trim();
                if (trimmed.Length == 0 || trimmed[0] == '#') continue;
                any = true;
                Line(trimmed.ToString());
            }
            if (!any || lastFrame == 0) Required(atEnd: true);
            return r;
        }

        private void FirstLine(string first)
        {
            version = first == Header ? 2 : first == FirstHeader ? 1 : 0;
            if (version > 0) return;
            if (first.Length == 0) throw Fail("header", $"the file is empty or does not begin with '{RunReplay.Header}'");
            var other = first.StartsWith("kestrune-replay ", StringComparison.Ordinal) ? first["kestrune-replay ".Length..] : null;
            throw Fail("header", other is not null
                ? $"version {Shown(other)} is not one this build reads (it reads '{FirstHeader}' and '{RunReplay.Header}')"
                : $"{Shown(first)} is not a Kestrune recording (expected '{RunReplay.Header}')");
        }

        private void Line(string content)
        {
            var parts = content.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var word = parts[0];
            if (word == Header[..Header.IndexOf(' ')]) throw Fail("header", "a second header (the first is line 1)");
            if (Array.IndexOf(Directives, word) >= 0 || (version >= 2 && Array.IndexOf(LaterDirectives, word) >= 0))
            {
                Directive(word, parts, content);
                return;
            }
            if (word.Length == 0 || !char.IsAsciiDigit(word[0]))
                throw Fail("line", $"{Shown(word)} is neither a header field ({string.Join(", ", version >= 2 ? Directives.Concat(LaterDirectives) : Directives)}) nor a frame number");
            // The first frame line ends the header: what the frames are checked against is known by then.
            if (lastFrame == 0) Required(atEnd: false);
            var frame = Whole(word, "frame", 1, r.Frames, $"from 1 to the recording's {r.Frames} frames");
            if (frame < lastFrame) throw Fail("frame", $"frame {frame} comes after frame {lastFrame}: frames must not go back");
            lastFrame = frame;
            if (parts.Length < 2) throw Fail("event", "missing: expected down, up, move, details, wheel, key, keyup or state after the frame");
            var kind = parts[1];
            var values = parts.Length - 2;
            switch (kind)
            {
                case "down" or "up" or "move" or "details":
                {
                    if (values != 2) throw Fail(kind, $"takes X and Y in canvas pixels, not {values} values");
                    var p = new Vector2(Coordinate(parts[2], "x"), Coordinate(parts[3], "y"));
                    r.Events.Add((frame, kind switch
                    {
                        "down" => InputEvent.Down(p),
                        "up" => InputEvent.Up(p),
                        "details" => InputEvent.Details(p),
                        _ => InputEvent.Move(p),
                    }));
                    break;
                }
                case "wheel":
                    if (values != 1) throw Fail(kind, $"takes the amount the wheel turned, not {values} values");
                    r.Events.Add((frame, InputEvent.Wheel(Coordinate(parts[2], "amount"))));
                    break;
                case "key" or "keyup":
                {
                    if (values != 1) throw Fail(kind, $"takes one key name, not {values} values");
                    var key = KeyNamed(parts[2]);
                    r.Events.Add((frame, kind == "key" ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key)));
                    break;
                }
                case "dt" when version >= 2:
                {
                    if (values != 1) throw Fail(kind, $"takes the frame's length in seconds, not {values} values");
                    if (frame == lastLengthFrame) throw Fail(kind, $"a second length for frame {frame}");
                    if (!float.TryParse(parts[2], NumberStyles.Float, Inv, out var seconds) || !float.IsFinite(seconds) || seconds <= 0 || seconds > MaxFrameSeconds)
                        throw Fail(kind, $"{Shown(parts[2])} is not a number of seconds above 0 and at most {MaxFrameSeconds:0}");
                    if (r.Events.Count > 0 && r.Events[^1].Frame == frame || lastStateFrame == frame)
                        throw Fail(kind, "a frame's length comes before its events and its state");
                    r.Lengths.Add((frame, seconds));
                    lastLengthFrame = frame;
                    break;
                }
                case "state":
                    if (frame == lastStateFrame) throw Fail("state", $"a second state for frame {frame}");
                    r.States.Add((frame, State(parts)));
                    lastStateFrame = frame;
                    break;
                default:
                    throw Fail("event", $"unknown event {Shown(kind)} (down, up, move, details, wheel, key, keyup{(version >= 2 ? ", dt" : "")} or state)");
            }
        }

        private void Directive(string word, string[] parts, string content)
        {
            if (lastFrame > 0) throw Fail(word, "header fields come before the first frame line");
            if (seen.TryGetValue(word, out var first)) throw Fail(word, $"a second {word} line (the first is line {first})");
            seen[word] = this.line;
            if (word == "build")
            {
                var build = parts.Length > 1 ? content[(content.IndexOf(' ') + 1)..].Trim() : "";
                if (build.Length > MaxBuildLength) throw Fail(word, $"longer than {MaxBuildLength} characters");
                foreach (var c in build)
                    if (char.IsControl(c)) throw Fail(word, "holds a control character");
                r.Build = build;
                return;
            }
            if (parts.Length != 2) throw Fail(word, parts.Length == 1 ? "missing its value" : $"takes one value, not {parts.Length - 1}");
            var value = parts[1];
            switch (word)
            {
                case "seed":
                    r.Seed = ulong.TryParse(value, NumberStyles.None, Inv, out var seed) ? seed
                        : throw Fail(word, $"{Shown(value)} is not a whole number from 0 to {ulong.MaxValue}");
                    break;
                case "character":
                    r.Character = Whole(value, word, 0, PlayerClasses.Count - 1, $"from 0 to {PlayerClasses.Count - 1} (the characters of this build)");
                    break;
                case "upgrades":
                    r.Upgrades = Whole(value, word, 0, SaveDataFile.MaxUpgrads, $"from 0 to {SaveDataFile.MaxUpgrads}");
                    break;
                case "speed":
                    r.Speed = Whole(value, word, 1, GameSettings.AnimationSpeeds[^1], $"among the animation speeds ({string.Join(", ", GameSettings.AnimationSpeeds)})");
                    if (Array.IndexOf(GameSettings.AnimationSpeeds, r.Speed) < 0)
                        throw Fail(word, $"{Shown(value)} is not a whole number among the animation speeds ({string.Join(", ", GameSettings.AnimationSpeeds)})");
                    break;
                case "coins":
                    r.Coins = Whole(value, word, 0, MaxCount, $"from 0 to {MaxCount}");
                    break;
                case "best":
                    r.Best = Whole(value, word, 0, MaxCount, $"from 0 to {MaxCount}");
                    break;
                default:
                    r.Frames = Whole(value, word, 0, MaxFrames, $"from 0 to {MaxFrames} ({MaxFrames / FramesPerSecond / 3600} hours at {FramesPerSecond} frames a second)");
                    break;
            }
        }

        /// <summary>Every field a recording must have, asked for at its first frame line or at its end.</summary>
        private void Required(bool atEnd)
        {
            foreach (var d in Directives)
                if (d != "build" && !seen.ContainsKey(d))
                    throw Fail(d, atEnd ? "missing: the header must give it" : "missing: the header must give it before the first frame line");
        }

        private int Whole(string value, string field, int min, int max, string range)
        {
            if (!int.TryParse(value, NumberStyles.None, Inv, out var v) || v < min || v > max)
                throw Fail(field, $"{Shown(value)} is not a whole number {range}");
            return v;
        }

        private float Coordinate(string value, string field)
        {
            if (!float.TryParse(value, NumberStyles.Float, Inv, out var v) || !float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate)
                throw Fail(field, $"{Shown(value)} is not a number from -{MaxCoordinate:0} to {MaxCoordinate:0}");
            return v;
        }

        private Key KeyNamed(string value)
        {
            // Names only: a number would name a key this build does not have.
            foreach (var k in Enum.GetValues<Key>())
                if (k.ToString() == value) return k;
            throw Fail("key", $"{Shown(value)} is not a key of this build ({string.Join(", ", Enum.GetNames<Key>())})");
        }

        private RunState State(string[] parts)
        {
            if (parts.Length != 2 + 2 * StateFields.Length)
                throw Fail("state", $"expected 'floor N hp N coins N armor N crystals N taps N over 0|1 board HEX', {(parts.Length == 2 ? "missing" : $"got {parts.Length - 2} values")}");
            var v = new int[StateFields.Length - 1];
            for (var k = 0; k < StateFields.Length; k++)
            {
                var label = parts[2 + 2 * k];
                var value = parts[3 + 2 * k];
                var field = "state " + StateFields[k];
                if (label != StateFields[k]) throw Fail(field, $"expected '{StateFields[k]}' here, not {Shown(label)}");
                if (StateFields[k] == "over")
                {
                    if (value is not ("0" or "1")) throw Fail(field, $"{Shown(value)} is not 0 or 1");
                    v[k] = value[0] - '0';
                }
                else if (StateFields[k] == "board")
                {
                    if (value.Length != 16 || !ulong.TryParse(value, NumberStyles.AllowHexSpecifier, Inv, out var board))
                        throw Fail(field, $"{Shown(value)} is not 16 hexadecimal digits");
                    return new RunState(v[0], v[1], v[2], v[3], v[4], v[5], v[6] == 1, board);
                }
                else if (!int.TryParse(value, NumberStyles.AllowLeadingSign, Inv, out v[k]))
                    throw Fail(field, $"{Shown(value)} is not a whole number from {int.MinValue} to {int.MaxValue}");
            }
            throw new InvalidOperationException("the state's last field is the board");
        }
    }

    /// <summary>A value from the file as a message shows it: quoted, short, with anything unprintable escaped.</summary>
    private static string Shown(string value)
    {
        const int Longest = 40;
        var text = new StringBuilder("'");
        foreach (var c in value.Length > Longest ? value[..Longest] : value)
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else text.Append(c);
        }
        if (value.Length > Longest) text.Append('…');
        return text.Append('\'').ToString();
    }
}
