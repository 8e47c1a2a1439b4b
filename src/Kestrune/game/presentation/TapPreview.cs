using System.Numerics;
using System.Text;
using Kestrune.Game.Board;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Outcome;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Presentation;

/// <summary>
/// What tapping the cell under the pointer, or under the keyboard's ring, would do, as the game
/// itself predicts it (<see cref="TapOutcomes"/>): on the cell the health lost or gained, the
/// coins and crystals, "致命" and the chances that decide; on the HUD the health and armour after
/// it and what the move start after it does. The prediction is asked again only when the cell or
/// the run's state changes, and its texts come from tables: a frame at rest costs nothing.
/// </summary>
public sealed class TapPreview : Behaviour
{
    public const string ObjectName = "TapPreview";
    /// <summary>Above the pointer's frame, below the HUD and its panels.</summary>
    public const int SortOrder = CellHighlight.SortOrder + 1;

    /// <summary>The HUD's lines: under the health, under the armour, and along the bottom bar.</summary>
    public const string HpLine = "PreviewHp", ArmorLine = "PreviewArmor", MoveLine = "PreviewMove";

    public static readonly Rgba Loss = new(255, 107, 107);
    public static readonly Rgba Gain = new(124, 214, 124);
    public static readonly Rgba CoinColor = new(244, 205, 110);
    public static readonly Rgba CrystalColor = new(196, 160, 255);
    public static readonly Rgba Backing = new(18, 12, 22, 0.82f);

    private const float FontSize = 24, IconSize = 24, Gap = 6;
    private static readonly Vector2 PillSize = new(136, 58);

    private GameObject pill = null!;
    private UiText health = null!, coins = null!, crystals = null!, chances = null!;
    private UiImage coinIcon = null!, crystalIcon = null!;
    private UiText hpAfter = null!, armorAfter = null!, move = null!;
    private CellHighlight? highlight;

    private TapOutcome outcome;
    private State shown;
    private bool ringLast;
    private DungenObjScript? lastPointer, lastRing;

    /// <summary>The cell previewed now, or null.</summary>
    public DungenObjScript? Target { get; private set; }

    /// <summary>What is shown for it (not <see cref="TapPreviewSummary.Accepted"/> when nothing is).</summary>
    public TapPreviewSummary Summary { get; private set; }

    /// <summary>Whether the preview is shown on a board (the player's setting "预览点击结果").</summary>
    public static bool IsOn(Engine engine) => GameSettings.PreviewTaps(engine.Prefs);

    // Whatever a tap's outcome depends on: when none of it changed, neither did the prediction.
    private readonly record struct State(
        DungenObjScript? Target, int Placement, long Steps, bool Control, bool Ui, bool Panel, bool Over, int Waiting,
        int Hp, int MaxHp, int Armor, int Crystals, int Coins, int Taps, bool On);

    protected internal override void ResetToBuilt()
    {
        shown = default;
        Target = null;
        Summary = default;
        lastPointer = lastRing = null;
        ringLast = false;
    }

    /// <summary>Adds the cell's part to the world, and finds the HUD's lines on <paramref name="hud"/> (see <see cref="BuildHudLines"/>).</summary>
    public static TapPreview Build(World world, GameObject hud)
    {
        var canvas = Canvas(ObjectName, SortOrder);
        var p = canvas.AddComponent(new TapPreview());
        p.pill = Image(canvas, "PreviewPill", Vector2.Zero, PillSize, null, Backing, 12).GameObject;
        p.pill.GetComponent<UiImage>()!.RaycastTarget = false;
        p.health = Text(p.pill, "Health", Vector2.Zero, new Vector2(60, 28), FontSize, "", Loss, bold: true);
        p.coinIcon = Icon(p.pill, "CoinIcon", "icon_coin");
        p.coins = Text(p.pill, "Coins", Vector2.Zero, new Vector2(50, 28), FontSize, "", CoinColor, bold: true);
        p.crystalIcon = Icon(p.pill, "CrystalIcon", "icon_crystal");
        p.crystals = Text(p.pill, "Crystals", Vector2.Zero, new Vector2(50, 28), FontSize, "", CrystalColor, bold: true);
        p.chances = Text(p.pill, "Chances", new Vector2(0, 14), new Vector2(PillSize.X - 6, 24), 18, "", Ink, bold: true);
        p.pill.SetActive(false);
        p.hpAfter = hud.Find(HpLine)?.GetComponent<UiText>() ?? throw new InvalidOperationException($"the HUD has no {HpLine}");
        p.armorAfter = hud.Find(ArmorLine)?.GetComponent<UiText>() ?? throw new InvalidOperationException($"the HUD has no {ArmorLine}");
        p.move = hud.Find(MoveLine)?.GetComponent<UiText>() ?? throw new InvalidOperationException($"the HUD has no {MoveLine}");
        world.Add(canvas);
        return p;
    }

    /// <summary>Where the move start's line ends, right-aligned above the bottom bar (the statuses start at its left).</summary>
    public static readonly Vector2 MoveLineCenter = new(392, 734);

    /// <summary>The HUD's lines of the preview: under the health and armour numbers, and the move start's just above the bar.</summary>
    public static void BuildHudLines(GameObject hud, Vector2 hpText, Vector2 armorText)
    {
        Hidden(Text(hud, HpLine, hpText + new Vector2(0, 36), new Vector2(120, 26), 20, "", Ink, TextAlign.Left, bold: true));
        Hidden(Text(hud, ArmorLine, armorText + new Vector2(0, 36), new Vector2(120, 26), 20, "", Ink, TextAlign.Left, bold: true));
        Hidden(Text(hud, MoveLine, MoveLineCenter, new Vector2(260, 26), 20, "", Ink, TextAlign.Right, bold: true));
    }

    private static void Hidden(UiText text) => text.GameObject.SetActive(false);

    private static UiImage Icon(GameObject parent, string name, string sprite)
    {
        var icon = Image(parent, name, Vector2.Zero, new Vector2(IconSize), sprite);
        icon.RaycastTarget = false;
        return icon;
    }

    public override void Awake() => highlight = World.Find(CellHighlight.ObjectName)?.GetComponent<CellHighlight>();

    public override void Update()
    {
        var game = GameManager.gameManager;
        var target = game is null ? null : Pick();
        var state = game is null ? default : StateOf(game, target);
        if (state == shown) return;
        shown = state;
        Target = target;
        Summary = target is not null && state.On && Askable(game!) ? Ask(game!, target) : default;
        Show(game);
    }

    /// <summary>The cell of whichever moved last, the pointer or the ring; the other's when that one is on none.</summary>
    private DungenObjScript? Pick()
    {
        var pointer = highlight?.Over;
        var focus = Input.Focus;
        var ring = focus.Visible ? focus.FocusedArea?.GameObject.GetComponent<DungenObjScript>() : null;
        if (ring is { removeDungenObj: true }) ring = null;
        if (!ReferenceEquals(pointer, lastPointer) && pointer is not null) ringLast = false;
        if (!ReferenceEquals(ring, lastRing) && ring is not null) ringLast = true;
        (lastPointer, lastRing) = (pointer, ring);
        return ringLast ? ring ?? pointer : pointer ?? ring;
    }

    private State StateOf(GameManager game, DungenObjScript? target)
    {
        var p = game.player;
        return new State(target, target?.Placement ?? 0, Engine.Routines.Steps, game.b_control, game.b_uiActive, game.uIManager.AnyPanelOpen,
            game.b_gameover, game.waitingTaps.Count, p?.HP ?? 0, p?.MAXHP ?? 0, p?.ARMOR ?? 0, p?.CRYSTAL ?? 0, game.dungenCoin,
            game.runTaps, IsOn(Engine));
    }

    /// <summary>
    /// A tap could be made now: the board takes taps and nothing covers it. Otherwise nothing is
    /// shown and nothing is asked (the game would answer that the tap is not taken now).
    /// </summary>
    private static bool Askable(GameManager game) =>
        game.b_control && !game.b_gameover && !game.b_uiActive && !game.uIManager.AnyPanelOpen && game.player is not null;

    private TapPreviewSummary Ask(GameManager game, DungenObjScript target)
    {
        TapOutcomes.Predict(game, target, ref outcome);
        return TapPreviewSummary.Of(outcome, game.player.HP, game.player.CRYSTAL);
    }

    private void Show(GameManager? game)
    {
        var s = Summary;
        var on = s.Accepted && Target is not null && game is not null;
        pill.SetActive(on);
        hpAfter.GameObject.SetActive(on);
        armorAfter.GameObject.SetActive(on);
        move.GameObject.SetActive(on && s.MoveRuns && (s.MoveHealth != NumberSpan.Of(0) || s.MoveMayEnd));
        if (!on) return;
        var p = game!.player;
        ShowCell(game, Target!, s);
        hpAfter.Text = PreviewTexts.After(s.HealthAfter);
        hpAfter.Color = Compare(s.HealthAfter, p.HP);
        armorAfter.Text = PreviewTexts.After(s.ArmorAfter);
        armorAfter.Color = Compare(s.ArmorAfter, p.ARMOR);
        if (!move.GameObject.ActiveSelf) return;
        move.Text = PreviewTexts.Move(PreviewTexts.HarmName(s.MoveHarm, s.MoveCause), s.MoveHealth, s.MoveMayEnd);
        move.Color = s.MoveMayEnd || s.MoveHealth.Min < 0 ? Loss : Gain;
    }

    private static Rgba Compare(NumberSpan after, int now) => after.Min < now ? Loss : after.Max > now ? Gain : Dim;

    private void ShowCell(GameManager game, DungenObjScript target, in TapPreviewSummary s)
    {
        var cell = game.GetSpawnPositionData(target.ID_X, target.ID_Y).position;
        var top = Engine.WorldToScreen(cell + new Vector2(0, BoardObjectFactory.CellSize / 2));
        var bottom = Engine.WorldToScreen(cell - new Vector2(0, BoardObjectFactory.CellSize / 2));
        var height = MathF.Abs(bottom.Y - top.Y);
        // Across the top of the cell's tile: the picture's middle and the number in its corner stay clear.
        pill.Position = new Vector2(top.X, MathF.Min(top.Y, bottom.Y) + PillSize.Y / 2 + height * 0.02f);

        var lethal = s.EndPercent >= 100;
        var showCoins = s.Coins != NumberSpan.Of(0);
        var showCrystals = s.Crystals != NumberSpan.Of(0);
        // An unchanged health says nothing beside a gain; alone it says the tap costs nothing.
        var showHealth = lethal || s.Health != NumberSpan.Of(0) || !(showCoins || showCrystals);
        health.GameObject.SetActive(showHealth);
        health.Text = lethal ? PreviewTexts.Lethal : PreviewTexts.Signed(s.Health);
        health.Color = lethal || s.Health.Min < 0 ? Loss : s.Health.Max > 0 ? Gain : Dim;
        coins.GameObject.SetActive(showCoins);
        coinIcon.GameObject.SetActive(showCoins);
        crystals.GameObject.SetActive(showCrystals);
        crystalIcon.GameObject.SetActive(showCrystals);
        if (showCoins) coins.Text = PreviewTexts.Signed(Gained(s.Coins));
        if (showCrystals) crystals.Text = PreviewTexts.Signed(Gained(s.Crystals));

        // The second line: a chance that the run ends, else the rolls that decide.
        var risk = s.MayEnd && !lethal;
        chances.GameObject.SetActive(risk || s.RollCount > 0);
        if (risk)
        {
            chances.Text = PreviewTexts.End(s.EndPercent);
            chances.Color = Loss;
        }
        else if (s.RollCount > 0)
        {
            chances.Text = PreviewTexts.Roll(s.Roll1);
            chances.Color = Ink;
        }
        var twoLines = chances.GameObject.ActiveSelf;
        var y = twoLines ? -12f : 0f;
        // The row is laid out by an estimate of its texts' widths: digits and signs are narrow.
        var width = (showHealth ? Width(health.Text) : -Gap) + (showCoins ? Gap + IconSize + Width(coins.Text) : 0) + (showCrystals ? Gap + IconSize + Width(crystals.Text) : 0);
        var wide = MathF.Max(width, twoLines ? Width(chances.Text) * 0.75f : 0) + 16;
        var cellWidth = MathF.Abs(bottom.Y - top.Y);
        pill.GetComponent<UiImage>()!.Size = new Vector2(Math.Clamp(wide, 48, cellWidth), twoLines ? PillSize.Y : 34);
        chances.Size = new Vector2(cellWidth - 8, 24);
        var x = -width / 2;
        x = showHealth ? Place(health, x, y) : x - Gap;
        if (showCoins) x = Place(coins, PlaceIcon(coinIcon, x + Gap, y), y);
        if (showCrystals) Place(crystals, PlaceIcon(crystalIcon, x + Gap, y), y);
    }

    /// <summary>
    /// A gain that only some branches bring shows as that gain: the chance beside it says how
    /// likely it is ("+1" and "金币 30%", not "0~+1").
    /// </summary>
    public static NumberSpan Gained(NumberSpan span) => span.Min == 0 && span.Max > 0 ? NumberSpan.Of(span.Max) : span;

    private static float Place(UiText text, float x, float y)
    {
        var w = Width(text.Text);
        text.Size = new Vector2(w + 4, 28);
        text.GameObject.LocalPosition = new Vector2(x + w / 2, y);
        return x + w;
    }

    private static float PlaceIcon(UiImage icon, float x, float y)
    {
        icon.GameObject.LocalPosition = new Vector2(x + IconSize / 2, y);
        return x + IconSize;
    }

    private static float Width(string text)
    {
        var w = 0f;
        foreach (var c in text) w += c < 0x80 ? FontSize * 0.6f : FontSize;
        return w;
    }

    /// <summary>
    /// The same numbers for the object's detail panel, under its own text: asked of the game just
    /// before the panel opens (an open panel takes no taps). Null when the preview is off or the
    /// tap would not be taken now.
    /// </summary>
    public static string? DetailLines(GameManager game, DungenObjScript obj)
    {
        if (!IsOn(game.Engine) || !Askable(game)) return null;
        var predicted = TapOutcomes.Predict(game, obj);
        var s = TapPreviewSummary.Of(predicted, game.player.HP, game.player.CRYSTAL);
        if (!s.Accepted) return null;
        var text = new StringBuilder("<color=#F4CD6E><b>点击后：</b></color>");
        if (s.EndPercent >= 100) text.Append("<color=#FF6B6B><b>").Append(PreviewTexts.Lethal).Append("</b></color>");
        else
        {
            text.Append("生命 ").Append(PreviewTexts.Signed(s.Health)).Append(' ').Append(PreviewTexts.After(s.HealthAfter));
            text.Append("，护甲 ").Append(PreviewTexts.After(s.ArmorAfter));
            if (s.Coins != NumberSpan.Of(0)) text.Append("，金币 ").Append(PreviewTexts.Signed(Gained(s.Coins)));
            if (s.Crystals != NumberSpan.Of(0)) text.Append("，水晶 ").Append(PreviewTexts.Signed(Gained(s.Crystals)));
        }
        var second = false;
        void Next(StringBuilder t, ref bool started)
        {
            t.Append(started ? "，" : "\n");
            started = true;
        }
        if (s.MoveRuns && (s.MoveHealth != NumberSpan.Of(0) || s.MoveMayEnd) && s.EndPercent < 100)
        {
            Next(text, ref second);
            text.Append(PreviewTexts.Move(PreviewTexts.HarmName(s.MoveHarm, s.MoveCause), s.MoveHealth, s.MoveMayEnd));
        }
        for (var i = 0; i < s.RollCount; i++)
        {
            Next(text, ref second);
            text.Append(PreviewTexts.Roll(s.Roll(i)));
        }
        if (s.MayEnd && s.EndPercent < 100)
        {
            Next(text, ref second);
            text.Append("<color=#FF6B6B><b>").Append(PreviewTexts.End(s.EndPercent)).Append("</b></color>");
        }
        return text.ToString();
    }
}
