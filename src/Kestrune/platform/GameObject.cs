using System.Numerics;

namespace Kestrune.Platform;

/// <summary>
/// A node of the scene: name, tag, activation, a 2D transform relative to its parent,
/// children and the components that give it behaviour. Positions are world units for
/// world objects and canvas pixels (y down) for objects under a <see cref="Ui.Canvas"/>.
/// </summary>
public sealed class GameObject
{
    private static readonly List<GameObject> NoChildren = new(0);

    // Most objects are leaves: their child list is made with the first child.
    private List<GameObject>? children;
    // Held in place, not in a list object: an object is built for each cell, effect and panel line.
    private Component[] components = NoComponents;
    private int componentCount;
    private static readonly Component[] NoComponents = [];
    private bool activeSelf = true;
    // Children built when first needed (see DeferChildren).
    private Action<GameObject>? deferredChildren;

    public GameObject(string name) => Name = name;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public GameObject? Parent { get; private set; }
    public ChildList Children
    {
        get
        {
            if (deferredChildren is not null) BuildDeferredChildren();
            return new ChildList(children ?? NoChildren);
        }
    }

    /// <summary>The children as they stand, without building deferred ones: for the world's own walks.</summary>
    internal ChildList BuiltChildren => new(children ?? NoChildren);

    /// <summary>Whether this object's children are still to be built.</summary>
    public bool ChildrenDeferred => deferredChildren is not null;

    /// <summary>
    /// Builds this inactive object's children only when they are first needed: when it is
    /// activated, or when something asks for its children. A panel that is rarely opened then
    /// costs nothing in a scene that never opens it, and nothing changes for one that does.
    /// </summary>
    public void DeferChildren(Action<GameObject> build)
    {
        if (activeSelf) throw new InvalidOperationException($"'{Name}' must be inactive to defer its children");
        if (children is { Count: > 0 } || deferredChildren is not null) throw new InvalidOperationException($"'{Name}' already has children");
        deferredChildren = build;
    }

    private void BuildDeferredChildren()
    {
        var build = deferredChildren!;
        deferredChildren = null;
        var world = World;
        world?.BeginBuild();
        try
        {
            build(this);
            // Built late, but part of the scene as built: a restart in place keeps them as they came.
            if (built is not null)
            {
                var kids = BuiltChildren;
                for (var i = 0; i < kids.Count; i++) kids[i].Remember();
            }
        }
        finally { world?.EndBuild(); }
    }

    // The object as the scene's build left it, for a restart of the scene in place; null for others.
    private sealed class BuiltState
    {
        public required string Name, Tag;
        public required bool Active, Survives;
        public required Vector2 Position, Scale;
        public required float Rotation;
    }

    private BuiltState? built;

    /// <summary>Whether this object was part of its scene as built (and a restart in place brings it back as it was).</summary>
    internal bool Remembered => built is not null;

    /// <summary>Notes this tree as built: its own settings, its components' and (recursively) its children's.</summary>
    internal void Remember()
    {
        built = new BuiltState
        {
            Name = Name, Tag = Tag, Active = activeSelf, Survives = SurvivesSceneLoad,
            Position = LocalPosition, Scale = LocalScale, Rotation = Rotation,
        };
        for (var i = 0; i < componentCount; i++) components[i].Remember();
        var kids = BuiltChildren;
        for (var i = 0; i < kids.Count; i++) kids[i].Remember();
    }

    /// <summary>
    /// Puts this tree, out of any world, back as <see cref="Remember"/> noted it. Children that
    /// came later have been destroyed by then; deferred children still unbuilt stay deferred.
    /// </summary>
    internal void Restore()
    {
        var b = built ?? throw new InvalidOperationException($"'{Name}' was not part of its scene as built");
        Name = b.Name;
        Tag = b.Tag;
        activeSelf = b.Active;
        SurvivesSceneLoad = b.Survives;
        LocalPosition = b.Position;
        LocalScale = b.Scale;
        Rotation = b.Rotation;
        for (var i = 0; i < componentCount; i++) components[i].Restore();
        var kids = BuiltChildren;
        for (var i = 0; i < kids.Count; i++) kids[i].Restore();
    }

    internal void SetWorld(World? world)
    {
        World = world;
        var kids = BuiltChildren;
        for (var i = 0; i < kids.Count; i++) kids[i].SetWorld(world);
    }
    public ComponentList Components => new(this);
    internal int ComponentCount => componentCount;

    /// <summary>The object's first canvas, if it has one: the hit test and the draw list ask every root for it.</summary>
    public Ui.Canvas? Canvas { get; private set; }
    internal Component ComponentAt(int index) =>
        (uint)index < (uint)componentCount ? components[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The world this object lives in; null while it is being built or after it is destroyed.</summary>
    public World? World { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>Kept when a new scene is loaded.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public Vector2 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    /// <summary>Turn about the view axis in degrees, counter-clockwise; it turns this object's own pictures only.</summary>
    public float Rotation { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        if (value && deferredChildren is not null) BuildDeferredChildren();
        activeSelf = value;
        World?.OnActivationChanged(this);
    }

    /// <summary>Position in the space of the root (world units, or canvas pixels under a canvas).</summary>
    public Vector2 Position
    {
        get => Parent is null ? LocalPosition : Parent.Position + Parent.WorldScale * LocalPosition;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            var s = Parent.WorldScale;
            var d = value - Parent.Position;
            LocalPosition = new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
        }
    }

    public Vector2 WorldScale => Parent is null ? LocalScale : Parent.WorldScale * LocalScale;

    public GameObject Root => Parent is null ? this : Parent.Root;

    public void AddChild(GameObject child)
    {
        if (child.Parent is not null) throw new InvalidOperationException($"'{child.Name}' already has a parent");
        if (deferredChildren is not null) BuildDeferredChildren();
        child.Parent = this;
        (children ??= new List<GameObject>()).Add(child);
        World?.Attach(child);
    }

    internal void DetachFromParent()
    {
        if (Parent?.children is { } siblings) ReferenceLists.Remove(siblings, this);
        Parent = null;
    }

    /// <summary>The direct child with this name, or a descendant for a path such as "ButtomData/ValueText".</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!head.SequenceEqual(c.Name)) continue;
            return slash < 0 ? c : c.Find(path[(slash + 1)..]);
        }
        return null;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        if (componentCount == components.Length) Array.Resize(ref components, Math.Max(2, componentCount * 2));
        components[componentCount++] = component;
        if (component is Ui.Canvas c) Canvas ??= c;
        World?.AttachComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var comps = components;
        for (var i = 0; i < componentCount; i++)
            if (comps[i] is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
