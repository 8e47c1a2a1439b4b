using Kestrune.Desktop.Demo;
using Kestrune.Game;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>Registers the scenes this program can show: the game's own, which opens on its start screen, and the desktop demo.</summary>
internal static class GameEntry
{
    public static void Install(Engine engine)
    {
        KestruneGame.Install(engine);
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}
