using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Outcome;
using Kestrune.Game.Run;

namespace Kestrune.Sim;

/// <summary>
/// The thoughtful player. It asks the game what each tap would do (<see cref="TapOutcomes"/>), so
/// every character's rule, a dodge's chance and what the board does at the move start after the
/// tap (poison, hunger, an archer's shot, a countdown that runs out) are weighed as the game
/// itself would play them; it never computes a rule of its own. It values the health left once
/// the move start is over above all (the first points most), then armour and crystals, counts a
/// hurt that comes back at every move (poison, hunger) again for the moves to come, prefers
/// killing what would keep hurting, and spends crystals at an altar on what is worth most.
/// </summary>
public static class ExpertPolicy
{
    /// <summary>Points for what a blessing is worth to a run, in health; the ones that heal are worth what they heal.</summary>
    private static readonly Dictionary<string, float> BlessingWorth = new(StringComparer.Ordinal)
    {
        ["高效治疗"] = 4, ["身手敏捷"] = 6, ["健康"] = 9, ["护甲强化"] = 2.5f, ["财富"] = 1,
        ["魔力充足"] = 4, ["毒素抗性"] = 3, ["负重训练"] = 4, ["金属骨骼"] = 6, ["恐惧打击"] = 4,
        ["步步为营"] = 11, ["战术侦查"] = 2, ["声东击西"] = 3, ["金属回收"] = 2, ["愈战愈勇"] = 4,
        ["乘胜追击"] = 2, ["物资置换"] = 1, ["重振旗鼓"] = 8, ["购买护甲"] = 1, ["突破上限"] = 3,
        ["佯动"] = 6, ["优势决斗"] = 4, ["侧翼突击"] = 9, ["示敌以弱"] = 5,
    };

    /// <summary>What a crystal is worth kept, in health: about what the altars sell for one.</summary>
    private const float CrystalWorth = 0.8f;

    // The outcomes of one choice, kept per thread for the next.
    [ThreadStatic] private static TapOutcome[]? outcomes;

    public static DungenObjScript Choose(GameManager game, List<DungenObjScript> candidates)
    {
        var asked = outcomes ??= new TapOutcome[16];
        if (asked.Length < candidates.Count) outcomes = asked = new TapOutcome[candidates.Count];
        // The move start after an altar comes once its page is left, so its outcome has none: it is
        // taken to cost what the mildest other tap's does (poison, hunger and countdowns bite whatever is tapped).
        var moveLoss = float.PositiveInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            TapOutcomes.Predict(game, candidates[i], ref asked[i]);
            if (asked[i].Accepted && !asked[i].Likeliest().OpensAltar) moveLoss = Math.Min(moveLoss, asked[i].Expected(static b => b.HpAfter - b.HpAfterMove));
        }
        if (float.IsPositiveInfinity(moveLoss)) moveLoss = 0;
        var best = candidates[0];
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!asked[i].Accepted) continue;
            var score = 0f;
            for (var k = 0; k < asked[i].Count; k++)
            {
                var b = asked[i][k];
                score += b.Chance * Worth(game, candidates[i], b, moveLoss);
            }
            if (score <= bestScore) continue;
            best = candidates[i];
            bestScore = score;
        }
        return best;
    }

    private static float Worth(GameManager game, DungenObjScript target, in TapBranch b, float altarMoveLoss)
    {
        var hp = b.OpensAltar ? b.HpAfter - altarMoveLoss : b.HpAfterMove;
        if (b.EndsRun) return -1000 + hp;
        var armor = b.Move.Runs ? b.Move.ArmorAfter : b.ArmorAfter;
        var worth = hp + 3f * Math.Min(hp, 4f) + 0.6f * armor + CrystalWorth * b.CrystalsAfter + 0.05f * b.CoinsGained;
        // A hurt that comes back at every move is paid again at the moves to come.
        if (b.Move.Kind is HarmKind.Poison or HarmKind.Hunger) worth -= 2f * (b.HpAfter - b.Move.HpAfter);
        // An enemy whose countdown keeps running would strike again before the floor ends.
        if (b.Kills && HasCountdown(target) && game.NowRoundClickNum + 1 < game.nextRoundNeedNum) worth += 1.5f;
        if (b.OpensAltar) worth += AltarWorth(b.CrystalsAfter);
        else if (!b.Counted) worth -= 0.5f;
        return worth;
    }

    private static bool HasCountdown(DungenObjScript o)
    {
        var buffs = o.GetBuffList();
        for (var i = 0; i < buffs.Count; i++)
            if (!buffs[i].disable && buffs[i] is CountdownBuff) return true;
        return false;
    }

    /// <summary>
    /// What opening an altar is worth before its offers are seen: most blessings cost 5 to 9
    /// crystals; leaving the page without one uses the altar up as any other tap.
    /// </summary>
    private static float AltarWorth(int crystals) => crystals < 4 ? 0 : Math.Min(6, 1 + 0.5f * (crystals - 4));

    /// <summary>
    /// The offer on an open altar page worth taking, by what it gives against what its crystals
    /// would be worth kept, or -1 to leave. <paramref name="affordable"/> says which offers the page lets the player take.
    /// </summary>
    public static int ChooseBlessing(GameManager game, IReadOnlyList<string> offers, IReadOnlyList<bool> affordable)
    {
        var catalogue = game.worldData.altarblessData;
        var best = -1;
        var bestGain = 0f;
        for (var i = 0; i < offers.Count && i < affordable.Count; i++)
        {
            if (!affordable[i]) continue;
            var k = Array.IndexOf(catalogue.blessNames, offers[i]);
            var price = k >= 0 ? catalogue.blessSpends[k] : 0;
            var gain = BlessingValue(game, offers[i]) - 0.35f * price;
            if (gain <= bestGain) continue;
            best = i;
            bestGain = gain;
        }
        return best;
    }

    private static float BlessingValue(GameManager game, string name)
    {
        var p = game.player;
        var missing = Math.Max(0, p.MAXHP - p.HP);
        var cure = Buff_Posion.IsPoisoned(p) ? 3 : 0;
        return name switch
        {
            "恢复生命" => 0.9f * Math.Min(missing, p.MAXHP / 2) + cure,
            "强效恢复" => 0.9f * missing + cure,
            _ => BlessingWorth.GetValueOrDefault(name, 2),
        };
    }
}
