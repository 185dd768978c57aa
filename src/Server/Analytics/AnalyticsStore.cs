using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Server.Analytics;

/// <summary>
/// The analytics database (SQLite, one file in the server's data folder): the registered clients (their keys kept
/// only as hashes), every batch received (so a batch sent again is recognised and ignored), the events in the order
/// each client raised them, and the count of refused batches per day and reason. A batch goes in whole, in one
/// transaction, or not at all.
/// </summary>
public sealed class AnalyticsStore : IDisposable
{
    public const string FILE_NAME = "analytics.db";
    private const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public enum StoreResult { Stored, Duplicate, UnknownClient, RepeatedEvent }

    /// <summary>One line of the operator's summary: events of one name on one (UTC) day.</summary>
    public readonly record struct DayCount(string Day, string Name, long Events);

    /// <summary>One stored event as read back.</summary>
    public sealed record StoredEvent(string Client, long Seq, string Time, int Session, string Service, string Name, IReadOnlyList<KeyValuePair<string, string>> Params);

    private readonly SqliteConnection m_connection;
    private readonly object m_gate = new();

    public AnalyticsStore(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        FilePath = full;
        m_connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = full, Pooling = false }.ToString());
        m_connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("""
            CREATE TABLE IF NOT EXISTS clients (id TEXT PRIMARY KEY, key_hash BLOB NOT NULL, created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS batches (client TEXT NOT NULL, batch TEXT NOT NULL, received_at TEXT NOT NULL, events INTEGER NOT NULL,
                PRIMARY KEY (client, batch));
            CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, client TEXT NOT NULL, seq INTEGER NOT NULL,
                time TEXT NOT NULL, session INTEGER NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL, batch TEXT NOT NULL,
                received_at TEXT NOT NULL, UNIQUE (client, seq));
            CREATE INDEX IF NOT EXISTS events_by_time ON events (time);
            CREATE TABLE IF NOT EXISTS refusals (day TEXT NOT NULL, reason TEXT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (day, reason));
            """);
        AddSessionColumn();
    }

    /// <summary>
    /// A database made before events carried their visit number has no session column, and every batch stored into
    /// it would fail: the column is added, the older events counted as visit 0.
    /// </summary>
    private void AddSessionColumn()
    {
        using var columns = Command("SELECT COUNT(*) FROM pragma_table_info('events') WHERE name = 'session'");
        if ((long)columns.ExecuteScalar()! > 0)
            return;
        Execute("ALTER TABLE events ADD COLUMN session INTEGER NOT NULL DEFAULT 0;");
    }

    public string FilePath { get; }

    /// <summary>Opens a database that must already exist (the operator's query never creates one).</summary>
    public static AnalyticsStore OpenExisting(string path) =>
        File.Exists(path) ? new AnalyticsStore(path) : throw new FileNotFoundException($"no analytics database at {Path.GetFullPath(path)}");

    /// <summary>A new client: its identifier and the key it proves itself with (only the key's hash is kept).</summary>
    public (string Client, string Key) RegisterClient(DateTimeOffset now)
    {
        string client = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        lock (m_gate)
        {
            using var command = Command("INSERT INTO clients (id, key_hash, created_at) VALUES ($id, $hash, $at)");
            command.Parameters.AddWithValue("$id", client);
            command.Parameters.AddWithValue("$hash", SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key)));
            command.Parameters.AddWithValue("$at", Format(now));
            command.ExecuteNonQuery();
        }
        return (client, key);
    }

    /// <summary>Stores a checked batch whole, or tells why not. A batch already stored for the client is ignored.</summary>
    public StoreResult Store(AnalyticsBatch batch, DateTimeOffset now)
    {
        lock (m_gate)
        {
            if (!IsKnown(batch.Client, batch.Key))
                return StoreResult.UnknownClient;
            using var transaction = m_connection.BeginTransaction();
            using (var seen = Command("SELECT 1 FROM batches WHERE client = $client AND batch = $batch", transaction))
            {
                seen.Parameters.AddWithValue("$client", batch.Client);
                seen.Parameters.AddWithValue("$batch", batch.BatchId);
                if (seen.ExecuteScalar() != null)
                    return StoreResult.Duplicate;
            }
            string received = Format(now);
            using (var insert = Command("INSERT INTO batches (client, batch, received_at, events) VALUES ($client, $batch, $at, $count)", transaction))
            {
                insert.Parameters.AddWithValue("$client", batch.Client);
                insert.Parameters.AddWithValue("$batch", batch.BatchId);
                insert.Parameters.AddWithValue("$at", received);
                insert.Parameters.AddWithValue("$count", batch.Events.Count);
                insert.ExecuteNonQuery();
            }
            using var add = Command("""
                INSERT INTO events (client, seq, time, session, service, name, params, batch, received_at)
                VALUES ($client, $seq, $time, $session, $service, $name, $params, $batch, $at)
                """, transaction);
            var seq = add.Parameters.Add("$seq", SqliteType.Integer);
            var time = add.Parameters.Add("$time", SqliteType.Text);
            var session = add.Parameters.Add("$session", SqliteType.Integer);
            var service = add.Parameters.Add("$service", SqliteType.Text);
            var name = add.Parameters.Add("$name", SqliteType.Text);
            var parameters = add.Parameters.Add("$params", SqliteType.Text);
            add.Parameters.AddWithValue("$client", batch.Client);
            add.Parameters.AddWithValue("$batch", batch.BatchId);
            add.Parameters.AddWithValue("$at", received);
            foreach (var e in batch.Events)
            {
                seq.Value = e.Seq;
                time.Value = Format(e.Time);
                session.Value = e.Session;
                service.Value = e.Service;
                name.Value = e.Name;
                parameters.Value = JsonSerializer.Serialize(e.Params.Select(p => new[] { p.Key, p.Value }));
                try
                {
                    add.ExecuteNonQuery();
                }
                catch (SqliteException x) when (x.SqliteErrorCode == 19)
                {
                    // A sequence number stored before under another batch: the client repeats itself, the batch is refused whole.
                    transaction.Rollback();
                    return StoreResult.RepeatedEvent;
                }
            }
            transaction.Commit();
            return StoreResult.Stored;
        }
    }

    /// <summary>Counts one refused batch under its reason for the day.</summary>
    public void CountRefusal(string reason, DateTimeOffset now)
    {
        lock (m_gate)
        {
            using var command = Command("""
                INSERT INTO refusals (day, reason, count) VALUES ($day, $reason, 1)
                ON CONFLICT (day, reason) DO UPDATE SET count = count + 1
                """);
            command.Parameters.AddWithValue("$day", now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            command.Parameters.AddWithValue("$reason", reason);
            command.ExecuteNonQuery();
        }
    }

    /// <summary>Events per (UTC) day of the client's time and per name, days in order.</summary>
    public IReadOnlyList<DayCount> CountByDayAndName()
    {
        lock (m_gate)
        {
            using var command = Command("SELECT substr(time, 1, 10) AS day, name, count(*) FROM events GROUP BY day, name ORDER BY day, name");
            using var reader = command.ExecuteReader();
            var rows = new List<DayCount>();
            while (reader.Read())
                rows.Add(new DayCount(reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            return rows;
        }
    }

    /// <summary>Refused batches per day and reason.</summary>
    public IReadOnlyList<(string Day, string Reason, long Count)> Refusals()
    {
        lock (m_gate)
        {
            using var command = Command("SELECT day, reason, count FROM refusals ORDER BY day, reason");
            using var reader = command.ExecuteReader();
            var rows = new List<(string, string, long)>();
            while (reader.Read())
                rows.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            return rows;
        }
    }

    public (long Clients, long Batches, long Events) Totals()
    {
        lock (m_gate)
            return (Scalar("SELECT count(*) FROM clients"), Scalar("SELECT count(*) FROM batches"), Scalar("SELECT count(*) FROM events"));
    }

    /// <summary>Every event in the order received, each client's in its own order.</summary>
    public IReadOnlyList<StoredEvent> Events()
    {
        lock (m_gate)
        {
            using var command = Command("SELECT client, seq, time, session, service, name, params FROM events ORDER BY id");
            using var reader = command.ExecuteReader();
            var rows = new List<StoredEvent>();
            while (reader.Read())
            {
                var pairs = JsonSerializer.Deserialize<string[][]>(reader.GetString(6)) ?? [];
                rows.Add(new StoredEvent(reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt32(3), reader.GetString(4), reader.GetString(5),
                    pairs.Select(p => new KeyValuePair<string, string>(p[0], p[1])).ToList()));
            }
            return rows;
        }
    }

    private bool IsKnown(string client, string key)
    {
        using var command = Command("SELECT key_hash FROM clients WHERE id = $id");
        command.Parameters.AddWithValue("$id", client);
        if (command.ExecuteScalar() is not byte[] stored)
            return false;
        return CryptographicOperations.FixedTimeEquals(stored, SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key)));
    }

    private long Scalar(string sql)
    {
        using var command = Command(sql);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Execute(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, SqliteTransaction? transaction = null)
    {
        var command = m_connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    private static string Format(DateTimeOffset time) => time.UtcDateTime.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);

    public void Dispose()
    {
        lock (m_gate)
            m_connection.Dispose();
    }
}
