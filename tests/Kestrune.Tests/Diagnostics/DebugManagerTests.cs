/*
 * Checks the debug manager on its own, with an in-memory log, and inside a running game. The first
 * tests cover which categories of line get written and how an object's buffs are described. The
 * later ones use the game harness to check the listing on a long press and the two debug keys,
 * where the count of taps on the floor shows whether the board reacted.
 */
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Tests.Support;
using static Kestrune.Game.Presentation.DebugManager;

namespace Kestrune.Tests.Diagnostics;

public class DebugManagerTests
{
    /// <summary>
    /// Each call builds its own log and sink, so two managers in one test cannot see each other's
    /// lines.
    /// </summary>
    private static (DebugManager, MemoryLogSink) Manager(bool normal, bool buff, bool control, bool bless)
    {
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);
        return (new DebugManager { debug_Normal = normal, debug_Buff_Trigger = buff, debug_GameControl = control, debug_Bless = bless, Sink = log }, sink);
    }

    /// <summary>
    /// Each row switches on only the category under test. The second manager inverts all four
    /// switches, so the other three are on and still must not let the line through.
    /// </summary>
    [Theory]
    [InlineData(E_DebugLogType.Normal, true, false, false, false)]
    [InlineData(E_DebugLogType.Buff_Trigger, false, true, false, false)]
    [InlineData(E_DebugLogType.GameControl, false, false, true, false)]
    [InlineData(E_DebugLogType.Bless, false, false, false, true)]
    public void A_line_is_written_verbatim_only_when_its_category_is_on(E_DebugLogType type, bool normal, bool buff, bool control, bool bless)
    {
        var (on, onLog) = Manager(normal, buff, control, bless);
        on.Log(type, "玩家开始新s的行动!");
        Assert.Equal(["玩家开始新s的行动!"], onLog.Lines);
        var (off, offLog) = Manager(!normal, !buff, !control, !bless);
        off.Log(type, "x");
        Assert.Empty(offLog.Lines);
    }

    [Fact]
    public void An_unknown_category_is_always_written()
    {
        var (m, log) = Manager(false, false, false, false);
        // A value outside the four switched categories is written even with every switch off.
        m.Log((E_DebugLogType)9, "always");
        Assert.Equal(["always"], log.Lines);
    }

    [Fact]
    public void The_buff_listing_of_an_object_reads_name_state_and_value()
    {
        var obj = new DungenObjScript { DO_name = "X" };
        // An object without buffs still gets the heading.
        Assert.Equal("X 拥有的buff:", DescribeBuffs(obj));
        obj.GetBuffList().Add(new RecordingBuff("Y", []) { buffValue = 3 });
        // A disabled buff is listed too, with its state, and a negative value is printed as it is.
        obj.GetBuffList().Add(new RecordingBuff("Z", []) { buffValue = -1, disable = true });
        Assert.Equal("X 拥有的buff:[Y (启用)    buffValue: 3][Z (禁用)    buffValue: -1]", DescribeBuffs(obj));
    }

    [Fact]
    public void The_listing_is_written_on_a_long_press_only_when_switched_on()
    {
        using var h = new GameHarness().UntilControl();
        var obj = h.At(0, 0);
        h.Game.debugManager.checkBuffOnDetail = false;
        obj.ShowDungenObjData();
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("拥有的buff:"));
        // Switched while the game runs: the flag is looked at on each press, so the same object is
        // now listed.
        h.Game.debugManager.checkBuffOnDetail = true;
        obj.ShowDungenObjData();
        Assert.Contains(h.Log.Lines, l => l.StartsWith(obj.DO_name + " 拥有的buff:"));
        Assert.Contains(DescribeBuffs(obj), h.Log.Lines);
    }

    [Fact]
    public void Without_debug_the_keys_do_nothing_and_only_the_games_own_lines_are_logged()
    {
        using var h = new GameHarness(debug: false).UntilControl();
        var obj = h.At(1, 1);
        h.Host.PressKey(Key.A);
        h.Host.Frame();
        h.Tap(obj);
        h.Host.RunUntil(() => h.Game.b_control);
        // The tap counted although key A was pressed, so the key froze nothing.
        Assert.Equal(1, h.Game.NowRoundClickNum);
        h.At(0, 0).ShowDungenObjData();
        h.Game.GameOver();
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("拥有的buff:") || l == "GameOver!" || l == "玩家开始新s的行动!");
        // Shows that the log was working, so the absence of the debug lines above means something.
        Assert.Contains(h.Log.Lines, l => l.StartsWith("收集金币:", StringComparison.Ordinal));
    }

    [Fact]
    public void Key_A_freezes_the_objects_on_the_board_and_key_B_frees_them()
    {
        using var h = new GameHarness().UntilControl();
        var obj = h.At(1, 1);
        h.Host.PressKey(Key.A);
        h.Host.Frame();
        h.Tap(obj);
        // A frozen board ignores the tap, so the count stays at 0.
        Assert.Equal(0, h.Game.NowRoundClickNum);
        // Both in one frame act as A alone.
        h.Host.PressKey(Key.A);
        h.Host.PressKey(Key.B);
        h.Host.Frame();
        h.Tap(obj);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        // B alone frees the board. The count then reaches exactly 1, so the two taps made while
        // frozen were dropped and not stored up.
        h.Host.PressKey(Key.B);
        h.Host.Frame();
        h.Tap(obj);
        Assert.Equal(1, h.Game.NowRoundClickNum);
    }
}
