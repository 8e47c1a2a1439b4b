using System.Globalization;
using System.Numerics;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.History;

/// <summary>
/// The statistics screen: reads the history once when it opens, and scrolls the list of runs by
/// the wheel and the up and down keys. Back (and Escape) returns to the screen that opened it.
/// </summary>
public sealed class StatsSceneManager : ScreenBehaviour
{
    public const string ObjectName = "StatsSceneManager";
    /// <summary>The history keeps everything; the screen shows this many of the newest runs.</summary>
    public const int MaxListed = 500;

    /// <summary>Where Back leads; set by the screen that opens this one.</summary>
    [ThreadStatic] public static string? returnScene;

    public UiText summaryText = null!;
    public UiText damageText = null!;
    public UiText[,] tableCells = null!;
    public UiText chartTop = null!;
    public UiImage[] chartBars = [];
    public UiText scrollText = null!;
    public GameObject[] listRows = [];
    public UiText[] listMain = [];
    public UiText[] listEnd = [];
    public UiText[] listDetail = [];
    public UiText emptyText = null!;
    public UiText[] headers = [];
    public UiButton dailyButton = null!;
    public UiButton[] listButtons = [];
    /// <summary>The daily challenge's runs, shown apart from the others; kept while a run is watched.</summary>
    [ThreadStatic] public static bool showDaily;
    public List<DailyDay> days = new();
    public static readonly string[] RunHeaders = ["角色", "场次", "最高", "平均", "最常见结局"];
    public static readonly string[] DayHeaders = ["日期 (UTC)", "场次", "最佳", "首次", "今日"];

    public List<RunEntry> runs = new();
    public List<CharacterStats> stats = new();
    public HistoryView view = HistoryView.Empty;
    /// <summary>How many of the newest runs are scrolled past.</summary>
    public int scroll;

    /// <summary>Opens the statistics screen from the screen now showing; Back comes back to it.</summary>
    public static void Open(Engine engine)
    {
        returnScene = engine.Scenes.ActiveScene;
        engine.Scenes.LoadScene(StatsScene.Name);
    }

    public override void Awake()
    {
        if (GuardStart()) return;
        // Filled now: the frame that loads the scene is drawn before any Start runs.
        Reload();
    }

    private void Reload()
    {
        var history = World.Find(RunHistory.ObjectName)?.GetComponent<RunHistory>();
        view = history?.Load(MaxListed, showDaily) ?? HistoryView.Empty;
        runs = view.Recent;
        stats = view.PerCharacter;
        days = showDaily ? history?.database?.Days() ?? [] : [];
        scroll = 0;
        Fill(history?.Problem);
    }

    /// <summary>Between every run but the daily challenge's and the daily challenge's alone.</summary>
    public void ToggleDaily()
    {
        showDaily = !showDaily;
        Reload();
    }

    /// <summary>Watches the run of that list row, when it has a recording.</summary>
    public void Watch(int row)
    {
        var index = scroll + row;
        if (index < 0 || index >= runs.Count || !runs[index].Watchable) return;
        WatchSceneManager.toWatch = runs[index];
        Engine.Scenes.LoadScene(WatchScene.Name);
    }

    public override void Update()
    {
        if (!ScreenKeys()) return;
        var input = Input;
        if (input.GetKeyDown(Key.D)) ToggleDaily();
        var by = 0;
        if (input.GetKeyDown(Key.Down)) by++;
        if (input.GetKeyDown(Key.Up)) by--;
        // A wheel turned away from the user goes back up the list, towards the newest.
        if (input.WheelDelta != 0) by -= Math.Sign(input.WheelDelta) * Math.Max(1, (int)MathF.Round(MathF.Abs(input.WheelDelta)));
        if (by != 0) ScrollBy(by);
    }

    protected override bool EscapeGoesBack => true;

    public override void Back()
    {
        var to = returnScene is PlayerScene.Name ? PlayerScene.Name : StartScene.Name;
        Engine.Scenes.LoadScene(to);
    }

    public int MaxScroll => Math.Max(0, runs.Count - listRows.Length);

    public void ScrollBy(int rows)
    {
        var next = Math.Clamp(scroll + rows, 0, MaxScroll);
        if (next == scroll) return;
        scroll = next;
        FillList();
    }

    private void Fill(string? problem)
    {
        var inv = CultureInfo.InvariantCulture;
        summaryText.Text = view.Total == 0 ? "" : showDaily
            ? $"每日挑战共 {view.Total.ToString(inv)} 局 · {days.Count.ToString(inv)} 天 · 最深第 {view.Deepest.ToString(inv)} 层"
            : $"共 {view.Total.ToString(inv)} 局 · 胜利 {view.Victories.ToString(inv)} 局 · 最深第 {view.Deepest.ToString(inv)} 层";
        dailyButton.GameObject.Find("Text")!.GetComponent<UiText>()!.Text = showDaily ? "全部战绩" : "每日挑战";
        for (var c = 0; c < headers.Length; c++) headers[c].Text = (showDaily ? DayHeaders : RunHeaders)[c];
        var damage = DamageText(view);
        damageText.Text = damage ?? "";
        damageText.GameObject.SetActive(damage is not null);
        var summary = summaryText.GameObject.LocalPosition;
        summaryText.GameObject.LocalPosition = new Vector2(summary.X, damage is null ? StatsScene.SummaryY : StatsScene.SummaryWithDamageY);
        if (problem is not null) emptyText.Text = problem;
        else if (runs.Count == 0) emptyText.Text = showDaily
            ? "还没有每日挑战的战绩。在角色界面点“每日挑战”，每天的种子人人相同。"
            : "还没有战绩。进入地牢走一趟，这里就会记下每一局。";
        emptyText.GameObject.SetActive(runs.Count == 0 || problem is not null);

        var rows = tableCells.GetLength(0);
        if (showDaily)
        {
            FillDays(rows);
            FillChart();
            FillList();
            return;
        }
        for (var r = 0; r < rows; r++)
        {
            var has = r < stats.Count;
            for (var c = 0; c < tableCells.GetLength(1); c++) tableCells[r, c].GameObject.SetActive(has);
            if (!has) continue;
            var s = stats[r];
            tableCells[r, 0].Text = s.CharacterName.Length > 0 ? s.CharacterName : "角色 " + s.Character.ToString(inv);
            tableCells[r, 1].Text = s.Runs.ToString(inv);
            tableCells[r, 2].Text = s.BestFloor.ToString(inv);
            tableCells[r, 3].Text = s.AverageFloor.ToString("0.0", inv);
            tableCells[r, 4].Text = s.CommonEnd;
        }
        FillChart();
        FillList();
    }

    /// <summary>Each day of the daily challenge on a row: its runs, its best floor and its first attempt's, today's marked.</summary>
    private void FillDays(int rows)
    {
        var inv = CultureInfo.InvariantCulture;
        var today = Seeds.DailySeed.DateText(Seeds.DailySeed.Today(Engine.Clock));
        for (var r = 0; r < rows; r++)
        {
            var has = r < days.Count;
            for (var c = 0; c < tableCells.GetLength(1); c++) tableCells[r, c].GameObject.SetActive(has);
            if (!has) continue;
            var d = days[r];
            tableCells[r, 0].Text = d.Date;
            tableCells[r, 1].Text = d.Runs.ToString(inv);
            tableCells[r, 2].Text = d.BestFloor.ToString(inv);
            tableCells[r, 3].Text = d.FirstFloor.ToString(inv);
            tableCells[r, 4].Text = d.Date == today ? "今日" : "";
        }
    }

    private void FillChart()
    {
        // Oldest of the shown runs on the left, the newest on the right.
        var shown = Math.Min(runs.Count, chartBars.Length);
        var top = 10;
        for (var i = 0; i < shown; i++) top = Math.Max(top, runs[i].Floor);
        chartTop.Text = shown == 0 ? "" : top.ToString(CultureInfo.InvariantCulture);
        var bottom = StatsScene.ChartCenter.Y + StatsScene.ChartSize.Y / 2;
        for (var i = 0; i < chartBars.Length; i++)
        {
            var bar = chartBars[i];
            var index = shown - 1 - i;
            if (index < 0)
            {
                bar.GameObject.SetActive(false);
                continue;
            }
            var run = runs[index];
            // The top strip of the chart is kept for the scale's label.
            var height = MathF.Max(3, (StatsScene.ChartSize.Y - 16) * run.Floor / top);
            bar.Size = new Vector2(bar.Size.X, height);
            bar.GameObject.LocalPosition = new Vector2(bar.GameObject.LocalPosition.X, bottom - height / 2);
            bar.Color = Colour(run.End);
            bar.GameObject.SetActive(true);
        }
    }

    private void FillList()
    {
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < listRows.Length; i++)
        {
            var index = scroll + i;
            var row = listRows[i];
            if (index >= runs.Count)
            {
                row.SetActive(false);
                continue;
            }
            var r = runs[index];
            var number = runs.Count - index;
            var mark = r.Daily is null ? "" : r.FirstOfDay ? "  每日·首次" : "  每日";
            listMain[i].Text = $"#{number.ToString(inv)}  {r.EndedAt.ToLocalTime().ToString("MM-dd HH:mm", inv)}  {r.CharacterName}  第 {r.Floor.ToString(inv)} 层{mark}";
            listEnd[i].Text = r.EndLabel;
            listEnd[i].Color = Colour(r.End);
            var time = TimeSpan.FromSeconds(Math.Max(0, r.PlaySeconds));
            listDetail[i].Text = $"金币 {r.Coins.ToString(inv)} · 水晶 {r.Crystals.ToString(inv)} · 点击 {r.Taps.ToString(inv)} · 祝福 {r.Blessings.Count.ToString(inv)} · 用时 {((int)time.TotalMinutes).ToString(inv)}:{time.Seconds.ToString("00", inv)} · 种子 {r.Seed.ToString(inv)}";
            row.SetActive(true);
        }
        scrollText.Text = runs.Count == 0
            ? ""
            : $"{(scroll + 1).ToString(inv)}–{Math.Min(runs.Count, scroll + listRows.Length).ToString(inv)} / {runs.Count.ToString(inv)}";
    }

    /// <summary>What the screen says of the rows it could not read; null when it read them all.</summary>
    public static string? DamageText(HistoryView view)
    {
        var skipped = view.Skipped.ToString(CultureInfo.InvariantCulture);
        if (view.Cut)
            return "战绩记录文件受损，部分记录无法读取" + (view.Skipped > 0 ? "，另有 " + skipped + " 局受损的记录已跳过" : "");
        return view.Skipped > 0 ? "有 " + skipped + " 局战绩记录受损，无法读取，已跳过" : null;
    }

    public static Rgba Colour(RunEnd end) => end switch
    {
        RunEnd.Victory => StatsScene.VictoryColour,
        RunEnd.GameOver => StatsScene.GameOverColour,
        _ => StatsScene.LeftColour,
    };
}
