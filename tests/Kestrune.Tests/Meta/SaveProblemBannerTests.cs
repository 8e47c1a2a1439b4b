/*
 * Runs the installed game on a headless host over a CrashingDataFolder and searches the draw list
 * for the banner's title. The nested Game puts the save, the folder and the host in place; the
 * tests then step frames and set CrashAt to make writes fail or work. The draw list shows the last
 * frame run, so after a write a frame has to pass before the banner is looked for.
 */
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Meta;

/// <summary>A data folder that takes no writes is shown on every screen, for as long as it lasts.</summary>
public class SaveProblemBannerTests
{
    /// <summary>
    /// This save loads without trouble, so a banner can only be due to writing. It is also compared
    /// whole at the end of a failing run to show that nothing got through.
    /// </summary>
    private const string Valid =
        "{\"coin\":50,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[4,0,0,0,0,0,0,0],"
        + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":7}";

    /// <summary>
    /// Sets static fields of the game when built, so two of these must not be in use at once.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly TempDataFolder temp = new();

        public Game(CrashingDataFolder.Step failAt, bool toTheRun)
        {
            // These statics outlive a test. A manager left from an earlier run could satisfy the
            // wait for b_control before this game has reached its own run.
            GameManager.gameManager = null;
            GameManager.StartInStartScene = false;
            PlayerSceneManager.playerSceneManager = null;
            // The save has to exist before the game is installed, or the launch would count as a
            // first one.
            File.WriteAllText(temp.File("SaveData.txt"), Valid);
            Folder = new CrashingDataFolder(temp.Path) { CrashAt = failAt };
            Host = new HeadlessHost(Folder);
            if (toTheRun) GoToTheRun();
            KestruneGame.Install(Host.Engine);
        }

        /// <summary>
        /// The object must survive scene loads because it has to carry the game across several
        /// screens on the way to the run.
        /// </summary>
        public void GoToTheRun()
        {
            var passage = new GameObject("ScreensToRun") { SurvivesSceneLoad = true };
            passage.AddComponent(new ScreensToRun());
            Host.World.Add(passage);
        }

        public CrashingDataFolder Folder { get; }
        public HeadlessHost Host { get; }
        public WorldData World => Host.World.Find("WorldData")!.GetComponent<WorldData>()!;
        public string SaveText() => File.ReadAllText(temp.File("SaveData.txt"));

        /// <summary>Where the banner's title is drawn this frame, or null when it is not drawn.</summary>
        public DrawCommand? Banner()
        {
            foreach (var c in Host.DrawList.Commands)
                if (c.Kind == DrawKind.Text && c.Text == SaveProblemBanner.Title) return c;
            return null;
        }

        public void Dispose() => temp.Dispose();
    }

    [Fact]
    public void A_folder_that_takes_no_writes_is_shown_from_the_start_screen_into_the_run_and_the_save_is_kept()
    {
        // Writes fail from the outset and the test never calls SaveData itself, so the game has to
        // find out on its own within the first three frames.
        using var g = new Game(CrashingDataFolder.Step.FlushToDisk, toTheRun: false);
        g.Host.Frames(3);

        Assert.True(g.World.SaveFailing);
        Assert.NotNull(g.Banner());
        Assert.Contains(g.Host.DrawList.Commands, c => c.Text == "无法写入存档文件夹：" + g.Folder.Root);
        // Playing on is still allowed: there is no save to lose by it.
        Assert.True(g.Host.World.Find("StartButton")!.ActiveInHierarchy);

        g.GoToTheRun();
        Assert.True(g.Host.RunUntil(() => GameManager.gameManager is { b_control: true }));
        // One more frame, so that the draw list is taken with the run under control.
        g.Host.Frame();

        var banner = g.Banner();
        Assert.NotNull(banner);
        // Between the tap dots and the board, clear of the exit button.
        Assert.InRange(banner.Value.Center.Y, 160, 210);
        Assert.Contains("保存失败！", g.Host.Log.Lines);
        Assert.DoesNotContain("保存成功", g.Host.Log.Lines);
        Assert.Equal(Valid, g.SaveText());
    }

    [Fact]
    public void A_healthy_folder_shows_no_banner_on_any_screen()
    {
        using var g = new Game(CrashingDataFolder.Step.None, toTheRun: true);
        // Gathers over the whole way to the run, so a banner seen only briefly on one screen still
        // fails the test.
        var shown = false;
        Assert.True(g.Host.RunUntil(() =>
        {
            shown |= g.Banner() is not null;
            return GameManager.gameManager is { b_control: true };
        }));
        Assert.False(shown);
        Assert.False(g.World.SaveFailing);
    }

    [Fact]
    public void The_banner_comes_with_a_failed_write_and_goes_with_the_next_good_one()
    {
        using var g = new Game(CrashingDataFolder.Step.None, toTheRun: false);
        g.Host.Frames(3);
        Assert.Null(g.Banner());

        // The folder turns bad while the game is running, after a start without a banner.
        g.Folder.CrashAt = CrashingDataFolder.Step.HalfWritten;
        Assert.False(g.World.SaveData());
        g.Host.Frame();
        Assert.NotNull(g.Banner());
        // No write is made during these 120 frames, so the banner may not fade with time; only a
        // good write takes it away.
        g.Host.Frames(120);
        Assert.NotNull(g.Banner());

        g.Folder.CrashAt = CrashingDataFolder.Step.None;
        Assert.True(g.World.SaveData());
        g.Host.Frame();
        Assert.Null(g.Banner());
    }
}
