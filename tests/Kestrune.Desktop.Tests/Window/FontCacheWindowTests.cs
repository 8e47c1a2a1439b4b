using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The first screen drawn with fonts baked at start, read from the cache, and baked again because
/// the cache was damaged or belongs to other characters: the player sees the same pixels.
/// (Whether the first frame gets every character or only its own depends on how fast the
/// preload is; either way it draws the same, which the screenshots of the first frame in the
/// game's other window tests see too.)
/// </summary>
public class FontCacheWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_first_screen_is_the_same_whether_its_fonts_are_baked_cached_or_baked_again_over_a_bad_cache()
    {
        Display.Require();
        using var folder = new TempFolder();
        string Data(string name) => Directory.CreateDirectory(folder.File(name)).FullName;
        void Copy(string from, string to, Func<byte[], byte[]>? spoil = null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FontCache.PathIn(to))!);
            var bytes = File.ReadAllBytes(FontCache.PathIn(from));
            File.WriteAllBytes(FontCache.PathIn(to), spoil?.Invoke(bytes) ?? bytes);
        }
        var shots = new List<(string Case, byte[] Png)>();
        GameRun Shoot(string name, string data)
        {
            var file = folder.File(name + ".png");
            // The second frame: by then every character is loaded, from wherever it came, and the log says where.
            var run = GameProcess.Run(data, Timeout, "--screenshot", file, "--frames", "2", "--seed", "1");
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Empty(Screenshots.Problems(run, "no audio device"));
            shots.Add((name, File.ReadAllBytes(file)));
            return run;
        }
        bool FromCache(GameRun run) => run.LogLines.Any(l => l.StartsWith("fonts: ", StringComparison.Ordinal) && l.EndsWith(FontPreload.FromCache, StringComparison.Ordinal));

        // Each start has a fresh data folder of its own (a first launch), with a cache put there or not.
        var baked = Data("baked");
        Assert.False(FromCache(Shoot("baked", baked)));
        Assert.True(File.Exists(FontCache.PathIn(baked)), "a bake is kept for the next start");

        var cached = Data("cached");
        Copy(baked, cached);
        Assert.True(FromCache(Shoot("cached", cached)));

        var damaged = Data("damaged");
        Copy(baked, damaged, bytes =>
        {
            bytes[bytes.Length / 2] ^= 0x5A;
            return bytes;
        });
        Assert.False(FromCache(Shoot("damaged", damaged)));
        // Baked again and kept: the same characters give the same file.
        Assert.Equal(File.ReadAllBytes(FontCache.PathIn(baked)), File.ReadAllBytes(FontCache.PathIn(damaged)));

        // A folder named in characters the game's texts do not use adds them (its path can be shown): the copied cache lacks them.
        const string Unused = "龘鑫";
        Assert.DoesNotContain(File.ReadAllText(Path.Combine(RepoPaths.Root, "assets", "fonts", "glyphs.txt")), c => Unused.Contains(c));
        var stale = Data(Unused);
        Copy(baked, stale);
        Assert.False(FromCache(Shoot("stale", stale)));
        Assert.NotEqual(File.ReadAllBytes(FontCache.PathIn(baked)), File.ReadAllBytes(FontCache.PathIn(stale)));

        Assert.All(shots, s => Assert.True(s.Png.AsSpan().SequenceEqual(shots[0].Png), $"the {s.Case} start drew another first screen than the {shots[0].Case} one"));
    }
}
