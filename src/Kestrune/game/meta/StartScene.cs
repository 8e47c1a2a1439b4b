using System.Numerics;
using Kestrune.Game.Ads;
using Kestrune.Game.Blessings;
using Kestrune.Game.History;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

/// <summary>
/// The title screen: the game's name, a picture of the board, and a start button that appears
/// once the save is loaded (see <see cref="StartSceneManager"/>).
/// </summary>
public static class StartScene
{
    public const string Name = "StartScene";

    public static readonly Vector2 StartButtonCenter = new(270, 790);
    public static readonly Vector2 StartButtonSize = new(300, 84);
    public static readonly Vector2 PictureCenter = new(270, 500);
    /// <summary>The gear, right of the title and below the history notice's place.</summary>
    public static readonly Vector2 SettingsButtonCenter = new(494, 120);
    public static readonly Vector2 PermissionPanelCenter = new(270, 912);
    // Side by side above the start button's place: a click meant for it lands on neither.
    public static readonly Vector2 RestoreButtonCenter = new(150, 712);
    public static readonly Vector2 StartAnewButtonCenter = new(390, 712);
    public static readonly Vector2 RecoveryButtonSize = new(226, 68);
    public static readonly Vector2 BackupTextCenter = new(270, 772);
    public static readonly Vector2 CrashNoticeCenter = new(270, 48);
    public static readonly Vector2 CrashNoticeSize = new(520, 84);
    public static readonly Vector2 StatsButtonCenter = new(270, 918);

    // The picture: a board as a run might deal it, the adventurer in the middle.
    private static readonly string[] PictureSprites =
    [
        "goblin_soldier", "altar", "wolf",
        "coin_pile", "adventurer", "potion_heal",
        "curse_coin", "skeleton_archer", "ghost",
    ];

    public static void Build(World world)
    {
        // The world data lives for the whole process; only the first visit creates it.
        var worldData = world.Find("WorldData")?.GetComponent<WorldData>() ?? CreateWorldData(world);
        var ads = world.Find(ADManager.ObjectName)?.GetComponent<ADManager>() ?? ADManager.Create(world);
        var history = world.Find(RunHistory.ObjectName)?.GetComponent<RunHistory>() ?? RunHistory.Create(world);

        var camera = new GameObject("Main Camera");
        camera.AddComponent(new Camera());
        world.Add(camera);

        var canvas = Canvas("UI");
        Text(canvas, "Title", new Vector2(270, 150), new Vector2(520, 100), 84, "九宫地牢", Gold, bold: true);
        Text(canvas, "LatinTitle", new Vector2(270, 226), new Vector2(400, 50), 38, "Kestrune", Ink, bold: true);
        Text(canvas, "Tagline", new Vector2(270, 274), new Vector2(480, 34), 22, "点开九宫格，一层一层深入地牢", Dim);
        ScreenShell.Begin(canvas);

        var picture = BuildPicture(canvas);

        var start = Button(canvas, "StartButton", StartButtonCenter, StartButtonSize, "开始游戏", null, ButtonGreen, 36);
        Text(start.GameObject, "Hint", new Vector2(0, 74), new Vector2(300, 28), 18, "按 Enter 键开始", Dim);
        start.GameObject.SetActive(false);

        // Below the way in; the permission panel, when it shows, covers it, and the prompt is modal anyway.
        var stats = Button(canvas, "StatsButton", StatsButtonCenter, new Vector2(200, 50), "战绩统计 (S)", null, new Rgba(72, 60, 96), 22);

        var problem = Node(canvas, "LoadProblemGroup", new Vector2(270, 490));
        PanelImage(problem, "Panel", Vector2.Zero, new Vector2(496, 340));
        var problemTitle = Text(problem, "Title", new Vector2(0, -124), new Vector2(440, 56), 36, "", Gold, bold: true);
        var problemText = Text(problem, "Message", new Vector2(0, 36), new Vector2(440, 240), 22, "", Ink, TextAlign.Left, wrap: true);
        problemText.VerticalAlign = -1;
        problem.SetActive(false);

        // The ways out of an unusable save, under its message.
        var recovery = Node(canvas, "RecoveryGroup", Vector2.Zero);
        var restore = Button(recovery, "RestoreButton", RestoreButtonCenter, RecoveryButtonSize, "恢复备份", null, ButtonGreen, 28);
        var anew = Button(recovery, "StartAnewButton", StartAnewButtonCenter, RecoveryButtonSize, "重新开始", null, null, 28);
        var backupText = Text(recovery, "BackupText", BackupTextCenter, new Vector2(480, 28), 20, "", Ink);
        Text(recovery, "Hint", BackupTextCenter + new Vector2(0, 32), new Vector2(480, 24), 17, "无法使用的存档会改名保留在原文件夹，不会删除", Dim);
        recovery.SetActive(false);

        var permission = Node(canvas, "RequestPermissionUiGroup", PermissionPanelCenter);
        PanelImage(permission, "Panel", Vector2.Zero, new Vector2(500, 76));
        Text(permission, "Text", Vector2.Zero, new Vector2(470, 64), 21, "广告服务正在请求权限，请在弹出的窗口中选择", Ink, wrap: true);
        permission.SetActive(false);
        // A history that cannot be used is told above the title; it never stands in the way in.
        var historyNotice = Node(canvas, "HistoryNotice", new Vector2(270, 46));
        PanelImage(historyNotice, "Panel", Vector2.Zero, new Vector2(520, 80));
        var historyText = Text(historyNotice, "Text", Vector2.Zero, new Vector2(500, 72), 16, "", Ink, TextAlign.Left, wrap: true);
        historyNotice.SetActive(false);
        // The last session ended in an error: where its report is. A tap closes it.
        var crashNotice = Node(canvas, "CrashNotice", CrashNoticeCenter);
        crashNotice.AddComponent(new UiImage { Size = CrashNoticeSize, Color = new Rgba(70, 34, 40), CornerRadius = 14, Border = PanelBorder });
        var crashClose = crashNotice.AddComponent(new UiButton { Size = CrashNoticeSize });
        var crashText = Text(crashNotice, "Text", new Vector2(0, -2), CrashNoticeSize - new Vector2(24, 12), 16, "", Ink, TextAlign.Left, wrap: true);
        crashNotice.SetActive(false);
        ScreenShell.Finish(world, canvas, SettingsButtonCenter);
        // The prompt is modal: it holds the keys, and Escape does not close it.
        world.Engine.Panels.Register(permission, PanelLayer.Panel, close: null);

        var managerObject = new GameObject(StartSceneManager.ObjectName);
        var manager = managerObject.AddComponent(new StartSceneManager
        {
            worldData = worldData,
            StartButton = start.GameObject,
            LoadProblemGroup = problem,
            LoadProblemTitle = problemTitle,
            LoadProblemText = problemText,
            RecoveryGroup = recovery,
            RestoreButton = restore,
            BackupText = backupText,
            TitlePicture = picture,
            aDManager = ads,
            RequestPermissionUiGroup = permission,
            runHistory = history,
            HistoryNotice = historyNotice,
            HistoryNoticeText = historyText,
            CrashNotice = crashNotice,
            CrashNoticeText = crashText,
        });
        start.OnClick = manager.StartGame;
        crashClose.OnClick = manager.CloseCrashNotice;
        restore.OnClick = manager.RestoreBackup;
        anew.OnClick = manager.StartAnew;
        stats.OnClick = manager.ShowStats;
        world.Add(managerObject);
    }

    /// <summary>The "WorldData" object with the catalogue from content; it survives every later scene load.</summary>
    public static WorldData CreateWorldData(World world)
    {
        var data = new GameObject("WorldData");
        // Both catalogues are checked here, at start: a bad content file stops the game before a run.
        var worldData = data.AddComponent(new WorldData { charcterData = CharcterCatalogue.Load(), altarblessData = AltarblessCatalogue.Load() });
        world.Add(data);
        SaveProblemBanner.Create(world, worldData);
        return worldData;
    }

    private static GameObject BuildPicture(GameObject canvas)
    {
        const float step = 118;
        var picture = Node(canvas, "TitlePicture", PictureCenter);
        var frame = Image(picture, "Frame", Vector2.Zero, new Vector2(3 * step + 26), null, new Rgba(34, 30, 42), 24);
        frame.Border = new Rgba(90, 78, 104);
        for (var i = 0; i < PictureSprites.Length; i++)
        {
            var at = new Vector2((i % 3 - 1) * step, (i / 3 - 1) * step);
            Image(picture, "Tile" + i, at, new Vector2(110), "tile");
            Image(picture, "Cell" + i, at, new Vector2(i == 4 ? 92 : 80), PictureSprites[i]);
        }
        return picture;
    }
}
