using System.Numerics;
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The card of a lost run: what ended it, the floors, the coins it added and the new total, the
/// character's best floor, and two ways on: 再来一局 (Enter) starts the next run with the same
/// character, 返回角色 (Escape) goes to the character screen to spend the coins. The next run
/// also starts by itself two seconds after the loss unless the player switched that off.
/// It outlives the restart: it stays up until the next run's first floor is dealt, so no empty
/// board shows between two runs.
/// </summary>
public sealed class RunEndCard : Behaviour
{
    public const string ObjectName = "RunEndCard";
    public const string GroupName = "GameOverCard";
    /// <summary>Above the dungeon's screen and its panels, below the settings.</summary>
    public const int SortOrder = 40;
    public static readonly Vector2 PanelCenter = new(270, 450);
    public static readonly Vector2 PanelSize = new(440, 560);
    public static readonly Vector2 RestartButtonCenter = PanelCenter + new Vector2(-100, 186);
    public static readonly Vector2 ExitButtonCenter = PanelCenter + new Vector2(100, 186);
    public static readonly Rgba CauseColour = new(232, 110, 96);
    public const string AutoHint = "即将以同一角色重新开始……";
    public const string WaitHint = "已关闭失败后自动重新开始";
    /// <summary>A click or key already on its way when the run was lost was meant for the board: the buttons wait this long.</summary>
    public const float ArmSeconds = 0.4f;

    [ThreadStatic] private static RunEndCard? current;

    /// <summary>The card; its face is built when a run is first lost.</summary>
    public GameObject group = null!;
    // A restart or the way out was asked for: the card takes no second press while it goes.
    private bool leaving;
    private double shownAt;

    public bool IsShown => group.ActiveSelf;

    /// <summary>The world's card, made by the first dungeon screen and kept from then on.</summary>
    public static RunEndCard Build(World world)
    {
        if (In(world) is { } kept) return kept;
        var root = Canvas(ObjectName, SortOrder);
        root.SurvivesSceneLoad = true;
        var card = root.AddComponent(new RunEndCard());
        card.group = Node(root, GroupName, Vector2.Zero);
        card.group.SetActive(false);
        card.group.DeferChildren(card.BuildFace);
        world.Add(root);
        world.Engine.Panels.Register(card.group, PanelLayer.Panel, card.ToCharacters);
        return card;
    }

    public static RunEndCard? In(World world) =>
        current is { } c && !c.GameObject.IsDestroyed && c.GameObject.World == world ? c : null;

    /// <summary>Any screen but a dungeon's that was just lost shows no card.</summary>
    public static void HideIn(World world) => In(world)?.Hide();

    private void BuildFace(GameObject card)
    {
        Image(card, "GameOverCardBackdrop", new Vector2(270, 480), new Vector2(540, 960), null, new Rgba(0, 0, 0, 0.55f), raycast: true);
        var cardPanel = PanelImage(card, "GameOverCardPanel", PanelCenter, PanelSize).GameObject;
        Text(cardPanel, "Title", new Vector2(0, -236), new Vector2(380, 56), 40, "冒险失败", Gold, bold: true);
        Text(cardPanel, "causeText", new Vector2(0, -184), new Vector2(400, 36), 24, "", CauseColour, bold: true);
        string[] labels = ["通过层数", "收集金币", "金币总数", WorldData.BestFloorLabel];
        string[] values = ["roundText", "coinText", "totalText", "highText"];
        for (var i = 0; i < labels.Length; i++)
        {
            var y = -128 + i * 44;
            Text(cardPanel, labels[i] + "Label", new Vector2(-90, y), new Vector2(180, 40), 24, labels[i], Dim, TextAlign.Left);
            Text(cardPanel, values[i], new Vector2(110, y), new Vector2(160, 40), 28, "0", Ink, TextAlign.Right, bold: true);
        }
        Text(cardPanel, "seedText", new Vector2(0, 58), new Vector2(380, 22), 16, "", Dim);
        var record = Image(cardPanel, "recordMark", new Vector2(0, 104), new Vector2(150, 40), null, new Rgba(120, 82, 20), 20);
        record.Border = Gold;
        Text(record.GameObject, "Text", Vector2.Zero, new Vector2(150, 40), 24, "新纪录！", Gold, bold: true);
        Button(cardPanel, "RestartButton", RestartButtonCenter - PanelCenter, new Vector2(170, 60), "再来一局", Again, ButtonGreen);
        Button(cardPanel, "ExitButton", ExitButtonCenter - PanelCenter, new Vector2(170, 60), "返回角色", ToCharacters);
        Text(cardPanel, "RestartKey", RestartButtonCenter - PanelCenter + new Vector2(0, 46), new Vector2(170, 22), 16, "Enter", Dim);
        Text(cardPanel, "ExitKey", ExitButtonCenter - PanelCenter + new Vector2(0, 46), new Vector2(170, 22), 16, "Esc", Dim);
        Text(cardPanel, "Hint", new Vector2(0, 258), new Vector2(400, 26), 18, "", Dim);
    }

    public override void Awake() => current = this;

    public override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public override void Update()
    {
        // Escape is the panel stack's: it presses 返回角色.
        if (Engine.Panels.HasKeys(group) && Input.GetKeyDown(Key.Enter)) Again();
    }

    /// <summary>Fills the card from the lost run and shows it.</summary>
    public void Show(GameManager game)
    {
        var world = game.worldData;
        var id = world.nowPickCharcterID;
        var best = id >= 0 && id < world.charcterHighLevel.Count ? world.charcterHighLevel[id] : 0;
        var panel = group.Find("GameOverCardPanel")!;
        SetText(panel, "causeText", DeathText.Line(game.endKind, game.endCause, game.endByCountdown));
        SetText(panel, "roundText", NumberTexts.Of(Math.Max(0, game.Round - 1)));
        SetText(panel, "coinText", NumberTexts.Of(game.dungenCoin));
        SetText(panel, "totalText", NumberTexts.Of(world.coin));
        SetText(panel, "highText", NumberTexts.Of(WorldData.FloorReached(best)));
        panel.Find("recordMark")?.SetActive(game.newHighLevel);
        SetText(panel, "seedText", UIManager.SeedLine(game));
        SayWhetherItWaits(GameSettings.AutoRestart(Engine.Prefs));
        leaving = false;
        shownAt = Time.Now;
        group.SetActive(true);
    }

    /// <summary>The hint under the buttons: the run starts again by itself, or the card waits.</summary>
    public void SayWhetherItWaits(bool restartsByItself) =>
        SetText(group.Find("GameOverCardPanel")!, "Hint", restartsByItself ? AutoHint : WaitHint);

    public void Hide()
    {
        group.SetActive(false);
        leaving = false;
    }

    /// <summary>再来一局: the next run at once, with the same character.</summary>
    public void Again()
    {
        if (Lost() is not { } game) return;
        leaving = true;
        game.RestartGameNow();
    }

    /// <summary>返回角色: the character screen, where the coins can be spent.</summary>
    public void ToCharacters()
    {
        if (Lost() is not { } game) return;
        Hide();
        game.ExitDungen();
    }

    // The run the card is about, while it is still the one in play, once the card has stood a moment, and before anything was pressed.
    private GameManager? Lost() =>
        !leaving && IsShown && Time.Now - shownAt >= ArmSeconds && GameManager.gameManager is { b_gameover: true } game && game.GameObject.World == GameObject.World ? game : null;

    private static void SetText(GameObject panel, string name, string text)
    {
        if (panel.Find(name)?.GetComponent<UiText>() is { } t) t.Text = text;
    }
}
