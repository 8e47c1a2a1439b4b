namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Every character of the game, read from the font cache or baked, on other threads while the
/// window opens; the window's thread only uploads the result. A bake is written to the cache
/// afterwards for the next start.
/// </summary>
internal sealed class FontPreload
{
    public const string FromCache = " (from the cache)";
    private readonly Task<(BakedFonts Fonts, bool Cached)> fonts;
    private readonly Task written;
    private string? cacheProblem;

    private FontPreload(SortedSet<int> wanted, string? cachePath)
    {
        byte[]? key = null;
        fonts = Task.Run(() =>
        {
            var faces = BakedFonts.Faces.Read();
            if (cachePath is not null)
            {
                key = FontCache.Key(wanted, faces);
                if (FontCache.TryRead(cachePath, key) is { } cached)
                {
                    cached.PrepareUpload();
                    return (cached, true);
                }
            }
            var baked = BakedFonts.Bake(wanted, faces, parallel: true);
            baked.PrepareUpload();
            return (baked, false);
        });
        written = fonts.ContinueWith(t =>
        {
            if (cachePath is null || key is null || !t.IsCompletedSuccessfully || t.Result.Cached) return;
            try { FontCache.Write(cachePath, key, t.Result.Fonts); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { cacheProblem = e.Message; }
        }, TaskScheduler.Default);
    }

    /// <summary>Starts reading or baking <paramref name="wanted"/>; without a cache path nothing is read or written.</summary>
    public static FontPreload Start(SortedSet<int> wanted, string? cachePath) => new(wanted, cachePath);

    public bool IsReady => fonts.IsCompleted;

    /// <summary>The fonts (waiting for them if need be) and how the log line should say where they came from.</summary>
    public (BakedFonts Fonts, string Source) Take()
    {
        var (baked, cached) = fonts.GetAwaiter().GetResult();
        return (baked, cached ? FromCache : "");
    }

    /// <summary>Waits a while for the cache to be written, so a short run still leaves it for the next; why it could not be, if so.</summary>
    public string? FinishCache(TimeSpan timeout)
    {
        written.Wait(timeout);
        return Volatile.Read(ref cacheProblem);
    }
}
