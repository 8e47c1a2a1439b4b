using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Screens;

/// <summary>
/// The start screen and the character screen in the headless host, used as a player uses them:
/// clicks land on a control's centre and go through the input path, so a hidden or greyed
/// control does what it would do on screen, which is nothing.
/// </summary>
public sealed class ScreenDriver : IDisposable
{
    public const string NewSave =
        "{\"coin\":0,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
        + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}";

    public ScreenDriver(string? save = null, string? firstScene = null)
    {
        Harness = new GameHarness(firstScene: firstScene, toTheRun: false);
        if (save is not null) File.WriteAllText(SavePath, save);
    }

    /// <summary>A save with these coins, unlocked characters, upgrade counts and pick; the rest as in a new save.</summary>
    public static string Save(int coin = 0, int pick = 0, int[]? unlocked = null, int[]? upgrads = null, int[]? best = null) =>
        "{\"coin\":" + coin + ",\"nowPickCharcterID\":" + pick
        + ",\"unlockCharcterIDs\":[" + string.Join(",", unlocked ?? [0]) + "]"
        + ",\"charcterHighLevel\":[" + string.Join(",", best ?? new int[8]) + "]"
        + ",\"charcterUpgrads\":[" + string.Join(",", upgrads ?? new int[8]) + "],\"saveDataVersion\":0}";

    public GameHarness Harness { get; }
    public HeadlessHost Host => Harness.Host;
    public Engine Engine => Harness.Engine;
    public string ActiveScene => Engine.Scenes.ActiveScene;
    public string SavePath => Harness.Data.File("SaveData.txt");
    public string SaveText() => File.ReadAllText(SavePath);
    public int SavesWritten => Harness.Log.Lines.Count(l => l == "保存成功");

    public WorldData World => Engine.World.Find("WorldData")?.GetComponent<WorldData>()
        ?? throw new InvalidOperationException("no world data");

    public StartSceneManager Start => Engine.World.Find(StartSceneManager.ObjectName)?.GetComponent<StartSceneManager>()
        ?? throw new InvalidOperationException("not on the start screen");

    public PlayerSceneManager Screen => PlayerSceneManager.playerSceneManager
        ?? throw new InvalidOperationException("no character screen");

    /// <summary>Builds the start screen and runs its first frame, which loads or creates the save.</summary>
    public ScreenDriver OnStartScreen()
    {
        Host.Frames(2);
        Assert.Equal(StartScene.Name, ActiveScene);
        return this;
    }

    /// <summary>The start screen, then its button; <paramref name="beforeOpening"/> may change the loaded world data first.</summary>
    public ScreenDriver OnCharacterScreen(Action<WorldData>? beforeOpening = null)
    {
        OnStartScreen();
        beforeOpening?.Invoke(World);
        Click(Start.StartButton);
        Assert.Equal(PlayerScene.Name, ActiveScene);
        return this;
    }

    public void Click(GameObject control) => Host.Click(control.Position);

    public void Click(UiButton button) => Click(button.GameObject);

    /// <summary>A purchase as the player makes it: the offer's button, then 确定 in the question it asks.</summary>
    public void Buy(UiButton offer)
    {
        Click(offer);
        Assert.True(Screen.PurchaseAsked, "the purchase did not ask first");
        Click(Screen.purchaseOk);
    }

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.Frame();
    }

    public Row UpgradRow(int i) => new(Screen.upgradGroups[i]);

    /// <summary>The character shown, read from the screen.</summary>
    public string ShownName => Screen.CharcterName.Text;

    public bool Shown(UiButton button) => button.GameObject.ActiveInHierarchy;

    /// <summary>Usable as the player sees it: on screen and not greyed.</summary>
    public bool Usable(UiButton button) => Shown(button) && button.Interactable;

    public void Dispose() => Harness.Dispose();

    /// <summary>One upgrade row, read through the child names the screen promises.</summary>
    public sealed class Row(GameObject row)
    {
        public GameObject GameObject => row;
        public bool Shown => row.ActiveInHierarchy;
        public string Title => Text("UpgradTitle");
        public string Detail => Text("UpgradText");
        public string Cost => Text("UpgradCostText");
        public bool CostShown => row.Find("UpgradCostText")!.ActiveSelf && row.Find("UpgradCostIcon")!.ActiveSelf;
        public UiButton Button => row.Find("UpgradButton")!.GetComponent<UiButton>()!;
        public UnlockUpgradButton Unlock => row.Find("UpgradButton")!.GetComponent<UnlockUpgradButton>()!;
        public string ButtonText => row.Find("UpgradButton")!.Children[0].GetComponent<UiText>()!.Text;

        private string Text(string name) => row.Find(name)!.GetComponent<UiText>()!.Text;
    }
}
