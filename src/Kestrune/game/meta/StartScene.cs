using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

// Stand-in start screen until the real one exists: it makes the world data, loads the save and
// goes straight into the dungeon with the picked character. When the save cannot be used it
// stays here and says why, since entering the dungeon would only lead to writing over it.
public static class StartScene
{
    public const string Name = "StartScene";

    public static void Build(World world)
    {
        var worldData = world.Find("WorldData")?.GetComponent<WorldData>();
        var ready = true;
        if (worldData is null)
        {
            worldData = CreateWorldData(world);
            ready = worldData.InitSaveData();
        }
        if (!ready || worldData.LoadProblem is not null)
        {
            if (worldData.LoadProblem is { } problem) BuildProblemScreen(world, "存档读取失败", problem);
            else BuildProblemScreen(world, "存档创建失败", CannotCreateSave(worldData));
            return;
        }
        GameManager.StartInStartScene = true;
        world.Engine.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>The "WorldData" object with the catalogue from content; it survives every later scene load.</summary>
    public static WorldData CreateWorldData(World world)
    {
        var data = new GameObject("WorldData");
        var worldData = data.AddComponent(new WorldData { charcterData = CharcterCatalogue.Load() });
        world.Add(data);
        return worldData;
    }

    private static string CannotCreateSave(WorldData worldData) =>
        "无法创建存档文件，进度将无法保存。\n存档位置：" + worldData.savePath + "\n请检查该文件夹是否可以写入，然后重新启动游戏。";

    private static void BuildProblemScreen(World world, string title, string message)
    {
        var canvas = Canvas("LoadProblemScreen");
        PanelImage(canvas, "Panel", new Vector2(270, 440), new Vector2(490, 420));
        Text(canvas, "Title", new Vector2(270, 280), new Vector2(440, 56), 36, title, Gold, bold: true);
        var text = Text(canvas, "Message", new Vector2(270, 480), new Vector2(430, 280), 24, message, Ink, TextAlign.Left, wrap: true);
        text.VerticalAlign = -1;
        world.Add(canvas);
    }
}
