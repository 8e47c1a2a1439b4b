/*
 * Plays the game through GameHarness from launch to check both outcomes of loading: an unreadable
 * save holds it on the start scene with the problem on screen, and a good one leads into a run
 * whose coins are saved on leaving. The save must be written before the harness runs any frames.
 * The helpers search the engine's live objects, so they show the state at the moment they are
 * called.
 */
using System.Text;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Meta;

public class StartSceneTests
{
    /// <summary>
    /// Throws when the object or its component is missing, so a test stops here with a clear
    /// message.
    /// </summary>
    private static WorldData WorldDataOf(GameHarness h) =>
        h.Engine.World.Find("WorldData")?.GetComponent<WorldData>() ?? throw new InvalidOperationException("no world data");

    private static IEnumerable<string> Texts(GameHarness h)
    {
        foreach (var root in h.Engine.World.Roots)
            foreach (var text in TextsUnder(root))
                yield return text;
    }

    /// <summary>
    /// Yields a parent's text before its children's. Text on an inactive object is left out, so a
    /// match means the text is switched on, not just present.
    /// </summary>
    private static IEnumerable<string> TextsUnder(Kestrune.Platform.GameObject go)
    {
        if (go.GetComponent<UiText>() is { } t && go.ActiveInHierarchy) yield return t.Text;
        foreach (var child in go.Children)
            foreach (var text in TextsUnder(child))
                yield return text;
    }

    [Fact]
    public void An_unreadable_save_keeps_the_game_on_a_screen_that_says_so_and_the_file_survives_closing()
    {
        using var h = new GameHarness();
        var path = h.Data.File("SaveData.txt");
        // Cut off inside the unlock list, so neither the bracket nor the brace is closed.
        var content = Encoding.UTF8.GetBytes("{\"coin\":12,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0");
        File.WriteAllBytes(path, content);

        h.Host.Run(2);

        Assert.Equal(StartScene.Name, h.Engine.Scenes.ActiveScene);
        Assert.Null(GameManager.gameManager);
        var problem = WorldDataOf(h).LoadProblem;
        Assert.NotNull(problem);
        Assert.Contains(problem, Texts(h));
        Assert.Contains("存档读取失败", Texts(h));
        // Closing normally writes the save, so this is the last chance for the broken file to be
        // replaced.
        h.Engine.Shutdown();
        Assert.Equal(content, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_run_starts_with_the_saved_pick_and_leaving_it_writes_the_coins_collected()
    {
        using var h = new GameHarness();
        File.WriteAllText(h.Data.File("SaveData.txt"),
            "{\"coin\":100,\"nowPickCharcterID\":5,\"unlockCharcterIDs\":[0,5],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
            + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":0}");
        h.UntilControl();
        var world = WorldDataOf(h);
        Assert.Equal(world.charcterData.charcterNames[5], h.Game.player.playerName);

        h.Game.CollectCoin(7, false, default);
        h.Game.ExitDungen();
        // Leaving is followed by one frame before the scene and the file are checked.
        h.Host.Frame();

        Assert.Equal("PlayerScene", h.Engine.Scenes.ActiveScene);
        // The same world data object lives on through the scene change, which is how 100 saved
        // coins plus 7 collected make 107.
        Assert.Same(world, WorldDataOf(h));
        Assert.Equal(107, world.coin);
        Assert.StartsWith("{\"coin\":107,\"nowPickCharcterID\":5,", File.ReadAllText(h.Data.File("SaveData.txt")));
    }
}
