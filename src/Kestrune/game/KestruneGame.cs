using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game;

/// <summary>The game's entry point for any host: registers the scenes and opens the start screen.</summary>
public static class KestruneGame
{
    public static void Install(Engine engine, string? firstScene = null)
    {
        engine.Scenes.Register(StartScene.Name, StartScene.Build);
        engine.Scenes.Register(GameScene.Name, GameScene.Build, GameScene.Restart);
        engine.Scenes.Register(PlayerScene.Name, PlayerScene.Build);
        engine.Scenes.Register(StatsScene.Name, StatsScene.Build);
        GameSettings.Apply(engine);
        engine.Scenes.LoadScene(firstScene ?? StartScene.Name);
    }
}
