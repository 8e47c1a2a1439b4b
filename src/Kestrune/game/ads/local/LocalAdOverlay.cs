using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ads;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Ads.Local;

/// <summary>
/// What the local service puts above every screen: the permission prompt that stands for the
/// system's dialog, and the full-window video with its countdown and skip/close control. Both
/// cover the whole window and swallow the pointer, as the system's own would.
/// </summary>
public sealed class LocalAdOverlay
{
    public const int SortOrder = 100;
    public static readonly Vector2 AllowButtonCenter = new(370, 590);
    public static readonly Vector2 DenyButtonCenter = new(170, 590);
    public static readonly Vector2 SkipButtonCenter = new(458, 60);
    public static readonly Vector2 SkipButtonSize = new(132, 52);
    public static readonly Vector2 CountdownCenter = new(82, 60);
    public static readonly Vector2 ScreenCenter = new(270, 480);

    private static readonly Rgba Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Rgba VideoBlack = new(8, 8, 12);
    private static readonly Rgba Grey = new(88, 84, 98);
    private static readonly Rgba SystemFace = new(236, 236, 240);
    private static readonly Rgba SystemInk = new(32, 32, 38);

    public GameObject Root { get; }
    public GameObject Prompt { get; }
    public UiText PromptText { get; }
    public UiButton AllowButton { get; }
    public UiButton DenyButton { get; }
    public GameObject Video { get; }
    public UiText Countdown { get; }
    public UiButton SkipButton { get; }
    public UiText SkipLabel { get; }
    public UiText VideoTitle { get; }
    public UiText VideoMessage { get; }
    public UiSlider Progress { get; }
    public UiButton VideoArea { get; }
    public GameObject Coin { get; }

    public LocalAdOverlay(GameObject root)
    {
        Root = root;
        root.AddComponent(new Canvas { SortOrder = SortOrder });

        // The permission dialog: light, like the system's, so it reads as something outside the game.
        Prompt = Image(root, "PermissionPrompt", ScreenCenter, new Vector2(540, 960), null, Backdrop, raycast: true).GameObject;
        var dialog = Image(Prompt, "Dialog", new Vector2(0, 0), new Vector2(440, 360), null, SystemFace, 20, raycast: true);
        Text(dialog.GameObject, "Title", new Vector2(0, -136), new Vector2(400, 40), 28, "权限请求", SystemInk, bold: true).Outline = Rgba.Clear;
        PromptText = Text(dialog.GameObject, "Body", new Vector2(0, -6), new Vector2(392, 190), 20, "", SystemInk, TextAlign.Left, wrap: true);
        PromptText.Outline = Rgba.Clear;
        PromptText.VerticalAlign = -1;
        DenyButton = Button(Prompt, "DenyButton", DenyButtonCenter - ScreenCenter, new Vector2(180, 60), "拒绝", null, Grey, 26);
        AllowButton = Button(Prompt, "AllowButton", AllowButtonCenter - ScreenCenter, new Vector2(180, 60), "允许", null, ButtonGreen, 26);
        Prompt.SetActive(false);

        // The video: black, with a coin that travels while it plays and a bar of the time gone.
        Video = Image(root, "RewardVideo", ScreenCenter, new Vector2(540, 960), null, VideoBlack, raycast: true).GameObject;
        VideoArea = Video.AddComponent(new UiButton { Size = new Vector2(540, 960), ShowsPointer = false });
        VideoTitle = Text(Video, "Title", new Vector2(0, -230), new Vector2(480, 60), 40, "激励视频", Gold, bold: true);
        Coin = Image(Video, "Coin", new Vector2(0, -40), new Vector2(150), "icon_coin").GameObject;
        VideoMessage = Text(Video, "Message", new Vector2(0, 140), new Vector2(480, 80), 26, "", Ink, wrap: true);
        var bar = Node(Video, "Progress", new Vector2(0, 440));
        Progress = bar.AddComponent(new UiSlider { Size = new Vector2(500, 14), FillColor = Gold });
        var clock = Image(Video, "CountdownPlate", CountdownCenter - ScreenCenter, new Vector2(124, 52), null, new Rgba(40, 38, 48, 0.9f), 26);
        clock.Border = PanelBorder;
        Countdown = Text(Video, "Countdown", CountdownCenter - ScreenCenter, new Vector2(120, 48), 26, "", Ink, bold: true);
        SkipButton = Button(Video, "SkipButton", SkipButtonCenter - ScreenCenter, SkipButtonSize, "跳过", null, Grey, 26);
        SkipLabel = SkipButton.GameObject.Children[0].GetComponent<UiText>()!;
        Video.SetActive(false);
    }

    /// <summary>The prompt's text: what the app lets the service read, as the privacy answers allow.</summary>
    public static string PromptBody(IAdPrivacyController? privacy)
    {
        var lines = new List<string> { "“Kestrune”的广告服务请求以下权限：" };
        if (privacy is null || privacy.CanUsePhoneState) lines.Add("· 读取设备状态");
        if (privacy is null || privacy.CanUseWifiState) lines.Add("· 读取网络状态");
        if (privacy is null || privacy.CanWriteExternalStorage) lines.Add("· 写入存储空间");
        if (privacy is null || privacy.CanReadInstalledApps) lines.Add("· 读取已安装应用列表");
        if (privacy?.CanUseLocation == true) lines.Add("· 获取大致位置");
        return string.Join("\n", lines);
    }
}
