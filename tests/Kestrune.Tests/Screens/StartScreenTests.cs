/*
 * Drives the start screen frame by frame and checks which of two states it ends in: a visible
 * start button over a usable save, or a problem message in the button's place. Most tests go
 * through ScreenDriver, which they step to the start screen before looking at the scene and the
 * save on disk. The last test builds its own HeadlessHost because it needs a data folder that
 * fails on purpose. GameManager.StartInStartScene is static state that these runs change.
 */
using System.Text;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Meta;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Screens;

public class StartScreenTests
{
    /// <summary>
    /// Steps two frames by hand so the state between them can be seen: after the first there is no
    /// file, no flag and no button, and after the second all three are there. Showing the button
    /// before the save exists would fail here.
    /// </summary>
    [Fact]
    public void The_first_frame_creates_the_save_and_only_then_shows_the_start_button()
    {
        using var s = new ScreenDriver();
        s.Host.Frame();
        var start = s.Start;
        Assert.False(start.StartButton.ActiveSelf);
        Assert.False(File.Exists(s.SavePath));
        Assert.False(GameManager.StartInStartScene);

        s.Host.Frame();

        Assert.Equal(ScreenDriver.NewSave, s.SaveText());
        Assert.True(GameManager.StartInStartScene);
        Assert.True(start.StartButton.ActiveInHierarchy);
        Assert.False(start.LoadProblemGroup.ActiveSelf);
        // The title names the game in both scripts.
        var canvas = s.Engine.World.Find("UI")!;
        Assert.Equal("Kestrune", canvas.Find("LatinTitle")!.GetComponent<UiText>()!.Text);
        Assert.NotEmpty(canvas.Find("Title")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void An_existing_save_is_loaded_as_it_is()
    {
        var save = ScreenDriver.Save(coin: 777, pick: 2, unlocked: [0, 2], upgrads: [1, 0, 2, 0, 0, 0, 0, 0]);
        using var s = new ScreenDriver(save).OnStartScreen();
        Assert.True(s.Start.StartButton.ActiveInHierarchy);
        Assert.Equal(777, s.World.coin);
        Assert.Equal(2, s.World.nowPickCharcterID);
        // Comparing the whole text, not just the loaded fields, catches a load that writes the
        // save back in another form.
        Assert.Equal(save, s.SaveText());
    }

    /// <summary>
    /// A null key stands for the mouse: the test clicks the button when there is no key to press.
    /// The text only labels a failure.
    /// </summary>
    public static TheoryData<string, Key?> WaysIn() => new() { { "a click on the start button", null }, { "the Enter key", Key.Enter } };

    [Theory]
    [MemberData(nameof(WaysIn))]
    public void The_start_button_opens_the_character_screen(string way, Key? key)
    {
        using var s = new ScreenDriver().OnStartScreen();
        if (key is { } k) s.Press(k);
        else s.Click(s.Start.StartButton);
        Assert.True(PlayerScene.Name == s.ActiveScene, way);
        Assert.NotNull(PlayerSceneManager.playerSceneManager);
    }

    [Fact]
    public void An_unreadable_save_shows_why_and_where_in_place_of_the_button_and_nothing_gets_past_it()
    {
        // The JSON stops in the middle of a property name, so it cannot parse, although the coin
        // value before the cut is whole.
        var content = Encoding.UTF8.GetBytes("{\"coin\":12,\"nowPickCharcterID\":0,\"unlockCha");
        using var s = new ScreenDriver();
        // The bytes go in after the driver is built, since it supplies the path, and before
        // OnStartScreen runs the frames that load them.
        File.WriteAllBytes(s.SavePath, content);
        s.OnStartScreen();

        var start = s.Start;
        Assert.False(start.StartButton.ActiveSelf);
        Assert.True(start.LoadProblemGroup.ActiveInHierarchy);
        Assert.Equal("存档读取失败", start.LoadProblemTitle.Text);
        Assert.Equal(s.World.LoadProblem, start.LoadProblemText.Text);
        Assert.Contains(s.SavePath, start.LoadProblemText.Text);
        Assert.Contains("不会改写或删除", start.LoadProblemText.Text);
        // The picture makes room for the message.
        Assert.False(start.TitlePicture!.ActiveSelf);

        // Neither the key nor a click where the button would be goes on.
        s.Press(Key.Enter);
        s.Host.Click(StartScene.StartButtonCenter);
        s.Host.Run(1);
        Assert.Equal(StartScene.Name, s.ActiveScene);
        s.Engine.Shutdown();
        // Read after the engine has shut down, so a write made while closing would also show up as
        // changed bytes.
        Assert.Equal(content, File.ReadAllBytes(s.SavePath));
    }

    [Fact]
    public void A_new_save_that_cannot_be_written_says_so_and_where_and_keeps_the_button_hidden()
    {
        using var temp = new TempDataFolder();
        var folder = new CrashingDataFolder(temp.Path) { CrashAt = CrashingDataFolder.Step.Rename };
        var host = new HeadlessHost(folder);
        // Static, so it is cleared before the install and again in the finally block; a value left
        // by one test would otherwise carry into another.
        GameManager.StartInStartScene = false;
        try
        {
            KestruneGame.Install(host.Engine);
            // The save is only attempted on the second frame, as the first test shows, so one
            // frame would be too early for the message.
            host.Frames(2);

            var start = host.World.Find(StartSceneManager.ObjectName)!.GetComponent<StartSceneManager>()!;
            Assert.False(start.StartButton.ActiveSelf);
            Assert.Equal("存档创建失败", start.LoadProblemTitle.Text);
            Assert.Contains(temp.File("SaveData.txt"), start.LoadProblemText.Text);
            Assert.Contains("保存失败！", host.Log.Lines);
        }
        finally
        {
            GameManager.StartInStartScene = false;
        }
    }
}
