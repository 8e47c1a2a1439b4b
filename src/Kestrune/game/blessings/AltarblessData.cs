/*
 * Offers the catalogue's names minus a used list, which grows as blessings are marked and empties
 * on reset.
 */
namespace Kestrune.Game.Blessings;

/// <summary>The blessing catalogue, and the names already used in the current run.</summary>
public sealed class AltarblessData
{
    /// <summary>
    /// Index k in all three arrays is one blessing, so reorder them together.
    /// </summary>
    public string[] blessNames = [];
    public string[] blessDetails = [];
    public int[] blessSpends = [];
    public List<string> usedBlessList = new();

    public List<string> GetCanUseBlessList()
    {
        var result = new List<string>();
        foreach (var name in blessNames)
            if (!usedBlessList.Contains(name)) result.Add(name);
        return result;
    }

    /// <summary>
    /// Names outside the catalogue, such as character upgrades, are recorded too; a repeat adds
    /// nothing.
    /// </summary>
    public void MarkBlessUsed(string name)
    {
        if (!usedBlessList.Contains(name)) usedBlessList.Add(name);
    }

    public void ResetBless() => usedBlessList.Clear();
}
