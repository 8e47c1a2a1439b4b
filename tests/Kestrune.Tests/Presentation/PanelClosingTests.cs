/*
 * Opens the panels of a run as a player would and checks how each can be closed and what closing
 * does to the run. Openers maps a panel's name to the gesture that opens it and returns its root;
 * Open runs that gesture and confirms the panel is visible before a test tries to close it. The
 * tests then press Escape, click a point or use the panel's own buttons, and look at the flags,
 * the active scene, the tap count and the log.
 */
using System.Numerics;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Presentation;

public class PanelClosingTests
{
    /// <summary>
    /// Canvas position of the portrait, written out by hand. It must follow the layout, since the
    /// check that the exit question blocks the portrait only means something while this point hits
    /// it.
    /// </summary>
    private static readonly Vector2 PortraitCenter = new(86, 858);

    /// <summary>Each way a run opens a panel, as the player opens it; the result is the panel's root.</summary>
    private static readonly Dictionary<string, Func<GameHarness, GameObject>> Openers = new()
    {
        ["object details"] = h =>
        {
            // Held for 30 frames, so that it counts as a long press and shows the details instead
            // of using the object.
            h.Host.TapWorld(h.At(0, 0).Position, restFrames: 30);
            return h.Game.uIManager.textBackground;
        },
        ["character panel"] = h =>
        {
            h.Host.Click(PortraitCenter);
            return h.Game.uIManager.PlayerDataGroup;
        },
        ["altar page"] = h =>
        {
            h.Tap(h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", 1, 1));
            return h.Game.uIManager.AltarGroup!;
        },
        ["exit question"] = h =>
        {
            h.Host.Click(ExitButton(h).Position);
            return h.Game.uIManager.ExitConfirmGroup!;
        },
    };

    /// <summary>
    /// Built from the keys, so a panel added to Openers is covered by the Escape test without
    /// further work.
    /// </summary>
    public static TheoryData<string> Panels => new(Openers.Keys);

    private static GameObject ExitButton(GameHarness h) => h.Game.uIManager.GameObject.Find("ExitButton")!;

    private static GameObject Open(GameHarness h, string panel)
    {
        var root = Openers[panel](h);
        // Without this check, a panel that never opened would pass the later assertions that it is
        // closed.
        Assert.True(root.ActiveInHierarchy, $"{panel} did not open");
        return root;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_closes_the_open_panel_and_the_run_goes_on(string panel)
    {
        using var h = new GameHarness(seed: 151).UntilControl();
        var root = Open(h, panel);
        h.Host.PressKey(Key.Escape);
        // The key press is followed by a frame before anything is read, so that the game has
        // handled it.
        h.Host.Frame();
        Assert.False(root.ActiveInHierarchy);
        Assert.False(h.Game.b_uiActive);
        Assert.False(h.Game.uIManager.textBackground_Black.ActiveSelf);
        // Escape may close the panel only; it must not leave the run.
        Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveScene);
        // Closing the altar page starts a move, so control is looked at only once the board has
        // settled.
        h.UntilSettled();
        Assert.True(h.Game.b_control);
        // A second Escape with nothing open changes nothing.
        Assert.False(h.Game.uIManager.CloseTopPanel());
    }

    [Fact]
    public void Escape_on_the_altar_page_leaves_the_altar_as_its_close_button_does()
    {
        using var h = new GameHarness(seed: 152).UntilControl();
        var altar = h.Place<DO_Altar>(E_DO_TYPE.SPECIAL, "祭坛", 1, 1);
        // Taken before the tap, so that the difference at the end counts just the move that
        // leaving the altar starts.
        var moves = h.MoveStarts();
        h.Tap(altar);
        h.Host.Frame();
        Assert.True(h.Game.uIManager.AltarGroup!.ActiveSelf);
        h.Host.PressKey(Key.Escape);
        h.Host.Frame();
        Assert.False(h.Game.uIManager.AltarGroup.ActiveSelf);
        // The visit counts as one tap, although the page was left with Escape and not with its
        // button.
        Assert.Equal(1, h.Game.NowRoundClickNum);
        h.UntilSettled();
        h.Host.Frame();
        Assert.DoesNotContain(altar, h.Board);
        Assert.Equal(moves + 1, h.MoveStarts());
    }

    [Theory]
    [InlineData("object details", 270, 470)]
    [InlineData("object details", 30, 930)]
    [InlineData("character panel", 270, 470)]
    [InlineData("character panel", 270, 200)]
    [InlineData("character panel", 500, 40)]
    public void A_tap_anywhere_closes_a_detail_panel_which_says_so(string panel, float x, float y)
    {
        using var h = new GameHarness(seed: 153).UntilControl();
        var root = Open(h, panel);
        Assert.Contains("点击任意处关闭", ShownTexts(root));
        h.Host.Click(new Vector2(x, y));
        Assert.False(root.ActiveInHierarchy);
        Assert.False(h.Game.b_uiActive);
        // The tap that closed the panel did nothing else.
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.False(h.Game.uIManager.ExitConfirmGroup!.ActiveSelf);
    }

    /// <summary>
    /// Walks the tree depth first and stops at an inactive object, so a text that exists but is
    /// hidden does not count as shown.
    /// </summary>
    private static IEnumerable<string> ShownTexts(GameObject go)
    {
        if (!go.ActiveInHierarchy) yield break;
        if (go.GetComponent<UiText>() is { } t) yield return t.Text;
        foreach (var child in go.Children)
            foreach (var text in ShownTexts(child)) yield return text;
    }

    [Fact]
    public void Leaving_asks_first_and_only_the_confirmation_leaves()
    {
        using var h = new GameHarness(seed: 154).UntilControl();
        var ui = h.Game.uIManager;
        var question = ui.ExitConfirmGroup!;
        // Saving is recognised by its log line. The count so far is the baseline: declining the
        // question must add none, confirming exactly one.
        var saves = h.Log.Lines.Count(l => l == "保存成功");

        h.Host.Click(ExitButton(h).Position);
        Assert.True(question.ActiveSelf);
        Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveScene);
        // Nothing below the question can be pressed: not the board, not the portrait.
        h.Tap(h.At(1, 1));
        h.Host.Click(PortraitCenter);
        Assert.Equal(0, h.Game.NowRoundClickNum);
        Assert.False(ui.PlayerDataGroup.ActiveSelf);

        // Declined in two ways, first by its cancel button and then by a click beside it; neither
        // may save or change the scene.
        h.Host.Click(question.Find("ExitConfirmPanel/ExitCancelButton")!.Position);
        Assert.False(question.ActiveSelf);
        h.Host.Click(ExitButton(h).Position);
        h.Host.Click(new Vector2(270, 900)); // beside the question
        Assert.False(question.ActiveSelf);
        Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveScene);
        Assert.Equal(saves, h.Log.Lines.Count(l => l == "保存成功"));

        h.Host.Click(ExitButton(h).Position);
        h.Host.Click(question.Find("ExitConfirmPanel/ExitConfirmButton")!.Position);
        Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
        Assert.Equal(saves + 1, h.Log.Lines.Count(l => l == "保存成功"));
    }
}
