using System.Globalization;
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
    public const int SchemaVersion = 1;
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(2);

    private const string Columns =
        "ended_at, character, character_name, upgrades, seed, floor, end_kind, end_cause, coins, crystals, taps, blessings, play_seconds";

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
            problem = tables.Count == 0 ? null : CheckSchema(connection, tables);
            if (problem is not null) return null;
            Execute(connection, "PRAGMA journal_mode=WAL");
            if (tables.Count == 0) problem = CreateSchema(connection);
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
    private static string? CheckSchema(SqliteConnection connection, List<string> tables)
    {
        if (!tables.Contains("schema_version")) return "not a run history (no schema version)";
        var versions = new List<object>();
        using (var command = Command(connection, "SELECT version FROM schema_version LIMIT 2"))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) versions.Add(reader.GetValue(0));
        if (versions is not [long version]) return $"of an unknown layout (the schema version table holds {Describe(versions)})";
        if (version > SchemaVersion) return $"written by a newer version of the game (layout {version}, this build reads {SchemaVersion})";
        if (version < 1) return $"of an unknown layout (layout {version})";
        if (!tables.Contains("runs")) return $"incomplete (layout {version}, no runs table)";
        return CheckRuns(connection);
    }

    private static string Describe(List<object> versions) => versions.Count switch
    {
        0 => "no row",
        1 => "the value " + (versions[0] is DBNull ? "NULL" : Convert.ToString(versions[0], CultureInfo.InvariantCulture)),
        _ => "more than one row",
    };

    private static string? CheckRuns(SqliteConnection connection)
    {
        var columns = new Dictionary<string, (bool NotNull, bool HasDefault, bool Key)>();
        using (var command = Command(connection, "PRAGMA table_info(runs)"))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                if (reader.GetValue(1) is string name)
                    columns[name] = (reader.GetValue(3) is long n && n != 0, reader.GetValue(4) is not DBNull, reader.GetValue(5) is long k && k != 0);
        var missing = Columns.Split(", ").Prepend("id").Where(c => !columns.ContainsKey(c)).ToList();
        if (missing.Count > 0) return "of an unknown layout (the runs table has no " + string.Join(", ", missing) + ")";
        if (!columns["id"].Key) return "of an unknown layout (the runs table's id is not its key)";
        // A column of another layout that must be filled would refuse every run this build adds.
        var extra = columns.Where(c => c.Key != "id" && !Columns.Split(", ").Contains(c.Key) && c.Value.NotNull && !c.Value.HasDefault).Select(c => c.Key).ToList();
        return extra.Count > 0 ? "of an unknown layout (the runs table needs " + string.Join(", ", extra) + ")" : null;
    }

    // The tables of a new file. Another game may be creating them at the same moment: the write lock decides.
    private static string? CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        var tables = Tables(connection);
        if (tables.Count > 0) return CheckSchema(connection, tables);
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
                play_seconds REAL NOT NULL)
            """);
        Execute(connection, "CREATE INDEX runs_by_character ON runs (character)");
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
                $"INSERT INTO runs ({Columns}) VALUES (@ended_at, @character, @name, @upgrades, @seed, @floor, @end, @cause, @coins, @crystals, @taps, @blessings, @seconds) RETURNING id");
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
                var id = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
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
    public List<RunEntry> Recent(int count, int skip = 0) => [.. ReadAll().Runs.Skip(skip).Take(count).Select(r => r.Entry)];

    /// <summary>Per character with readable runs: see <see cref="HistoryView"/>.</summary>
    public List<CharacterStats> PerCharacter() => HistoryView.Of([.. ReadAll().Runs.Select(r => r.Entry)], 0, 0, false).PerCharacter;

    /// <summary>
    /// Every run the file holds, newest first, with its row id. A row that is not a run this build
    /// could have written is skipped and counted; a file that cannot be read to its end (a damaged
    /// page) keeps the runs read before it and says so.
    /// </summary>
    public HistoryRows ReadAll()
    {
        var runs = new List<(long Id, RunEntry Entry)>();
        var skipped = 0;
        string? firstDamage = null;
        var cut = false;
        try
        {
            using var connection = OpenConnection();
            using var command = Command(connection, $"SELECT id, {Columns} FROM runs ORDER BY id DESC");
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var id = reader.GetValue(0) is long n ? n : 0;
                if (TryReadEntry(reader, out var entry, out var why)) runs.Add((id, entry));
                else
                {
                    skipped++;
                    firstDamage ??= $"row {id.ToString(CultureInfo.InvariantCulture)}: {why}";
                }
            }
            LastProblem = null;
        }
        catch (SqliteException e)
        {
            cut = true;
            LastProblem = Describe(e);
            firstDamage ??= LastProblem;
        }
        return new HistoryRows(runs, skipped, cut, firstDamage);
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

    // The longest text a run writes is a list of blessings; a name or a cause is a few characters.
    private const int LongestName = 200;
    private const int LongestText = 20_000;
    private static readonly DateTime EarliestEnd = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime LatestEnd = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    // Far beyond any run, and well inside what a TimeSpan can hold.
    private const double LongestPlay = 1e9;

    /// <summary>
    /// One row as a run, checked column by column against what <see cref="Add(RunEntry)"/> writes:
    /// the stored type, the range, the text. Never throws: a row damaged in any column is refused
    /// with the column's name.
    /// </summary>
    private static bool TryReadEntry(SqliteDataReader r, out RunEntry entry, out string why)
    {
        entry = null!;
        // Column 0 is the id; the run's columns follow in the order of Columns.
        if (!TryText(r, 1, "ended_at", 64, out var endedText, out why)) return false;
        if (!DateTimeOffset.TryParse(endedText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var endedAt)
            || endedAt.UtcDateTime < EarliestEnd || endedAt.UtcDateTime > LatestEnd)
            return Refuse("ended_at", "not a time", out why);
        if (!TryInt(r, 2, "character", out var character, out why)
            || !TryText(r, 3, "character_name", LongestName, out var name, out why)
            || !TryInt(r, 4, "upgrades", out var upgrades, out why)
            || !TryText(r, 5, "seed", 20, out var seedText, out why))
            return false;
        if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)) return Refuse("seed", "not a seed", out why);
        if (!TryInt(r, 6, "floor", out var floor, out why) || !TryText(r, 7, "end_kind", 20, out var endText, out why)) return false;
        // Only a name this build writes: Enum.TryParse would also take "7" or " Victory".
        if (!Enum.TryParse<RunEnd>(endText, out var end) || end.ToString() != endText) return Refuse("end_kind", "not a way a run ends", out why);
        if (!TryText(r, 8, "end_cause", LongestName, out var cause, out why)
            || !TryInt(r, 9, "coins", out var coins, out why)
            || !TryInt(r, 10, "crystals", out var crystals, out why)
            || !TryInt(r, 11, "taps", out var taps, out why)
            || !TryText(r, 12, "blessings", LongestText, out var blessings, out why))
            return false;
        var seconds = r.GetValue(13) switch
        {
            double d => d,
            long l => l,
            _ => double.NaN,
        };
        if (!(Math.Abs(seconds) <= LongestPlay)) return Refuse("play_seconds", "not a duration", out why);
        entry = new RunEntry
        {
            EndedAt = endedAt,
            Character = character,
            CharacterName = name,
            Upgrades = upgrades,
            Seed = seed,
            Floor = floor,
            End = end,
            Cause = cause,
            Coins = coins,
            Crystals = crystals,
            Taps = taps,
            Blessings = blessings.Length == 0 ? [] : blessings.Split('\n'),
            PlaySeconds = seconds,
        };
        return true;
    }

    private static bool TryText(SqliteDataReader r, int i, string column, int longest, out string text, out string why)
    {
        text = r.GetValue(i) as string ?? "";
        if (r.GetValue(i) is not string) return Refuse(column, "not text", out why);
        if (text.Length > longest) return Refuse(column, "too long", out why);
        why = "";
        return true;
    }

    // The numbers a run writes are counts and indices: never negative, always within an int.
    private static bool TryInt(SqliteDataReader r, int i, string column, out int value, out string why)
    {
        value = 0;
        if (r.GetValue(i) is not long n) return Refuse(column, "not a whole number", out why);
        if (n is < 0 or > int.MaxValue) return Refuse(column, "out of range", out why);
        value = (int)n;
        why = "";
        return true;
    }

    private static bool Refuse(string column, string reason, out string why)
    {
        why = column + " is " + reason;
        return false;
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
