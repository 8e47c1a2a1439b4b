using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Kestrune.Game.Blessings;
using Kestrune.Game.Board;
using Kestrune.Game.Buffs;
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Outcome;
using Kestrune.Game.Players;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Game.Run;

/// <summary>
/// The controller of one run: the board grid, the tap and floor counters, the flags that gate
/// input, the turn from a tap to the player's move, the floor cycle and the end of the run.
/// </summary>
public sealed class GameManager : ScreenBehaviour
{
    /// <summary>One board cell: its centre, column (0 left) and row (0 top, farthest from the player).</summary>
    public readonly record struct SpawnPositionData(Vector2 position, int ID_X, int ID_Y);

    // Per thread: each engine runs its game on one thread, so games side by side never meet.
    [ThreadStatic] public static GameManager? gameManager;
    /// <summary>The start screen has run in this game (see <see cref="ScreenShell.StartPassed"/>).</summary>
    public static bool StartInStartScene
    {
        get => ScreenShell.StartPassed;
        set => ScreenShell.StartPassed = value;
    }

    public GameObjectManager gameObjectManager = null!;
    public WorldData worldData = null!;
    /// <summary>Holds no run state between hooks: made with the controller and kept for every run.</summary>
    public BuffManager buffManager;
    public UIManager uIManager = null!;
    public EffectManager effectManager = null!;
    /// <summary>Made with the controller; each run starts it from nothing (see <see cref="ClearRun"/>).</summary>
    public BlessManager blessManager = new();
    public DebugManager debugManager = null!;
    public DungenObjScript? selectDungenObj;
    /// <summary>Taps made while input was closed, waiting for it to open.</summary>
    public readonly WaitingTaps waitingTaps = new();
    public int nextRoundNeedNum = 5;
    private int nowRoundClickNum;
    public bool newHighLevel;
    public int endRound = 100;
    public int dungenMaxNum = 9;
    public int dungenRowNum = 3;
    public int dungenColNum = 3;
    public float dungenObjStartX = -1.7f;
    public float dungenObjStartY = 1.9f;
    public float dungenObjDistanceX = 1.7f;
    public float dungenObjDistanceY = 1.7f;
    public List<SpawnPositionData> spawnPositions = new();
    private int round;
    public bool b_gameover;
    public bool b_control;
    public Routine c_checkPlayerMove;
    public bool b_uiActive;
    public BasePlayer player = null!;
    public bool spawnDungenFinsh;
    public int dungenCoin;
    /// <summary>What took the last health point: see <see cref="DescribeCause"/>.</summary>
    public string endCause;
    /// <summary>Follows a tap to the end of its move start, for its outcome; null in play.</summary>
    public TapWatch? tapWatch;
    /// <summary>What kind of damage took the last health point: see <see cref="DescribeKind"/>.</summary>
    public DeathKind endKind;
    /// <summary>The skill that took the last health point was an enemy's countdown running out (the card says so).</summary>
    public bool endByCountdown;

    /// <summary>The seed this run's random draws started from: <c>--seed</c> with it plays the run again.</summary>
    public ulong runSeed;
    /// <summary>Counted taps of the whole run.</summary>
    public int runTaps;
    private double runStartTime;
    private bool runRecorded;
    /// <summary>The date of the daily challenge this run is; null for any other run.</summary>
    public string? dailyDate;

    // Spare board copies for move starts (nested ones each take their own). They are scratch, not
    // run state: kept per thread, they outlive restarts instead of being made anew for every run.
    [ThreadStatic] private static Stack<List<DungenObjScript>>? moveCopies;

    public GameManager()
    {
        keypadCell = KeypadCell;
        showDetails = ShowDetails;
        buffManager = new BuffManager(this);
        ClearRun();
    }

    protected internal override void ResetToBuilt() => ClearRun();

    /// <summary>
    /// The run's state as a new controller has it before it wakes: one place for the first build
    /// and for every restart in place. What the scene's build sets (the managers, the content's
    /// numbers) is not the run's and stays.
    /// </summary>
    [MemberNotNull(nameof(endCause))]
    private void ClearRun()
    {
        worldData = null!;
        blessManager.Clear();
        player = null!;
        selectDungenObj = null;
        waitingTaps.Clear();
        nowRoundClickNum = 0;
        newHighLevel = false;
        spawnPositions.Clear();
        round = 0;
        b_gameover = false;
        b_control = false;
        c_checkPlayerMove = default;
        b_uiActive = false;
        spawnDungenFinsh = false;
        dungenCoin = 0;
        endCause = "";
        endKind = DeathKind.None;
        endByCountdown = false;
        runSeed = 0;
        runTaps = 0;
        runStartTime = 0;
        runRecorded = false;
        ClearGuard();
        dailyDate = null;
    }

    public int NowRoundClickNum
    {
        get => nowRoundClickNum;
        set
        {
            if (value > nowRoundClickNum) runTaps += value - nowRoundClickNum;
            nowRoundClickNum = value;
            uIManager.UpdateClickDungenNumUI();
        }
    }

    public int Round
    {
        get => round;
        set
        {
            round = value;
            uIManager.UpdateDungenRound();
        }
    }

    public bool B_GameOver => b_gameover;

    public override void Awake()
    {
        if (GuardStart()) return;
        gameManager = this;
        // A restart in place is a new run too: the history records each from its own first frame.
        World.Find(RunHistory.ObjectName)?.GetComponent<RunHistory>()?.RunBegins(this);
        worldData = World.Find("WorldData")?.GetComponent<WorldData>()
            ?? throw new InvalidOperationException("the dungeon needs the WorldData object from the start scene");
        // A seed chosen on the character screen (typed in, or the day's) is for this run alone.
        if (worldData.nextRunSeed is { } chosen) Random.Seed(chosen);
        dailyDate = worldData.nextRunDaily;
        (worldData.nextRunSeed, worldData.nextRunDaily) = (null, null);
        // The screens before a run draw nothing, so the state here is what --seed sets: the run's seed.
        runSeed = Random.State;
        b_gameover = false;
        NowRoundClickNum = 0;
        var template = worldData.nowPickCharcter
            ?? throw new InvalidOperationException($"no template for character {worldData.nowPickCharcterID}");
        player = KeptPlayer(template) ?? NewPlayer(template);
        worldData.altarblessData.ResetBless();
    }

    /// <summary>
    /// The last run's player when the dungeon restarted in place with the same character: the
    /// restart put it back as it was made, and it joins the world as a new one would.
    /// </summary>
    private BasePlayer? KeptPlayer(ObjectTemplate template)
    {
        var waiting = Engine.Scenes.WaitingTrees;
        for (var i = 0; i < waiting.Count; i++)
        {
            // Character names are unique, and a template names its player after the character.
            if (waiting[i].GetComponent<BasePlayer>() is not { } kept || kept.playerName != template.Name) continue;
            Engine.Scenes.TakeBack(waiting[i]);
            return kept;
        }
        return null;
    }

    private BasePlayer NewPlayer(ObjectTemplate template)
    {
        var made = World.Instantiate(template, template.Prototype.LocalPosition).GetComponent<BasePlayer>()
            ?? throw new InvalidOperationException($"character template '{template.Name}' carries no player");
        // Kept as made: a restart in place with this character takes it up instead of making another.
        Engine.Scenes.KeepWithScene(made.GameObject);
        return made;
    }

    public override void Start()
    {
        if (SentToStart) return;
        newHighLevel = false;
        Round = 0;
        BuildGrid();
        StartRoutine(NextRound());
        player.InitPlayerData();
        player.crystalsEarned = 0;
        runTaps = 0;
        runStartTime = Time.Now;
        var id = worldData.nowPickCharcterID;
        var images = worldData.charcterData.charcterImages;
        if (id >= 0 && id < images.Length) uIManager.playerImage.Sprite = images[id];
        Time.TargetFrameRate = KestruneGame.FrameRate;
        Input.Focus.DirectKeys = keypadCell;
        Input.Details = showDetails;
    }

    /// <summary>The number pad lies as the board does: 7 8 9 the top row, 1 2 3 the bottom one.</summary>
    private BoxCollider2D? KeypadCell(Key key)
    {
        if (key < Key.Keypad1 || key > Key.Keypad9) return null;
        var n = key - Key.Keypad1;
        var x = n % 3;
        var y = dungenColNum - 1 - n / 3;
        var list = gameObjectManager.dungenObjList;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.ID_X == x && o.ID_Y == y && o.GameObject.GetComponent<BoxCollider2D>() is { } area) return area;
        }
        // An empty cell: the key is still the board's, it just taps nothing.
        return null;
    }

    /// <summary>Key I or the right button: the details a long press would show, when a press could be made now.</summary>
    private void ShowDetails(GameObject target)
    {
        RunPendingMove();
        if (b_gameover || !b_control || b_uiActive) return;
        target.GetComponent<DungenObjScript>()?.ShowDungenObjData();
    }

    public override void Update() => waitingTaps.Update(this);

    public override void OnDestroy()
    {
        // However else the scene goes away, a run that was going on counts as left.
        RecordRun(RunEnd.Left);
        if (gameManager == this) gameManager = null;
        if (Input.Details == showDetails) (Input.Focus.DirectKeys, Input.Details) = (null, null);
    }

    public override void OnApplicationQuit() => RecordRun(RunEnd.Left);

    /// <summary>Writes the run to the history, once: the first end that reaches here is the one kept.</summary>
    public void RecordRun(RunEnd end)
    {
        if (runRecorded || SentToStart || worldData is null) return;
        runRecorded = true;
        var history = GameObject.World?.Find(RunHistory.ObjectName)?.GetComponent<RunHistory>();
        // A history that writes nothing (a simulated run's) is not handed an entry built for nothing.
        if (history is not { Records: true }) return;
        var id = worldData.nowPickCharcterID;
        var names = worldData.charcterData.charcterNames;
        var upgrads = worldData.charcterUpgrads;
        history.Record(new RunEntry
        {
            EndedAt = history.now(),
            Character = id,
            CharacterName = id >= 0 && id < names.Length ? names[id] : "",
            Upgrades = id >= 0 && id < upgrads.Count ? upgrads[id] : 0,
            Seed = runSeed,
            Floor = round,
            End = end,
            Cause = end == RunEnd.GameOver ? endCause : "",
            Coins = dungenCoin,
            Crystals = player?.crystalsEarned ?? 0,
            Taps = runTaps,
            Blessings = worldData.altarblessData.usedBlessList.ToArray(),
            PlaySeconds = Time.Now - runStartTime,
            Daily = dailyDate,
        });
    }

    /// <summary>Rows from the top, and within a row columns from the left.</summary>
    public void BuildGrid()
    {
        spawnPositions.Clear();
        for (var r = 0; r < dungenColNum; r++)
            for (var c = 0; c < dungenRowNum; c++)
                spawnPositions.Add(new SpawnPositionData(
                    new Vector2(dungenObjStartX + dungenObjDistanceX * c, dungenObjStartY - dungenObjDistanceY * r), c, r));
    }

    public void SpawnDungen() => gameObjectManager.SpawnRoundByOrder();

    public List<SpawnPositionData> GetSpawnPositionDataList() => spawnPositions;

    /// <summary>The cell at these indices, or the first cell when none matches.</summary>
    public SpawnPositionData GetSpawnPositionData(int ID_X, int ID_Y)
    {
        for (var i = 0; i < spawnPositions.Count; i++)
            if (spawnPositions[i].ID_X == ID_X && spawnPositions[i].ID_Y == ID_Y) return spawnPositions[i];
        return spawnPositions[0];
    }

    public void DestoryDungenObj(DungenObjScript obj) => gameObjectManager.DestoryDungenObj(obj, true);

    /// <summary>After an object has left the board: the floor goes on, or the next floor begins.</summary>
    public void CheckNextRound()
    {
        if (b_gameover) return;
        // A replacement made during the tap still stands in its cell: the board is not empty.
        var standing = gameObjectManager.dungenObjList.Count + gameObjectManager.delayJoinDungenObjList.Count;
        if (standing > 0 && nowRoundClickNum < nextRoundNeedNum)
        {
            b_control = true;
            return;
        }
        StartRoutine(NextRound());
    }

    public void UpdatePlayerData() => uIManager.UpdatePlayerData();

    public void CollectCoin(int coinNum, bool hasEffect, Vector2 vector2)
    {
        dungenCoin += coinNum;
        worldData.AddCoin(coinNum);
        buffManager.CallBuff(player.GetBuffList(), E_BuffTriggerTime.OnCoinCollect);
        uIManager.UpdatePlayerData();
        effectManager.PlayButtomUIChangeAnimation(EffectManager.E_ButtomUIAnimType.coin);
        if (coinNum > 0) effectManager.PlaySound(SoundId.Coin);
        if (hasEffect) effectManager.CreateCollectCoinEffect(vector2);
    }

    /// <summary>Waits for the tap to settle, then starts the player's move.</summary>
    public IEnumerator<Wait> CheckPlayerMove() => MoveCheck.Of(this);

    // The effects a game over ends: found into a list kept from run to run.
    private readonly List<GameObject> endedEffects = new();
    // The input's hooks (the number pad, "what is this?"), made once: each run hands the same ones over.
    private readonly Func<Key, BoxCollider2D?> keypadCell;
    private readonly Action<GameObject> showDetails;

    // Started by every tap: its body is reused rather than an iterator.
    private sealed class MoveCheck : RoutineBody<MoveCheck>
    {
        private const int Move = 1;
        private GameManager game = null!;
        private readonly Func<bool> hasControl;

        public MoveCheck() => hasControl = () => game.b_control;

        public static MoveCheck Of(GameManager game)
        {
            var body = Take();
            body.game = game;
            return body;
        }

        protected override Wait? Next()
        {
            switch (Step)
            {
                case 0:
                    Step = Move;
                    // Asked every frame, but without holding a fast-forwarded floor change to single frames.
                    if (!game.b_control) return Wait.Until(hasControl);
                    goto case Move;
                case Move:
                    game.PlayerStartMove();
                    return null;
                default:
                    return NoSuchStep();
            }
        }

        protected override void LetGo() => game = null!;
    }

    /// <summary>
    /// A tap that settles at once (a miss, an object that stays) or in the routine phase leaves
    /// its move start to the next routine phase; a tap arriving before that runs it first, so
    /// every accepted tap's move start comes before the next tap however the input is bunched.
    /// </summary>
    public void RunPendingMove()
    {
        if (c_checkPlayerMove is not { IsDone: false } pending || !b_control || b_gameover) return;
        pending.Stop();
        PlayerStartMove();
    }

    /// <summary>The board reacts to the player's move: the player's buffs, then each object's.</summary>
    public void PlayerStartMove()
    {
        if (b_gameover) return;
        debugManager.Log(E_DebugLogType.GameControl, "玩家开始新s的行动!");
        tapWatch?.MoveStarting();
        buffManager.CallBuff(player.GetBuffList(), E_BuffTriggerTime.OnPlayerMoveStart);
        // Hooks may replace objects: walk a copy, skipping those that left meanwhile.
        var copies = moveCopies ??= new Stack<List<DungenObjScript>>();
        var copy = copies.Count > 0 ? copies.Pop() : new List<DungenObjScript>(16);
        copy.Clear();
        copy.AddRange(gameObjectManager.dungenObjList);
        for (var i = 0; i < copy.Count; i++)
        {
            var obj = copy[i];
            if (!obj.GameObject.ActiveInHierarchy) continue;
            buffManager.CallBuff(obj.GetBuffList(), E_BuffTriggerTime.OnPlayerMoveStart);
        }
        copy.Clear();
        copies.Push(copy);
        gameObjectManager.MoveDelayDungenObj();
        tapWatch?.MoveEnded(this);
    }

    /// <summary>Ends the floor (clearing what is left) or fills the next one and opens input on it.</summary>
    public IEnumerator<Wait> NextRound() => FloorChange.Of(this);

    // Started on every floor: its body is reused rather than an iterator.
    private sealed class FloorChange : RoutineBody<FloorChange>
    {
        private const int Sweep = 1, Fill = 2, Settle = 3;
        private GameManager game = null!;
        private GameObjectManager objects = null!;

        public static FloorChange Of(GameManager game)
        {
            var body = Take();
            body.game = game;
            return body;
        }

        protected override Wait? Next()
        {
            switch (Step)
            {
                case 0:
                    objects = game.gameObjectManager;
                    // Replacements waiting to join stand on the board too; the last move start lets them join the sweep.
                    if (objects.dungenObjList.Count + objects.delayJoinDungenObjList.Count > 0)
                    {
                        if (game.round != 0) game.PlayerStartMove();
                        if (game.b_gameover) return null;
                        Step = Sweep;
                        return Wait.ForSeconds(0.5f);
                    }
                    Step = Fill;
                    return Wait.ForSeconds(0.5f);
                case Sweep:
                    objects.c = objects.StartRoutine(objects.DestoryAll(0));
                    return null;
                case Fill:
                    // An ended run fills no floor, whatever ended it during the wait.
                    if (game.b_gameover) return null;
                    if (game.endRound != -1 && game.round >= game.endRound)
                    {
                        game.GameVictory();
                        return null;
                    }
                    game.FillFloor();
                    Step = Settle;
                    goto case Settle;
                case Settle:
                    if (!game.spawnDungenFinsh) return Wait.NextFrame;
                    game.OpenFloor(objects);
                    return null;
                default:
                    return NoSuchStep();
            }
        }

        protected override void LetGo()
        {
            game = null!;
            objects = null!;
        }
    }

    /// <summary>The floor before this one is done: the next one grows to a chime.</summary>
    private void FillFloor()
    {
        if (round > 0) effectManager.PlaySound(SoundId.LevelClear);
        NowRoundClickNum = 0;
        uIManager.StartRoutine(uIManager.PlayerNextRoundAnimation());
        spawnDungenFinsh = false;
        SpawnDungen();
        // The card of the run lost before this one stayed up while nothing stood here.
        if (round == 0) RunEndCard.HideIn(World);
    }

    /// <summary>The new floor stands: its start hooks run, input opens, the floor counts and the save is written.</summary>
    private void OpenFloor(GameObjectManager objects)
    {
        buffManager.RemoveDisableBuff(player.GetBuffList());
        buffManager.CallBuff(player.GetBuffList(), E_BuffTriggerTime.OnRoundStart);
        var board = objects.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            buffManager.RemoveDisableBuff(board[i].GetBuffList());
            buffManager.CallBuff(board[i].GetBuffList(), E_BuffTriggerTime.OnRoundStart);
        }
        c_checkPlayerMove.Stop();
        b_control = true;
        if (round > 0)
        {
            newHighLevel = worldData.UpdateHighLevel(worldData.nowPickCharcterID, round);
            worldData.SaveData();
        }
        objects.MoveDelayDungenObj();
        Round = round + 1;
    }

    public void GameOver()
    {
        // Several blows of one tap may each find the health at 0: the run ends once.
        if (b_gameover) return;
        debugManager.Log(E_DebugLogType.GameControl, "GameOver!");
        b_gameover = true;
        endCause = DescribeCause();
        endKind = DescribeKind();
        endByCountdown = buffManager.Firing is CountdownBuff;
        effectManager.PlaySound(SoundId.GameOver);
        RecordRun(RunEnd.GameOver);
        // No move follows an ended run; the tap that ended it stops waiting for one.
        c_checkPlayerMove.Stop();
        gameObjectManager.c = gameObjectManager.StartRoutine(gameObjectManager.DestoryAll(0.5f));
        World.FindAllWithTag(EffectManager.EffectTag, endedEffects);
        for (var i = 0; i < endedEffects.Count; i++) World.Destroy(endedEffects[i]);
        endedEffects.Clear();
        if (EngineLog.Writes) EngineLog.Write("收集金币:" + dungenCoin + "通过层数:" + (round - 1));
        // The run restarts by itself (unless the player switched that off); until then the player sees what it achieved.
        uIManager.ShowGameOverCard();
        StartRoutine(Restart.After(this, 2, byItself: true));
    }

    /// <summary>
    /// What is dealing the damage now, by template name: the enemy whose buff or blow it is; for
    /// a buff on a harmless object (a poisoned potion), the object that put it there; a buff the
    /// player carries (a poison, a curse) is named itself.
    /// </summary>
    public string DescribeCause()
    {
        if (buffManager.Firing is { } buff)
        {
            if (buff.Owner?.GetComponent<DungenObjScript>() is { } holder)
            {
                if (holder is DO_EnemyScipt) return holder.DO_name;
                if (buff.releaser?.GetComponent<DungenObjScript>() is { } giver) return giver.DO_name;
                return holder.DO_name;
            }
            return buff.buffName.Length > 0 ? buff.buffName : buff.GetType().Name;
        }
        return selectDungenObj?.DO_name ?? "unknown";
    }

    /// <summary>The kind of the damage dealt now, by the same reading as <see cref="DescribeCause"/>.</summary>
    public DeathKind DescribeKind()
    {
        if (buffManager.Firing is { } buff)
        {
            if (buff.Owner?.GetComponent<DungenObjScript>() is not null) return DeathKind.Skill;
            return buff switch
            {
                Buff_Posion => DeathKind.Poison,
                Buff_Player_Vampire => DeathKind.Hunger,
                _ => DeathKind.Other,
            };
        }
        return selectDungenObj is DO_EnemyScipt ? DeathKind.Counterblow : DeathKind.Other;
    }

    public void GameVictory()
    {
        b_gameover = true;
        debugManager.Log(E_DebugLogType.GameControl, "游戏胜利");
        effectManager.PlaySound(SoundId.Victory);
        RecordRun(RunEnd.Victory);
        uIManager.ShowGameOverUI();
    }

    public IEnumerator<Wait> RestartGame(float time) => Restart.After(this, time, byItself: false);

    // Started by every run's end: its body is reused rather than an iterator.
    private sealed class Restart : RoutineBody<Restart>
    {
        private const int Now = 1;
        private GameManager game = null!;
        private float time;
        private bool byItself;

        public static Restart After(GameManager game, float seconds, bool byItself)
        {
            var body = Take();
            (body.game, body.time, body.byItself) = (game, seconds, byItself);
            return body;
        }

        protected override Wait? Next()
        {
            switch (Step)
            {
                case 0:
                    Step = Now;
                    if (time > 0) return Wait.ForSeconds(time);
                    goto case Now;
                case Now:
                    // Asked when the time comes: the player may have switched it off meanwhile. The card waits then.
                    if (byItself && !GameSettings.AutoRestart(game.Engine.Prefs))
                    {
                        RunEndCard.In(game.World)?.SayWhetherItWaits(false);
                        return null;
                    }
                    // The same character again: the dungeon keeps its objects and starts over as a new one would.
                    game.Engine.Scenes.RestartActiveScene();
                    return null;
                default:
                    return NoSuchStep();
            }
        }

        protected override void LetGo() => game = null!;
    }

    public IEnumerator<Wait> ShowGameover(float time)
    {
        if (time > 0) yield return Wait.ForSeconds(time);
        uIManager.ShowGameOverUI();
    }

    public void RestartGameNow()
    {
        RecordRun(RunEnd.Left);
        StartRoutine(RestartGame(0));
    }

    public void ExitDungen()
    {
        RecordRun(RunEnd.Left);
        worldData.SaveData();
        Engine.Scenes.LoadScene("PlayerScene");
    }
}
