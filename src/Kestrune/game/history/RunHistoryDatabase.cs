using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrune.Game.History;

/// <summary>
/// The run history: an SQLite file beside the save. Every operation opens its own connection and
/// writes in one transaction, so a second process on the same data folder waits for the other's
/// transaction (up to the busy timeout) instead of meeting half of it; WAL lets readers go on
/// while one writes. A file that is not a usable history is never written to: <see cref="Open"/>
/// says why, and the game plays on without history.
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
        while (reader.Read()) tables.Add(reader.GetString(0));
        return tables;
    }

    // Whether an existing file is a history this build can use.
    private static string? CheckSchema(SqliteConnection connection, List<string> tables)
    {
        if (!tables.Contains("schema_version")) return "not a run history (no schema version)";
        var version = Convert.ToInt64(Scalar(connection, "SELECT MAX(version) FROM schema_version") ?? 0L, CultureInfo.InvariantCulture);
        if (version > SchemaVersion) return $"written by a newer version of the game (layout {version}, this build reads {SchemaVersion})";
        if (version < 1 || !tables.Contains("runs")) return $"incomplete (layout {version}, no runs table)";
        return null;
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
        try
        {
            using var connection = OpenConnection();
            using var transaction = connection.BeginTransaction();
            using var command = Command(connection,
                $"INSERT INTO runs ({Columns}) VALUES (@ended_at, @character, @name, @upgrades, @seed, @floor, @end, @cause, @coins, @crystals, @taps, @blessings, @seconds)");
            var p = command.Parameters;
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
            command.ExecuteNonQuery();
            transaction.Commit();
            LastProblem = null;
            return true;
        }
        catch (SqliteException e)
        {
            LastProblem = Describe(e);
            return false;
        }
    }

    public int Count() => Read(c => Convert.ToInt32(Scalar(c, "SELECT COUNT(*) FROM runs"), CultureInfo.InvariantCulture), 0);

    /// <summary>The newest runs first, skipping <paramref name="skip"/>.</summary>
    public List<RunEntry> Recent(int count, int skip = 0) => Read(c =>
    {
        using var command = Command(c, $"SELECT {Columns} FROM runs ORDER BY id DESC LIMIT @n OFFSET @skip");
        command.Parameters.AddWithValue("@n", count);
        command.Parameters.AddWithValue("@skip", skip);
        using var reader = command.ExecuteReader();
        var list = new List<RunEntry>();
        while (reader.Read()) list.Add(ReadEntry(reader));
        return list;
    }, []);

    /// <summary>Per character with runs, in character order; the most common end breaks ties by the latest run.</summary>
    public List<CharacterStats> PerCharacter() => Read(c =>
    {
        var ends = new Dictionary<int, string>();
        using (var command = Command(c,
            "SELECT character, end_kind, end_cause, COUNT(*) AS n, MAX(id) AS latest FROM runs GROUP BY character, end_kind, end_cause ORDER BY character, n DESC, latest DESC"))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
            {
                var character = reader.GetInt32(0);
                if (ends.ContainsKey(character)) continue;
                ends[character] = new RunEntry { End = ParseEnd(reader.GetString(1)), Cause = reader.GetString(2) }.EndLabel;
            }
        var list = new List<CharacterStats>();
        using (var command = Command(c,
            "SELECT character, (SELECT character_name FROM runs r2 WHERE r2.character = runs.character ORDER BY id DESC LIMIT 1), COUNT(*), MAX(floor), AVG(floor) FROM runs GROUP BY character ORDER BY character"))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
            {
                var character = reader.GetInt32(0);
                list.Add(new CharacterStats(character, reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetDouble(4), ends.GetValueOrDefault(character, "")));
            }
        return list;
    }, []);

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

    private static RunEntry ReadEntry(SqliteDataReader r) => new()
    {
        EndedAt = DateTimeOffset.Parse(r.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
        Character = r.GetInt32(1),
        CharacterName = r.GetString(2),
        Upgrades = r.GetInt32(3),
        Seed = ulong.TryParse(r.GetString(4), NumberStyles.None, CultureInfo.InvariantCulture, out var seed) ? seed : 0,
        Floor = r.GetInt32(5),
        End = ParseEnd(r.GetString(6)),
        Cause = r.GetString(7),
        Coins = r.GetInt32(8),
        Crystals = r.GetInt32(9),
        Taps = r.GetInt32(10),
        Blessings = r.GetString(11).Length == 0 ? [] : r.GetString(11).Split('\n'),
        PlaySeconds = r.GetDouble(12),
    };

    private static RunEnd ParseEnd(string text) => Enum.TryParse<RunEnd>(text, out var end) ? end : RunEnd.Left;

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
