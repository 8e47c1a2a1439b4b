/*
 * Sets up a buff manager with holders and recording buffs, so that buff rules can be tested
 * without running the game. A test takes an owner and its list from Holder, creates buffs with
 * Probe and passes them to Buffs. The hooks that ran are then listed in Fired, and the log lines
 * in Log. The constructor also sets the static GameManager.gameManager, so only one fixture can be
 * in use at a time, and Dispose clears it.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Buffs;

/// <summary>A dispatcher with a run controller of its own, its buff log captured; no scene needed.</summary>
public sealed class BuffFixture : IDisposable
{
    public BuffFixture()
    {
        // The two managers refer to each other, so the game manager is made first and receives its
        // buff manager below. The log sink is attached before any buff exists, so no line is
        // missed.
        Game = new GameManager { debugManager = new DebugManager { debug_Buff_Trigger = true, Sink = new EngineLog() } };
        Game.debugManager.Sink!.AddSink(Log);
        Buffs = new BuffManager(Game);
        Game.buffManager = Buffs;
        GameManager.gameManager = Game;
    }

    public GameManager Game { get; }
    public BuffManager Buffs { get; }
    public MemoryLogSink Log { get; } = new();
    public List<string> Fired { get; } = new();

    /// <summary>
    /// Returns the component's own list, not a copy, so tests see later additions and compaction
    /// through it.
    /// </summary>
    public (GameObject Owner, List<BaseBuff> List) Holder(string name = "holder")
    {
        var go = new GameObject(name);
        var h = go.AddComponent(new TestHolder());
        return (go, h.GetBuffList());
    }

    /// <summary>
    /// Buffs are of type NewBuff unless a test changes addType before adding them.
    /// </summary>
    public Probe Probe(string name, params E_BuffTriggerTime[] times) =>
        new(this) { buffName = name, triggerTimes = times, addType = E_BuffAddType.NewBuff };

    public void Dispose() => GameManager.gameManager = null;

    public sealed class TestHolder : Component, IBuff
    {
        private readonly List<BaseBuff> list = new();
        public List<BaseBuff> GetBuffList() => list;
        public void ClearBuffList() => list.Clear();
        public bool isPlayer() => false;
    }
}

/// <summary>A buff that records its hooks and can run an extra action inside one.</summary>
public sealed class Probe(BuffFixture fixture) : BaseBuff
{
    /// <summary>
    /// Runs inside the hook, after it has been noted, which lets a test remove, add or call buffs
    /// in the middle of a walk.
    /// </summary>
    public Action? OnMove;
    public Action? OnCoin;

    private void Note(string hook) => fixture.Fired.Add(buffName + "." + hook);

    public override void OnClick() => Note("OnClick");
    public override void OnDODestory() => Note("OnDODestory");
    public override void OnBuffCreate() => Note("OnBuffCreate");
    public override void OnBuffRemove() => Note("OnBuffRemove");
    public override void OnBuffTranlate() => Note("OnBuffTranlate");
    public override void OnCoinCollect()
    {
        Note("OnCoinCollect");
        OnCoin?.Invoke();
    }

    /// <summary>
    /// The base call comes last because it counts down continueTime and may end the buff. Fired
    /// therefore shows the move before any removal it causes; without the base call the buff would
    /// never expire.
    /// </summary>
    public override void OnPlayerMoveStart()
    {
        Note("OnPlayerMoveStart");
        OnMove?.Invoke();
        base.OnPlayerMoveStart();
    }

    /// <summary>
    /// Here the base call counts down continueRoundTime in the same way.
    /// </summary>
    public override void OnRoundStart()
    {
        Note("OnRoundStart");
        base.OnRoundStart();
    }
}
