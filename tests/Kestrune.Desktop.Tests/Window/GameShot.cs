using System.Globalization;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The dungeon screen as a player reaches it: the game starts on its first screen and Enter is
/// pressed until the dungeon opens. The run is first replayed headless (same seed, fixed 1/60 s
/// clock, fresh data folder) to learn when to press and when the dungeon opens; the real game
/// process then replays the same keys, and the replica's draw list says what was drawn where.
/// </summary>
public sealed class GameShot : IDisposable
{
    public const ulong Seed = 11;
    /// <summary>Frames the dungeon runs before the screenshot.</summary>
    public const int FramesOnBoard = 90;
    private const int MaxFramesToBoard = 900;
    private const int PressEvery = 20;
    private readonly TempFolder folder = new();
    private readonly Lazy<Replay> replay;
    private readonly Lazy<(Picture, GameRun)> shot;

    public GameShot()
    {
        replay = new(ReplayHeadless);
        shot = new(() => Screenshots.Take(folder, "game", Args()));
    }

    internal Picture Picture => Get().Item1;
    internal GameRun Run => Get().Item2;
    /// <summary>The replica at the shot's frame; a test that plays it on changes it for the rest of its class.</summary>
    internal HeadlessHost Replica => replay.Value.Host;
    /// <summary>The board's objects at the shot's frame, kept apart from the replica so that a test that plays on cannot change them.</summary>
    internal IReadOnlyList<ShotObject> BoardAtShot => replay.Value.Board;
    /// <summary>The first frame of the dungeon screen.</summary>
    internal int BoardFrame => replay.Value.BoardFrame;
    internal int ShotFrame => BoardFrame + FramesOnBoard;

    /// <summary>The command line that reaches the dungeon and shoots at <paramref name="frames"/> (default: the shared shot), with more scripted events.</summary>
    internal string[] Args(TempFolder? into = null, int? frames = null, IEnumerable<string>? moreInput = null)
    {
        var path = (into ?? folder).File($"input-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, replay.Value.Keys.Concat(moreInput ?? []));
        return ["--seed", $"{Seed}", "--frames", $"{frames ?? ShotFrame}", "--input", path];
    }

    private (Picture, GameRun) Get()
    {
        Display.Require();
        return shot.Value;
    }

    private Replay ReplayHeadless()
    {
        var data = Path.Combine(folder.Path, "replica-data");
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new DataFolder(data), Seed);
        KestruneGame.Install(host.Engine);
        var keys = new List<string>();
        var board = 0;
        var lastPress = 0;
        for (var frame = 1; board == 0 || frame < board + FramesOnBoard; frame++)
        {
            Assert.True(frame <= MaxFramesToBoard, $"pressing Enter every {PressEvery} frames did not open the dungeon within {MaxFramesToBoard} frames (stuck on {host.Engine.Scenes.ActiveScene})");
            if (board == 0 && frame - lastPress >= PressEvery)
            {
                host.PressKey(Key.Enter);
                keys.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} key Enter"));
                lastPress = frame;
            }
            host.Frame();
            // A scene loaded at the end of a frame is drawn from the next one on.
            if (board == 0 && host.Engine.Scenes.ActiveScene == GameScene.Name) board = frame + 1;
        }
        var run = host.World.FindBehaviour<GameManager>()!;
        var objects = run.gameObjectManager.dungenObjList
            .Select(o => new ShotObject(o.GetType(), o.GameObject.ActiveInHierarchy, o.isLock, host.WorldToCanvas(o.Position)))
            .ToList();
        return new Replay(host, keys, board, objects);
    }

    public void Dispose() => folder.Dispose();

    private sealed record Replay(HeadlessHost Host, List<string> Keys, int BoardFrame, List<ShotObject> Board);
}

/// <summary>One board object as the shot shows it: its kind, whether it stands and is locked, and its cell's centre on the canvas.</summary>
internal readonly record struct ShotObject(Type Kind, bool Active, bool Locked, System.Numerics.Vector2 Canvas);
