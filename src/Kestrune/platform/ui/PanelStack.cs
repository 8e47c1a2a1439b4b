namespace Kestrune.Platform.Ui;

/// <summary>
/// The open panels over the screen, and so who gets the keys: the settings, then the video, then
/// a screen's panel, then the screen itself. A panel is registered once when it is built and is
/// open while its object is active; within a layer the one registered last (built last, so drawn
/// above) is on top. Escape closes the panel on top, one a press. The keys of a frame belong to
/// the panel that was on top when they were pressed, so a key that closes a panel (or a click
/// that closed it in the same frame) does nothing to what lies below.
/// </summary>
public sealed class PanelStack
{
    private sealed class Entry(GameObject panel, PanelLayer layer, Action? close)
    {
        public readonly GameObject Panel = panel;
        public readonly PanelLayer Layer = layer;
        public readonly Action? Close = close;
        public bool IsOpen => !Panel.IsDestroyed && Panel.ActiveInHierarchy;
    }

    private readonly List<Entry> entries = new();
    private Entry? keysOwner;

    /// <summary>
    /// Registers a panel: open while <paramref name="panel"/> is active. <paramref name="close"/> is
    /// what Escape does on it (null: Escape leaves it open, a modal prompt, and goes nowhere else).
    /// </summary>
    public void Register(GameObject panel, PanelLayer layer, Action? close)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Panel == panel) return;
        entries.Add(new Entry(panel, layer, close));
    }

    /// <summary>The panel on top now, if any is open.</summary>
    public GameObject? Top => TopEntry()?.Panel;

    /// <summary>The panel that has this frame's keys; null when the screen has them.</summary>
    public GameObject? KeysOwner => keysOwner is { } e && !e.Panel.IsDestroyed ? e.Panel : null;

    /// <summary>This frame's keys are this panel's.</summary>
    public bool HasKeys(GameObject panel) => keysOwner is { } e && e.Panel == panel;

    /// <summary>This frame's keys are the screen's: no panel was open when they came, and none is now.</summary>
    public bool ScreenHasKeys => keysOwner is null && TopEntry() is null;

    /// <summary>Whether a panel of this layer is open now, or had this frame's keys.</summary>
    public bool Holds(PanelLayer layer)
    {
        if (keysOwner is { } owner && owner.Layer == layer) return true;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Layer == layer && entries[i].IsOpen) return true;
        return false;
    }

    /// <summary>Closes the panel on top (of one layer, when given) as Escape would; false when none was open or it cannot be closed so.</summary>
    public bool CloseTop(PanelLayer? layer = null)
    {
        if (TopEntry(layer) is not { Close: { } close }) return false;
        close();
        return true;
    }

    /// <summary>Before the frame's input: the keys that come are the panel's on top now.</summary>
    internal void BeginFrame()
    {
        entries.RemoveAll(static e => e.Panel.IsDestroyed);
        keysOwner = TopEntry();
    }

    /// <summary>After the frame's input: Escape closes the panel that had the keys, if it is still open.</summary>
    internal void AfterInput(InputState input)
    {
        if (keysOwner is { Close: { } close } owner && owner.IsOpen && input.GetKeyDown(Key.Escape)) close();
    }

    private Entry? TopEntry(PanelLayer? layer = null)
    {
        Entry? top = null;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.IsOpen || (layer is { } only && e.Layer != only)) continue;
            if (top is null || e.Layer >= top.Layer) top = e;
        }
        return top;
    }
}
