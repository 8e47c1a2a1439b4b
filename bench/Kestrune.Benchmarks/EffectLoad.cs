using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Benchmarks;

/// <summary>
/// A floor full of effects: every cell carries the markers that stay (lock, hunter's mark,
/// poison cloud, captain's aura), and a volley of the short ones (strikes, numbers, pickups,
/// arrows, bursts, holy lights) is started now and then, as busy taps would.
/// </summary>
public static class EffectLoad
{
    /// <summary>Puts the four markers on each of the nine cells; they stay until the floor ends.</summary>
    public static void MarkEveryCell(GameManager game)
    {
        var fx = game.effectManager;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var at = board[i].Position;
            fx.CreateLockEffect(at);
            fx.CreateHunterMarkEffect(at);
            fx.CreatePosionPotionEffect(at);
            fx.CreateGoblinCaptaionEffect(at);
        }
    }

    /// <summary>The effects one <see cref="Volley"/> starts: seven per cell of nine, and one health number.</summary>
    public const int VolleySize = 7 * 9 + 1;

    /// <summary>One of each short effect per cell; all of them end by themselves within about two seconds.</summary>
    public static void Volley(GameManager game)
    {
        var fx = game.effectManager;
        var board = game.gameObjectManager.dungenObjList;
        for (var i = 0; i < board.Count; i++)
        {
            var at = board[i].Position;
            fx.CreatePlayerAttackEffect(at);
            fx.CreateDamageNumber(at, 3);
            fx.CreateCollectCoinEffect(at);
            fx.CreateArrowAttackEffect(at);
            fx.CreateTrollAddHpEffect(at);
            fx.CreateEscapeEffect(at);
            fx.CreateHolyEffect(at, board[(i + 4) % board.Count].Position);
        }
        fx.ShowHealthChange(-2);
    }

    public static int Running(World world)
    {
        var n = 0;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].Tag == EffectManager.EffectTag) n++;
        return n;
    }
}
