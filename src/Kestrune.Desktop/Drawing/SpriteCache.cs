using System.Collections.Concurrent;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Pictures by key, each loaded once from the sprites folder. A key with no picture is
/// remembered as missing and reported once, so a typo in content never stops the game.
/// </summary>
internal sealed class SpriteCache(EngineLog log) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    // Pictures read from their files on other threads; the window's thread only uploads them.
    private readonly ConcurrentDictionary<string, Image> decoded = new(StringComparer.Ordinal);
    private Task? decoding;

    public int Count => textures.Count;

    /// <summary>
    /// Starts reading and decoding every picture of the sprites folder on other threads; needs
    /// no window, so it can run while the window opens. A picture asked for before its turn is
    /// read on the spot as before.
    /// </summary>
    public void StartDecoding()
    {
        decoding ??= Task.Run(() =>
        {
            var folder = Path.GetDirectoryName(AssetPaths.Sprite("x"))!;
            if (!Directory.Exists(folder)) return;
            Parallel.ForEach(Directory.EnumerateFiles(folder, "*.png"), file =>
            {
                // A picture that cannot be read here is read again on the window's thread, which reports it.
                var image = Image(file);
                if (image is not { } ok) return;
                if (!decoded.TryAdd(Path.GetFileNameWithoutExtension(file), ok)) Raylib.UnloadImage(ok);
            });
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
        decoding?.Wait();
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
        texture = found.GetValueOrDefault();
        return found is not null;
    }

    private Texture2D? Load(string key)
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
        if (decoded.TryRemove(key, out var image))
        {
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        else texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            log.Write($"sprite error: sprites/{key}.png could not be read; drawn as a magenta box");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Frees what was decoded but is no longer needed (pictures already loaded on the spot).</summary>
    private void FreeDecoded()
    {
        foreach (var key in decoded.Keys)
            if (decoded.TryRemove(key, out var image)) Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        // Decoding may still be going on; its images are freed once it ends.
        decoding?.Wait();
        FreeDecoded();
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
