using System.Text;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The screen-space display of a run: player numbers, floor number, tap icons, the next-floor
/// bar, the portrait, the character and object detail panels and the end panel. It only
/// writes display elements, and the run's flag that a detail panel is open.
/// </summary>
public sealed class UIManager : Behaviour
{
    public UiText text_playerHP = null!;
    public UiText text_dungenRound = null!;
    public GameObject textBackground_Black = null!;
    public GameObject textBackground = null!;
    public UiText textBackgroundText = null!;
    public UiText textBackgroundNameText = null!;
    public UiText text_crystalNum = null!;
    public UiText text_armorNum = null!;
    public string moveIcon1 = "tap_unused";
    public string moveIcon2 = "tap_used";
    public GameObject moveIconGrouup = null!;
    public UiText text_CollectCoin = null!;
    public UiSlider NextRoundSlider = null!;
    public UiImage playerImage = null!;
    public GameObject PlayerDataGroup = null!;
    public GameObject? AltarGroup;
    public string icon_HP_Health = "icon_hp";
    public string icon_HP_Posion = "icon_hp_poison";
    public GameObject GameOverUIGroup = null!;
    public DungenObjScript? do_activeAltarPage;
    /// <summary>The question asked before leaving the run.</summary>
    public GameObject? ExitConfirmGroup;
    /// <summary>What a lost run achieved, shown until the run restarts; children "roundText", "coinText", "highText", "recordMark".</summary>
    public GameObject? GameOverCard;

    private static GameManager Game => GameManager.gameManager ?? throw new InvalidOperationException("no run is in progress");

    /// <summary>The display elements are put back by the scene; the run's own state is the open altar and its offers.</summary>
    protected internal override void ResetToBuilt()
    {
        do_activeAltarPage = null;
        altarOffers.Clear();
    }

    public void UpdatePlayerData()
    {
        var game = Game;
        var p = game.player;
        text_playerHP.Text = p.hasMaxHp ? NumberTexts.OutOf(p.HP, p.MAXHP) : NumberTexts.Of(p.HP);
        text_armorNum.Text = p.hasMaxArmor ? NumberTexts.OutOf(p.ARMOR, p.MAXARMOR) : NumberTexts.Of(p.ARMOR);
        text_CollectCoin.Text = NumberTexts.Of(game.dungenCoin);
        text_crystalNum.Text = NumberTexts.Of(p.CRYSTAL);
    }

    public void UpdatePlayerImage(string playerSprite) => playerImage.Sprite = playerSprite;

    public void UpdateClickDungenNumUI()
    {
        var used = Game.NowRoundClickNum;
        var icons = moveIconGrouup.Children;
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = icons[i].GetComponent<MoveIcon>();
            var image = icons[i].GetComponent<UiImage>();
            if (icon is null || image is null) continue;
            image.Sprite = icon.ID > used ? moveIcon1 : moveIcon2;
        }
    }

    /// <summary>The floor in play; before the first floor stands, the floor being dealt (never 0).</summary>
    public void UpdateDungenRound() => text_dungenRound.Text = NumberTexts.Of(Math.Max(1, Game.Round));

    public void ShowPlayerDetail()
    {
        var game = Game;
        HideDungenObjDtail();
        textBackground_Black.SetActive(true);
        PlayerDataGroup.SetActive(true);
        var world = game.worldData;
        var catalogue = world.charcterData;
        var id = world.nowPickCharcterID;
        SetChildText(PlayerDataGroup, "PlayerName", catalogue.charcterNames[id]);
        SetChildText(PlayerDataGroup, "PlayerDetail", catalogue.charcterDetails[id]);
        var upgrades = new StringBuilder();
        var bought = id < world.charcterUpgrads.Count ? world.charcterUpgrads[id] : 0;
        var table = id < catalogue.charcterUpgrads.Count ? catalogue.charcterUpgrads[id] : [];
        for (var j = 0; j < bought && j < table.Length; j++)
        {
            if (j > 0) upgrades.Append("\n\n");
            upgrades.Append("<color=#006D3C><b>").Append(table[j].upgradName).Append(":</b></color>").Append(table[j].upgradDetail);
        }
        // The blessings bought in this run, so a player can look up what the altars gave.
        var taken = game.blessManager.takenAtAltar;
        if (taken.Count > 0)
        {
            if (upgrades.Length > 0) upgrades.Append("\n\n");
            upgrades.Append("<color=#C9A254><b>祝福:</b></color>");
            for (var i = 0; i < taken.Count; i++) upgrades.Append(i > 0 ? "、" : "").Append(taken[i]);
        }
        SetChildText(PlayerDataGroup, "PlayerUpgrad", upgrades.ToString());
        SetChildText(PlayerDataGroup, "PlayerSeed", SeedLine(game));
        var line = new StringBuilder("玩家的buff:");
        foreach (var buff in game.player.GetBuffList())
            line.Append(buff.buffName).Append(buff.disable ? "(禁用)" : "(激活)").Append("   ");
        game.debugManager.Log(E_DebugLogType.Buff_Trigger, line.ToString());
        game.b_uiActive = true;
    }

    public void HidePlayerDetail()
    {
        textBackground_Black.SetActive(false);
        PlayerDataGroup.SetActive(false);
        Game.b_uiActive = false;
    }

    public void ShowDungenObjDetail(string detail, string name, string[] lables)
    {
        HidePlayerDetail();
        textBackground_Black.SetActive(true);
        textBackground.SetActive(true);
        textBackgroundText.GameObject.SetActive(true);
        textBackgroundNameText.GameObject.SetActive(true);
        textBackgroundNameText.Text = name;
        textBackgroundText.Text = detail;
        Game.b_uiActive = true;
    }

    public void HideDungenObjDtail()
    {
        textBackground_Black.SetActive(false);
        textBackground.SetActive(false);
        textBackgroundText.GameObject.SetActive(false);
        textBackgroundNameText.GameObject.SetActive(false);
        Game.b_uiActive = false;
    }

    /// <summary>The altar's page has keys of its own while it has the keys (Escape is the panel stack's: it closes the panel on top).</summary>
    public override void Update()
    {
        if (AltarGroup is { } altar && Engine.Panels.HasKeys(altar)) AltarKeys();
    }

    /// <summary>A panel covers the board: the details, the altar's page, the question before leaving, the settings or the end.</summary>
    public bool AnyPanelOpen =>
        textBackground_Black is { ActiveSelf: true }
        || (do_activeAltarPage is not null && AltarGroup is { ActiveSelf: true })
        || ExitConfirmGroup is { ActiveSelf: true }
        || GameOverUIGroup is { ActiveSelf: true }
        || SettingsPanel.Current is { IsOpen: true };

    /// <summary>Closes the topmost open panel of the run, as Escape does; false when none was open.</summary>
    public bool CloseTopPanel() => Engine.Panels.CloseTop(PanelLayer.Panel);

    /// <summary>Closes the details of an object or of the player.</summary>
    public void HideDetails()
    {
        HidePlayerDetail();
        HideDungenObjDtail();
    }

    public void ShowExitConfirm() => ExitConfirmGroup?.SetActive(true);

    public void HideExitConfirm() => ExitConfirmGroup?.SetActive(false);

    public void ConfirmExit()
    {
        HideExitConfirm();
        Game.ExitDungen();
    }

    public void NextRoundAnimation() => StartRoutine(PlayerNextRoundAnimation());

    /// <summary>The bar fills in about half a second, then snaps back to empty.</summary>
    public IEnumerator<Wait> PlayerNextRoundAnimation() => BarFill.Of(this);

    // Started on every floor: its body is reused rather than an iterator.
    private sealed class BarFill : RoutineBody<BarFill>
    {
        private const int Filling = 1;
        private UIManager ui = null!;

        public static BarFill Of(UIManager ui)
        {
            var body = Take();
            body.ui = ui;
            return body;
        }

        protected override Wait? Next()
        {
            var bar = ui.NextRoundSlider;
            switch (Step)
            {
                case 0:
                    bar.Value = 0;
                    // Nothing drawn and animations instant: the bar would be empty again before anyone looked.
                    if (EffectManager.IsUnseen(ui.Engine)) return null;
                    Step = Filling;
                    goto case Filling;
                case Filling:
                    if (bar.Value < 1)
                    {
                        bar.Value += 2 * ui.Time.AnimationDeltaTime;
                        return Wait.NextFrame;
                    }
                    bar.Value = 0;
                    return null;
                default:
                    return NoSuchStep();
            }
        }

        protected override void LetGo() => ui = null!;
    }

    public void ShowGameOverUI()
    {
        var game = Game;
        GameOverUIGroup.SetActive(true);
        var children = GameOverUIGroup.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var text = child.GetComponent<UiText>();
            if (text is null) continue;
            if (child.Name == "coinText") text.Text = NumberTexts.Of(game.dungenCoin);
            else if (child.Name == "roundText") text.Text = (game.Round - 1) + (game.newHighLevel ? "(新纪录！)" : "");
            else if (child.Name == "seedText") text.Text = SeedLine(game);
        }
    }

    /// <summary>The run's seed as the panels show it: --seed with this number plays the run again.</summary>
    public static string SeedLine(GameManager game)
    {
        // One string rather than the number's and then the line's: every run shows a new seed.
        Span<char> digits = stackalloc char[20];
        game.runSeed.TryFormat(digits, out var length, default, System.Globalization.CultureInfo.InvariantCulture);
        return string.Concat("种子：", digits[..length]);
    }

    /// <summary>
    /// The card of a lost run: floors passed, coins collected, the character's best floor and
    /// whether this run set it. It stays until the next run starts.
    /// </summary>
    public void ShowGameOverCard()
    {
        if (GameOverCard is null) return;
        HideExitConfirm();
        HideDetails();
        GameOverCard.Parent?.GetComponent<RunEndCard>()?.Show(Game);
    }

    /// <summary>
    /// Opens or refills the altar's page: up to three blessings not yet used in this run, drawn at
    /// random, each with its price and a button that accepts it when the player can pay. The
    /// altar waits on the board, input closed, until the page is closed; closing it uses the altar up.
    /// </summary>
    public void ShowAltarPage(DungenObjScript dungenObj)
    {
        var game = Game;
        do_activeAltarPage = dungenObj;
        if (AltarGroup is null) return;
        AltarGroup.SetActive(true);
        var catalogue = game.worldData.altarblessData;
        var crystals = game.player.CRYSTAL;
        var left = catalogue.GetCanUseBlessList();
        altarOffers.Clear();
        while (altarOffers.Count < 3 && left.Count > 0)
        {
            var pick = game.Random.Range(0, left.Count);
            altarOffers.Add(left[pick]);
            left.RemoveAt(pick);
        }
        // Three offers at most; the redraw button's price is refreshed wherever the layout puts it.
        var page = 0;
        foreach (var child in AltarGroup.Children)
        {
            if (child.Name == "Altar_Reselect")
            {
                SetChildText(child, "Text", "重新选择 水晶: " + game.blessManager.blessReselecCost);
                if (child.GetComponent<UiButton>() is { } reselect) reselect.Interactable = crystals >= game.blessManager.blessReselecCost;
            }
            else if (child.Name == "Altar_PageGroup" && page < 3)
            {
                // With fewer than three blessings left the page shows what there is.
                child.SetActive(page < altarOffers.Count);
                if (page < altarOffers.Count) FillAltarOffer(child, altarOffers[page], catalogue, crystals);
                page++;
            }
        }
        SetText(AltarGroup.Find("Altar_Crystal"), "你的水晶: " + crystals);
        AltarGroup.Find("Altar_Empty")?.SetActive(altarOffers.Count == 0);
    }

    private static void FillAltarOffer(GameObject page, string name, Blessings.AltarblessData catalogue, int crystals)
    {
        var k = Array.IndexOf(catalogue.blessNames, name);
        SetChildText(page, "Title", name + ":");
        SetChildText(page, "Detail", catalogue.blessDetails[k]);
        SetChildText(page, "CrystalNum", " x " + catalogue.blessSpends[k]);
        var choose = page.Find("ChooseButton");
        if (choose is null) return;
        var button = choose.GetComponent<UiButton>();
        var accept = choose.GetComponent<Blessings.ActiveAltarButton>();
        if (crystals < catalogue.blessSpends[k])
        {
            if (button is not null) button.Interactable = false;
            SetChildText(choose, "Text", "水晶不足");
            return;
        }
        if (button is not null) button.Interactable = true;
        if (accept is not null) accept.blessName = catalogue.blessNames[k];
        SetChildText(choose, "Text", "接受祝福");
    }

    /// <summary>The names on the page, in page order.</summary>
    public IReadOnlyList<string> AltarOffers => altarOffers;

    private readonly List<string> altarOffers = new(3);

    /// <summary>
    /// Closes the altar's page and consumes the altar: it leaves the board as a counted tap and the
    /// move starts, whether a blessing was taken or not. So a redraw is never free (leaving and
    /// tapping again would be one) and a floor whose last objects are altars still ends.
    /// </summary>
    public void HideAltarPage()
    {
        AltarGroup?.SetActive(false);
        var altar = do_activeAltarPage;
        if (altar is null || altar.GameObject.IsDestroyed) return;
        altar.DungenObjDestory(true);
        do_activeAltarPage = null;
    }

    /// <summary>Pays for a new draw at the run's rising price and shows it.</summary>
    public void ReselectBless()
    {
        var game = Game;
        var bless = game.blessManager;
        if (do_activeAltarPage is null || game.player.CRYSTAL < bless.blessReselecCost) return;
        game.player.CRYSTAL = game.player.CRYSTAL - bless.blessReselecCost;
        bless.blessReselecCost *= 2;
        ShowAltarPage(do_activeAltarPage);
    }

    /// <summary>Keys 1 to 3 press the offers' buttons and R the redraw, exactly as a click would.</summary>
    private bool AltarKeys()
    {
        if (AltarGroup is not { ActiveSelf: true }) return false;
        var pressed = Input.GetKeyDown(Key.One) || Input.GetKeyDown(Key.Keypad1) ? 0 : Input.GetKeyDown(Key.Two) || Input.GetKeyDown(Key.Keypad2) ? 1 : Input.GetKeyDown(Key.Three) || Input.GetKeyDown(Key.Keypad3) ? 2 : -1;
        if (pressed >= 0)
        {
            var page = 0;
            foreach (var child in AltarGroup.Children)
            {
                if (child.Name != "Altar_PageGroup") continue;
                if (page++ != pressed) continue;
                if (child.ActiveSelf) Press(child.Find("ChooseButton")?.GetComponent<UiButton>());
                return true;
            }
            return true;
        }
        if (Input.GetKeyDown(Key.R))
        {
            Press(AltarGroup.Find("Altar_Reselect")?.GetComponent<UiButton>());
            return true;
        }
        return false;
    }

    private static void Press(UiButton? button)
    {
        if (button is { Interactable: true }) button.OnClick?.Invoke();
    }

    private static void SetText(GameObject? go, string value)
    {
        if (go?.GetComponent<UiText>() is { } text) text.Text = value;
    }

    private static void SetChildText(GameObject parent, string child, string value)
    {
        var text = parent.Find(child)?.GetComponent<UiText>();
        if (text is not null) text.Text = value;
    }
}
