using System.Globalization;
using System.Numerics;
using Kestrune.Game.Ads;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

/// <summary>
/// The settings panel of every screen: animation speed, screen shake, sound volume and mute,
/// fullscreen and the seed. A gear button on the screen or the key O opens it; O, Escape, its
/// close button or a tap beside it closes it. F11 switches fullscreen on any screen. Every change
/// is stored at once and put into effect at once. Its controls are ordinary buttons.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string ObjectName = "SettingsPanel";
    /// <summary>Above the screens' own panels, below the ad service's overlay.</summary>
    public const int SortOrder = 50;
    public const int VolumeStep = 10;
    public static readonly Vector2 PanelCenter = new(270, 470);
    public static readonly Vector2 PanelSize = new(480, 660);

    private static readonly Rgba On = ButtonGreen;
    private static readonly Rgba Off = new(88, 84, 98);
    private static readonly Rgba Chosen = new(168, 112, 36);
    private static readonly string[] SpeedLabels = ["1×", "2×", "4×"];

    // Per thread, like the screens' managers: one game per engine, one engine per thread.
    [ThreadStatic] private static SettingsPanel? current;

    public GameObject group = null!;
    public UiButton gearButton = null!;
    // The panel's face is built when it is first opened (or looked into): most screens are left without opening it.
    private UiButton[] speeds = [];
    private UiButton shake = null!;
    private UiButton mute = null!;
    private UiButton volumeDown = null!;
    private UiButton volumeUp = null!;
    private UiSlider slider = null!;
    private UiText volumeLabel = null!;
    private UiButton fullscreen = null!;
    private UiButton seed = null!;
    private UiButton close = null!;
    private bool built;
    private long closedFrame = -1;

    public UiButton[] speedButtons => Built().speeds;
    public UiButton shakeButton => Built().shake;
    public UiButton muteButton => Built().mute;
    public UiButton volumeDownButton => Built().volumeDown;
    public UiButton volumeUpButton => Built().volumeUp;
    public UiSlider volumeSlider => Built().slider;
    public UiText volumeText => Built().volumeLabel;
    public UiButton fullscreenButton => Built().fullscreen;
    public UiButton seedButton => Built().seed;
    public UiButton closeButton => Built().close;

    private SettingsPanel Built()
    {
        // Asking for the children builds the deferred face.
        _ = group.Children;
        return this;
    }

    /// <summary>The panel of the running screen, if it has one.</summary>
    public static SettingsPanel? Current => current is { } p && !p.GameObject.IsDestroyed ? p : null;

    /// <summary>The keys of this frame are the panel's: it is open, or a key of this frame closed it.</summary>
    public static bool TakesKeys => Current is { } p && (p.IsOpen || p.closedFrame == p.Time.FrameCount);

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
        return p;
    }

    /// <summary>A screen restarted in place still has its gear: the panel is found closed, as by a new screen.</summary>
    public static void Rejoin(World world) => Kept(world)?.CloseForNewScreen();

    private static SettingsPanel? Kept(World world) =>
        current is { } kept && !kept.GameObject.IsDestroyed && kept.GameObject.World == world ? kept : null;

    private void CloseForNewScreen()
    {
        group.SetActive(false);
        closedFrame = -1;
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
        var p = this;
        var panel = PanelImage(group, "SettingsPanelFace", PanelCenter - new Vector2(270, 480), PanelSize).GameObject;
        Text(panel, "Title", new Vector2(0, -286), new Vector2(400, 56), 38, "设置", Gold, bold: true);

        var y = -200f;
        Label(panel, "动画速度", y);
        p.speeds = new UiButton[GameSettings.AnimationSpeeds.Length];
        for (var i = 0; i < p.speeds.Length; i++)
        {
            var speed = GameSettings.AnimationSpeeds[i];
            p.speeds[i] = Button(panel, "Speed" + speed, new Vector2(4 + i * 84, y), new Vector2(76, 52), SpeedLabels[i], () => p.SetSpeed(speed), Off, 26);
        }
        y += 78;
        Label(panel, "屏幕震动", y);
        p.shake = Toggle(panel, "ShakeButton", y, p.ToggleShake);
        y += 78;
        Label(panel, "音量", y);
        p.volumeDown = Button(panel, "VolumeDown", new Vector2(4, y), new Vector2(52, 52), "-", () => p.StepVolume(-VolumeStep), Off, 30);
        p.slider = Node(panel, "VolumeSlider", new Vector2(88, y - 10)).AddComponent(new UiSlider { Size = new Vector2(96, 12), FillColor = Gold });
        p.volumeLabel = Text(panel, "VolumeText", new Vector2(88, y + 14), new Vector2(96, 26), 20, "", Ink, bold: true);
        p.volumeUp = Button(panel, "VolumeUp", new Vector2(172, y), new Vector2(52, 52), "+", () => p.StepVolume(VolumeStep), Off, 30);
        y += 78;
        Label(panel, "静音", y);
        p.mute = Toggle(panel, "MuteButton", y, p.ToggleMute);
        y += 78;
        Label(panel, "全屏 (F11)", y);
        p.fullscreen = Toggle(panel, "FullscreenButton", y, p.ToggleFullscreen);
        y += 78;
        Label(panel, "显示种子", y);
        p.seed = Toggle(panel, "SeedButton", y, p.ToggleSeed);

        p.close = Button(panel, "SettingsCloseButton", new Vector2(0, 250), new Vector2(200, 60), "关闭", p.Close, ButtonFace, 26);
        Text(panel, "Hint", new Vector2(0, 298), new Vector2(420, 26), 18, "按 O 或 Esc 关闭", Dim);
        built = true;
        Show();
    }

    private static void Label(GameObject panel, string text, float y) =>
        Text(panel, "Label" + text, new Vector2(-120, y), new Vector2(190, 44), 26, text, Ink, TextAlign.Left);

    private static UiButton Toggle(GameObject panel, string name, float y, Action onClick) =>
        Button(panel, name, new Vector2(88, y), new Vector2(140, 52), "", onClick, Off, 26);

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
        if (input.GetKeyDown(Key.F11)) ToggleFullscreen();
        if (IsOpen)
        {
            // The mute key works everywhere (the sound service hears it first): the panel says what it did.
            if (input.GetKeyDown(SoundService.MuteKey)) Show();
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.O)) Close();
            return;
        }
        if (input.GetKeyDown(Key.O) && !Covered()) Open();
    }

    /// <summary>
    /// Something above the panel holds the screen (the ad service's prompt or video), or a key of
    /// this frame closed the video: the panel would open unseen beneath it.
    /// </summary>
    private bool Covered()
    {
        var roots = World.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || root.Canvas is not { } canvas || canvas.SortOrder <= SortOrder) continue;
            var kids = root.Children;
            for (var k = 0; k < kids.Count; k++)
                if (kids[k].ActiveSelf) return true;
        }
        return World.Find(ADManager.ObjectName)?.GetComponent<ADManager>()?.VideoHasKeys == true;
    }

    public void Open()
    {
        Show();
        group.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        group.SetActive(false);
        closedFrame = Time.FrameCount;
    }

    public void SetSpeed(int speed)
    {
        GameSettings.SetAnimationSpeed(Engine.Prefs, speed);
        Changed();
    }

    public void ToggleShake()
    {
        EffectSettings.SetScreenShake(Engine.Prefs, !EffectSettings.ScreenShakeOn(Engine.Prefs));
        Changed();
    }

    public void StepVolume(int by)
    {
        Engine.Sound.VolumePercent += by;
        Changed();
    }

    public void ToggleMute()
    {
        Engine.Sound.ToggleMute();
        Changed();
    }

    public void ToggleFullscreen()
    {
        GameSettings.SetFullscreen(Engine.Prefs, !GameSettings.Fullscreen(Engine.Prefs));
        Changed();
    }

    public void ToggleSeed()
    {
        GameSettings.SetShowSeed(Engine.Prefs, !GameSettings.ShowSeed(Engine.Prefs));
        Changed();
    }

    private void Changed()
    {
        GameSettings.Apply(Engine);
        Show();
    }

    /// <summary>Makes every control say what is stored.</summary>
    private void Show()
    {
        // An unbuilt face shows what is stored when it is built.
        if (!built || GameObject.World is null) return;
        var prefs = Engine.Prefs;
        var speed = GameSettings.AnimationSpeed(prefs);
        for (var i = 0; i < speeds.Length; i++)
            Face(speeds[i]).Color = GameSettings.AnimationSpeeds[i] == speed ? Chosen : Off;
        SetToggle(shake, EffectSettings.ScreenShakeOn(prefs));
        SetToggle(mute, Engine.Sound.Muted);
        SetToggle(fullscreen, GameSettings.Fullscreen(prefs));
        SetToggle(seed, GameSettings.ShowSeed(prefs));
        var volume = Engine.Sound.VolumePercent;
        slider.Value = volume / 100f;
        volumeLabel.Text = volume.ToString(CultureInfo.InvariantCulture);
        volumeDown.Interactable = volume > 0;
        volumeUp.Interactable = volume < 100;
    }

    private static void SetToggle(UiButton button, bool on)
    {
        Face(button).Color = on ? On : Off;
        LabelOf(button).Text = on ? "开" : "关";
    }

    private static UiImage Face(UiButton button) => button.GameObject.GetComponent<UiImage>()!;

    public static UiText LabelOf(UiButton button) => button.GameObject.Children[0].GetComponent<UiText>()!;
}
