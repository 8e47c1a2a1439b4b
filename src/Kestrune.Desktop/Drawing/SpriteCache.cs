using System.Runtime.CompilerServices;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Pictures by key, each loaded once from the sprites folder. A key with no picture is
/// remembered as missing and reported once, so a typo in content never stops the game.
/// </summary>
internal sealed class SpriteCache(EngineLog log, PictureDecoder? decoder = null) : IDisposable
{
    // Null for a key with no picture. (Boxed: a dictionary of a struct would be compiled at
    // run time, on the window's thread.)
    private readonly Dictionary<string, StrongBox<Texture2D>?> textures = new(StringComparer.Ordinal);

    public int Count => textures.Count;

    /// <summary>
    /// Loads every picture of the sprites folder, so that nothing is read from disk (and no
    /// garbage made) in the middle of play when a picture first appears.
    /// </summary>
    public void LoadAll()
    {
        var folder = Path.GetDirectoryName(AssetPaths.Sprite("x"))!;
        if (!Directory.Exists(folder)) return;
        decoder?.Wait();
        foreach (var file in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
            TryGet(Path.GetFileNameWithoutExtension(file), out _);
        decoder?.Free();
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
        if (decoder?.Take(key) is { } image)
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

    public void Dispose()
    {
        // Decoding may still be going on; its images are freed once it ends.
        decoder?.Free();
        foreach (var t in textures.Values)
            if (t is not null) Raylib.UnloadTexture(t.Value);
        textures.Clear();
    }
}
