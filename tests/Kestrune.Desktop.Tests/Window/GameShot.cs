using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The dungeon screen drawn by the real game process, and beside it the same run (seed, frame
/// count, fixed 1/60 s clock, fresh data folder) replayed headless, whose draw list says what
/// was drawn where.
/// </summary>
public sealed class GameShot : IDisposable
{
    public const ulong Seed = 11;
    public const int Frames = 90;
    private readonly TempFolder folder = new();
    private readonly Lazy<(Picture, GameRun)> shot;
    private readonly Lazy<HeadlessHost> replica;

    public GameShot()
    {
        shot = new(() => Screenshots.Take(folder, "game", "--scene", GameScene.Name, "--seed", $"{Seed}", "--frames", $"{Frames}"));
        replica = new(() =>
        {
            var data = Path.Combine(folder.Path, "replica-data");
            Directory.CreateDirectory(data);
            var host = new HeadlessHost(new DataFolder(data), Seed);
            KestruneGame.Install(host.Engine);
            host.Engine.Scenes.LoadScene(GameScene.Name);
            host.Frames(Frames);
            return host;
        });
    }

    internal Picture Picture => Get().Item1;
    internal GameRun Run => Get().Item2;
    internal HeadlessHost Replica => replica.Value;
    internal string Folder => folder.Path;

    private (Picture, GameRun) Get()
    {
        Display.Require();
        return shot.Value;
    }

    public void Dispose() => folder.Dispose();
}
