using System.Runtime.ExceptionServices;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Every character of the game, read from the font cache or baked, on a thread of its own from
/// launch on, while the game is set up and the window opens; the window's thread only uploads
/// the result. A bake is then written to the cache for the next start. (A plain thread: the
/// thread pool would have to start up on the window's thread first.)
/// </summary>
internal sealed class FontPreload
{
    public const string FromCache = " (from the cache)";
    private readonly Thread thread;
    private readonly ManualResetEventSlim glyphsKnown = new();
    private readonly ManualResetEventSlim fontsReady = new();
    private SortedSet<int>? glyphs;
    private BakedFonts? fonts;
    private bool cached;
    private ExceptionDispatchInfo? failure;
    private string? cacheProblem;

    private FontPreload(string glyphList, string dataRoot, string? cachePath)
    {
        thread = new Thread(() => Run(glyphList, dataRoot, cachePath)) { IsBackground = true, Name = "fonts" };
        thread.Start();
    }

    /// <summary>
    /// Starts on the characters of <paramref name="glyphList"/> and of the data folder's path
    /// (which can be shown when the save cannot be read; a home folder may be named in Chinese).
    /// Without a cache path nothing is read from or written to a cache.
    /// </summary>
    public static FontPreload Start(string glyphList, string dataRoot, string? cachePath) => new(glyphList, dataRoot, cachePath);

    /// <summary>Every character the game can show (waiting for the list to be read if need be).</summary>
    public SortedSet<int> Glyphs
    {
        get
        {
            glyphsKnown.Wait();
            failure?.Throw();
            return glyphs!;
        }
    }

    public bool IsReady => fontsReady.IsSet;

    /// <summary>The fonts (waiting for them if need be) and how the log line should say where they came from.</summary>
    public (BakedFonts Fonts, string Source) Take()
    {
        fontsReady.Wait();
        failure?.Throw();
        return (fonts!, cached ? FromCache : "");
    }

    /// <summary>Waits a while for the cache to be written, so a short run still leaves it for the next; why it could not be, if so.</summary>
    public string? FinishCache(TimeSpan timeout)
    {
        thread.Join(timeout);
        return Volatile.Read(ref cacheProblem);
    }

    private void Run(string glyphList, string dataRoot, string? cachePath)
    {
        byte[]? key = null;
        try
        {
            var wanted = GlyphSet.Read(glyphList);
            wanted.UnionWith(GlyphSet.NonAscii(dataRoot));
            glyphs = wanted;
            glyphsKnown.Set();
            var faces = BakedFonts.Faces.Read();
            if (cachePath is not null)
            {
                key = FontCache.Key(wanted, faces);
                fonts = FontCache.TryRead(cachePath, key);
                cached = fonts is not null;
            }
            fonts ??= BakedFonts.Bake(wanted, faces, parallel: true);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            glyphsKnown.Set();
            fontsReady.Set();
        }
        if (cachePath is null || key is null || failure is not null || cached) return;
        try { FontCache.Write(cachePath, key, fonts!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Volatile.Write(ref cacheProblem, e.Message); }
    }
}
