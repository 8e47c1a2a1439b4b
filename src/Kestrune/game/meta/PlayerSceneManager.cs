using System.Globalization;
using Kestrune.Game.Ads;
using Kestrune.Game.History;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Game.Seeds;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Meta;

/// <summary>
/// The character screen: steps through the usable characters, shows one at a time, unlocks
/// characters, buys their upgrades and starts a run. Prices are enforced by the buttons alone:
/// a button the player cannot afford is not interactable, so it cannot be clicked, and the
/// operations behind the buttons do not compare coins themselves.
/// </summary>
public sealed class PlayerSceneManager : ScreenBehaviour
{
    /// <summary>The object's name (as the ad controller spells it when it pays a reward).</summary>
    public const string ObjectName = "PlayerScneManager";

    private static readonly Rgba LockedTint = new(90, 90, 100);

    public WorldData worldData = null!;
    public UiImage charcterImage = null!;
    public UiButton leftButton = null!;
    public UiButton rightButton = null!;
    public UiButton UnlockButton = null!;
    public UiButton GameStartButton = null!;
    public UiButton DailyButton = null!;
    public SeedField seedField = null!;
    public UiText coinText = null!;
    public UiText CharcterDetailText = null!;
    public UiText CharcterName = null!;
    public UiText HighLevelText = null!;
    public UiText CharcterHpText = null!;
    public UiText upgradLevelText = null!;
    public UiText armorText = null!;
    public GameObject[] upgradGroups = [];
    public GameObject HelpUIGroup = null!;
    /// <summary>The rewarded-video panel; it holds the status text "adDetailText".</summary>
    public GameObject adGrounp = null!;
    public List<int> useableCharcterIDs = new();
    // Per thread, like the run controller: one game per engine, one engine per thread.
    [ThreadStatic] public static PlayerSceneManager? playerSceneManager;
    /// <summary>The ad controller, which outlives the screen; none when the game was started without the start screen's objects.</summary>
    public ADManager? adManager;

    /// <summary>Shown over the picture of a character that is still locked.</summary>
    public GameObject? lockIcon;
    /// <summary>Says "金币不足" by a greyed purchase the player cannot afford.</summary>
    public ShortNotice? coinShortNotice;
    public const string CoinShortText = "金币不足";

    /// <summary>Stands where the upgrade rows would, for a character that has none to sell.</summary>
    public GameObject? noUpgradGroup;
    /// <summary>The rewarded-video panel's play control: usable only while a loaded video waits.</summary>
    public UiButton? adPlayButton;
    public const string AdPlayText = "播放";
    public const string AdLoadingText = "加载中…";

    /// <summary>The question before a purchase and its parts.</summary>
    public GameObject? purchaseConfirm;
    public UiText purchaseTitle = null!;
    public UiText purchaseWhat = null!;
    public UiText purchaseCost = null!;
    public UiText purchaseLeft = null!;
    public UiButton purchaseOk = null!;
    public UiButton purchaseCancel = null!;
    public const string UnlockQuestion = "解锁这个角色？";
    public const string UpgradQuestion = "购买这项升级？";

    // What 确定 buys: a character (no upgrade) or one upgrade of one character, at the price the question named.
    private bool pendingIsUpgrad;
    private int pendingPlayer = -1, pendingUpgrad, pendingCost;

    public override void Awake()
    {
        // The world data comes from the start screen; without it there is nothing to show.
        var data = World.Find("WorldData")?.GetComponent<WorldData>();
        if (GuardStart(data is not null)) return;
        if (playerSceneManager is null || IsGone(playerSceneManager)) playerSceneManager = this;
        worldData = data!;
        // Filled now rather than on the first frame: the frame that loads a scene is drawn
        // before any Start runs, and would show the screen empty for a moment.
        Open();
    }

    private void Open()
    {
        adManager = World.Find(ADManager.ObjectName)?.GetComponent<ADManager>();
        HideHelpUI();
        UpdateCoinUI();
        useableCharcterIDs = worldData.charcterData.GetUsebleCharcterID();
        if (useableCharcterIDs.Count == 0) return;
        var id = worldData.nowPickCharcter is null || !useableCharcterIDs.Contains(worldData.nowPickCharcterID)
            ? useableCharcterIDs[0]
            : worldData.nowPickCharcterID;
        ChooseCharcter(id);
    }

    /// <summary>The keys do what the visible controls do, and nothing a hidden or greyed one would not.</summary>
    public override void Update()
    {
        if (SentToStart) return;
        if (adGrounp.ActiveSelf) ShowVideoState();
        var input = Input;
        // The question before a purchase is a panel: Escape (the panel stack's) answers no, Enter yes.
        if (purchaseConfirm is { } question && Engine.Panels.HasKeys(question))
        {
            if (input.GetKeyDown(Key.Enter)) ConfirmPurchase();
            return;
        }
        // Typing into the seed field: only Enter (start with it) is the screen's then; a panel over it comes first.
        if (!SentToStart && Engine.Panels.ScreenHasKeys && seedField.TakeKeys(input))
        {
            if (input.GetKeyDown(Key.Enter) && GameStartButton.IsLive && GameStartButton.Interactable) GameStart();
            return;
        }
        // The help and the video's panel are panels too: Escape closes them, and the screen's keys wait meanwhile.
        if (!ScreenKeys()) return;
        if (input.GetKeyDown(Key.S))
        {
            ShowStats();
            return;
        }
        if (input.GetKeyDown(Key.Left) && leftButton.GameObject.ActiveSelf) nextCharcter(-1);
        else if (input.GetKeyDown(Key.Right) && rightButton.GameObject.ActiveSelf) nextCharcter(1);
        if (input.GetKeyDown(Key.Enter) && GameStartButton.IsLive && GameStartButton.Interactable) GameStart();
    }

    public override void OnDestroy()
    {
        if (playerSceneManager == this) playerSceneManager = null;
    }

    public void UpdateCoinUI() => coinText.Text = Number(worldData.coin);

    public void ChooseCharcter(int charcterID)
    {
        var prefabs = worldData.charcterData.charcterPrefabs;
        if (charcterID < 0 || charcterID >= prefabs.Length)
        {
            EngineLog.Write("没有该编号的角色,无法选择该角色:" + Number(charcterID));
            return;
        }
        worldData.nowPickCharcter = prefabs[charcterID];
        worldData.nowPickCharcterID = charcterID;
        UpdatePlayerData(charcterID);
    }

    /// <summary>Steps <paramref name="id"/> places through the usable characters; a step past either end does nothing.</summary>
    public void nextCharcter(int id)
    {
        var p = useableCharcterIDs.IndexOf(worldData.nowPickCharcterID);
        var target = p + id;
        if (p < 0 || target < 0 || target >= useableCharcterIDs.Count) return;
        ChooseCharcter(useableCharcterIDs[target]);
    }

    /// <summary>Fills the whole screen for one character.</summary>
    public void UpdatePlayerData(int playerID)
    {
        var c = worldData.charcterData;
        var w = worldData;
        // What it said was about the screen as it was.
        coinShortNotice?.Hide();
        charcterImage.Sprite = c.charcterImages[playerID];

        leftButton.GameObject.SetActive(true);
        rightButton.GameObject.SetActive(true);
        var position = useableCharcterIDs.IndexOf(playerID);
        if (position == 0) leftButton.GameObject.SetActive(false);
        if (position >= 0 && position == useableCharcterIDs.Count - 1) rightButton.GameObject.SetActive(false);

        var unlocked = w.unlockCharcterIDs.Contains(playerID);
        if (!unlocked)
        {
            GameStartButton.Interactable = false;
            DailyButton.Interactable = false;
            UnlockButton.GameObject.SetActive(true);
            var price = c.unlockCoins[playerID];
            var label = UnlockButton.GameObject.GetComponentInChildren<UiText>();
            if (label is not null) label.Text = "解锁：" + Number(price) + "金币";
            UnlockButton.Interactable = w.coin >= price;
        }
        else
        {
            UnlockButton.GameObject.SetActive(false);
            GameStartButton.Interactable = true;
            DailyButton.Interactable = true;
        }
        charcterImage.Color = unlocked ? Rgba.White : LockedTint;
        lockIcon?.SetActive(!unlocked);

        HighLevelText.Text = WorldData.BestFloorLabel + ":" + Number(WorldData.FloorReached(At(w.charcterHighLevel, playerID)));
        CharcterDetailText.Text = c.charcterDetails[playerID];
        CharcterName.Text = c.charcterNames[playerID];

        var bought = At(w.charcterUpgrads, playerID);
        if (!unlocked) upgradLevelText.Text = "未解锁";
        else if (w.charcterUpgrads.Count > 0 && LevelName(bought) is { } level) upgradLevelText.Text = level;

        CharcterHpText.Text = Number(c.charcterHps[playerID]);
        armorText.Text = Number(c.charcterMaxArmors[playerID]);

        for (var i = 0; i < upgradGroups.Length; i++) UpdateUpgradRow(i, playerID, unlocked, bought);
        // An empty place where the rows stand would look like something failed to show.
        var table = c.charcterUpgrads;
        noUpgradGroup?.SetActive(playerID >= table.Count || table[playerID].Length == 0);
    }

    /// <summary>The question before a purchase is open.</summary>
    public bool PurchaseAsked => purchaseConfirm is { ActiveSelf: true };

    /// <summary>The unlock offer's click: asks first what it costs and what is left.</summary>
    public void AskUnlock()
    {
        var id = worldData.nowPickCharcterID;
        var c = worldData.charcterData;
        // Nothing to ask about: the plain unlock says so in the log.
        if (worldData.unlockCharcterIDs.Contains(id) || id < 0 || id >= c.unlockCoins.Length)
        {
            UnlockPickCharcter();
            return;
        }
        (pendingIsUpgrad, pendingPlayer, pendingUpgrad, pendingCost) = (false, id, 0, c.unlockCoins[id]);
        Ask(UnlockQuestion, c.charcterNames[id], pendingCost);
    }

    /// <summary>An upgrade row's click: asks first what it costs and what is left.</summary>
    public void AskUpgrad(UnlockUpgradButton row)
    {
        var table = worldData.charcterData.charcterUpgrads;
        if (row.playerID < 0 || row.playerID >= table.Count || row.upgradeID < 0 || row.upgradeID >= table[row.playerID].Length) return;
        (pendingIsUpgrad, pendingPlayer, pendingUpgrad, pendingCost) = (true, row.playerID, row.upgradeID, row.costCoin);
        Ask(UpgradQuestion, table[row.playerID][row.upgradeID].upgradName, pendingCost);
    }

    private void Ask(string question, string what, int cost)
    {
        if (purchaseConfirm is null)
        {
            ConfirmPurchase();
            return;
        }
        purchaseTitle.Text = question;
        purchaseWhat.Text = what;
        purchaseCost.Text = "花费 " + Number(cost) + " 金币";
        purchaseLeft.Text = "购买后剩余 " + Number(worldData.coin - cost) + " 金币";
        purchaseConfirm.SetActive(true);
    }

    /// <summary>确定: buys what the question named, at its price.</summary>
    public void ConfirmPurchase()
    {
        purchaseConfirm?.SetActive(false);
        var id = pendingPlayer;
        if (id < 0) return;
        pendingPlayer = -1;
        // The offer must still stand as asked: nothing in between may have bought it already.
        if (pendingIsUpgrad) UnlockCharcterUpgrad(id, pendingUpgrad, pendingCost);
        else if (id == worldData.nowPickCharcterID) UnlockPickCharcter();
    }

    /// <summary>取消: nothing is bought.</summary>
    public void CancelPurchase()
    {
        purchaseConfirm?.SetActive(false);
        pendingPlayer = -1;
    }

    /// <summary>播放 can be pressed only when a loaded video waits; until then it says the video is loading.</summary>
    private void ShowVideoState()
    {
        if (adPlayButton is null) return;
        var state = adManager?.Video ?? ADManager.VideoState.None;
        adPlayButton.Interactable = state == ADManager.VideoState.Ready;
        var label = adPlayButton.GameObject.GetComponentInChildren<UiText>();
        if (label is not null) label.Text = state == ADManager.VideoState.Loading ? AdLoadingText : AdPlayText;
    }

    public void UnlockPickCharcter()
    {
        var id = worldData.nowPickCharcterID;
        if (worldData.unlockCharcterIDs.Contains(id))
        {
            EngineLog.Write("该角色已经解锁，无需再次解锁");
            return;
        }
        worldData.unlockCharcterIDs.Add(id);
        worldData.AddCoin(-worldData.charcterData.unlockCoins[id]);
        UpdateCoinUI();
        UpdatePlayerData(id);
        worldData.SaveData();
    }

    /// <summary>A click on the greyed unlock offer: when coins are what is missing, say so by it. Nothing is spent.</summary>
    public void ExplainUnlock()
    {
        var id = worldData.nowPickCharcterID;
        var prices = worldData.charcterData.unlockCoins;
        if (worldData.unlockCharcterIDs.Contains(id) || id < 0 || id >= prices.Length || worldData.coin >= prices[id]) return;
        coinShortNotice?.Show(CoinShortText, UnlockButton.GameObject.Position);
    }

    /// <summary>
    /// A click on a greyed upgrade button: only the next upgrade of an unlocked character is
    /// for sale, so only that one can lack coins; a bought or hidden one says nothing.
    /// </summary>
    public void ExplainUpgrad(UnlockUpgradButton row)
    {
        var id = row.playerID;
        var offered = worldData.unlockCharcterIDs.Contains(id) && At(worldData.charcterUpgrads, id) == row.upgradeID
            && id < worldData.charcterUpgrads.Count;
        if (!offered || worldData.coin >= row.costCoin) return;
        coinShortNotice?.Show(CoinShortText, row.GameObject.Position);
    }

    /// <summary>Buys the character's next upgrade; only the next one in order is ever offered, so the ID is not needed.</summary>
    public void UnlockCharcterUpgrad(int playerID, int upgreadID, int coinCost)
    {
        var counts = worldData.charcterUpgrads;
        if (playerID < 0 || playerID >= counts.Count) return;
        // A fourth upgrade would make the save unreadable on the next launch; nothing offers one.
        if (counts[playerID] >= SaveDataFile.MaxUpgrads) return;
        counts[playerID] += 1;
        worldData.AddCoin(-coinCost);
        UpdateCoinUI();
        worldData.SaveData();
        UpdatePlayerData(playerID);
    }

    /// <summary>
    /// The save is written first, so the picked character survives a restart of the app. A seed in
    /// the field is the run's; one that is not a seed keeps the run from starting and says why.
    /// </summary>
    public void GameStart()
    {
        if (!SeedText.TryRead(seedField.text, out var seed, out var problem))
        {
            seedField.Focus(true);
            coinShortNotice?.Show("种子无效：" + problem, PlayerScene.SeedFieldCenter);
            return;
        }
        StartRun(seed, null);
    }

    /// <summary>The run of the day: the seed of today's UTC date (<see cref="DailySeed"/>), kept in the history as that day's.</summary>
    public void DailyStart()
    {
        var today = DailySeed.Today(Engine.Clock);
        StartRun(DailySeed.For(today), DailySeed.DateText(today));
    }

    private void StartRun(ulong? seed, string? daily)
    {
        worldData.nextRunSeed = seed;
        worldData.nextRunDaily = daily;
        worldData.SaveData();
        Engine.Scenes.LoadScene(GameScene.Name);
    }

    public void ShowHelpUI() => HelpUIGroup.SetActive(true);

    /// <summary>Opens the ad panel and asks for a new video (the previous one is disposed).</summary>
    public void ShowAdUI()
    {
        adGrounp.SetActive(true);
        adManager?.LoadRewardVideoAd_Vertical();
        ShowVideoState();
    }

    /// <summary>Closes the ad panel; the current video is kept.</summary>
    /// <summary>The statistics screen; its Back returns here. The pick is kept for the way back.</summary>
    public void ShowStats() => StatsSceneManager.Open(Engine);

    public void HideAdUI() => adGrounp.SetActive(false);

    public void PlayAD() => adManager?.PlayRewardVideoAd();

    /// <summary>The reward of a verified video: the panel closes, 2000 coins are added and the save is written.</summary>
    public void AdReard()
    {
        HideAdUI();
        worldData.coin += 2000;
        UpdateCoinUI();
        UpdatePlayerData(worldData.nowPickCharcterID);
        worldData.SaveData();
    }

    public void HideHelpUI() => HelpUIGroup.SetActive(false);

    private void UpdateUpgradRow(int i, int playerID, bool unlocked, int bought)
    {
        var row = upgradGroups[i];
        var table = worldData.charcterData.charcterUpgrads;
        if (playerID >= table.Count || table[playerID].Length < i + 1)
        {
            row.SetActive(false);
            return;
        }
        var u = table[playerID][i];
        row.SetActive(true);
        var title = RowText(row, "UpgradTitle");
        var detail = RowText(row, "UpgradText");
        var button = row.Find("UpgradButton")!.GetComponent<UiButton>()!;
        var unlock = button.GameObject.GetComponent<UnlockUpgradButton>()!;
        var label = button.GameObject.Children[0].GetComponent<UiText>()!;
        title.Text = u.upgradName + "：";
        detail.Text = u.upgradDetail;
        RowText(row, "UpgradCostText").Text = "x" + Number(u.coinCost);
        button.Interactable = true;
        unlock.upgradeID = i;
        unlock.playerID = playerID;
        unlock.costCoin = u.coinCost;

        var listed = worldData.charcterUpgrads.Count > 0;
        bool showCost;
        if (listed && bought >= i + 1)
        {
            button.Interactable = false;
            label.Text = "已解锁";
            showCost = false;
        }
        else
        {
            label.Text = "解锁";
            if (listed && unlocked && bought == i)
            {
                button.Interactable = worldData.coin >= u.coinCost;
                showCost = true;
            }
            else
            {
                label.Text = "???";
                button.Interactable = false;
                title.Text = "???";
                detail.Text = "????????????????";
                showCost = false;
            }
        }
        row.Find("UpgradCostText")!.SetActive(showCost);
        row.Find("UpgradCostIcon")!.SetActive(showCost);
    }

    private static UiText RowText(GameObject row, string name) => row.Find(name)!.GetComponent<UiText>()!;

    private static string? LevelName(int bought) => bought switch
    {
        0 => "初级",
        1 => "中级",
        2 => "高级",
        3 => "大师",
        _ => null,
    };

    private static int At(List<int> list, int i) => i >= 0 && i < list.Count ? list[i] : 0;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // A manager left behind by an engine that is gone counts as destroyed, like one of an unloaded scene.
    private bool IsGone(PlayerSceneManager m) => m.GameObject.IsDestroyed || m.GameObject.World != GameObject.World;
}
