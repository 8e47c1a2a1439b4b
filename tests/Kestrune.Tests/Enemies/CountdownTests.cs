/*
 * Drives enemies whose skills run on a countdown of move starts, and checks the timer text, the
 * effect when it runs out and what the player gains or loses. Most tests call Moves, which starts
 * moves directly without a tap, so no counterattack or counted tap mixes into the result. Where
 * the tap itself matters, TapThrough makes the tap and lets its move start follow. Losses under
 * Immortal are measured against health read beforehand, not against a fixed starting value. An
 * enemy placed by Arena.Enemy is already counting, so its timer can be read at once.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Enemies;

public class CountdownTests
{
    /// <summary>
    /// Losses are running totals, and the timer array has one entry more than the losses because it
    /// begins with the value at placement. The archer's interval is 2, so the total rises at moves
    /// 2, 4 and 6, and armour of 3 changes nothing. The general strikes at move 6, where the same
    /// armour takes 99 down to 96.
    /// </summary>
    [Theory]
    // kind, armour, health lost after each move start; the timer shown before and after each
    [InlineData("骷髅弓箭手", 0, new[] { 0, 1, 1, 2, 2, 3 }, new[] { "2", "1", "2", "1", "2", "1", "2" })]
    [InlineData("骷髅弓箭手", 3, new[] { 0, 1, 1, 2, 2, 3 }, new[] { "2", "1", "2", "1", "2", "1", "2" })]
    [InlineData("恶魔将军", 0, new[] { 0, 0, 0, 0, 0, 99, 99 }, new[] { "6", "5", "4", "3", "2", "1", "6", "5" })]
    [InlineData("恶魔将军", 3, new[] { 0, 0, 0, 0, 0, 96, 96 }, new[] { "6", "5", "4", "3", "2", "1", "6", "5" })]
    public void A_shooter_strikes_at_its_interval_through_armour_and_shows_the_moves_left(string kind, int armour, int[] lost, string[] shown)
    {
        using var h = Arena.Open().Immortal();
        h.Armour(armour);
        var shooter = h.Enemy<DO_EnemyScipt>(kind, 1, 1);
        var start = h.Game.player.HP;
        Assert.Equal(shown[0], shooter.Timer());
        for (var i = 0; i < lost.Length; i++)
        {
            h.Moves();
            // The move number is put on both sides only so that a failure names the move at which
            // it happened.
            Assert.Equal((i + 1, lost[i]), (i + 1, start - h.Game.player.HP));
            Assert.Equal(shown[i + 1], shooter.Timer());
        }
        Assert.Contains(shooter, h.Board);
    }

    [Fact]
    public void An_archer_placed_with_the_floor_shoots_after_every_second_tap()
    {
        // The same interval of 2, now reached through real taps. Losses are kept per tap instead
        // of as a total, giving 0, 1, 0, 1, and after the second shot the timer is back at 2.
        using var h = Arena.Open().Immortal();
        var archer = h.Enemy<DO_Enemy_Arrow>("骷髅弓箭手", 0, 0);
        var player = h.Game.player;
        var losses = new List<int>();
        // Four counted taps on tiles, each followed by its move start.
        foreach (var (x, y) in new[] { (1, 0), (2, 0), (0, 1), (1, 1) })
        {
            var before = player.HP;
            h.TapThrough(h.At(x, y));
            losses.Add(before - player.HP);
        }
        Assert.Equal([0, 1, 0, 1], losses);
        Assert.Equal("2", archer.Timer());
    }

    [Fact]
    public void The_poison_archer_shoots_at_the_fourth_move_and_poisons_only_a_healthy_player()
    {
        // Three moves bring the timer from 4 to 1 with no harm done. The fourth does 1 damage,
        // poisons the player and starts the count again. The poison must name the archer as its
        // releaser and change the health icon.
        using var h = Arena.Open().Immortal();
        var archer = h.Enemy<DO_Enemy_ArrowPosion>("毒箭骷髅", 1, 1);
        var player = h.Game.player;
        var start = player.HP;
        Assert.Equal("4", archer.Timer());
        h.Moves(3);
        Assert.Equal((start, "1", false), (player.HP, archer.Timer(), h.Poisoned()));

        h.Moves();
        Assert.Equal((start - 1, "4", true), (player.HP, archer.Timer(), h.Poisoned()));
        var poison = player.GetBuffList().OfType<Buff_Posion>().Single();
        Assert.Same(archer.GameObject, poison.releaser);
        Assert.Equal(h.Game.uIManager.icon_HP_Posion, h.Game.effectManager.hpImage.Sprite);

        // Four more moves: the poison bites at each; the second shot adds 1 and no second poison.
        h.Moves(4);
        Assert.Equal(start - 1 - 4 - 1, player.HP);
        // Comparing the instance, not just the count, shows that the second shot left the first
        // poison in place instead of swapping it for a new one.
        Assert.Same(poison, player.GetBuffList().OfType<Buff_Posion>().Single(b => !b.disable));
    }

    /// <summary>
    /// The first row expects a blast of 4 although the goblin has 6 health by then, since the heal
    /// does not reach the stored damage. The second row kills the goblin before its three moves are
    /// up, and nothing may go off afterwards.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 0)]
    public void The_explosion_goblin_blasts_for_its_placement_health_unless_killed_first(bool killedFirst, int lost)
    {
        using var h = Arena.Open().Immortal();
        var goblin = h.Enemy<DO_Enemy_ExplosionGoblin>("爆破哥布林", 1, 1);
        goblin.hp = 4;
        // The blast is fixed when it is placed; build it again at 4 as a roll of 4 would.
        h.Game.buffManager.AddBuff(new Buff_Enemy_Explosion(4), goblin.GameObject, goblin.GameObject);
        // Healing after the buff is built pulls the two values apart: the drawn number becomes 6
        // while the blast stays at 4. If they were equal, the test could not tell which one is
        // used.
        goblin.HealCharcter(2);
        Assert.Equal(("6", "3"), (goblin.Number(), goblin.Timer()));
        var player = h.Game.player;
        var start = player.HP;
        if (killedFirst)
        {
            h.Tap(goblin);
            h.UntilSettled();
            Assert.Equal(start, player.HP);
            Assert.DoesNotContain(goblin, h.Board);
        }
        h.Moves(3);
        Assert.Equal(lost, start - player.HP);
        if (!killedFirst)
        {
            // A goblin that blows itself up leaves floor behind and pays no coins, unlike one that
            // a tap defeats.
            Assert.DoesNotContain(goblin, h.Board);
            Assert.Equal(Arena.Floor, h.Cell(1, 1).DO_name);
            Assert.Equal(0, h.Game.dungenCoin);
        }
    }

    [Fact]
    public void The_explosion_goblin_never_strikes_back_and_blasts_for_its_rolled_health()
    {
        // Health is left as rolled, so the buff's damage is compared with whatever came up. The
        // skill is then switched off to show that the missing counterattack does not depend on it.
        using var h = Arena.Open().Immortal();
        var goblin = h.Enemy<DO_Enemy_ExplosionGoblin>("爆破哥布林", 1, 1);
        var rolled = goblin.hp;
        Assert.Equal(rolled, goblin.Live<Buff_Enemy_Explosion>()!.enemyDamage);
        goblin.disableSkill = true;
        var player = h.Game.player;
        var start = player.HP;
        h.Tap(goblin);
        Assert.Equal(start, player.HP);
    }

    [Fact]
    public void The_treasure_goblin_shows_two_then_one_then_escapes_with_its_reward()
    {
        // The escape comes at the second move start. The cell turns to floor, and coins, crystals
        // and the floor's tap count all stay at 0, so letting it go is not treated as a kill.
        using var h = Arena.Open().Immortal();
        var goblin = h.Enemy<DO_Enemy_TreasureGoblin>("宝藏哥布林", 2, 2);
        Assert.Equal("2", goblin.Timer());
        h.Moves();
        Assert.Equal("1", goblin.Timer());
        h.Moves();
        Assert.DoesNotContain(goblin, h.Board);
        Assert.Equal(Arena.Floor, h.Cell(2, 2).DO_name);
        Assert.Equal((0, 0, 0), (h.Game.dungenCoin, h.Game.player.CRYSTAL, h.Game.NowRoundClickNum));
    }

    [Fact]
    public void The_scout_raises_every_other_enemy_at_the_first_move_and_leaves()
    {
        // The countdown is 1, so a single move start both raises the others by 1 and removes the
        // scout. The wolf is alone of its kind, so no pack bonus mixes into its step from 2 to 3.
        using var h = Arena.Open().Immortal();
        var scout = h.Enemy<DO_Enemy_GoblinScout>("哥布林侦察兵", 1, 1, hp: 2);
        var others = new[] { h.Enemy<DO_EnemyScipt>("哥布林士兵", 0, 0, hp: 1), h.Enemy<DO_EnemyScipt>("狼", 2, 0, hp: 2), h.Enemy<DO_EnemyScipt>("盗贼", 0, 2, hp: 3) };
        Assert.Equal("1", scout.Timer());
        h.Moves();
        Assert.Equal([2, 3, 4], others.Select(e => e.hp));
        Assert.Equal(["2", "3", "4"], others.Select(e => e.Number()));
        Assert.DoesNotContain(scout, h.Board);
        Assert.Equal(Arena.Floor, h.Cell(1, 1).DO_name);
        Assert.Equal(0, h.Game.dungenCoin);
    }

    [Fact]
    public void The_sweeper_turns_a_potion_or_treasure_into_floor_every_second_move_and_counts_on_without_one()
    {
        // The first two moves find nothing to sweep, and the timer must still wrap round to 2
        // instead of sticking at its end.
        using var h = Arena.Open().Immortal();
        var sweeper = h.Enemy<DO_Enemy_Sweeper>("扫荡者", 1, 1);
        h.Moves(2);
        Assert.Equal("2", sweeper.Timer());
        Assert.All(h.Board, o => Assert.True(o == sweeper || o.DO_name == Arena.Floor));

        var potion = h.Place<DungenObjScript>(E_DO_TYPE.HEAL, "治疗药水", 0, 0);
        var coin = h.Place<DungenObjScript>(E_DO_TYPE.TREASURE, "金币", 2, 2);
        h.Moves();
        Assert.Equal("1", sweeper.Timer());
        Assert.Contains(potion, h.Board);
        h.Moves();
        // Which of the two goes first is left open, so only the number gone is checked. Two moves
        // later both cells must be floor, and the swept coin must not have been paid out.
        Assert.Equal(1, new[] { potion, coin }.Count(o => !h.Board.Contains(o)));
        h.Moves(2);
        Assert.Equal(["地板", "地板"], new[] { h.Cell(0, 0).DO_name, h.Cell(2, 2).DO_name });
        Assert.Equal(0, h.Game.dungenCoin);
    }

    [Fact]
    public void The_shaman_heals_another_enemy_every_second_move_and_never_itself()
    {
        // With no other enemy on the board the heal at move 2 does nothing, and the shaman stays
        // at 2. The soldier joins at the start of a new interval, so it is still at 1 after one
        // move and at 3 after the next.
        using var h = Arena.Open().Immortal();
        var shaman = h.Enemy<DO_Enemy_GoblinShaman>("哥布林萨满", 1, 1, hp: 2);
        h.Moves(2);
        Assert.Equal((2, "2"), (shaman.hp, shaman.Timer()));
        var soldier = h.Enemy<DO_EnemyScipt>("哥布林士兵", 0, 0, hp: 1);
        h.Moves();
        Assert.Equal(1, soldier.hp);
        h.Moves();
        Assert.Equal((3, "3", 2), (soldier.hp, soldier.Number(), shaman.hp));
    }

    /// <summary>
    /// These work at every move start. The troll gains 1 each time, while the blood goblin loses 1
    /// and stops at one: 3, 2, 1, 1. The last row starts at the limit to show that bleeding does
    /// not kill.
    /// </summary>
    [Theory]
    // kind, health placed, health after each move start
    [InlineData("巨魔", 3, new[] { 4, 5, 6 })]
    [InlineData("流血哥布林", 3, new[] { 2, 1, 1 })]
    [InlineData("流血哥布林", 1, new[] { 1, 1 })]
    public void Trolls_regenerate_and_blood_goblins_bleed_down_to_one(string kind, int hp, int[] after)
    {
        using var h = Arena.Open().Immortal();
        var enemy = h.Enemy<DO_EnemyScipt>(kind, 1, 1, hp);
        foreach (var expected in after)
        {
            h.Moves();
            Assert.Equal((expected, expected.ToString()), (enemy.hp, enemy.Number()));
        }
    }

    [Fact]
    public void A_purified_enemy_stops_counting_and_hides_its_timer_but_the_demon_general_keeps_his()
    {
        // The general goes from 6 to 5 with the first move and to 4 with the move after the
        // purifying tap. Three more bring him to 1, just short of his strike, so any health lost
        // in that stretch would have to come from the archer, whose interval is 2.
        using var h = Arena.Open().Immortal();
        var archer = h.Enemy<DO_Enemy_Arrow>("骷髅弓箭手", 0, 0);
        var demon = h.Enemy<DO_Enemy_DemonGeneral>("恶魔将军", 2, 0);
        h.Moves();
        var purify = h.Place<DungenObjScript>(E_DO_TYPE.HEAL, "净化药剂", 1, 2);
        h.TapThrough(purify);
        Assert.Null(archer.Timer());
        Assert.Equal("4", demon.Timer());
        var hp = h.Game.player.HP;
        h.Moves(3);
        Assert.Equal("1", demon.Timer());
        Assert.Equal(hp, h.Game.player.HP);
    }

    /// <summary>
    /// The number in the text is the interval less the moves made, as with the general's 6 - 2 = 4.
    /// The panel must begin with the object's own description and carry the countdown sentence as
    /// well.
    /// </summary>
    [Theory]
    // kind, moves made, what the panel says
    [InlineData("骷髅弓箭手", 1, "再过1次行动，向你射出一箭")]
    [InlineData("毒箭骷髅", 1, "再过3次行动，向你射出毒箭")]
    [InlineData("恶魔将军", 2, "再过4次行动，对你造成99点伤害")]
    [InlineData("宝藏哥布林", 1, "再过1次行动，它会带着财宝逃走")]
    [InlineData("哥布林侦察兵", 0, "再过1次行动，其他敌人生命值+1")]
    [InlineData("扫荡者", 0, "再过2次行动，把一个药水或宝物变成地板")]
    [InlineData("哥布林萨满", 1, "再过1次行动，为另一个敌人恢复2点生命")]
    [InlineData("巨魔", 0, "再过1次行动，恢复1点生命")]
    public void The_detail_panel_tells_the_moves_left_and_what_comes_then(string kind, int moves, string said)
    {
        using var h = Arena.Open().Immortal();
        var enemy = h.Enemy<DO_EnemyScipt>(kind, 0, 0);
        h.Moves(moves);
        enemy.ShowDungenObjData();
        var text = h.Game.uIManager.textBackgroundText.Text;
        Assert.StartsWith(enemy.DO_detail, text);
        Assert.Contains(said, text);
    }

    [Fact]
    public void The_explosion_goblins_panel_names_the_blast_it_was_placed_with_after_a_heal()
    {
        // One move takes the count from 3 to 2. The heal raises the goblin's health but not the
        // figure in the text, which has to match the blast that will really come.
        using var h = Arena.Open().Immortal();
        var goblin = h.Enemy<DO_Enemy_ExplosionGoblin>("爆破哥布林", 1, 1);
        var placed = goblin.hp;
        goblin.HealCharcter(2);
        h.Moves();
        Assert.Contains("再过2次行动，爆炸对你造成" + placed + "点伤害", goblin.DetailText());
    }

    [Fact]
    public void A_kind_whose_template_has_no_timer_shows_nothing_and_still_shoots()
    {
        // The icon is destroyed and a frame is run so that it is really gone before the new buff
        // looks for it. The buff then has no timer text, yet counts and shoots at the second move.
        // Exactly 1 health is lost, so the buff from the placement does not shoot beside it.
        using var h = Arena.Open();
        var game = h.Game;
        var archer = h.Enemy<DO_Enemy_Arrow>("骷髅弓箭手", 0, 0, hp: 1);
        h.Engine.World.Destroy(archer.GameObject.Find("Icon_Timer")!);
        h.Host.Frame();
        Assert.Null(archer.GameObject.Find("Icon_Timer"));
        var shot = new Kestrune.Game.Buffs.Buff_ArrowAtack();
        game.buffManager.AddBuff(shot, archer.GameObject, archer.GameObject);
        Assert.Null(shot.timerText);
        h.Moves(2);
        Assert.Equal(10 - 1, game.player.HP);
        // No assertion follows: the call passes if it gets through without the icon and does not
        // throw.
        archer.UpateDisableSkillIcon();
    }
}
