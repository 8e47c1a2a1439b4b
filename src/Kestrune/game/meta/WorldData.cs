using Kestrune.Game.Blessings;
using Kestrune.Platform;

namespace Kestrune.Game.Meta;

/// <summary>Everything that outlives a run: coins, the picked character, unlocks, best floors, upgrades.</summary>
public sealed class WorldData : Behaviour
{
    public int saveDataVersion;
    public int coin;
    public ObjectTemplate? nowPickCharcter;
    public int nowPickCharcterID;
    public CharcterData charcterData = new();
    public AltarblessData altarblessData = new();
    public List<int> unlockCharcterIDs = [0];
    public List<int> charcterHighLevel = new();
    public List<int> charcterUpgrads = new();

    public override void Awake() => GameObject.SurvivesSceneLoad = true;

    public bool UpdateHighLevel(int charcterID, int level)
    {
        while (charcterHighLevel.Count <= charcterID) charcterHighLevel.Add(0);
        if (charcterHighLevel[charcterID] >= level) return false;
        charcterHighLevel[charcterID] = level;
        return true;
    }

    public bool SaveData() => false;
}
