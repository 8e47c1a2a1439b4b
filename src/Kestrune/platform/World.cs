namespace Kestrune.Platform;

/// <summary>
/// Every object of the loaded scene plus the ones that survive scene loads. Owns the
/// behaviour lists the frame loop walks; destroyed objects leave the lists at the end of the frame.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<BoxCollider2D> colliders = new();
    // The areas that are or were triggers: the fixed step asks whether any is live every frame,
    // and most areas (every board cell's, hidden ones included) never are.
    private readonly List<BoxCollider2D> triggers = new();
    private readonly List<Behaviour> toAwake = new();
    // Subsequences of behaviours, in the same order: the ones still to start, and the ones whose
    // class has an Update or a FixedUpdate of its own.
    private readonly List<Behaviour> toStart = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    private bool pendingCleanup;
    // Builds nest (a scene build adds trees; a tree may build deferred children): behaviours wake when the outermost ends.
    private int building;

    internal World(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    internal List<Behaviour> Behaviours => behaviours;
    internal List<BoxCollider2D> Colliders => colliders;
    internal List<BoxCollider2D> Triggers => triggers;

    internal void NoteTrigger(BoxCollider2D col)
    {
        if (col.listedAsTrigger || col.GameObject.IsDestroyed) return;
        col.listedAsTrigger = true;
        triggers.Add(col);
    }
    /// <summary>Whether any behaviour of the world has a FixedUpdate of its own.</summary>
    internal bool HasFixedUpdaters => fixedUpdaters.Count > 0;

    /// <summary>A behaviour is awake and active but not started: its Start runs in the next frame.</summary>
    internal bool HasStartsDue()
    {
        for (var i = 0; i < toStart.Count; i++)
        {
            var b = toStart[i];
            if (!b.started && b.awoken && b.IsActiveAndEnabled) return true;
        }
        return false;
    }
    public Camera? MainCamera { get; set; }

    /// <summary>Adds a built object tree to the world; its behaviours wake at once (or when the scene finishes building).</summary>
    public GameObject Add(GameObject root)
    {
        if (root.Parent is not null) throw new InvalidOperationException("only root objects are added");
        if (root.World is not null) throw new InvalidOperationException($"'{root.Name}' is already in a world");
        roots.Add(root);
        // The whole tree is attached before any of it wakes: once, in attachment order.
        BeginBuild();
        try { Attach(root); }
        finally { EndBuild(); }
        Added++;
        return root;
    }

    /// <summary>How many object trees were ever added: a frame that added none only ran what stood.</summary>
    public long Added { get; private set; }

    /// <summary>The live objects tagged so, counted without allocating.</summary>
    public int CountWithTag(string tag)
    {
        var n = 0;
        for (var i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].Tag == tag) n++;
        return n;
    }

    /// <summary>Builds an object from a template and adds it at a position.</summary>
    public GameObject Instantiate(ObjectTemplate template, System.Numerics.Vector2 position)
    {
        var go = template.Build();
        go.LocalPosition = position;
        return Add(go);
    }

    internal void Attach(GameObject go)
    {
        go.World = this;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++) AttachComponent(comps[i]);
        var kids = go.BuiltChildren;
        for (var i = 0; i < kids.Count; i++) Attach(kids[i]);
    }

    internal void AttachComponent(Component c)
    {
        switch (c)
        {
            case Behaviour b:
                behaviours.Add(b);
                toAwake.Add(b);
                toStart.Add(b);
                var hooks = BehaviourHooks.Of(b);
                if ((hooks & BehaviourHooks.Hook.Update) != 0) updaters.Add(b);
                if ((hooks & BehaviourHooks.Hook.FixedUpdate) != 0) fixedUpdaters.Add(b);
                break;
            case BoxCollider2D col:
                colliders.Add(col);
                if (col.IsTrigger) NoteTrigger(col);
                break;
            case Camera cam when MainCamera is null:
                MainCamera = cam;
                break;
        }
        if (building == 0) AwakePending();
    }

    internal void BeginBuild() => building++;

    internal void EndBuild()
    {
        if (--building == 0) AwakePending();
    }

    /// <summary>Behaviours wake in attachment order once their object is active.</summary>
    private void AwakePending()
    {
        for (var i = 0; i < toAwake.Count; i++)
        {
            var b = toAwake[i];
            if (b.awoken || b.GameObject.IsDestroyed) continue;
            if (!b.GameObject.ActiveInHierarchy) continue;
            b.awoken = true;
            b.Awake();
        }
        toAwake.RemoveAll(static b => b.awoken || b.GameObject.IsDestroyed);
    }

    internal void OnActivationChanged(GameObject go)
    {
        if (go.ActiveInHierarchy) { if (building == 0) AwakePending(); }
        else Engine.Routines.StopAllOf(go);
    }

    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        Engine.Routines.StopAllOf(go);
        MarkDestroyed(go);
        if (go.Parent is null) ReferenceLists.Remove(roots, go);
        else go.DetachFromParent();
        pendingCleanup = true;
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.awoken) b.OnDestroy();
        var kids = go.BuiltChildren;
        for (var i = 0; i < kids.Count; i++) MarkDestroyed(kids[i]);
        if (MainCamera is not null && MainCamera.GameObject == go) MainCamera = null;
    }

    internal void Cleanup()
    {
        if (!pendingCleanup) return;
        pendingCleanup = false;
        behaviours.RemoveAll(Gone);
        colliders.RemoveAll(Gone);
        triggers.RemoveAll(Gone);
        toAwake.RemoveAll(Gone);
        toStart.RemoveAll(Gone);
        updaters.RemoveAll(Gone);
        fixedUpdaters.RemoveAll(Gone);
    }

    // Destroyed, or taken out of the world for a restart in place.
    private static readonly Predicate<Component> Gone = static c => c.GameObject.IsDestroyed || c.GameObject.World is null;

    /// <summary>
    /// Clears the world for a restart of its scene in place: as <see cref="Clear"/> does, except
    /// that the scene's own trees (<paramref name="kept"/>, and those kept with it, <paramref name="alsoKept"/>)
    /// are taken out whole rather than destroyed, in their turn among the others, so that they can be
    /// restored and added again.
    /// </summary>
    internal void ClearKeeping(List<GameObject> kept, List<GameObject> alsoKept)
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (i >= roots.Count) continue;
            var root = roots[i];
            if (ReferenceLists.Contains(kept, root) || ReferenceLists.Contains(alsoKept, root)) Withdraw(root);
            else if (!root.SurvivesSceneLoad) Destroy(root);
        }
        Cleanup();
    }

    /// <summary>
    /// Takes a tree out of the world without destroying it. It goes as a destroyed tree would:
    /// objects that joined it after the build are destroyed, its routines stop, a press on it is
    /// forgotten and its awake behaviours hear OnDestroy.
    /// </summary>
    private void Withdraw(GameObject root)
    {
        DestroyLateChildren(root);
        Engine.Routines.StopAllOf(root);
        Engine.Input.Forget(root);
        Leave(root);
        ReferenceLists.Remove(roots, root);
        root.SetWorld(null);
        if (MainCamera is not null && MainCamera.GameObject.World is null) MainCamera = null;
        pendingCleanup = true;
    }

    private void DestroyLateChildren(GameObject go)
    {
        var kids = go.BuiltChildren;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            if (kids[i].Remembered) DestroyLateChildren(kids[i]);
            else Destroy(kids[i]);
        }
    }

    private static void Leave(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.awoken) b.OnDestroy();
        var kids = go.BuiltChildren;
        for (var i = 0; i < kids.Count; i++) Leave(kids[i]);
    }

    /// <summary>Destroys every root object that does not survive scene loads.</summary>
    internal void Clear()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
            if (!roots[i].SurvivesSceneLoad) Destroy(roots[i]);
        Cleanup();
    }

    /// <summary>The first active object with this name, searched depth-first from the roots.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var kids = go.BuiltChildren;
        for (var i = 0; i < kids.Count; i++)
        {
            var found = FindIn(kids[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        FindAllWithTag(tag, result);
        return result;
    }

    /// <summary>The active objects tagged so, depth first, added to a list the caller keeps.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        for (var i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, into);
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> result)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.Tag == tag) result.Add(go);
        var kids = go.BuiltChildren;
        for (var i = 0; i < kids.Count; i++) CollectTagged(kids[i], tag, result);
    }

    public T? FindBehaviour<T>() where T : Behaviour
    {
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T t && !t.GameObject.IsDestroyed) return t;
        return null;
    }

    internal void RunStartsAndUpdates()
    {
        // Start runs for every behaviour that is awake and not started, before any Update of this frame.
        var count = toStart.Count;
        var anyStarted = false;
        for (var i = 0; i < count; i++)
        {
            var b = toStart[i];
            if (b.started || !b.awoken || !b.IsActiveAndEnabled) continue;
            b.started = true;
            anyStarted = true;
            b.Start();
        }
        if (anyStarted) toStart.RemoveAll(static b => b.started);
        count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updaters[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            b.Update();
        }
    }

    internal void RunFixedUpdates()
    {
        var count = fixedUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = fixedUpdaters[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            b.FixedUpdate();
        }
    }
}
