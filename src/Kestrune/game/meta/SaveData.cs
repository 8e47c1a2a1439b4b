using System.Text.Json.Serialization;

namespace Kestrune.Game.Meta;

/// <summary>
/// The record written to and read from the save file. The keys are the field names, written in
/// this order; the writer always writes all six.
/// </summary>
public sealed class SaveData
{
    [JsonRequired, JsonPropertyOrder(0)] public int coin;
    [JsonRequired, JsonPropertyOrder(1)] public int nowPickCharcterID;
    [JsonRequired, JsonPropertyOrder(2)] public List<int> unlockCharcterIDs = [0];
    [JsonRequired, JsonPropertyOrder(3)] public List<int> charcterHighLevel = new();
    [JsonRequired, JsonPropertyOrder(4)] public List<int> charcterUpgrads = new();
    // Never read back, so a file without it loses nothing.
    [JsonPropertyOrder(5)] public int saveDataVersion = 1;

    /// <summary>Stores each argument in its field; note the version comes fourth here.</summary>
    public void UpdateData(int coin, int nowPickCharcterID, List<int> unlockCharcterIDs, int saveDataVersion,
        List<int> charcterHighLevel, List<int> charcterUpgrads)
    {
        this.coin = coin;
        this.nowPickCharcterID = nowPickCharcterID;
        this.unlockCharcterIDs = unlockCharcterIDs;
        this.saveDataVersion = saveDataVersion;
        this.charcterHighLevel = charcterHighLevel;
        this.charcterUpgrads = charcterUpgrads;
    }
}
