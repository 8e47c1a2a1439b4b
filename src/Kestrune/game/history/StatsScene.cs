/*
 * Build lays the whole screen out once, at fixed coordinates with y growing downwards, and leaves
 * the figures blank. Table cells, chart bars and list rows are made in fixed numbers, and the
 * references go into the fields of one StatsSceneManager, which the button callbacks are bound to
 * as well. That manager joins the world last, when each of those fields has been assigned. The row
 * counts, the Y formulas and the panel sizes depend on one another, so a change to one has to be
 * checked against the rest.
 */
using System.Numerics;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.History;

/// <summary>
/// The statistics screen's layout: per character the runs, best and average floor and the most
/// common end; a chart of the floors of the last runs; and the last runs as a list that scrolls.
/// <see cref="StatsSceneManager"/> fills it from the history.
/// </summary>
public static class StatsScene
{
    public const string Name = "StatsScene";
    /// <summary>
    /// Eight rows are what the table panel holds: it spans y 130 to 394 and the last row is centred
    /// at 380, so a ninth, at 408, would fall outside.
    /// </summary>
    public const int TableRows = 8;
    public const int ListRows = 5;
    /// <summary>
    /// Sets the number of bars, their spacing and the number in the chart's title together. A bar
    /// is 480 / ChartRuns - 2 wide, so the count has to stay below 240 for any width to remain.
    /// </summary>
    public const int ChartRuns = 50;

    public static readonly Vector2 BackButtonCenter = new(62, 48);
    public static readonly Vector2 ChartCenter = new(270, 528);
    public static readonly Vector2 DailyButtonCenter = new(470, 426);
    public static readonly Vector2 ChartSize = new(480, 120);
    /// <summary>
    /// The x centres of the columns, one for each entry of the headers array in Build. A header
    /// added there without a centre here is an index out of range.
    /// </summary>
    public static readonly float[] TableColumns = [116, 262, 330, 398, 470];

    /// <summary>
    /// The legend is drawn from this colour and the next two, so a bar painted in any other would
    /// have no key.
    /// </summary>
    public static readonly Rgba VictoryColour = Gold;
    public static readonly Rgba GameOverColour = new(214, 92, 80);
    public static readonly Rgba LeftColour = new(128, 122, 140);
    public static readonly Rgba DamageColour = new(240, 150, 120);
    /// <summary>
    /// The damage notice takes y 107 to 127. A summary 30 high centred at 100 reaches down to 115
    /// and would overlap it; centred at 91 it ends at 106.
    /// </summary>
    public const float SummaryY = 100, SummaryWithDamageY = 91;
    private static readonly Rgba RowFace = new(52, 46, 64, 0.96f);
    private static readonly Rgba RowBorder = new(90, 78, 104);

    public static float TableRowY(int i) => 184 + i * 28;
    /// <summary>
    /// Rows are 50 high and 54 apart, which leaves a gap of 4. The fifth is centred at 904 and ends
    /// at 929, just above the hint line that starts at 932.
    /// </summary>
    public static float ListRowY(int i) => 688 + i * 54;

    public static readonly Vector2 SettingsButtonCenter = new(490, 48);

    public static void Build(World world)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent(new Camera());
        world.Add(camera);

        // Created before the widgets because their callbacks bind to this very instance; the same
        // object must be the one attached to the manager's GameObject at the end.
        var m = new StatsSceneManager();
        var canvas = Canvas("UI");
        ScreenShell.Begin(canvas, new ScreenShell.Back("返回", BackButtonCenter, new Vector2(100, 50), m.Back));
        Text(canvas, "Title", new Vector2(270, 48), new Vector2(260, 50), 34, "战绩统计", Gold, bold: true);
        m.summaryText = Text(canvas, "Summary", new Vector2(270, SummaryY), new Vector2(500, 30), 19, "", Ink);
        // Under the summary, which moves up for it: only when rows of the file could not be read.
        m.damageText = Text(canvas, "DamageNotice", new Vector2(270, 117), new Vector2(500, 20), 16, "", DamageColour);
        m.damageText.GameObject.SetActive(false);

        // Per character.
        var table = Image(canvas, "TablePanel", new Vector2(270, 262), new Vector2(508, 264), null, RowFace, 14);
        table.Border = RowBorder;
        string[] headers = ["角色", "场次", "最高", "平均", "最常见结局"];
        m.headers = new UiText[headers.Length];
        for (var c = 0; c < headers.Length; c++)
            m.headers[c] = Text(canvas, "Header" + c, new Vector2(TableColumns[c], 154), new Vector2(c == 0 ? 150 : c == 4 ? 110 : 64, 26), 17, headers[c], Dim,
                c == 0 ? TextAlign.Left : TextAlign.Center, bold: true);
        // Indexed by row, then column. The cells start as empty strings, so unused rows show
        // nothing over the panel.
        m.tableCells = new UiText[TableRows, headers.Length];
        for (var r = 0; r < TableRows; r++)
            for (var c = 0; c < headers.Length; c++)
                m.tableCells[r, c] = Text(canvas, $"Cell{r}_{c}", new Vector2(TableColumns[c], TableRowY(r)), new Vector2(c == 0 ? 150 : c == 4 ? 110 : 64, 26),
                    c == 0 ? 19 : 18, "", c == 4 ? Ink : Ink, c == 0 ? TextAlign.Left : TextAlign.Center, bold: c == 0);

        // Floors of the last runs, oldest on the left.
        Text(canvas, "ChartTitle", new Vector2(250, 426), new Vector2(360, 28), 20, "最近 " + ChartRuns + " 局到达的层数", Gold, bold: true);
        m.dailyButton = Button(canvas, "DailyButton", DailyButtonCenter, new Vector2(100, 30), "每日挑战", m.ToggleDaily, new Rgba(150, 96, 40), 16);
        // The panel is 28 larger than the plot area each way, a margin of 14 on every side of the
        // bars.
        var chart = Image(canvas, "Chart", ChartCenter, ChartSize + new Vector2(28, 28), null, new Rgba(34, 30, 42), 12);
        chart.Border = RowBorder;
        m.chartTop = Text(canvas, "ChartTop", ChartCenter + new Vector2(-ChartSize.X / 2 + 30, -ChartSize.Y / 2 - 2), new Vector2(60, 16), 13, "", Dim, TextAlign.Left);
        m.chartBars = new UiImage[ChartRuns];
        // 480 / 50 gives each run a slot of 9.6. Bar 0 is centred half a slot in, at x 34.8, and
        // bar 49 at 505.2; the 2 taken off the width is the gap between neighbours.
        var step = ChartSize.X / ChartRuns;
        for (var i = 0; i < ChartRuns; i++)
        {
            var x = ChartCenter.X - ChartSize.X / 2 + step * (i + 0.5f);
            // A bar starts with no height on the plot's bottom edge, y 588, and hidden until there
            // is a run for it.
            m.chartBars[i] = Image(canvas, "Bar" + i, new Vector2(x, ChartCenter.Y + ChartSize.Y / 2), new Vector2(step - 2, 0), null, LeftColour);
            m.chartBars[i].GameObject.SetActive(false);
        }
        Legend(canvas, new Vector2(150, 612), VictoryColour, "胜利");
        Legend(canvas, new Vector2(270, 612), GameOverColour, "阵亡");
        Legend(canvas, new Vector2(390, 612), LeftColour, "离开");

        // The last runs, newest first.
        Text(canvas, "ListTitle", new Vector2(126, 648), new Vector2(200, 28), 20, "最近战绩", Gold, TextAlign.Left, bold: true);
        m.scrollText = Text(canvas, "ScrollText", new Vector2(434, 648), new Vector2(180, 24), 16, "", Dim, TextAlign.Right);
        m.listRows = new GameObject[ListRows];
        m.listMain = new UiText[ListRows];
        m.listEnd = new UiText[ListRows];
        m.listDetail = new UiText[ListRows];
        m.listButtons = new UiButton[ListRows];
        for (var i = 0; i < ListRows; i++)
        {
            var row = Node(canvas, "Run" + i, new Vector2(270, ListRowY(i)));
            var face = Image(row, "Background", Vector2.Zero, new Vector2(508, 50), null, RowFace, 10);
            face.Border = RowBorder;
            // A run with a recording is watched by a tap on its row.
            var index = i;
            // The callback gets the row's place on the screen, 0 to 4, not a run's id. It captures
            // the copy because a for loop's variable is shared by its lambdas: with i, each row
            // would pass 5.
            m.listButtons[i] = row.AddComponent(new UiButton { Size = new Vector2(508, 50), OnClick = () => m.Watch(index) });
            // Positions inside a row are relative to its centre. The texts keep within 244 of it
            // either way, 10 short of the face's edges.
            m.listMain[i] = Text(row, "Main", new Vector2(-52, -11), new Vector2(384, 24), 18, "", Ink, TextAlign.Left, bold: true);
            m.listEnd[i] = Text(row, "End", new Vector2(186, -11), new Vector2(116, 24), 17, "", Ink, TextAlign.Right, bold: true);
            m.listDetail[i] = Text(row, "Detail", new Vector2(0, 12), new Vector2(488, 20), 14, "", Dim, TextAlign.Left);
            row.SetActive(false);
            m.listRows[i] = row;
        }
        // Lies over the area of the first three list rows, so it is readable only while they are
        // hidden.
        m.emptyText = Text(canvas, "EmptyText", new Vector2(270, 760), new Vector2(480, 120), 21, "", Dim, wrap: true);
        Text(canvas, "Hint", new Vector2(270, 944), new Vector2(500, 24), 15, "点一局观看录像 · 滚轮或上下方向键翻看 · Esc 返回", Dim);
        // Called once the canvas has all its elements. Build adds only the camera and the manager
        // to the world itself; the canvas is handed over here together with the world.
        ScreenShell.Finish(world, canvas, SettingsButtonCenter);

        var managerObject = new GameObject(StatsSceneManager.ObjectName);
        managerObject.AddComponent(m);
        world.Add(managerObject);
    }

    private static void Legend(GameObject canvas, Vector2 at, Rgba colour, string label)
    {
        Image(canvas, "Legend" + label, at + new Vector2(-26, 0), new Vector2(14, 14), null, colour, 3);
        Text(canvas, "LegendText" + label, at + new Vector2(12, 0), new Vector2(60, 22), 16, label, Dim, TextAlign.Left);
    }
}
