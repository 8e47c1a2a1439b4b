using System.Runtime.ExceptionServices;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Every character of the game, read from the font cache or baked, on a thread of its own from
/// launch on, while the command line is read, the game is set up and the window opens; the
/// window's thread only uploads the result. A bake is then written to the cache for the next
/// start. The face files and the glyph list are read at once; the cache and the characters of
/// the data folder's path wait until the data folder is known (<see cref="Begin"/>).
/// </summary>
internal sealed class FontPreload
{
    public const string FromCache = " (from the cache)";
    private readonly Thread thread;
    private readonly ManualResetEventSlim folderKnown = new();
    private readonly ManualResetEventSlim glyphsKnown = new();
    private readonly ManualResetEventSlim fontsReady = new();
    private string dataRoot = "";
    private string? cachePath;
    private SortedSet<int>? glyphs;
    private BakedFonts? fonts;
    private bool cached;
    private ExceptionDispatchInfo? failure;
    private string? cacheProblem;

    public FontPreload(string glyphList)
    {
        thread = new Thread(() => Run(glyphList)) { IsBackground = true, Name = "fonts" };
        thread.Start();
    }

    /// <summary>
    /// Goes on with the characters of the data folder's path (it can be shown when the save cannot
    /// be read, and a home folder may be named in Chinese) and its cache; without a cache path
    /// nothing is read from or written to a cache.
    /// </summary>
    public void Begin(string dataRoot, string? cachePath)
    {
        if (folderKnown.IsSet) return;
        this.dataRoot = dataRoot;
        this.cachePath = cachePath;
        folderKnown.Set();
    }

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
        if (folderKnown.IsSet) thread.Join(timeout);
        return Volatile.Read(ref cacheProblem);
    }

    /// <summary>
    /// Lets go of the fonts once they are taken and any cache written (true then): the window
    /// keeps them in its textures. False while the cache is still being written.
    /// </summary>
    public bool Forget()
    {
        if (thread.IsAlive) return false;
        fonts = null;
        return true;
    }

    private void Run(string glyphList)
    {
        byte[]? key = null;
        try
        {
            var wanted = GlyphSet.Read(glyphList);
            var faces = BakedFonts.Faces.Read();
            var digest = FontCache.Digest(faces);
            folderKnown.Wait();
            wanted.UnionWith(GlyphSet.NonAscii(dataRoot));
            glyphs = wanted;
            glyphsKnown.Set();
            if (cachePath is not null)
            {
                key = FontCache.Key(wanted, digest);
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
