/*
 * Follows a tap from press to settled turn: how long a press may rest, where the release must
 * land, what refuses or delays it, which buffs hear it and what it pays. Press and Release only
 * queue pointer input, and the next Frame carries it out, so the tests count frames by hand
 * wherever timing matters. GameHarness.Tap does the whole press and release when it doesn't.
 * NowRoundClickNum tells whether a tap counted, the board whether the object was removed, and
 * b_control whether input is open.
 */
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Players;
using Kestrune.Tests.Support;
using static Kestrune.Tests.Keyboard.KeyboardPlayTests;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Tap;

public class TapTests
{
    // A frame step of 0.15 s makes rest times exact: two frames of rest are exactly 0.3 s.
    private static GameHarness Harness() => new GameHarness(seed: 5, frameSeconds: 0.15f).UntilControl();

    private static void Press(GameHarness h, DungenObjScript obj) => h.Host.PointerDown(h.CanvasOf(obj));
    /// <summary>
    /// Takes the object under the pointer at release, which need not be the one pressed.
    /// </summary>
    private static void Release(GameHarness h, DungenObjScript at) => h.Host.PointerUp(h.CanvasOf(at));

    [Fact]
    public void A_release_after_exactly_the_long_press_time_still_taps()
    {
        using var h = Harness();
        var obj = h.At(0, 0);
        Press(h, obj);
        h.Host.Frame(); // the press, and 0.15 s of rest
        h.Host.Frame(); // 0.30 s
        // Exact equality holds because adding 0.15f to itself only doubles it, with no rounding.
        // The limit itself still belongs to the tap.
        Assert.Equal(0.3f, obj.RestTime);
        Release(h, obj);
        h.Host.Frame();
        Assert.Equal(1, h.Game.NowRoundClickNum);
        Assert.False(h.Game.b_uiActive);
    }

    [Fact]
    public void A_rest_just_over_the_long_press_time_opens_the_details_and_the_release_does_nothing()
    {
        using var h = Harness();
        var obj = h.At(1, 1);
        Press(h, obj);
        h.Host.Frame();
        h.Host.Frame();
        // One short frame brings the rest to about 0.301 s, just past the limit, and the details
        // open while the button is still down.
        h.Host.Frame(0.001f);
        Assert.True(h.Game.b_uiActive);
        Assert.True(h.Game.uIManager.textBackground.ActiveSelf);
        Assert.Equal(obj.DO_ShowName, h.Game.uIManager.textBackgroundNameText.Text);
        Release(h, obj);
        h.Host.Frame();
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.Contains(obj, h.Board);
    }

    [Fact]
    public void A_release_over_a_neighbour_does_nothing()
    {
        using var h = Harness();
        var a = h.At(0, 0);
        var b = h.At(1, 0);
        Press(h, a);
        h.Host.Frame();
        h.Host.PointerMove(h.CanvasOf(b));
        Release(h, b);
        h.Host.Frame();
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.True(h.Game.b_control);
        Assert.Contains(a, h.Board);
        Assert.Contains(b, h.Board);
        // The press had chosen an object; a release elsewhere must drop that choice too, or it
        // would linger into the next input.
        Assert.Null(h.Game.selectDungenObj);
    }

    [Fact]
    public void A_locked_object_ignores_the_tap_but_not_the_long_press()
    {
        using var h = Harness();
        var obj = h.At(2, 2);
        obj.isLock = true;
        h.Tap(obj);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        // Input still open shows that the refused tap started no turn.
        Assert.True(h.Game.b_control);
        Press(h, obj);
        h.Host.Frames(3);
        Assert.True(h.Game.b_uiActive);
    }

    [Fact]
    public void Presses_are_refused_while_a_panel_is_open_and_the_backdrop_closes_it()
    {
        using var h = Harness();
        h.Game.uIManager.ShowDungenObjDetail("说明", "名字", []);
        Assert.True(h.Game.b_uiActive);
        // The backdrop covers the board, so the press cannot reach an object; a click on it closes the panel.
        h.Host.Click(h.CanvasOf(h.At(0, 0)));
        Assert.False(h.Game.b_uiActive);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.False(h.Game.uIManager.textBackground.ActiveSelf);
    }

    [Theory]
    [InlineData("the character panel")]
    [InlineData("another object's details")]
    public void A_release_taps_nothing_when_a_panel_opened_after_the_press(string panel)
    {
        using var h = CharacterBoard.Start(0, 0).Bare();
        // A coin pile makes a wrongly accepted tap visible in the purse as well as in the count.
        var pile = h.Place<DO_Coin>(DungenObjScript.E_DO_TYPE.TREASURE, "金币", 0, 0);
        var coins = h.Game.dungenCoin;
        Press(h, pile);
        h.Host.Frame();
        // While the button is still down on the pile, well within a short press: key I on another
        // cell shows its details; the character panel stands for a panel opened by any other way.
        if (panel == "the character panel") h.Game.uIManager.ShowPlayerDetail();
        else
        {
            WalkTo(h, h.At(2, 2));
            Stroke(h, Key.I);
        }
        // The rest must still be within a short press. Otherwise the release would be ignored as
        // the end of a long press, and the test would pass without the panel being the cause.
        Assert.InRange(pile.RestTime, 0, DungenObjScript.LongPressSeconds);
        Assert.True(h.Game.b_uiActive);
        Release(h, pile);
        h.Host.Frame();
        Assert.Equal(coins, h.Game.dungenCoin);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.True(h.Game.b_control);
        Assert.Contains(pile, h.Board);
        Assert.Null(h.Game.selectDungenObj);
    }

    [Fact]
    public void A_tap_while_the_turn_is_settling_waits_unseen_by_the_rules_and_is_carried_out_once_it_has_settled()
    {
        using var h = Harness();
        var obj = h.At(0, 1);
        // Closing input by hand stands for a turn that is still settling; the tap then goes to
        // waitingTaps and leaves count and board alone.
        h.Game.b_control = false;
        h.Tap(obj);
        h.Host.Frames(2);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.Contains(obj, h.Board);
        Assert.Equal(1, h.Game.waitingTaps.Count);
        h.Game.b_control = true;
        h.Host.Frames(2);
        Assert.Equal(1, h.Game.NowRoundClickNum);
        Assert.DoesNotContain(obj, h.Board);
        Assert.Equal(0, h.Game.waitingTaps.Count);
    }

    [Fact]
    public void The_player_hears_the_tap_before_the_object_and_a_removed_object_counts_the_tap()
    {
        using var h = Harness();
        var log = new List<string>();
        var obj = h.At(1, 2);
        // Both buffs write to one list, so its order is the order of the calls, with the prefix
        // telling the player's buff from the object's.
        h.Game.buffManager.AddBuff(new RecordingBuff("P", log, E_BuffTriggerTime.BeforePlayerClickDungenObj), h.Game.player.GameObject, h.Game.player.GameObject);
        h.Game.buffManager.AddBuff(new RecordingBuff("O", log, E_BuffTriggerTime.OnClick, E_BuffTriggerTime.OnDODestory), obj.GameObject, obj.GameObject);
        h.Tap(obj);
        Assert.Equal(["P.BeforePlayerClickDungenObj", "O.OnClick", "O.OnDODestory"], log);
        Assert.Equal(1, h.Game.NowRoundClickNum);
        // Input stays closed from the tap until the object has shrunk away.
        Assert.False(h.Game.b_control);
        h.Host.Frames(3); // shrinks away, then the floor goes on
        Assert.DoesNotContain(obj, h.Board);
        // A removed object is kept, inactive, in this list and not thrown away.
        Assert.Contains(obj, h.Game.gameObjectManager.dungenObjDisableList);
        Assert.False(obj.GameObject.ActiveSelf);
        Assert.True(h.Game.b_control);
    }

    [Fact]
    public void A_missed_tap_keeps_the_object_uncounted_and_the_move_starts_on_the_next_frame()
    {
        using var h = Harness();
        var log = new List<string>();
        var obj = h.Board.First(o => o.e_type != DungenObjScript.E_DO_TYPE.ENEMY);
        // Setting clickSuccess to false during OnClick turns the tap into a miss: the object stays
        // and the count remains 0.
        h.Game.buffManager.AddBuff(new RecordingBuff("Dodge", log, E_BuffTriggerTime.OnClick, E_BuffTriggerTime.OnPlayerMoveStart)
        {
            Clicked = () => obj.clickSuccess = false,
        }, obj.GameObject, obj.GameObject);
        var p = h.CanvasOf(obj);
        // Press and release are sent by hand so that the checks can stand between the tap's frame
        // and the one that starts the move.
        h.Host.PointerDown(p);
        h.Host.Frame();
        h.Host.PointerUp(p);
        h.Host.Frame(); // the tap
        Assert.True(h.Game.b_control);
        Assert.Equal(["Dodge.OnClick"], log);
        h.Host.Frame(); // the move start
        Assert.Equal(["Dodge.OnClick", "Dodge.OnPlayerMoveStart"], log);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.Contains(obj, h.Board);
    }

    [Fact]
    public void Removing_an_enemy_pays_its_crystals_and_coins()
    {
        using var h = new GameHarness(seed: 5, frameSeconds: 0.15f).UntilControl();
        var enemy = h.Board.OfType<DO_EnemyScipt>().FirstOrDefault();
        // Whether an enemy exists depends on the seed's floor; without one the test is skipped,
        // not failed.
        Assert.SkipWhen(enemy is null, "this seed put no enemy on the first floor");
        enemy.crystalNum = 1;
        enemy.coinNum = 1;
        // The world's coins may not start at zero, so the gain is measured from here. The same
        // coin is added to both dungenCoin and worldData.coin.
        var coins = h.Game.worldData.coin;
        h.Tap(enemy);
        Assert.Equal(1, h.Game.player.CRYSTAL);
        Assert.Equal(1, h.Game.dungenCoin);
        Assert.Equal(coins + 1, h.Game.worldData.coin);
        Assert.Equal(1, h.Game.NowRoundClickNum);
    }

    [Fact]
    public void A_reused_object_starts_clean()
    {
        using var h = Harness();
        var obj = h.At(0, 0);
        obj.isLock = true;
        obj.canBeLock = false;
        h.Game.buffManager.AddBuff(new RecordingBuff("Old", []), obj.GameObject, obj.GameObject);
        // InitData is called directly on an object whose lock flags were both turned from their
        // clean values and which carries a buff, so leftovers would show.
        obj.InitData();
        Assert.Empty(obj.GetBuffList());
        Assert.False(obj.isLock);
        Assert.True(obj.canBeLock);
        Assert.False(obj.disableSkill);
    }
}
