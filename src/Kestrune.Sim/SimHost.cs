using Kestrune.Game;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Sim;

/// <summary>
/// One game in a headless host, playing runs one after another on the calling thread. The save
/// lives in memory unless a folder is given; nothing is drawn and no log is kept.
/// </summary>
public sealed class SimHost
{
    /// <summary>A run that has not ended after this many frames offers nothing left to do.</summary>
    public const int MaxFramesPerRun = 200_000;

    private readonly SimDriver driver = new();

    /// <param name="instant">Animations end at once (the default); false plays them at their designed speed, frame by frame.</param>
    public SimHost(bool instant = true, DataFolder? data = null)
    {
        Host = new HeadlessHost(data ?? new MemoryDataFolder()) { FastForward = instant, BuildDrawList = false };
        if (instant) Host.Engine.Time.AnimationSpeed = float.PositiveInfinity;
        // A host that plays a hundred thousand runs must not keep their log lines. Nor does it
        // write crash reports (a failed run ends the simulation with its error), so the last lines
        // kept for one go too, and lines only made to be logged are not made.
        Host.Engine.Log.RemoveSink(Host.Log);
        Host.Engine.Log.RemoveSink(Host.Engine.RecentLog);
        var player = new GameObject("SimDriver") { SurvivesSceneLoad = true };
        player.AddComponent(driver);
        Host.World.Add(player);
        KestruneGame.Install(Host.Engine);
        // The run's seed and character must be in place before the scene's first draw.
        Host.Engine.Scenes.Register(GameScene.Name, world =>
        {
            driver.BeforeRun(world);
            GameScene.Build(world);
        }, world =>
        {
            driver.BeforeRun(world);
            GameScene.Restart(world);
        });
    }

    public HeadlessHost Host { get; }
    public SimDriver Driver => driver;
    public long Frames => Host.Engine.Time.FrameCount;

    /// <summary>
    /// True once a run has stalled here: its game is stuck where it stopped, so any later run
    /// would only wait beside it. The next run needs a new host.
    /// </summary>
    public bool Stuck { get; private set; }

    public RunRecord Play(RunSetup setup)
    {
        if (Stuck) throw new InvalidOperationException("this host's game stalled in an earlier run; play the next run on a new host");
        driver.Begin(setup);
        var limit = Host.Engine.Time.FrameCount + MaxFramesPerRun;
        while (driver.Finished is null)
        {
            if (Host.Engine.Time.FrameCount >= limit) driver.Stall();
            else Host.Frame();
        }
        var record = driver.Finished.Value;
        Stuck = record.EndedBy == RunRecord.Stalled;
        return record;
    }
}
