using System.IO.Compression;
using System.Text;
using Kestrune.Platform;

namespace Kestrune.Game.Replay;

/// <summary>
/// A recording as the run history keeps it: the text <see cref="RunReplay.Write"/> makes, less
/// the pointer moves nothing could see, compressed. Read back through <see cref="RunReplay.Parse(ReadOnlySpan{byte}, string)"/>,
/// so a stored recording is checked as a recording file is.
/// </summary>
public static class ReplayBlob
{
    public static byte[] Encode(RunReplay replay)
    {
        var text = Encoding.UTF8.GetBytes(Compact(replay).Write());
        using var output = new MemoryStream();
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(text);
        return output.ToArray();
    }

    /// <summary>Reads a stored recording; one that does not unpack, or unpacks to more than a recording may hold, is a <see cref="ReplayFormatException"/>.</summary>
    public static RunReplay Decode(byte[] blob, string name)
    {
        byte[] text;
        try
        {
            using var brotli = new BrotliStream(new MemoryStream(blob, writable: false), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 << 10];
            for (int read; (read = brotli.Read(buffer)) > 0;)
            {
                if (output.Length + read > RunReplay.MaxBytes)
                    throw new ReplayFormatException(name, new(1, "file", $"unpacks to more than a recording may hold ({RunReplay.MaxBytes} bytes)"));
                output.Write(buffer, 0, read);
            }
            text = output.ToArray();
        }
        // Brotli names a damaged stream in more than one way.
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            throw new ReplayFormatException(name, new(1, "file", "not a packed recording: " + e.Message));
        }
        return RunReplay.Parse(text, name);
    }

    /// <summary>
    /// The same recording without the pointer moves no frame could see: of a run of moves only
    /// the last counts where the next event or the frame's end reads the position (the next
    /// press, release or key; the end of a frame while the button is held, where the press rests).
    /// A move while the button is up shows only in the looks (a hovered cell), which a replay may skip.
    /// </summary>
    public static RunReplay Compact(RunReplay replay)
    {
        var copy = new RunReplay
        {
            Build = replay.Build,
            Seed = replay.Seed,
            Character = replay.Character,
            Upgrades = replay.Upgrades,
            Speed = replay.Speed,
            Coins = replay.Coins,
            Best = replay.Best,
            Frames = replay.Frames,
        };
        copy.States.AddRange(replay.States);
        copy.Lengths.AddRange(replay.Lengths);
        var events = replay.Events;
        var down = false;
        for (var i = 0; i < events.Count; i++)
        {
            var (frame, e) = events[i];
            if (e.Kind == InputEventKind.PointerMove)
            {
                var next = i + 1 < events.Count ? events[i + 1] : ((int Frame, InputEvent Event)?)null;
                var lastOfRun = next is not { Event.Kind: InputEventKind.PointerMove };
                var lastOfHeldFrame = down && (next is null || next.Value.Frame != frame);
                if (!lastOfRun && !lastOfHeldFrame) continue;
            }
            else if (e.Kind == InputEventKind.PointerDown) down = true;
            else if (e.Kind == InputEventKind.PointerUp) down = false;
            copy.Events.Add((frame, e));
        }
        return copy;
    }
}
