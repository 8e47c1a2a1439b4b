using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Run;

/// <summary>Plays the game in the headless host the way a careful player would: tap by tap.</summary>
public static class RunDriver
{
    public const string MoveStartLine = "玩家开始新s的行动!";

    public static GameObjectManager Objects(this GameHarness h) => h.Game.gameObjectManager;

    /// <summary>How many move starts the log shows so far.</summary>
    public static int MoveStarts(this GameHarness h) => h.Log.Lines.Count(l => l == MoveStartLine);

    /// <summary>A health pool no floor can empty, for tests about floors rather than fights.</summary>
    public static GameHarness Immortal(this GameHarness h)
    {
        var p = h.Game.player;
        p.AddHpLimit(100000);
        p.HP = p.MAXHP;
        return h;
    }

    /// <summary>Runs until the tap in progress has settled and input is open again.</summary>
    public static void UntilSettled(this GameHarness h, float maxSeconds = 10)
    {
        if (!h.Host.RunUntil(() => GameManager.gameManager is { b_control: true } or { b_gameover: true }, maxSeconds))
            throw new TimeoutException("the tap never settled");
    }

    /// <summary>The object a careful player taps: anything harmless first, then the weakest enemy. Never an altar.</summary>
    public static DungenObjScript Safest(this GameHarness h)
    {
        DungenObjScript? best = null;
        var bestCost = int.MaxValue;
        foreach (var o in h.Board)
        {
            // A locked object ignores taps: tapping it would wait for ever.
            if (o is DO_Altar || o.isLock || !o.GameObject.ActiveInHierarchy) continue;
            var cost = o switch
            {
                DO_EnemyScipt e => 10 + e.hp,
                DO_CurseArmor c when h.Game.player.CRYSTAL < c.crystalCost => 10 + c.damage,
                DO_CurseCoin c when h.Game.player.CRYSTAL < c.crystalCost => 10 + c.damage,
                _ => 0,
            };
            if (cost < bestCost) (best, bestCost) = (o, cost);
        }
        return best ?? h.Board.First(o => o.GameObject.ActiveInHierarchy);
    }

    /// <summary>Taps the safest object and waits until the turn has settled.</summary>
    public static DungenObjScript TapSafest(this GameHarness h)
    {
        var obj = h.Safest();
        h.Tap(obj);
        h.UntilSettled();
        return obj;
    }

    /// <summary>Plays the floor in play to its end and runs until the next floor accepts input.</summary>
    public static void ClearFloor(this GameHarness h)
    {
        var round = h.Game.Round;
        for (var guard = 0; guard < 50 && h.Game.Round == round; guard++)
        {
            if (h.Game.b_gameover) throw new InvalidOperationException($"the run ended on floor {round}");
            if (h.Game.b_control && h.Board.Count > 0) h.TapSafest();
            else h.Host.Frame();
        }
        h.UntilControl();
    }

    public static int Count(this GameHarness h, string name) => h.Board.Count(o => o.DO_name == name);
}
