using System.Globalization;

namespace Kestrune.Sim;

/// <summary>
/// What the command says about runs that stalled. A run that stops making progress is a fault of
/// the game, so each is named with the options that play it again, and the command fails.
/// </summary>
public static class StallReport
{
    /// <summary>The exit code of a batch with stalled runs (1 is a run that failed with an error, 2 a wrong option).</summary>
    public const int ExitCode = 3;

    public static IEnumerable<string> Lines(IReadOnlyList<RunRecord> stalled)
    {
        if (stalled.Count == 0) yield break;
        yield return string.Create(CultureInfo.InvariantCulture,
            $"{stalled.Count} {(stalled.Count == 1 ? "run" : "runs")} stalled, not ended after {SimHost.MaxFramesPerRun} frames:");
        foreach (var r in stalled)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  seed {r.Seed} on floor {r.Floor}: --runs 1 --seed {r.Seed} --character {r.Character} --upgrades {r.Upgrades} --policy {r.Policy.ToString().ToLowerInvariant()}");
    }
}
