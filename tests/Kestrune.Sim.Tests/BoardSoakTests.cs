/*
 * Steps a simulated game one frame at a time and checks its live state after each frame. Play
 * drives the loop and passes every frame to a Watch, which reads the current GameManager, compares
 * the board, the delayed objects and the pool, and gathers broken rules as text instead of
 * throwing. The Watch carries state from frame to frame, so AfterFrame must run once after each
 * frame, in order. One test makes the player unkillable to cover the whole dungeon; the other lets
 * the player die and looks at what happens after the end.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Sim.Tests;

/// <summary>
/// Whole runs played through the real pointer path, checking the board after every frame:
/// enemies now act between taps, replace objects in their cells and hold buffs on their
/// neighbours, so these are the places where an object could be lost, doubled or left locked.
/// </summary>
public class BoardSoakTests
{
    /// <summary>
    /// Wraps a seed into a valid character index, so the seeds stay usable if the catalogue grows.
    /// </summary>
    private static readonly int Characters = Kestrune.Game.Meta.CharcterCatalogue.Load().charcterNames.Length;

    /// <summary>Watches one run frame by frame and collects every broken rule with the floor it broke on.</summary>
    private sealed class Watch(bool immortal)
    {
        /// <summary>
        /// These sets compare by reference because the question is whether the very same instance
        /// came back, not one that looks like it.
        /// </summary>
        private readonly HashSet<DungenObjScript> previousFloor = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<DungenObjScript> thisFloor = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Objects seen in the pool since the last fill. Such an object may stand on the next floor
        /// again, since it left the board in between.
        /// </summary>
        private readonly HashSet<DungenObjScript> pooledSince = new(ReferenceEqualityComparer.Instance);
        private GameManager? game;
        /// <summary>
        /// No floor has this number, so the first fill of a game is also seen as a new one.
        /// </summary>
        private int round = -1;
        private (int Taps, int Coins, int Crystals, int Round)? atEnd;
        public readonly List<string> Faults = new();
        public int Floors;

        private void Fault(string what)
        {
            // Capped at 20, so a rule that stays broken for thousands of frames cannot flood the
            // message; one entry is enough to fail the test.
            if (Faults.Count < 20) Faults.Add($"floor {game?.Round}: {what}");
        }

        public void AfterFrame()
        {
            var g = GameManager.gameManager;
            if (g is null) return;
            // A new manager means a new game: anything remembered from the old one would raise
            // false faults. Faults and Floors are kept, as they belong to the whole watch.
            if (g != game)
            {
                game = g;
                round = -1;
                atEnd = null;
                previousFloor.Clear();
                thisFloor.Clear();
                pooledSince.Clear();
            }
            // Acts in the first watched frame and again only if the maximum drops below 100,000.
            // Health is not refilled in between, so the raised limit has to last the run.
            if (immortal && g.player.MAXHP < 100_000)
            {
                g.player.AddHpLimit(1_000_000);
                g.player.HP = g.player.MAXHP;
            }
            var objects = g.gameObjectManager;
            var board = objects.dungenObjList;
            var delayed = objects.delayJoinDungenObjList;
            var pool = objects.dungenObjDisableList;

            if (g.b_gameover)
            {
                // Nothing is counted or paid once the run has ended, whatever still runs.
                var now = (g.NowRoundClickNum, g.dungenCoin, g.player.CRYSTAL, g.Round);
                // The first frame after the end sets the reference, and each later frame must read
                // the same four numbers.
                if (atEnd is null) atEnd = now;
                else if (atEnd != now) Fault($"the run ended at {atEnd} but later read {now}");
                // The board rules below are for a run in play, so they are skipped once it has
                // ended.
                return;
            }

            // An object belongs either to the pool or to the board and its delayed list; in both,
            // it could be handed out while it still stands in a cell.
            foreach (var o in pool)
            {
                pooledSince.Add(o);
                if (board.Contains(o) || delayed.Contains(o)) Fault($"{o.DO_name} at ({o.ID_X},{o.ID_Y}) is on the board and in the pool");
            }

            // Delayed objects already claim their cell, so they are checked together with the
            // board. Add returns false for a cell that is taken, which reveals the second object
            // in it.
            var cells = new HashSet<(int, int)>();
            foreach (var o in board.Concat(delayed))
            {
                if (!cells.Add((o.ID_X, o.ID_Y))) Fault($"two objects stand in cell ({o.ID_X},{o.ID_Y})");
                // Columns and rows run from 0 to 2. With nine objects, no shared cell and none
                // outside, a fill must cover the whole board.
                if (o.ID_X is < 0 or > 2 || o.ID_Y is < 0 or > 2) Fault($"{o.DO_name} stands outside the board at ({o.ID_X},{o.ID_Y})");
                thisFloor.Add(o);
            }

            // True once per floor: the round has changed, spawning is done and the player has
            // control. Checking earlier would count a board that is still being filled.
            if (g.Round != round && g.spawnDungenFinsh && g.b_control)
            {
                round = g.Round;
                Floors++;
                if (board.Count + delayed.Count != 9) Fault($"the fill left {board.Count + delayed.Count} objects, not 9");
                // At this point previousFloor holds what was seen up to and including the
                // preceding fill, so an object from that opening board is a fault here unless it
                // passed through the pool.
                foreach (var o in board)
                    if (previousFloor.Contains(o) && !pooledSince.Contains(o)) Fault($"{o.DO_name} at ({o.ID_X},{o.ID_Y}) stayed from the floor before");
                // The sets move on only after the check above. For floor 5, previousFloor becomes
                // all that was seen since floor 4 opened, and thisFloor starts again from floor
                // 5's board.
                previousFloor.Clear();
                previousFloor.UnionWith(thisFloor);
                thisFloor.Clear();
                thisFloor.UnionWith(board);
                pooledSince.Clear();
            }

            // Objects growing in or shrinking away have their tap area off and are between states.
            foreach (var o in board)
                if (o.GameObject.GetComponent<BoxCollider2D>() is { Enabled: true }) Holds(o, board, delayed);
        }

        /// <summary>What an object holds must have a holder standing next to it (or anywhere, for a warlock's poison).</summary>
        private void Holds(DungenObjScript o, List<DungenObjScript> board, List<DungenObjScript> delayed)
        {
            var at = $"{o.DO_name} at ({o.ID_X},{o.ID_Y})";
            var lockBuff = Live(o, Buff_Lock.Name);
            // The flag and the live lock buff must agree in both directions: a flag without a buff
            // is as wrong as a buff without a flag.
            if (o.isLock != (lockBuff is not null)) Fault($"{at} has isLock {o.isLock} but {(lockBuff is null ? "no" : "a")} lock");
            if (lockBuff is not null)
            {
                // Only adjacent blockers whose own buff is live count. A lock value of 2 beside
                // one such blocker is a fault, while a value of 1 beside two passes.
                var blockers = board.Concat(delayed).Count(n => n is DO_Blocker && Adjacency.IsAdjacent(o, n) && Live(n, "Buff_Blocker") is not null);
                if (blockers == 0) Fault($"{at} is still locked with no blocker next to it");
                else if (lockBuff.buffValue > blockers) Fault($"{at} holds {lockBuff.buffValue} locks for {blockers} blockers");
            }
            foreach (var b in o.GetBuffList())
            {
                // A disabled buff can still be in the list but no longer acts, so it needs no
                // holder.
                if (b.disable) continue;
                // The bonus must come from this very captain: the releaser itself has to be
                // adjacent with its buff live, so another captain nearby does not excuse it.
                if (b is Buff_GoblinCaptain_LifeUp && !board.Any(n => n.GameObject == b.releaser && Adjacency.IsAdjacent(o, n) && Live(n, "Buff_GoblinCaptain") is not null))
                    Fault($"{at} keeps a captain's bonus with no captain next to it");
                if (b is Buff_PoisonWarlock_Posion && !board.Concat(delayed).Any(n => n is DO_PoisonWarlock && Live(n, "Buff_PoisonWarlock") is not null))
                    Fault($"{at} is still poisoned with no warlock on the board");
            }
            if (o is DO_EnemyScipt e)
            {
                if (e.hp <= 0) Fault($"{at} stands with {e.hp} health");
                // Icon and countdown must match both ways. A missing TimerText or TextMesh makes
                // the chain below null, which differs from the expected number and so counts as a
                // fault.
                var countdown = o.GetBuffList().OfType<CountdownBuff>().FirstOrDefault(c => !c.disable);
                var timer = o.GameObject.Find("Icon_Timer");
                if (countdown is not null && (timer is not { ActiveSelf: true } || timer.Find("TimerText")?.GetComponent<TextMesh>()?.Text != countdown.Remaining.ToString()))
                    Fault($"{at} does not show its countdown {countdown.Remaining}");
                if (countdown is null && timer is { ActiveSelf: true }) Fault($"{at} shows a countdown it does not have");
            }
        }

        private static BaseBuff? Live(DungenObjScript o, string name) => Adjacency.LiveBuff(o.GetBuffList(), name);
    }

    private static (Watch Watch, RunRecord Record) Play(RunSetup setup, bool immortal)
    {
        // A new host for each run, so no pooled object or other state carries over between test
        // cases.
        var sim = new SimHost();
        var watch = new Watch(immortal);
        sim.Driver.Begin(setup);
        // Finished is the only way out of the loop, so at the limit Stall, not another frame, has
        // to end the run.
        var limit = sim.Frames + SimHost.MaxFramesPerRun;
        while (sim.Driver.Finished is null)
        {
            if (sim.Frames >= limit) sim.Driver.Stall();
            else
            {
                sim.Host.Frame();
                watch.AfterFrame();
            }
        }
        return (watch, sim.Driver.Finished.Value);
    }

    /// <summary>
    /// Seeds 1 to 10 also choose character and upgrade count: seed 7 plays with 7 % 4 = 3 upgrades,
    /// and all four counts occur.
    /// </summary>
    public static TheoryData<ulong, PolicyKind> Immortals => new()
    {
        { 1, PolicyKind.Random }, { 2, PolicyKind.Careful }, { 3, PolicyKind.Greedy },
        { 4, PolicyKind.Random }, { 5, PolicyKind.Careful }, { 6, PolicyKind.Random },
        { 7, PolicyKind.Greedy }, { 8, PolicyKind.Random }, { 9, PolicyKind.Careful }, { 10, PolicyKind.Random },
    };

    [Theory]
    [MemberData(nameof(Immortals))]
    public void An_unkillable_player_reaches_floor_100_and_the_board_keeps_its_rules_after_every_frame(ulong seed, PolicyKind policy)
    {
        var (watch, record) = Play(new RunSetup(seed, (int)(seed % (ulong)Characters), (int)(seed % 4), policy), immortal: true);
        // Checked before the ending, so a broken rule is reported with its floor rather than
        // hidden behind a wrong result.
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults));
        Assert.Equal(RunRecord.Victory, record.EndedBy);
        Assert.True(watch.Floors >= 99, $"only {watch.Floors} floors were watched");
    }

    [Theory]
    [InlineData(11ul)]
    [InlineData(12ul)]
    [InlineData(13ul)]
    [InlineData(14ul)]
    public void A_run_that_ends_in_death_credits_nothing_after_the_end(ulong seed)
    {
        var (watch, record) = Play(new RunSetup(seed, (int)(seed % (ulong)Characters), 0, PolicyKind.Random), immortal: false);
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults));
        // Excluding victory and a stall leaves a run the game itself ended by a loss, the case the
        // comparison after the end is meant for.
        Assert.NotEqual(RunRecord.Victory, record.EndedBy);
        Assert.NotEqual(RunRecord.Stalled, record.EndedBy);
    }
}
