using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Orvane;

/// <summary>
/// The device's durable queue of analytics events (<c>DATA/Analytics/queue.json</c>): the events not yet taken by the
/// server, the batch on its way (kept under its identifier until the server has answered, so a resend after a lost
/// answer or a crash is recognised there), the client's credentials and the next sequence number. Written through
/// <see cref="AtomicFile"/> whenever it changed. A damaged file is moved aside (never overwritten) and the queue starts
/// empty; a batch the server refuses for good is kept beside it as "refused-BATCH.json". Thread-safe: the game adds on
/// the main thread, the uploader takes and writes on its own.
/// </summary>
public sealed class AnalyticsQueue
{
    public const string FOLDER = "Analytics";
    public const string FILE_NAME = "queue.json";
    public const string REFUSED_PREFIX = "refused-";
    public const int VERSION = 1;
    /// <summary>Events held at most; more are not recorded (with one log line), so a long time offline cannot grow the file without end.</summary>
    public const int MAX_QUEUED = 5000;
    public const int MAX_BATCH_EVENTS = 100;
    public const int MAX_BATCH_BYTES = 40 * 1024;
    public static readonly TimeSpan DEFAULT_SESSION_TIMEOUT = TimeSpan.FromMinutes(30);

    private sealed class State
    {
        [JsonPropertyName("version")] public int Version { get; set; } = VERSION;
        [JsonPropertyName("client")] public string? Client { get; set; }
        [JsonPropertyName("key")] public string? Key { get; set; }
        [JsonPropertyName("nextSeq")] public long NextSeq { get; set; } = 1;
        [JsonPropertyName("session")] public int Session { get; set; }
        [JsonPropertyName("lastEventTime")] public string? LastEventTime { get; set; }
        [JsonPropertyName("inflight")] public AnalyticsBatchRecord? Inflight { get; set; }
        [JsonPropertyName("pending")] public List<AnalyticsRecord> Pending { get; set; } = new();
    }

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    private readonly object m_gate = new();
    private readonly object m_writeGate = new();
    private readonly string m_folder;
    private readonly string m_path;
    private State m_state;
    private long m_version, m_writtenVersion;
    private bool m_writable = true;
    private bool m_fullLogged;

    private AnalyticsQueue(string folder, State state, bool writable)
    {
        m_folder = folder;
        m_path = Path.Combine(folder, FILE_NAME);
        m_state = state;
        m_writable = writable;
    }

    public string FilePath => m_path;
    public string Folder => m_folder;
    public TimeSpan SessionTimeout { get; set; } = DEFAULT_SESSION_TIMEOUT;

    /// <summary>Opens the queue in <paramref name="folder"/>: the saved one, or an empty one when there is none or it is damaged (moved aside first).</summary>
    public static AnalyticsQueue Open(string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FILE_NAME);
        AtomicFile.RemoveLeftovers(path);
        if (!File.Exists(path))
            return new AnalyticsQueue(folder, new State(), writable: true);
        string? damage;
        State? state = null;
        try
        {
            state = JsonSerializer.Deserialize<State>(File.ReadAllBytes(path), s_json);
            damage = Check(state);
        }
        catch (JsonException e)
        {
            damage = e.Message;
        }
        catch (IOException e)
        {
            // Unreadable (not damaged): left alone, and never overwritten this run.
            Debug.LogError($"[Analytics] - The analytics queue {path} cannot be read ({e.Message}); events of this run are kept in memory only.");
            return new AnalyticsQueue(folder, new State(), writable: false);
        }
        if (damage == null)
            return new AnalyticsQueue(folder, state!, writable: true);
        // Moving it aside logs where it is kept; one that cannot be moved is never overwritten.
        bool moved = AtomicFile.MoveAside(path, "damaged analytics queue: " + damage) != null;
        return new AnalyticsQueue(folder, new State(), writable: moved);
    }

    private static string? Check(State? state)
    {
        if (state == null) return "empty";
        if (state.Version != VERSION) return $"unknown version {state.Version}";
        if (state.Pending == null) return "no list of events";
        if ((state.Client == null) != (state.Key == null)) return "half a client identity";
        long last = 0;
        foreach (var record in (state.Inflight?.Events ?? new()).Concat(state.Pending))
        {
            if (record == null || record.Params == null || record.Name.Length == 0 || record.Seq <= last) return "events out of order or incomplete";
            last = record.Seq;
        }
        if (state.NextSeq <= last) return "a sequence number behind its events";
        if (state.Inflight != null && (state.Inflight.Id.Length != 32 || state.Inflight.Events.Count == 0)) return "a batch without identifier or events";
        return null;
    }

    public (string Client, string Key)? Credentials
    {
        get { lock (m_gate) return m_state.Client is { } c && m_state.Key is { } k ? (c, k) : null; }
    }

    public void SetCredentials(string client, string key)
    {
        lock (m_gate)
        {
            m_state.Client = client;
            m_state.Key = key;
            m_version++;
        }
    }

    /// <summary>Forgets a client the server no longer knows; the queued events stay and go out under the next one.</summary>
    public void ClearCredentials()
    {
        lock (m_gate)
        {
            m_state.Client = m_state.Key = null;
            m_version++;
        }
    }

    /// <summary>Events not yet taken by the server (queued and on their way).</summary>
    public int Count
    {
        get { lock (m_gate) return m_state.Pending.Count + (m_state.Inflight?.Events.Count ?? 0); }
    }

    public bool HasUnwrittenChanges
    {
        get { lock (m_gate) return m_version != m_writtenVersion; }
    }

    /// <summary>Adds one event; false (and one log line per run) when the queue is full.</summary>
    public bool Enqueue(string service, string name, IReadOnlyList<KeyValuePair<string, string>> parameters, DateTimeOffset now)
    {
        lock (m_gate)
        {
            if (Count >= MAX_QUEUED)
            {
                if (!m_fullLogged)
                    Debug.LogError($"[Analytics] - The analytics queue holds {MAX_QUEUED} events the server has not taken; further events are not recorded.");
                m_fullLogged = true;
                return false;
            }
            if (m_state.LastEventTime == null
                || !DateTimeOffset.TryParse(m_state.LastEventTime, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var last)
                || now - last > SessionTimeout || now < last)
                m_state.Session++;
            string time = now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            m_state.LastEventTime = time;
            m_state.Pending.Add(new AnalyticsRecord
            {
                Seq = m_state.NextSeq++,
                Time = time,
                Session = m_state.Session,
                Service = service,
                Name = name,
                Params = parameters.Select(p => new[] { p.Key, p.Value }).ToList(),
            });
            m_version++;
            return true;
        }
    }

    /// <summary>
    /// The batch to send: the one on its way if there is one (same identifier, same events), otherwise a new one of the
    /// oldest queued events. Null when nothing waits. Write the queue before sending a new batch.
    /// </summary>
    public AnalyticsBatchRecord? TakeBatch()
    {
        lock (m_gate)
        {
            if (m_state.Inflight != null) return m_state.Inflight;
            if (m_state.Pending.Count == 0) return null;
            var batch = new AnalyticsBatchRecord { Id = Guid.NewGuid().ToString("N") };
            int bytes = 0;
            while (m_state.Pending.Count > 0 && batch.Events.Count < MAX_BATCH_EVENTS)
            {
                int size = JsonSerializer.SerializeToUtf8Bytes(m_state.Pending[0], s_json).Length + 1;
                if (batch.Events.Count > 0 && bytes + size > MAX_BATCH_BYTES) break;
                bytes += size;
                batch.Events.Add(m_state.Pending[0]);
                m_state.Pending.RemoveAt(0);
            }
            m_state.Inflight = batch;
            m_version++;
            return batch;
        }
    }

    /// <summary>The server has taken the batch (or had it before): it leaves the queue.</summary>
    public void Delivered(string batchId)
    {
        lock (m_gate)
        {
            if (m_state.Inflight?.Id != batchId) return;
            m_state.Inflight = null;
            m_version++;
        }
    }

    /// <summary>The server refuses the batch for good: it is kept beside the queue for a person to look at, and leaves the queue.</summary>
    public void Refused(string batchId, string reason)
    {
        AnalyticsBatchRecord? batch;
        lock (m_gate)
        {
            batch = m_state.Inflight?.Id == batchId ? m_state.Inflight : null;
            if (batch == null) return;
        }
        string kept = Path.Combine(m_folder, REFUSED_PREFIX + batchId + ".json");
        try
        {
            AtomicFile.WriteAllBytes(kept, JsonSerializer.SerializeToUtf8Bytes(new { reason, batch }, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"[Analytics] - The server refused batch {batchId} ({reason}) and it cannot be kept at {kept} ({e.Message}); it stays queued.");
            return;
        }
        Debug.LogError($"[Analytics] - The server refused batch {batchId} of {batch.Events.Count} events ({reason}); kept as {kept}.");
        Delivered(batchId);
    }

    /// <summary>Writes the queue if it changed since the last write. False when the write failed (the changes stay in memory).</summary>
    public bool Write()
    {
        lock (m_writeGate)
        {
            byte[] bytes;
            long version;
            lock (m_gate)
            {
                if (m_version == m_writtenVersion) return true;
                if (!m_writable) return false;
                bytes = JsonSerializer.SerializeToUtf8Bytes(m_state, s_json);
                version = m_version;
            }
            try
            {
                AtomicFile.WriteAllBytes(m_path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"[Analytics] - The analytics queue cannot be written ({e.Message}); its events stay in memory for now.");
                return false;
            }
            lock (m_gate) m_writtenVersion = Math.Max(m_writtenVersion, version);
            return true;
        }
    }
}
