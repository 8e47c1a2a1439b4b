namespace Kestrune.Sim;

/// <summary>The command's options, checked.</summary>
public sealed record SimSettings(
    int Runs,
    PolicyKind Policy,
    IReadOnlyList<int> Characters,
    int Upgrades,
    int Threads,
    ulong Seed,
    string? OutDir)
{
    /// <summary>Every run of the batch in CSV order: per character, seeds S, S+1, ….</summary>
    public RunSetup[] Setups()
    {
        var setups = new RunSetup[Runs * Characters.Count];
        var k = 0;
        foreach (var c in Characters)
            for (var i = 0; i < Runs; i++)
                setups[k++] = new RunSetup(Seed + (ulong)i, c, Upgrades, Policy);
        return setups;
    }
}
