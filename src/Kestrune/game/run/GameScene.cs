using System.Numerics;
using Kestrune.Game.Blessings;
using Kestrune.Game.Board;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Run;

/// <summary>The dungeon screen: camera, run controller, board population, effects, the HUD and its panels.</summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public static readonly Vector2 SettingsButtonCenter = new(490, 44);
    public static readonly Vector2 SeedTextCenter = new(340, 937);
    public static readonly Vector2 SeedTextSize = new(340, 24);

    [ThreadStatic] private static Action<DebugManager>? configureDebug;

    /// <summary>Lets a build or a test switch log categories on before the scene wakes; set on the thread that runs the game.</summary>
    public static Action<DebugManager>? ConfigureDebug
    {
        get => configureDebug;
        set => configureDebug = value;
    }

    public static void Build(World world)
    {
        var ui = BuildRun(world);
        // The card of a lost run is the player's, like the settings, and outlives the restart that follows the loss.
        ui.GetComponent<UIManager>()!.GameOverCard = RunEndCard.Build(world).group;
        CellHighlight.Build(world);
        var game = world.Find("GameManager")!.GetComponent<GameManager>()!;
        AloneMarks.Build(world, game.dungenRowNum * game.dungenColNum);
        TapPreview.Build(world, ui);
        PlayerStatusBar.Build(world, ui);
        SettingsPanel.Build(world, ui, SettingsButtonCenter);
    }

    /// <summary>
    /// What a run needs to play, without what only a player at the screen uses (the pointer's
    /// highlight and the settings): a tap's outcome is tried out on a copy built so. Returns the HUD.
    /// </summary>
    internal static GameObject BuildRun(World world)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent(new Camera());
        cameraObject.AddComponent(new CameraManager());
        cameraObject.AddComponent(new ScreenShake());
        world.Add(cameraObject);

        // The diagnostic switches are a developer's: a player's log holds only the game's own lines.
        var debug = world.Engine.DebugMode ? new DebugManager { checkBuffOnDetail = true, debug_GameControl = true } : new DebugManager();
        ConfigureDebug?.Invoke(debug);
        var debugObject = new GameObject("DebugManager");
        debugObject.AddComponent(debug);

        // A bad content file stops here, naming the file, the entry and the field.
        var content = BoardContent.Load();

        var objects = new GameObjectManager();
        content.ApplyTo(objects);
        var objectsObject = new GameObject("GameObjectManager");
        objectsObject.AddComponent(objects);

        var effects = new EffectManager();
        EffectTemplates.ApplyTo(effects);
        var effectsObject = new GameObject("EffectManager");
        effectsObject.AddComponent(effects);

        var game = new GameManager
        {
            gameObjectManager = objects,
            effectManager = effects,
            debugManager = debug,
        };
        content.ApplyTo(game);
        var ui = BuildHud(world, out var uiManager, effects, game.nextRoundNeedNum);
        game.uIManager = uiManager;
        var gameObject = new GameObject("GameManager");
        gameObject.AddComponent(game);

        world.Add(debugObject);
        world.Add(objectsObject);
        world.Add(effectsObject);
        EffectTemplates.AddSceneMarkers(world, effects);
        world.Add(ui);
        world.Add(gameObject);
        return ui;
    }

    /// <summary>
    /// A restart in place: the scene's own objects come back as <see cref="Build"/> left them
    /// (see <see cref="SceneManager.RestartActiveScene"/>); this does what the build does to the
    /// objects that outlive the scene.
    /// </summary>
    public static void Restart(World world) => SettingsPanel.Rejoin(world);

    private static GameObject BuildHud(World world, out UIManager ui, EffectManager effects, int taps)
    {
        var canvas = Canvas("UI");
        ui = canvas.AddComponent(new UIManager());
        var u = ui;

        // Top: floor number, tap icons and the next-floor bar.
        Text(canvas, "RoundLabel", new Vector2(270, 22), new Vector2(200, 30), 20, "层数", Dim);
        u.text_dungenRound = Text(canvas, "RoundText", new Vector2(270, 60), new Vector2(200, 50), 44, "1", Gold, bold: true);
        ScreenShell.Begin(canvas, new ScreenShell.Back("退出", new Vector2(62, 44), new Vector2(100, 52),
            () => GameManager.gameManager?.uIManager.ShowExitConfirm(), "ExitButton", ButtonFace, 26));
        u.moveIconGrouup = Node(canvas, "MoveIcons", new Vector2(270, 118));
        // One icon per counted tap of a floor.
        for (var i = 0; i < taps; i++)
        {
            var icon = Image(u.moveIconGrouup, "MoveIcon" + (i + 1), new Vector2((i - (taps - 1) / 2f) * 54, 0), new Vector2(42), u.moveIcon1);
            icon.GameObject.AddComponent(new MoveIcon { ID = i + 1 });
        }
        u.NextRoundSlider = Node(canvas, "NextRoundSlider", new Vector2(270, 156))
            .AddComponent(new UiSlider { Size = new Vector2(420, 10) });

        // Bottom bar: portrait and the four numbers.
        var bar = Image(canvas, "BottomBar", new Vector2(270, 858), new Vector2(524, 188), null, new Rgba(34, 30, 42, 0.95f), 20, raycast: true);
        bar.Border = new Rgba(90, 78, 104);
        u.playerImage = Image(canvas, "PlayerImage", new Vector2(86, 858), new Vector2(132, 132), null, Rgba.White, raycast: true);
        // Its details are the character's, however they are asked for.
        Action showPlayer = () => GameManager.gameManager?.uIManager.ShowPlayerDetail();
        u.playerImage.GameObject.AddComponent(new UiButton { Size = new Vector2(132, 132), OnClick = showPlayer, OnDetails = showPlayer });
        Text(canvas, "PlayerImageHint", new Vector2(86, 938), new Vector2(132, 24), 16, "点击查看", Dim);
        effects.hpImage = Image(canvas, "HpIcon", new Vector2(200, 812), new Vector2(48), u.icon_HP_Health);
        u.text_playerHP = Text(canvas, "HpText", new Vector2(282, 812), new Vector2(120, 48), 32, "", Ink, TextAlign.Left, bold: true);
        effects.armorImage = Image(canvas, "ArmorIcon", new Vector2(380, 812), new Vector2(48), "icon_armor");
        u.text_armorNum = Text(canvas, "ArmorText", new Vector2(462, 812), new Vector2(120, 48), 32, "", Ink, TextAlign.Left, bold: true);
        effects.crystalImage = Image(canvas, "CrystalIcon", new Vector2(200, 900), new Vector2(48), "icon_crystal");
        u.text_crystalNum = Text(canvas, "CrystalText", new Vector2(282, 900), new Vector2(120, 48), 32, "0", Ink, TextAlign.Left, bold: true);
        effects.coinImage = Image(canvas, "CoinIcon", new Vector2(380, 900), new Vector2(48), "icon_coin");
        u.text_CollectCoin = Text(canvas, "CoinText", new Vector2(462, 900), new Vector2(120, 48), 32, "0", Ink, TextAlign.Left, bold: true);
        // The run's seed, when the player wants to see it: along the bar's foot, under the numbers,
        // where no number floats and no pickup lands.
        var seed = Node(canvas, "SeedLabel", Vector2.Zero);
        var seedText = Text(seed, "SeedText", SeedTextCenter, SeedTextSize, 18, "", Dim);
        seed.AddComponent(new SeedLabel { text = seedText });
        TapPreview.BuildHudLines(canvas, u.text_playerHP.GameObject.LocalPosition, u.text_armorNum.GameObject.LocalPosition);
        PlayerStatusBar.BuildHud(canvas);

        // Detail panels over a dimming backdrop that closes them.
        u.textBackground_Black = Image(canvas, "DetailBackdrop", new Vector2(270, 480), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.6f), raycast: true).GameObject;
        u.textBackground_Black.AddComponent(new ClickHideDungenDetail());
        // The panels take no pointer: a tap on them reaches the backdrop, so a tap anywhere closes them.
        u.textBackground = PassThrough(PanelImage(canvas, "DetailPanel", new Vector2(270, 470), new Vector2(440, 320)));
        u.textBackgroundNameText = Text(canvas, "DetailName", new Vector2(270, 350), new Vector2(400, 50), 34, "", Gold, bold: true);
        u.textBackgroundText = Text(canvas, "DetailText", new Vector2(270, 490), new Vector2(390, 200), 24, "", Ink, TextAlign.Left, wrap: true);
        u.textBackgroundText.VerticalAlign = -1;
        Text(u.textBackground, "DetailHint", new Vector2(0, 136), new Vector2(400, 30), 18, CloseHint, Dim);

        var playerPanel = PassThrough(PanelImage(canvas, "PlayerDataGroup", new Vector2(270, 470), new Vector2(470, 640)));
        // The panels below are built when first opened: most runs never open most of them.
        Deferred(playerPanel, static playerPanel =>
        {
            Text(playerPanel, "PlayerName", new Vector2(0, -270), new Vector2(420, 50), 36, "", Gold, bold: true);
            Text(playerPanel, "PlayerDetail", new Vector2(0, -170), new Vector2(420, 130), 24, "", Ink, TextAlign.Left, wrap: true).VerticalAlign = -1;
            Text(playerPanel, "UpgradTitle", new Vector2(0, -80), new Vector2(420, 36), 24, "已购买的升级", Dim, TextAlign.Left);
            Text(playerPanel, "PlayerUpgrad", new Vector2(0, 100), new Vector2(420, 320), 22, "", Ink, TextAlign.Left, wrap: true).VerticalAlign = -1;
            Text(playerPanel, "PlayerSeed", new Vector2(0, 256), new Vector2(420, 28), 18, "", Dim);
            Text(playerPanel, "PlayerHint", new Vector2(0, 290), new Vector2(420, 30), 18, CloseHint, Dim);
        });
        u.PlayerDataGroup = playerPanel;

        // The end panel's backdrop keeps the finished run's HUD from being pressed.
        var end = Deferred(Node(canvas, "GameOverUIGroup", new Vector2(270, 470)), static end =>
        {
            Image(end, "Backdrop", new Vector2(0, 10), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.6f), raycast: true);
            PanelImage(end, "Panel", Vector2.Zero, new Vector2(460, 420));
            Text(end, "Title", new Vector2(0, -160), new Vector2(420, 60), 40, "冒险结束", Gold, bold: true);
            Text(end, "CoinLabel", new Vector2(-90, -70), new Vector2(200, 44), 28, "收集金币", Dim);
            Text(end, "coinText", new Vector2(90, -70), new Vector2(200, 44), 32, "0", Ink, bold: true);
            Text(end, "RoundLabel", new Vector2(-90, 0), new Vector2(200, 44), 28, "通过层数", Dim);
            Text(end, "roundText", new Vector2(90, 0), new Vector2(260, 44), 32, "0", Ink, bold: true);
            Text(end, "seedText", new Vector2(0, 56), new Vector2(420, 30), 20, "", Dim);
            Button(end, "RestartButton", new Vector2(-100, 130), new Vector2(170, 64), "再来一局", () => GameManager.gameManager?.RestartGameNow(), ButtonGreen);
            Button(end, "ExitButton", new Vector2(100, 130), new Vector2(170, 64), "返回", () => GameManager.gameManager?.ExitDungen());
        });
        u.GameOverUIGroup = end;

        // The altar's page, above everything: its backdrop keeps the board and the HUD from
        // being pressed while it is open. The page fills its direct children in order.
        var altar = Deferred(Node(canvas, "AltarGroup", Vector2.Zero), static altar =>
        {
            Image(altar, "AltarBackdrop", new Vector2(270, 480), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.7f), raycast: true);
            PanelImage(altar, "AltarPanel", new Vector2(270, 478), new Vector2(516, 900));
            Text(altar, "AltarTitle", new Vector2(270, 78), new Vector2(440, 56), 40, "祭坛的祝福", Gold, bold: true);
            Text(altar, "Altar_Crystal", new Vector2(270, 128), new Vector2(440, 34), 24, "", Ink);
            Button(altar, "Altar_Reselect", new Vector2(270, 740), new Vector2(300, 60), "重新选择 水晶: 2",
                () => GameManager.gameManager?.uIManager.ReselectBless(), fontSize: 24);
            for (var i = 0; i < 3; i++) AltarOffer(altar, new Vector2(270, 250 + i * 160));
            Text(altar, "Altar_Empty", new Vector2(270, 400), new Vector2(420, 90), 26, "这座祭坛的祝福你已全部领受。", Dim, wrap: true).GameObject.SetActive(false);
            Button(altar, "Altar_Close", new Vector2(270, 828), new Vector2(240, 60), "离开祭坛",
                () => GameManager.gameManager?.uIManager.HideAltarPage(), fontSize: 24);
            Text(altar, "AltarHint", new Vector2(270, 890), new Vector2(480, 28), 18, "离开也会消耗祭坛，并计入本层步数", Dim);
        });
        u.AltarGroup = altar;

        // Leaving asks first: one stray click on "退出" would otherwise end the run.
        var confirm = Deferred(Node(canvas, "ExitConfirmGroup", Vector2.Zero), static confirm =>
        {
            var confirmBackdrop = Image(confirm, "ExitConfirmBackdrop", new Vector2(270, 480), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.6f), raycast: true);
            confirmBackdrop.GameObject.AddComponent(new ClickHideExitConfirm());
            var confirmPanel = PanelImage(confirm, "ExitConfirmPanel", new Vector2(270, 440), new Vector2(420, 260)).GameObject;
            Text(confirmPanel, "Title", new Vector2(0, -80), new Vector2(380, 50), 34, "离开地牢？", Gold, bold: true);
            Text(confirmPanel, "Detail", new Vector2(0, -18), new Vector2(360, 60), 22, "本局将结束，已获得的金币和最高层数会保存。", Ink, wrap: true);
            Button(confirmPanel, "ExitConfirmButton", new Vector2(-95, 72), new Vector2(160, 60), "确定", () => GameManager.gameManager?.uIManager.ConfirmExit());
            Button(confirmPanel, "ExitCancelButton", new Vector2(95, 72), new Vector2(160, 60), "取消", () => GameManager.gameManager?.uIManager.HideExitConfirm(), ButtonGreen);
        });
        u.ExitConfirmGroup = confirm;

        // The run's panels, in drawing order: Escape closes the one on top; the victory's end panel stays.
        var panels = world.Engine.Panels;
        panels.Register(u.textBackground_Black, PanelLayer.Panel, u.HideDetails);
        panels.Register(u.GameOverUIGroup, PanelLayer.Panel, close: null);
        panels.Register(u.AltarGroup!, PanelLayer.Panel, u.HideAltarPage);
        panels.Register(u.ExitConfirmGroup!, PanelLayer.Panel, u.HideExitConfirm);

        u.textBackground_Black.SetActive(false);
        u.textBackground.SetActive(false);
        u.textBackgroundNameText.GameObject.SetActive(false);
        u.textBackgroundText.GameObject.SetActive(false);
        return canvas;
    }

    private const string CloseHint = "点击任意处关闭";

    /// <summary>One offer of the altar page: name, price, description and the button that accepts it.</summary>
    private static void AltarOffer(GameObject altar, Vector2 at)
    {
        var page = Image(altar, "Altar_PageGroup", at, new Vector2(484, 146), null, new Rgba(58, 50, 70), 16).GameObject;
        page.GetComponent<UiImage>()!.Border = new Rgba(110, 92, 128);
        Text(page, "Title", new Vector2(-62, -46), new Vector2(336, 40), 28, "", Gold, TextAlign.Left, bold: true);
        Image(page, "CrystalIcon", new Vector2(150, -46), new Vector2(30), "icon_crystal");
        Text(page, "CrystalNum", new Vector2(196, -46), new Vector2(70, 40), 26, "", Ink, TextAlign.Left, bold: true);
        Text(page, "Detail", new Vector2(-62, 22), new Vector2(336, 84), 20, "", Ink, TextAlign.Left, wrap: true).VerticalAlign = -1;
        var choose = Button(page, "ChooseButton", new Vector2(170, 30), new Vector2(128, 56), "接受祝福", null, ButtonGreen, 22);
        var accept = choose.GameObject.AddComponent(new ActiveAltarButton());
        choose.OnClick = accept.ActiveBless;
    }

    /// <summary>Hides a panel and builds its contents when it is first opened or looked into.</summary>
    private static GameObject Deferred(GameObject panel, Action<GameObject> build)
    {
        panel.SetActive(false);
        panel.DeferChildren(build);
        return panel;
    }

    private static GameObject PassThrough(UiImage panel)
    {
        panel.RaycastTarget = false;
        return panel.GameObject;
    }
}
