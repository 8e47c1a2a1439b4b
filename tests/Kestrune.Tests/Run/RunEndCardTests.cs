/*
 * Loses runs in the headless host and reads back the card that follows, through its labels, its
 * buttons and the scene counters. Most tests share one path: a seeded harness runs until input is
 * open, DieByBlow ends the run with a single tap, and Card, Text and Button then look the card up
 * in the engine's world. LoadCount is read before the input under test, so a rise of one
 * afterwards belongs to that input. A press on the card counts once RunEndCard.ArmSeconds have
 * passed since the loss, so tests that press run the host that long first.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Enemies;
using Kestrune.Tests.Players;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Run;

/// <summary>The card of a lost run: what ended it, what it earned, its two buttons and keys, the setting that makes it wait, and the way into the next run.</summary>
public class RunEndCardTests
{
    /// <summary>
    /// Looks the card up anew on each call, so the helpers still work after a restart or a change
    /// of scene.
    /// </summary>
    private static RunEndCard Card(GameHarness h) => RunEndCard.In(h.Engine.World)!;

    /// <summary>
    /// The name is a child of GameOverCardPanel. A missing child or component ends the test with a
    /// null reference, not with a failed comparison.
    /// </summary>
    private static string Text(GameHarness h, string name) =>
        Card(h).group.Find("GameOverCardPanel/" + name)!.GetComponent<UiText>()!.Text;

    private static UiButton Button(GameHarness h, string name) =>
        Card(h).group.Find("GameOverCardPanel/" + name)!.GetComponent<UiButton>()!;

    /// <summary>The run's first enemy strikes back the last health point.</summary>
    private static DO_EnemyScipt DieByBlow(GameHarness h)
    {
        // First throws on a board without an enemy, so a seed used with this helper has to deal
        // one on the opening floor.
        var enemy = h.Board.OfType<DO_EnemyScipt>().First();
        // The counterattack costs as much as the enemy's hp, so an enemy with 3 hp against 3
        // health lands exactly on 0.
        h.Game.player.HP = enemy.hp;
        h.Tap(enemy);
        Assert.True(h.Game.b_gameover);
        return enemy;
    }

    /// <summary>
    /// Each row holds kind, cause, countdown flag and expected line. The two Skill rows show that
    /// the flag alone adds the countdown wording. Poison and Hunger have fixed sentences that
    /// ignore the cause, and the cause "unknown" gives the general closing line.
    /// </summary>
    public static TheoryData<DeathKind, string, bool, string> Lines => new()
    {
        { DeathKind.Counterblow, "哥布林士兵", false, "被 哥布林士兵 击败" },
        { DeathKind.Skill, "骷髅弓箭手", true, "被 骷髅弓箭手 的倒计时击败" },
        { DeathKind.Skill, "恶魔将军", false, "被 恶魔将军 击败" },
        { DeathKind.Poison, "Buff_Posion", false, "死于中毒" },
        { DeathKind.Hunger, "Buff_Player_Vampire", false, "死于吸血鬼的饥渴" },
        { DeathKind.Other, "诅咒护甲", false, "死于 诅咒护甲" },
        { DeathKind.Other, "unknown", false, "冒险结束" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_line_names_the_killer_and_the_blow_or_the_poison_the_hunger_or_a_countdown(DeathKind kind, string cause, bool countdown, string line) =>
        Assert.Equal(line, DeathText.Line(kind, cause, countdown));

    /// <summary>
    /// These words select the case in the test's switch. Hunger is the default branch there, so a
    /// new word needs its own case or it would expect the hunger line.
    /// </summary>
    public static TheoryData<string> Deaths => new() { "blow", "countdown", "poison", "hunger" };

    /// <summary>Each way to die, played: the card's line comes from what the run kept, the same as the history's entry.</summary>
    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_played_death_shows_its_cause_on_the_card(string death)
    {
        // The hunger case adds neither an enemy nor a buff, so its death has to come from what
        // CharacterBoard.Start(6, 0) sets up. The other three place their own cause in the arena.
        using var h = death == "hunger" ? CharacterBoard.Start(6, 0).Bare() : Arena.Open();
        var game = h.Game;
        string expected;
        switch (death)
        {
            case "blow":
                var enemy = h.Enemy<DO_EnemyScipt>(CharacterBoard.PlainEnemy, 1, 1, hp: 3);
                game.player.HP = 3;
                h.Tap(enemy);
                expected = "被 哥布林士兵 击败";
                break;
            // The archer itself is not tapped. Both taps go to other cells, so its countdown ends
            // the run and not a counterblow.
            case "countdown":
                h.Enemy<DO_Enemy_Arrow>("骷髅弓箭手", 0, 0);
                game.player.HP = 1;
                h.TapThrough(h.At(1, 0));
                h.TapThrough(h.At(2, 0));
                expected = "被 骷髅弓箭手 的倒计时击败";
                break;
            case "poison":
                game.buffManager.AddBuff(new Buff_Posion(2), null, game.player.GameObject);
                game.player.HP = 1;
                h.TapThrough(h.At(1, 1));
                expected = "死于中毒";
                break;
            default:
                game.player.HP = 1;
                h.TapThrough(h.At(1, 1));
                expected = "死于吸血鬼的饥渴";
                break;
        }
        Assert.True(game.b_gameover, death + " did not end the run");
        Assert.Equal(expected, Text(h, "causeText"));
        // Rebuilds the line from the three fields the run keeps, which fails on a wrong kind,
        // cause or flag even when the card's text is right.
        Assert.Equal(expected, DeathText.Line(game.endKind, game.endCause, game.endByCountdown));
        Assert.True(Card(h).IsShown);
    }

    [Fact]
    public void The_card_shows_the_coins_the_run_added_and_the_new_total()
    {
        using var h = new GameHarness(seed: 97).UntilControl();
        var world = h.Game.worldData;
        // Set before the coins are collected, because CollectCoin adds to this total at once: 40 +
        // 7 = 47. Setting it afterwards would wipe out the 7.
        world.coin = 40;
        h.Game.CollectCoin(7, false, default);
        DieByBlow(h);
        Assert.Equal("7", Text(h, "coinText"));
        Assert.Equal("47", Text(h, "totalText"));
        Assert.Equal(RunEndCard.AutoHint, Text(h, "Hint"));
    }

    /// <summary>
    /// The two click entries are matched word for word in the switch. Another entry is taken as a
    /// key: "Enter" presses Enter, and anything else presses Escape.
    /// </summary>
    public static TheoryData<string> Ways => new() { "click 再来一局", "Enter", "click 返回角色", "Escape" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Both_buttons_and_their_keys_restart_at_once_or_go_to_the_character_screen(string way)
    {
        using var h = new GameHarness(seed: 93, debug: false).UntilControl();
        var character = h.Game.worldData.nowPickCharcterID;
        DieByBlow(h);
        // Input is ignored until this time has passed, so without the wait neither the click nor
        // the key would do anything.
        h.Host.Run(RunEndCard.ArmSeconds);
        var loads = h.Engine.Scenes.LoadCount;
        var restarts = h.Engine.Scenes.RestartCount;
        Assert.Equal("再来一局", SettingsPanel.LabelOf(Button(h, "RestartButton")).Text);
        Assert.Equal("返回角色", SettingsPanel.LabelOf(Button(h, "ExitButton")).Text);
        switch (way)
        {
            case "click 再来一局": h.Host.Click(RunEndCard.RestartButtonCenter); break;
            case "click 返回角色": h.Host.Click(RunEndCard.ExitButtonCenter); break;
            default:
                h.Host.PressKey(way == "Enter" ? Key.Enter : Key.Escape);
                h.Host.Frame();
                break;
        }
        Assert.Equal(loads + 1, h.Engine.Scenes.LoadCount);
        if (way is "click 再来一局" or "Enter")
        {
            // A restart raises both counters, LoadCount and RestartCount, by one.
            Assert.Equal(restarts + 1, h.Engine.Scenes.RestartCount);
            Assert.Equal(GameScene.Name, h.Engine.Scenes.ActiveScene);
            h.UntilControl();
            Assert.Equal(character, h.Game.worldData.nowPickCharcterID);
            Assert.False(Card(h).IsShown);
            // The two seconds of the lost run pass in the new one: they start no second restart.
            h.Host.Run(2.5f);
            Assert.Equal(loads + 1, h.Engine.Scenes.LoadCount);
        }
        else
        {
            Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
            Assert.False(Card(h).IsShown);
            Assert.DoesNotContain(h.Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "冒险失败");
            // Longer than the two-second restart delay, so a restart still pending from the lost
            // run would pull the player back into the dungeon here.
            h.Host.Run(2.5f);
            Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
        }
    }

    [Fact]
    public void A_click_already_on_its_way_when_the_run_is_lost_presses_no_button_of_the_card()
    {
        using var h = new GameHarness(seed: 93, debug: false).UntilControl();
        DieByBlow(h);
        var loads = h.Engine.Scenes.LoadCount;
        // A quick player's next tap, on the cell where the card's button now stands.
        h.Host.Click(RunEndCard.RestartButtonCenter);
        h.Host.PressKey(Key.Escape);
        h.Host.Frame();
        Assert.Equal(loads, h.Engine.Scenes.LoadCount);
        Assert.True(Card(h).IsShown);
        // The same click on the same spot works after this wait; time is the only difference.
        h.Host.Run(RunEndCard.ArmSeconds);
        h.Host.Click(RunEndCard.RestartButtonCenter);
        Assert.Equal(loads + 1, h.Engine.Scenes.LoadCount);
    }

    /// <summary>
    /// False turns the setting off before the loss, true while the card is already up. The second
    /// row fails if the setting is looked at only at the moment of death.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_setting_off_the_card_waits_for_the_player(bool switchedOffAfterTheLoss)
    {
        using var h = new GameHarness(seed: 94, debug: false).UntilControl();
        var setting = GameSettings.AutoRestartSetting;
        // Automatic restart is on in a fresh harness. Without this premise the wait below would
        // prove nothing about switching it off.
        Assert.Equal(1, setting.Value(h.Engine));
        if (!switchedOffAfterTheLoss) setting.Set(h.Engine, 0);
        DieByBlow(h);
        if (switchedOffAfterTheLoss) setting.Set(h.Engine, 0);
        var loads = h.Engine.Scenes.LoadCount;
        // Three times the two-second delay after which a lost run otherwise restarts.
        h.Host.Run(6);
        Assert.Equal(loads, h.Engine.Scenes.LoadCount);
        Assert.True(Card(h).IsShown);
        Assert.Equal(RunEndCard.WaitHint, Text(h, "Hint"));
        h.Host.PressKey(Key.Enter);
        h.Host.Frame();
        Assert.Equal(loads + 1, h.Engine.Scenes.LoadCount);
        h.UntilControl();
    }

    [Fact]
    public void Between_two_runs_no_frame_shows_an_empty_board_or_floor_0()
    {
        using var h = new GameHarness(seed: 95).UntilControl();
        // The loop reads the draw list after each frame, so building it has to be switched on
        // first.
        h.Host.BuildDrawList = true;
        var old = h.Game;
        DieByBlow(h);
        var frames = 0;
        var sawNewRun = false;
        // Ends when a run that is not over accepts input. The limit of 600 frames makes a restart
        // that never comes fail on sawNewRun instead of hanging.
        while (GameManager.gameManager is not { b_control: true, b_gameover: false } && frames++ < 600)
        {
            h.Host.Frame();
            var game = GameManager.gameManager!;
            sawNewRun |= !game.b_gameover;
            var cardDrawn = h.Host.DrawList.Commands.Any(c => c.Kind == DrawKind.Text && c.Text == "冒险失败");
            var round = game.uIManager.text_dungenRound.Text;
            Assert.True(round != "0", $"frame {frames}: the floor reads 0");
            // The lost run's board empties under the card, so an empty board is allowed as long as
            // the card's title is drawn in that same frame.
            Assert.True(cardDrawn || game.gameObjectManager.dungenObjList.Count > 0, $"frame {frames}: an empty board without the card");
        }
        Assert.True(sawNewRun);
        Assert.Same(old, h.Game);
        Assert.Equal(1, h.Engine.Scenes.RestartCount);
        Assert.False(Card(h).IsShown);
    }
}
