using System.Globalization;
using System.Text;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Sim;

namespace Kestrune.Sim.Tests;

/// <summary>Plays runs on one host and writes down every floor's board as it opens, then the run's record.</summary>
public static class FloorLog
{
    public static List<string> Play(SimHost host, IEnumerable<RunSetup> setups)
    {
        var lines = new List<string>();
        host.Driver.FloorOpened = g => lines.Add(Describe(g));
        foreach (var setup in setups) lines.Add(RunCsv.Row(host.Play(setup)));
        host.Driver.FloorOpened = null;
        return lines;
    }

    /// <summary>The floor number, the player's numbers and every cell, row by row.</summary>
    public static string Describe(GameManager g)
    {
        var p = g.player;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"floor {g.Round} taps {g.NowRoundClickNum} hp {p.HP}/{p.MAXHP} armor {p.ARMOR} crystals {p.CRYSTAL} coins {g.dungenCoin} |");
        foreach (var o in g.gameObjectManager.dungenObjList.OrderBy(o => o.ID_Y).ThenBy(o => o.ID_X))
        {
            sb.Append(CultureInfo.InvariantCulture, $" ({o.ID_X},{o.ID_Y}) {o.DO_name}");
            if (o is DO_EnemyScipt e) sb.Append(CultureInfo.InvariantCulture, $" hp {e.hp}");
            if (o.isLock) sb.Append(" locked");
            var buffs = o.GetBuffList();
            for (var i = 0; i < buffs.Count; i++)
                if (!buffs[i].disable) sb.Append(" +").Append(buffs[i].buffName);
        }
        return sb.ToString();
    }
}
