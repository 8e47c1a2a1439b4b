using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Game.Run;
using Kestrune.Platform;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Sim;

/// <summary>
/// Picks one of the objects that take a tap. Policies read only what any board object shows
/// (its category, an enemy's health and rewards) and the player's numbers, so they work with
/// whatever objects and characters the content defines.
/// </summary>
public static class TapPolicy
{
    /// <summary>Whether the policy asks the game what its taps would do (and so waits for each move start to be over).</summary>
    public static bool Predicts(PolicyKind kind) => kind == PolicyKind.Expert;

    public static DungenObjScript Choose(PolicyKind kind, GameManager game, List<DungenObjScript> candidates, GameRandom random) => kind switch
    {
        PolicyKind.Careful => Best(candidates, game.player, random, Careful),
        PolicyKind.Greedy => Best(candidates, game.player, random, Greedy),
        PolicyKind.Pacifist => Best(candidates, game.player, random, Pacifist),
        PolicyKind.Expert => ExpertPolicy.Choose(game, candidates),
        _ => candidates[random.Range(0, candidates.Count)],
    };

    /// <summary>The highest score; ties are broken by the run's own random source, so a seed replays.</summary>
    private static DungenObjScript Best(List<DungenObjScript> candidates, BasePlayer player, GameRandom random,
        Func<DungenObjScript, BasePlayer, int> score)
    {
        DungenObjScript? best = null;
        var bestScore = int.MinValue;
        var ties = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            var s = score(candidates[i], player);
            if (s > bestScore)
            {
                best = candidates[i];
                bestScore = s;
                ties = 1;
            }
            else if (s == bestScore && random.Range(0, ++ties) == 0)
            {
                best = candidates[i];
            }
        }
        return best!;
    }

    /// <summary>The blow an enemy returns: its health, lowered by armour to no less than 1.</summary>
    public static int Counterblow(DO_EnemyScipt enemy, BasePlayer player) =>
        enemy.hp <= 0 ? 0 : Math.Clamp(enemy.hp - player.ARMOR, 1, enemy.hp);

    private static int Careful(DungenObjScript o, BasePlayer player)
    {
        var hurt = player.HP < player.MAXHP;
        switch (o.e_type)
        {
            case E_DO_TYPE.HEAL:
                return hurt ? 90 : 20;
            case E_DO_TYPE.ENEMY when o is DO_EnemyScipt enemy:
                var blow = Counterblow(enemy, player);
                // A blow that leaves the player standing is worth its reward; one that does not is the last resort.
                if (blow >= player.HP) return -100 + enemy.hp;
                return 60 - 10 * blow + enemy.coinNum + enemy.crystalNum;
            case E_DO_TYPE.TREASURE:
                return 70;
            case E_DO_TYPE.SPECIAL:
                return 10;
            default:
                return 30;
        }
    }

    /// <summary>Careful's order, with every enemy behind everything else.</summary>
    private static int Pacifist(DungenObjScript o, BasePlayer player) => Careful(o, player) - (o.e_type == E_DO_TYPE.ENEMY ? 1000 : 0);

    private static int Greedy(DungenObjScript o, BasePlayer player) => o.e_type switch
    {
        E_DO_TYPE.TREASURE => 100,
        E_DO_TYPE.ENEMY when o is DO_EnemyScipt enemy => 50 + 5 * (enemy.coinNum + enemy.crystalNum),
        E_DO_TYPE.HEAL => player.HP <= 2 ? 110 : 10,
        E_DO_TYPE.SPECIAL => 40,
        _ => 20,
    };
}
