/*
 * Checks that a right click opens the same details a long press opens, and that it never counts as
 * a tap. Each test starts a seeded game through Harness, sends pointer input to the headless host,
 * then runs a frame so that the input takes effect. The results are read from the panels, the tap
 * count and the board. A final theory closes the ways in one by one and expects no details.
 */
using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Tap;

/// <summary>The right button asks what something is, as a long press does, and taps nothing.</summary>
public class RightClickTests
{
    private static readonly Vector2 Portrait = EffectManager.PortraitCanvasPosition;

    /// <summary>
    /// At 0.15 s a frame, the three frames of a held press make 0.45 s, past the 0.3 s that still
    /// count as a tap.
    /// </summary>
    private static GameHarness Harness() => new GameHarness(seed: 5, frameSeconds: 0.15f).UntilControl();

    private static (string Name, string Text) Shown(GameHarness h) =>
        (h.Game.uIManager.textBackgroundNameText.Text, h.Game.uIManager.textBackgroundText.Text);

    public static TheoryData<int, int> Cells => new() { { 0, 0 }, { 1, 1 }, { 2, 2 } };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_right_click_on_an_object_shows_what_its_long_press_shows_and_taps_nothing(int x, int y)
    {
        using var h = Harness();
        var obj = h.At(x, y);
        // The long press first, for what it shows.
        h.Host.PointerDown(h.CanvasOf(obj));
        h.Host.Frames(3);
        Assert.True(h.Game.uIManager.textBackground.ActiveSelf);
        var pressed = Shown(h);
        h.Host.PointerUp(h.CanvasOf(obj));
        h.Host.Frame();
        // The long press left its panel open, and an open panel refuses the right click, so it has
        // to be closed first.
        h.Game.uIManager.HideDungenObjDtail();
        h.Host.Frame();

        // Off the object's centre on purpose: the click must find the object by its area.
        h.Host.RightClick(h.CanvasOf(obj) + new Vector2(-30, 25));
        h.Host.Frame();

        Assert.True(h.Game.b_uiActive);
        Assert.True(h.Game.uIManager.textBackground.ActiveSelf);
        Assert.Equal(pressed, Shown(h));
        Assert.Equal(obj.DO_ShowName, Shown(h).Name);
        // Nothing was tapped, and nothing waits to be: the run goes on as it stood.
        h.Host.Frames(5);
        // Five frames, 0.75 s, would have given a waiting tap time to be carried out and counted.
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.Contains(obj, h.Board);
        Assert.True(h.Game.b_control);
        Assert.Null(h.Game.selectDungenObj);
    }

    [Fact]
    public void A_right_click_on_a_locked_object_still_shows_it()
    {
        using var h = Harness();
        var obj = h.At(0, 1);
        obj.isLock = true;
        h.Host.RightClick(h.CanvasOf(obj));
        h.Host.Frame();
        Assert.Equal(obj.DO_ShowName, Shown(h).Name);
        Assert.Equal(0, h.Game.NowRoundClickNum);
    }

    [Fact]
    public void A_right_click_on_the_portrait_shows_the_character_as_its_click_does()
    {
        using var h = Harness();
        h.Host.RightClick(Portrait);
        h.Host.Frame();
        Assert.True(h.Game.uIManager.PlayerDataGroup.ActiveInHierarchy);
        Assert.True(h.Game.b_uiActive);
        Assert.False(h.Game.uIManager.textBackground.ActiveSelf);
    }

    /// <summary>
    /// Each name must match a case of the switch below; an unmatched one would leave the right
    /// click allowed and fail the test.
    /// </summary>
    public static TheoryData<string> Refused => new() { "the input is closed", "the run has ended", "a panel is open", "the bottom bar" };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_right_click_shows_nothing_where_a_long_press_could_not(string when)
    {
        using var h = Harness();
        var obj = h.At(1, 1);
        var at = h.CanvasOf(obj);
        switch (when)
        {
            case "the input is closed": h.Game.b_control = false; break;
            case "the run has ended": h.Game.b_gameover = true; break;
            case "a panel is open":
                h.Host.Click(Portrait);
                // Proves the panel is really open, so that the refusal below has its cause.
                Assert.True(h.Game.uIManager.PlayerDataGroup.ActiveInHierarchy);
                break;
            case "the bottom bar": at = new Vector2(300, 880); break;
        }
        h.Host.RightClick(at);
        h.Host.Frame();

        Assert.False(h.Game.uIManager.textBackground.ActiveSelf);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.Contains(obj, h.Board);
    }
}
