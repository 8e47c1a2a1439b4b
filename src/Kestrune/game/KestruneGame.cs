using Kestrune.Game.Blessings;
using Kestrune.Game.Board;
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game;

/// <summary>The game's entry point for any host: registers the scenes and opens the start screen.</summary>
public static class KestruneGame
{
    /// <summary>Frames a second the game asks of its host, on every screen from the first frame.</summary>
    public const int FrameRate = 60;

    public static void Install(Engine engine, string? firstScene = null)
    {
        // Set before any screen draws: the screens before a run would otherwise draw as fast as the host can.
        engine.Time.TargetFrameRate = FrameRate;
        engine.Scenes.Register(StartScene.Name, StartScene.Build);
        engine.Scenes.Register(GameScene.Name, GameScene.Build, GameScene.Restart);
        engine.Scenes.Register(PlayerScene.Name, PlayerScene.Build);
        engine.Scenes.Register(StatsScene.Name, StatsScene.Build);
        engine.Scenes.Register(WatchScene.Name, WatchScene.Build);
        GameSettings.Apply(engine);
        engine.Scenes.LoadScene(firstScene ?? StartScene.Name);
    }

    /// <summary>
    /// Makes the content files of <paramref name="dir"/> replace the built-in ones for this
    /// process, and reads and checks all of the content now, so that a bad file stops the program
    /// before anything runs. Returns what is wrong, or null. Call it before any game starts.
    /// </summary>
    public static string? UseContentFolder(string dir)
    {
        try
        {
            ContentFile.UseFolder(ContentFolder.Open(dir));
            BoardContent.Load();
            CharcterCatalogue.Load();
            AltarblessCatalogue.Load();
            return null;
        }
        catch (ContentFolderException e) { return e.Message; }
        catch (ContentException e) { return e.Message; }
    }
}
