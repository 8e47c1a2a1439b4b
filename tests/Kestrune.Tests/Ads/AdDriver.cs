using Kestrune.Game.Ads;
using Kestrune.Game.Ads.Local;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ads;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Screens;

namespace Kestrune.Tests.Ads;

/// <summary>
/// The screens with the rewarded-video service, driven through their controls. The ad settings
/// file is written before the first frame, so the local service starts on it; a test may also
/// put its own service in place of the local one.
/// </summary>
public sealed class AdDriver : IDisposable
{
    public AdDriver(string? settingsJson = null, string? save = null, int? permissionFlag = -2, IRewardVideoService? service = null)
    {
        S = new ScreenDriver(save);
        if (settingsJson is not null) File.WriteAllText(S.Harness.Data.File(AdSettings.FileName), settingsJson);
        if (permissionFlag is { } flag) S.Engine.Prefs.SetInt(ADManager.PermissionKey, flag);
        if (service is not null)
        {
            var go = new GameObject(ADManager.ObjectName);
            go.AddComponent(new ADManager { service = service });
            S.Engine.World.Add(go);
        }
    }

    public ScreenDriver S { get; }
    public HeadlessHost Host => S.Host;
    public MemoryLogSink Log => S.Harness.Log;

    public ADManager Ads => S.Engine.World.Find(ADManager.ObjectName)?.GetComponent<ADManager>()
        ?? throw new InvalidOperationException("no ad controller");

    public LocalRewardVideoService Local => S.Engine.World.Find(LocalRewardVideoService.ObjectName)?.GetComponent<LocalRewardVideoService>()
        ?? throw new InvalidOperationException("no local service");

    public GameObject Panel => S.Screen.adGrounp;
    public string Status => Panel.Find("adDetailText")!.GetComponent<UiText>()!.Text;
    public int Coins => S.World.coin;

    /// <summary>The character screen, once the service has finished starting unless told not to wait.</summary>
    public AdDriver OnCharacterScreen(bool untilReady = true)
    {
        S.OnCharacterScreen();
        if (untilReady) Until(() => Ads.service.IsInitialized, "the service's initialisation");
        return this;
    }

    public void OpenPanel() => S.Click(Control("AdButton"));
    public void Play() => S.Click(Control("AdPlayButton"));
    /// <summary>The controller's play, as the panel's control calls it: a test that delivers the load itself (or none) plays this way.</summary>
    public void PlayNow() => Ads.PlayRewardVideoAd();
    public void ClosePanel() => S.Click(Control("AdCloseButton"));
    public void SkipOrCloseVideo() => S.Click(Local.Overlay.SkipButton);

    public UiButton Control(string name) => S.Engine.World.Find(name)?.GetComponent<UiButton>()
        ?? throw new InvalidOperationException($"no control '{name}' on screen");

    public void Until(Func<bool> condition, string what, float maxSeconds = 20) =>
        Assert.True(Host.RunUntil(condition, maxSeconds), $"{what} did not happen within {maxSeconds} s");

    /// <summary>Opens the panel and waits until its video has loaded.</summary>
    public void OpenAndLoad()
    {
        OpenPanel();
        Until(() => Status == "广告加载完成。", "the load");
    }

    /// <summary>Plays the loaded video until the overlay's countdown is over.</summary>
    public void PlayToEnd()
    {
        Play();
        Assert.True(Local.VideoOpen, "the video did not open");
        Until(() => Local.Played >= Local.Settings.VideoSeconds, "the end of the video");
        Host.Frame();
    }

    public void Dispose() => S.Dispose();
}

