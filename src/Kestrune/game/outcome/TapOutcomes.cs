using Kestrune.Game.Objects;
using Kestrune.Game.Run;

namespace Kestrune.Game.Outcome;

/// <summary>
/// What a tap would do, asked of the game itself: the tap is played by the game's own code on a
/// copy of the run, every way its rolls of chance can go, and the run is left as it was. Once the
/// copy is warm a prediction allocates nothing unless the game's own tap would (a buff it attaches).
/// </summary>
public static class TapOutcomes
{
    // One copy per thread: each engine runs its game on one thread, and a copy serves any run there.
    [ThreadStatic] private static TapTrial? trial;

    /// <summary>What tapping <paramref name="target"/>, an object on the board of <paramref name="game"/>, would do now.</summary>
    public static TapOutcome Predict(GameManager game, DungenObjScript target)
    {
        var outcome = new TapOutcome();
        Predict(game, target, ref outcome);
        return outcome;
    }

    /// <summary>As <see cref="Predict(GameManager, DungenObjScript)"/>, into an outcome the caller keeps.</summary>
    public static void Predict(GameManager game, DungenObjScript target, ref TapOutcome outcome)
    {
        if (game.b_gameover || game.player is null)
        {
            outcome.Clear();
            return;
        }
        (trial ??= new TapTrial(game)).Predict(game, target, ref outcome);
    }
}
