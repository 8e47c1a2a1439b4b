/*
 * Finds out headlessly where something should appear, then checks those rectangles in pairs of
 * real-window screenshots that differ by one last input line. The first test knows its script
 * beforehand and replays it twice: once to locate an enemy, once to read the preview's state and
 * boxes. The second cannot know its taps in advance, so it steps a live game, appends each input
 * to the script as it goes, and hands the finished script to the window. Both depend on the seed
 * and the frame numbers being the same in the headless run and the window.
 */
using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The preview of a tap and the player's statuses in the real window: a headless replay of the
/// same script says what is previewed where, and the screenshots show it drawn there.
/// </summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class PreviewWindowTests : IDisposable
{
    private const ulong Seed = 11;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case, including both rows of the
    /// theory, has its own folder.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each entry is a frame number followed by the input for that frame.
    /// </summary>
    private static readonly List<string> ToTheBoard = ["20 key Enter", "40 key Enter", "60 key Enter", "80 key Enter"];

    private static bool Bright(Color c) => Picture.Luminance(c) > 110;

    private static bool LossInk(Color c) => Picture.Distance(c, new Color(TapPreview.Loss.R, TapPreview.Loss.G, TapPreview.Loss.B, (byte)255)) < 90;

    private static bool GoldInk(Color c) => Picture.Distance(c, new Color(UiFactory.Gold.R, UiFactory.Gold.G, UiFactory.Gold.B, (byte)255)) < 70;

    /// <summary>
    /// Treats the element's position as its centre, which is what Rect.Around takes.
    /// </summary>
    private static Rect Box(UiElement e) => Rect.Around(e.GameObject.Position.X, e.GameObject.Position.Y, e.Size.X, e.Size.Y);

    private static TapPreview Preview(HeadlessHost host) => host.World.Find(TapPreview.ObjectName)!.GetComponent<TapPreview>()!;

    public static TheoryData<string> Ways => new() { "the pointer", "the keys" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_cell_under_the_pointer_or_the_ring_shows_its_taps_outcome_on_the_cell_and_the_hud(string way)
    {
        Display.Require();
        const int shot = 200;
        var game = new ScriptedGame(folder, Seed, shot);
        // A click beside the board hides the ring the Enter keys showed: nothing is previewed.
        var calm = new List<string>(ToTheBoard) { "120 down 270 185", "121 up 270 185" };
        // A copy, so the line added below reaches only this script and calm still gives the
        // picture without a preview.
        var script = new List<string>(calm);
        // An enemy for the pointer (its blow shows in red); the ring's first arrow stands on the middle cell.
        var enemyAt = Vector2.Zero;
        game.Replay(script, host =>
        {
            var enemy = GameManager.gameManager!.gameObjectManager.dungenObjList.OfType<DO_EnemyScipt>().First();
            enemyAt = host.WorldToCanvas(enemy.Position);
        });
        // The input comes at frame 170 of 200, leaving 30 frames for the preview to appear before
        // the shot.
        script.Add(way == "the pointer" ? $"{shot - 30} move {ScriptedGame.At(enemyAt)}" : $"{shot - 30} key Up");
        Rect pill = default, hp = default;
        var hpText = "";
        game.Replay(script, host =>
        {
            var preview = Preview(host);
            Assert.NotNull(preview.Target);
            Assert.True(preview.Summary.Accepted);
            var cell = host.World.Find(TapPreview.ObjectName)!.Find("PreviewPill")!.GetComponent<UiImage>()!;
            Assert.True(cell.GameObject.ActiveInHierarchy);
            pill = Box(cell);
            var line = host.World.Find("UI")!.Find(TapPreview.HpLine)!.GetComponent<UiText>()!;
            Assert.True(line.GameObject.ActiveInHierarchy);
            hp = Box(line);
            hpText = line.Text;
            // A negative Max means that even the mildest outcome takes health; the red ink check
            // at the end relies on it.
            if (way == "the pointer") Assert.True(preview.Summary.Health.Max < 0, "the enemy's blow costs nothing");
        });

        var before = game.Shoot("no-preview-" + way.Replace(' ', '-'), calm);
        var after = game.Shoot("preview-" + way.Replace(' ', '-'), script);
        // The numbers under the health: "→ N" in the bar, where nothing was written before.
        var hpInk = Rect.Around(hp.X + 30, hp.CenterY, 60, hp.Height);
        Assert.True(after.Count(hpInk, Bright) + after.Count(hpInk, LossInk) > 20, $"no '{hpText}' under the health at {hpInk}");
        Assert.True(before.Count(hpInk, Bright) < 5, "something is written under the health before any preview");
        // The dark pill across the top of the cell, with its numbers.
        Assert.True(Picture.Luminance(after.Average(pill)) < Picture.Luminance(before.Average(pill)) - 5,
            $"no pill at {pill} ({before.Average(pill)} before, {after.Average(pill)} after)");
        if (way == "the pointer") Assert.True(after.Count(pill, LossInk) > 15, $"no red blow on the pill at {pill}");
    }

    [Fact]
    public void A_poisoned_player_sees_the_poison_beside_the_hud_and_resting_on_it_explains_it()
    {
        Display.Require();
        // Floor 1 passed by five taps, then a spider of floor 2, whose blow poisons.
        using var plan = new PlannedGame(folder.File("plan-data"), Seed);
        plan.Script.AddRange(ToTheBoard);
        while (GameManager.gameManager is not { b_control: true } || plan.Host.Engine.Scenes.ActiveScene != GameScene.Name) plan.Step();
        var g = GameManager.gameManager!;
        void Click(Vector2 at)
        {
            // Steps at least ten times even if the player already has control, and longer until
            // control returns.
            for (var wait = 0; !g.b_control || wait < 10; wait++) plan.Step();
            // Inputs are written for the frame about to be played: from frame 300, the move and
            // the press go to 301 and the release to 302.
            plan.Script.Add($"{plan.Frame + 1} move {ScriptedGame.At(at)}");
            plan.Script.Add($"{plan.Frame + 1} down {ScriptedGame.At(at)}");
            plan.Step();
            plan.Script.Add($"{plan.Frame + 1} up {ScriptedGame.At(at)}");
            plan.Step();
        }
        var trace = new List<string>();
        for (var i = 0; i < 5 && g.Round == 1; i++)
        {
            // What is shrinking away after its tap still stands in the list for a moment.
            var next = g.gameObjectManager.dungenObjList.Where(o => !o.removeDungenObj).OrderBy(o => o is DO_EnemyScipt e ? e.hp : 0).First();
            Click(plan.Host.WorldToCanvas(next.Position));
            trace.Add($"{next.DO_name} at frame {plan.Frame}: taps {g.NowRoundClickNum}");
        }
        // Gives the next floor up to 600 steps to arrive; if it does not, the assertion below
        // reports the taps made.
        for (var guard = 0; guard < 600 && (g.Round < 2 || !g.b_control); guard++) plan.Step();
        var spider = g.gameObjectManager.dungenObjList.FirstOrDefault(o => o.DO_name == "剧毒蜘蛛");
        Assert.True(spider is not null, string.Join("; ", trace) + $" floor {g.Round}, health {g.player.HP}: " + string.Join(", ", g.gameObjectManager.dungenObjList.Select(o => o.DO_name)));
        Click(plan.Host.WorldToCanvas(spider!.Position));
        for (var i = 0; i < 40; i++) plan.Step();
        Assert.True(Buff_Posion.IsPoisoned(g.player), "the spider's blow did not poison");
        var bar = plan.Host.World.Find("PlayerStatusBar")!.GetComponent<PlayerStatusBar>()!;
        Assert.Equal(StatusKind.Poison, bar.Shown[0].Kind);
        var icon = bar.Icon(0).GameObject.GetComponent<UiImage>()!;
        var tip = plan.Host.World.Find("UI")!.Find(PlayerStatusBar.TipName)!.GetComponent<UiImage>()!;
        // Copied before the pointer moves to the icon, so the two scripts differ only in that
        // move.
        var poisoned = new List<string>(plan.Script);
        plan.Script.Add($"{plan.Frame + 1} move {ScriptedGame.At(icon.GameObject.Position)}");
        for (var i = 0; i < 20; i++) plan.Step();
        Assert.Equal(0, bar.Explained);
        Assert.Contains("点生命", bar.TipText);
        // Read after the last step, so both pictures are taken at the frame whose state was just
        // asserted.
        var shot = plan.Frame;

        var game = new ScriptedGame(folder, Seed, shot);
        var resting = game.Shoot("poison-explained", plan.Script);
        var away = game.Shoot("poison-shown", poisoned);
        // The icon stands in both, on its harmful red face; the box with its gold title only while resting on it.
        foreach (var picture in new[] { resting, away })
            Assert.True(picture.Average(Rect.Around(icon.GameObject.Position.X - 12, icon.GameObject.Position.Y, 6, 20)).R > 80, "no poison icon above the bar");
        // Spans 240 to 160 left of the box's centre and 77 to 43 above it.
        var title = Rect.Around(tip.GameObject.Position.X - 200, tip.GameObject.Position.Y - 60, 80, 34);
        Assert.True(resting.Count(title, GoldInk) > 40, $"no gold title '中毒' in the box ({resting.Count(title, GoldInk)} pixels)");
        Assert.True(away.Count(title, GoldInk) < 10, "the box shows without resting on the icon");
        var body = Rect.Around(tip.GameObject.Position.X, tip.GameObject.Position.Y + 10, 440, 60);
        Assert.True(resting.Count(body, Bright) > 200, "the box says nothing");
    }
}
