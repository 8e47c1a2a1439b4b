/*
 * Starts the game at each screen and checks what surrounds it: the redirect to the start screen,
 * the gear and the way back. The first test makes a harness open directly on a later screen; the
 * second reaches its screen in the usual way and then inspects the buttons.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Shell;

/// <summary>Every screen's shell: a start that skipped the start screen is sent there, and each screen has its gear.</summary>
public class ScreenShellTests
{
    [Theory]
    [InlineData(PlayerScene.Name)]
    [InlineData(GameScene.Name)]
    [InlineData(StatsScene.Name)]
    public void A_screen_opened_without_the_start_screen_sends_the_game_there_and_does_nothing_itself(string screen)
    {
        using var h = new GameHarness(firstScene: screen, toTheRun: false);
        h.Host.Frames(3);
        Assert.Equal(StartScene.Name, h.Engine.Scenes.ActiveScene);
        // With no manager made, the run screen stopped before setting up a run, even when it was
        // the first scene.
        Assert.Null(GameManager.gameManager);
        // No run was started, so none is written to the history as left.
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("GameOver", StringComparison.Ordinal));
        Assert.NotNull(SettingsPanel.Current);
    }

    [Theory]
    [InlineData(StartScene.Name, null)]
    [InlineData(StatsScene.Name, "返回")]
    [InlineData(GameScene.Name, "退出")]
    public void Each_screen_has_its_gear_and_its_way_back(string screen, string? back)
    {
        using var h = new GameHarness(toTheRun: screen == GameScene.Name);
        h.Host.Frames(2);
        if (screen == StatsScene.Name)
        {
            h.Host.PressKey(Kestrune.Platform.Key.S);
            h.Host.Frames(2);
        }
        if (screen == GameScene.Name) h.UntilControl();
        Assert.Equal(screen, h.Engine.Scenes.ActiveScene);
        Assert.True(SettingsPanel.Current!.gearButton.IsLive);
        // Just the run names its button ExitButton. The start screen has neither, so Find gives
        // null, which matches the null expected there.
        var button = h.Engine.World.Find(screen == GameScene.Name ? "ExitButton" : "BackButton");
        Assert.Equal(back, button is null ? null : SettingsPanel.LabelOf(button.GetComponent<Kestrune.Platform.Ui.UiButton>()!).Text);
    }
}
