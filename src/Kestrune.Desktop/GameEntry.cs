using Kestrune.Desktop.Demo;
using Kestrune.Game;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>Registers the scenes this program can show: the game's own, which opens on its start screen, the desktop demo and the enemy showcase.</summary>
internal static class GameEntry
{
    public static void Install(Engine engine)
    {
        KestruneGame.Install(engine);
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        engine.Scenes.Register(EnemyShowcase.Name, EnemyShowcase.Build);
    }
}
