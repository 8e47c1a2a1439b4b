/*
 * Gives platform tests a headless engine with a scene already built, and a behaviour that logs its
 * hook calls. A test may pass a scene builder to PlatformFixture, then steps frames through Host
 * and reads the result from World or from a Recorder placed in the scene.
 */
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Platform;

/// <summary>A bare engine with one scene builder of the test's own, for testing the platform alone.</summary>
public sealed class PlatformFixture : IDisposable
{
    private readonly TempDataFolder data = new();

    public PlatformFixture(Action<World>? scene = null, float frameSeconds = 1f / 60)
    {
        // The seed is the same for each fixture, so tests can compare the outcomes of two engines.
        Host = new HeadlessHost(data.Folder, seed: 7, frameSeconds);
        Engine.Scenes.Register("Test", scene ?? (_ => { }));
        Engine.Scenes.LoadScene("Test");
        // LoadScene only asks for the scene; this frame builds it, so objects made by the builder
        // exist when the constructor returns.
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public World World => Engine.World;
    public TempDataFolder Data => data;

    public void Dispose() => data.Dispose();
}

/// <summary>Records the hooks the engine calls on it, in order.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Calls = new();
    public int Updates;
    public int FixedUpdates;
    public string Tag { get; init; } = "";

    public override void Awake() => Calls.Add(Tag + "Awake");
    public override void Start() => Calls.Add(Tag + "Start");
    /// <summary>
    /// Logs the first update alone, so the log does not depend on how many frames ran; Updates
    /// holds the count.
    /// </summary>
    public override void Update() { Updates++; if (Updates == 1) Calls.Add(Tag + "Update"); }
    public override void FixedUpdate() => FixedUpdates++;
    public override void OnDestroy() => Calls.Add(Tag + "Destroy");
    public override void OnPointerDown() => Calls.Add(Tag + "Down");
    public override void OnPointerOver() => Calls.Add(Tag + "Over");
    public override void OnPointerUp() => Calls.Add(Tag + "Up");
    public override void OnPointerClick() => Calls.Add(Tag + "Click");
    /// <summary>
    /// With Tag "a" and a collider on "Wall" the entry is "aTrigger:Wall".
    /// </summary>
    public override void OnTriggerEnter(BoxCollider2D other) => Calls.Add(Tag + "Trigger:" + other.GameObject.Name);
    public override void OnApplicationQuit() => Calls.Add(Tag + "Quit");
}
