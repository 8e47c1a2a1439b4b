using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Reads and decodes every picture of the sprites folder on a thread of its own; needs no
/// window, so it runs while the window opens. The window's thread takes a decoded picture to
/// upload it; one it asks for before its turn it reads itself, as before.
/// </summary>
internal sealed class PictureDecoder
{
    // Boxed: a dictionary of a struct would be compiled at run time, on the window's thread.
    private readonly Dictionary<string, StrongBox<Image>> decoded = new(StringComparer.Ordinal);
    private readonly Lock decodedLock = new();
    private readonly Background<bool> decoding;

    public PictureDecoder()
    {
        decoding = new("pictures", () =>
        {
            var folder = Path.GetDirectoryName(AssetPaths.Sprite("x"))!;
            if (!Directory.Exists(folder)) return false;
            // One thread: the window opening on the main thread needs the cores more than this does.
            foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
            {
                // A picture that cannot be read here is read again on the window's thread, which reports it.
                if (Decode(file) is not { } image) continue;
                lock (decodedLock)
                {
                    if (decoded.TryAdd(Path.GetFileNameWithoutExtension(file), new StrongBox<Image>(image))) continue;
                }
                Raylib.UnloadImage(image);
            }
            return true;
        });
    }

    /// <summary>The decoded picture of <paramref name="key"/>, now the caller's to unload; null if it is not (yet) decoded.</summary>
    public StrongBox<Image>? Take(string key)
    {
        lock (decodedLock)
        {
            decoded.Remove(key, out var image);
            return image;
        }
    }

    /// <summary>Waits for the decoding to end.</summary>
    public void Wait() => decoding.Wait(Timeout.InfiniteTimeSpan);

    /// <summary>Waits for the decoding to end and frees what nobody took.</summary>
    public void Free()
    {
        Wait();
        lock (decodedLock)
        {
            foreach (var image in decoded.Values) Raylib.UnloadImage(image.Value);
            decoded.Clear();
        }
    }

    private static Image? Decode(string path)
    {
        Image image = default;
        RaylibLog.Quietly(() => image = Raylib.LoadImage(path));
        if (image.Width > 0 && image.Height > 0) return image;
        // raylib gives an empty image for a file it cannot read; its pixels, if any, are freed.
        Raylib.UnloadImage(image);
        return null;
    }
}
