/*
 * Checks the timing of a turn: when a tap counts, when input closes and reopens, when the move
 * start is announced, and how one floor gives way to the next. A counted tap closes input until
 * its object has shrunk away, and the move start follows one frame after input reopens. Reaching
 * the tap goal or emptying the board hands over to the next-floor routine instead. Tests use
 * TapSafest where a settled turn is enough and the bare Tap where the state in between matters,
 * stepping single frames from there.
 */
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Run;

public class TurnTests
{
    /// <summary>Records, for every move start, whether input was open: only the tap's own move routine starts a move with input open.</summary>
    private static List<(bool Control, int Round, int Board)> WatchMoves(GameHarness h)
    {
        // The returned list is live: the buff's callback keeps adding to it while the game runs,
        // so callers read it after the taps. Each entry holds the values at the moment of the move
        // start, before later steps change the round or the board.
        var seen = new List<(bool, int, int)>();
        var game = h.Game;
        var watch = new HookBuff("观察行动", E_BuffTriggerTime.OnPlayerMoveStart)
        {
            MoveStarted = () => seen.Add((game.b_control, game.Round, game.gameObjectManager.dungenObjList.Count)),
        };
        game.buffManager.AddBuff(watch, null, game.player.GameObject);
        return seen;
    }

    [Fact]
    public void The_fifth_counted_tap_ends_the_floor_with_one_move_start_made_by_the_next_floor_routine()
    {
        using var h = new GameHarness(seed: 11).UntilControl().Immortal();
        var game = h.Game;
        // The loop below relies on this goal: four taps stay under it and the fifth reaches it.
        Assert.Equal(5, game.nextRoundNeedNum);
        var moves = WatchMoves(h);
        for (var tap = 1; tap <= 4; tap++)
        {
            h.TapSafest();
            h.Host.Frame(); // the settled tap's move starts on the next frame
            Assert.Equal(tap, game.NowRoundClickNum);
        }
        Assert.Equal(4, moves.Count);
        Assert.All(moves, m => Assert.True(m.Control));

        var logBefore = h.MoveStarts();
        // The bare Tap returns before the turn settles, so the routine of this very tap can be
        // picked up on the next line and checked for completion later.
        h.Tap(h.Safest());
        var fifth = game.c_checkPlayerMove!;
        Assert.True(h.Host.RunUntil(() => game.Round == 2));
        h.UntilControl();

        Assert.Equal(5, moves.Count);
        var last = moves[^1];
        Assert.False(last.Control);        // made while input was closed: by the next-floor routine
        Assert.Equal(1, last.Round);       // before the board was cleared and refilled
        // Nine objects dealt minus five taken gives four, which proves that the announcement comes
        // before the board is cleared.
        Assert.Equal(4, last.Board);       // the four objects left on the floor
        Assert.Equal(logBefore + 1, h.MoveStarts());
        // The tap's own routine must finish even though the next-floor routine took over its move
        // start.
        Assert.True(fifth.IsDone);
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.Equal(9, h.Board.Count);
    }

    [Fact]
    public void The_tap_counter_shows_the_goal_until_the_new_floor_is_filled()
    {
        using var h = new GameHarness(seed: 12).UntilControl().Immortal();
        var game = h.Game;
        for (var tap = 0; tap < 4; tap++) h.TapSafest();
        // Four taps have settled; this one reaches the goal and is left unsettled so that each
        // following frame can be sampled.
        h.Tap(h.Safest());
        var board = game.gameObjectManager.dungenObjList;
        var counts = new List<int>();
        var emptied = false;
        while (!emptied || board.Count == 0)
        {
            // Sampled before the frame is run, so the frame that refills the board ends the loop
            // without adding its reset count to the list.
            counts.Add(game.NowRoundClickNum);
            // The board still holds objects when the loop starts. The flag makes the loop wait for
            // it to empty first and only then for it to fill.
            emptied |= board.Count == 0;
            h.Host.Frame();
        }
        // The frame that fills the new floor resets the count.
        Assert.True(counts.Count > 30);
        Assert.All(counts, c => Assert.Equal(5, c));
        Assert.Equal(0, game.NowRoundClickNum);
        // The floor number lags behind the fill: it goes up only later, while the count is already
        // back to 0.
        Assert.Equal(1, game.Round);
    }

    [Fact]
    public void Emptying_the_board_skips_the_last_move_start_and_fills_the_next_floor_half_a_second_later()
    {
        using var h = new GameHarness(seed: 13).UntilControl().Immortal();
        var game = h.Game;
        // Puts the tap goal out of reach, so emptying the board is the only way to end this floor.
        game.nextRoundNeedNum = 100;
        var moves = WatchMoves(h);
        // A thief may dodge, so tap until one object is left; every tap is followed by a move start.
        var taps = 0;
        while (h.Board.Count > 1 && taps < 30)
        {
            h.TapSafest();
            // The move start comes one frame after the tap settles; without this frame the next
            // tap would begin before it was recorded.
            h.Host.Frame();
            taps++;
        }
        // Dodged taps are included on both sides: they take no object away but still lead to a
        // move start.
        Assert.Equal(taps, moves.Count);
        Assert.Single(h.Board);

        // The last tap must take the object away: a thief left standing keeps no dodge for it.
        foreach (var b in h.Board[0].GetBuffList()) if (b is Kestrune.Game.Buffs.Buff_Dodge) b.disable = true;
        h.Tap(h.Board[0]);
        var last = game.c_checkPlayerMove!;
        Assert.True(h.Host.RunUntil(() => game.gameObjectManager.dungenObjList.Count == 0));
        var emptied = h.Engine.Time.Now;
        Assert.True(h.Host.RunUntil(() => game.gameObjectManager.dungenObjList.Count > 0));
        // Half a second between the empty and the filled board, with room for one and a half
        // frames: at most 0.525 seconds.
        Assert.InRange(h.Engine.Time.Now - emptied, 0.5 - 1e-6, 0.5 + 1.5 / 60);
        h.UntilControl();

        // Still the count from before the last tap, so neither that tap nor the next-floor routine
        // announced a move.
        Assert.Equal(taps, moves.Count);
        Assert.True(last.IsDone);
        Assert.Equal(2, game.Round);
    }

    [Fact]
    public void A_dodged_tap_is_not_counted_still_costs_the_counterattack_and_the_move_starts_on_the_next_frame()
    {
        using var h = new GameHarness(seed: 14).UntilControl();
        var game = h.Game;
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        var dodge = HookBuff.Dodge(enemy);
        game.buffManager.AddBuff(dodge, enemy.GameObject, enemy.GameObject);
        var hp = enemy.hp;
        var playerHp = game.player.HP;
        var moves = h.MoveStarts();

        h.Tap(enemy);

        // Checked without running a further frame: a dodge has nothing to shrink, so input is
        // already open when the tap returns.
        Assert.Equal(1, dodge.Count(E_BuffTriggerTime.OnClick));
        Assert.True(game.b_control);
        Assert.Equal(0, game.NowRoundClickNum);
        Assert.Equal(hp, enemy.hp);
        Assert.Contains(enemy, h.Board);
        // The player pays the enemy's full hp although the enemy lost none.
        Assert.Equal(playerHp - hp, game.player.HP);
        Assert.Equal(moves, h.MoveStarts());
        h.Host.Frame();
        Assert.Equal(moves + 1, h.MoveStarts());
        Assert.Equal(0, game.NowRoundClickNum);
    }

    [Fact]
    public void A_counted_tap_settles_after_the_shrinking_and_moves_on_the_following_frame()
    {
        using var h = new GameHarness(seed: 15).UntilControl();
        var game = h.Game;
        // A plain floor tile does not strike back, so the player needs no extra health here.
        var tile = h.Board.First(o => o.DO_name == "地板");
        var moves = h.MoveStarts();
        h.Tap(tile);
        Assert.False(game.b_control);
        // The count rises and the collider goes off at the tap itself, before the shrinking ends,
        // so the tile cannot be hit twice.
        Assert.Equal(1, game.NowRoundClickNum);
        Assert.False(tile.GameObject.GetComponent<Kestrune.Platform.BoxCollider2D>()!.Enabled);
        Assert.True(h.Host.RunUntil(() => game.b_control));
        Assert.False(tile.GameObject.ActiveSelf);
        Assert.DoesNotContain(tile, h.Board);
        Assert.Equal(moves, h.MoveStarts());
        h.Host.Frame();
        Assert.Equal(moves + 1, h.MoveStarts());
    }

    [Fact]
    public void The_first_floor_fills_half_a_second_after_the_run_starts_and_opens_input_once_grown()
    {
        // UntilControl is left out on purpose, because it would run past the filling and growing
        // observed here.
        using var h = new GameHarness(seed: 16);
        Assert.True(h.Host.RunUntil(() => GameManager.gameManager is { } g && g.gameObjectManager.dungenObjList.Count > 0));
        var game = h.Game;
        var filledAt = h.Engine.Time.Now;
        // The floor number is still 0 while the first objects grow and becomes 1 by the time input
        // opens.
        Assert.Equal(0, game.Round);
        Assert.False(game.b_control);
        Assert.All(h.Board, o => Assert.False(o.GameObject.GetComponent<Kestrune.Platform.BoxCollider2D>()!.Enabled));
        h.UntilControl();
        // Growing lasts 1 / spawnSpeed seconds; all objects finish together.
        Assert.InRange(h.Engine.Time.Now - filledAt, 1 / game.gameObjectManager.spawnSpeed - 1e-4, 1 / game.gameObjectManager.spawnSpeed + 1.5 / 60);
        Assert.All(h.Board, o => Assert.Equal(System.Numerics.Vector2.One, o.GameObject.LocalScale));
        Assert.All(h.Board, o => Assert.True(o.GameObject.GetComponent<Kestrune.Platform.BoxCollider2D>()!.Enabled));
        Assert.Equal(1, game.Round);
        // Opening the first floor is not a move, so nothing has been announced yet.
        Assert.Equal(0, h.MoveStarts());
    }
}
