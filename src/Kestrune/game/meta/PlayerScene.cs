using System.Numerics;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

// A plain character screen for leaving a run: the coin total and a way back into the dungeon.
// The full screen (browse, unlock, upgrade) replaces it.
public static class PlayerScene
{
    public const string Name = "PlayerScene";

    public static void Build(World world)
    {
        // The screen needs the world data that only the start screen creates.
        if (!GameManager.StartInStartScene)
        {
            world.Engine.Scenes.LoadScene(StartScene.Name);
            return;
        }
        var worldData = world.Find("WorldData")?.GetComponent<WorldData>();

        var camera = new GameObject("Main Camera");
        camera.AddComponent(new Camera());
        world.Add(camera);

        var canvas = Canvas("UI");
        Text(canvas, "Title", new Vector2(270, 180), new Vector2(460, 70), 48, "角色", Gold, bold: true);
        if (worldData?.nowPickCharcterID is int id && worldData.charcterData.charcterNames is { } names && id >= 0 && id < names.Length)
        {
            var images = worldData.charcterData.charcterImages;
            if (id < images.Length) Image(canvas, "Portrait", new Vector2(270, 340), new Vector2(160), images[id]);
            Text(canvas, "PlayerName", new Vector2(270, 450), new Vector2(460, 50), 32, names[id], Ink, bold: true);
        }
        Image(canvas, "CoinIcon", new Vector2(210, 540), new Vector2(48), "icon_coin");
        Text(canvas, "CoinText", new Vector2(300, 540), new Vector2(140, 50), 34, (worldData?.coin ?? 0).ToString(), Ink, TextAlign.Left, bold: true);
        Button(canvas, "StartButton", new Vector2(270, 700), new Vector2(260, 80), "开始冒险", () => StartRun(world), ButtonGreen, 32);
        world.Add(canvas);
    }

    /// <summary>Starting a run writes the save, so the picked character survives a restart of the app.</summary>
    private static void StartRun(World world)
    {
        var scenes = world.Engine.Scenes;
        if (!GameManager.StartInStartScene)
        {
            scenes.LoadScene(StartScene.Name);
            return;
        }
        world.Find("WorldData")?.GetComponent<WorldData>()?.SaveData();
        scenes.LoadScene(GameScene.Name);
    }
}
