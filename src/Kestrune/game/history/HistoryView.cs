namespace Kestrune.Game.History;

/// <summary>The rows of the history file as read: the runs newest first with their row ids, and what could not be read.</summary>
/// <param name="Skipped">Rows that are not a run this build could have written.</param>
/// <param name="Cut">The file could not be read to its end: older runs than those here may be missing.</param>
/// <param name="FirstDamage">For the log: the first damaged row and why, or the reading error.</param>
public sealed record HistoryRows(List<(long Id, RunEntry Entry)> Runs, int Skipped, bool Cut, string? FirstDamage);

/// <summary>What the statistics screen shows of the history: worked out from the runs that could be read.</summary>
/// <param name="Recent">The newest runs first, at most as many as were asked for.</param>
/// <param name="Total">All readable runs, not only the listed ones.</param>
public sealed record HistoryView(List<RunEntry> Recent, List<CharacterStats> PerCharacter, int Total, int Victories, int Deepest, int Skipped, bool Cut)
{
    public static readonly HistoryView Empty = new([], [], 0, 0, 0, 0, false);

    /// <summary>
    /// Per character with runs, in character order: the runs, the best and average floor, and the
    /// most common end, a tie going to the end that happened last.
    /// </summary>
    public static HistoryView Of(IReadOnlyList<RunEntry> newestFirst, int listed, int skipped, bool cut)
    {
        var characters = new SortedDictionary<int, Tally>();
        var victories = 0;
        var deepest = 0;
        // Oldest first, so the last run seen of a character or an end is its latest.
        for (var i = newestFirst.Count - 1; i >= 0; i--)
        {
            var run = newestFirst[i];
            if (run.End == RunEnd.Victory) victories++;
            deepest = Math.Max(deepest, run.Floor);
            if (!characters.TryGetValue(run.Character, out var tally)) characters[run.Character] = tally = new Tally();
            tally.Add(run, i);
        }
        var stats = characters.Select(c => c.Value.Stats(c.Key)).ToList();
        return new HistoryView([.. newestFirst.Take(listed)], stats, newestFirst.Count, victories, deepest, skipped, cut);
    }

    private sealed class Tally
    {
        private readonly Dictionary<(RunEnd, string), (int Count, int Age)> ends = [];
        private int runs, best;
        private long floors;
        private string name = "";

        public void Add(RunEntry run, int age)
        {
            runs++;
            best = Math.Max(best, run.Floor);
            floors += run.Floor;
            name = run.CharacterName;
            var key = (run.End, run.Cause);
            ends[key] = (ends.GetValueOrDefault(key).Count + 1, age);
        }

        public CharacterStats Stats(int character)
        {
            // A smaller age is a later run.
            var common = ends.OrderByDescending(e => e.Value.Count).ThenBy(e => e.Value.Age).First().Key;
            var label = new RunEntry { End = common.Item1, Cause = common.Item2 }.EndLabel;
            return new CharacterStats(character, name, runs, best, (double)floors / runs, label);
        }
    }
}
