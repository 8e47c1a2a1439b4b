/*
 * Puts a recording service behind the ad controller so that a test decides when, how often and on
 * which thread each listener method is called. Opening the panel makes the controller ask for a
 * video, which the service keeps in Videos, and PlayNow shows it. The test then takes the listener
 * from that video, calls it, and checks coins, status text, log lines and saves. ShowListener is
 * used only on a video that has been played, so PlayNow comes before any verdict or show callback.
 */
using System.Globalization;
using Kestrune.Game.Ads;
using Kestrune.Game.Meta;
using Kestrune.Platform.Ads;

namespace Kestrune.Tests.Ads;

/// <summary>
/// The controller against a service whose callbacks the test delivers itself: what it asks the
/// service for, and what each callback does, whenever and wherever it arrives.
/// </summary>
public class AdCallbackTests
{
    /// <summary>
    /// The service is created here and returned beside the driver, so the test holds the same
    /// instance the controller calls. The wait for IsInitialized is over before this returns; the
    /// caller disposes the driver.
    /// </summary>
    private static (AdDriver, RecordingAdService) OnCharacterScreen(int coin = 0)
    {
        var service = new RecordingAdService();
        var a = new AdDriver(save: Screens.ScreenDriver.Save(coin: coin), service: service).OnCharacterScreen();
        return (a, service);
    }

    /// <summary>
    /// Needs a video that has been played. The 9 repeats the reward count sent in the request, yet
    /// a positive verdict adds 2000 coins, so the payout is not the amount the callback carries.
    /// </summary>
    private static void Verify(RecordingAdService.Video v, bool verdict = true) =>
        v.ShowListener!.OnRewardVerified(verdict, 9, "Kestrune-激励视频", 0, "");

    [Fact]
    public void The_service_is_configured_and_asked_for_a_video_as_the_app_was_issued()
    {
        var (a, service) = OnCharacterScreen();
        using var _ = a;
        a.OpenPanel();

        var config = service.Config!;
        Assert.Equal(("5000001", "Kestrune", true, "1", "Kestrune-激励视频-Channel1"),
            (config.MediaId, config.MediaName, config.DebugLog, config.MediaVersion, config.Channel));
        Assert.Equal(64, config.MediaKey.Length);
        var privacy = service.Privacy!;
        // The casts give each null a type, without which the expected tuple could not be inferred.
        Assert.Equal((false, (AdLocation?)null, true, "", true, true, (string?)null, true, true, (string?)null),
            (privacy.CanUseLocation, privacy.Location, privacy.CanUsePhoneState, privacy.DeviceImei, privacy.CanUseWifiState,
             privacy.CanWriteExternalStorage, privacy.DeviceOaid, privacy.CanReadInstalledApps, privacy.CanUseAndroidId, privacy.CustomUserData));
        var request = service.Videos[0].Request;
        Assert.Equal((900000001, "{}", "Kestrune-激励视频", 9, "123"),
            (request.SpaceId, request.ExtraData, request.RewardName, request.RewardCount, request.UserId));
    }

    [Fact]
    public void Opening_the_panel_twice_disposes_the_first_video_before_the_second_is_created()
    {
        var (a, service) = OnCharacterScreen();
        using var _ = a;
        a.OpenPanel();
        a.ClosePanel();
        a.OpenPanel();
        // Start-up calls are filtered out so that just the videos' own order is compared. The test
        // accepts disposal at closing or at reopening, as long as it comes before "create 2".
        Assert.Equal(["create 1", "load 1", "dispose 1", "create 2", "load 2"], service.Calls.Where(c => c != "init" && c != "request permission"));
        a.PlayNow();
        // No load callback was delivered, and the play still reaches the service: it depends on a
        // video having been requested, and goes to the newest one.
        Assert.Equal("show 2", service.Calls[^1]);
    }

    [Fact]
    public void Play_before_any_video_was_requested_says_it_has_not_loaded()
    {
        var (a, service) = OnCharacterScreen();
        using var _ = a;
        // The panel is open, but no video has been asked for yet.
        a.Panel.SetActive(true);
        a.PlayNow();
        Assert.Equal("广告尚未加载完成，请稍后重试。", a.Status);
        Assert.Contains("激励视频尚未加载，无法播放", a.Log.Lines);
        // A refused play must not request a video as a side effect.
        Assert.Empty(service.Videos);
    }

    [Fact]
    public void A_positive_verdict_pays_2000_once_and_a_second_one_for_the_same_video_pays_nothing()
    {
        var (a, service) = OnCharacterScreen(coin: 5);
        using var _ = a;
        a.OpenPanel();
        a.PlayNow();
        // Counted after the play, so the one extra save expected below belongs to the verdict.
        var saves = a.S.SavesWritten;
        var video = service.Videos[0];
        Verify(video);
        Assert.Equal(2005, a.Coins);
        Assert.False(a.Panel.ActiveSelf);
        Assert.Equal(saves + 1, a.S.SavesWritten);

        // Reopening requests Videos[1], so the repeated verdict comes from a video that has
        // already paid and been replaced. It must neither pay nor save, even with a panel open
        // again.
        a.OpenPanel();
        Verify(video);
        Assert.Equal(2005, a.Coins);
        Assert.Equal(saves + 1, a.S.SavesWritten);
        // A new video pays again.
        a.PlayNow();
        Verify(service.Videos[1]);
        // The starting 5 plus 2000 for each of the two videos.
        Assert.Equal(4005, a.Coins);
    }

    [Fact]
    public void A_negative_verdict_pays_nothing_and_leaves_the_panel_open()
    {
        var (a, service) = OnCharacterScreen();
        using var _ = a;
        a.OpenPanel();
        a.PlayNow();
        var saves = a.S.SavesWritten;
        Verify(service.Videos[0], verdict: false);
        Assert.Equal(0, a.Coins);
        Assert.True(a.Panel.ActiveSelf);
        Assert.Equal(saves, a.S.SavesWritten);
        // The verdict is logged even when it is refused, with the amount, name and code as the
        // callback gave them.
        Assert.Contains(a.Log.Lines, l => l.Contains("激励视频 OnRewardVerified verify: False amount: 9 name: Kestrune-激励视频 code: 0"));
    }

    [Fact]
    public void A_reward_from_another_thread_waits_for_the_main_loop_and_is_paid_there_once()
    {
        var (a, service) = OnCharacterScreen();
        using var _ = a;
        a.OpenPanel();
        a.PlayNow();
        var video = service.Videos[0];
        // One load and two verdicts arrive off the main thread. Join makes sure all three were
        // delivered before the checks, and no frame runs in between, so any change seen there
        // would have been made on the worker.
        var thread = new Thread(() =>
        {
            video.LoadListener!.OnMaterialLoaded(video);
            Verify(video);
            Verify(video);
        });
        thread.Start();
        thread.Join();
        // Nothing was touched off the main thread.
        Assert.Equal(0, a.Coins);
        Assert.True(a.Panel.ActiveSelf);
        Assert.False(a.Ads.hasAd);

        // A single frame must handle everything that was waiting. Both verdicts are in it, and the
        // total is 2000, not 4000.
        a.Host.Frame();
        Assert.Equal(2000, a.Coins);
        Assert.True(a.Ads.hasAd);
        // False records the thread the callback arrived on, although its effect on hasAd came with
        // the frame.
        Assert.Contains(a.Log.Lines, l => l.Contains("素材 Load 完毕! ad != null: True Thread On MainThread: False"));
    }

    [Fact]
    public void A_reward_after_the_character_screen_has_closed_pays_nothing()
    {
        var (a, service) = OnCharacterScreen();
        using var _ = a;
        a.OpenPanel();
        a.PlayNow();
        a.S.Screen.GameStart();
        // Lets the scene change finish; the lookup below proves the character screen is gone
        // before the late verdict arrives. Saves are counted after that, so those of the change
        // itself do not matter.
        a.Host.Frames(2);
        Assert.Null(a.S.Engine.World.Find(PlayerSceneManager.ObjectName));
        var saves = a.S.SavesWritten;

        Verify(service.Videos[0]);
        Assert.Equal(0, a.S.World.coin);
        Assert.Equal(saves, a.S.SavesWritten);
    }

    public static TheoryData<string, string?, string> StatusCallbacks() => new()
    {
        // callback, the status text it shows (none: the loading text stays), the line it writes
        { "load error", "广告加载出错，请稍后重试。", "加载激励视频错误! 错误 code: 1 message: m" },
        { "loaded", "广告加载完成。", "] 激励视频素材 Load 完毕! ad != null: True Thread On MainThread: True | Time: " },
        { "cached", null, "] 激励视频素材 Cached 完毕! ad != null: True Thread On MainThread: True | Time: " },
        { "video error", "广告播放发生错误，请稍后重试。", "] 激励视频 OnVideoError | Time: " },
        { "shown", null, "] 激励视频 OnShown | Time: " },
        { "completed", null, "] 激励视频 OnVideoCompleted | Time: " },
        { "skipped", ADManager.SkippedText, "] 激励视频 OnSkipped | Time: " },
        { "clicked", null, "] 激励视频 OnClicked | Time: " },
        { "closed", null, "] 激励视频 OnClosed | Time: " },
    };

    [Theory]
    [MemberData(nameof(StatusCallbacks))]
    public void Each_callback_shows_its_status_text_or_none_and_writes_its_line(string callback, string? status, string line)
    {
        var (a, service) = OnCharacterScreen();
        using var _ = a;
        a.OpenPanel();
        a.PlayNow();
        var v = service.Videos[0];
        // The show arms are method groups, so ShowListener is read while the switch is evaluated,
        // not when deliver runs; the video must be played before this point. A name without an arm
        // throws, so a mistyped row fails instead of testing nothing.
        Action deliver = callback switch
        {
            "load error" => () => v.LoadListener!.OnLoadError(1, "m"),
            "loaded" => () => v.LoadListener!.OnMaterialLoaded(v),
            "cached" => () => v.LoadListener!.OnMaterialCached(v),
            "video error" => v.ShowListener!.OnVideoError,
            "shown" => v.ShowListener!.OnShown,
            "completed" => v.ShowListener!.OnVideoCompleted,
            "skipped" => v.ShowListener!.OnSkipped,
            "clicked" => v.ShowListener!.OnClicked,
            "closed" => v.ShowListener!.OnClosed,
            _ => throw new ArgumentException(callback),
        };
        // Lines written by opening and playing are skipped, so the expected text must come from
        // this callback.
        var before = a.Log.Lines.Count;
        deliver();
        // A null status means the loading text set by opening the panel is still there.
        Assert.Equal(status ?? "广告加载中.....", a.Status);
        var written = a.Log.Lines.Skip(before).ToList();
        Assert.Contains(written, l => l.Contains(line, StringComparison.Ordinal));
        // Even "completed" pays nothing: coins come from the verdict alone.
        Assert.Equal(0, a.Coins);
    }

    [Fact]
    public void A_diagnostic_line_is_the_tag_the_text_as_given_and_the_local_time()
    {
        var (a, _) = OnCharacterScreen();
        using var d = a;
        var when = new DateTime(2026, 3, 4, 5, 6, 0);
        a.Ads.localNow = () => when;
        // The braces would be placeholders if the text went through a format call; they must come
        // out unchanged.
        a.Ads.ShowText("{0} 与 {1}");
        // Built with the current culture's short date and short time, so the test holds under any
        // regional setting.
        var time = when.ToString("d", CultureInfo.CurrentCulture) + " " + when.ToString("t", CultureInfo.CurrentCulture);
        Assert.Equal("[Kestrune 激励视频] {0} 与 {1} | Time: " + time, a.Log.Lines[^1]);
        Assert.Equal(a.Log.Lines[^1], a.Ads.lineText?.Text ?? a.Log.Lines[^1]);
    }

    [Fact]
    public void A_service_that_throws_ends_the_load_and_nothing_else()
    {
        // This service reports itself initialised, so the driver's wait ends at once and the first
        // failure comes when opening the panel creates the video. The exception must end up in the
        // log, and a later play gets the same answer as when no video exists.
        var service = new ThrowingService();
        using var a = new AdDriver(service: service).OnCharacterScreen();
        a.OpenPanel();
        Assert.True(a.Panel.ActiveSelf);
        Assert.Contains(a.Log.Lines, l => l.Contains("广告服务出现异常: InvalidOperationException"));
        a.PlayNow();
        Assert.Equal("广告尚未加载完成，请稍后重试。", a.Status);
    }

    private sealed class ThrowingService : Kestrune.Platform.Ads.IRewardVideoService
    {
        public bool IsInitialized => true;
        public void Init(Kestrune.Platform.Ads.AdServiceConfig config, Kestrune.Platform.Ads.IAdPrivacyController privacy) { }
        public void RequestPermissionIfNecessary() { }
        public bool IsPermissionGranted(string permission) => false;
        public Kestrune.Platform.Ads.IRewardVideoAd CreateRewardVideoAd(Kestrune.Platform.Ads.RewardVideoRequest request) =>
            throw new InvalidOperationException("no network");
    }
}
