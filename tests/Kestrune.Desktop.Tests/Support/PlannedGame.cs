using Kestrune.Desktop.Input;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop.Tests.Support;

/// <summary>
/// A headless game stepped frame by frame while a test writes its input script, line by line, from
/// what the game shows; the game process then plays the finished script and draws its frames.
/// The run's managers are static, so they are cleared before and after.
/// </summary>
internal sealed class PlannedGame : IDisposable
{
    private int applied;

    public PlannedGame(string dataFolder, ulong seed)
    {
        ClearStatics();
        Directory.CreateDirectory(dataFolder);
        Host = new HeadlessHost(new DataFolder(dataFolder), seed);
        try { KestruneGame.Install(Host.Engine); }
        catch
        {
            ClearStatics();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The input script written so far, in its file's lines.</summary>
    public List<string> Script { get; } = [];

    /// <summary>The last frame played.</summary>
    public int Frame { get; private set; }

    /// <summary>Plays one frame, with the script's events for it.</summary>
    public void Step()
    {
        Frame++;
        var events = InputScript.Parse(Script).Events;
        for (; applied < events.Count && events[applied].Frame == Frame; applied++) Host.Engine.Input.Enqueue(events[applied].Event);
        Host.Frame();
    }

    /// <summary>Taps the strongest enemy (or else the first object) again and again, each tap once the board takes taps, until the run is lost.</summary>
    public void PlayRecklessly(GameManager game, int maxFrames)
    {
        while (!game.b_gameover)
        {
            var board = game.gameObjectManager.dungenObjList;
            var target = board.OfType<Kestrune.Game.Objects.DO_EnemyScipt>().OrderByDescending(e => e.hp).FirstOrDefault() ?? board.First();
            var at = Host.WorldToCanvas(target.Position);
            var p = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{at.X} {at.Y}");
            Script.Add($"{Frame + 1} down {p}");
            Script.Add($"{Frame + 3} up {p}");
            for (var i = 0; i < 3 || (!game.b_control && !game.b_gameover); i++)
            {
                Step();
                Assert.True(Frame < maxFrames, $"the planned game got stuck on {Host.Engine.Scenes.ActiveScene}");
            }
        }
    }

    public void Dispose() => ClearStatics();

    public static void ClearStatics()
    {
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
    }
}
