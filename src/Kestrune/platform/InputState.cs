using System.Numerics;
using Kestrune.Platform.Ui;

namespace Kestrune.Platform;

/// <summary>
/// Turns the host's pointer and key events into what objects see: presses, rests and releases
/// on tap areas, clicks on screen-space controls, and keys pressed this frame. Screen-space
/// controls take the pointer before the world does.
/// </summary>
public sealed class InputState
{
    private readonly Queue<InputEvent> queue = new();
    private readonly List<InputEvent> frameEvents = new();
    private readonly bool[] keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly List<InputEvent> keyEvents = new();
    private readonly System.Text.StringBuilder typed = new();
    private readonly Engine engine;
    // The last inputs, for a crash report; a run of pointer moves keeps only its last.
    private readonly (double Time, InputEvent Event)[] recent = new (double, InputEvent)[RecentCapacity];
    private long recentCount;
    private BoxCollider2D? pressedCollider;
    private UiElement? pressedElement;

    private Vector2? mouseWhileKeyPress;

    internal InputState(Engine engine)
    {
        this.engine = engine;
        Focus = new KeyboardFocus(engine);
    }

    /// <summary>The keyboard's focus ring and the presses its keys make (see <see cref="KeyboardFocus"/>).</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>
    /// "What is this?" about a tap area, answered by the game as its long press is: asked by the
    /// right button over the area and by key I on the focused one.
    /// </summary>
    public Action<GameObject>? Details { get; set; }

    /// <summary>Pointer position in canvas pixels.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerIsDown { get; private set; }
    /// <summary>Whether the pointer is inside the canvas (the host clears it when the mouse leaves).</summary>
    public bool PointerInside { get; set; }
    public UiElement? PressedElement => pressedElement;

    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    /// <summary>Events are waiting for the next frame.</summary>
    public bool HasPending => queue.Count > 0;

    /// <summary>The key was pressed during this frame (and may already be up again).</summary>
    public bool GetKeyDown(Key key) => keysDown[(int)key];

    /// <summary>This frame's key presses and releases in the order they came, repeats of one key included.</summary>
    public IReadOnlyList<InputEvent> KeyEvents => keyEvents;

    /// <summary>The key is held down now.</summary>
    public bool GetKey(Key key) => keysHeld[(int)key];

    /// <summary>Some key is held down: holding one can mean something after a while (Enter shows what is focused).</summary>
    public bool AnyKeyHeld => Array.IndexOf(keysHeld, true) >= 0;

    /// <summary>The characters typed this frame, in order.</summary>
    public string Typed => typed.Length == 0 ? "" : typed.ToString();

    /// <summary>How far the mouse wheel turned this frame (positive away from the user).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The events this frame took in, in order: what a recording of the frame keeps.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => frameEvents;

    /// <summary>The pointer position converted to world units through the main camera.</summary>
    public Vector2 PointerWorldPosition => engine.ScreenToWorld(PointerPosition);

    /// <summary>How many of the last inputs are kept for a crash report.</summary>
    public const int RecentCapacity = 40;

    /// <summary>The last inputs processed, oldest first, with the game time of their frame.</summary>
    public List<(double Time, InputEvent Event)> RecentEvents()
    {
        var count = (int)Math.Min(recentCount, recent.Length);
        var list = new List<(double, InputEvent)>(count);
        for (var i = recentCount - count; i < recentCount; i++) list.Add(recent[i % recent.Length]);
        return list;
    }

    private void Remember(InputEvent e)
    {
        var last = (recentCount - 1) % recent.Length;
        if (e.Kind == InputEventKind.PointerMove && recentCount > 0 && recent[last].Event.Kind == InputEventKind.PointerMove)
        {
            recent[last] = (engine.Time.Now, e);
            return;
        }
        recent[recentCount++ % recent.Length] = (engine.Time.Now, e);
    }

    internal void Process()
    {
        Array.Clear(keysDown);
        keyEvents.Clear();
        Focus.SceneCheck();

        WheelDelta = 0;
        typed.Clear();
        frameEvents.Clear();
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            frameEvents.Add(e);
            Remember(e);
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    keysHeld[(int)e.Key] = true;
                    keyEvents.Add(e);
                    // A key that pressed the focused thing is not also a screen's shortcut.
                    if (!Focus.OnKey(e, this) || Focus.PressingKey != e.Key) keysDown[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp:
                    keysHeld[(int)e.Key] = false;
                    keyEvents.Add(e);
                    Focus.OnKey(e, this);
                    break;
                case InputEventKind.Wheel:
                    WheelDelta += e.Position.Y;
                    break;
                case InputEventKind.Text:
                    var code = (int)e.Position.X;
                    if (System.Text.Rune.IsValid(code)) typed.Append(new System.Text.Rune(code).ToString());
                    break;
                case InputEventKind.PointerMove:
                    // While a key holds the press, the press stays where the focus is.
                    if (Focus.PressingKey is not null) mouseWhileKeyPress = e.Position;
                    else PointerPosition = e.Position;
                    PointerInside = true;
                    break;
                case InputEventKind.PointerDown:
                    if (Focus.PressingKey is not null) break;
                    PointerPosition = e.Position;
                    PointerInside = true;
                    Focus.PointerPressed();
                    PointerDown();
                    break;
                case InputEventKind.PointerUp:
                    if (Focus.PressingKey is not null) break;
                    PointerPosition = e.Position;
                    PointerUp();
                    break;
                case InputEventKind.PointerDetails:
                    // Not in the middle of a press: the press's own release decides what it does.
                    if (Focus.PressingKey is not null || PointerIsDown) break;
                    PointerPosition = e.Position;
                    PointerInside = true;
                    Focus.PointerPressed();
                    AskDetails();
                    break;
            }
        }
        DeliverRest();
    }

    /// <summary>A key presses at a canvas point, as the pointer would.</summary>
    internal void KeyPress(Vector2 at)
    {
        mouseWhileKeyPress = null;
        PointerPosition = at;
        PointerDown();
    }

    /// <summary>The key's release there; the pointer then is where the mouse went meanwhile.</summary>
    internal void KeyRelease(Vector2 at)
    {
        PointerPosition = at;
        PointerUp();
        if (mouseWhileKeyPress is { } mouse) PointerPosition = mouse;
        mouseWhileKeyPress = null;
    }

    private void PointerDown()
    {
        if (PointerIsDown) return;
        PointerIsDown = true;
        pressedElement = UiRaycaster.HitTest(engine.World, PointerPosition);
        if (pressedElement is not null) return;
        pressedCollider = Physics2D.OverlapPoint(engine.World, PointerWorldPosition);
        if (pressedCollider is not null) Send(pressedCollider.GameObject, static b => b.OnPointerDown());
    }

    private void PointerUp()
    {
        if (!PointerIsDown) return;
        PointerIsDown = false;
        var element = pressedElement;
        pressedElement = null;
        if (element is not null)
        {
            if (UiRaycaster.HitTest(engine.World, PointerPosition) == element) element.Click();
            return;
        }
        var collider = pressedCollider;
        pressedCollider = null;
        if (collider is not null && !collider.GameObject.IsDestroyed) Send(collider.GameObject, static b => b.OnPointerUp());
    }

    /// <summary>What is under the pointer says what it is: a control with details of its own, else the tap area there.</summary>
    private void AskDetails()
    {
        if (UiRaycaster.HitTest(engine.World, PointerPosition) is { } element)
        {
            // A control hides the world below it from the pointer, with or without details to show.
            if (element.GameObject.GetComponent<UiButton>() is { Interactable: true, OnDetails: { } show }) show();
            return;
        }
        if (Physics2D.OverlapPoint(engine.World, PointerWorldPosition) is { } area && !area.GameObject.IsDestroyed) Details?.Invoke(area.GameObject);
    }

    /// <summary>
    /// A tree leaves the world to come back as new (a restart of its scene in place): a press
    /// that began on it ends on nothing, as one on a destroyed object does.
    /// </summary>
    internal void Forget(GameObject root)
    {
        if (pressedElement is not null && IsInside(pressedElement.GameObject, root)) pressedElement = null;
        if (pressedCollider is not null && IsInside(pressedCollider.GameObject, root)) pressedCollider = null;
    }

    private static bool IsInside(GameObject go, GameObject root)
    {
        for (var p = go; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Only a held press rests on something: a pointer that merely hovers asks for no hit test.</summary>
    private void DeliverRest()
    {
        if (!PointerIsDown || !(PointerInside || Focus.PressingKey is not null)) return;
        if (UiRaycaster.HitTest(engine.World, PointerPosition) is not null) return;
        var over = Physics2D.OverlapPoint(engine.World, PointerWorldPosition);
        if (over is not null) Send(over.GameObject, static b => b.OnPointerOver());
    }

    private static void Send(GameObject go, Action<Behaviour> call)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled && b.awoken) call(b);
    }
}
