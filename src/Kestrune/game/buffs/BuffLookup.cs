namespace Kestrune.Game.Buffs;

/// <summary>Finding buffs by name in a holder's list, the way buffs and characters look for each other.</summary>
public static class BuffLookup
{
    /// <summary>The first live buff of that exact name, or null.</summary>
    public static BaseBuff? FindLive(List<BaseBuff> buffs, string buffName)
    {
        for (var i = 0; i < buffs.Count; i++)
            if (!buffs[i].disable && buffs[i].buffName == buffName) return buffs[i];
        return null;
    }

    public static bool HasLive(IBuff holder, string buffName) => FindLive(holder.GetBuffList(), buffName) is not null;
}
