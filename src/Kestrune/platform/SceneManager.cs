namespace Kestrune.Platform;

/// <summary>
/// Scenes are built by code from named builders. Loading replaces every object except those
/// that survive scene loads; the change happens in the scene phase of the frame loop.
/// </summary>
/// <remarks>
/// A scene registered with a restart may also restart in place (<see cref="RestartActiveScene"/>):
/// its own trees are not destroyed and built again but put back as their build left them, then
/// added again in their order, so they wake and start exactly as new ones would. Everything
/// else goes as in a reload. The trees keep their settings through each component's
/// Remember/Restore and their behaviours' <see cref="Behaviour.ResetToBuilt"/>.
/// </remarks>
public sealed class SceneManager
{
    private readonly Dictionary<string, (Action<World> Build, Action<World>? Restart)> builders = new();
    private readonly Engine engine;
    private string? pending;
    private bool pendingInPlace;
    // The active scene's own root trees as its build added them, in order; empty when it cannot restart in place.
    private readonly List<GameObject> sceneRoots = new();
    // Trees kept with the scene although they joined while it woke, and those of them a restart put back.
    private readonly List<GameObject> keptTrees = new();
    private readonly List<GameObject> waitingTrees = new();

    internal SceneManager(Engine engine) => this.engine = engine;

    public string ActiveScene { get; private set; } = "";
    public int LoadCount { get; private set; }

    /// <summary>Whether a restart may keep the scene's objects; off, every restart is a reload (a test compares the two).</summary>
    public bool RestartsInPlace { get; set; } = true;

    /// <summary>How many loads were restarts in place.</summary>
    public int RestartCount { get; private set; }

    /// <param name="restart">
    /// For a scene that can restart in place: what its build does besides adding its own trees
    /// (to objects that outlive it, or before anything wakes). Null: a restart reloads it.
    /// </param>
    public void Register(string name, Action<World> builder, Action<World>? restart = null) => builders[name] = (builder, restart);

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        pending = name;
        pendingInPlace = false;
    }

    /// <summary>Builds the active scene again from nothing at the end of this frame.</summary>
    public void ReloadActiveScene() => LoadScene(ActiveScene);

    /// <summary>
    /// Starts the active scene again at the end of this frame, in place when it can (see the
    /// remarks), else by a reload. Either way the world ends up the same.
    /// </summary>
    public void RestartActiveScene()
    {
        LoadScene(ActiveScene);
        pendingInPlace = true;
    }

    /// <summary>
    /// Keeps with the scene a tree that joined it while it woke (a run's player), noted as it is
    /// now: a restart in place takes it out, puts it back so and holds it out of the world
    /// (<see cref="WaitingTrees"/>) for the scene to take back while it wakes, where it would make
    /// a new one. One not taken back by the end of the restart's build is let go. Nothing for a
    /// scene that reloads on a restart.
    /// </summary>
    public void KeepWithScene(GameObject root)
    {
        if (!builders.TryGetValue(ActiveScene, out var scene) || scene.Restart is null) return;
        if (root.Parent is not null || root.World != engine.World || keptTrees.Contains(root)) return;
        root.Remember();
        keptTrees.Add(root);
    }

    /// <summary>The kept trees a restart in place put back, out of the world, while the scene wakes.</summary>
    public IReadOnlyList<GameObject> WaitingTrees => waitingTrees;

    /// <summary>Adds a waiting tree to the world again, as a new one would be added, and keeps it with the scene again.</summary>
    public GameObject TakeBack(GameObject tree)
    {
        if (!waitingTrees.Remove(tree)) throw new ArgumentException($"'{tree.Name}' is not waiting to be taken back", nameof(tree));
        keptTrees.Add(tree);
        return engine.World.Add(tree);
    }

    public bool HasPendingLoad => pending is not null;

    /// <summary>Loads the pending scene now; the frame loop calls this after the fixed steps.</summary>
    internal void ApplyPending()
    {
        // A builder may itself ask for another scene (a guard that sends the game back to the start).
        for (var guard = 0; pending is not null && guard < 8; guard++)
        {
            var name = pending;
            var inPlace = pendingInPlace && name == ActiveScene && CanRestartInPlace();
            pending = null;
            pendingInPlace = false;
            var world = engine.World;
            var (build, restart) = builders[name];
            waitingTrees.Clear();
            if (inPlace)
            {
                world.ClearKeeping(sceneRoots, keptTrees);
                // Withdrawn whole, unless one was destroyed meanwhile.
                for (var i = 0; i < keptTrees.Count; i++)
                {
                    if (keptTrees[i].World is not null || keptTrees[i].IsDestroyed) continue;
                    keptTrees[i].Restore();
                    waitingTrees.Add(keptTrees[i]);
                }
            }
            else
            {
                sceneRoots.Clear();
                world.Clear();
            }
            keptTrees.Clear();
            world.MainCamera = null;
            ActiveScene = name;
            LoadCount++;
            if (inPlace) RestartCount++;
            world.BeginBuild();
            try
            {
                if (inPlace)
                {
                    for (var i = 0; i < sceneRoots.Count; i++)
                    {
                        sceneRoots[i].Restore();
                        world.Add(sceneRoots[i]);
                    }
                    restart!(world);
                }
                else
                {
                    var before = world.Added;
                    build(world);
                    if (restart is not null) RememberSceneRoots(world, before);
                }
            }
            finally
            {
                world.EndBuild();
                // The scene has woken: what it did not take back is let go.
                waitingTrees.Clear();
            }
        }
    }

    private bool CanRestartInPlace()
    {
        if (!RestartsInPlace || sceneRoots.Count == 0 || builders[ActiveScene].Restart is null) return false;
        var world = engine.World;
        for (var i = 0; i < sceneRoots.Count; i++)
            if (sceneRoots[i] is not { IsDestroyed: false, Parent: null } root || root.World != world) return false;
        return true;
    }

    /// <summary>The trees this build added that are the scene's own (not ones that outlive it), noted as built.</summary>
    private void RememberSceneRoots(World world, long addedBefore)
    {
        var roots = world.Roots;
        var added = (int)(world.Added - addedBefore);
        for (var i = Math.Max(0, roots.Count - added); i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.SurvivesSceneLoad || root.IsDestroyed) continue;
            root.Remember();
            sceneRoots.Add(root);
        }
    }
}
