/*
 * Plays eight floors with each character and requires its special rule to be seen at work at least
 * once. The test picks a target through the character's Probe, and Play snapshots the state, taps,
 * waits until the board settles and returns a Tap record that the same Probe judges. A
 * CounterattackWatch buff on the player shares its list with Play, which clears it before a tap
 * and counts its entries afterwards. That count tells a counterattack stopped by the character's
 * own rule from one that went through.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Buffs.BuffManager;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Players;

/// <summary>
/// Each character with every upgrade bought, started through the two screens, plays real floors
/// tap by tap. The player taps what shows its character's rule when the board offers it and the
/// safest object otherwise; the test watches every tap for the rule at work.
/// </summary>
public class CharacterRunTests
{
    private const int Floors = 8;

    /// <summary>What the test knows about one tap: the state before it and the state once it settled.</summary>
    private sealed record Tap(
        DungenObjScript Target,
        bool Enemy,
        int EnemyHp,
        bool Alone,
        bool Marked,
        bool Brewed,
        int HealNum,
        bool FirstMove,
        int HpBefore,
        int HpAfter,
        int CoinsGained,
        int CounterattacksReached,
        IReadOnlyList<(int Before, int After)> Others)
    {
        /// <summary>
        /// Negative when the tap healed more than it cost.
        /// </summary>
        public int Loss => HpBefore - HpAfter;
    }

    /// <summary>Per character: what to tap when the board allows it, and the tap that shows the rule.</summary>
    private sealed record Probe(Func<GameHarness, DungenObjScript?> Prefer, Func<Tap, bool> Shows, string Rule);

    /// <summary>
    /// Leaves out hidden and locked objects, and those typed as enemies that are not DO_EnemyScipt,
    /// so each result can be read for its health.
    /// </summary>
    private static IEnumerable<DO_EnemyScipt> Enemies(GameHarness h) =>
        h.Board.Where(o => o.e_type == E_DO_TYPE.ENEMY && o.GameObject.ActiveInHierarchy && !o.isLock).OfType<DO_EnemyScipt>();

    private static bool Marked(DungenObjScript o) => BuffLookup.HasLive(o, Buff_HunterMark.Name);

    /// <summary>
    /// Keyed by character id. Prefer returns null when the board offers nothing fitting, and Shows
    /// judges every tap, fallback ones included. Zero counterattacks reached means the rule stopped
    /// the blow early; character 7 instead needs one reached and no loss. For character 4 another
    /// enemy must drop by exactly one, say from 3 to 2; enemies at 1 are passed over.
    /// </summary>
    private static readonly Dictionary<int, Probe> Probes = new()
    {
        [0] = new(h => h.Board.FirstOrDefault(o => o.DO_name == "地板" && !o.isLock),
            t => t.Target.DO_name == "地板" && t.HpAfter - t.HpBefore >= 2,
            "a floor tile dressing a wound for 2"),
        [1] = new(h => Enemies(h).FirstOrDefault(e => e.ID_Y == 0),
            t => t.Enemy && t.Target.ID_Y == 0 && t.EnemyHp > 0 && t.CounterattacksReached == 0 && t.Loss <= 0,
            "an enemy of the top row tapped without a counterattack"),
        [2] = new(h => Enemies(h).FirstOrDefault(e => ((Player_Assassin)h.Game.player).CheckEnemyAlone(e)),
            t => t.Enemy && t.Alone && t.EnemyHp > 0 && t.CounterattacksReached == 0 && t.Loss <= 0,
            "a lone enemy tapped without a counterattack"),
        [3] = new(h => Enemies(h).FirstOrDefault(Marked),
            t => t.Enemy && t.Marked && t.EnemyHp > 0 && t.CounterattacksReached == 0 && t.CoinsGained >= 2,
            "a marked enemy killed without a counterattack, for two coins more"),
        [4] = new(h => h.Board.FirstOrDefault(o => o.DO_name == "治疗药水" && BuffLookup.HasLive(o, Buff_Pharmacis1.Name) && !o.isLock),
            t => t.Brewed && t.HpAfter - t.HpBefore >= t.HealNum + 1 && t.Others.Any(o => o.Before > 1 && o.After == o.Before - 1),
            "a brewed healing potion healing one more and weakening every enemy"),
        [5] = new(h => Enemies(h).OrderByDescending(e => e.hp).FirstOrDefault(),
            // Early floors seldom hold an enemy of 5; the cap itself has its own table of cases.
            t => t.Enemy && t.CounterattacksReached == 1 && t.EnemyHp >= 5 && t.Loss is >= 1 and <= 4
                 || t.Enemy && t.EnemyHp == 2 && t.CounterattacksReached == 0 && t.HpAfter - t.HpBefore >= 2,
            "a counterattack of 5 or more held to 4, or an enemy of 2 killed unanswered for 2 health"),
        [6] = new(h => h.Game.player is Player_Vampire { firstMove: true } ? Enemies(h).FirstOrDefault() : null,
            t => t.Enemy && t.FirstMove && t.EnemyHp > 0 && t.EnemyHp != t.HpBefore && t.CounterattacksReached == 0 && t.Loss <= 0,
            "the first counterattack of a floor spared by the shadow form"),
        [7] = new(h => Enemies(h).FirstOrDefault(),
            t => t.Enemy && t.EnemyHp > 0 && t.CounterattacksReached == 1 && t.Loss == 0,
            "a counterattack shrugged off"),
    };

    public static TheoryData<int> Characters => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_character_with_every_upgrade_plays_several_floors_by_its_own_rule(int id)
    {
        // The fixed seed gives each character the same run every time; 3 is the number of upgrades
        // bought.
        using var h = CharacterBoard.Start(id, 3, seed: 7);
        var game = h.Game;
        var p = game.player;
        Assert.Equal(PlayerClasses.NameOf(id), p.GetType().Name);
        Assert.True(p.ActiveUpgrad1 && p.ActiveUpgrad2 && p.ActiveUpgrad3);
        // Health and armour are read here because the lines below change the health and play may
        // change both; the checks at the end are about the starting values.
        var startHp = p.HP;
        var startArmour = p.ARMOR;
        // A deep pool of health that heals still show in: the test is about rules, not survival.
        p.AddHpLimit(1000);
        // Half of the limit leaves room both for losses and for heals, which would not show at
        // full health.
        p.HP = p.MAXHP / 2;
        var reached = new List<string>();
        // Added once for the whole run and given the same list that Play clears and counts.
        game.buffManager.AddBuff(new CounterattackWatch(reached), p.GameObject, p.GameObject);

        var probe = Probes[id];
        var seen = 0;
        var floorsPlayed = 0;
        // Ends after eight floors or 400 taps. If the taps run out first, the count of floors
        // checked below falls short and the test fails.
        for (var guard = 0; floorsPlayed < Floors && guard < 400; guard++)
        {
            Assert.False(game.b_gameover);
            var round = game.Round;
            var target = probe.Prefer(h) ?? h.Safest();
            var tap = Play(h, target, reached);
            if (probe.Shows(tap)) seen++;
            // The round is compared across one tap, so a change counts as one floor played.
            if (game.Round != round) floorsPlayed++;
        }

        Assert.Equal(Floors, floorsPlayed);
        switch (id)
        {
            case 0:
                Assert.Equal(13, startHp);
                // Fails if the buff is missing or held twice, and otherwise returns it for the
                // next check.
                var medicine = Assert.Single(p.GetBuffList().OfType<Buff_Player_BuyMedicine>());
                Assert.True(medicine.nowCollect >= 5, "no five coins ever bought medicine");
                Assert.True(seen > 0, "never seen: " + probe.Rule);
                break;
            case 7:
                Assert.Equal(5, startArmour);
                Assert.True(seen > 0, "never seen: " + probe.Rule);
                break;
            default:
                Assert.True(seen > 0, "never seen: " + probe.Rule);
                break;
        }
    }

    /// <summary>
    /// Everything that the tap may change or remove is read before it; the rest of the record is
    /// worked out after the board has settled.
    /// </summary>
    private static Tap Play(GameHarness h, DungenObjScript target, List<string> reached)
    {
        var game = h.Game;
        var p = game.player;
        var enemy = target as DO_EnemyScipt;
        var isEnemy = target.e_type == E_DO_TYPE.ENEMY && enemy is not null;
        // Keeps each enemy together with a copy of its health now, since the object itself will
        // show the new value after the tap.
        var others = Enemies(h).Where(e => e != target).Select(e => (Enemy: e, Hp: e.hp)).ToList();
        // FirstMove and Alone have to be taken here: by the time the tap has settled, the move may
        // be spent and the neighbours changed.
        var before = new
        {
            EnemyHp = enemy?.hp ?? 0,
            Alone = isEnemy && p is Player_Assassin a && a.CheckEnemyAlone(enemy!),
            Marked = Marked(target),
            Brewed = BuffLookup.HasLive(target, Buff_Pharmacis1.Name),
            HealNum = (target as DB_PotionScipt)?.healNum ?? 0,
            FirstMove = p is Player_Vampire { firstMove: true },
            Hp = p.HP,
            Coins = game.dungenCoin,
        };
        // Cleared just before the tap, so reached.Count belongs to this tap alone.
        reached.Clear();

        h.Tap(target);
        // Without this wait the health, coins and enemies below could be read while effects of the
        // tap are still under way.
        h.UntilSettled();

        return new Tap(target, isEnemy, before.EnemyHp, before.Alone, before.Marked, before.Brewed, before.HealNum,
            before.FirstMove, before.Hp, p.HP, game.dungenCoin - before.Coins, reached.Count,
            // An enemy that left the board (turned into coins, say) is not one whose health changed.
            others.Where(o => h.Board.Contains(o.Enemy)).Select(o => (o.Hp, o.Enemy.hp)).ToList());
    }

    /// <summary>Notes every counterattack that gets past the character's own rule to the common one.</summary>
    private sealed class CounterattackWatch : BaseBuff
    {
        private readonly List<string> log;

        /// <summary>
        /// Names the one trigger time that the override below answers to.
        /// </summary>
        public CounterattackWatch(List<string> log)
        {
            this.log = log;
            buffName = "CounterattackWatch";
            addType = E_BuffAddType.NewBuff;
            triggerTimes = [E_BuffTriggerTime.BeforePlayerTakeCounterattack];
        }

        /// <summary>
        /// Only writes to the log, so watching does not alter what the counterattack does.
        /// </summary>
        public override void BeforePlayerTakeCounterattack() => log.Add("reached");
    }
}
