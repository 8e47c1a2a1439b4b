namespace Kestrune.Game.History;

/// <summary>One finished run as the history keeps it.</summary>
public sealed record RunEntry
{
    public DateTimeOffset EndedAt { get; init; }
    public int Character { get; init; }
    public string CharacterName { get; init; } = "";
    public int Upgrades { get; init; }
    public ulong Seed { get; init; }
    /// <summary>The floor counter when the run ended (100 after a victory).</summary>
    public int Floor { get; init; }
    public RunEnd End { get; init; }
    /// <summary>After a game over, the enemy kind or effect whose damage took the last health point.</summary>
    public string Cause { get; init; } = "";
    public int Coins { get; init; }
    public int Crystals { get; init; }
    public int Taps { get; init; }
    public IReadOnlyList<string> Blessings { get; init; } = [];
    /// <summary>Game time from the first frame of the run to its end.</summary>
    public double PlaySeconds { get; init; }

    /// <summary>What ended the run, as the statistics screen names it.</summary>
    public string EndLabel => End switch
    {
        RunEnd.GameOver => DeathText.Name(Cause),
        RunEnd.Victory => "胜利",
        _ => "离开",
    };
}
