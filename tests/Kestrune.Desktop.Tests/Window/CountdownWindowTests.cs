/*
 * Measures one tap twice: a headless run inside the test process says what should happen, and two
 * runs of the windowed game show what is drawn. Replay finds the enemies that have a visible
 * countdown, feeds the tap to the engine, and returns a Plan of script, frame counts, texts and
 * rectangles. Shot then plays that same script for a given number of frames, once stopping short
 * of the tap and once well past it. The test checks the recorded texts first and only then
 * compares pixels inside the recorded rectangles. The replay goes through the static GameManager,
 * which is why it is reset on both sides.
 */
using System.Globalization;
using Kestrune.Desktop.Demo;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The enemy showcase floor in the real window: one tap, and the countdowns drawn on the
/// enemies show one move less. The same script replayed headless on the same seed says where
/// each countdown is drawn and what it reads before and after the move.
/// </summary>
[Collection(nameof(FirstFloorWindowTests))]
public sealed class CountdownWindowTests : IDisposable
{
    private const ulong Seed = 5;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Timer(string Kind, Rect Area, string Before, string After);

    /// <summary>
    /// Before and After are frame counts, one less than the tap's frame and 60 more than it;
    /// Unchanged is the blocker's value text, used as a control area.
    /// </summary>
    private sealed record Plan(List<string> Script, int Before, int After, List<Timer> Timers, Rect Unchanged);

    private Plan Replay()
    {
        // Static state outlives a test, so a manager left by an earlier one must not be seen by
        // this run.
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        var data = folder.File("replay-data");
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new DataFolder(data), Seed);
        // Debug mode, scene and seed mirror the arguments Shot passes; a difference here would
        // make the recorded frames and positions wrong for the window.
        host.Engine.DebugMode = true;
        try
        {
            GameEntry.Install(host.Engine);
            host.Engine.Scenes.LoadScene(EnemyShowcase.Name);
            var frame = 0;
            // The pattern also fails on null, so the loop keeps going while the scene object or
            // its component does not exist yet.
            while (host.World.Find(EnemyShowcase.Name)?.GetComponent<EnemyShowcase>() is not { Ready: true })
            {
                // The count goes up inside the assertion, so on leaving the loop frame equals the
                // number of frames already run.
                Assert.True(++frame < 1200, $"the showcase floor never opened (stuck on {host.Engine.Scenes.ActiveScene})");
                host.Frame();
            }
            var board = GameManager.gameManager!.gameObjectManager.dungenObjList;
            // Single throws unless exactly one object has the name, so a changed showcase line-up
            // stops the test here.
            var warlock = board.Single(o => o.DO_name == "毒药术士");
            var blocker = board.Single(o => o.DO_name == "拦路强盗");
            // The list is fixed before the tap, so the texts before and after are read from the
            // same enemies.
            var counting = board.Where(o => o.GameObject.Find("Icon_Timer") is { ActiveSelf: true }).ToList();
            Assert.True(counting.Count >= 3, "the showcase should show several countdowns");

            // The start of a run pulses the HUD for a second; the tap comes after that.
            var tap = frame + 60;
            var at = host.WorldToCanvas(warlock.Position);
            var xy = string.Create(CultureInfo.InvariantCulture, $"{at.X} {at.Y}");
            // If the floor is ready at frame 100, the press is at 160 and the release at 162, with
            // Before 159 and After 220.
            var script = new List<string> { $"{tap} down {xy}", $"{tap + 2} up {xy}" };
            var plan = new Plan(script, tap - 1, tap + 60, new(), Around(host, blocker.GameObject.Find("ButtomData/ValueText")!));
            var before = new Dictionary<DungenObjScript, string>();

            // Parsing the very lines that Shot writes to its file keeps both runs on one script.
            var events = InputScript.Parse(script).Events;
            var next = 0;
            while (frame < plan.After)
            {
                // Events are queued before the frame they name is run, and the inner loop relies
                // on the script being in frame order.
                frame++;
                while (next < events.Count && events[next].Frame == frame) host.Engine.Input.Enqueue(events[next++].Event);
                host.Frame();
                // Read after the last frame without input, so these are the texts the first
                // picture should show.
                if (frame == plan.Before)
                    foreach (var o in counting) before[o] = Text(o);
            }
            foreach (var o in counting)
                plan.Timers.Add(new Timer(o.DO_name, Around(host, o.GameObject.Find("Icon_Timer/TimerText")!), before[o], Text(o)));
            return plan;
        }
        finally
        {
            // Cleared even when an assertion throws, so the next user of the statics starts
            // without this game.
            GameManager.gameManager = null;
            GameManager.StartInStartScene = false;
        }
    }

    private static string Text(DungenObjScript o) => o.GameObject.Find("Icon_Timer/TimerText")!.GetComponent<TextMesh>()!.Text;

    private static Rect Around(HeadlessHost host, GameObject text)
    {
        var c = host.WorldToCanvas(text.Position);
        // A fixed box of 34 by 38 canvas pixels centred on the text, whatever its digits.
        return Rect.Around(c.X, c.Y, 34, 38);
    }

    private Picture Shot(Plan plan, string name, int frames)
    {
        var script = folder.File("tap.txt");
        File.WriteAllLines(script, plan.Script);
        var (picture, run) = Screenshots.Take(folder, name, "--debug", "--scene", EnemyShowcase.Name, "--seed", $"{Seed}", "--frames", $"{frames}", "--input", script);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return picture;
    }

    /// <summary>
    /// Counts pixels that are not exactly equal, clipping the rectangle to picture a; b must be at
    /// least as large. A rectangle wholly outside gives 0.
    /// </summary>
    private static int Differing(Picture a, Picture b, Rect r)
    {
        var n = 0;
        for (var y = Math.Max(0, r.Y); y <= Math.Min(a.Height - 1, r.Bottom); y++)
        for (var x = Math.Max(0, r.X); x <= Math.Min(a.Width - 1, r.Right); x++)
            if (!a[x, y].Equals(b[x, y])) n++;
        return n;
    }

    /// <summary>The countdown's pale gold digits.</summary>
    private static bool Gold(Raylib_cs.Color c) => c.R > 200 && c.G > 170 && c.B is > 80 and < 200;

    [Fact]
    public void A_move_changes_the_countdown_numbers_drawn_on_the_enemies()
    {
        Display.Require();
        var plan = Replay();

        // What the run says: every countdown went down by one, or started again after firing.
        foreach (var t in plan.Timers)
        {
            var (before, after) = (int.Parse(t.Before, CultureInfo.InvariantCulture), int.Parse(t.After, CultureInfo.InvariantCulture));
            // A countdown of 3 must read 2; one at 1 may restart at another number, and the next
            // assertion rules out a restart at 1.
            Assert.True(after == before - 1 || before == 1, $"{t.Kind} went from {t.Before} to {t.After}");
            Assert.NotEqual(t.Before, t.After);
        }

        var shotBefore = Shot(plan, "before", plan.Before);
        var shotAfter = Shot(plan, "after", plan.After);

        // What the window shows: each countdown is drawn in gold, and drawn differently after the move.
        foreach (var t in plan.Timers)
        {
            Assert.True(shotBefore.Count(t.Area, Gold) > 15, $"no gold digits where {t.Kind}'s countdown {t.Before} should be");
            Assert.True(shotAfter.Count(t.Area, Gold) > 15, $"no gold digits where {t.Kind}'s countdown {t.After} should be");
            Assert.True(Differing(shotBefore, shotAfter, t.Area) > 20, $"{t.Kind}'s countdown looks the same after the move ({t.Before} to {t.After})");
        }
        // The control: with no pixel changed here, the differences above come from the countdowns
        // and not from a shift of the whole picture.
        Assert.Equal(0, Differing(shotBefore, shotAfter, plan.Unchanged));
    }
}
