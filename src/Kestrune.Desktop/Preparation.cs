using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.X11;

namespace Kestrune.Desktop;

/// <summary>
/// What the window will need and can be prepared before the command line is even read, each on
/// a thread of its own: the display probe, the pictures, the fonts and the warm-up game (and
/// the start-up clock's reading of when the process started). One
/// thread starts them all, so the main thread only starts that one. None of it writes anything
/// or prints; a run that opens no window (--help, a headless replay, a wrong option) just ends
/// with it.
/// </summary>
internal sealed class Preparation
{
    private readonly Background<Parts> parts;
    private WarmUp? warmUp;

    private Preparation()
    {
        parts = new("preparation", () =>
        {
            // The process's start time is looked up once, by the system's process table: not on the main thread.
            StartupClock.Milliseconds();
            // raylib would print its chatter on standard output, before there is a game log.
            RaylibLog.Hook();
            // An engine of no use, in memory: the real one, made once the command line is read, finds its code loaded.
            _ = new Kestrune.Platform.Engine(new Kestrune.Platform.Storage.MemoryDataFolder());
            return new Parts(new("display probe", DisplayProbe.Probe), new FontPreload(AssetPaths.Glyphs), new PictureDecoder());
        });
    }

    public Background<(string? Problem, int ScreenWidth, int ScreenHeight)> Display => parts.Result.Display;
    public FontPreload Fonts => parts.Result.Fonts;
    public PictureDecoder Pictures => parts.Result.Pictures;
    /// <summary>
    /// The warm-up game, started once the command line has been read: it loads much of the code
    /// the reading loads too, and the two would only take turns.
    /// </summary>
    public WarmUp WarmUp => warmUp ??= WarmUp.Start();

    public static Preparation Start() => new();

    private sealed record Parts(Background<(string?, int, int)> Display, FontPreload Fonts, PictureDecoder Pictures);
}
