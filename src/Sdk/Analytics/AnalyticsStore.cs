using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Doubleroll.Sdk.Analytics;

/// <summary>
/// The analytics database: a SQLite file ("analytics.db" in the data folder) with the events and
/// their typed parameters in order, the current user properties and the attribution calls.
/// Writes happen on the caller's thread (the main thread), each event in one transaction; the
/// journal is a write-ahead log so a crash loses at most the event being written. The store is
/// bounded: it keeps the newest <see cref="MaxEvents"/> events (with their parameters) and as many
/// attribution calls; older rows are deleted as new ones arrive, and freed pages are reused, so
/// the file stops growing. Opening a file that is not a database, or a folder that is not
/// writable, throws <see cref="SqliteException"/>.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    /// <summary>File name of the database in the data folder.</summary>
    public const string FileName = "analytics.db";

    /// <summary>Events kept by default: months of play, a few megabytes.</summary>
    public const int DefaultMaxEvents = 20_000;

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS events(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time TEXT NOT NULL,
            session TEXT NOT NULL,
            name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS event_params(
            event_id INTEGER NOT NULL REFERENCES events(id) ON DELETE CASCADE,
            ordinal INTEGER NOT NULL,
            name TEXT NOT NULL,
            kind TEXT NOT NULL CHECK (kind IN ('long', 'double', 'string')),
            int_value INTEGER,
            real_value REAL,
            text_value TEXT,
            PRIMARY KEY (event_id, ordinal));
        CREATE INDEX IF NOT EXISTS events_by_name ON events(name, id);
        CREATE TABLE IF NOT EXISTS user_properties(
            name TEXT PRIMARY KEY,
            value TEXT,
            time TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS attribution(
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            time TEXT NOT NULL,
            session TEXT NOT NULL,
            action TEXT NOT NULL,
            value INTEGER);
        """;

    private readonly SqliteConnection _connection;

    /// <summary>Opens (creating when needed) the database at <paramref name="path"/>, keeping the newest <paramref name="maxEvents"/> events (at least 1).</summary>
    public AnalyticsStore(string path, bool readOnly = false, int maxEvents = DefaultMaxEvents)
    {
        Path = System.IO.Path.GetFullPath(path);
        MaxEvents = Math.Max(1, maxEvents);
        if (!readOnly) Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        try
        {
            _connection.Open();
            if (!readOnly)
            {
                Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;");
                Execute(Schema);
                Trim();
            }
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Events (and attribution calls) kept; older ones are deleted.</summary>
    public int MaxEvents { get; }

    /// <summary>This process's session id, stored with every row it writes.</summary>
    public static string Session { get; } = Guid.NewGuid().ToString("N")[..12];

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>Stores one event with its parameters (in order); returns its id.</summary>
    public long InsertEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        using var tx = _connection.BeginTransaction();
        long id;
        using (var cmd = _connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO events(time, session, name) VALUES ($t, $s, $n); SELECT last_insert_rowid();";
            cmd.Parameters.AddWithValue("$t", Now());
            cmd.Parameters.AddWithValue("$s", Session);
            cmd.Parameters.AddWithValue("$n", name);
            id = (long)cmd.ExecuteScalar()!;
        }
        if (parameters.Length > 0)
        {
            using var cmd = _connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO event_params(event_id, ordinal, name, kind, int_value, real_value, text_value) VALUES ($e, $o, $n, $k, $i, $r, $x)";
            var e = cmd.Parameters.Add("$e", SqliteType.Integer);
            var o = cmd.Parameters.Add("$o", SqliteType.Integer);
            var n = cmd.Parameters.Add("$n", SqliteType.Text);
            var k = cmd.Parameters.Add("$k", SqliteType.Text);
            var iv = cmd.Parameters.Add("$i", SqliteType.Integer);
            var rv = cmd.Parameters.Add("$r", SqliteType.Real);
            var xv = cmd.Parameters.Add("$x", SqliteType.Text);
            for (int j = 0; j < parameters.Length; j++)
            {
                var p = parameters[j];
                e.Value = id;
                o.Value = j;
                n.Value = p.Name;
                k.Value = KindName(p.Kind);
                iv.Value = p.Kind == AnalyticsParameterKind.Long ? p.LongValue : DBNull.Value;
                rv.Value = p.Kind == AnalyticsParameterKind.Double ? p.DoubleValue : DBNull.Value;
                xv.Value = p.Kind == AnalyticsParameterKind.String ? p.StringValue ?? "" : DBNull.Value;
                cmd.ExecuteNonQuery();
            }
        }
        // Ids only grow, so everything at or below id − max is older than the newest max events.
        DeleteUpTo("event_params", "event_id", id - MaxEvents, tx);
        DeleteUpTo("events", "id", id - MaxEvents, tx);
        tx.Commit();
        return id;
    }

    private void DeleteUpTo(string table, string column, long last, SqliteTransaction? tx)
    {
        if (last <= 0) return;
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = $"DELETE FROM {table} WHERE {column} <= $last";
        cmd.Parameters.AddWithValue("$last", last);
        cmd.ExecuteNonQuery();
    }

    private long MaxId(string table)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = $"SELECT COALESCE(MAX(id), 0) FROM {table}";
        return (long)cmd.ExecuteScalar()!;
    }

    // A database written with a larger bound (or before there was one) is cut down on opening.
    private void Trim()
    {
        long cut = MaxId("events") - MaxEvents;
        DeleteUpTo("event_params", "event_id", cut, null);
        DeleteUpTo("events", "id", cut, null);
        DeleteUpTo("attribution", "id", MaxId("attribution") - MaxEvents, null);
    }

    /// <summary>Sets (or, with a null value, clears) a user property.</summary>
    public void SetUserProperty(string name, string? value)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "INSERT INTO user_properties(name, value, time) VALUES ($n, $v, $t) ON CONFLICT(name) DO UPDATE SET value = excluded.value, time = excluded.time";
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$v", (object?)value ?? DBNull.Value);
        cmd.Parameters.AddWithValue("$t", Now());
        cmd.ExecuteNonQuery();
    }

    /// <summary>Records an attribution call ("connect", "register", "conversion_value" …) with an optional value.</summary>
    public void InsertAttribution(string action, long? value)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "INSERT INTO attribution(time, session, action, value) VALUES ($t, $s, $a, $v); SELECT last_insert_rowid();";
        cmd.Parameters.AddWithValue("$t", Now());
        cmd.Parameters.AddWithValue("$s", Session);
        cmd.Parameters.AddWithValue("$a", action);
        cmd.Parameters.AddWithValue("$v", value.HasValue ? value.Value : DBNull.Value);
        long id = (long)cmd.ExecuteScalar()!;
        DeleteUpTo("attribution", "id", id - MaxEvents, null);
    }

    /// <summary>The newest <paramref name="count"/> events (optionally of one name), oldest first.</summary>
    public List<StoredEvent> LatestEvents(int count, string? name = null)
    {
        var events = new List<StoredEvent>();
        using (var cmd = _connection.CreateCommand())
        {
            cmd.CommandText = name is null
                ? "SELECT id, time, session, name FROM (SELECT * FROM events ORDER BY id DESC LIMIT $c) ORDER BY id"
                : "SELECT id, time, session, name FROM (SELECT * FROM events WHERE name = $n ORDER BY id DESC LIMIT $c) ORDER BY id";
            cmd.Parameters.AddWithValue("$c", Math.Max(0, count));
            if (name is not null) cmd.Parameters.AddWithValue("$n", name);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                events.Add(new StoredEvent(r.GetInt64(0), ParseTime(r.GetString(1)), r.GetString(2), r.GetString(3), new List<AnalyticsParameter>()));
        }
        if (events.Count == 0) return events;
        using (var cmd = _connection.CreateCommand())
        {
            cmd.CommandText = "SELECT event_id, name, kind, int_value, real_value, text_value FROM event_params WHERE event_id >= $lo AND event_id <= $hi ORDER BY event_id, ordinal";
            cmd.Parameters.AddWithValue("$lo", events[0].Id);
            cmd.Parameters.AddWithValue("$hi", events[^1].Id);
            var byId = events.ToDictionary(e => e.Id);
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (!byId.TryGetValue(r.GetInt64(0), out var e)) continue;
                ((List<AnalyticsParameter>)e.Parameters).Add(ReadParameter(r, 1));
            }
        }
        return events;
    }

    /// <summary>Every event of one name, oldest first.</summary>
    public List<StoredEvent> Events(string name) => LatestEvents(int.MaxValue, name);

    /// <summary>Number of stored events (of one name, when given).</summary>
    public long CountEvents(string? name = null)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = name is null ? "SELECT COUNT(*) FROM events" : "SELECT COUNT(*) FROM events WHERE name = $n";
        if (name is not null) cmd.Parameters.AddWithValue("$n", name);
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>The current user properties by name.</summary>
    public Dictionary<string, string?> UserProperties()
    {
        var result = new Dictionary<string, string?>(StringComparer.Ordinal);
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT name, value FROM user_properties ORDER BY name";
        using var r = cmd.ExecuteReader();
        while (r.Read()) result[r.GetString(0)] = r.IsDBNull(1) ? null : r.GetString(1);
        return result;
    }

    /// <summary>The attribution calls, oldest first: action and value.</summary>
    public List<(string action, long? value)> AttributionCalls()
    {
        var result = new List<(string, long?)>();
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT action, value FROM attribution ORDER BY id";
        using var r = cmd.ExecuteReader();
        while (r.Read()) result.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetInt64(1)));
        return result;
    }

    /// <summary>Runs a read query for the report; the caller reads the rows.</summary>
    internal SqliteDataReader Query(string sql)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteReader(System.Data.CommandBehavior.Default);
    }

    private static AnalyticsParameter ReadParameter(SqliteDataReader r, int at)
    {
        var name = r.GetString(at);
        return r.GetString(at + 1) switch
        {
            "long" => new AnalyticsParameter(name, r.IsDBNull(at + 2) ? 0L : r.GetInt64(at + 2)),
            "double" => new AnalyticsParameter(name, r.IsDBNull(at + 3) ? 0.0 : r.GetDouble(at + 3)),
            _ => new AnalyticsParameter(name, r.IsDBNull(at + 4) ? "" : r.GetString(at + 4)),
        };
    }

    private static string KindName(AnalyticsParameterKind k) => k switch
    {
        AnalyticsParameterKind.Long => "long",
        AnalyticsParameterKind.Double => "double",
        _ => "string",
    };

    private static DateTime ParseTime(string s) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : default;

    /// <summary>Closes the database.</summary>
    public void Dispose() => _connection.Dispose();
}
