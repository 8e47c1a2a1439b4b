using System.Globalization;
using Kestrune.Game.Replay;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.History;

/// <summary>
/// The watching screen: plays the chosen run's recording (<see cref="ReplayViewer"/>) at 1×, 2×,
/// 4× or 8× a frame of the window, pauses, steps one tap at a time, writes the recording out as
/// a file of the data folder, and goes back to the list. A recording that this build no longer
/// plays as it was played, or one that cannot be read, is said so over the picture.
/// </summary>
public sealed class WatchSceneManager : Behaviour
{
    public const string ObjectName = "WatchSceneManager";

    /// <summary>The run to watch; set by the statistics screen before it opens this one.</summary>
    [ThreadStatic] public static RunEntry? toWatch;

    public UiPicture picture = null!;
    public UiButton playButton = null!;
    public UiButton[] speedButtons = [];
    public UiText statusText = null!;
    public GameObject problemPanel = null!;
    public UiText problemText = null!;

    public RunEntry? run;
    public RunReplay? replay;
    public ReplayViewer? viewer;
    public bool playing = true;
    public int speed = 1;
    /// <summary>What the strip says besides the replay's progress: the file written, the seed copied.</summary>
    public string? note;
    private double noteUntil;
    /// <summary>The exported file's name in the data folder, once one was written.</summary>
    public string? exported;
    private string shownStatus = "";

    public override void Awake()
    {
        run = toWatch;
        if (run is null)
        {
            Engine.Scenes.LoadScene(StatsScene.Name);
            return;
        }
        try
        {
            replay = run.Recording ?? World.Find(RunHistory.ObjectName)?.GetComponent<RunHistory>()?.database?.LoadRecording(run.RowId);
            if (replay is null)
            {
                Problem("这一局没有录像。");
                return;
            }
            Begin();
        }
        catch (Exception e) when (e is ReplayFormatException or InvalidOperationException)
        {
            EngineLog.Write($"watch: the recording of run {run.RowId} cannot be played ({e.Message})");
            Problem("这一局的录像已受损，无法播放。");
        }
        SetSpeed(speed);
    }

    private void Begin()
    {
        viewer?.Dispose();
        viewer = new ReplayViewer(replay!, PlayerPrefs());
        viewer.Show(picture);
        playing = true;
        CheckDifference();
    }

    /// <summary>The player's settings as the file holds them, for the picture to look as the game does; null when there is none to read.</summary>
    private string? PlayerPrefs()
    {
        try { return Engine.Data.Exists(KeyValueStore.DefaultFileName) ? Engine.Data.ReadAllText(KeyValueStore.DefaultFileName) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Back();
            return;
        }
        if (viewer is not null)
        {
            if (input.GetKeyDown(Key.Space)) TogglePlay();
            if (input.GetKeyDown(Key.Right)) StepOnce();
            if (input.GetKeyDown(Key.Up)) SetSpeed(Next(+1));
            if (input.GetKeyDown(Key.Down)) SetSpeed(Next(-1));
            if (playing && !viewer.Ended)
            {
                viewer.Advance(speed);
                viewer.Show(picture);
                CheckDifference();
            }
            if (viewer.Ended) playing = false;
        }
        ShowStatus();
    }

    private int Next(int by)
    {
        var i = Array.IndexOf(WatchScene.Speeds, speed) + by;
        return WatchScene.Speeds[Math.Clamp(i, 0, WatchScene.Speeds.Length - 1)];
    }

    public void TogglePlay()
    {
        if (viewer is null) return;
        // At the end, play starts the run over.
        if (viewer.Ended && viewer.Difference is null) Begin();
        else playing = !playing;
        ShowStatus();
    }

    public void SetSpeed(int value)
    {
        speed = value;
        for (var i = 0; i < speedButtons.Length; i++)
        {
            var image = speedButtons[i].GameObject.GetComponent<UiImage>()!;
            image.Color = WatchScene.Speeds[i] == speed ? new Rgba(190, 150, 60) : new Rgba(72, 60, 96);
        }
    }

    /// <summary>Pauses and plays the next tap and all it leads to, up to the press after it.</summary>
    public void StepOnce()
    {
        if (viewer is null || viewer.Ended) return;
        playing = false;
        viewer.Step();
        viewer.Show(picture);
        CheckDifference();
        ShowStatus();
    }

    /// <summary>The recording as a file of the data folder, in the form <c>--replay</c> plays.</summary>
    public void Export()
    {
        if (replay is null || run is null) return;
        var name = string.Create(CultureInfo.InvariantCulture, $"run-{run.EndedAt.UtcDateTime:yyyyMMdd-HHmmss}-{run.Seed}.replay");
        try
        {
            Engine.Data.WriteAllText(name, replay.Write());
            exported = name;
            Note("已导出到数据文件夹：" + name);
            EngineLog.Write($"watch: the recording of the run with seed {run.Seed} written to {Engine.Data.PathOf(name)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note("导出失败：数据文件夹无法写入");
            EngineLog.Write($"watch: the recording could not be written ({e.Message})");
        }
        ShowStatus();
    }

    public void CopySeed()
    {
        if (run is null) return;
        Engine.WriteClipboard(run.Seed.ToString(CultureInfo.InvariantCulture));
        Note("种子 " + run.Seed.ToString(CultureInfo.InvariantCulture) + " 已复制，可在角色界面粘贴");
        ShowStatus();
    }

    private void Note(string text)
    {
        note = text;
        noteUntil = Time.Now + 3;
    }

    public void Back() => Engine.Scenes.LoadScene(StatsScene.Name);

    private void CheckDifference()
    {
        if (viewer?.Difference is not { } why) return;
        EngineLog.Write("watch: " + why);
        var build = replay!.Build.Length > 0 ? "录制时的版本：" + replay.Build + "\n" : "";
        Problem("这局录像与当前版本的游戏不再相符，无法照原样播放。\n" + build + "从第 " + viewer.Frame.ToString(CultureInfo.InvariantCulture) + " 帧起不同。");
    }

    private void Problem(string text)
    {
        problemText.Text = text;
        problemPanel.SetActive(true);
        playing = false;
    }

    private void ShowStatus()
    {
        var inv = CultureInfo.InvariantCulture;
        if (note is not null && Time.Now >= noteUntil) note = null;
        string status;
        if (viewer is null) status = note ?? "";
        else
        {
            var state = viewer.Difference is not null ? "与录像不符，已停止"
                : viewer.Ended ? "播放完毕，结局与记录一致"
                : playing ? "播放中" : "已暂停";
            var where = viewer.State is { } s ? $"第 {s.Floor.ToString(inv)} 层 · 点击 {s.Taps.ToString(inv)} · " : "";
            status = note ?? $"{where}{viewer.Frame.ToString(inv)}/{viewer.Frames.ToString(inv)} 帧 · {speed.ToString(inv)}× · {state}";
        }
        playButton.GameObject.Find("Text")!.GetComponent<UiText>()!.Text = viewer is { Ended: true, Difference: null } ? "重播" : playing ? "暂停" : "播放";
        if (status == shownStatus) return;
        shownStatus = status;
        statusText.Text = status;
    }

    public override void OnDestroy()
    {
        viewer?.Dispose();
        viewer = null;
    }
}
