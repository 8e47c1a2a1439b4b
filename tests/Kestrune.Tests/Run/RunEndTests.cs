/*
 * Plays runs to their ends, by victory on floor 100, by death or by leaving, and checks the
 * panels, the log, the save and the scene that follow. Tests reach a late floor by setting Round
 * and then play only the floor in play. A lost run restarts by itself two seconds after the death,
 * while a won run waits for a button, so many checks depend on how much time the host has run.
 * LoadCount and RestartCount show whether a scene was loaded or the dungeon restarted in place,
 * where the same controller object carries on.
 */
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Run;

/// <summary>
/// Immortal is used where whole floors are played, so that no enemy ends the run early. Tests about
/// dying lower HP again just before the fatal tap.
/// </summary>
public class RunEndTests
{
    private static UiText Child(Kestrune.Platform.GameObject panel, string name) => panel.Find(name)!.GetComponent<UiText>()!;

    /// <summary>
    /// Clicks the place where the button stands instead of calling its handler. The name may be a
    /// path with slashes for a nested button.
    /// </summary>
    private static void ClickButton(GameHarness h, Kestrune.Platform.GameObject panel, string name) =>
        h.Host.Click(panel.Find(name)!.Position);

    /// <summary>Plays the floor in play to its goal and runs until the next floor is filled or the run has ended.</summary>
    private static void FinishFloor(GameHarness h)
    {
        while (!h.Game.b_gameover && h.Game.NowRoundClickNum < h.Game.nextRoundNeedNum) h.TapSafest();
        // A full floor holds nine objects. Either outcome is accepted, because winning fills no
        // further floor; ClearFloor cannot be used for that, as it throws when the run ends.
        Assert.True(h.Host.RunUntil(() => h.Game.b_gameover || h.Board.Count == 9));
    }

    [Fact]
    public void Clearing_floor_100_declares_victory_and_the_end_panel_shows_99_floors_and_the_record()
    {
        using var h = new GameHarness(seed: 91).UntilControl().Immortal();
        var game = h.Game;
        // Clearing floor 99 moves the run to 100 and sets the record, since a new save has no best
        // floor. Only then is the last floor played.
        game.Round = 99;
        h.ClearFloor();
        Assert.Equal(100, game.Round);
        Assert.True(game.newHighLevel);
        var loads = h.Engine.Scenes.LoadCount;

        FinishFloor(h);

        Assert.True(game.b_gameover);
        Assert.True(game.B_GameOver);
        Assert.Contains("游戏胜利", h.Log.Lines);
        var panel = game.uIManager.GameOverUIGroup;
        Assert.True(panel.ActiveSelf);
        // The panel counts Round minus one, 100 - 1 = 99, and adds the suffix because newHighLevel
        // is set.
        Assert.Equal("99(新纪录！)", Child(panel, "roundText").Text);
        Assert.Equal(game.dungenCoin.ToString(), Child(panel, "coinText").Text);
        Assert.Empty(h.Board);
        // Only the panel's own buttons answer now.
        h.Host.Click(game.uIManager.playerImage.GameObject.Position);
        Assert.False(game.uIManager.PlayerDataGroup.ActiveSelf);
        // No hundred-and-first floor, no restart: the run waits for the player.
        h.Host.Run(5);
        // Five seconds are well past the two after which a lost run restarts, so a victory that
        // used the same timer would show up in the load count.
        Assert.Empty(h.Board);
        Assert.Equal(100, game.Round);
        Assert.Equal(loads, h.Engine.Scenes.LoadCount);
        Assert.Same(game, GameManager.gameManager);
    }

    [Fact]
    public void Victory_without_a_record_shows_the_plain_count()
    {
        using var h = new GameHarness(seed: 92).UntilControl().Immortal();
        // Jumping straight to 100 skips the step from 99 that would set the record, so the count
        // has no suffix.
        h.Game.Round = 100;
        FinishFloor(h);
        Assert.Equal("99", Child(h.Game.uIManager.GameOverUIGroup, "roundText").Text);
    }

    [Fact]
    public void Dying_on_floor_7_logs_the_coins_and_6_floors_passed_then_clears_the_board_and_restarts()
    {
        using var h = new GameHarness(seed: 93).UntilControl();
        var game = h.Game;
        var world = game.worldData;
        game.Round = 7;
        game.CollectCoin(3, false, default);
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        game.player.HP = enemy.hp; // exactly the counterattack
        var crystals = game.player.CRYSTAL;
        // Read after the three coins were collected, so the comparison below shows that neither
        // the killer nor the death itself pays anything.
        var coinsBefore = world.coin;

        h.Tap(enemy);
        // The start of the two-second delay, measured further down.
        var died = h.Engine.Time.Now;

        Assert.Equal(0, game.player.HP);
        Assert.True(game.b_gameover);
        Assert.Contains("GameOver!", h.Log.Lines);
        Assert.Contains("收集金币:3通过层数:6", h.Log.Lines);
        // The enemy that killed stays and pays nothing.
        Assert.Contains(enemy, h.Board);
        Assert.Equal(crystals, game.player.CRYSTAL);
        Assert.Equal(coinsBefore, world.coin);
        // The fatal tap does not count towards the floor's goal.
        Assert.Equal(0, game.NowRoundClickNum);
        // This panel belongs to victory. A loss shows GameOverCard instead.
        Assert.False(game.uIManager.GameOverUIGroup.ActiveSelf);

        h.Host.Run(0.45f);
        // The lost board stays whole for nearly half a second and then has to empty within one
        // more, still under the same controller.
        Assert.Equal(9, h.Board.Count);
        Assert.True(h.Host.RunUntil(() => game.gameObjectManager.dungenObjList.Count == 0, 1));
        Assert.Same(game, GameManager.gameManager);

        var loads = h.Engine.Scenes.LoadCount;
        Assert.True(h.Host.RunUntil(() => h.Engine.Scenes.LoadCount > loads, 2));
        // The lower bound leaves room for rounding. The upper one allows one and a half frames at
        // 60 per second: 2 + 0.025 = 2.025 seconds.
        Assert.InRange(h.Engine.Time.Now - died, 2 - 1e-4, 2 + 1.5 / 60);
        Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveScene);
        h.UntilControl();
        // The same character again: the dungeon restarted in place, its controller starting over.
        Assert.Equal(1, h.Engine.Scenes.RestartCount);
        Assert.Same(game, h.Game);
        Assert.Equal(1, h.Game.Round);
        Assert.Equal(0, h.Game.dungenCoin);
        // The restart resets the run's floor and coins but keeps the world data, and with it the
        // coin total.
        Assert.Same(world, h.Game.worldData);
        Assert.Equal(coinsBefore, world.coin);
        Assert.Single(h.Log.Lines, l => l == "GameOver!");
    }

    [Theory]
    // best: the floor reached, one past the floors cleared that the save keeps
    [InlineData(0, "2", true)]
    [InlineData(5, "6", false)]
    public void A_lost_run_shows_what_it_achieved_until_it_restarts(int bestBefore, string best, bool record)
    {
        using var h = new GameHarness(seed: 97).UntilControl().Immortal();
        var game = h.Game;
        var world = game.worldData;
        // Set before the floor is cleared, which records 1 floor. Over a best of 0 that is a
        // record and the card shows 2; a best of 5 stands and shows as 6.
        world.charcterHighLevel[world.nowPickCharcterID] = bestBefore;
        h.ClearFloor();
        game.CollectCoin(4, false, default);
        var card = game.uIManager.GameOverCard!;
        Assert.False(card.ActiveSelf);

        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        game.player.HP = enemy.hp;
        h.Tap(enemy);
        var died = h.Engine.Time.Now;

        Assert.True(game.b_gameover);
        Assert.True(card.ActiveInHierarchy);
        Assert.Equal(2, game.Round);
        // The run died on floor 2, so one floor was passed.
        Assert.Equal("1", Child(card, "GameOverCardPanel/roundText").Text);
        Assert.Equal(game.dungenCoin.ToString(), Child(card, "GameOverCardPanel/coinText").Text);
        Assert.Equal(best, Child(card, "GameOverCardPanel/highText").Text);
        Assert.Equal(record, card.Find("GameOverCardPanel/recordMark")!.ActiveSelf);
        Assert.False(game.uIManager.GameOverUIGroup.ActiveSelf);
        // It stays while the board clears, and nothing under it can be pressed.
        h.Host.Click(new System.Numerics.Vector2(62, 44));
        Assert.False(game.uIManager.ExitConfirmGroup!.ActiveSelf);
        // Subtracts the time the tap and the click already took, so the checks below happen 1.9
        // seconds after the death. The window of 0.2 seconds further down then covers the restart
        // at 2.
        h.Host.Run(1.9f - (float)(h.Engine.Time.Now - died));
        Assert.Same(game, GameManager.gameManager);
        Assert.Empty(game.gameObjectManager.dungenObjList);
        Assert.True(card.ActiveInHierarchy);

        var loads = h.Engine.Scenes.LoadCount;
        Assert.True(h.Host.RunUntil(() => h.Engine.Scenes.LoadCount > loads, 0.2f));
        h.UntilControl();
        Assert.False(h.Game.uIManager.GameOverCard!.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_on_the_end_panel_starts_a_new_run_at_once_without_saving()
    {
        using var h = new GameHarness(seed: 94).UntilControl().Immortal();
        h.Game.Round = 100;
        FinishFloor(h);
        var old = h.Game;
        // Read after the win, so whatever the victory saved is already in the text that the
        // restart must leave unchanged.
        var file = File.ReadAllText(h.Data.File("SaveData.txt"));
        var loads = h.Engine.Scenes.LoadCount;
        ClickButton(h, old.uIManager.GameOverUIGroup, "RestartButton");
        Assert.Equal(loads + 1, h.Engine.Scenes.LoadCount);
        Assert.Equal(1, h.Engine.Scenes.RestartCount);
        // The old reference is the live controller, reset in place, so its flag is down again.
        Assert.False(old.b_gameover);
        Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveScene);
        h.UntilControl();
        Assert.Equal(1, h.Game.Round);
        Assert.Equal(file, File.ReadAllText(h.Data.File("SaveData.txt")));
    }

    [Fact]
    public void Leaving_mid_floor_saves_the_coins_and_opens_the_character_screen()
    {
        using var h = new GameHarness(seed: 95).UntilControl();
        var world = h.Game.worldData;
        h.Game.CollectCoin(9, false, default);
        var canvas = h.Game.uIManager.GameObject;
        ClickButton(h, canvas, "ExitButton");
        // Leaving takes two clicks: the first opens the confirmation, this one accepts it.
        ClickButton(h, canvas, "ExitConfirmGroup/ExitConfirmPanel/ExitConfirmButton");

        Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
        // Leaving drops the static controller, whereas a restart keeps it.
        Assert.Null(GameManager.gameManager);
        // The comma closes the number, so a total of 9 cannot match a saved 95.
        Assert.Contains($"\"coin\":{world.coin},", File.ReadAllText(h.Data.File("SaveData.txt")));
        Assert.Same(world, h.Engine.World.Find("WorldData")!.GetComponent<WorldData>());
    }

    [Fact]
    public void The_end_panel_can_leave_for_the_character_screen()
    {
        using var h = new GameHarness(seed: 96).UntilControl().Immortal();
        h.Game.Round = 100;
        FinishFloor(h);
        ClickButton(h, h.Game.uIManager.GameOverUIGroup, "ExitButton");
        Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void A_second_death_in_the_same_tap_ends_the_run_only_once()
    {
        using var h = new GameHarness(seed: 98).UntilControl();
        var game = h.Game;
        game.GameOver();
        // Called with no frame in between, as two causes of death in one tap would do. The second
        // call must add no log lines and no second restart.
        game.GameOver();
        Assert.Single(h.Log.Lines, l => l == "GameOver!");
        Assert.Single(h.Log.Lines, l => l.StartsWith("收集金币:", StringComparison.Ordinal));
        var loads = h.Engine.Scenes.LoadCount;
        h.Host.Run(2.1f);
        Assert.Equal(loads + 1, h.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void A_run_that_ends_while_the_next_floor_is_awaited_fills_no_floor()
    {
        using var h = new GameHarness(seed: 99).UntilControl().Immortal();
        var game = h.Game;
        // Puts the goal out of reach of the taps, so the floor ends when its last object is gone.
        game.nextRoundNeedNum = 100;
        while (h.Board.Count > 1) h.TapSafest();
        // A plain Tap, because TapSafest waits until the turn has settled and would miss the gap
        // before the next fill.
        h.Tap(h.Board[0]);
        Assert.True(h.Host.RunUntil(() => game.gameObjectManager.dungenObjList.Count == 0));
        game.GameOver(); // during the half second before the fill
        // Past the half second after which the floor would fill, yet short of the two-second
        // restart, which would deal a new board and hide the result.
        h.Host.Run(1.5f);
        Assert.Empty(game.gameObjectManager.dungenObjList);
        Assert.Equal(1, game.Round);
    }
}
