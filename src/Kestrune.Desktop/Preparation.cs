using System.Runtime.ExceptionServices;
using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.X11;

namespace Kestrune.Desktop;

/// <summary>
/// What the window will need and can be prepared before the command line is even read, on a
/// thread of its own: first the display probe, which is all the window waits for, then the
/// pictures and the fonts (and the start-up clock's reading of when the process started); the
/// warm-up game follows once the command line is read. One thread starts them all, so the main
/// thread only starts that one. None of it writes anything or prints; a run that opens no
/// window (--help, a headless replay, a wrong option) just ends with it.
/// </summary>
internal sealed class Preparation
{
    private readonly Background<Parts> parts;
    private readonly ManualResetEventSlim probed = new();
    private (string? Problem, int ScreenWidth, int ScreenHeight) display;
    private ExceptionDispatchInfo? probeFailure;
    private WarmUp? warmUp;

    private Preparation()
    {
        parts = new("preparation", () =>
        {
            // The window opens as soon as the command line is read, and it waits for these alone.
            try
            {
                // raylib would print its chatter on standard output, before there is a game log.
                RaylibLog.Hook();
                display = DisplayProbe.Probe();
            }
            catch (Exception e) { probeFailure = ExceptionDispatchInfo.Capture(e); }
            finally { probed.Set(); }
            // The process's start time is looked up once, by the system's process table: not on the main thread.
            StartupClock.Milliseconds();
            return new Parts(new FontPreload(AssetPaths.Glyphs), new PictureDecoder());
        });
    }

    /// <summary>Why no window can be opened (null when one can), and the screen's size when known; waits for the probe.</summary>
    public (string? Problem, int ScreenWidth, int ScreenHeight) Display
    {
        get
        {
            probed.Wait();
            probeFailure?.Throw();
            return display;
        }
    }

    public FontPreload Fonts => parts.Result.Fonts;
    public PictureDecoder Pictures => parts.Result.Pictures;
    /// <summary>
    /// The warm-up game, started once the command line has been read: it loads much of the code
    /// the reading loads too, and the two would only take turns.
    /// </summary>
    public WarmUp WarmUp => warmUp ??= WarmUp.Start();

    public static Preparation Start() => new();

    private sealed record Parts(FontPreload Fonts, PictureDecoder Pictures);
}
