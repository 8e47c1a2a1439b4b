using System.Globalization;
using Kestrune.Game.Replay;
using Microsoft.Data.Sqlite;

namespace Kestrune.Game.History;

/// <summary>
/// The run history: an SQLite file beside the save. Every operation opens its own connection and
/// writes in one transaction, so a second process on the same data folder waits for the other's
/// transaction (up to the busy timeout) instead of meeting half of it; WAL lets readers go on
/// while one writes. A file that is not a usable history is never written to: <see cref="Open"/>
/// says why, and the game plays on without history. Rows are outside input too: each is checked
/// as it is read, and one that is not a run this build could have written is skipped and counted.
/// </summary>
public sealed class RunHistoryDatabase
{
    public const string FileName = "history.db";
    /// <summary>The layout this build reads and writes; a file of a later layout is left alone.</summary>
    public const int SchemaVersion = 2;
    /// <summary>A stored recording larger than this is not one the game wrote: a long run packs to a few hundred kilobytes.</summary>
    public const int MaxRecordingBytes = 16 << 20;
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    private const string FirstColumns =
        "ended_at, character, character_name, upgrades, seed, floor, end_kind, end_cause, coins, crystals, taps, blessings, play_seconds";
    // Layout 2 added the daily challenge's date; the recordings have a table of their own.
    private const string Columns = FirstColumns + ", daily";

    private static string ColumnsOf(long version) => version >= 2 ? Columns : FirstColumns;

    private readonly string connectionString;

    private RunHistoryDatabase(string path, TimeSpan busyTimeout)
    {
        Path = path;
        connectionString = ConnectionString(path, busyTimeout, SqliteOpenMode.ReadWrite);
    }

    public string Path { get; }

    /// <summary>What went wrong in the last operation that failed; null while all is well.</summary>
    public string? LastProblem { get; private set; }

    private static string ConnectionString(string path, TimeSpan busyTimeout, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled connection would keep the file open after the game is done with it.
        Pooling = false,
        // Microsoft.Data.Sqlite retries a busy database until the command timeout.
        DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
    }.ToString();

    /// <summary>Opens the history at <paramref name="path"/>, creating it when there is none; null and a reason when it cannot be used.</summary>
    public static RunHistoryDatabase? Open(string path, out string? problem, TimeSpan? busyTimeout = null)
    {
        var busy = busyTimeout ?? DefaultBusyTimeout;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, busy, SqliteOpenMode.ReadWriteCreate));
            connection.Open();
            // Checked before anything is written: a damaged file must stay as it was.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                problem = "damaged: " + (check ?? "no answer from the integrity check");
                return null;
            }
            // So is the layout: switching a file to WAL rewrites its header.
            var tables = Tables(connection);
            long version = 0;
            problem = tables.Count == 0 ? null : CheckSchema(connection, tables, out version);
            if (problem is not null) return null;
            Execute(connection, "PRAGMA journal_mode=WAL");
            if (tables.Count == 0) problem = CreateSchema(connection);
            else if (version < SchemaVersion) problem = Migrate(connection);
            return problem is null ? new RunHistoryDatabase(path, busy) : null;
        }
        catch (SqliteException e)
        {
            problem = Describe(e);
            return null;
        }
    }

    private static List<string> Tables(SqliteConnection connection)
    {
        var tables = new List<string>();
        using var command = Command(connection, "SELECT name FROM sqlite_master WHERE type = 'table'");
        using var reader = command.ExecuteReader();
        while (reader.Read())
            if (reader.GetValue(0) is string name) tables.Add(name);
        return tables;
    }

    // Whether an existing file is a history this build can use: one version row of a layout it
    // knows, and a runs table that takes what Add writes. Anything else is of an unknown shape.
    private static string? CheckSchema(SqliteConnection connection, List<string> tables, out long version)
    {
        version = 0;
        if (!tables.Contains("schema_version")) return "not a run history (no schema version)";
        var versions = new List<object>();
        using (var command = Command(connection, "SELECT version FROM schema_version LIMIT 2"))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) versions.Add(reader.GetValue(0));
        if (versions is not [long found]) return $"of an unknown layout (the schema version table holds {Describe(versions)})";
        version = found;
        if (version > SchemaVersion) return $"written by a newer version of the game (layout {version}, this build reads {SchemaVersion})";
        if (version < 1) return $"of an unknown layout (layout {version})";
        if (!tables.Contains("runs")) return $"incomplete (layout {version}, no runs table)";
        if (version >= 2 && !tables.Contains("recordings")) return $"incomplete (layout {version}, no recordings table)";
        return CheckRuns(connection, version) ?? (version >= 2 ? CheckRecordings(connection) : null);
    }

    private static Dictionary<string, (bool NotNull, bool HasDefault, bool Key)> TableInfo(SqliteConnection connection, string table)
    {
        var columns = new Dictionary<string, (bool NotNull, bool HasDefault, bool Key)>();
        using var command = Command(connection, $"PRAGMA table_info({table})");
        using var reader = command.ExecuteReader();
        while (reader.Read())
            if (reader.GetValue(1) is string name)
                columns[name] = (reader.GetValue(3) is long n && n != 0, reader.GetValue(4) is not DBNull, reader.GetValue(5) is long k && k != 0);
        return columns;
    }

    private static string? CheckRecordings(SqliteConnection connection)
    {
        var columns = TableInfo(connection, "recordings");
        if (!columns.TryGetValue("run_id", out var id) || !id.Key || !columns.ContainsKey("data"))
            return "of an unknown layout (the recordings table is not run_id and data)";
        var extra = columns.Where(c => c.Key is not ("run_id" or "data") && c.Value.NotNull && !c.Value.HasDefault).Select(c => c.Key).ToList();
        return extra.Count > 0 ? "of an unknown layout (the recordings table needs " + string.Join(", ", extra) + ")" : null;
    }

    // A layout 1 file (before recordings and the daily challenge) is brought up to this one in a
    // transaction of its own: all or nothing, and another game doing the same meanwhile is waited for.
    private static string? Migrate(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        var tables = Tables(connection);
        var problem = CheckSchema(connection, tables, out var version);
        if (problem is not null || version >= SchemaVersion) return problem;
        Execute(connection, "ALTER TABLE runs ADD COLUMN daily TEXT");
        Execute(connection, RecordingsTable);
        Execute(connection, "UPDATE schema_version SET version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
        transaction.Commit();
        return null;
    }

    private const string RecordingsTable = "CREATE TABLE recordings (run_id INTEGER PRIMARY KEY REFERENCES runs (id), data BLOB NOT NULL)";

    private static string Describe(List<object> versions) => versions.Count switch
    {
        0 => "no row",
        1 => "the value " + (versions[0] is DBNull ? "NULL" : Convert.ToString(versions[0], CultureInfo.InvariantCulture)),
        _ => "more than one row",
    };

    private static string? CheckRuns(SqliteConnection connection, long version)
    {
        var columns = TableInfo(connection, "runs");
        var known = ColumnsOf(version).Split(", ");
        var missing = known.Prepend("id").Where(c => !columns.ContainsKey(c)).ToList();
        if (missing.Count > 0) return "of an unknown layout (the runs table has no " + string.Join(", ", missing) + ")";
        if (!columns["id"].Key) return "of an unknown layout (the runs table's id is not its key)";
        // A column of another layout that must be filled would refuse every run this build adds.
        var extra = columns.Where(c => c.Key != "id" && !Columns.Split(", ").Contains(c.Key) && c.Value.NotNull && !c.Value.HasDefault).Select(c => c.Key).ToList();
        // The column a migration adds must not already be there in another shape.
        if (version < 2 && columns.ContainsKey("daily")) return "of an unknown layout (the runs table already has a daily column)";
        return extra.Count > 0 ? "of an unknown layout (the runs table needs " + string.Join(", ", extra) + ")" : null;
    }

    // The tables of a new file. Another game may be creating them at the same moment: the write lock decides.
    private static string? CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        var tables = Tables(connection);
        if (tables.Count > 0) return CheckSchema(connection, tables, out _);
        Execute(connection, "CREATE TABLE schema_version (version INTEGER NOT NULL)");
        Execute(connection, "INSERT INTO schema_version (version) VALUES (" + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ")");
        Execute(connection, """
            CREATE TABLE runs (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                ended_at TEXT NOT NULL,
                character INTEGER NOT NULL,
                character_name TEXT NOT NULL,
                upgrades INTEGER NOT NULL,
                seed TEXT NOT NULL,
                floor INTEGER NOT NULL,
                end_kind TEXT NOT NULL,
                end_cause TEXT NOT NULL,
                coins INTEGER NOT NULL,
                crystals INTEGER NOT NULL,
                taps INTEGER NOT NULL,
                blessings TEXT NOT NULL,
                play_seconds REAL NOT NULL,
                daily TEXT)
            """);
        Execute(connection, "CREATE INDEX runs_by_character ON runs (character)");
        Execute(connection, RecordingsTable);
        transaction.Commit();
        return null;
    }

    /// <summary>Adds one run in one transaction; false (and <see cref="LastProblem"/>) when it could not be written.</summary>
    public bool Add(RunEntry entry)
    {
        var added = Add([entry], null, out var problem);
        LastProblem = problem;
        return added;
    }

    /// <summary>
    /// Adds runs in one transaction, all or none; <paramref name="inserted"/> hears each one's row
    /// id before the commit. Safe on any thread: it shares nothing with the other operations.
    /// </summary>
    public bool Add(IReadOnlyList<RunEntry> entries, Action<int, long>? inserted, out string? problem)
    {
        try
        {
            using var connection = OpenConnection();
            using var transaction = connection.BeginTransaction();
            using var command = Command(connection,
                $"INSERT INTO runs ({Columns}) VALUES (@ended_at, @character, @name, @upgrades, @seed, @floor, @end, @cause, @coins, @crystals, @taps, @blessings, @seconds, @daily) RETURNING id");
            using var recording = Command(connection, "INSERT INTO recordings (run_id, data) VALUES (@id, @data)");
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                var p = command.Parameters;
                p.Clear();
                p.AddWithValue("@ended_at", entry.EndedAt.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
                p.AddWithValue("@character", entry.Character);
                p.AddWithValue("@name", entry.CharacterName);
                p.AddWithValue("@upgrades", entry.Upgrades);
                p.AddWithValue("@seed", entry.Seed.ToString(CultureInfo.InvariantCulture));
                p.AddWithValue("@floor", entry.Floor);
                p.AddWithValue("@end", entry.End.ToString());
                p.AddWithValue("@cause", entry.Cause);
                p.AddWithValue("@coins", entry.Coins);
                p.AddWithValue("@crystals", entry.Crystals);
                p.AddWithValue("@taps", entry.Taps);
                p.AddWithValue("@blessings", string.Join('\n', entry.Blessings));
                p.AddWithValue("@seconds", entry.PlaySeconds);
                p.AddWithValue("@daily", (object?)entry.Daily ?? DBNull.Value);
                var id = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
                // The run's inputs with its end, in the same transaction: a run is kept with its recording or not at all.
                if (entry.Recording is { } replay)
                {
                    recording.Parameters.Clear();
                    recording.Parameters.AddWithValue("@id", id);
                    recording.Parameters.AddWithValue("@data", ReplayBlob.Encode(replay));
                    recording.ExecuteNonQuery();
                }
                inserted?.Invoke(i, id);
            }
            transaction.Commit();
            problem = null;
            return true;
        }
        catch (SqliteException e)
        {
            problem = Describe(e);
            return false;
        }
    }

    public int Count() => Read(c => Convert.ToInt32(Scalar(c, "SELECT COUNT(*) FROM runs"), CultureInfo.InvariantCulture), 0);

    /// <summary>The newest readable runs first, skipping <paramref name="skip"/> of them.</summary>
    public List<RunEntry> Recent(int count, int skip = 0) => [.. ReadAll(count + skip).Listed.Skip(skip)];

    /// <summary>Per character with readable runs: see <see cref="HistoryTally"/>.</summary>
    public List<CharacterStats> PerCharacter() => ReadAll(0).Tally.PerCharacter();

    // What a run this build writes holds in each column, as SQL over the stored value (typeof()
    // is the row's own type, not the column's declared one), and what the log says of a row that
    // fails. The one statement of a readable row: the list, the sums and the count of damaged rows
    // all use it, so a row is either shown and counted or skipped and counted, never half.
    private static readonly (string Column, string Sql, string Reason)[] Checks =
    [
        // A time SQLite can read, from 1900 to 9000 (well within what .NET holds); 'now' and a bare number are not one.
        ("ended_at", "typeof(ended_at) = 'text' AND ended_at GLOB '[0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]*' AND length(ended_at) <= 64"
            + " AND julianday(ended_at) BETWEEN 2415020.5 AND 5008242.5", "not a time"),
        ("character", Count("character"), NotACount),
        ("character_name", Text("character_name", 200), "not a short text"),
        ("upgrades", Count("upgrades"), NotACount),
        // Digits within an unsigned 64-bit number: at 20 digits, text order is number order.
        ("seed", "typeof(seed) = 'text' AND length(seed) BETWEEN 1 AND 20 AND trim(seed, '0123456789') = ''"
            + " AND (length(seed) < 20 OR seed <= '18446744073709551615')", "not a seed"),
        ("floor", Count("floor"), NotACount),
        ("end_kind", "typeof(end_kind) = 'text' AND end_kind IN (" + string.Join(", ", Enum.GetNames<RunEnd>().Select(n => "'" + n + "'")) + ")",
            "not a way a run ends"),
        ("end_cause", Text("end_cause", 200), "not a short text"),
        ("coins", Count("coins"), NotACount),
        ("crystals", Count("crystals"), NotACount),
        ("taps", Count("taps"), NotACount),
        ("blessings", Text("blessings", 20_000), "not a text"),
        // Far beyond any run, and well inside what a TimeSpan can hold.
        ("play_seconds", "typeof(play_seconds) IN ('real', 'integer') AND abs(play_seconds) <= 1e9", "not a duration"),
        ("daily", "daily IS NULL OR (typeof(daily) = 'text' AND daily GLOB '[0-9][0-9][0-9][0-9]-[0-9][0-9]-[0-9][0-9]' AND date(daily) IS daily)",
            "not a date"),
    ];

    private const string NotACount = "not a whole number from 0 to 2147483647";

    private static string Count(string column) => $"typeof({column}) = 'integer' AND {column} BETWEEN 0 AND 2147483647";

    private static string Text(string column, int longest) => $"typeof({column}) = 'text' AND length({column}) <= {longest}";

    // A NULL anywhere in a check (julianday of a non-time) counts as failing it.
    private static readonly string Readable = string.Join(" AND ", Checks.Select(c => $"coalesce(({c.Sql}), 0)"));

    private static readonly string WhyNot =
        "CASE " + string.Join(" ", Checks.Select(c => $"WHEN NOT coalesce(({c.Sql}), 0) THEN '{c.Column} is {c.Reason}'")) + " END";

    /// <summary>
    /// The file as one snapshot, newest first: the first <paramref name="listed"/> readable runs as
    /// entries, every readable one summed, and the rows that are not a run this build could have
    /// written skipped and counted. A file that cannot be read to its end (a damaged page) keeps
    /// what was read and says so. <paramref name="watched"/>, asked once the snapshot is taken,
    /// names row ids whose presence in it <see cref="HistoryRows.Seen"/> tells.
    /// </summary>
    public HistoryRows ReadAll(int listed, Func<IReadOnlyCollection<long>>? watched = null, bool daily = false)
    {
        // The daily challenge's runs are shown apart from the others; a damaged row counts in both.
        var kind = daily ? "daily IS NOT NULL" : "daily IS NULL";
        var runs = new List<RunEntry>();
        var tally = new HistoryTally();
        var seen = new HashSet<long>();
        var skipped = 0;
        string? firstDamage = null;
        var summed = false;
        try
        {
            using var connection = OpenConnection();
            // Deferred: a read takes no lock, so a writer elsewhere does not hold it up.
            using var snapshot = connection.BeginTransaction(deferred: true);
            using (var command = Command(connection,
                $"SELECT id, ended_at, strftime('%Y-%m-%dT%H:%M:%fZ', ended_at), character, character_name, upgrades, seed, floor, end_kind, end_cause,"
                + " coins, crystals, taps, blessings, play_seconds, daily, EXISTS (SELECT 1 FROM recordings WHERE run_id = runs.id),"
                + " daily IS NOT NULL AND id = (SELECT min(id) FROM runs AS day WHERE day.daily = runs.daily)"
                + $" FROM runs WHERE {Readable} AND {kind} ORDER BY id DESC LIMIT @n"))
            {
                command.Parameters.AddWithValue("@n", listed);
                using var reader = command.ExecuteReader();
                while (reader.Read())
                    if (Entry(reader) is { } entry) runs.Add(entry);
                    else
                    {
                        skipped++;
                        firstDamage ??= $"row {reader.GetInt64(0).ToString(CultureInfo.InvariantCulture)}: its values could not be read";
                    }
            }
            if (watched?.Invoke() is { Count: > 0 } ids)
            {
                using var command = Command(connection, $"SELECT id FROM runs WHERE id IN ({string.Join(", ", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)))})");
                using var reader = command.ExecuteReader();
                while (reader.Read()) seen.Add(reader.GetInt64(0));
            }
            var damaged = Sum(connection, tally, kind);
            skipped += damaged.Count;
            if (damaged.Newest is { } newest && firstDamage is null)
                firstDamage = $"row {newest.ToString(CultureInfo.InvariantCulture)}: " + Scalar(connection, $"SELECT {WhyNot} FROM runs WHERE id = {newest.ToString(CultureInfo.InvariantCulture)}");
            summed = true;
            LastProblem = null;
        }
        // A value the checks let through that still does not read is damage too.
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or OverflowException)
        {
            LastProblem = e is SqliteException se ? Describe(se) : "damaged: " + e.Message;
            firstDamage ??= LastProblem;
        }
        // Without the sums, the screen shows what it could list and no more.
        if (!summed)
        {
            tally = new HistoryTally();
            for (var i = 0; i < runs.Count; i++) tally.Add(runs[i], -i);
        }
        return new HistoryRows(runs, tally, seen, skipped, !summed, firstDamage);
    }

    // One pass over the file: each row is checked once, and the readable ones are summed per
    // character and end; the damaged ones make one group, of which only the count and the newest id are used.
    private static (int Count, long? Newest) Sum(SqliteConnection connection, HistoryTally tally, string kind)
    {
        var latest = new Dictionary<int, long>();
        (int, long?) damaged = (0, null);
        using (var command = Command(connection,
            // Materialized, the check is worked out once per row rather than once per use of it.
            $"WITH checked AS MATERIALIZED (SELECT ({Readable}) AS ok, id, character, end_kind, end_cause, floor, daily FROM runs)"
            + " SELECT ok, character, end_kind, end_cause, count(*), max(iif(ok, floor, NULL)), sum(iif(ok, floor, 0)), max(id)"
            + $" FROM checked WHERE NOT ok OR {kind} GROUP BY ok, iif(ok, character, NULL), iif(ok, end_kind, NULL), iif(ok, end_cause, NULL)"))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
            {
                var runs = reader.GetInt32(4);
                var newest = reader.GetInt64(7);
                if (reader.GetInt64(0) == 0)
                {
                    damaged = (runs, newest);
                    continue;
                }
                var character = reader.GetInt32(1);
                var end = Enum.Parse<RunEnd>(reader.GetString(2));
                tally.AddRuns(character, runs, reader.GetInt32(5), reader.GetInt64(6), end == RunEnd.Victory ? runs : 0);
                tally.AddEnds(character, end, reader.GetString(3), runs, newest);
                latest[character] = Math.Max(latest.GetValueOrDefault(character, long.MinValue), newest);
            }
        foreach (var (character, id) in latest)
            tally.Named(character, Scalar(connection, $"SELECT character_name FROM runs WHERE id = {id.ToString(CultureInfo.InvariantCulture)}") as string ?? "", id);
        return damaged;
    }

    private static readonly string[] TimeForms = ["o", "yyyy-MM-dd'T'HH:mm:ss.fff'Z'"];

    // A row the checks let through: its values are of the types and ranges read here. A time the
    // game did not write itself is read in SQLite's own form of it. Null if it still cannot be.
    private static RunEntry? Entry(SqliteDataReader r)
    {
        try { return TryEntry(r); }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            return null;
        }
    }

    private static RunEntry? TryEntry(SqliteDataReader r)
    {
        if (!DateTimeOffset.TryParseExact(r.GetString(1), TimeForms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var endedAt)
            && !DateTimeOffset.TryParseExact(r.GetString(2), TimeForms, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out endedAt))
            return null;
        var blessings = r.GetString(13);
        return new RunEntry
        {
            EndedAt = endedAt,
            Character = r.GetInt32(3),
            CharacterName = r.GetString(4),
            Upgrades = r.GetInt32(5),
            Seed = ulong.Parse(r.GetString(6), NumberStyles.None, CultureInfo.InvariantCulture),
            Floor = r.GetInt32(7),
            End = Enum.Parse<RunEnd>(r.GetString(8)),
            Cause = r.GetString(9),
            Coins = r.GetInt32(10),
            Crystals = r.GetInt32(11),
            Taps = r.GetInt32(12),
            Blessings = blessings.Length == 0 ? [] : blessings.Split('\n'),
            PlaySeconds = r.GetDouble(14),
            Daily = r.IsDBNull(15) ? null : r.GetString(15),
            RowId = r.GetInt64(0),
            HasRecording = r.GetInt64(16) != 0,
            FirstOfDay = r.GetInt64(17) != 0,
        };
    }

    /// <summary>The daily challenge day by day, the latest first: its runs, its best floor and the floor of its first attempt.</summary>
    public List<DailyDay> Days()
    {
        var days = new List<DailyDay>();
        return Read(connection =>
        {
            using var command = Command(connection,
                $"SELECT daily, count(*), max(floor), (SELECT floor FROM runs AS first WHERE first.daily = runs.daily AND {Readable} ORDER BY id LIMIT 1)"
                + $" FROM runs WHERE daily IS NOT NULL AND {Readable} GROUP BY daily ORDER BY daily DESC");
            using var reader = command.ExecuteReader();
            while (reader.Read()) days.Add(new DailyDay(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3)));
            return days;
        }, days);
    }

    /// <summary>
    /// The recording kept with a run, checked as a recording file is; null (and <see cref="LastProblem"/>)
    /// when there is none or it cannot be read. A damaged one is a <see cref="ReplayFormatException"/>.
    /// </summary>
    public RunReplay? LoadRecording(long runId)
    {
        byte[]? blob = null;
        var found = Read(connection =>
        {
            using var command = Command(connection, "SELECT typeof(data), length(data) FROM recordings WHERE run_id = @id");
            command.Parameters.AddWithValue("@id", runId);
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read()) return false;
                if (reader.GetString(0) != "blob" || reader.GetInt64(1) > MaxRecordingBytes)
                    throw new ReplayFormatException($"run {runId}", new(1, "file", $"the stored recording is a {reader.GetString(0)} of {reader.GetInt64(1)} bytes, not a packed recording"));
            }
            command.CommandText = "SELECT data FROM recordings WHERE run_id = @id";
            blob = (byte[])command.ExecuteScalar()!;
            return true;
        }, false);
        return found && blob is not null ? ReplayBlob.Decode(blob, $"run {runId}") : null;
    }

    private T Read<T>(Func<SqliteConnection, T> query, T fallback)
    {
        try
        {
            using var connection = OpenConnection();
            var result = query(connection);
            LastProblem = null;
            return result;
        }
        catch (SqliteException e)
        {
            LastProblem = Describe(e);
            return fallback;
        }
    }

    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // In WAL mode NORMAL may lose the last run on a power cut; a run is worth an fsync.
        Execute(connection, "PRAGMA synchronous=FULL");
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        return command.ExecuteScalar();
    }

    private static string Describe(SqliteException e) => e.SqliteErrorCode switch
    {
        26 or 11 => "damaged: " + e.Message,
        5 or 6 => "in use by another process for too long: " + e.Message,
        _ => e.Message,
    };
}
