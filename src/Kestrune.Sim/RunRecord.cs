namespace Kestrune.Sim;

/// <summary>One finished run: what it was given and how far it got.</summary>
public readonly record struct RunRecord(
    ulong Seed,
    int Character,
    string CharacterName,
    int Upgrades,
    PolicyKind Policy,
    int Floor,
    int Taps,
    int Coins,
    int Crystals,
    int Blessings,
    string EndedBy)
{
    public const string Victory = "victory";
    /// <summary>The run stopped offering anything to tap, or ran past the frame limit.</summary>
    public const string Stalled = "stalled";

    public bool Won => EndedBy == Victory;
}
