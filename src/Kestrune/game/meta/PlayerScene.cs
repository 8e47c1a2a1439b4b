/*
 * Builds the object tree of the character screen in one pass and wires it to a PlayerSceneManager.
 * Build creates the manager as a plain object first, so that buttons can bind to its methods while
 * the widgets they need are still being made. Each widget the manager must reach later is stored
 * in one of its fields, and the private helpers assemble the larger groups. Changing texts start
 * empty or as placeholders and are filled once the manager wakes. The manager joins the world
 * last, when its fields are set, because its Awake uses them without null checks.
 */
using System.Numerics;
using Kestrune.Game.Ads;
using Kestrune.Game.Board;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Game.Seeds;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

/// <summary>
/// The character screen's layout: picture and arrows, name, level, numbers and description,
/// three upgrade rows, the start button, and the help panel above it all. What it shows is
/// filled in by <see cref="PlayerSceneManager"/>.
/// </summary>
public static class PlayerScene
{
    public const string Name = "PlayerScene";

    /// <summary>
    /// Positions are centres on a 540×960 canvas with y growing downwards: the full-screen
    /// backdrops are centred on (270, 480), and the start button at y 912 is near the bottom edge.
    /// </summary>
    public static readonly Vector2 HelpButtonCenter = new(48, 48);
    public static readonly Vector2 SettingsButtonCenter = new(120, 48);
    public static readonly Vector2 PortraitCenter = new(270, 212);
    public static readonly Vector2 LeftButtonCenter = new(52, 212);
    public static readonly Vector2 RightButtonCenter = new(488, 212);
    public static readonly Vector2 UnlockButtonCenter = new(270, 312);
    public static readonly Vector2 GameStartButtonCenter = new(170, 912);
    /// <summary>
    /// With the centres above and below, the start button spans x 25 to 315 and the daily one 324
    /// to 520, so widening either by much makes them overlap.
    /// </summary>
    public static readonly Vector2 GameStartButtonSize = new(290, 72);
    public static readonly Vector2 DailyButtonCenter = new(422, 912);
    public static readonly Vector2 DailyButtonSize = new(196, 72);
    public static readonly Vector2 SeedFieldCenter = new(190, 857);
    public static readonly Vector2 SeedFieldSize = new(220, 34);
    public static readonly Vector2 PasteButtonCenter = new(341, 857);
    public static readonly Vector2 UpgradRowSize = new(500, 84);
    /// <summary>The rewarded-video button, below the coin total.</summary>
    public static readonly Vector2 AdButtonCenter = new(464, 118);
    public static readonly Vector2 AdButtonSize = new(140, 40);
    /// <summary>The statistics button, across from the rewarded-video one.</summary>
    public static readonly Vector2 StatsButtonCenter = new(76, 118);
    public static readonly Vector2 AdPanelCenter = new(270, 480);
    /// <summary>
    /// This and the other panel centres are canvas coordinates like the rest; the code that builds
    /// the panel subtracts the panel's centre, since children are placed relative to their parent.
    /// Here (358, 600) becomes (88, 120).
    /// </summary>
    public static readonly Vector2 AdPlayButtonCenter = new(358, 600);
    public static readonly Vector2 AdCloseButtonCenter = new(182, 600);
    public static readonly Vector2 AdDetailTextCenter = new(270, 520);
    /// <summary>The question before a purchase, over the middle of the screen.</summary>
    public static readonly Vector2 PurchasePanelCenter = new(270, 470);
    public static readonly Vector2 PurchaseOkCenter = new(175, 570);
    public static readonly Vector2 PurchaseCancelCenter = new(365, 570);
    /// <summary>Where the upgrade rows stand: a character without upgrades says so there.</summary>
    public static readonly Vector2 NoUpgradCenter = new(270, 708);
    public const string NoUpgradText = "这个角色没有可以购买的升级。";

    private static readonly Rgba RowFace = new(52, 46, 64, 0.96f);
    private static readonly Rgba RowBorder = new(90, 78, 104);
    private static readonly Rgba UnlockFace = new(168, 112, 36);
    private static readonly Rgba AdFace = new(112, 64, 140);

    /// <summary>
    /// Rows are 84 high and 88 apart, which leaves a gap of 4. The centres for i = 0, 1, 2 are 620,
    /// 708 and 796, so the third row ends at 838, just above the seed field, whose top is at 840. A
    /// fourth row would run into the seed field and the start button.
    /// </summary>
    public static Vector2 UpgradRowCenter(int i) => new(270, 620 + i * 88);

    /// <summary>
    /// Order matters here: what is added to the canvas later is drawn over what came earlier, so
    /// the covering panels come after the ordinary controls.
    /// </summary>
    public static void Build(World world)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent(new Camera());
        world.Add(camera);

        // Not attached to an object yet, so none of its lifecycle methods can run while the fields
        // below are still null.
        var m = new PlayerSceneManager();
        var canvas = Canvas("UI");

        // Top bar: help, title, coins.
        IconButton(canvas, "HelpButton", HelpButtonCenter, new Vector2(60), "help", m.ShowHelpUI, plate: true);
        Text(canvas, "Title", new Vector2(270, 48), new Vector2(240, 50), 34, "选择角色", Gold, bold: true);
        var coinBar = Image(canvas, "CoinBar", new Vector2(440, 48), new Vector2(170, 52), null, new Rgba(34, 30, 42), 26);
        coinBar.Border = RowBorder;
        Image(canvas, "CoinIcon", new Vector2(380, 48), new Vector2(40), "icon_coin");
        m.coinText = Text(canvas, "CoinText", new Vector2(462, 48), new Vector2(110, 44), 28, "0", Ink, TextAlign.Left, bold: true);
        ScreenShell.Begin(canvas);

        // The character: picture between the arrows, with the unlock offer across its foot.
        var frame = Image(canvas, "PortraitFrame", PortraitCenter, new Vector2(236), null, new Rgba(34, 30, 42), 28);
        frame.Border = PanelBorder;
        // Has no sprite yet: UpdatePlayerData sets the picture for the chosen character and
        // darkens it while that character is locked.
        m.charcterImage = Image(canvas, "CharcterImage", PortraitCenter + new Vector2(0, -8), new Vector2(196), null);
        // The lock, and a solid plate so the unlock offer reads on the darkened picture even when greyed.
        m.lockIcon = Node(canvas, "LockIcon", PortraitCenter);
        Image(m.lockIcon, "Lock", new Vector2(0, -20), new Vector2(76), "lock");
        // The offset works out to (0, 100), and the size equals the unlock button's, so the plate
        // lies exactly behind it. Both must be moved or resized together. As a child of the lock
        // node, the plate disappears with the lock once the character is unlocked.
        Image(m.lockIcon, "OfferPlate", UnlockButtonCenter - PortraitCenter, new Vector2(250, 52), null, new Rgba(34, 30, 42), 14);
        // The argument is a step through the usable characters, not an ID. UpdatePlayerData hides
        // the arrow at either end of that list, and nextCharcter ignores a step beyond it.
        m.leftButton = IconButton(canvas, "LeftButton", LeftButtonCenter, new Vector2(76), "arrow_left", () => m.nextCharcter(-1));
        m.rightButton = IconButton(canvas, "RightButton", RightButtonCenter, new Vector2(76), "arrow_right", () => m.nextCharcter(1));
        // The label is empty because UpdatePlayerData writes the price into it. A click opens the
        // purchase question through AskUnlock and does not spend coins by itself.
        m.UnlockButton = Button(canvas, "UnlockButton", UnlockButtonCenter, new Vector2(250, 52), "", m.AskUnlock, UnlockFace, 24);
        // Runs when the button is greyed for lack of coins, so the player gets a reason instead of
        // silence.
        m.UnlockButton.OnDisabledClick = m.ExplainUnlock;

        m.CharcterName = Text(canvas, "CharcterName", new Vector2(270, 366), new Vector2(460, 48), 38, "", Gold, bold: true);
        var levelBadge = Image(canvas, "LevelBadge", new Vector2(205, 408), new Vector2(96, 34), null, new Rgba(72, 60, 96), 17);
        levelBadge.Border = RowBorder;
        // Shares the badge's centre and size so the level name sits inside it. The badge ends at x
        // 253 and the best-floor text starts at 256, so a wider badge would touch that text.
        m.upgradLevelText = Text(canvas, "UpgradLevelText", new Vector2(205, 408), new Vector2(96, 34), 20, "", Ink, bold: true);
        m.HighLevelText = Text(canvas, "HighLevelText", new Vector2(352, 408), new Vector2(192, 34), 22, "", Ink);

        Image(canvas, "HpIcon", new Vector2(168, 450), new Vector2(36), "icon_hp");
        m.CharcterHpText = Text(canvas, "CharcterHpText", new Vector2(222, 450), new Vector2(64, 36), 28, "", Ink, TextAlign.Left, bold: true);
        Image(canvas, "ArmorIcon", new Vector2(318, 450), new Vector2(36), "icon_armor");
        m.armorText = Text(canvas, "ArmorText", new Vector2(372, 450), new Vector2(64, 36), 28, "", Ink, TextAlign.Left, bold: true);

        var detailPanel = Image(canvas, "DetailPanel", new Vector2(270, 524), new Vector2(500, 84), null, RowFace, 14);
        detailPanel.Border = RowBorder;
        m.CharcterDetailText = Text(canvas, "CharcterDetailText", new Vector2(270, 524), new Vector2(472, 76), 19, "", Ink, TextAlign.Left, wrap: true);

        // The array's length sets how many upgrades the screen can show: UpdatePlayerData loops
        // over it and hides row i when the character has no upgrade i. An upgrade beyond the third
        // would have no row.
        m.upgradGroups = new GameObject[3];
        for (var i = 0; i < m.upgradGroups.Length; i++) m.upgradGroups[i] = UpgradRow(canvas, i);
        var none = Image(canvas, "NoUpgradGroup", NoUpgradCenter, new Vector2(500, 120), null, RowFace, 12);
        none.Border = RowBorder;
        Text(none.GameObject, "NoUpgradText", Vector2.Zero, new Vector2(460, 40), 22, NoUpgradText, Dim);
        // UpdatePlayerData shows this group for a character whose upgrade table is missing or
        // empty, the same case in which it hides all the rows.
        m.noUpgradGroup = none.GameObject;

        m.GameStartButton = Button(canvas, "GameStartButton", GameStartButtonCenter, GameStartButtonSize, "开始冒险", m.GameStart, ButtonGreen, 34);
        m.DailyButton = Button(canvas, "DailyButton", DailyButtonCenter, DailyButtonSize, "每日挑战", m.DailyStart, new Rgba(150, 96, 40), 30);
        // GameStart reads the seed from this field, and Update offers it the keys before the
        // screen's own shortcuts.
        m.seedField = SeedRow(canvas);
        // Above the rows and the unlock offer, below the panels that cover the screen.
        m.coinShortNotice = ShortNotice.Build(canvas, "CoinShortNotice");

        Button(canvas, "AdButton", AdButtonCenter, AdButtonSize, "看广告领金币", m.ShowAdUI, AdFace, 19);
        Button(canvas, "StatsButton", StatsButtonCenter, new Vector2(120, 40), "战绩 (S)", m.ShowStats, new Rgba(72, 60, 96), 19);
        m.adGrounp = AdPanel(canvas, m);
        // Returns nothing because it stores the group and its parts in the manager itself; the
        // null-forgiving registration of purchaseConfirm below relies on this call having run.
        PurchasePanel(canvas, m);

        // Unlike the other two panels, this one is left active here; the manager's Open hides it
        // when the screen starts.
        m.HelpUIGroup = HelpPanel(canvas);
        ScreenShell.Finish(world, canvas, SettingsButtonCenter);
        // In drawing order: the help covers the video's panel.
        world.Engine.Panels.Register(m.adGrounp, PanelLayer.Panel, m.HideAdUI);
        // Closes through CancelPurchase rather than by just hiding the group, so that Escape also
        // clears the pending purchase. The manager's Update asks the panel stack about this same
        // object to decide whether Enter means yes.
        world.Engine.Panels.Register(m.purchaseConfirm!, PanelLayer.Panel, m.CancelPurchase);
        world.Engine.Panels.Register(m.HelpUIGroup, PanelLayer.Panel, m.HideHelpUI);

        var managerObject = new GameObject(PlayerSceneManager.ObjectName);
        // Must stay after every assignment to the manager's fields: Awake goes on to fill the coin
        // total, the character's texts and the rows, and would hit a null field otherwise.
        managerObject.AddComponent(m);
        world.Add(managerObject);
    }

    /// <summary>The rewarded-video panel: what watching pays, the status of the video, play and close.</summary>
    private static GameObject AdPanel(GameObject canvas, PlayerSceneManager m)
    {
        // The dimmed backdrop takes the pointer, so nothing behind the panel can be clicked.
        var group = Image(canvas, "adGrounp", AdPanelCenter, new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.72f), raycast: true).GameObject;
        var panel = PanelImage(group, "Panel", Vector2.Zero, new Vector2(460, 380)).GameObject;
        Text(panel, "Title", new Vector2(0, -140), new Vector2(400, 50), 32, "观看激励视频", Gold, bold: true);
        Image(panel, "CoinIcon", new Vector2(-56, -72), new Vector2(52), "icon_coin");
        // The amount is plain text here and in the line below, while the coins are added by
        // AdReard in the manager. All three must be changed together.
        Text(panel, "Reward", new Vector2(30, -72), new Vector2(140, 52), 34, "+2000", Gold, TextAlign.Left, bold: true);
        Text(panel, "Body", new Vector2(0, -10), new Vector2(400, 36), 21, "完整看完一段视频，即可获得 2000 金币", Ink);
        var status = Text(group, "adDetailText", AdDetailTextCenter - AdPanelCenter, new Vector2(420, 40), 22, "", Dim);
        status.GameObject.AddComponent(new AdDetailText { text = status });
        Button(group, "AdCloseButton", AdCloseButtonCenter - AdPanelCenter, new Vector2(160, 60), "关闭", m.HideAdUI, new Rgba(88, 84, 98), 26);
        // While the panel is open, the manager's ShowVideoState rewrites this label and enables
        // the button only when a video is ready.
        m.adPlayButton = Button(group, "AdPlayButton", AdPlayButtonCenter - AdPanelCenter, new Vector2(160, 60), "播放", m.PlayAD, ButtonGreen, 26);
        group.SetActive(false);
        return group;
    }

    /// <summary>The question a purchase asks first: what is bought, its price, the coins left after it, 确定 and 取消.</summary>
    private static void PurchasePanel(GameObject canvas, PlayerSceneManager m)
    {
        // The dimmed backdrop takes the pointer: only the panel's two answers can be clicked.
        var group = Image(canvas, "PurchaseConfirmGroup", new Vector2(270, 480), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.72f), raycast: true).GameObject;
        // The subtraction gives (0, -10), so the panel sits slightly above the backdrop's centre.
        // Its texts are placed relative to the panel, but the two buttons below are children of
        // the group and are offset from the canvas centre instead.
        var panel = PanelImage(group, "Panel", PurchasePanelCenter - new Vector2(270, 480), new Vector2(440, 300)).GameObject;
        m.purchaseTitle = Text(panel, "Title", new Vector2(0, -108), new Vector2(400, 48), 32, "", Gold, bold: true);
        m.purchaseWhat = Text(panel, "What", new Vector2(0, -56), new Vector2(400, 34), 24, "", Ink, bold: true);
        Image(panel, "CostIcon", new Vector2(-120, -8), new Vector2(30), "icon_coin");
        // Ask fills this and the remaining-coins line each time the question opens, from the price
        // of the pending purchase.
        m.purchaseCost = Text(panel, "Cost", new Vector2(10, -8), new Vector2(220, 32), 22, "", Ink, TextAlign.Left);
        Image(panel, "LeftIcon", new Vector2(-120, 34), new Vector2(30), "icon_coin");
        m.purchaseLeft = Text(panel, "Left", new Vector2(10, 34), new Vector2(220, 32), 22, "", Dim, TextAlign.Left);
        m.purchaseOk = Button(group, "PurchaseOkButton", PurchaseOkCenter - new Vector2(270, 480), new Vector2(160, 60), "确定", m.ConfirmPurchase, ButtonGreen, 26);
        m.purchaseCancel = Button(group, "PurchaseCancelButton", PurchaseCancelCenter - new Vector2(270, 480), new Vector2(160, 60), "取消", m.CancelPurchase,
            new Rgba(88, 84, 98), 26);
        group.SetActive(false);
        // While this field is null, Ask skips the question and buys at once, so leaving out the
        // assignment would remove the confirmation without any error.
        m.purchaseConfirm = group;
    }

    /// <summary>The seed of the next run, typed or pasted; the line at its right says what it will be.</summary>
    private static SeedField SeedRow(GameObject canvas)
    {
        // Created before its widgets so that the buttons can bind to Toggle and Paste; it is
        // attached to the box once its parts are set.
        var field = new SeedField();
        Text(canvas, "SeedLabel", new Vector2(44, 857), new Vector2(60, 30), 18, "种子", Dim, bold: true);
        var box = Button(canvas, "SeedField", SeedFieldCenter, SeedFieldSize, "", field.Toggle, new Rgba(28, 25, 36), 18);
        field.face = box.GameObject.GetComponent<UiImage>()!;
        // Depends on Button giving its label the name \"Text\"; if no child has that name,
        // building the screen fails here with a null reference.
        field.shown = box.GameObject.Find("Text")!.GetComponent<UiText>()!;
        field.shown.Bold = false;
        Button(canvas, "PasteButton", PasteButtonCenter, new Vector2(68, 34), "粘贴", field.Paste, new Rgba(72, 60, 96), 17);
        field.status = Text(canvas, "SeedStatus", new Vector2(448, 857), new Vector2(136, 30), 15, "", Dim);
        box.GameObject.AddComponent(field);
        return field;
    }

    /// <summary>
    /// Builds one empty row. The manager's UpdateUpgradRow finds the title, text, cost, icon and
    /// button by the exact names given here, so renaming one breaks it at run time, not at compile
    /// time. The object names count from 1 while i counts from 0: i = 0 gives UpgradGroup1.
    /// </summary>
    private static GameObject UpgradRow(GameObject canvas, int i)
    {
        var row = Node(canvas, "UpgradGroup" + (i + 1), UpgradRowCenter(i));
        var face = Image(row, "Background", Vector2.Zero, UpgradRowSize, null, RowFace, 12);
        face.Border = RowBorder;
        Text(row, "UpgradTitle", new Vector2(-72, -22), new Vector2(336, 28), 21, "", Gold, TextAlign.Left, bold: true);
        Text(row, "UpgradText", new Vector2(-72, 14), new Vector2(336, 44), 17, "", Ink, TextAlign.Left, wrap: true).VerticalAlign = -1;
        Image(row, "UpgradCostIcon", new Vector2(148, -20), new Vector2(26), "icon_coin");
        Text(row, "UpgradCostText", new Vector2(202, -20), new Vector2(76, 28), 20, "", Gold, TextAlign.Left, bold: true);
        // One per row. UpdateUpgradRow writes the character, upgrade index and price into it on
        // each refresh, which is how AskUpgrad knows what the clicked row sells.
        var unlock = new UnlockUpgradButton();
        // UpdateUpgradRow takes the button's first child as its label, so nothing may be inserted
        // ahead of that text.
        var button = Button(row, "UpgradButton", new Vector2(186, 16), new Vector2(110, 38), "", unlock.AskToBuy, UnlockFace, 20);
        button.OnDisabledClick = unlock.ExplainDisabled;
        button.GameObject.AddComponent(unlock);
        return row;
    }

    /// <summary>Covers the whole screen; a click anywhere on it closes it.</summary>
    private static GameObject HelpPanel(GameObject canvas)
    {
        var group = Image(canvas, "HelpUIGroup", new Vector2(270, 480), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.72f), raycast: true).GameObject;
        // Sits on the backdrop, the object that receives the pointer, and closes the panel through
        // the manager's static reference.
        group.AddComponent(new ClickHideHelpUI());
        // The panel itself takes no pointer, so a click on it reaches the group.
        var panel = Image(group, "Panel", Vector2.Zero, new Vector2(504, 900), null, Panel, 18);
        panel.Border = PanelBorder;
        Text(panel.GameObject, "Title", new Vector2(0, -404), new Vector2(440, 52), 34, HelpText.Title, Gold, bold: true);
        // The tap count is read from the board content once, while the screen is built, and stays
        // fixed in the text until the scene is built again.
        var body = Text(panel.GameObject, "Body", new Vector2(0, 12), new Vector2(460, 760), 21, HelpText.Body(TapsPerFloor()), Ink, TextAlign.Left, wrap: true);
        body.VerticalAlign = -1;
        Text(panel.GameObject, "Hint", new Vector2(0, 420), new Vector2(440, 28), 18, "点击任意处关闭", Dim);
        return group;
    }

    /// <summary>A picture that is a button, on a round plate when it needs one to look pressable.</summary>
    private static UiButton IconButton(GameObject parent, string name, Vector2 position, Vector2 size, string sprite, Action onClick,
        bool plate = false)
    {
        var go = Node(parent, name, position);
        if (plate)
        {
            // Half the width as corner radius makes a square plate a circle: 60 gives 30. The
            // sprite is then a smaller child, about 37 wide, instead of filling the button.
            go.AddComponent(new UiImage { Size = size, Color = new Rgba(34, 30, 42), CornerRadius = size.X / 2, Border = PanelBorder, RaycastTarget = false });
            Image(go, "Icon", Vector2.Zero, size * 0.62f, sprite);
        }
        else go.AddComponent(new UiImage { Size = size, Sprite = sprite, RaycastTarget = false });
        // The button carries its own size for clicks, which is why the images above can leave the
        // pointer alone.
        return go.AddComponent(new UiButton { Size = size, OnClick = onClick });
    }

    // The help text names the floor's tap count as the dungeon will use it.
    private static int TapsPerFloor() => BoardContent.Load().Scene.NextRoundNeedNum ?? new GameManager().nextRoundNeedNum;
}
