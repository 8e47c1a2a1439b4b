/*
 * Drives the character screen through ScreenDriver to check the help panel and the keyboard. Each
 * test enters by OnCharacterScreen, which passes the start screen first so that a new save exists,
 * with character 0 picked and unlocked and the other seven locked. Clicks and key presses then go
 * through the host's input, while the asserts read the pick from World, the scene from ActiveScene
 * and the panel from HelpUIGroup.
 */
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Screens;

/// <summary>The help panel and the keys of the character screen.</summary>
public class ControlsTests
{
    private static UiButton HelpButton(ScreenDriver s) => s.Engine.World.Find("HelpButton")!.GetComponent<UiButton>()!;

    [Fact]
    public void The_help_button_opens_the_panel_and_a_click_anywhere_on_it_closes_it()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        var help = s.Screen.HelpUIGroup;

        s.Click(HelpButton(s));
        Assert.True(help.ActiveInHierarchy);
        var body = help.GetComponentInChildren<UiText>();
        Assert.NotNull(body);

        // The panel covers the screen: a click on the arrow below it only closes the panel.
        s.Click(s.Screen.rightButton);
        Assert.False(help.ActiveSelf);
        Assert.Equal(0, s.World.nowPickCharcterID);

        s.Click(HelpButton(s));
        s.Host.Click(new System.Numerics.Vector2(270, 480));
        Assert.False(help.ActiveSelf);
    }

    [Fact]
    public void The_help_text_explains_the_game_to_a_new_player()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        var text = string.Concat(Texts(s.Screen.HelpUIGroup));
        // The tap count comes from a fresh GameManager, so the help text must name the game's own
        // default number and fails here if only one of the two changes.
        var taps = new GameManager().nextRoundNeedNum;
        string[] topics = ["点击", "生命", "反击", "护甲", "药水", "金币", "水晶", "诅咒", "祭坛", $"{taps}次", "按住", "角色", "升级"];
        Assert.All(topics, t => Assert.Contains(t, text));
        Assert.Contains("点击任意处关闭", text);
    }

    [Fact]
    public void Escape_closes_the_help_panel_and_the_other_keys_wait_until_it_is_closed()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        s.Screen.ShowHelpUI();

        // Either key leaking through would show: Right would move the pick to 1, and Enter on the
        // unlocked character 0 would leave the scene.
        s.Press(Key.Right);
        s.Press(Key.Enter);
        Assert.Equal(0, s.World.nowPickCharcterID);
        Assert.Equal(PlayerScene.Name, s.ActiveScene);

        s.Press(Key.Escape);
        Assert.False(s.Screen.HelpUIGroup.ActiveSelf);
        s.Press(Key.Right);
        Assert.Equal(1, s.World.nowPickCharcterID);
    }

    [Fact]
    public void The_arrow_keys_step_only_where_an_arrow_is_shown()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        s.Press(Key.Left);
        Assert.Equal(0, s.World.nowPickCharcterID);
        // The characters have indices 0 to 7, so seven steps reach the last one and an eighth
        // press must leave the pick at 7.
        for (var i = 1; i <= 7; i++)
        {
            s.Press(Key.Right);
            Assert.Equal(i, s.World.nowPickCharcterID);
        }
        s.Press(Key.Right);
        Assert.Equal(7, s.World.nowPickCharcterID);
        s.Press(Key.Left);
        Assert.Equal(6, s.World.nowPickCharcterID);
    }

    [Fact]
    public void Enter_starts_a_run_only_with_a_character_that_is_unlocked()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        s.Press(Key.Right);
        s.Press(Key.Enter);
        Assert.Equal(PlayerScene.Name, s.ActiveScene);

        s.Press(Key.Left);
        s.Press(Key.Enter);
        Assert.Equal(GameScene.Name, s.ActiveScene);
    }

    /// <summary>
    /// Yields an object's own text first, then its children's, depth first. It reads components,
    /// not draw commands, so the panel need not be opened.
    /// </summary>
    private static IEnumerable<string> Texts(GameObject go)
    {
        if (go.GetComponent<UiText>() is { } t) yield return t.Text;
        foreach (var child in go.Children)
            foreach (var text in Texts(child))
                yield return text;
    }
}
