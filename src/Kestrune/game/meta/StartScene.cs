using Kestrune.Game.Players;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Meta;

// Stand-in start screen until the real one exists: it makes the world data and goes straight
// into the dungeon with one plain character.
public static class StartScene
{
    public const string Name = "StartScene";

    public static void Build(World world)
    {
        if (world.Find("WorldData") is null)
        {
            var data = new GameObject("WorldData");
            var worldData = data.AddComponent(new WorldData());
            var template = new ObjectTemplate("冒险家", () =>
            {
                var go = new GameObject("Player");
                go.AddComponent(new BasePlayer { playerName = "冒险家" });
                return go;
            });
            worldData.charcterData = new CharcterData
            {
                charcterNames = ["冒险家"],
                unlockCoins = [0],
                charcterImages = ["adventurer"],
                charcterHps = [10],
                charcterMaxArmors = [3],
                charcterDetails = ["一名普通的冒险家。"],
                charcterPrefabs = [template],
            };
            worldData.nowPickCharcter = template;
            worldData.charcterUpgrads.Add(0);
            worldData.charcterHighLevel.Add(0);
            world.Add(data);
        }
        GameManager.StartInStartScene = true;
        world.Engine.Scenes.LoadScene(GameScene.Name);
    }
}
