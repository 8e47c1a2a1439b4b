namespace Kestrune.Sim;

/// <summary>How the simulated player picks what to tap.</summary>
public enum PolicyKind
{
    /// <summary>Any object that takes a tap, uniformly.</summary>
    Random,
    /// <summary>Heals when hurt, avoids blows it cannot survive, fights what it can.</summary>
    Careful,
    /// <summary>Goes for treasure and the richest enemy, whatever it costs.</summary>
    Greedy,
    /// <summary>Asks the game what each tap would do and plays as a thoughtful player would (see <see cref="ExpertPolicy"/>).</summary>
    Expert,
    /// <summary>As careful, but taps an enemy only when nothing else is left.</summary>
    Pacifist,
}
