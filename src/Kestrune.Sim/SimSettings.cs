namespace Kestrune.Sim;

/// <summary>The command's options, checked: each group is a character at an upgrade level it can buy.</summary>
public sealed record SimSettings(
    int Runs,
    PolicyKind Policy,
    IReadOnlyList<(int Character, int Upgrades)> Groups,
    string UpgradesText,
    int Threads,
    ulong Seed,
    string? OutDir)
{
    /// <summary>Every run of the batch in CSV order: per character and level, seeds S, S+1, ….</summary>
    public RunSetup[] Setups()
    {
        var setups = new RunSetup[Runs * Groups.Count];
        var k = 0;
        foreach (var (c, level) in Groups)
            for (var i = 0; i < Runs; i++)
                setups[k++] = new RunSetup(Seed + (ulong)i, c, level, Policy);
        return setups;
    }

    /// <summary>What the report's titles and the summary say the batch was.</summary>
    public BatchInfo Info => new(Policy, UpgradesText, Seed, Runs);
}

/// <summary>How a batch was played: its policy, the upgrades asked, the first seed and the runs per character and level.</summary>
public readonly record struct BatchInfo(PolicyKind Policy, string Upgrades, ulong Seed, int Runs)
{
    public string PolicyName => Policy.ToString().ToLowerInvariant();
}
