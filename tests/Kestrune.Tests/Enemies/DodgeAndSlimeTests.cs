/*
 * Covers enemies that survive a tap which would normally kill them, and the buffs behind that.
 * Chance is controlled by NextRoll, which reseeds the game's random source and so must come right
 * before the tap it is meant for. After a tap the tests compare the enemy's health, the player's
 * loss and the floor's tap count, since a miss still costs the counterattack but does not count.
 * AssertOwnBuffTakenUpAsNew checks something separate: that a buff used again with its enemy keeps
 * nothing from its earlier use.
 */
using System.Reflection;
using Kestrune.Game.Presentation;
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Enemies;

/// <summary>Taps that miss (thieves, a ghost's parting gift) and the slime that stays through every tap.</summary>
public class DodgeAndSlimeTests
{
    /// <summary>Seeds the game's random source so its next roll of 1 to 100 gives <paramref name="roll"/>.</summary>
    internal static void NextRoll(GameHarness h, int roll)
    {
        // Tries seeds in turn until a new generator's first draw is the wanted roll, then gives
        // the game that seed. The upper bound 101 is exclusive. Any other draw made before the tap
        // would use the roll up.
        for (ulong seed = 1; seed < 1_000_000; seed++)
        {
            if (new GameRandom(seed).Range(1, 101) != roll) continue;
            h.Engine.Random.Seed(seed);
            return;
        }
        // Reached for a roll outside 1 to 100, which no seed can give, so a mistyped test row
        // fails loudly.
        throw new InvalidOperationException($"no seed rolls {roll}");
    }

    /// <summary>
    /// Counts the effects in the world that show the miss text. Effects without a text component
    /// compare as null and drop out.
    /// </summary>
    private static int Misses(GameHarness h) =>
        h.Engine.World.FindAllWithTag("Effect").Count(e => e.GetComponent<TextMesh>()?.Text == EffectTemplates.MissText);

    /// <summary>
    /// A dodge needs a roll of at most 30 and fewer than two dodges so far, so the rows sit on both
    /// sides of each limit: 30 against 31, and one earlier dodge against two.
    /// </summary>
    [Theory]
    // roll, dodges made before, dodged
    [InlineData(30, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(31, 0, false)]
    [InlineData(100, 1, false)]
    [InlineData(1, 2, false)]
    public void A_thief_dodges_a_roll_up_to_thirty_at_most_twice_and_still_strikes_back(int roll, int before, bool dodged)
    {
        using var h = Arena.Open();
        var game = h.Game;
        var thief = h.Enemy<DO_Ememy_Thief>("盗贼", 1, 1, hp: 3);
        var dodge = thief.Live<Buff_Dodge>()!;
        Assert.Equal(("Buff_Dodges", 30), (dodge.buffName, dodge.buffValue));
        // Setting the counter stands in for earlier dodges without playing them. The thief's 3
        // health costs the player 3 either way; a dodge only keeps the thief whole, leaves the tap
        // uncounted and shows one miss.
        dodge.dogeNum = before;
        NextRoll(h, roll);
        h.TapThrough(thief);

        Assert.Equal(10 - 3, game.player.HP);
        Assert.Equal(dodged, h.Board.Contains(thief));
        Assert.Equal(dodged ? 3 : 0, thief.hp);
        Assert.Equal(dodged ? 0 : 1, game.NowRoundClickNum);
        Assert.Equal(before + (dodged ? 1 : 0), dodge.dogeNum);
        Assert.Equal(dodged ? 1 : 0, Misses(h));
    }

    [Fact]
    public void A_thief_tapped_again_and_again_dodges_only_twice()
    {
        // Every roll is forced to 1, so only the limit can end the loop: two dodges, then the
        // third tap kills.
        using var h = Arena.Open().Immortal();
        var thief = h.Enemy<DO_Ememy_Thief>("盗贼", 1, 1, hp: 2);
        var taps = 0;
        while (h.Board.Contains(thief))
        {
            NextRoll(h, 1);
            h.TapThrough(thief);
            taps++;
        }
        Assert.Equal(3, taps);
        Assert.Contains("还能闪避0次", thief.DetailText());
    }

    [Fact]
    public void A_thief_placed_again_takes_up_its_old_dodge_exactly_as_a_new_one() =>
        AssertOwnBuffTakenUpAsNew<DO_Ememy_Thief, Buff_Dodge>("盗贼",
            d => (d.dogeNum, d.continueTime, d.continueRoundTime, d.buffValue, d.canBeTranslate) = (2, 3, 4, 99, true),
            () => new Buff_Dodge());

    [Fact]
    public void A_wolf_placed_again_takes_up_its_old_pack_buff_exactly_as_a_new_one() =>
        AssertOwnBuffTakenUpAsNew<DO_Enemy_Wolf, Buff_Wolf>("狼",
            w => (w.exNum, w.continueTime, w.continueRoundTime, w.buffValue, w.canBeTranslate) = (5, 3, 4, 99, true),
            () => new Buff_Wolf());

    /// <summary>
    /// An enemy that makes its own buff once: placed again, it carries its old buff, changed in
    /// every field a run can change and removed, set back to exactly a new one's values.
    /// </summary>
    internal static void AssertOwnBuffTakenUpAsNew<TEnemy, TBuff>(string name, Action<TBuff> change, Func<TBuff> make)
        where TEnemy : DO_EnemyScipt where TBuff : BaseBuff
    {
        // The first placement makes sure that at least one enemy with its buff exists. Those in
        // the disabled list are searched too, because the next placement may take up any of them.
        using var h = Arena.Open();
        var objects = h.Game.gameObjectManager;
        h.Enemy<TEnemy>(name, 1, 1);
        // Every one that may be taken up carries a buff changed in every field a run can change.
        var used = objects.dungenObjList.Concat(objects.dungenObjDisableList).OfType<TEnemy>()
            .SelectMany(t => t.GetBuffList().OfType<TBuff>()).ToList();
        Assert.NotEmpty(used);
        foreach (var b in used)
        {
            change(b);
            h.Game.buffManager.RemoveBuff(b);
        }

        // The second placement must carry one of the changed buffs. Without the Contains check
        // below, a newly made buff would pass the comparison and prove nothing about reuse.
        var enemy = h.Enemy<TEnemy>(name, 1, 1);
        var buff = Assert.Single(enemy.GetBuffList().OfType<TBuff>());
        Assert.Contains(buff, used);
        // Releaser and owner depend on the enemy, so they are filled in on the new buff before
        // comparing; other fields must match what its constructor leaves.
        var fresh = make();
        (fresh.releaser, fresh.Owner) = (enemy.GameObject, enemy.GameObject);
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Reflection on a derived type does not return its base's private fields, so BaseBuff is
        // read separately. A field added later is compared without a change here, but one that a
        // run can change should also be set in the callers' change action.
        foreach (var f in typeof(TBuff).GetFields(all).Concat(typeof(BaseBuff).GetFields(all)))
            Assert.True(Equals(f.GetValue(fresh), f.GetValue(buff)), f.Name + ": " + f.GetValue(buff));
    }

    [Fact]
    public void A_ghost_killed_by_a_tap_makes_the_others_miss_the_next_tap_only()
    {
        // The move start after the ghost's death leaves the gift in place, so a survives its tap
        // with 2 health and still strikes for 2. That tap's own move start ends the gift on b,
        // which then dies to an ordinary tap.
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        var ghost = h.Enemy<DP_Enemy_Ghost>("幽灵", 1, 1, hp: 2);
        var a = h.Enemy<DO_EnemyScipt>("哥布林士兵", 0, 0, hp: 2);
        var b = h.Enemy<DO_EnemyScipt>("哥布林士兵", 2, 2, hp: 2);
        h.TapThrough(ghost);
        Assert.All(new[] { a, b }, e => Assert.NotNull(e.Live<Buff_Enemy_GhostDodge>()));
        Assert.Contains("闪避你的下一次点击", a.DetailText());
        static float Opacity(DungenObjScript o) => o.GameObject.Find("Picture")!.GetComponent<SpriteRenderer>()!.Opacity;
        Assert.All(new[] { a, b }, e => Assert.Equal(Buff_Enemy_GhostDodge.Faded, Opacity(e)));

        var hp = game.player.HP;
        h.TapThrough(a);
        Assert.Contains(a, h.Board);
        Assert.Equal((2, hp - 2), (a.hp, game.player.HP));

        // The second move start since the ghost fell has taken the gift from b as well.
        Assert.Null(b.Live<Buff_Enemy_GhostDodge>());
        Assert.Equal(1f, Opacity(b));
        h.TapThrough(b);
        Assert.DoesNotContain(b, h.Board);
    }

    /// <summary>
    /// The gift needs both a tap as the cause of death and a working skill. One row takes away the
    /// skill, the other kills through direct damage.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ghost_that_falls_to_other_damage_or_without_its_skill_leaves_nothing(bool disabled)
    {
        using var h = Arena.Open().Immortal();
        var ghost = h.Enemy<DP_Enemy_Ghost>("幽灵", 1, 1, hp: 1);
        var other = h.Enemy<DO_EnemyScipt>("哥布林士兵", 0, 0, hp: 2);
        if (disabled)
        {
            ghost.disableSkill = true;
            h.TapThrough(ghost);
        }
        else ghost.DamageCharcter(1, true, true);
        Assert.DoesNotContain(ghost, h.Board);
        Assert.Null(other.Live<Buff_Enemy_GhostDodge>());
    }

    /// <summary>
    /// With goal 3 and health 4, the first two taps each count, cost the player 4 and leave the
    /// slime at 4. The third reaches the goal, pays the slime's crystals and moves to the next
    /// round. With goal 1 the loop is skipped and the first tap does it.
    /// </summary>
    [Theory]
    // taps the floor still needs, slime health
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void A_slime_takes_no_harm_counts_every_tap_and_leaves_with_the_one_that_reaches_the_goal(int goal, int slimeHp)
    {
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        game.nextRoundNeedNum = goal;
        var slime = h.Enemy<DP_Enemy_DivisionSlim>("分裂史莱姆", 1, 1, hp: slimeHp);
        var round = game.Round;
        var crystals = game.player.CRYSTAL;
        for (var tap = 1; tap < goal; tap++)
        {
            var hp = game.player.HP;
            h.TapThrough(slime);
            Assert.Equal((tap, slimeHp, hp - slimeHp), (game.NowRoundClickNum, slime.hp, game.player.HP));
            Assert.Contains(slime, h.Board);
        }
        h.Tap(slime);
        h.UntilSettled();
        Assert.Equal(crystals + slime.crystalNum, game.player.CRYSTAL);
        Assert.Equal(round + 1, game.Round);
    }

    [Fact]
    public void A_slime_without_its_skill_is_an_ordinary_enemy()
    {
        // With the skill off, a single tap removes the slime and counts once, so surviving depends
        // on that flag alone.
        using var h = Arena.Open().Immortal();
        var game = h.Game;
        var slime = h.Enemy<DP_Enemy_DivisionSlim>("分裂史莱姆", 1, 1, hp: 3);
        slime.disableSkill = true;
        h.TapThrough(slime);
        Assert.DoesNotContain(slime, h.Board);
        Assert.Equal(1, game.NowRoundClickNum);
    }

    [Fact]
    public void A_slime_rolls_its_health_from_one_to_four_whatever_the_floor()
    {
        // Two hundred placements in the top row collect the distinct values. The sorted set must
        // be exactly 1 to 4, which catches both a value that never comes up and one outside the
        // range.
        using var h = Arena.Open();
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(h.Enemy<DP_Enemy_DivisionSlim>("分裂史莱姆", i % 3, 0).hp);
        Assert.Equal([1, 2, 3, 4], seen.Order());
    }
}
