namespace Kestrune.Platform;

/// <summary>Sees every roll of chance the game makes, and may choose its result.</summary>
public interface IRollSteer
{
    /// <summary>
    /// The result of a roll that comes out true with probability <paramref name="chance"/>;
    /// <paramref name="drawn"/> is what the draw gave. <paramref name="what"/> names the roll for the player.
    /// </summary>
    bool Decide(bool drawn, float chance, string what);
}
