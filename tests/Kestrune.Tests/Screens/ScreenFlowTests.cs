using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Tests.Screens;

/// <summary>How the screens before a run connect: the guard, the start of a run, and the way back from one.</summary>
public class ScreenFlowTests
{
    [Fact]
    public void Every_screen_before_the_first_run_asks_for_sixty_frames_a_second_from_the_first_frame()
    {
        using var s = new ScreenDriver();
        // Asked before anything is drawn: the host applies it to the very first frame.
        Assert.Equal(60, s.Engine.Time.TargetFrameRate);
        s.OnStartScreen();
        Assert.Equal(60, s.Engine.Time.TargetFrameRate);
        s.Press(Key.S);
        Assert.Equal(StatsScene.Name, s.ActiveScene);
        Assert.Equal(60, s.Engine.Time.TargetFrameRate);
        s.Press(Key.Escape);
        Assert.Equal(StartScene.Name, s.ActiveScene);
        s.Host.Frame(); // the start button shows once the screen has run its first frame
        s.Click(s.Start.StartButton);
        Assert.Equal(PlayerScene.Name, s.ActiveScene);
        Assert.Equal(60, s.Engine.Time.TargetFrameRate);
        Assert.Null(GameManager.gameManager);
    }

    [Fact]
    public void The_character_screen_opened_before_the_start_screen_sends_the_process_there_first()
    {
        using var s = new ScreenDriver(firstScene: PlayerScene.Name);
        s.Host.Frame();

        Assert.Equal(StartScene.Name, s.ActiveScene);
        Assert.Null(PlayerSceneManager.playerSceneManager);
        Assert.Null(s.Engine.World.Find(PlayerSceneManager.ObjectName));

        // From there on it is the ordinary way in.
        s.Host.Frame();
        s.Click(s.Start.StartButton);
        Assert.Equal(PlayerScene.Name, s.ActiveScene);
        Assert.NotNull(PlayerSceneManager.playerSceneManager);
    }

    [Fact]
    public void The_dungeon_opened_before_the_start_screen_sends_the_process_there_first()
    {
        using var s = new ScreenDriver(firstScene: GameScene.Name);
        s.Host.Frame();
        Assert.Equal(StartScene.Name, s.ActiveScene);
        Assert.Null(GameManager.gameManager);
    }

    [Fact]
    public void Starting_a_run_writes_the_pick_and_opens_the_dungeon_with_that_character()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(unlocked: [0, 4])).OnCharacterScreen();
        // Four steps lead from character 0 past the locked 1 to 3 to the unlocked 4, since
        // browsing does not need a character to be unlocked.
        for (var i = 0; i < 4; i++) s.Click(s.Screen.rightButton);
        // Browsing changes the pick only in memory; the file still says 0 until the start button
        // writes it.
        Assert.StartsWith("{\"coin\":0,\"nowPickCharcterID\":0,", s.SaveText());

        s.Click(s.Screen.GameStartButton);

        Assert.Equal(GameScene.Name, s.ActiveScene);
        Assert.StartsWith("{\"coin\":0,\"nowPickCharcterID\":4,", s.SaveText());
        s.Harness.UntilControl();
        Assert.Equal(s.World.charcterData.charcterNames[4], s.Harness.Game.player.playerName);
    }

    [Fact]
    public void Leaving_a_run_comes_back_to_a_new_character_screen_that_shows_the_coins_collected()
    {
        using var s = new ScreenDriver(ScreenDriver.Save(coin: 40, pick: 2, unlocked: [0, 2])).OnCharacterScreen();
        var first = s.Screen;
        s.Click(s.Screen.GameStartButton);
        s.Harness.UntilControl();
        Assert.Null(PlayerSceneManager.playerSceneManager);

        // Added to the 40 coins of the save, these 70 give the 110 expected on the new screen and,
        // after the second start, in the file.
        s.Harness.Game.CollectCoin(70, false, default);
        s.Harness.Game.ExitDungen();
        s.Host.Frame();

        Assert.Equal(PlayerScene.Name, s.ActiveScene);
        var back = s.Screen;
        // A reused manager would still belong to the screen that was left, so the instance must
        // differ and be the one found in the world.
        Assert.NotSame(first, back);
        Assert.Same(s.Engine.World.Find(PlayerSceneManager.ObjectName)!.GetComponent<PlayerSceneManager>(), back);
        Assert.Equal("110", back.coinText.Text);
        Assert.Equal(2, s.World.nowPickCharcterID);
        Assert.Equal(s.World.charcterData.charcterNames[2], s.ShownName);
        Assert.True(s.Usable(back.GameStartButton));

        // And a second run starts from it as the first did.
        s.Click(back.GameStartButton);
        Assert.Equal(GameScene.Name, s.ActiveScene);
        Assert.StartsWith("{\"coin\":110,\"nowPickCharcterID\":2,", s.SaveText());
    }

    [Fact]
    public void A_manager_left_over_from_another_game_is_replaced()
    {
        PlayerSceneManager stale;
        // The reference outlives its game on purpose: after the dispose it points to a manager
        // whose world is gone.
        using (var old = new ScreenDriver().OnCharacterScreen()) stale = old.Screen;
        // The harness clears the static on dispose; a stale one left by anything else is replaced all the same.
        PlayerSceneManager.playerSceneManager = stale;

        using var s = new ScreenDriver().OnCharacterScreen();

        Assert.NotSame(stale, s.Screen);
        Assert.Same(s.Engine.World.Find(PlayerSceneManager.ObjectName)!.GetComponent<PlayerSceneManager>(), s.Screen);
    }
}
