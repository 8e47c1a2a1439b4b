using System.Runtime.CompilerServices;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Pictures by key, each loaded once from the sprites folder. A key with no picture is
/// remembered as missing and reported once, so a typo in content never stops the game.
/// </summary>
internal sealed class SpriteCache(EngineLog log) : IDisposable
{
    // Null for a key with no picture. (Boxed, like the decoded images below: a dictionary of a
    // struct would be compiled at run time, on the window's thread.)
    private readonly Dictionary<string, StrongBox<Texture2D>?> textures = new(StringComparer.Ordinal);
    // Pictures read from their files on other threads; the window's thread only uploads them.
    private readonly Dictionary<string, StrongBox<Image>> decoded = new(StringComparer.Ordinal);
    private readonly Lock decodedLock = new();
    private Background<bool>? decoding;

    public int Count => textures.Count;

    /// <summary>
    /// Starts reading and decoding every picture of the sprites folder on other threads; needs
    /// no window, so it can run while the window opens. A picture asked for before its turn is
    /// read on the spot as before.
    /// </summary>
    public void StartDecoding()
    {
        decoding ??= new("pictures", () =>
        {
            var folder = Path.GetDirectoryName(AssetPaths.Sprite("x"))!;
            if (!Directory.Exists(folder)) return false;
            // One thread: the window opening on the main thread needs the cores more than this does.
            foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
            {
                // A picture that cannot be read here is read again on the window's thread, which reports it.
                if (Image(file) is not { } image) continue;
                lock (decodedLock)
                {
                    if (decoded.TryAdd(Path.GetFileNameWithoutExtension(file), new StrongBox<Image>(image))) continue;
                }
                Raylib.UnloadImage(image);
            }
            return true;
        });
    }

    private static Image? Image(string path)
    {
        Image image = default;
        RaylibLog.Quietly(() => image = Raylib.LoadImage(path));
        if (image.Width > 0 && image.Height > 0) return image;
        // raylib gives an empty image for a file it cannot read; its pixels, if any, are freed.
        Raylib.UnloadImage(image);
        return null;
    }

    /// <summary>
    /// Loads every picture of the sprites folder, so that nothing is read from disk (and no
    /// garbage made) in the middle of play when a picture first appears.
    /// </summary>
    public void LoadAll()
    {
        var folder = Path.GetDirectoryName(AssetPaths.Sprite("x"))!;
        if (!Directory.Exists(folder)) return;
        decoding?.Wait(Timeout.InfiniteTimeSpan);
        foreach (var file in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
            TryGet(Path.GetFileNameWithoutExtension(file), out _);
        FreeDecoded();
    }

    public bool TryGet(string key, out Texture2D texture)
    {
        if (!textures.TryGetValue(key, out var found))
        {
            found = Load(key);
            textures[key] = found;
        }
        texture = found?.Value ?? default;
        return found is not null;
    }

    private StrongBox<Texture2D>? Load(string key)
    {
        // Keys are plain names; anything that could reach outside the sprites folder is not a picture.
        if (key.Length == 0 || key.IndexOfAny(['/', '\\']) >= 0 || key.Contains("..", StringComparison.Ordinal))
        {
            log.Write($"sprite error: '{key}' is not a picture name");
            return null;
        }
        var path = AssetPaths.Sprite(key);
        if (!File.Exists(path))
        {
            log.Write($"sprite error: no picture for '{key}' (sprites/{key}.png); drawn as a magenta box");
            return null;
        }
        Texture2D texture;
        StrongBox<Image>? image;
        lock (decodedLock)
        {
            decoded.Remove(key, out image);
        }
        if (image is not null)
        {
            texture = Raylib.LoadTextureFromImage(image.Value);
            Raylib.UnloadImage(image.Value);
        }
        else texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            log.Write($"sprite error: sprites/{key}.png could not be read; drawn as a magenta box");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new StrongBox<Texture2D>(texture);
    }

    /// <summary>Frees what was decoded but is no longer needed (pictures already loaded on the spot).</summary>
    private void FreeDecoded()
    {
        lock (decodedLock)
        {
            foreach (var image in decoded.Values) Raylib.UnloadImage(image.Value);
            decoded.Clear();
        }
    }

    public void Dispose()
    {
        // Decoding may still be going on; its images are freed once it ends.
        decoding?.Wait(Timeout.InfiniteTimeSpan);
        FreeDecoded();
        foreach (var t in textures.Values)
            if (t is not null) Raylib.UnloadTexture(t.Value);
        textures.Clear();
    }
}
