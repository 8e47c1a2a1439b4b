/*
 * Runs the hunter, character 3, in a real game and checks when enemies get marked, how long a mark
 * lasts and when its picture goes. Most cases start from a bare board with enemies placed by hand,
 * so the candidates for a mark are known exactly. Marks then come from a floor-start trigger, from
 * coins, or from a mark attached directly, and are read back from the buff lists of the objects on
 * the board. The last case uses a generated floor instead.
 */
using System.Numerics;
using Kestrune.Game.Buffs;
using Kestrune.Tests.Players;
using Kestrune.Tests.Run;
using static Kestrune.Game.Buffs.BuffManager;

namespace Kestrune.Tests.Buffs;

public class HunterBuffTests
{
    /// <summary>
    /// Single throws unless the player carries exactly one hunter skill, so a missing or doubled
    /// skill fails the test here.
    /// </summary>
    private static Buff_Hunter Skill(Support.GameHarness h) => h.Game.player.GetBuffList().OfType<Buff_Hunter>().Single();

    /// <summary>
    /// Fires the trigger on the player's buffs directly, without a change of floor, so enemies
    /// placed by hand stay where they are.
    /// </summary>
    private static void FloorStart(Support.GameHarness h) =>
        h.Game.buffManager.CallBuff(h.Game.player.GetBuffList(), E_BuffTriggerTime.OnRoundStart);

    /// <summary>
    /// Disabled marks are left out, so an ended mark that is still listed does not count. The list
    /// is a snapshot; call again after each step.
    /// </summary>
    private static List<Buff_HunterMark> Marks(Support.GameHarness h) =>
        h.Board.SelectMany(o => o.GetBuffList()).OfType<Buff_HunterMark>().Where(b => !b.disable).ToList();

    [Fact]
    public void A_floor_start_marks_one_unmarked_enemy_and_no_more_once_every_enemy_has_one()
    {
        using var h = CharacterBoard.Start(3, 0).Bare();
        FloorStart(h);
        Assert.Empty(Marks(h));

        var a = h.Enemy(0, 0, 2);
        var b = h.Enemy(2, 2, 2);
        // Three triggers for two enemies: the first two mark one each, and the third finds nobody
        // unmarked and must add neither a mark nor a picture.
        FloorStart(h);
        FloorStart(h);
        FloorStart(h);

        Assert.Equal(1, a.Live(Buff_HunterMark.Name));
        Assert.Equal(1, b.Live(Buff_HunterMark.Name));
        Assert.Equal(2, Marks(h).Count);
        Assert.Equal(2, h.Effects("fx_mark"));
    }

    [Fact]
    public void With_the_third_upgrade_every_ten_coins_mark_one_more_enemy_for_one_move_longer()
    {
        using var h = CharacterBoard.Start(3, 3).Bare();
        var skill = Skill(h);
        var start = skill.nowCollect;
        h.Enemy(0, 0, 2);
        h.Enemy(1, 0, 2);
        h.Enemy(2, 0, 2);

        // 25 coins hold two full tens, so two marks appear and nowCollect moves by 20; the other 5
        // stay open.
        h.Game.CollectCoin(25, false, Vector2.Zero);
        Assert.Equal(2, Marks(h).Count);
        Assert.All(Marks(h), m => Assert.Equal(skill.buffValue + 1, m.continueTime));
        Assert.Equal(start + 20, skill.nowCollect);

        // The 5 coins left over and these 5 make the third ten.
        h.Game.CollectCoin(5, false, Vector2.Zero);
        Assert.Equal(3, Marks(h).Count);

        // Every enemy is marked: the mark is lost, the coins still counted.
        h.Game.CollectCoin(10, false, Vector2.Zero);
        Assert.Equal(3, Marks(h).Count);
        Assert.Equal(start + 40, skill.nowCollect);
    }

    [Fact]
    public void Without_the_third_upgrade_coins_mark_nothing_and_are_not_counted()
    {
        using var h = CharacterBoard.Start(3, 2).Bare();
        var skill = Skill(h);
        var start = skill.nowCollect;
        h.Enemy(0, 0, 2);

        h.Game.CollectCoin(25, false, Vector2.Zero);

        Assert.Empty(Marks(h));
        Assert.Equal(start, skill.nowCollect);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_mark_lasts_its_number_of_moves_and_takes_its_picture_with_it(int time)
    {
        using var h = CharacterBoard.Start(3, 0).Bare();
        var enemy = h.Enemy(0, 0, 2);
        var mark = new Buff_HunterMark(time);
        h.Game.buffManager.AddBuff(mark, h.Game.player.GameObject, enemy.GameObject);
        // Kept in a local because the picture is inspected after the mark has ended.
        var picture = mark.hunterMarkEffect!;

        // With time 1 the loop is skipped and the first move must end the mark; with time 2 one
        // move passes here and the mark must survive it.
        for (var move = 1; move < time; move++) h.TapAndMove(h.At(2, 2 - move));
        Assert.False(mark.disable);
        Assert.False(picture.IsDestroyed);

        h.TapAndMove(h.At(2, 2));
        Assert.True(mark.disable);
        Assert.True(picture.IsDestroyed);
    }

    [Fact]
    public void A_marked_enemy_that_leaves_the_board_loses_its_mark_picture_at_once()
    {
        using var h = CharacterBoard.Start(3, 0).Bare();
        var killed = h.Enemy(0, 0, 2);
        var replaced = h.Enemy(2, 0, 2);
        // Three moves of life, so a picture gone after a single tap is due to its enemy leaving
        // and not to the mark running out.
        var marks = new[] { new Buff_HunterMark(3), new Buff_HunterMark(3) };
        h.Game.buffManager.AddBuff(marks[0], h.Game.player.GameObject, killed.GameObject);
        h.Game.buffManager.AddBuff(marks[1], h.Game.player.GameObject, replaced.GameObject);

        h.Tap(killed);
        Assert.True(marks[0].hunterMarkEffect is null);
        h.Game.gameObjectManager.ChangeObjToOther(replaced, Kestrune.Game.Objects.DungenObjScript.E_DO_TYPE.BASE, "地板");
        Assert.True(marks[1].hunterMarkEffect is null);
        Assert.Equal(0, h.Effects("fx_mark"));
    }

    [Fact]
    public void On_a_real_floor_the_first_tap_on_the_marked_enemy_costs_the_hunter_nothing()
    {
        // Find a first floor whose hunter mark sits on an enemy.
        for (ulong seed = 1; seed < 40; seed++)
        {
            using var h = CharacterBoard.Start(3, 0, seed);
            var marked = h.Board.FirstOrDefault(o => o.Has(Buff_HunterMark.Name));
            if (marked is null) continue;
            Assert.Equal(1, h.Effects("fx_mark"));
            Assert.Equal(0, h.TapLoss(marked));
            return;
        }
        Assert.Fail("no first floor with an enemy to mark");
    }
}
