using System.Globalization;
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

/// <summary>
/// The settings panel of every screen: one row per entry of <see cref="GameSettings.All"/>, laid
/// out from the entry's kind, scrolling (wheel, or the keyboard ring walking past the last row
/// shown) when there are more rows than fit. A gear button on the screen or the key O opens it;
/// O, Escape, its close button or a tap beside it closes it. F11 switches fullscreen on any
/// screen. Every change is stored at once and put into effect at once.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string ObjectName = "SettingsPanel";
    /// <summary>Above the screens' own panels, below the ad service's overlay.</summary>
    public const int SortOrder = 50;
    public const int VolumeStep = 10;
    public static readonly Vector2 PanelCenter = new(270, 470);
    public static readonly Vector2 PanelSize = new(480, 660);
    /// <summary>The rows' pitch, the first row's place on the panel and how many rows show at once.</summary>
    public const float RowPitch = 78;
    public const float FirstRowY = -200;
    public const int VisibleRows = 6;

    private static readonly Rgba On = ButtonGreen;
    private static readonly Rgba Off = new(88, 84, 98);
    private static readonly Rgba Chosen = new(168, 112, 36);
    private static readonly Rgba Track = new(34, 30, 42);

    // Per thread, like the screens' managers: one game per engine, one engine per thread.
    [ThreadStatic] private static SettingsPanel? current;

    /// <summary>One setting's row: its controls in order (a choice's buttons; a toggle; down and up), and a bar for steps.</summary>
    private sealed class Row(SettingEntry entry, GameObject node)
    {
        public readonly SettingEntry Entry = entry;
        public readonly GameObject Node = node;
        public UiButton[] Buttons = [];
        public UiSlider? Bar;
        public UiText? ValueText;
    }

    public GameObject group = null!;
    public UiButton gearButton = null!;
    // The panel's face is built when it is first opened (or looked into): most screens are left without opening it.
    private Row[] rows = [];
    private UiButton close = null!;
    private UiImage scrollTrack = null!;
    private UiImage scrollThumb = null!;
    private bool built;
    private int scroll;

    /// <summary>The controls of a setting's row, in order; empty for a key that has no row.</summary>
    public UiButton[] ButtonsOf(string key) => RowOf(key)?.Buttons ?? [];

    public UiButton[] speedButtons => ButtonsOf(GameSettings.AnimationSpeedKey);
    public UiButton shakeButton => ButtonsOf(GameSettings.ScreenShakeSetting.Key)[0];
    public UiButton muteButton => ButtonsOf(SoundService.MutedKey)[0];
    public UiButton volumeDownButton => ButtonsOf(SoundService.VolumeKey)[0];
    public UiButton volumeUpButton => ButtonsOf(SoundService.VolumeKey)[1];
    public UiSlider volumeSlider => RowOf(SoundService.VolumeKey)!.Bar!;
    public UiText volumeText => RowOf(SoundService.VolumeKey)!.ValueText!;
    public UiButton fullscreenButton => ButtonsOf(GameSettings.FullscreenKey)[0];
    public UiButton seedButton => ButtonsOf(GameSettings.ShowSeedKey)[0];
    public UiButton autoRestartButton => ButtonsOf(GameSettings.AutoRestartKey)[0];
    public UiButton closeButton => Built().close;

    /// <summary>How many rows are scrolled past at the top.</summary>
    public int Scroll => scroll;

    public int RowCount => Built().rows.Length;

    public int MaxScroll => Math.Max(0, Built().rows.Length - VisibleRows);

    /// <summary>The object of a setting's row (active while it is scrolled into view).</summary>
    public GameObject? RowObject(string key) => RowOf(key)?.Node;

    private Row? RowOf(string key)
    {
        foreach (var row in Built().rows)
            if (row.Entry.Key == key) return row;
        return null;
    }

    private SettingsPanel Built()
    {
        // Asking for the children builds the deferred face.
        _ = group.Children;
        return this;
    }

    /// <summary>The panel of the running screen, if it has one.</summary>
    public static SettingsPanel? Current => current is { } p && !p.GameObject.IsDestroyed ? p : null;

    public bool IsOpen => group.ActiveSelf;

    /// <summary>Where a screen puts the gear among its controls: the screen's own panels, built after it, cover it.</summary>
    public const string GearSlot = "SettingsButtonSlot";

    /// <summary>A node at the canvas origin for the gear, in the screen's drawing order.</summary>
    public static GameObject Slot(GameObject screenCanvas) => Node(screenCanvas, GearSlot, Vector2.Zero);

    /// <summary>Adds the panel to the world and its gear button at <paramref name="gearCenter"/> in the screen's <see cref="GearSlot"/>.</summary>
    /// <remarks>
    /// The panel outlives the screens (thousands of them in the simulator): a later screen of the
    /// same world gets only a gear of its own and finds the panel closed, as a new one would be.
    /// </remarks>
    public static SettingsPanel Build(World world, GameObject screenCanvas, Vector2 gearCenter)
    {
        var slot = screenCanvas.Find(GearSlot) ?? throw new InvalidOperationException($"the screen's canvas has no {GearSlot}");
        if (Kept(world) is { } kept)
        {
            kept.AddGear(slot, gearCenter);
            kept.CloseForNewScreen();
            return kept;
        }
        var root = Canvas(ObjectName, SortOrder);
        root.SurvivesSceneLoad = true;
        var p = root.AddComponent(new SettingsPanel());
        p.AddGear(slot, gearCenter);

        // The backdrop takes the pointer, so nothing behind the panel can be pressed; a tap on it closes the panel.
        var backdrop = Image(root, "SettingsBackdrop", new Vector2(270, 480), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.66f));
        backdrop.GameObject.AddComponent(new UiButton { Size = new Vector2(540, 960), OnClick = p.Close, ShowsPointer = false });
        p.group = backdrop.GameObject;
        p.group.SetActive(false);
        p.group.DeferChildren(p.BuildFace);
        world.Add(root);
        world.Engine.Panels.Register(p.group, PanelLayer.Settings, p.Close);
        return p;
    }

    /// <summary>A screen restarted in place still has its gear: the panel is found closed, as by a new screen.</summary>
    public static void Rejoin(World world) => Kept(world)?.CloseForNewScreen();

    private static SettingsPanel? Kept(World world) =>
        current is { } kept && !kept.GameObject.IsDestroyed && kept.GameObject.World == world ? kept : null;

    private void CloseForNewScreen()
    {
        group.SetActive(false);
        if (built) ScrollTo(0);
    }

    /// <summary>The screen's gear: part of the screen's canvas, so it goes with the screen.</summary>
    private void AddGear(GameObject slot, Vector2 center)
    {
        var gear = Node(slot, "SettingsButton", center);
        gear.AddComponent(new UiImage { Size = new Vector2(60), Color = new Rgba(34, 30, 42), CornerRadius = 30, Border = PanelBorder });
        Text(gear, "Icon", new Vector2(0, -1), new Vector2(60), 36, "⚙", Ink);
        gearButton = gear.AddComponent(new UiButton { Size = new Vector2(60), OnClick = Open });
    }

    private void BuildFace(GameObject group)
    {
        var panel = PanelImage(group, "SettingsPanelFace", PanelCenter - new Vector2(270, 480), PanelSize).GameObject;
        Text(panel, "Title", new Vector2(0, -286), new Vector2(400, 56), 38, "设置", Gold, bold: true);

        var list = Node(panel, "Rows", Vector2.Zero);
        var entries = GameSettings.All;
        rows = new Row[entries.Length];
        for (var i = 0; i < entries.Length; i++) rows[i] = BuildRow(list, entries[i]);

        // A bar at the right edge says where the rows shown stand among all of them.
        var top = FirstRowY - RowPitch / 2 + 8;
        var height = RowPitch * VisibleRows - 16;
        scrollTrack = Image(panel, "ScrollTrack", new Vector2(229, top + height / 2), new Vector2(6, height), null, Track, 3);
        scrollThumb = Image(scrollTrack.GameObject, "ScrollThumb", Vector2.Zero, new Vector2(6, height), null, Off, 3);

        close = Button(panel, "SettingsCloseButton", new Vector2(0, 250), new Vector2(200, 60), "关闭", Close, ButtonFace, 26);
        var hint = rows.Length > VisibleRows ? "滚轮或方向键翻看，按 O 或 Esc 关闭" : "按 O 或 Esc 关闭";
        Text(panel, "Hint", new Vector2(0, 298), new Vector2(440, 26), 18, hint, Dim);
        built = true;
        ScrollTo(scroll);
        Show();
    }

    private Row BuildRow(GameObject list, SettingEntry entry)
    {
        var node = Node(list, "Row_" + entry.Key, Vector2.Zero);
        var row = new Row(entry, node);
        Text(node, "Label", new Vector2(-95, 0), new Vector2(230, 44), 24, entry.Label, Ink, TextAlign.Left);
        switch (entry.Kind)
        {
            case SettingKind.Toggle:
                row.Buttons = [Button(node, "Toggle", new Vector2(150, 0), new Vector2(120, 52), "", () => Toggle(entry), Off, 26)];
                break;
            case SettingKind.Choice:
                row.Buttons = new UiButton[entry.Choices.Length];
                for (var i = 0; i < row.Buttons.Length; i++)
                {
                    var value = entry.Choices[i];
                    var x = 184 - (row.Buttons.Length - 1 - i) * 72;
                    row.Buttons[i] = Button(node, "Choice" + value.ToString(CultureInfo.InvariantCulture), new Vector2(x, 0), new Vector2(68, 52),
                        entry.ChoiceLabels[i], () => Change(entry, value), Off, 24);
                }
                break;
            default:
                var down = Button(node, "Down", new Vector2(46, 0), new Vector2(48, 52), "-", () => Step(entry, -1), Off, 30);
                row.Bar = Node(node, "Bar", new Vector2(118, -10)).AddComponent(new UiSlider { Size = new Vector2(76, 12), FillColor = Gold });
                row.ValueText = Text(node, "Value", new Vector2(118, 14), new Vector2(76, 26), 20, "", Ink, bold: true);
                var up = Button(node, "Up", new Vector2(190, 0), new Vector2(48, 52), "+", () => Step(entry, 1), Off, 30);
                row.Buttons = [down, up];
                break;
        }
        return row;
    }

    public override void Awake()
    {
        current = this;
        Show();
    }

    public override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(Key.F11)) Toggle(GameSettings.FullscreenSetting);
        var panels = Engine.Panels;
        if (IsOpen)
        {
            if (!panels.HasKeys(group)) return;
            // The mute key works everywhere (the sound service hears it first): the panel says what it did.
            if (input.GetKeyDown(SoundService.MuteKey)) Show();
            if (input.GetKeyDown(Key.O))
            {
                Close();
                return;
            }
            // A wheel turned away from the user goes back up the list.
            if (input.WheelDelta != 0) ScrollBy(-Math.Sign(input.WheelDelta) * Math.Max(1, (int)MathF.Round(MathF.Abs(input.WheelDelta))));
            FollowRing();
            return;
        }
        // Not from under the ad service's prompt or video (the panel would open unseen beneath it).
        if (input.GetKeyDown(Key.O) && !panels.Holds(PanelLayer.Video)) Open();
    }

    /// <summary>The rows scroll with the keyboard ring, so that the row beyond the ring's (when there is one) is in view and an arrow reaches it.</summary>
    private void FollowRing()
    {
        if (!built || rows.Length <= VisibleRows || Input.Focus.FocusedElement is not UiButton focused) return;
        for (var i = 0; i < rows.Length; i++)
        {
            if (Array.IndexOf(rows[i].Buttons, focused) < 0) continue;
            var want = Math.Clamp(scroll, i + 2 - VisibleRows, i - 1);
            if (want == scroll || !ScrollTo(want)) return;
            // The ring stays on the control it was on, now drawn higher or lower.
            Input.Focus.FocusOn(focused);
            return;
        }
    }

    public void Open()
    {
        Show();
        group.SetActive(true);
    }

    public void Close() => group.SetActive(false);

    /// <summary>Scrolls the rows by so many; false when already at that end.</summary>
    public bool ScrollBy(int by) => Built().ScrollTo(scroll + by);

    private bool ScrollTo(int to)
    {
        var next = Math.Clamp(to, 0, Math.Max(0, rows.Length - VisibleRows));
        var moved = next != scroll;
        scroll = next;
        for (var i = 0; i < rows.Length; i++)
        {
            var shown = i >= scroll && i < scroll + VisibleRows;
            rows[i].Node.SetActive(shown);
            rows[i].Node.LocalPosition = new Vector2(0, FirstRowY + (i - scroll) * RowPitch);
        }
        var scrolls = rows.Length > VisibleRows;
        scrollTrack.GameObject.SetActive(scrolls);
        if (scrolls)
        {
            var track = scrollTrack.Size.Y;
            var thumb = track * VisibleRows / rows.Length;
            scrollThumb.Size = new Vector2(scrollThumb.Size.X, thumb);
            scrollThumb.GameObject.LocalPosition = new Vector2(0, -track / 2 + thumb / 2 + (track - thumb) * scroll / (rows.Length - VisibleRows));
        }
        return moved;
    }

    /// <summary>Sets a setting from its row: kept, put into effect, shown.</summary>
    public void Change(SettingEntry entry, int value)
    {
        entry.Set(Engine, value);
        Show();
    }

    public void Toggle(SettingEntry entry) => Change(entry, entry.Value(Engine) != 0 ? 0 : 1);

    private void Step(SettingEntry entry, int steps) => Change(entry, entry.Value(Engine) + steps * entry.Step);

    public void SetSpeed(int speed) => Change(GameSettings.AnimationSpeedSetting, speed);

    public void ToggleShake() => Toggle(GameSettings.ScreenShakeSetting);

    public void StepVolume(int by) => Change(GameSettings.VolumeSetting, Engine.Sound.VolumePercent + by);

    public void ToggleMute() => Toggle(GameSettings.MuteSetting);

    public void ToggleFullscreen() => Toggle(GameSettings.FullscreenSetting);

    public void ToggleSeed() => Toggle(GameSettings.ShowSeedSetting);

    /// <summary>Makes every control say what is in force.</summary>
    private void Show()
    {
        // An unbuilt face shows what is stored when it is built.
        if (!built || GameObject.World is null) return;
        foreach (var row in rows)
        {
            var entry = row.Entry;
            var value = entry.Value(Engine);
            switch (entry.Kind)
            {
                case SettingKind.Toggle:
                    SetToggle(row.Buttons[0], value != 0);
                    break;
                case SettingKind.Choice:
                    for (var i = 0; i < row.Buttons.Length; i++) Face(row.Buttons[i]).Color = entry.Choices[i] == value ? Chosen : Off;
                    break;
                default:
                    row.Bar!.Value = (value - entry.Min) / (float)Math.Max(1, entry.Max - entry.Min);
                    row.ValueText!.Text = value.ToString(CultureInfo.InvariantCulture);
                    row.Buttons[0].Interactable = value > entry.Min;
                    row.Buttons[1].Interactable = value < entry.Max;
                    break;
            }
        }
    }

    private static void SetToggle(UiButton button, bool on)
    {
        Face(button).Color = on ? On : Off;
        LabelOf(button).Text = on ? "开" : "关";
    }

    private static UiImage Face(UiButton button) => button.GameObject.GetComponent<UiImage>()!;

    public static UiText LabelOf(UiButton button) => button.GameObject.Children[0].GetComponent<UiText>()!;
}
