namespace Kestrune.Game.History;

/// <summary>The history file as read: the newest runs, the sums over every readable run, and what could not be read.</summary>
/// <param name="Listed">The newest readable runs first, as many as were asked for.</param>
/// <param name="Seen">The watched row ids the snapshot holds.</param>
/// <param name="Skipped">Rows that are not a run this build could have written.</param>
/// <param name="Cut">The file could not be read to its end: older runs than those here may be missing.</param>
/// <param name="FirstDamage">For the log: the first damaged row and why, or the reading error.</param>
public sealed record HistoryRows(List<RunEntry> Listed, HistoryTally Tally, HashSet<long> Seen, int Skipped, bool Cut, string? FirstDamage);

/// <summary>What the statistics screen shows of the history: worked out from the runs that could be read.</summary>
/// <param name="Recent">The newest runs first, at most as many as were asked for.</param>
/// <param name="Total">All readable runs, not only the listed ones.</param>
public sealed record HistoryView(List<RunEntry> Recent, List<CharacterStats> PerCharacter, int Total, int Victories, int Deepest, int Skipped, bool Cut)
{
    public static readonly HistoryView Empty = new([], [], 0, 0, 0, 0, false);
}

/// <summary>
/// Sums runs in any order, one by one or as the file's sums per character and per end, each with
/// its recency (its row id; above every row for a run that waits to be written): per character
/// the runs, the best and average floor, the latest name and the most common end, a tie going to
/// the end that happened last.
/// </summary>
public sealed class HistoryTally
{
    private readonly SortedDictionary<int, Character> characters = [];

    public int Runs { get; private set; }
    public int Victories { get; private set; }
    public int Deepest { get; private set; }

    public void Add(RunEntry run, long recency)
    {
        AddRuns(run.Character, 1, run.Floor, run.Floor, run.End == RunEnd.Victory ? 1 : 0);
        AddEnds(run.Character, run.End, run.Cause, 1, recency);
        Named(run.Character, run.CharacterName, recency);
    }

    /// <summary>Runs of one character: how many, the best floor, the floors' sum and the victories.</summary>
    public void AddRuns(int character, int runs, int best, long floors, int victories)
    {
        Runs += runs;
        Victories += victories;
        Deepest = Math.Max(Deepest, best);
        Of(character).AddRuns(runs, best, floors);
    }

    /// <summary>The character's name in one of its runs: the latest run's is shown.</summary>
    public void Named(int character, string name, long recency) => Of(character).Named(name, recency);

    /// <summary>Runs of one character that ended the same way, and the latest of them.</summary>
    public void AddEnds(int character, RunEnd end, string cause, int runs, long latest) => Of(character).AddEnds(end, cause, runs, latest);

    private Character Of(int character)
    {
        if (!characters.TryGetValue(character, out var c)) characters[character] = c = new Character();
        return c;
    }

    /// <summary>Per character with runs, in character order.</summary>
    public List<CharacterStats> PerCharacter() => [.. characters.Select(c => c.Value.Stats(c.Key))];

    public HistoryView View(List<RunEntry> recent, int skipped, bool cut) => new(recent, PerCharacter(), Runs, Victories, Deepest, skipped, cut);

    private sealed class Character
    {
        private readonly Dictionary<(RunEnd, string), (int Count, long Latest)> ends = [];
        private int runs, best;
        private long floors, latest = long.MinValue;
        private string name = "";

        public void AddRuns(int count, int bestFloor, long floorSum)
        {
            runs += count;
            best = Math.Max(best, bestFloor);
            floors += floorSum;
        }

        public void Named(string runName, long recency)
        {
            if (recency > latest) (latest, name) = (recency, runName);
        }

        public void AddEnds(RunEnd end, string cause, int count, long recency)
        {
            var seen = ends.GetValueOrDefault((end, cause), (Count: 0, Latest: long.MinValue));
            ends[(end, cause)] = (seen.Count + count, Math.Max(seen.Latest, recency));
        }

        public CharacterStats Stats(int character)
        {
            var common = ends.OrderByDescending(e => e.Value.Count).ThenByDescending(e => e.Value.Latest).First().Key;
            var label = new RunEntry { End = common.Item1, Cause = common.Item2 }.EndLabel;
            return new CharacterStats(character, name, runs, best, (double)floors / runs, label);
        }
    }
}

/// <summary>One day of the daily challenge: its date (yyyy-MM-dd, UTC), how many runs, the best floor, the first attempt's floor.</summary>
public sealed record DailyDay(string Date, int Runs, int BestFloor, int FirstFloor);
