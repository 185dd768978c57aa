using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Analytics;

namespace Server.Http;

/// <summary>
/// Analytics ingestion. "POST /analytics/clients" registers a client and answers its identifier and key;
/// "POST /analytics/batches" takes one batch (<see cref="AnalyticsBatch"/>) from a registered client and stores it
/// whole. A batch seen before is answered as stored and ignored, so a client that resends after a lost answer never
/// counts an event twice. Anything malformed, oversized or from an unknown client is refused with 400 and counted;
/// nothing of a refused batch is stored.
/// </summary>
public sealed class AnalyticsEndpoints : IHttpEndpoints
{
    public const string CLIENTS_PATH = "/analytics/clients";
    public const string BATCHES_PATH = "/analytics/batches";
    public const string UNKNOWN_CLIENT = "unknown client";

    private readonly AnalyticsStore m_store;
    private readonly Action<string> m_log;
    private readonly RateLimiter m_registrations = new(ratePerSecond: 5, burst: 50);
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private long m_batches, m_events, m_duplicates, m_refused, m_clients, m_lastLogMs = -10_000, m_unlogged;

    public AnalyticsEndpoints(AnalyticsStore store, Action<string>? log = null)
    {
        m_store = store;
        m_log = log ?? (line => Console.Error.WriteLine(line));
    }

    public AnalyticsStore Store => m_store;
    public long Refused => Interlocked.Read(ref m_refused);

    public string Status => $"analyticsBatches={Interlocked.Read(ref m_batches)} analyticsEvents={Interlocked.Read(ref m_events)} " +
        $"analyticsDuplicates={Interlocked.Read(ref m_duplicates)} analyticsRefused={Refused} analyticsClients={Interlocked.Read(ref m_clients)}";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(CLIENTS_PATH, (Delegate)Register);
        routes.MapPost(BATCHES_PATH, (Delegate)Receive);
    }

    private IResult Register()
    {
        bool allowed;
        lock (m_registrations)
            allowed = m_registrations.TryTake(m_clock.Elapsed.TotalSeconds);
        if (!allowed)
            return Results.StatusCode(StatusCodes.Status429TooManyRequests);
        var (client, key) = m_store.RegisterClient(DateTimeOffset.UtcNow);
        Interlocked.Increment(ref m_clients);
        return Results.Json(new { client, key });
    }

    private async Task<IResult> Receive(HttpContext context)
    {
        var now = DateTimeOffset.UtcNow;
        if (context.Request.ContentLength > AnalyticsBatch.MAX_BYTES)
            return Refuse("oversized", $"a batch is at most {AnalyticsBatch.MAX_BYTES} bytes", now);
        byte[]? body = await ReadAtMost(context.Request.Body, AnalyticsBatch.MAX_BYTES, context.RequestAborted);
        if (body == null)
            return Refuse("oversized", $"a batch is at most {AnalyticsBatch.MAX_BYTES} bytes", now);
        AnalyticsBatch batch;
        try
        {
            batch = AnalyticsBatch.Parse(body, now);
        }
        catch (InvalidDataException e)
        {
            return Refuse("malformed", e.Message, now);
        }
        switch (m_store.Store(batch, now))
        {
            case AnalyticsStore.StoreResult.Stored:
                Interlocked.Increment(ref m_batches);
                Interlocked.Add(ref m_events, batch.Events.Count);
                return Results.Json(new { stored = batch.Events.Count });
            case AnalyticsStore.StoreResult.Duplicate:
                Interlocked.Increment(ref m_duplicates);
                return Results.Json(new { stored = 0, duplicate = true });
            case AnalyticsStore.StoreResult.UnknownClient:
                return Refuse("unknown-client", UNKNOWN_CLIENT, now);
            default:
                return Refuse("repeated-event", "an event of this batch was stored before under another batch", now);
        }
    }

    private IResult Refuse(string reason, string message, DateTimeOffset now)
    {
        Interlocked.Increment(ref m_refused);
        m_store.CountRefusal(reason, now);
        // One line a second at most, so a flood of bad batches cannot flood the log.
        long ms = m_clock.ElapsedMilliseconds;
        long last = Interlocked.Read(ref m_lastLogMs);
        if (ms - last >= 1000 && Interlocked.CompareExchange(ref m_lastLogMs, ms, last) == last)
        {
            long skipped = Interlocked.Exchange(ref m_unlogged, 0);
            m_log($"[analytics] batch refused ({reason}): {message}{(skipped > 0 ? $" ({skipped} more refused since the last line)" : "")}");
        }
        else
            Interlocked.Increment(ref m_unlogged);
        return Results.BadRequest(new { error = message, reason });
    }

    /// <summary>The whole body, or null when it is longer than <paramref name="max"/> bytes.</summary>
    private static async Task<byte[]?> ReadAtMost(Stream body, int max, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > max)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
