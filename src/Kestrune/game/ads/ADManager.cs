using System.Collections.Concurrent;
using System.Globalization;
using Kestrune.Game.Ads.Local;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ads;

namespace Kestrune.Game.Ads;

/// <summary>
/// Drives the rewarded-video service: initialises it, asks once per installation for the
/// permissions it wants, loads and shows the character screen's video, and turns the service's
/// callbacks into status texts and log lines. A verified reward pays through the character screen.
/// Callbacks that arrive off the main thread wait in a queue for this object's next frame,
/// because paying touches the scene and the save.
/// </summary>
public sealed partial class ADManager : Behaviour
{
    public const string ObjectName = "ADManager";
    /// <summary>Key of the stored flag: 0 never asked, −2 asked once.</summary>
    public const string PermissionKey = "RequestPermission";
    public const string AdType = "激励视频";
    public const string CoarseLocationPermission = "android.permission.ACCESS_COARSE_LOCATION";
    public const string MediaName = "Kestrune";
    public const string MediaVersion = "1";
    public const string Channel = "Kestrune-激励视频-Channel1";
    public const string RewardName = "Kestrune-激励视频";
    public const int RewardCount = 9;
    public const string RequestExtra = "{}";
    public const string UserId = "123";
    private const string LineTag = "[Kestrune 激励视频] ";
    /// <summary>The panel's answer to a skipped video: only a video watched to its end pays.</summary>
    public const string SkippedText = "视频已跳过，跳过的视频不发放奖励。";

    public IRewardVideoService service = null!;
    public AdSettings settings = new();
    /// <summary>The world-space text that repeats the last diagnostic line; its object stays hidden outside debugging.</summary>
    public TextMesh? lineText;
    /// <summary>The local date and time for diagnostic lines.</summary>
    public Func<DateTime> localNow = static () => DateTime.Now;

    private IRewardVideoAd? rewardVideoAd;
    /// <summary>The thread that created this manager; per manager, so two games in one process keep their own.</summary>
    public int mainThreadId;
    private StartSceneManager? startSceneManager;
    private bool startPermission;
    public bool hasAd;

    private readonly ConcurrentQueue<Action> mainThreadWork = new();
    private IRewardVideoAd? paidVideo;

    /// <summary>The reward space of the portrait video, from the settings.</summary>
    public int PORTRAIT_REWARD_ID => settings.RewardSpaceId;

    /// <summary>A video is on screen (between its shown and closed callbacks).</summary>
    public bool VideoShowing { get; private set; }

    /// <summary>The keys of this frame belong to the video: it is showing, or a key of this frame closed it.</summary>
    public bool VideoHasKeys => VideoShowing || videoClosedFrame == Time.FrameCount;

    private long videoClosedFrame = -1;

    public IRewardVideoAd? CurrentVideo => rewardVideoAd;

    /// <summary>Where the current video stands, for the panel's play control.</summary>
    public enum VideoState { None, Loading, Ready, Failed, Shown }

    /// <summary>The current video's state: only a loaded video that has not been shown can be played.</summary>
    public VideoState Video { get; private set; }

    /// <summary>A load callback about this video: one about a video replaced since says nothing of the current one.</summary>
    private void LoadEnded(IRewardVideoAd video, bool loaded)
    {
        if (ReferenceEquals(video, rewardVideoAd) && Video == VideoState.Loading) Video = loaded ? VideoState.Ready : VideoState.Failed;
    }

    /// <summary>
    /// The "ADManager" object with the local service, on the settings of this data folder and
    /// environment. Both outlive every scene.
    /// </summary>
    public static ADManager Create(World world)
    {
        var log = world.Engine.Log;
        var settings = AdSettings.Load(world.Engine.Data, warn: log.Write);
        var service = LocalRewardVideoService.Create(world, settings);
        var go = new GameObject(ObjectName);
        // The line shown in the world is for whoever debugs the ads; players never see it.
        var line = new GameObject("ADText") { LocalPosition = new System.Numerics.Vector2(0, -4) };
        var text = line.AddComponent(new TextMesh { Size = 0.2f, Color = new Rgba(255, 255, 255, 0.8f), Layer = DrawLayer.Default, Order = 1000 });
        line.SetActive(false);
        go.AddChild(line);
        var manager = go.AddComponent(new ADManager { service = service, settings = settings, lineText = text });
        world.Add(go);
        return manager;
    }

    public override void Awake()
    {
        GameObject.SurvivesSceneLoad = true;
        hasAd = false;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    public override void Update()
    {
        while (mainThreadWork.TryDequeue(out var work)) work();
    }

    public void Init()
    {
        var config = new AdServiceConfig(settings.MediaId, MediaName, settings.MediaKey, DebugLog: true, MediaVersion, Channel);
        service.Init(config, new FormalCustomControllerWrapper(this));
    }

    public Routine InitAndRequestPermission() => StartRoutine(InitAndRequestPermissionSteps());

    private IEnumerator<Wait> InitAndRequestPermissionSteps()
    {
        if (!service.IsInitialized)
        {
            ShowText("开始初始化广告服务并请求权限");
            if (!Attempt(Init)) yield break;
            while (!service.IsInitialized) yield return Wait.NextFrame;
            ShowText("广告服务初始化完成");
        }
        startSceneManager = World.Find(StartSceneManager.ObjectName)?.GetComponent<StartSceneManager>();
        // The player may have left the start screen while the service started; the panel is gone
        // then, and asking over the character screen would explain nothing. The next launch asks.
        if (startSceneManager is null)
        {
            ShowText("开始界面已关闭，权限请求留到下次启动");
            yield break;
        }
        RequestPermission();
    }

    public void RequestPermission()
    {
        if (!service.IsInitialized)
        {
            ShowText("广告服务尚未初始化，请先初始化");
            return;
        }
        var flag = Engine.Prefs.GetInt(PermissionKey);
        if (flag == 2)
        {
            // A flag of 2 asks only to record the coarse-location grant; nothing is shown.
            StoreFlag(service.IsPermissionGranted(CoarseLocationPermission) ? 1 : -1);
            return;
        }
        if (flag != 0) return;
        if (startSceneManager is null || startSceneManager.GameObject.IsDestroyed) return;
        startSceneManager.RequestPermissionUiGroup.SetActive(true);
        startPermission = true;
        service.RequestPermissionIfNecessary();
        ShowText("请求权限");
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || !startPermission) return;
        StoreFlag(-2);
        startPermission = false;
        if (startSceneManager is { } m && !m.GameObject.IsDestroyed) m.RequestPermissionUiGroup.SetActive(false);
    }

    private void StoreFlag(int value)
    {
        Engine.Prefs.SetInt(PermissionKey, value);
        // The flag holds in memory for this launch; the next launch asks again.
        if (Engine.Prefs.WriteProblem is not null) ShowText("权限标记保存失败");
    }

    public Routine LoadRewardVideoAd_Vertical() => StartRoutine(LoadRewardVideoSteps());

    private IEnumerator<Wait> LoadRewardVideoSteps()
    {
        if (!service.IsInitialized)
        {
            ShowText("广告服务尚未初始化，现在开始初始化");
            if (!Attempt(Init)) yield break;
            while (!service.IsInitialized) yield return Wait.NextFrame;
            ShowText("广告服务初始化完成");
        }
        Attempt(StartLoad);
    }

    private void StartLoad()
    {
        if (rewardVideoAd is not null)
        {
            rewardVideoAd.Dispose();
            rewardVideoAd = null;
            Video = VideoState.None;
        }
        var video = service.CreateRewardVideoAd(new RewardVideoRequest(PORTRAIT_REWARD_ID, RequestExtra, RewardName, RewardCount, UserId));
        rewardVideoAd = video;
        Video = VideoState.Loading;
        var listener = new RewardVideoAdLoadListener(this, video);
        ShowText("开始加载视频广告.........");
        video.Load(listener);
        ShowAdDetailText("广告加载中.....");
    }

    public void PlayRewardVideoAd()
    {
        if (!service.IsInitialized)
        {
            ShowText("广告服务尚未初始化，请先初始化");
            ShowAdDetailText("广告初始化失败，请稍后重试。");
            Init();
            return;
        }
        if (rewardVideoAd is null)
        {
            ShowAdDetailText("广告尚未加载完成，请稍后重试。");
            Error("激励视频尚未加载，无法播放");
            return;
        }
        // A video plays once: the next one needs a new load.
        Video = VideoState.Shown;
        rewardVideoAd.Show(new RewardVideoInteractionListener(this, rewardVideoAd));
    }

    /// <summary>Replaces the ad panel's status text; with the panel closed the text is dropped.</summary>
    public void ShowAdDetailText(string text)
    {
        var go = World.Find("adDetailText");
        if (go is null) return;
        go.SetActive(true);
        go.GetComponent<AdDetailText>()?.ShowText(text);
    }

    /// <summary>Pays through the character screen; with that screen closed nothing happens.</summary>
    public void GetAdReward() =>
        World.Find(PlayerSceneManager.ObjectName)?.GetComponent<PlayerSceneManager>()?.AdReard();

    /// <summary>A diagnostic line: tag, content and the local time, as built (braces are plain text).</summary>
    public void ShowText(string content)
    {
        var now = localNow();
        var line = LineTag + content + " | Time: "
            + now.ToString("d", CultureInfo.CurrentCulture) + " " + now.ToString("t", CultureInfo.CurrentCulture);
        if (lineText is not null) lineText.Text = line;
        EngineLog.Write(line);
    }

    private void Error(string line) => EngineLog.Write(line);

    /// <summary>Runs work on the main loop: now when called there, else on this manager's next frame.</summary>
    private void OnMainThread(Action work)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId) work();
        else
        {
            mainThreadWork.Enqueue(work);
            Engine.RequestFrame();
        }
    }

    // One video pays once, however often the service reports it verified.
    private void PayReward(IRewardVideoAd video)
    {
        if (ReferenceEquals(paidVideo, video))
        {
            ShowText("该视频的奖励已发放，不再重复发放");
            return;
        }
        paidVideo = video;
        GetAdReward();
    }

    // A failure of the service ends the routine it happened in, and nothing else.
    private bool Attempt(Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            ShowText("广告服务出现异常: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }
}
