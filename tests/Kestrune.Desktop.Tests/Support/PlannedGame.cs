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

    public void Dispose() => ClearStatics();

    public static void ClearStatics()
    {
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
    }
}
