using System.Numerics;
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Sim;

/// <summary>
/// The simulated player, living across scene loads: passes the screens, taps the board through
/// the real pointer path (press and release in one frame), closes what a tap opens, and notes
/// how the run ended. It never calls into the rules; it only presses what a player could press.
/// </summary>
public sealed class SimDriver : Behaviour
{
    private readonly List<DungenObjScript> candidates = new(16);
    private readonly GameRandom choices = new(0);
    private RunSetup setup;
    private bool active;
    private bool awaitingGame;
    private GameManager? game;
    private int taps;
    private int blessingsAtStart = -1;

    private int floorSeen;

    /// <summary>Called once per floor, when the floor first waits for a tap (for tests that compare boards).</summary>
    public Action<GameManager>? FloorOpened { get; set; }

    /// <summary>
    /// Called with the game and the object just before each tap is pressed (for tests that check
    /// what the game predicted). While it is set, as with the expert policy, a tap waits for the
    /// last one's move start, so that what is chosen is the board that will be tapped.
    /// </summary>
    public Action<GameManager, DungenObjScript>? BeforeTap { get; set; }

    /// <summary>The record of the run once it has ended; null while it is going.</summary>
    public RunRecord? Finished { get; private set; }

    public void Begin(RunSetup run)
    {
        setup = run;
        active = true;
        Finished = null;
        game = null;
        taps = 0;
        floorSeen = 0;
        blessingsAtStart = -1;
        // The policy draws from its own source, so a choice never shifts the game's draws.
        choices.Seed(run.Seed ^ 0x5EED_0F_CA11);
    }

    /// <summary>Runs just before the dungeon scene is built: the run's seed and character take effect.</summary>
    public void BeforeRun(World world)
    {
        if (!active) return;
        var data = world.Find("WorldData")?.GetComponent<WorldData>()
            ?? throw new InvalidOperationException("the dungeon was entered without the start screen's data");
        Engine.Random.Seed(setup.Seed);
        var catalogue = data.charcterData;
        var id = setup.Character;
        data.nowPickCharcterID = id;
        data.nowPickCharcter = catalogue.charcterPrefabs[id];
        if (!data.unlockCharcterIDs.Contains(id)) data.unlockCharcterIDs.Add(id);
        while (data.charcterUpgrads.Count <= id) data.charcterUpgrads.Add(0);
        // Only what the character can buy: a level past its table would act on a rule it never sells.
        var forSale = id < catalogue.charcterUpgrads.Count ? catalogue.charcterUpgrads[id].Length : 0;
        if (setup.Upgrades > forSale) setup = setup with { Upgrades = forSale };
        data.charcterUpgrads[id] = setup.Upgrades;
        data.coin = 0;
        awaitingGame = true;
    }

    public override void Update()
    {
        // A finger, not a mouse: once lifted, the pointer is nowhere, so nothing hovers.
        if (!Input.PointerIsDown && !Input.HasPending) Input.PointerInside = false;
        if (!active) return;
        switch (Engine.Scenes.ActiveScene)
        {
            case StartScene.Name:
                Press(World.Find("StartButton"));
                return;
            case PlayerScene.Name:
                Press(World.Find("GameStartButton"));
                return;
            case GameScene.Name:
                PlayDungeon();
                return;
        }
    }

    private void PlayDungeon()
    {
        var g = GameManager.gameManager;
        if (g is null) return;
        if (awaitingGame)
        {
            awaitingGame = false;
            game = g;
        }
        if (g != game)
        {
            // The end of a previous run: a won run waits on its panel for "再来一局".
            if (g.b_gameover && g.uIManager.GameOverUIGroup.ActiveSelf) Press(g.uIManager.GameOverUIGroup.Find("RestartButton"));
            return;
        }
        if (g.b_gameover)
        {
            Finish(g);
            return;
        }
        if (g.uIManager.AltarGroup is { ActiveInHierarchy: true } altar)
        {
            if (setup.Policy == PolicyKind.Expert)
            {
                ChooseAtAltar(g, altar);
                return;
            }
            // The first blessing it can pay for; with none, it leaves, which uses the altar up as a tap.
            foreach (var page in altar.Children)
            {
                if (page.Name != "Altar_PageGroup" || !page.ActiveSelf) continue;
                if (page.Find("ChooseButton")?.GetComponent<UiButton>() is not { Interactable: true }) continue;
                Press(page.Find("ChooseButton"));
                return;
            }
            Press(altar.Find("Altar_Close"));
            return;
        }
        if (!g.b_control || g.b_uiActive || Input.HasPending) return;
        var board = g.gameObjectManager.dungenObjList;
        // A player waits for the board to settle; so taps land on the same board whatever the animation speed.
        for (var i = 0; i < board.Count; i++)
            if (board[i].GameObject.ActiveInHierarchy && board[i].GameObject.LocalScale != Vector2.One) return;
        if ((BeforeTap is not null || TapPolicy.Predicts(setup.Policy)) && g.c_checkPlayerMove is { IsDone: false }) return;
        if (blessingsAtStart < 0) blessingsAtStart = g.worldData.altarblessData.usedBlessList.Count;
        if (g.Round != floorSeen)
        {
            floorSeen = g.Round;
            FloorOpened?.Invoke(g);
        }
        candidates.Clear();
        for (var i = 0; i < board.Count; i++)
        {
            var o = board[i];
            if (o.isLock || !o.GameObject.ActiveInHierarchy) continue;
            if (o.GameObject.GetComponent<BoxCollider2D>() is not { Enabled: true }) continue;
            candidates.Add(o);
        }
        if (candidates.Count == 0) return;
        var target = TapPolicy.Choose(setup.Policy, g, candidates, choices);
        BeforeTap?.Invoke(g, target);
        var at = Engine.WorldToScreen(target.Position);
        Input.Enqueue(InputEvent.Down(at));
        Input.Enqueue(InputEvent.Up(at));
        taps++;
    }

    private readonly List<bool> affordable = new(3);
    private readonly List<GameObject?> offerButtons = new(3);

    /// <summary>The expert weighs the page's offers; with none worth its crystals it leaves (which uses the altar up as a tap).</summary>
    private void ChooseAtAltar(GameManager g, GameObject altar)
    {
        affordable.Clear();
        offerButtons.Clear();
        foreach (var page in altar.Children)
        {
            if (page.Name != "Altar_PageGroup") continue;
            var choose = page.Find("ChooseButton");
            offerButtons.Add(choose);
            affordable.Add(page.ActiveSelf && choose?.GetComponent<UiButton>() is { Interactable: true });
        }
        var pick = ExpertPolicy.ChooseBlessing(g, g.uIManager.AltarOffers, affordable);
        Press(pick >= 0 ? offerButtons[pick] : altar.Find("Altar_Close"));
    }

    /// <summary>Ends the run by the frame limit of the host: nothing was left to tap.</summary>
    public void Stall()
    {
        if (!active) return;
        Finish(game ?? GameManager.gameManager, RunRecord.Stalled);
    }

    private void Finish(GameManager? g, string? endedBy = null)
    {
        active = false;
        var data = g?.worldData;
        var catalogue = data?.charcterData;
        var name = catalogue is not null && setup.Character < catalogue.charcterNames.Length ? catalogue.charcterNames[setup.Character] : "";
        var blessings = data is null || blessingsAtStart < 0 ? 0 : data.altarblessData.usedBlessList.Count - blessingsAtStart;
        var player = g?.player;
        endedBy ??= player is null ? RunRecord.Stalled : player.HP > 0 ? RunRecord.Victory : g!.endCause;
        var taken = data is null || blessings <= 0 ? "" : string.Join(RunRecord.BlessingSeparator, data.altarblessData.usedBlessList.Skip(blessingsAtStart));
        var kind = g is { b_gameover: true } && player is { HP: <= 0 } ? g.endKind : DeathKind.None;
        Finished = new RunRecord(setup.Seed, setup.Character, name, setup.Upgrades, setup.Policy,
            g?.Round ?? 0, taps, g?.dungenCoin ?? 0, player?.CRYSTAL ?? 0, blessings, endedBy, kind, taken);
    }

    private static void Press(GameObject? go)
    {
        if (go?.GetComponent<UiButton>() is { Interactable: true } button && go.ActiveInHierarchy) button.OnClick?.Invoke();
    }
}
