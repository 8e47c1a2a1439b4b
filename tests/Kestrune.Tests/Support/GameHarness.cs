using System.Numerics;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Tests.Support;

/// <summary>
/// The whole game in the headless host on a simulated clock: install, wait for the first floor,
/// then tap cells as a player would. Unless told otherwise it passes the start screen and the
/// character screen by their buttons on the way to the first run (see <see cref="ScreensToRun"/>).
/// </summary>
public sealed class GameHarness : IDisposable
{
    private readonly TempDataFolder data;
    private readonly bool ownsData;

    /// <param name="debug">Launched with --debug: tests read the run's diagnostic lines.</param>
    /// <param name="data">A data folder that outlives this game (a restart); by default one of its own, removed with it.</param>
    public GameHarness(ulong seed = 1, float frameSeconds = 1f / 60, string? firstScene = null, bool toTheRun = true, bool debug = true,
        TempDataFolder? data = null)
    {
        ownsData = data is null;
        this.data = data ?? new TempDataFolder();
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
        Host = new HeadlessHost(this.data.Folder, seed, frameSeconds);
        Host.Engine.DebugMode = debug;
        if (toTheRun)
        {
            var passage = new GameObject("ScreensToRun") { SurvivesSceneLoad = true };
            passage.AddComponent(new ScreensToRun());
            Host.World.Add(passage);
        }
        KestruneGame.Install(Host.Engine, firstScene);
    }

    public HeadlessHost Host { get; }
    public TempDataFolder Data => data;
    public Engine Engine => Host.Engine;
    public MemoryLogSink Log => Host.Log;
    public GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run");
    public List<DungenObjScript> Board => Game.gameObjectManager.dungenObjList;

    /// <summary>Runs until the board is filled and input is open.</summary>
    public GameHarness UntilControl(float maxSeconds = 10)
    {
        if (!Host.RunUntil(() => GameManager.gameManager is { b_control: true } g && !g.b_gameover, maxSeconds))
            throw new TimeoutException("the run never gave the player control");
        return this;
    }

    public DungenObjScript At(int x, int y)
    {
        foreach (var o in Board)
            if (o.ID_X == x && o.ID_Y == y) return o;
        throw new InvalidOperationException($"no object in cell ({x},{y})");
    }

    public Vector2 CanvasOf(DungenObjScript obj) => Host.WorldToCanvas(obj.Position);

    /// <summary>A short tap on the object: press, one frame of rest, release.</summary>
    public void Tap(DungenObjScript obj) => Host.TapWorld(obj.Position);

    public void Dispose()
    {
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
        if (ownsData) data.Dispose();
    }
}
