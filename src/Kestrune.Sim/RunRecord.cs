using Kestrune.Game.History;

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
    string EndedBy,
    DeathKind Kind = DeathKind.None,
    string BlessingNames = "")
{
    /// <summary>Splits <see cref="BlessingNames"/>, the blessings taken in the run in the order taken.</summary>
    public const char BlessingSeparator = '|';

    public const string Victory = "victory";
    /// <summary>The run stopped offering anything to tap, or ran past the frame limit.</summary>
    public const string Stalled = "stalled";

    public bool Won => EndedBy == Victory;
    /// <summary>The run ended in a game over (not a victory, not a stall).</summary>
    public bool Died => Kind != DeathKind.None;

    public string[] TakenBlessings() =>
        BlessingNames.Length == 0 ? [] : BlessingNames.Split(BlessingSeparator);
}
