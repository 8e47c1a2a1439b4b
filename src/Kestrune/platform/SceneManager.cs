namespace Kestrune.Platform;

/// <summary>
/// Scenes are built by code from named builders. Loading replaces every object except those
/// that survive scene loads; the change happens in the scene phase of the frame loop.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> builders = new();
    private readonly Engine engine;
    private string? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    public string ActiveScene { get; private set; } = "";
    public int LoadCount { get; private set; }

    public void Register(string name, Action<World> builder) => builders[name] = builder;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pending = name;
    }

    public void ReloadActiveScene() => LoadScene(ActiveScene);

    public bool HasPendingLoad => pending is not null;

    /// <summary>Loads the pending scene now; the frame loop calls this after the fixed steps.</summary>
    internal void ApplyPending()
    {
        // A builder may itself ask for another scene (a guard that sends the game back to the start).
        for (var guard = 0; pending is not null && guard < 8; guard++)
        {
            var name = pending;
            pending = null;
            var world = engine.World;
            world.Clear();
            world.MainCamera = null;
            ActiveScene = name;
            LoadCount++;
            world.BeginBuild();
            try { builders[name](world); }
            finally { world.EndBuild(); }
        }
    }
}
