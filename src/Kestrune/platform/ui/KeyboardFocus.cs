using System.Numerics;

namespace Kestrune.Platform.Ui;

/// <summary>
/// Play without a mouse: a focus ring over what the pointer could press (buttons and tap areas
/// that nothing covers), moved by the arrow keys (and W A S D where the world has tap areas),
/// and Enter or Space pressing it as the pointer would: down with the key, rest while it is
/// held, up with its release. So a panel joins simply by showing its buttons, and everything a
/// click does (a long press included) a key does the same way. The focus is a point on the
/// canvas: when the object under it leaves and another takes its place, the ring stays there.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>How much a step sideways counts against a candidate, relative to a step ahead.</summary>
    private const float SidewaysCost = 2.5f;

    private readonly Engine engine;
    private readonly List<Target> candidates = new();
    private Vector2? point;
    // Whether a key (or the game) put the focus where it is; a focus only shown is re-placed as the screen changes.
    private bool chosen;

    internal KeyboardFocus(Engine engine) => this.engine = engine;

    /// <summary>Whether the ring shows: from a key that moves or uses it until the mouse is pressed.</summary>
    public bool Visible { get; private set; }

    /// <summary>The key that holds the pointer down now, if a key does.</summary>
    public Key? PressingKey { get; private set; }

    /// <summary>
    /// Keys that go straight to one tap area (the number pad on the board): the game answers
    /// which; null passes the key on.
    /// </summary>
    public Func<Key, BoxCollider2D?>? DirectKeys { get; set; }

    /// <summary>The focused thing's box in canvas pixels and the button or tap area it is, when the ring shows over something.</summary>
    public (Vector2 Center, Vector2 Size, Component Target)? Ring
    {
        get
        {
            if (!Visible || Current() is not { } t) return null;
            return (t.Center, t.Size, (Component?)t.Element ?? t.Area!);
        }
    }

    /// <summary>The focused button (or other control that hears clicks), if the focus is on one.</summary>
    public UiElement? FocusedElement => Visible ? Current()?.Element : null;

    /// <summary>The focused tap area, if the focus is on one.</summary>
    public BoxCollider2D? FocusedArea => Visible ? Current()?.Area : null;

    /// <summary>Puts the focus on a tap area and shows the ring (a test, or a key that names a cell).</summary>
    public void FocusOn(BoxCollider2D area)
    {
        point = engine.WorldToScreen(area.GameObject.Position + area.Offset * area.GameObject.WorldScale);
        Visible = true;
        chosen = true;
    }

    /// <summary>Puts the focus on a control and shows the ring (a panel that moved the control from under it).</summary>
    public void FocusOn(UiElement element)
    {
        point = element.GameObject.Position;
        Visible = true;
        chosen = true;
    }

    internal void PointerPressed() => Visible = false;

    private int sceneLoads = -1;

    /// <summary>A new screen starts without a ring: its first Enter is still the screen's own, and shows where the focus is.</summary>
    internal void SceneCheck()
    {
        var loads = engine.Scenes.LoadCount;
        if (loads == sceneLoads) return;
        sceneLoads = loads;
        if (PressingKey is not null) return;
        Visible = false;
        point = null;
        chosen = false;
    }

    /// <summary>One key event, in its place among the pointer's; true when the focus used it.</summary>
    internal bool OnKey(InputEvent e, InputState input)
    {
        var key = e.Key;
        var down = e.Kind == InputEventKind.KeyDown;
        if (!down)
        {
            if (PressingKey != key) return false;
            PressingKey = null;
            var at = Current()?.Center ?? point ?? input.PointerPosition;
            input.KeyRelease(at);
            return true;
        }
        if (PressingKey is not null) return false;
        if (DirectKeys?.Invoke(key) is { } direct)
        {
            if (!Reachable(direct)) return true;
            FocusOn(direct);
            Press(key, input);
            return true;
        }
        var worldAreas = Collect();
        var dir = Direction(key, worldAreas);
        if (dir is { } d)
        {
            Move(d);
            return true;
        }
        switch (key)
        {
            case Key.Enter or Key.Space:
                // The first key only shows where the focus is, and a focus only shown presses a
                // board cell but not a screen's button: there the screen's own use of the key goes on.
                if (!Visible || Current() is not { } t || (!chosen && t.Area is null)) return Show();
                Press(key, input);
                return true;
            case Key.I when Visible && Current() is { Area: { } area }:
                input.Details?.Invoke(area.GameObject);
                return true;
        }
        return false;
    }

    private bool Show()
    {
        if (Current() is null) point = Default()?.Center;
        Visible = point is not null;
        return false;
    }

    private void Press(Key key, InputState input)
    {
        if (Current() is not { } t || input.PointerIsDown) return;
        PressingKey = key;
        Visible = true;
        input.KeyPress(t.Center);
    }

    private static Vector2? Direction(Key key, bool worldAreas) => key switch
    {
        Key.Left => new Vector2(-1, 0),
        Key.Right => new Vector2(1, 0),
        Key.Up => new Vector2(0, -1),
        Key.Down => new Vector2(0, 1),
        // The letters only where there is a board to walk; elsewhere they are a screen's own keys.
        Key.A when worldAreas => new Vector2(-1, 0),
        Key.D when worldAreas => new Vector2(1, 0),
        Key.W when worldAreas => new Vector2(0, -1),
        Key.S when worldAreas => new Vector2(0, 1),
        _ => null,
    };

    private void Move(Vector2 dir)
    {
        var from = Current();
        // From an emptied cell the walk goes on from where it was.
        var origin = from?.Center ?? (Visible && chosen ? point : null);
        if (!Visible || origin is null)
        {
            // The first arrow shows the ring where it is (or in the middle) before it moves it.
            point = (from ?? Default())?.Center;
            Visible = point is not null;
            return;
        }
        Target? best = null;
        var bestCost = float.MaxValue;
        foreach (var c in candidates)
        {
            var d = c.Center - origin.Value;
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1) continue;
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var cost = ahead + SidewaysCost * side;
            if (cost < bestCost) (best, bestCost) = (c, cost);
        }
        if (best is { } b) point = b.Center;
        // On nothing (its cell emptied, or a panel came over it) with nothing that way: the ring
        // comes back where a new screen would show it, rather than an arrow doing nothing unseen.
        else if (from is null) point = Default()?.Center ?? point;
        chosen = true;
    }

    private Target? Current()
    {
        // Shown but not chosen: it follows the default (the board, once it is filled).
        if (Visible && !chosen && Default() is { } d) point = d.Center;
        if (point is not { } p) return null;
        Collect();
        Target? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            var inside = MathF.Abs(p.X - c.Center.X) <= c.Size.X / 2 && MathF.Abs(p.Y - c.Center.Y) <= c.Size.Y / 2;
            if (!inside) continue;
            var distance = Vector2.DistanceSquared(p, c.Center);
            if (distance < bestDistance) (best, bestDistance) = (c, distance);
        }
        return best;
    }

    /// <summary>The candidate nearest the middle of the canvas: the board's centre cell, else a screen's main button.</summary>
    private Target? Default()
    {
        var areas = Collect();
        var middle = engine.ScreenSize / 2;
        Target? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in candidates)
        {
            if (areas && c.Area is null) continue;
            var distance = Vector2.DistanceSquared(middle, c.Center);
            if (distance < bestDistance) (best, bestDistance) = (c, distance);
        }
        return best;
    }

    /// <summary>Fills the candidates; true when a tap area of the world is among them.</summary>
    private bool Collect()
    {
        candidates.Clear();
        var world = engine.World;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].Canvas is not null) CollectButtons(roots[i], world);
        var areas = false;
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Reachable(c)) continue;
            var (screen, size) = engine.CanvasBox(c);
            candidates.Add(new Target(screen, size, null, c));
            areas = true;
        }
        return areas;
    }

    private void CollectButtons(GameObject go, World world)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement { Enabled: true, RaycastTarget: true } e || !Clickable(e)) continue;
            if (UiRaycaster.HitTest(world, go.Position) == e) candidates.Add(new Target(go.Position, e.Size * go.WorldScale, e, null));
            break;
        }
        var kids = go.Children;
        for (var i = 0; i < kids.Count; i++) CollectButtons(kids[i], world);
    }

    private static readonly Dictionary<Type, bool> HearsClicks = new();

    /// <summary>A button, or an element whose object does something when clicked (a backdrop that closes its panel).</summary>
    private static bool Clickable(UiElement e)
    {
        // The click goes to the object's button even when the element that takes the pointer is its picture.
        if (e is UiButton || e.GameObject.GetComponent<UiButton>() is not null) return true;
        var comps = e.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            var type = b.GetType();
            bool hears;
            lock (HearsClicks)
            {
                if (!HearsClicks.TryGetValue(type, out hears))
                    HearsClicks[type] = hears = type.GetMethod(nameof(Behaviour.OnPointerClick))!.DeclaringType != typeof(Behaviour);
            }
            if (hears) return true;
        }
        return false;
    }

    /// <summary>A tap area the pointer could press at its middle: live, on top there and not under a screen control.</summary>
    private bool Reachable(BoxCollider2D c)
    {
        if (!c.IsLive || !c.Tappable || c.IsTrigger || c.GameObject.IsDestroyed) return false;
        var s = c.GameObject.WorldScale;
        if (s.X == 0 || s.Y == 0) return false;
        var center = c.GameObject.Position + c.Offset * s;
        if (Physics2D.OverlapPoint(engine.World, center) != c) return false;
        var screen = engine.WorldToScreen(center);
        return UiRaycaster.HitTest(engine.World, screen) is null;
    }

    private readonly record struct Target(Vector2 Center, Vector2 Size, UiElement? Element, BoxCollider2D? Area);
}
