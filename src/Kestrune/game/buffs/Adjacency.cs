using Kestrune.Game.Objects;

namespace Kestrune.Game.Buffs;

/// <summary>Two board objects are adjacent when they share a side of the grid.</summary>
public static class Adjacency
{
    public static bool IsAdjacent(DungenObjScript a, DungenObjScript b)
    {
        var dx = Math.Abs(a.ID_X - b.ID_X);
        var dy = Math.Abs(a.ID_Y - b.ID_Y);
        return dx + dy == 1;
    }

    /// <summary>The first live buff of that name on the holder, optionally only one released by <paramref name="releaser"/>.</summary>
    public static BaseBuff? LiveBuff(List<BaseBuff> buffs, string name, Kestrune.Platform.GameObject? releaser = null)
    {
        for (var i = 0; i < buffs.Count; i++)
        {
            var b = buffs[i];
            if (b.disable || b.buffName != name) continue;
            if (releaser is not null && b.releaser != releaser) continue;
            return b;
        }
        return null;
    }
}
