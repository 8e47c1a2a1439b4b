/*
 * Checks that the dungeon's panels put off building their children until they are opened. It takes
 * one run, looks at the panels after a few frames, then opens and cancels the exit panel.
 */
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Run;

/// <summary>The dungeon's rarely opened panels cost nothing until opened, and open whole.</summary>
public class DeferredPanelsTests
{
    [Fact]
    public void A_run_that_opens_no_panel_builds_none_and_one_opened_is_whole()
    {
        using var h = new GameHarness().UntilControl();
        var ui = h.Game.uIManager;
        GameObject[] panels = [ui.AltarGroup!, ui.GameOverUIGroup, ui.GameOverCard!, ui.ExitConfirmGroup!, ui.PlayerDataGroup, SettingsPanel.Current!.group];
        // Gives the running game a chance to build a panel unasked.
        h.Host.Frames(5);
        Assert.All(panels, p => Assert.True(p.ChildrenDeferred, p.Name));

        h.Host.Click(h.Host.World.Find("ExitButton")!.Position);
        Assert.True(ui.ExitConfirmGroup!.ActiveInHierarchy);
        // The cancel button is a child of the panel, so finding it shows that opening built the
        // children.
        Assert.NotNull(h.Host.World.Find("ExitCancelButton"));
        h.Host.Click(h.Host.World.Find("ExitCancelButton")!.Position);
        Assert.False(ui.ExitConfirmGroup.ActiveSelf);
        Assert.False(h.Game.b_gameover);
        // The others stay unbuilt.
        Assert.All(panels.Where(p => p != ui.ExitConfirmGroup), p => Assert.True(p.ChildrenDeferred, p.Name));
    }
}
