/*
 * Plays the character screen's rewarded video through AdDriver, against a local ad service that
 * takes its timings and failures from a JSON string. A test builds that string from Fast, usually
 * extended by With, opens the panel, and runs the host until the status text or hasAd shows how
 * the load ended. It then plays, skips or closes the video and reads the results from several
 * sides: coins, panel status, overlay texts, log lines and the number of saves written. Loading
 * has to finish before a play has any effect, so most tests go through OpenAndLoad first.
 */
using Kestrune.Game.Ads;
using Kestrune.Game.Meta;
using Kestrune.Platform;

namespace Kestrune.Tests.Ads;

/// <summary>The character screen's rewarded video against the local service, from the ad button to the coins.</summary>
public class RewardVideoTests
{
    /// <summary>
    /// Must remain a flat JSON object whose last character is the closing brace, because With cuts
    /// off exactly that character.
    /// </summary>
    private const string Fast = "{\"initSeconds\":0.2,\"loadSeconds\":0.5,\"videoSeconds\":2}";

    /// <summary>
    /// Adds members to the end of Fast, so a key given here can occur twice: with "videoSeconds":3
    /// the text holds 2 and later 3, and the countdown test relies on the later one winning. The
    /// argument is one or more members without braces; an empty one would leave a dangling comma.
    /// </summary>
    private static string With(string more) => Fast[..^1] + "," + more + "}";

    [Fact]
    public void A_video_watched_to_its_end_pays_2000_coins_once_closes_the_panel_and_writes_the_save_once()
    {
        // Starting from 345 tells adding from overwriting: 2345 is right, while a balance simply
        // set to the reward would read 2000.
        using var a = new AdDriver(Fast, save: Screens.ScreenDriver.Save(coin: 345)).OnCharacterScreen();
        a.OpenPanel();
        Assert.True(a.Panel.ActiveInHierarchy);
        Assert.Equal("广告加载中.....", a.Status);
        a.Until(() => a.Status == "广告加载完成。", "the load");
        Assert.True(a.Ads.hasAd);
        // Counted after the load, so the one extra write expected below can only come from the
        // reward.
        var saves = a.S.SavesWritten;

        a.PlayToEnd();

        Assert.Equal(345 + 2000, a.Coins);
        Assert.Equal("2345", a.S.Screen.coinText.Text);
        Assert.False(a.Panel.ActiveSelf);
        Assert.Equal(saves + 1, a.S.SavesWritten);
        Assert.Contains("\"coin\":2345", a.S.SaveText());
        // The end card stays until the player closes it; closing pays nothing more.
        Assert.True(a.Local.VideoOpen);
        // The same driver call skips a running video and closes a finished one. The five frames
        // after it give a late second payment the chance to show.
        a.SkipOrCloseVideo();
        a.Host.Frames(5);
        Assert.False(a.Local.VideoOpen);
        Assert.False(a.Ads.VideoShowing);
        Assert.Equal(2345, a.Coins);
        Assert.Equal(saves + 1, a.S.SavesWritten);
    }

    /// <summary>
    /// The first row plays normally and only the reward is refused, so the panel keeps its loaded
    /// status; the second breaks playback, which replaces that status.
    /// </summary>
    public static TheoryData<string, string, string> Refusals() => new()
    {
        // settings, what the player sees in the panel, what the overlay says
        { "\"rewardVerdict\":false", "广告加载完成。", "未能获得奖励" },
        { "\"videoError\":true", "广告播放发生错误，请稍后重试。", "视频播放出错" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_reward_or_a_broken_video_pays_nothing_and_leaves_the_panel_open(string settings, string status, string overlay)
    {
        // A balance of 10 rather than zero would also reveal coins being taken away or reset.
        using var a = new AdDriver(With(settings), save: Screens.ScreenDriver.Save(coin: 10)).OnCharacterScreen();
        a.OpenAndLoad();
        var saves = a.S.SavesWritten;
        a.Play();
        // Waits on the overlay, not on the panel status: in the refused case the status already
        // has its expected text from the load, and would match before the video had ended.
        a.Until(() => a.Local.Overlay.VideoMessage.Text == overlay, "the end of the video");
        a.Host.Frames(3);

        Assert.Equal(10, a.Coins);
        Assert.Equal(saves, a.S.SavesWritten);
        Assert.True(a.Panel.ActiveSelf);
        Assert.Equal(status, a.Status);
        Assert.Equal("关闭", a.Local.Overlay.SkipLabel.Text);
        a.SkipOrCloseVideo();
        Assert.False(a.Local.VideoOpen);
        Assert.True(a.Panel.ActiveInHierarchy);
    }

    [Fact]
    public void The_countdown_runs_on_the_overlays_clock_and_skipping_pays_nothing()
    {
        using var a = new AdDriver(With("\"videoSeconds\":3")).OnCharacterScreen();
        a.OpenAndLoad();
        a.Play();
        Assert.Equal("3 秒", a.Local.Overlay.Countdown.Text);
        // Slightly over one second steps clear of the tick: 3 - 1.05 leaves 1.95, shown as 2, and
        // the progress is 1.05 / 3 = 0.35, inside the range checked below.
        a.Host.Run(1.05f);
        Assert.Equal("2 秒", a.Local.Overlay.Countdown.Text);
        Assert.InRange(a.Local.Overlay.Progress.Value, 0.3f, 0.4f);

        a.SkipOrCloseVideo();
        // Longer than the 1.95 seconds that were left, so a countdown still running after the skip
        // would reach its end here and pay.
        a.Host.Run(3);
        Assert.False(a.Local.VideoOpen);
        Assert.Equal(0, a.Coins);
        Assert.True(a.Panel.ActiveSelf);
        Assert.Contains(a.Log.Lines, l => l.Contains("激励视频 OnSkipped"));
        Assert.Contains(a.Log.Lines, l => l.Contains("激励视频 OnClosed"));
        // The panel says why nothing was paid; the video played once, so play waits for a new one.
        Assert.Equal(ADManager.SkippedText, a.Status);
        Assert.False(a.Control("AdPlayButton").Interactable);
        a.Play();
        Assert.False(a.Local.VideoOpen);
        Assert.Equal(ADManager.SkippedText, a.Status);
    }

    [Fact]
    public void A_click_on_the_playing_video_is_reported_and_changes_nothing_else()
    {
        using var a = new AdDriver(Fast).OnCharacterScreen();
        a.OpenAndLoad();
        a.Play();
        // The point has to hit the video and not its skip control, since the video must still be
        // open afterwards.
        a.Host.Click(new System.Numerics.Vector2(270, 700));
        Assert.Contains("激励视频 点击", a.Log.Lines);
        Assert.True(a.Local.VideoOpen);
        Assert.Equal(0, a.Coins);
    }

    [Fact]
    public void Play_waits_greyed_and_reading_that_the_video_loads_until_it_has_loaded()
    {
        // Five seconds of loading keep the video unready throughout the one second run below and
        // the early press.
        using var a = new AdDriver(With("\"loadSeconds\":5")).OnCharacterScreen();
        a.OpenPanel();
        a.Host.Run(1);
        var play = a.Control("AdPlayButton");
        Assert.False(play.Interactable);
        Assert.Equal(PlayerSceneManager.AdLoadingText, Label(play));
        // A press meanwhile does nothing: no playback error for a video that was never ready.
        a.Play();
        Assert.False(a.Local.VideoOpen);
        Assert.Equal("广告加载中.....", a.Status);

        a.Until(() => a.Status == "广告加载完成。", "the load");
        // Gives the button a frame to follow the status before it is read.
        a.Host.Frame();
        Assert.True(play.Interactable);
        Assert.Equal(PlayerSceneManager.AdPlayText, Label(play));
        a.Play();
        Assert.True(a.Local.VideoOpen);
    }

    private static string Label(Kestrune.Platform.Ui.UiButton button) =>
        button.GameObject.GetComponentInChildren<Kestrune.Platform.Ui.UiText>()!.Text;

    /// <summary>
    /// The {0} in the first message must reach the log unchanged, which shows that the service's
    /// text is not treated as a format string. The second row sends no message and expects NULL in
    /// its place.
    /// </summary>
    public static TheoryData<string, string> LoadErrors() => new()
    {
        { "\"loadErrorCode\":40020,\"loadErrorMessage\":\"no fill {0}\"", "加载激励视频错误! 错误 code: 40020 message: no fill {0}" },
        { "\"loadErrorCode\":-7", "加载激励视频错误! 错误 code: -7 message: NULL" },
    };

    [Theory]
    [MemberData(nameof(LoadErrors))]
    public void A_load_error_shows_its_status_and_logs_code_and_message(string settings, string line)
    {
        using var a = new AdDriver(With(settings)).OnCharacterScreen();
        a.OpenPanel();
        a.Until(() => a.Status == "广告加载出错，请稍后重试。", "the load error");
        Assert.Contains(line, a.Log.Lines);
        Assert.False(a.Ads.hasAd);
        // No retry: there is no video to play, and play stays greyed.
        a.Host.Frame();
        Assert.False(a.Control("AdPlayButton").Interactable);
        Assert.Equal(PlayerSceneManager.AdPlayText, Label(a.Control("AdPlayButton")));
        a.Play();
        Assert.False(a.Local.VideoOpen);
    }

    [Fact]
    public void A_service_that_never_initialises_waits_without_end_and_play_says_so_and_starts_it_again()
    {
        // Waiting for readiness would never end with this setting, so the driver is told not to.
        using var a = new AdDriver(With("\"neverInitialise\":true")).OnCharacterScreen(untilReady: false);
        a.OpenPanel();
        // Ten seconds is far beyond the 0.2 that initialising takes in Fast, so the blank status
        // is not just a matter of timing.
        a.Host.Run(10);
        Assert.Equal("", a.Status);
        Assert.Equal(0, a.Local.VideosCreated);
        Assert.False(a.Control("AdPlayButton").Interactable);

        // The panel's control is greyed; the controller itself still answers a play as it always did.
        a.PlayNow();
        Assert.Equal("广告初始化失败，请稍后重试。", a.Status);
        Assert.Contains(a.Log.Lines, l => l.Contains("广告服务尚未初始化，请先初始化"));
        Assert.Equal(0, a.Local.VideosCreated);
        Assert.Equal(0, a.Coins);
    }

    [Fact]
    public void Callbacks_from_the_services_own_thread_are_handled_on_the_main_loop_and_pay_once()
    {
        using var a = new AdDriver(With("\"callbacksOffMainThread\":true")).OnCharacterScreen();
        a.OpenAndLoad();
        // The False at the end proves that the callback really arrived off the main thread;
        // without it the test could pass while checking the ordinary path.
        Assert.Contains(a.Log.Lines, l => l.Contains("激励视频素材 Load 完毕! ad != null: True Thread On MainThread: False"));
        Assert.Contains(a.Log.Lines, l => l.Contains("激励视频素材 Cached 完毕! ad != null: True Thread On MainThread: False"));
        a.PlayToEnd();
        // Two spare frames let a payment queued twice come through before the coins are counted.
        a.Host.Frames(2);
        Assert.Equal(2000, a.Coins);
        Assert.False(a.Panel.ActiveSelf);
    }

    [Fact]
    public void Reopening_the_panel_disposes_the_old_video_and_loads_a_new_one()
    {
        using var a = new AdDriver(Fast).OnCharacterScreen();
        a.OpenAndLoad();
        // Kept so that its disposal can still be checked once CurrentVideo points to the
        // replacement.
        var first = a.Ads.CurrentVideo!;
        a.ClosePanel();
        Assert.False(a.Panel.ActiveSelf);
        Assert.Same(first, a.Ads.CurrentVideo);
        Assert.False(first.IsDisposed);

        // Reopening, not closing, is what replaces the video, so the old one is disposed at this
        // call and not before.
        a.OpenPanel();
        Assert.True(first.IsDisposed);
        Assert.NotSame(first, a.Ads.CurrentVideo);
        Assert.Equal("广告加载中.....", a.Status);
        a.Until(() => a.Status == "广告加载完成。", "the second load");
        a.PlayToEnd();
        Assert.Equal(2000, a.Coins);
    }

    [Fact]
    public void A_status_that_arrives_with_the_panel_closed_is_dropped()
    {
        using var a = new AdDriver(Fast).OnCharacterScreen();
        a.OpenPanel();
        a.ClosePanel();
        // Waits on hasAd because the status cannot signal the load here: it is expected to keep
        // its old text.
        a.Until(() => a.Ads.hasAd, "the load");
        Assert.Equal("广告加载中.....", a.Status);
    }

    [Fact]
    public void The_panel_is_modal_and_Escape_closes_it_but_not_from_under_a_playing_video()
    {
        using var a = new AdDriver(Fast).OnCharacterScreen();
        a.OpenAndLoad();
        // Neither a click on the arrow behind the panel nor the keys of the screen get through.
        a.S.Click(a.S.Screen.rightButton);
        // Enter first: with no focus ring shown yet it presses nothing, so only the screen could take it.
        a.S.Press(Key.Enter);
        a.S.Press(Key.Right);
        // Still 0, while the same key moves it to 1 at the end of the test once the panel is
        // closed.
        Assert.Equal(0, a.S.World.nowPickCharcterID);
        Assert.Equal(PlayerScene.Name, a.S.ActiveScene);

        a.Play();
        a.S.Press(Key.Escape);
        // Escape skipped the video; the panel stays for another try.
        Assert.False(a.Local.VideoOpen);
        Assert.True(a.Panel.ActiveSelf);
        // Separates the two Escape presses, so that the second meets the panel with the video
        // already gone.
        a.Host.Frame();
        a.S.Press(Key.Escape);
        Assert.False(a.Panel.ActiveSelf);
        a.S.Press(Key.Right);
        Assert.Equal(1, a.S.World.nowPickCharcterID);
    }
}
