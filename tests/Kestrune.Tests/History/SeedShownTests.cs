/*
 * Checks the exact seed label in the three places that show it. Each test starts a run with a
 * known seed, brings up one panel by a click, a victory or a lethal tap, and reads the label
 * through Text.
 */
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.History;

/// <summary>The run's seed where the player looks back at a run: the character panel, the end panel and the lost run's card.</summary>
public class SeedShownTests
{
    /// <summary>
    /// The path may name nested objects with slashes; a missing object or text component fails the
    /// test with a null reference.
    /// </summary>
    private static string Text(GameObject root, string path) => root.Find(path)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_character_panel_shows_the_seed_of_the_run()
    {
        using var h = new GameHarness(seed: 4242).UntilControl();
        h.Host.Click(h.Game.uIManager.playerImage.GameObject.Position);
        var panel = h.Game.uIManager.PlayerDataGroup;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("种子：4242", Text(panel, "PlayerSeed"));
    }

    [Fact]
    public void The_end_panel_of_a_victory_shows_the_seed()
    {
        // The largest ulong, 2^64 - 1: a signed or floating-point conversion on the way to the
        // label would change its digits.
        using var h = new GameHarness(seed: 18446744073709551615).UntilControl().Immortal();
        var game = h.Game;
        game.Round = 100;
        while (!game.b_gameover && game.NowRoundClickNum < game.nextRoundNeedNum) h.TapSafest();
        // Waits for the panel itself, since its label is read next.
        Assert.True(h.Host.RunUntil(() => game.uIManager.GameOverUIGroup.ActiveSelf, 5));
        Assert.Equal("种子：18446744073709551615", Text(game.uIManager.GameOverUIGroup, "seedText"));
    }

    [Fact]
    public void The_card_of_a_lost_run_shows_the_seed()
    {
        using var h = new GameHarness(seed: 77).UntilControl();
        var game = h.Game;
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        game.player.HP = enemy.hp;
        h.Tap(enemy);
        Assert.True(game.uIManager.GameOverCard!.ActiveInHierarchy);
        Assert.Equal("种子：77", Text(game.uIManager.GameOverCard, "GameOverCardPanel/seedText"));
    }
}
