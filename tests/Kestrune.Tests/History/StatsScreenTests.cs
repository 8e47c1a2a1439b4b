/*
 * Drives the statistics screen through keys, clicks and the wheel, and compares its texts, rows
 * and bars with runs whose numbers are known. WithRuns writes those runs into the driver's data
 * folder before any screen is opened; the test then goes to the start screen, presses S and picks
 * up the scene's manager through Stats. Other tests start from an empty folder, a damaged file or
 * a run played on the spot. A frame is run after each input that changes the scene, before the
 * result is read.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Tests.Screens;

namespace Kestrune.Tests.History;

/// <summary>The statistics screen: how it is reached and left, and what it shows of the history.</summary>
public class StatsScreenTests
{
    /// <summary>
    /// The index i keeps runs apart and in order: run 4 ends at 08:04 with seed 1004 and 4 coins.
    /// Only a game over gets a cause.
    /// </summary>
    private static RunEntry Run(int i, int character, int floor, RunEnd end) => new()
    {
        EndedAt = new DateTimeOffset(2026, 11, 1, 8, 0, 0, TimeSpan.Zero).AddMinutes(i),
        Character = character,
        CharacterName = character == 0 ? "冒险家" : "弓箭手",
        Seed = 1000UL + (ulong)i,
        Floor = floor,
        End = end,
        Cause = end == RunEnd.GameOver ? "哥布林士兵" : "",
        Coins = i,
    };

    /// <summary>A screen driver whose data folder already holds these runs, oldest first.</summary>
    private static ScreenDriver WithRuns(IEnumerable<RunEntry> runs)
    {
        // The driver comes first because it provides the data folder the database file is written
        // to.
        var s = new ScreenDriver();
        var db = RunHistoryDatabase.Open(s.Harness.Data.File(RunHistoryDatabase.FileName), out var problem)!;
        Assert.Null(problem);
        foreach (var r in runs) Assert.True(db.Add(r));
        return s;
    }

    /// <summary>
    /// Fails with a clear message when the key or click did not lead to the screen, instead of a
    /// null reference later on.
    /// </summary>
    private static StatsSceneManager Stats(ScreenDriver s) =>
        s.Engine.World.Find(StatsSceneManager.ObjectName)?.GetComponent<StatsSceneManager>()
        ?? throw new InvalidOperationException("not on the statistics screen");

    [Fact]
    public void The_S_key_and_the_button_open_it_from_both_screens_and_Back_and_Escape_return_there()
    {
        using var s = new ScreenDriver().OnStartScreen();
        s.Press(Key.S);
        s.Host.Frame();
        Assert.Equal(StatsScene.Name, s.ActiveScene);
        s.Press(Key.Escape);
        s.Host.Frame();
        Assert.Equal(StartScene.Name, s.ActiveScene);

        s.Click(s.Engine.World.Find("StatsButton")!);
        s.Host.Frame();
        Assert.Equal(StatsScene.Name, s.ActiveScene);
        s.Click(s.Engine.World.Find("BackButton")!);
        s.Host.Frame();
        Assert.Equal(StartScene.Name, s.ActiveScene);

        s.Click(s.Start.StartButton);
        s.Click(s.Screen.rightButton);
        // Noted after the pick was moved, so the check further down shows that the choice survives
        // the visit to the statistics.
        var picked = s.World.nowPickCharcterID;
        s.Click(s.Engine.World.Find("StatsButton")!);
        s.Host.Frame();
        Assert.Equal(StatsScene.Name, s.ActiveScene);
        // Escape led to the start screen above and leads to the character screen here: the way
        // back depends on where the screen was opened.
        s.Press(Key.Escape);
        s.Host.Frame();
        Assert.Equal(PlayerScene.Name, s.ActiveScene);
        Assert.Equal(picked, s.World.nowPickCharcterID);
        s.Press(Key.S);
        s.Host.Frame();
        Assert.Equal(StatsScene.Name, s.ActiveScene);
    }

    [Fact]
    public void The_S_key_does_nothing_under_the_character_screens_open_help_panel()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        // With the panel open, S must leave the character screen active.
        s.Screen.ShowHelpUI();
        s.Press(Key.S);
        s.Host.Frame();
        Assert.Equal(PlayerScene.Name, s.ActiveScene);
    }

    [Fact]
    public void It_shows_per_character_numbers_the_newest_runs_first_and_a_bar_per_run()
    {
        // Arguments are index, character, floor and end, oldest run first. Character 0 reached
        // floors 4, 9 and 2: three runs, best 9, average 15 / 3 = 5.0. Character 1 reached 100 and
        // 20: two runs, best 100, average 60.0. The run that was left counts like the others.
        var runs = new[]
        {
            Run(0, 0, 4, RunEnd.GameOver), Run(1, 1, 100, RunEnd.Victory), Run(2, 0, 9, RunEnd.GameOver),
            Run(3, 0, 2, RunEnd.Left), Run(4, 1, 20, RunEnd.GameOver),
        };
        using var s = WithRuns(runs).OnStartScreen();
        s.Press(Key.S);
        s.Host.Frame();
        var m = Stats(s);

        string[] Row(int r) => Enumerable.Range(0, 5).Select(c => m.tableCells[r, c].Text).ToArray();
        Assert.Equal(["冒险家", "3", "9", "5.0", "哥布林士兵"], Row(0));
        Assert.Equal(["弓箭手", "2", "100", "60.0", "哥布林士兵"], Row(1));
        // Two characters have runs, so the third row stays hidden.
        Assert.False(m.tableCells[2, 0].GameObject.ActiveInHierarchy);
        Assert.Equal("共 5 局 · 胜利 1 局 · 最深第 100 层", m.summaryText.Text);

        // Runs are numbered from the oldest, so the newest of five is #5 and stands on top.
        Assert.StartsWith("#5  ", m.listMain[0].Text);
        Assert.Contains("弓箭手  第 20 层", m.listMain[0].Text);
        Assert.Contains("种子 1004", m.listDetail[0].Text);
        // The runs in reverse: a game over shows its cause, the other ends a fixed word.
        Assert.Equal(["哥布林士兵", "离开", "哥布林士兵", "胜利", "哥布林士兵"], m.listEnd.Select(t => t.Text));
        Assert.Equal("1–5 / 5", m.scrollText.Text);

        // Oldest on the left; heights follow the floors, colours the ends.
        var bars = m.chartBars.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(5, bars.Count);
        // Bars are filled from the start of the array and the unused ones at its end are hidden.
        Assert.Equal(m.chartBars.Take(5), bars);
        Assert.Equal(runs.Select(r => StatsSceneManager.Colour(r.End)), bars.Select(b => b.Color));
        // Positions are centres and Y grows downwards, so adding half the height gives the bottom
        // edge, which the bars must share.
        var bottom = StatsScene.ChartCenter.Y + StatsScene.ChartSize.Y / 2;
        Assert.All(bars, b => Assert.Equal(bottom, b.GameObject.Position.Y + b.Size.Y / 2, 3));
        // Floors 100 and 9 give a ratio of 11.11, which holds only if height is proportional to
        // the floor, with no minimum or offset.
        Assert.Equal(100f / 9, bars[1].Size.Y / bars[2].Size.Y, 2);
        Assert.False(m.emptyText.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Five of the 12 rows are visible, so the offset runs from 0 to 12 - 5 = 7. Twenty presses
    /// down stop at 7, and one down with two up stops at 0. A negative wheel value scrolls down, a
    /// positive one up: three down, then wheel 2, leaves 1.
    /// </summary>
    public static TheoryData<Func<ScreenDriver, int>, int> Scrolls() => new()
    {
        // how the player scrolls (returns how many rows that asks for), where the list ends up
        { s => { s.Press(Key.Down); s.Press(Key.Down); return 2; }, 2 },
        { s => { s.Host.Engine.Input.Enqueue(InputEvent.Wheel(-3)); s.Host.Frame(); return 3; }, 3 },
        { s => { for (var i = 0; i < 20; i++) s.Press(Key.Down); return 20; }, 7 },
        { s => { s.Press(Key.Down); s.Press(Key.Up); s.Press(Key.Up); return 0; }, 0 },
        { s => { s.Press(Key.Down); s.Press(Key.Down); s.Press(Key.Down); s.Host.Engine.Input.Enqueue(InputEvent.Wheel(2)); s.Host.Frame(); return 1; }, 1 },
    };

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void The_list_scrolls_by_wheel_and_keys_within_its_ends(Func<ScreenDriver, int> scroll, int expected)
    {
        using var s = WithRuns(Enumerable.Range(0, 12).Select(i => Run(i, 0, i + 1, RunEnd.GameOver))).OnStartScreen();
        s.Press(Key.S);
        s.Host.Frame();
        scroll(s);
        var m = Stats(s);
        Assert.Equal(expected, m.scroll);
        // At offset 7 the top row is #5 and the range reads 8–12 / 12.
        Assert.StartsWith("#" + (12 - expected) + "  ", m.listMain[0].Text);
        Assert.Equal($"{expected + 1}–{expected + 5} / 12", m.scrollText.Text);
    }

    [Fact]
    public void The_chart_shows_the_last_50_runs_and_the_list_all_of_them()
    {
        // Floors rise from 1 to 60 with the run, so a bar's height tells which run it stands for.
        using var s = WithRuns(Enumerable.Range(0, 60).Select(i => Run(i, 0, i + 1, RunEnd.GameOver))).OnStartScreen();
        s.Press(Key.S);
        s.Host.Frame();
        var m = Stats(s);
        Assert.All(m.chartBars, b => Assert.True(b.GameObject.ActiveInHierarchy));
        // The rightmost bar is the newest run (floor 60), the leftmost the 50th newest (floor 11).
        Assert.Equal(60f / 11, m.chartBars[^1].Size.Y / m.chartBars[0].Size.Y, 2);
        // The label at the chart's top is the highest floor charted.
        Assert.Equal("60", m.chartTop.Text);
        Assert.Equal("1–5 / 60", m.scrollText.Text);
    }

    [Fact]
    public void Without_runs_it_says_so_and_with_a_damaged_history_it_says_why()
    {
        // The block disposes this driver before the second one is created.
        using (var s = new ScreenDriver().OnStartScreen())
        {
            s.Press(Key.S);
            s.Host.Frame();
            var m = Stats(s);
            Assert.True(m.emptyText.GameObject.ActiveInHierarchy);
            Assert.Contains("还没有战绩", m.emptyText.Text);
            Assert.All(m.listRows, r => Assert.False(r.ActiveInHierarchy));
        }
        using (var s = new ScreenDriver())
        {
            // Written before the start screen opens, so the game meets the damaged file on its way
            // in; the statistics must still open and show the reason.
            File.WriteAllText(s.Harness.Data.File(RunHistoryDatabase.FileName), "not a database at all, and long enough to be read as one" + new string('-', 200));
            s.OnStartScreen();
            s.Press(Key.S);
            s.Host.Frame();
            var m = Stats(s);
            Assert.Contains("战绩记录文件无法使用", m.emptyText.Text);
            Assert.True(m.emptyText.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_run_played_before_opening_the_screen_is_on_it()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        s.Click(s.Screen.GameStartButton);
        // The pattern also covers a null manager, so the wait can begin before the run's scene is
        // up.
        Assert.True(s.Host.RunUntil(() => Kestrune.Game.Run.GameManager.gameManager is { b_control: true }, 5));
        Kestrune.Game.Run.GameManager.gameManager!.ExitDungen();
        s.Host.Frames(2);
        s.Press(Key.S);
        s.Host.Frame();
        var m = Stats(s);
        Assert.Equal("1–1 / 1", m.scrollText.Text);
        // The run was left as soon as it gave control, so its row shows the word for leaving.
        Assert.Equal("离开", m.listEnd[0].Text);
        Assert.Equal("冒险家", m.tableCells[0, 0].Text);
    }

    [Fact]
    public void Opening_it_without_the_start_screen_goes_to_the_start_screen()
    {
        // Starts directly on the statistics scene, with no earlier screen to return to; within
        // three frames it must have moved on to the start screen.
        using var s = new ScreenDriver(firstScene: StatsScene.Name);
        s.Host.Frames(3);
        Assert.Equal(StartScene.Name, s.ActiveScene);
    }
}
