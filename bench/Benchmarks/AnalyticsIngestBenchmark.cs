/*
 * Setup starts an in-process server on loopback, registers one client over HTTP and keeps its id
 * and key, which Batch writes into each body it serialises. Setup also posts one batch and keeps
 * its bytes, so RepeatedBatch sends something already accepted, while NewBatchOf100 builds a body
 * with a fresh id and fresh sequence numbers per call. Both go through Post, which blocks until
 * the answer is in.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Server;
using Server.Http;

namespace Benchmarks;

/// <summary>
/// The room server's analytics ingestion over loopback HTTP: one batch of 100 game-finish events checked and stored
/// in SQLite in one transaction (synchronous writes), against a batch the server has already taken (answered from
/// its batch table, nothing stored: the baseline of the HTTP exchange and the check).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsIngestBenchmark
{
    private readonly string m_data = Path.Combine(Path.GetTempPath(), "yolkrush-bench-ingest", Guid.NewGuid().ToString("N"));
    private HttpHost m_http = null!;
    private ServiceEndpoints m_services = null!;
    private HttpClient m_client = null!;
    private string m_clientId = "", m_key = "";
    /// <summary>
    /// Last sequence number handed out; it carries on from batch to batch, so the first holds 1 to
    /// 100 and the second 101 to 200.
    /// </summary>
    private long m_seq;
    private byte[] m_repeat = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        m_http = new HttpHost(_ => { });
        m_services = ServiceEndpoints.AddTo(m_http, Path.Combine(m_data, "remote-config.json"), Path.Combine(m_data, "analytics.db"), _ => { });
        // Port 0 lets the system pick a free port, so the base address is read only after the
        // start.
        m_http.Start(0, "127.0.0.1");
        m_client = new HttpClient { BaseAddress = new Uri(m_http.BaseUrl) };
        using var identity = JsonDocument.Parse(m_client.PostAsync("analytics/clients", null).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult());
        m_clientId = identity.RootElement.GetProperty("client").GetString()!;
        m_key = identity.RootElement.GetProperty("key").GetString()!;
        m_repeat = Batch();
        Post(m_repeat);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_client.Dispose();
        m_http.Dispose();
        m_services.Dispose();
        // Pooled connections can hold the database file open after the services are gone, which
        // would make the delete below fail on some systems.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_data, true); } catch (IOException) { }
    }

    private byte[] Batch()
    {
        // The query is lazy: m_seq advances while the serializer walks it, and a second walk would
        // hand out another 100 numbers.
        var events = Enumerable.Range(0, 100).Select(_ => new
        {
            seq = ++m_seq,
            time = "2026-03-04T05:06:07.890Z",
            session = 1,
            service = "events",
            name = "game_finish",
            @params = new[]
            {
                new[] { "play_duration", "120" }, new[] { "map_index", "3" }, new[] { "room_id", "1767225600:042" }, new[] { "is_host", "True" },
                new[] { "is_winner", "True" }, new[] { "time_spent", "61" }, new[] { "dash_count", "2" }, new[] { "dodge_count", "5" },
                new[] { "trigger_slacker_count", "1" }, new[] { "avg_ping", "40" }, new[] { "max_ping", "90" }, new[] { "high_ping_duration", "0" },
                new[] { "player_left_amount", "1" },
            },
        });
        return JsonSerializer.SerializeToUtf8Bytes(new { client = m_clientId, key = m_key, batch = Guid.NewGuid().ToString("N"), events });
    }

    private void Post(byte[] body)
    {
        using var answer = m_client.PostAsync("analytics/batches", new ByteArrayContent(body)).GetAwaiter().GetResult();
        // A refused batch must stop the run, or its quick error answer would be timed as an
        // ingest.
        if (!answer.IsSuccessStatusCode) throw new InvalidOperationException(Encoding.UTF8.GetString(answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult()));
    }

    [Benchmark(Baseline = true)]
    public void RepeatedBatch() => Post(m_repeat);

    /// <summary>
    /// The measured time includes building and serialising the body, which the baseline does not
    /// pay.
    /// </summary>
    [Benchmark]
    public void NewBatchOf100() => Post(Batch());
}
