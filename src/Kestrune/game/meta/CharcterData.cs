using Kestrune.Platform;

namespace Kestrune.Game.Meta;

/// <summary>The catalogue of playable characters; index k of every array describes character k.</summary>
public sealed class CharcterData
{
    public readonly record struct CharcterUpgradStruct(string upgradName, string upgradDetail, int coinCost);

    public string[] charcterNames = [];
    public int[] unlockCoins = [];
    /// <summary>Sprite keys of the characters' pictures.</summary>
    public string[] charcterImages = [];
    public int[] charcterHps = [];
    public int[] charcterMaxArmors = [];
    public string[] charcterDetails = [];
    public ObjectTemplate[] charcterPrefabs = [];
    public int[] disableCharcterIds = [];
    public List<CharcterUpgradStruct[]> charcterUpgrads = new();

    public List<int> GetUsebleCharcterID()
    {
        var ids = new List<int>();
        for (var i = 0; i < charcterNames.Length; i++)
            if (disableCharcterIds.Length == 0 || Array.IndexOf(disableCharcterIds, i) < 0) ids.Add(i);
        return ids;
    }
}
