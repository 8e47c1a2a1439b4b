using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.History;

/// <summary>
/// Watching a recorded run: the run's own picture fills the screen, and a strip over its top bar
/// (where the run's own exit and gear would do nothing here) holds the controls (back, play and pause, the speeds, one tap at a time,
/// export, copy the seed) and a line saying where the replay is. <see cref="WatchSceneManager"/> runs it.
/// </summary>
public static class WatchScene
{
    public const string Name = "WatchScene";
    public const float BarY = 22, StatusY = 52;
    public static readonly int[] Speeds = [1, 2, 4, 8];

    public static readonly Vector2 BackButtonCenter = new(39, BarY);
    public static readonly Vector2 PlayButtonCenter = new(105, BarY);
    public static Vector2 SpeedButtonCenter(int i) => new(165 + i * 50, BarY);
    public static readonly Vector2 StepButtonCenter = new(348, BarY);
    public static readonly Vector2 ExportButtonCenter = new(410, BarY);
    public static readonly Vector2 SeedButtonCenter = new(478, BarY);
    private static readonly Rgba BarFace = new(20, 18, 26, 0.97f);
    private static readonly Rgba ControlFace = new(72, 60, 96);

    public static void Build(World world)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent(new Camera());
        world.Add(camera);

        var m = new WatchSceneManager();
        var shown = Canvas("Picture", -10);
        m.picture = Node(shown, "RunPicture", new Vector2(270, 480)).AddComponent(new UiPicture { Size = new Vector2(540, 960) });
        world.Add(shown);

        var canvas = Canvas("UI", 10);
        Image(canvas, "Bar", new Vector2(270, 33), new Vector2(540, 66), null, BarFace, 0, raycast: true);
        Button(canvas, "BackButton", BackButtonCenter, new Vector2(60, 34), "返回", m.Back, new Rgba(88, 84, 98), 16);
        m.playButton = Button(canvas, "PlayButton", PlayButtonCenter, new Vector2(64, 34), "暂停", m.TogglePlay, new Rgba(56, 120, 80), 16);
        m.speedButtons = new UiButton[Speeds.Length];
        for (var i = 0; i < Speeds.Length; i++)
        {
            var speed = Speeds[i];
            m.speedButtons[i] = Button(canvas, "Speed" + speed, SpeedButtonCenter(i), new Vector2(46, 34), speed + "×", () => m.SetSpeed(speed), ControlFace, 16);
        }
        Button(canvas, "StepButton", StepButtonCenter, new Vector2(56, 34), "单步", m.StepOnce, ControlFace, 16);
        Button(canvas, "ExportButton", ExportButtonCenter, new Vector2(56, 34), "导出", m.Export, ControlFace, 16);
        Button(canvas, "SeedButton", SeedButtonCenter, new Vector2(72, 34), "复制种子", m.CopySeed, ControlFace, 15);
        m.statusText = Text(canvas, "Status", new Vector2(270, StatusY), new Vector2(520, 22), 14, "", Dim);

        // Over the picture when the replay cannot be shown as the run was.
        var problem = Image(canvas, "ProblemPanel", new Vector2(270, 420), new Vector2(480, 220), null, new Rgba(30, 26, 38, 0.96f), 18, raycast: true);
        problem.Border = new Rgba(214, 92, 80);
        m.problemText = Text(problem.GameObject, "ProblemText", Vector2.Zero, new Vector2(440, 190), 20, "", Ink, wrap: true);
        m.problemPanel = problem.GameObject;
        m.problemPanel.SetActive(false);
        world.Add(canvas);

        var managerObject = new GameObject(WatchSceneManager.ObjectName);
        managerObject.AddComponent(m);
        world.Add(managerObject);
    }
}
