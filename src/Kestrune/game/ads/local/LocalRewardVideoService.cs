using System.Globalization;
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ads;

namespace Kestrune.Game.Ads.Local;

/// <summary>
/// The rewarded-video service of a build that reaches no advertising network. It runs on the
/// game clock: initialising and loading take the configured seconds, the video plays for
/// <see cref="AdSettings.VideoSeconds"/> under a full-window overlay with a countdown, and
/// the permission prompt is an overlay whose closing gives the app its focus back. The
/// settings can make it fail in each way a real service may.
/// </summary>
public sealed class LocalRewardVideoService : Behaviour, IRewardVideoService
{
    public const string ObjectName = "LocalRewardVideoService";
    private const string LogTag = "local ads: ";

    private enum Playback { None, Playing, Ended, Broken }

    private readonly List<LocalRewardVideo> loading = new();
    private LocalAdOverlay overlay = null!;
    private bool initStarted;
    private float initLeft;
    private IAdPrivacyController? privacy;
    private LocalRewardVideo? showing;
    private IRewardVideoInteractionListener? showListener;
    private Playback playback;
    private float played;
    private int shownSecond = -1;
    private int created;

    public LocalRewardVideoService(AdSettings settings) => Settings = settings;

    public AdSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public LocalAdOverlay Overlay => overlay;
    public bool PromptOpen => overlay.Prompt.ActiveSelf;
    public bool VideoOpen => overlay.Video.ActiveSelf;
    /// <summary>The player's answer to the prompt; null until answered.</summary>
    public bool? PermissionsGranted { get; private set; }
    public int VideosCreated => created;
    /// <summary>Seconds of the shown video that have played.</summary>
    public float Played => played;

    /// <summary>The service's object, above every screen and kept across scene loads.</summary>
    public static LocalRewardVideoService Create(World world, AdSettings settings)
    {
        var go = new GameObject(ObjectName) { SurvivesSceneLoad = true };
        var service = new LocalRewardVideoService(settings);
        service.overlay = new LocalAdOverlay(go);
        service.overlay.AllowButton.OnClick = () => service.Answer(true);
        service.overlay.DenyButton.OnClick = () => service.Answer(false);
        service.overlay.SkipButton.OnClick = service.SkipOrClose;
        service.overlay.VideoArea.OnClick = service.ClickVideo;
        go.AddComponent(service);
        world.Add(go);
        // Over every screen's panels: Escape skips or closes the video, and declines the prompt.
        world.Engine.Panels.Register(service.overlay.Prompt, Platform.Ui.PanelLayer.Video, () => service.Answer(false));
        world.Engine.Panels.Register(service.overlay.Video, Platform.Ui.PanelLayer.Video, service.SkipOrClose);
        return service;
    }

    public void Init(AdServiceConfig config, IAdPrivacyController privacy)
    {
        if (initStarted) return;
        initStarted = true;
        this.privacy = privacy;
        if (config.DebugLog) EngineLog.Write(LogTag + "init " + config + "; " + Settings);
        if (Settings.NeverInitialise) return;
        initLeft = Settings.InitSeconds;
    }

    public void RequestPermissionIfNecessary()
    {
        // Asked once per process; across launches the app keeps its own record.
        if (!IsInitialized || PermissionsGranted is not null || PromptOpen) return;
        overlay.PromptText.Text = LocalAdOverlay.PromptBody(privacy);
        overlay.Prompt.SetActive(true);
        Engine.SetApplicationFocus(false);
    }

    // The prompt grants what the privacy answers let the service use; location is not among them.
    public bool IsPermissionGranted(string permission) =>
        PermissionsGranted == true && (permission != ADManager.CoarseLocationPermission || privacy?.CanUseLocation == true);

    public IRewardVideoAd CreateRewardVideoAd(RewardVideoRequest request)
    {
        var video = new LocalRewardVideo(this, request, ++created);
        EngineLog.Write(LogTag + "video " + video.Number.ToString(CultureInfo.InvariantCulture) + " for " + request);
        return video;
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        if (initStarted && !IsInitialized && !Settings.NeverInitialise)
        {
            initLeft -= dt;
            if (initLeft <= 0)
            {
                IsInitialized = true;
                EngineLog.Write(LogTag + "initialised");
            }
        }
        StepLoads(dt);
        StepPlayback(dt);
        // Its clocks count frames: starting up, loading videos, playing one.
        if ((initStarted && !IsInitialized && !Settings.NeverInitialise) || loading.Count > 0 || playback == Playback.Playing) Engine.RequestFrame();
    }

    internal void BeginLoad(LocalRewardVideo video, IRewardVideoLoadListener listener)
    {
        if (video.Now != LocalRewardVideo.State.New) return;
        video.Now = LocalRewardVideo.State.Loading;
        video.LoadListener = listener;
        video.LoadLeft = Settings.LoadSeconds;
        loading.Add(video);
    }

    internal void Show(LocalRewardVideo video, IRewardVideoInteractionListener listener)
    {
        if (video.IsDisposed) return;
        // Only a loaded video plays, once, and one at a time.
        if (video.Now != LocalRewardVideo.State.Loaded || showing is not null)
        {
            Deliver(listener.OnVideoError);
            return;
        }
        video.Now = LocalRewardVideo.State.Shown;
        showing = video;
        showListener = listener;
        playback = Playback.Playing;
        played = 0;
        shownSecond = -1;
        overlay.VideoMessage.Text = "看完视频即可获得奖励";
        overlay.SkipLabel.Text = "跳过";
        overlay.Progress.Value = 0;
        overlay.Video.SetActive(true);
        ShowCountdown();
        Deliver(listener.OnShown);
    }

    internal void Forget(LocalRewardVideo video)
    {
        if (video.IsDisposed) return;
        video.Now = LocalRewardVideo.State.Disposed;
        loading.Remove(video);
        if (showing == video) Close(notify: false);
    }

    private void StepLoads(float dt)
    {
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            var v = loading[i];
            v.LoadLeft -= dt;
            if (v.LoadLeft > 0) continue;
            loading.RemoveAt(i);
            var listener = v.LoadListener!;
            if (!IsInitialized)
            {
                v.Now = LocalRewardVideo.State.LoadFailed;
                Deliver(() => listener.OnLoadError(-1, "service not initialised"));
            }
            else if (Settings.LoadErrorCode is { } code)
            {
                v.Now = LocalRewardVideo.State.LoadFailed;
                Deliver(() => listener.OnLoadError(code, Settings.LoadErrorMessage));
            }
            else
            {
                v.Now = LocalRewardVideo.State.Loaded;
                Deliver(() => listener.OnMaterialLoaded(v));
                Deliver(() => listener.OnMaterialCached(v));
            }
        }
    }

    private void StepPlayback(float dt)
    {
        if (playback != Playback.Playing) return;
        var listener = showListener!;
        played = MathF.Min(played + dt, Settings.VideoSeconds);
        overlay.Progress.Value = played / Settings.VideoSeconds;
        // The coin drifts across the picture, so a still frame is never mistaken for a playing one.
        var phase = played / Settings.VideoSeconds;
        overlay.Coin.LocalPosition = new Vector2(MathF.Sin(phase * MathF.Tau * 2) * 150, -40);
        ShowCountdown();
        if (Settings.VideoError && played >= Settings.VideoSeconds / 2)
        {
            playback = Playback.Broken;
            overlay.VideoMessage.Text = "视频播放出错";
            overlay.SkipLabel.Text = "关闭";
            Deliver(listener.OnVideoError);
            return;
        }
        if (played < Settings.VideoSeconds) return;
        EndPlayback(listener);
    }

    // Apart from StepPlayback, which runs every frame: the closure's captures would otherwise
    // be allocated on every call, not only when the video ends.
    private void EndPlayback(IRewardVideoInteractionListener listener)
    {
        playback = Playback.Ended;
        var verdict = Settings.RewardVerdict;
        var request = showing!.Request;
        overlay.VideoMessage.Text = verdict ? "奖励已发放" : "未能获得奖励";
        overlay.SkipLabel.Text = "关闭";
        Deliver(listener.OnVideoCompleted);
        Deliver(() => listener.OnRewardVerified(verdict, request.RewardCount, request.RewardName, verdict ? 0 : 40001, verdict ? "" : "reward refused"));
    }

    private void ShowCountdown()
    {
        var left = (int)MathF.Ceiling(Settings.VideoSeconds - played);
        if (left == shownSecond) return;
        shownSecond = left;
        overlay.Countdown.Text = left.ToString(CultureInfo.InvariantCulture) + " 秒";
    }

    private void SkipOrClose()
    {
        if (showListener is not { } listener) return;
        if (playback == Playback.Playing) Deliver(listener.OnSkipped);
        Close(notify: true);
    }

    private void Close(bool notify)
    {
        var listener = showListener;
        showing = null;
        showListener = null;
        playback = Playback.None;
        overlay.Video.SetActive(false);
        if (notify && listener is not null) Deliver(listener.OnClosed);
    }

    private void ClickVideo()
    {
        if (playback == Playback.Playing && showListener is { } listener) Deliver(listener.OnClicked);
    }

    private void Answer(bool allow)
    {
        if (!PromptOpen) return;
        PermissionsGranted = allow;
        overlay.Prompt.SetActive(false);
        EngineLog.Write(LogTag + (allow ? "permissions allowed" : "permissions denied"));
        Engine.SetApplicationFocus(true);
    }

    // Some services call back on a thread of their own; this one can be told to, and waits for it.
    private void Deliver(Action callback)
    {
        if (!Settings.CallbacksOffMainThread)
        {
            callback();
            return;
        }
        var thread = new Thread(() => callback()) { IsBackground = true, Name = "local ads callback" };
        thread.Start();
        thread.Join();
    }
}
