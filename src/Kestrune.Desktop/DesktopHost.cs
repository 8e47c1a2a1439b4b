using System.Numerics;
using System.Text;
using Kestrune.Desktop.Audio;
using Kestrune.Desktop.Drawing;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.X11;
using Kestrune.Game.History;
using Kestrune.Game.Replay;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// The window: runs the engine's frame loop at the game's frame rate and draws each frame as a
/// 540 x 960 canvas, straight into a window of that size, else into a render texture scaled into
/// the window with bars where the shapes differ. Closing the window, SIGTERM and Ctrl-C all end
/// through <see cref="Engine.Shutdown"/>.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    public const string Title = "Kestrune";
    public const string LogFileName = "kestrune.log";
    /// <summary>With --screenshot the game clock steps exactly this much per frame, so a seed gives one picture.</summary>
    public const float FixedFrameSeconds = 1f / 60;
    /// <summary>Default frame count for --screenshot without --frames: one second of game time.</summary>
    public const int DefaultScreenshotFrames = 60;
    /// <summary>With --debug, the frame in which to fail on purpose.</summary>
    public const string CrashAtFrameVariable = "KESTRUNE_CRASH_AT_FRAME";
    /// <summary>
    /// Frames after each scene load that may allocate while drawing: new code paths run for the
    /// first time (static tables are created, the runtime's tiered compiler recompiles hot
    /// methods during their first thirty or so calls). Later frames should allocate nothing.
    /// </summary>
    public const int WarmupFrames = 60;
    private static readonly Rgba DefaultBackground = new(24, 21, 30);

    private readonly Engine engine;
    private readonly LaunchOptions options;
    private readonly InputScript? script;
    private readonly Action<InputEvent> enqueue;
    private readonly WindowInput windowInput = new();
    private readonly DrawList drawList = new();
    private readonly ShutdownSignal signal = new();
    private readonly FrameSteps frameSteps = new();
    private ReplayRecorder? recorder;
    private ReplayPlayer? replayPlayer;
    private bool recordSaved;
    private long replayEndFrame = -1;
    private int replayCode;
    private RenderTexture2D canvas;
    private FontAtlas? fonts;
    private readonly SpriteCache sprites;
    private RaylibRenderer? renderer;
    private RaylibSoundOutput? sound;
    private Background<(RaylibSoundOutput? Output, IReadOnlyList<string> Said)>? soundOpening;
    private bool windowOpen;
    private long drawBytes;
    private long measuredFrames;
    private long effectBytes;
    private long effectFrames;
    private long warmUntil = WarmupFrames;
    private bool fullscreen;
    private int sceneLoads;
    private (double Opening, double Window, double Fonts) startup;
    private readonly FontPreload fontPreload;
    private readonly WarmUp warmUp;
    private bool allFonts;
    private bool everythingLoaded;
    private string? openLine;
    private DrawDump? dump;

    private DesktopHost(Engine engine, LaunchOptions options, InputScript? script, FontPreload fontPreload, SpriteCache sprites, WarmUp warmUp)
    {
        this.warmUp = warmUp;
        this.sprites = sprites;
        this.engine = engine;
        this.options = options;
        this.script = script;
        this.fontPreload = fontPreload;
        enqueue = engine.Input.Enqueue;
    }

    /// <summary>Runs the program; the result is the process exit code (0 after a clean close).</summary>
    public static int Run(LaunchOptions options, Preparation prepared)
    {
        _ = prepared.WarmUp;
        // Found only at the end of a session, a folder the recording cannot go to would lose it.
        if (options.Record is { } record && OutsideFile.WriteProblem(record) is { } problem)
        {
            Console.Error.WriteLine($"kestrune: error: --record: {problem}");
            return ReplayFile.Refused;
        }
        DataFolder data;
        try
        {
            var root = DataFolderLocation.Resolve(options.DataDir);
            Directory.CreateDirectory(root);
            // A replay touches neither the player's save nor the history.
            data = options.Replay is not null ? new MemoryDataFolder() : new DataFolder(root);
        }
        catch (NoDataFolderException e)
        {
            Console.Error.WriteLine($"kestrune: no data folder: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"kestrune: the data folder cannot be used: {e.Message}");
            return 1;
        }

        // Opening the window takes longer than everything else before the first frame, so the
        // game is set up on another thread meanwhile. A run that names a scene, an input script
        // or a replay is set up first: a mistake in one stops it before any window opens.
        var setUp = new Background<SetUpResult>("set-up", () => SetUp(options, prepared, data));
        var early = options.Scene is null && options.InputScript is null && options.Replay is null;
        var window = early ? OpenWindow(options, prepared.Display) : null;
        var made = setUp.Result;
        using var logFile = made.LogFile;
        if (made.Host is not { } host)
        {
            if (window is { Ready: true }) Raylib.CloseWindow();
            return made.Code;
        }
        using (host) return host.RunWindow(window ?? OpenWindow(options, prepared.Display));
    }

    /// <summary>The log file (to close at the end) and the host ready to run, or the exit code of why there is none.</summary>
    private sealed record SetUpResult(FileLogSink? LogFile, DesktopHost? Host, int Code);

    /// <summary>Everything but the window: the log, the engine with the game installed, and the host.</summary>
    private static SetUpResult SetUp(LaunchOptions options, Preparation prepared, DataFolder data)
    {
        var logFile = data is MemoryDataFolder ? null : FileLogSink.Open(data.PathOf(LogFileName), Console.Error);
        var seed = options.Seed ?? (ulong)Random.Shared.NextInt64(long.MaxValue);
        var engine = new Engine(data, seed) { DebugMode = options.Debug };
        engine.Log.AddSink(new WriterLogSink(Console.Error));
        if (logFile is not null) engine.Log.AddSink(logFile);
        engine.Log.Write($"kestrune: seed {seed}, data folder {data.Root}");
        engine.ReadClipboard = Raylib.GetClipboardText_;
        engine.WriteClipboard = Raylib.SetClipboardText;
        RaylibLog.Attach(engine.Log);
        var fontPreload = prepared.Fonts;
        fontPreload.Begin(data.Root, data is MemoryDataFolder ? null : FontCache.PathIn(data.Root));
        var sprites = new SpriteCache(engine.Log, prepared.Pictures);

        InputScript? script = null;
        if (options.InputScript is not null)
        {
            try { script = InputScript.Load(options.InputScript); }
            catch (InputScriptException e)
            {
                engine.Log.Write($"error: {e.Message}");
                return new(logFile, null, 2);
            }
        }

        try
        {
            GameEntry.Install(engine);
            if (options.Scene is { } scene)
            {
                if (!engine.Scenes.Has(scene))
                {
                    engine.Log.Write($"error: --scene: there is no scene named '{scene}'");
                    return new(logFile, null, 2);
                }
                engine.Scenes.LoadScene(scene);
            }
            // The start screen opens the run history file, which took the first frame a few
            // milliseconds; opened here, while the window opens, it is the one the screen finds.
            else if (data is not MemoryDataFolder) RunHistory.Create(engine.World);
        }
        catch (Exception e)
        {
            engine.Log.Write($"error: the game could not start: {e.Message}");
            return new(logFile, null, 1);
        }

        var host = new DesktopHost(engine, options, script, fontPreload, sprites, prepared.WarmUp);
        if (options.Record is not null) host.recorder = new ReplayRecorder(LaunchCommandLine.Version);
        if (options.Replay is not null)
        {
            var replay = ReplayFile.Load(options.Replay, engine.Log.Write);
            if (replay is null)
            {
                host.Dispose();
                return new(logFile, null, ReplayFile.Refused);
            }
            host.replayPlayer = new ReplayPlayer(engine, replay);
        }
        return new(logFile, host, 0);
    }

    /// <summary>How opening the window went: what the display probe found, the size asked and given, when it started.</summary>
    private sealed record WindowOpening(string? Problem, int ScreenWidth, int ScreenHeight, int Width, int Height, bool Ready, DateTime StartedAt);

    /// <summary>Opens the window, unless the probe found no display; nothing is logged here, as there may be no log yet.</summary>
    private static WindowOpening OpenWindow(LaunchOptions options, (string? Problem, int ScreenWidth, int ScreenHeight) probe)
    {
        var (problem, screenWidth, screenHeight) = probe;
        if (problem is not null) return new(problem, screenWidth, screenHeight, 0, 0, false, default);
        var (width, height) = (options.Width, options.Height);
        // X refuses a window larger than its largest surface; one larger than the screen is of no use anyway.
        if (screenWidth > 0 && (width > screenWidth || height > screenHeight))
            (width, height) = (Math.Min(width, screenWidth), Math.Min(height, screenHeight));
        var startedAt = DateTime.UtcNow;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        return new(null, screenWidth, screenHeight, width, height, Raylib.IsWindowReady(), startedAt);
    }

    private int RunWindow(WindowOpening window)
    {
        var log = engine.Log;
        if (window.Problem is not null)
        {
            log.Write($"error: no display: {window.Problem}; {DisplayProbe.XvfbHint}");
            return 1;
        }
        var (width, height) = (window.Width, window.Height);
        if (width != options.Width || height != options.Height)
            log.Write($"window: {options.Width}x{options.Height} is larger than the screen ({window.ScreenWidth}x{window.ScreenHeight}); opening at {width}x{height}");
        if (!window.Ready)
        {
            log.Write("error: the window could not be opened (is there a display?)");
            return 1;
        }
        var opening = StartupClock.Milliseconds(window.StartedAt);
        windowOpen = true;
        // Escape is one of the game's keys, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);
        var size = engine.ScreenSize;
        var windowReady = StartupClock.Milliseconds();
        // Pictures upload as the first frame draws them, font pages too; the rest of both
        // follows on the second frame (see LoadTheRest).
        startup = (opening, windowReady, 0);
        openLine = $"window: open at {width}x{height}, canvas {size.X}x{size.Y}";
        warmUp.Finish();
        dump = DrawDump.FromEnvironment(options.Debug);
        return Loop();
    }

    private int Loop()
    {
        var screenshot = options.Screenshot;
        var lastFrame = screenshot is not null ? options.Frames ?? DefaultScreenshotFrames : options.Frames ?? long.MaxValue;
        var code = 0;
        // For developers (--debug only): an error on purpose in this frame, to follow the crash path end to end.
        var crashAt = options.Debug && long.TryParse(Environment.GetEnvironmentVariable(CrashAtFrameVariable), out var at) ? at : -1;
        // For the window bench (--debug only): every frame drawn, even one like the last.
        drawEveryFrame = options.Debug && Environment.GetEnvironmentVariable(DrawEveryFrameVariable) is { Length: > 0 };
        windowShot = options.Debug && Environment.GetEnvironmentVariable(WindowShotVariable) is { Length: > 0 } w ? w : null;
        if (screenshot is not null) shotFrame = lastFrame;
        var loop = frames = new FrameLoop(engine, Pacing(screenshot is not null, lastFrame));
        loop.TakeInput = () =>
        {
            if (loop.FrameCount == crashAt) throw new InvalidOperationException($"a crash on purpose in frame {crashAt} ({CrashAtFrameVariable})");
            TakeInput(loop.FrameCount, screenshot is not null);
        };
        loop.AfterFrame = () => AfterTick(loop.FrameCount);
        loop.Draw = () => DrawFrame(loop.FrameCount, screenshot is null);
        var frame = () =>
        {
            var added = engine.World.Added;
            var steps = engine.Routines.Steps;
            var input = engine.Input.HasPending;
            var loads = engine.Scenes.LoadCount;
            loop.Next();
            CountAllocations(loop, added, steps, input, loads);
        };
        var clock = () => DateTime.Now;
        var fallback = new DataFolder(Path.GetTempPath());
        while (!signal.Requested && !Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            if (!loop.Guarded(frame, clock, fallback))
            {
                code = 1;
                break;
            }
            if (replayEndFrame >= 0 && loop.FrameCount >= replayEndFrame)
            {
                code = replayCode;
                break;
            }
            if (loop.FrameCount < lastFrame) continue;
            if (screenshot is not null) code = SaveScreenshot(screenshot);
            break;
        }
        // A run of one frame never reached the second: the window was open all the same.
        ReportOpen();
        if (signal.Requested) engine.Log.Write("window: closing on a signal");
        LogFrameRate(loop.FrameCount);
        if (measuredFrames > 0) engine.Log.Write($"window: drawing allocated {drawBytes} bytes in {measuredFrames} steady frames (from {WarmupFrames} frames after a scene load on)");
        if (effectFrames > 0) engine.Log.Write($"window: frames with effects running allocated {effectBytes} bytes in {effectFrames} frames that started none");
        // After a crash the game's state may be half-updated; saving it could spoil a good save.
        if (!loop.Crashed) code = Shutdown(code);
        SaveRecording();
        return code;
    }

    /// <summary>With --debug, draws every frame even when it shows what the last one showed (the window bench measures frames so).</summary>
    public const string DrawEveryFrameVariable = "KESTRUNE_DRAW_EVERY_FRAME";

    private FrameLoop? frames;
    private bool drawEveryFrame;
    private bool presented = true;
    private Letterbox presentedBox;
    private readonly DrawList lastDrawn = new();
    private Rgba lastBackground;
    private long drawnFrames;

    /// <summary>
    /// A screenshot runs on the fixed clock as fast as it can; a recording on the fixed clock at the
    /// frame rate, every frame; a replay every frame, each as long as it was recorded; play at the
    /// frame rate in whole steps of 1/60 s (the history's recording of the run names only the
    /// frames that were longer), and not at all while nothing moves, unless a script or a frame
    /// limit counts the frames.
    /// </summary>
    private FramePacing Pacing(bool screenshot, long lastFrame)
    {
        if (screenshot) return new FixedClockPacing(FixedFrameSeconds);
        var fixedClock = recorder is not null;
        var counted = lastFrame != long.MaxValue;
        var replay = replayPlayer;
        return new PlayerPacing(new WindowWaiter(windowInput, WakeNow))
        {
            FixedStep = fixedClock ? FixedFrameSeconds : null,
            Lengths = replay is null ? null : () => replay.NextFrameSeconds,
            Steps = fixedClock || replay is not null ? null : frameSteps,
            // The first frames load the rest of the fonts and pictures and attach the input.
            HostBusy = () => counted || frames!.FrameCount < 3 || script is { Done: false },
        };
    }

    /// <summary>While the window waits: raylib looks at its events; true when the window must answer now.</summary>
    private bool WakeNow()
    {
        Raylib.PollInputEvents();
        presented = false;
        if (!windowInput.CanWait && script is null) windowInput.Poll(Box(), engine.Input);
        return signal.Requested || Raylib.WindowShouldClose() || windowInput.WindowNeedsPresenting || engine.Input.HasPending || !Box().Equals(presentedBox);
    }

    private Letterbox Box() => Letterbox.Fit(engine.ScreenSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    private void TakeInput(long frame, bool screenshot)
    {
        // A frame that presented nothing did not let raylib look at its events (ending a drawing does).
        if (!presented) Raylib.PollInputEvents();
        // Scripted runs and screenshots ignore the real mouse: a pointer left over the
        // window by the desktop must not change what a test sees.
        if (script is not null) script.Apply(frame, enqueue);
        else if (!screenshot) windowInput.Poll(Box(), engine.Input);
        replayPlayer?.BeforeFrame();
        afterInput = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Drawing should make no garbage once warm; the count is logged at the end.</summary>
    private void CountAllocations(FrameLoop loop, long added, long steps, bool input, int loads)
    {
        var frame = loop.FrameCount;
        if (engine.Scenes.LoadCount != sceneLoads)
        {
            sceneLoads = engine.Scenes.LoadCount;
            warmUntil = frame + WarmupFrames;
        }
        if (frame <= warmUntil) return;
        drawBytes += frameDrawBytes;
        measuredFrames++;
        // Frames in which things only moved on their own (no input, no timed game event, nothing
        // new, no scene change) must not allocate either, in the game's frame or in drawing it.
        var onlyMoving = engine.World.Added == added && engine.Routines.Steps == steps && !input && engine.Scenes.LoadCount == loads;
        if (onlyMoving && engine.FrameRequested)
        {
            effectBytes += frameBytes;
            effectFrames++;
        }
    }

    private long afterFirstFrame;

    /// <summary>The frames drawn after the first one, which also loads everything, and how many a second that was.</summary>
    private void LogFrameRate(long frames)
    {
        if (frames < 2 || afterFirstFrame == 0) return;
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(afterFirstFrame).TotalSeconds;
        engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{FrameRateLine} {frames - 1} frames after the first in {seconds:F2} s, {(frames - 1) / seconds:F1} a second (asked for {engine.Time.TargetFrameRate}), {drawnFrames} drawn"));
    }

    internal const string FrameRateLine = "window: drew";

    /// <summary>Start to first frame and its parts, in milliseconds since the process started.</summary>
    private void LogStartup()
    {
        var (opening, window, fontsDone) = startup;
        var now = StartupClock.Milliseconds();
        engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{StartupClock.FirstFrameLine} {now:F0} ms after start (runtime and game {opening:F0}, window {window - opening:F0}, first fonts {fontsDone - window:F0}, first pictures and drawing {now - fontsDone:F0})"));
    }

    /// <summary>
    /// The first frame's fonts: every character when the cache or the bake started at launch has
    /// them ready, else only the characters the frame's texts use (and printable ASCII), which
    /// rasterise in a fraction of the time of the whole glyph list.
    /// </summary>
    private void LoadFirstFonts()
    {
        if (fontPreload.IsReady && TakeAllFonts())
        {
            startup.Fonts = StartupClock.Milliseconds();
            return;
        }
        var first = new HashSet<int>();
        for (var i = 0; i < drawList.Count; i++)
        {
            var text = drawList[i].Text;
            if (drawList[i].Kind != DrawKind.Text || text is null) continue;
            foreach (var rune in text.EnumerateRunes()) first.Add(rune.Value);
        }
        first.IntersectWith(fontPreload.Glyphs);
        fonts = FontAtlas.Load(first, engine.Log);
        renderer = new RaylibRenderer(fonts, sprites);
        startup.Fonts = StartupClock.Milliseconds();
    }

    /// <summary>Swaps in the fonts of every character from the preload; false (after a log line) if it failed.</summary>
    private bool TakeAllFonts()
    {
        BakedFonts baked;
        string source;
        try { (baked, source) = fontPreload.Take(); }
        catch (Exception e)
        {
            engine.Log.Write($"font error: the fonts could not be prepared in the background ({e.GetBaseException().Message}); loading them now");
            return false;
        }
        SwapFonts(FontAtlas.FromBaked(baked, engine.Log, source));
        return true;
    }

    private void SwapFonts(FontAtlas whole)
    {
        var old = fonts;
        fonts = whole;
        renderer = new RaylibRenderer(whole, sprites);
        // Only the whole set: the first frame's would call every other character missing.
        engine.TextMetrics = new AtlasTextMetrics(whole);
        old?.Dispose();
        allFonts = true;
    }

    /// <summary>
    /// The window's input events from the second frame on (the first reads raylib's state, and
    /// nothing has been pressed in a window that has not been drawn yet); the second connection
    /// to the display it needs is not worth delaying the first frame for.
    /// </summary>
    private void AttachInput()
    {
        if (script is not null || options.Screenshot is not null) return;
        windowInput.Attach();
        engine.Log.Write($"input: {windowInput.Source}");
    }

    /// <summary>
    /// The audio device opens and the sounds load on another thread once the first frame is on
    /// the screen, meanwhile the input is attached: the first frame needs none of it, and the
    /// device's libraries and threads took that frame a few milliseconds.
    /// </summary>
    private void OpenSound()
    {
        soundOpening = new("sound", () =>
        {
            var said = new MemoryLogSink();
            var quiet = new EngineLog();
            quiet.AddSink(said);
            return (RaylibSoundOutput.Open(quiet, AssetPaths.Sound), said.Lines);
        });
    }

    /// <summary>The sound output, from the second frame on; what it said goes to the log now.</summary>
    private void AttachSound()
    {
        if (soundOpening is null) return;
        var (output, said) = soundOpening.Result;
        soundOpening = null;
        foreach (var line in said) engine.Log.Write(line);
        sound = output;
        engine.Sound.Output = sound;
    }

    /// <summary>Second frame: every character of the game and every picture, so nothing loads in the middle of play.</summary>
    private void LoadTheRest()
    {
        if (everythingLoaded) return;
        everythingLoaded = true;
        if (!allFonts && !TakeAllFonts()) SwapFonts(FontAtlas.Load(fontPreload.Glyphs, engine.Log));
        fonts!.UploadAll();
        sprites.LoadAll();
        ReportOpen();
    }

    private bool pixelsReleased;

    /// <summary>
    /// Once every font page is up and the cache written, the baked pixels go, and the heap is
    /// compacted once so that the memory they and the start-up took goes back to the system; so
    /// does what the C library kept of the start-up's native memory (glyphs and pictures decoded
    /// on other threads, each with a malloc arena of its own that stays as large as it once was).
    /// </summary>
    private void ReleasePixels()
    {
        if (fonts is not { AllUploaded: true } || !fontPreload.Forget()) return;
        pixelsReleased = true;
        fonts.ReleasePixels();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    // Said once everything is loaded: whoever waits for this line may click at once, and a click
    // made during the long second frame would be a press and a release in one frame.
    private void ReportOpen()
    {
        if (openLine is null) return;
        engine.Log.Write($"{openLine}, {sprites.Count} pictures");
        openLine = null;
    }

    private void AfterTick(long frame)
    {
        if (recorder is not null)
        {
            recorder.AfterFrame(engine);
            if (recorder.Done) SaveRecording();
        }
        if (replayPlayer is null) return;
        replayPlayer.AfterFrame();
        if (!replayPlayer.Done || replayEndFrame >= 0) return;
        engine.Log.Write(ReplayFile.Verdict(replayPlayer));
        replayCode = replayPlayer.Difference is null ? 0 : ReplayFile.Differs;
        // The end stays on screen for a second.
        replayEndFrame = frame + 60;
    }

    private void SaveRecording()
    {
        if (recorder is null || recordSaved) return;
        recordSaved = true;
        ReplayFile.Save(recorder, options.Record!, engine.Log.Write);
    }

    /// <summary>
    /// The game's fullscreen setting, applied when it changes. Borderless (a window the size of the
    /// monitor) rather than exclusive: no video mode change, so leaving it never leaves the desktop at a wrong resolution.
    /// </summary>
    private void FollowFullscreen()
    {
        // Our own record, not the window's state: a window manager that refuses must not make this toggle every frame.
        if (engine.Fullscreen == fullscreen) return;
        fullscreen = engine.Fullscreen;
        Raylib.ToggleBorderlessWindowed();
        engine.Log.Write(fullscreen ? "window: fullscreen on" : "window: fullscreen off");
    }

    /// <summary>
    /// Draws and presents the frame when its picture differs from the last one drawn or the window
    /// needs it again (resized, uncovered); otherwise the window keeps showing what it shows.
    /// True when the picture changed.
    /// </summary>
    private bool DrawFrame(long frame, bool window)
    {
        // A screenshot is of the canvas alone: the window keeps its size there.
        if (window) FollowFullscreen();
        if (frame == 2) LoadTheRest();
        if (everythingLoaded && !pixelsReleased) ReleasePixels();
        var before = GC.GetAllocatedBytesForCurrentThread();
        drawList.Build(engine);
        if (renderer is null) LoadFirstFonts();
        var background = engine.World.MainCamera?.Background ?? DefaultBackground;
        // The first two frames load fonts and pictures; after them a picture is its draw list.
        var changed = drawEveryFrame || frame <= 2 || background != lastBackground || !drawList.SameAs(lastDrawn);
        var box = Box();
        presented = changed || windowInput.WindowNeedsPresenting || !box.Equals(presentedBox) || (frame == shotFrame && windowShot is not null);
        // A window of the canvas's own size is the canvas: the frame is drawn straight into it,
        // without a pass into a render texture and a copy of it. Any other size draws the canvas and scales it in.
        if (Raylib.GetRenderWidth() == (int)engine.ScreenSize.X && Raylib.GetRenderHeight() == (int)engine.ScreenSize.Y)
        {
            if (presented)
            {
                presentedBox = box;
                windowInput.WindowNeedsPresenting = false;
                Raylib.BeginDrawing();
                renderer!.Draw(drawList, background);
                if (frame == shotFrame && windowShot is not null) SaveWindowShot(windowShot);
                Raylib.EndDrawing();
                canvasDrawn = false;
            }
        }
        else
        {
            if (changed || !canvasDrawn) DrawCanvas(background);
            if (presented) Present(box);
        }
        if (changed)
        {
            dump?.Write(frame, drawList, background, fonts!, renderer!.Calls);
            lastDrawn.CopyFrom(drawList);
            lastBackground = background;
            drawnFrames++;
        }
        frameDrawBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - afterInput;
        // The screenshot is the canvas whichever way the window drew: the same pixels at any
        // window size. (Taken once, at the end: not part of a frame's drawing.)
        if (frame == shotFrame)
        {
            if (!canvasDrawn) DrawCanvas(background);
            shot = Screenshot.FromCanvas(canvas);
        }
        if (frame == 1)
        {
            OpenSound();
            LogStartup();
            AttachInput();
            AttachSound();
            afterFirstFrame = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        return changed;
    }

    /// <summary>With --debug, the file to which the window's own pixels of the screenshot's frame go, when it draws straight into the window.</summary>
    public const string WindowShotVariable = "KESTRUNE_WINDOW_SHOT";
    private string? windowShot;

    /// <summary>What the frame drew into the window so far, before it is shown (the shown buffer may be gone).</summary>
    private void SaveWindowShot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try { Screenshot.Save(Raylib.LoadImageFromScreen(), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Write($"error: {e.Message}");
        }
    }

    private void DrawCanvas(Rgba background)
    {
        if (canvas.Id == 0)
        {
            // Made when first needed: a window of the canvas's size needs none (its four megabytes stay unused).
            var size = engine.ScreenSize;
            canvas = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
            Raylib.SetTextureFilter(canvas.Texture, canvasFilter = TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(canvas);
        renderer!.Draw(drawList, background);
        Raylib.EndTextureMode();
        canvasDrawn = true;
    }

    // The canvas holds the last picture only when it was drawn there, not straight into the window.
    private bool canvasDrawn;
    private long shotFrame = -1;
    private Image? shot;
    private long frameDrawBytes;
    private long frameBytes;
    private long afterInput;

    /// <summary>
    /// Copies the canvas into the window. The canvas is opaque, so it is copied without blending,
    /// and the bars are cleared only where there are bars; at its own size it is copied texel for
    /// texel, without filtering. Each is the same picture for less of a software renderer's work.
    /// </summary>
    private void Present(Letterbox box)
    {
        presentedBox = box;
        windowInput.WindowNeedsPresenting = false;
        Raylib.BeginDrawing();
        if (!box.Covers(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))) Raylib.ClearBackground(Color.Black);
        var filter = box.TexelForTexel ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != canvasFilter) Raylib.SetTextureFilter(canvas.Texture, canvasFilter = filter);
        var size = engine.ScreenSize;
        // The render texture is upside down: a negative source height flips it back.
        var src = new Rectangle(0, 0, size.X, -size.Y);
        var dst = new Rectangle(box.Offset.X, box.Offset.Y, box.Size.X, box.Size.Y);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(canvas.Texture, src, dst, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    private TextureFilter canvasFilter = TextureFilter.Bilinear;

    private int SaveScreenshot(string path)
    {
        try
        {
            if (shot is not { } image) throw new IOException("the frame to capture was never drawn");
            shot = null;
            Screenshot.Save(image, path);
            engine.Log.Write($"screenshot: {Path.GetFullPath(path)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Write($"error: {e.Message}");
            return 1;
        }
    }

    private int Shutdown(int code)
    {
        // A bake is kept for the next start even when this run was one frame long.
        if (fontPreload.FinishCache(TimeSpan.FromSeconds(10)) is { } problem)
            engine.Log.Write($"fonts: the font cache could not be written ({problem}); the next start bakes them again");
        try
        {
            engine.Shutdown();
            if (sound is not null) engine.Log.Write($"sound: {engine.Sound.TotalPlayed} sounds played");
            engine.Log.Write("window: closed cleanly");
            return code;
        }
        catch (Exception e)
        {
            engine.Log.Write($"error: the game failed while shutting down: {e}");
            return 1;
        }
    }

    public void Dispose()
    {
        dump?.Dispose();
        signal.Dispose();
        windowInput.Dispose();
        if (!windowOpen) return;
        renderer = null;
        // A run that ended while the device was opening waits for it, to close it.
        if (soundOpening is { } opening) sound ??= opening.Result.Output;
        engine.Sound.Output = null;
        sound?.Dispose();
        sprites.Dispose();
        fonts?.Dispose();
        if (shot is { } image) Raylib.UnloadImage(image);
        if (canvas.Id != 0) Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
