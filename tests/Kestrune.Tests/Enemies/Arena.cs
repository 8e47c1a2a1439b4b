using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Enemies;

/// <summary>A first floor cleared to bare tiles, so only what a test places acts on the player.</summary>
public static class Arena
{
    public const string Floor = "地板";

    public static GameHarness Open(ulong seed = 7)
    {
        var h = new GameHarness(seed).UntilControl();
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
                if (h.At(x, y).DO_name != Floor) h.Place<DungenObjScript>(E_DO_TYPE.BASE, Floor, x, y);
        return h;
    }

    public static T Enemy<T>(this GameHarness h, string name, int x, int y, int? hp = null) where T : DO_EnemyScipt
    {
        var e = h.Place<T>(E_DO_TYPE.ENEMY, name, x, y);
        if (hp is { } v)
        {
            e.hp = v;
            e.UpdateUI();
        }
        return e;
    }

    /// <summary>A tap and the move start that follows it, once input is open again.</summary>
    public static void TapThrough(this GameHarness h, DungenObjScript obj)
    {
        h.Tap(obj);
        h.UntilSettled();
        h.Host.Frames(2);
    }

    /// <summary>Runs that many move starts, as the taps that lead to them would.</summary>
    public static void Moves(this GameHarness h, int count = 1)
    {
        for (var i = 0; i < count; i++) h.Game.PlayerStartMove();
    }

    public static void Armour(this GameHarness h, int armour)
    {
        var p = h.Game.player;
        p.MAXARMOR = Math.Max(p.MAXARMOR, armour);
        p.ARMOR = armour;
    }

    /// <summary>The countdown drawn on the object, or null when none is shown.</summary>
    public static string? Timer(this DungenObjScript o)
    {
        var timer = o.GameObject.Find("Icon_Timer")!;
        return timer.ActiveInHierarchy ? timer.Find("TimerText")!.GetComponent<TextMesh>()!.Text : null;
    }

    public static bool Poisoned(this GameHarness h) => Buff_Posion.IsPoisoned(h.Game.player);

    public static T? Live<T>(this DungenObjScript o) where T : BaseBuff =>
        o.GetBuffList().OfType<T>().FirstOrDefault(b => !b.disable);

    /// <summary>The object standing in the cell now, whether it has joined the board or waits to.</summary>
    public static DungenObjScript Cell(this GameHarness h, int x, int y)
    {
        var objects = h.Game.gameObjectManager;
        return objects.dungenObjList.Concat(objects.delayJoinDungenObjList).Single(o => o.ID_X == x && o.ID_Y == y);
    }
}
