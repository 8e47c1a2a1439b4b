/*
 * Checks a coin reward by comparing screenshots instead of reading digits off them. Replay plays
 * the ad flow headless, waits on the game's own state between clicks, and returns the script it
 * wrote with the frames worth photographing. Shot then runs the game process on a script up to one
 * frame, from the same seed and files that Prepare writes. Two more runs open the character screen
 * directly on the old and on the rewarded total, and Difference compares those references with the
 * picture taken after the video.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Ads;
using Kestrune.Game.Ads.Local;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The rewarded video in the real window: the ad panel opens, the video plays to its end by the
/// overlay's own countdown, and the coin total drawn afterwards is the one a save with 2000 more
/// coins shows. The clicks are planned by a headless replay on the same data.
/// </summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class AdWindowTests : IDisposable
{
    private const ulong Seed = 7;
    private const int StartCoins = 480;
    private const string Settings = "{\"initSeconds\":0.3,\"loadSeconds\":0.5,\"videoSeconds\":3}";
    private static readonly Vector2 CoinTextCenter = new(462, 48);
    private static readonly Vector2 CoinTextSize = new(110, 40);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Plan(List<string> Script, int VideoFrame, int EndFrame, int AfterFrame, int CountdownAtEnd);

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    /// <summary>
    /// Must run before the game starts on the folder. Replay and window runs both go through here,
    /// so the ad timings are the same in each and the planned frames fit.
    /// </summary>
    private static void Prepare(string dataDir, int coins)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "SaveData.txt"),
            "{\"coin\":" + coins + ",\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
            + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}");
        File.WriteAllText(Path.Combine(dataDir, AdSettings.FileName), Settings);
    }

    private Plan Replay()
    {
        var data = folder.File("replay-data");
        Prepare(data, StartCoins);
        using var plan = new PlannedGame(data, Seed);
        var host = plan.Host;
        var script = plan.Script;
        void Step() => plan.Step();
        // Tests the condition before stepping, so one that already holds costs no frame. The limit
        // of 1500 counts from the start of the replay, not from this call.
        void Until(Func<bool> ready, string what)
        {
            while (!ready())
            {
                Assert.True(plan.Frame < 1500, $"{what} did not happen");
                Step();
            }
        }
        // Step advances the frame number before it feeds events, so the earliest frame that can
        // still get input is the next one. Called at frame 10, this presses at 11, releases at 13
        // and returns at 14, after the release has been played.
        void Click(Vector2 p)
        {
            script.Add($"{plan.Frame + 1} down {At(p)}");
            script.Add($"{plan.Frame + 3} up {At(p)}");
            for (var i = 0; i < 4; i++) Step();
        }
        LocalRewardVideoService Local() => host.World.Find(LocalRewardVideoService.ObjectName)!.GetComponent<LocalRewardVideoService>()!;

        Until(() => host.World.Find("StartButton") is not null, "the start button");
        Click(StartScene.StartButtonCenter);
        Until(() => host.Engine.Scenes.ActiveScene == PlayerScene.Name, "the character screen");
        Until(() => Local().IsInitialized, "the service");
        Click(PlayerScene.AdButtonCenter);
        // The status text is the sign that the ad has loaded ("ad loading complete"); until the
        // text object exists the comparison is simply false.
        Until(() => host.World.Find("adDetailText")?.GetComponent<UiText>()?.Text == "广告加载完成。", "the load");
        Click(PlayerScene.AdPlayButtonCenter);
        Assert.True(Local().VideoOpen, "the video did not open");
        // Only noted here: the wait below plays past this frame, and the window run stops at it
        // while the video is still showing.
        var videoFrame = plan.Frame + 30;
        // The end as the overlay counts it: its clock has run the whole video.
        Until(() => Local().Played >= Local().Settings.VideoSeconds, "the end of the video");
        var endFrame = plan.Frame + 2;
        // Read before the next steps and the closing click, while the overlay still shows the
        // value it ended on.
        var countdown = Local().Overlay.Countdown.Text;
        Step();
        Step();
        Click(LocalAdOverlay.SkipButtonCenter);
        Until(() => !Local().VideoOpen, "the close");
        var after = plan.Frame + 10;
        var coins = host.World.Find("WorldData")!.GetComponent<WorldData>()!.coin;
        Assert.Equal(StartCoins + 2000, coins);
        // The countdown text starts with its number, followed by a space; only that first part is
        // parsed.
        return new Plan(script, videoFrame, endFrame, after, int.Parse(countdown.Split(' ')[0], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The save goes into name + "-data" because Screenshots.Take gives the game exactly that
    /// folder; changing one name without the other would start the game without the save.
    /// </summary>
    private Picture Shot(string name, int coins, IEnumerable<string> script, int frames)
    {
        Prepare(folder.File(name + "-data"), coins);
        var path = folder.File(name + ".txt");
        File.WriteAllLines(path, script);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{Seed}", "--frames", $"{frames}", "--input", path);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, $"{name}: " + string.Join("\n", problems));
        return picture;
    }

    /// <summary>
    /// Counts pixels that differ clearly, by more than 60 of a possible 765, so slight shading
    /// differences do not add up. The rectangle must lie inside both pictures.
    /// </summary>
    private static int Difference(Picture a, Picture b, Rect r)
    {
        var sum = 0;
        for (var y = r.Y; y <= r.Bottom; y++)
            for (var x = r.X; x <= r.Right; x++)
                sum += Picture.Distance(a[x, y], b[x, y]) > 60 ? 1 : 0;
        return sum;
    }

    [Fact]
    public void A_video_played_to_its_end_raises_the_drawn_coin_total_by_2000()
    {
        // Asked first, so that without a display the long replay is not played for nothing.
        Display.Require();
        var plan = Replay();
        Assert.Equal(0, plan.CountdownAtEnd);

        var video = Shot("video", StartCoins, plan.Script, plan.VideoFrame);
        // The overlay covers the window: black around a gold progress bar, the coin total hidden.
        Assert.True(Picture.Luminance(video.Average(Rect.Around(270, 800, 400, 100))) < 30, "the video overlay is not drawn");
        // The area is 500 by 14, 7000 pixels, so a bar filled to only a small part already passes.
        Assert.True(video.Count(Rect.Around(270, 920, 500, 14), c => c.R > 200 && c.G > 160 && c.B < 150) > 300, "no progress bar");

        var after = Shot("after", StartCoins, plan.Script, plan.AfterFrame);
        // A character screen that opens on the total the reward should have made, and on the old total.
        var reach = new List<string> { "10 down " + At(StartScene.StartButtonCenter), "12 up " + At(StartScene.StartButtonCenter) };
        // These runs never open the ad: the total comes straight from the save, 2480 here and 480
        // in the next.
        var expected = Shot("expected", StartCoins + 2000, reach, 60);
        var before = Shot("before", StartCoins, reach, 60);

        var coinText = Rect.Around(CoinTextCenter.X, CoinTextCenter.Y, CoinTextSize.X, CoinTextSize.Y);
        var inked = after.Count(coinText, c => Picture.Luminance(c) > 150);
        // Guards the comparisons below: two areas without any text would also look alike.
        Assert.True(inked > 150, "no coin total is drawn after the video");
        Assert.True(Difference(after, expected, coinText) < 20, "the coin total after the video is not the old one plus 2000");
        Assert.True(Difference(after, before, coinText) > 100, "the coin total did not change");
        // The panel closed with the reward.
        Assert.True(Difference(after, expected, Rect.Around(270, 480, 400, 300)) < 200, "the ad panel is still drawn");
    }
}
