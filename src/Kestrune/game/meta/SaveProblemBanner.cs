using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

/// <summary>
/// A strip that stays on every screen while the data folder takes no writes, so the player
/// knows before playing on that progress will not be kept; the same while only the settings
/// cannot be kept. A settings file that was found damaged (and moved aside) is told on the start
/// screen. It never takes the pointer.
/// </summary>
public sealed class SaveProblemBanner : Behaviour
{
    public const string ObjectName = "SaveProblemBanner";
    public const string Title = "保存失败！进度将不会被保存";
    public const string SettingsNotKeptTitle = "设置保存失败！更改只在本次游戏中有效";
    public const string SettingsDamagedTitle = "设置文件无法读取，已改用默认设置";
    public const string SettingsPartlyDamagedTitle = "部分设置无法读取，已改用默认值";
    public static readonly Rgba FaceColour = new(128, 32, 36);
    public static readonly Rgba NoticeColour = new(112, 78, 24);
    private static readonly Rgba FaceBorder = new(220, 90, 80);
    private static readonly Rgba NoticeBorder = new(220, 170, 80);

    /// <summary>What the banner tells, most pressing first.</summary>
    public enum Problem { None, SaveFailing, SettingsNotKept, SettingsDamaged }

    public WorldData worldData = null!;
    public GameObject Strip = null!;
    public UiImage Face = null!;
    public UiText TitleText = null!;
    public UiText Detail = null!;
    private string? laidOutFor;
    private Problem laidOutProblem;

    /// <summary>Builds the banner (hidden) for the world data; it survives scene loads as the data does.</summary>
    public static SaveProblemBanner Create(World world, WorldData worldData)
    {
        var canvas = Canvas(ObjectName, sortOrder: 500);
        canvas.SurvivesSceneLoad = true;
        var strip = Node(canvas, "Strip", new Vector2(270, 29));
        var face = Image(strip, "Face", Vector2.Zero, new Vector2(540, 58), null, FaceColour, 10);
        face.Border = FaceBorder;
        var title = Text(strip, "Title", new Vector2(0, -12), new Vector2(520, 28), 22, Title, Ink, bold: true);
        var detail = Text(strip, "Detail", new Vector2(0, 15), new Vector2(520, 22), 15, "", new Rgba(245, 200, 190));
        strip.SetActive(false);
        var banner = canvas.AddComponent(new SaveProblemBanner { worldData = worldData, Strip = strip, Face = face, TitleText = title, Detail = detail });
        world.Add(canvas);
        return banner;
    }

    /// <summary>What the banner shows on this screen.</summary>
    public static Problem ProblemOn(string? scene, WorldData worldData, KeyValueStore prefs)
    {
        if (worldData.SaveFailing) return Problem.SaveFailing;
        if (prefs.WriteProblem is not null) return Problem.SettingsNotKept;
        // Already mended: worth telling where the session starts, not over the board.
        if (prefs.FoundDamaged && scene == StartScene.Name) return Problem.SettingsDamaged;
        return Problem.None;
    }

    public override void Update()
    {
        var scene = Engine.Scenes.ActiveScene;
        var problem = ProblemOn(scene, worldData, Engine.Prefs);
        var show = problem != Problem.None;
        if (show != Strip.ActiveSelf) Strip.SetActive(show);
        if (show && (!ReferenceEquals(scene, laidOutFor) || problem != laidOutProblem)) LayOut(scene, problem);
    }

    /// <summary>Each screen has its own free place: nothing the player needs is covered.</summary>
    private void LayOut(string? scene, Problem problem)
    {
        laidOutFor = scene;
        laidOutProblem = problem;
        var (title, detail) = problem switch
        {
            Problem.SettingsNotKept => (SettingsNotKeptTitle, "无法写入设置文件：" + Engine.Prefs.FilePath),
            Problem.SettingsDamaged => (Engine.Prefs.KeptFromDamaged > 0 ? SettingsPartlyDamagedTitle : SettingsDamagedTitle, Engine.Prefs.MovedAsideAs is { } name ? "原文件已改名保留为 " + name : "原文件保留在：" + Engine.Prefs.FilePath),
            _ => (Title, "无法写入存档文件夹：" + Engine.Data.Root),
        };
        Face.Color = problem == Problem.SettingsDamaged ? NoticeColour : FaceColour;
        Face.Border = problem == Problem.SettingsDamaged ? NoticeBorder : FaceBorder;
        switch (scene)
        {
            case GameScene.Name:
                // Between the floor's tap dots and the board.
                Place(new Vector2(270, 184), new Vector2(520, 50), title, detail);
                break;
            case PlayerScene.Name:
                // Over the screen's title, between the help button and the coin total.
                if (problem == Problem.SettingsNotKept) Place(new Vector2(218, 44), new Vector2(256, 60), "设置保存失败！", "更改只在本次游戏中有效");
                else Place(new Vector2(218, 44), new Vector2(256, 60), "保存失败！", "进度将不会被保存");
                break;
            default:
                Place(new Vector2(270, 29), new Vector2(540, 58), title, detail);
                break;
        }
    }

    private void Place(Vector2 centre, Vector2 size, string title, string detail)
    {
        Strip.LocalPosition = centre;
        Face.Size = size;
        TitleText.Size = new Vector2(size.X - 16, 28);
        Detail.Size = new Vector2(size.X - 16, 22);
        TitleText.Text = title;
        Detail.Text = detail;
    }
}
