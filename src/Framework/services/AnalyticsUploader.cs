using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Engine;

namespace Orvane;

/// <summary>
/// Sends the queue to the room server's analytics endpoint on a background thread: registers the client once, then
/// sends one batch at a time (writing the queue before a new batch goes out). The server's answer decides: taken or
/// seen before → the batch leaves the queue; "unknown client" → register again and resend; any other refusal → the
/// batch is kept aside; no answer, a failure or a server error → the queue stays and the uploader tries again later,
/// waiting longer each time (up to <see cref="MAX_BACKOFF"/>). Nothing here runs on the main thread.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    public const string CLIENTS_PATH = "analytics/clients";
    public const string BATCHES_PATH = "analytics/batches";
    public const string UNKNOWN_CLIENT = "unknown-client";
    public static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MIN_BACKOFF = TimeSpan.FromSeconds(0.5);
    public static readonly TimeSpan MAX_BACKOFF = TimeSpan.FromSeconds(15);

    private readonly AnalyticsQueue m_queue;
    private readonly Func<string?> m_serverUrl;
    private readonly AutoResetEvent m_wake = new(false);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Thread m_thread;
    private TimeSpan m_backoff = MIN_BACKOFF;
    private string? m_lastProblem;
    private long m_sentBatches;

    public AnalyticsUploader(AnalyticsQueue queue, Func<string?> serverUrl)
    {
        m_queue = queue;
        m_serverUrl = serverUrl;
        m_thread = new Thread(Run) { IsBackground = true, Name = "analytics uploader" };
        m_thread.Start();
    }

    public long SentBatches => Interlocked.Read(ref m_sentBatches);

    /// <summary>Something was queued: write it and try to send now rather than after the wait.</summary>
    public void Wake()
    {
        m_backoff = MIN_BACKOFF;
        m_wake.Set();
    }

    private void Run()
    {
        while (!m_stop.IsCancellationRequested)
        {
            bool more = false;
            try
            {
                m_queue.Write();
                more = Step();
            }
            catch (Exception e)
            {
                Report($"analytics upload failed: {e.Message}");
            }
            if (m_stop.IsCancellationRequested) break;
            if (more) continue;
            // Nothing queued: sleep until woken. Something queued that did not go: wait, longer each time.
            bool waiting = m_queue.Count > 0;
            m_wake.WaitOne(waiting ? m_backoff : Timeout.InfiniteTimeSpan);
            if (waiting) m_backoff = TimeSpan.FromTicks(Math.Min(MAX_BACKOFF.Ticks, m_backoff.Ticks * 2));
        }
    }

    /// <summary>One exchange with the server; true when the next one should follow at once.</summary>
    private bool Step()
    {
        if (m_queue.Count == 0) return false;
        string? server = m_serverUrl();
        if (server == null) return false;
        if (m_queue.Credentials is not { } credentials)
        {
            credentials = Register(server);
            m_queue.SetCredentials(credentials.Client, credentials.Key);
            m_queue.Write();
        }
        var batch = m_queue.TakeBatch();
        if (batch == null) return false;
        // The batch is on disk under its identifier before it leaves, so a resend after a crash carries the same one.
        if (!m_queue.Write() && m_queue.HasUnwrittenChanges) return false;
        var body = JsonSerializer.SerializeToUtf8Bytes(new
        {
            client = credentials.Client,
            key = credentials.Key,
            batch = batch.Id,
            events = batch.Events,
        });
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
        timeout.CancelAfter(REQUEST_TIMEOUT);
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var answer = ContentHttp.Client.PostAsync(server + BATCHES_PATH, content, timeout.Token).GetAwaiter().GetResult();
        if (answer.IsSuccessStatusCode)
        {
            m_queue.Delivered(batch.Id);
            m_queue.Write();
            Interlocked.Increment(ref m_sentBatches);
            m_backoff = MIN_BACKOFF;
            Recovered();
            return true;
        }
        if (answer.StatusCode == HttpStatusCode.BadRequest)
        {
            string reason = Reason(answer, timeout.Token, out string message);
            if (reason == UNKNOWN_CLIENT)
            {
                Debug.LogWarning("[Analytics] - The analytics server does not know this client; registering again.");
                m_queue.ClearCredentials();
                m_queue.Write();
                return true;
            }
            m_queue.Refused(batch.Id, $"{reason}: {message}");
            m_queue.Write();
            return true;
        }
        Report($"the analytics server answered {(int)answer.StatusCode} {answer.ReasonPhrase}");
        return false;
    }

    private (string Client, string Key) Register(string server)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
        timeout.CancelAfter(REQUEST_TIMEOUT);
        using var answer = ContentHttp.Client.PostAsync(server + CLIENTS_PATH, null, timeout.Token).GetAwaiter().GetResult();
        if (!answer.IsSuccessStatusCode)
            throw new IOException($"registering with the analytics server: HTTP {(int)answer.StatusCode} {answer.ReasonPhrase}");
        var identity = answer.Content.ReadFromJsonAsync<JsonElement>(timeout.Token).GetAwaiter().GetResult();
        string? client = identity.TryGetProperty("client", out var c) ? c.GetString() : null;
        string? key = identity.TryGetProperty("key", out var k) ? k.GetString() : null;
        if (client is not { Length: 32 } || key is not { Length: 64 })
            throw new IOException("registering with the analytics server: an unusable answer");
        return (client, key);
    }

    private static string Reason(HttpResponseMessage answer, CancellationToken cancel, out string message)
    {
        message = "";
        try
        {
            var body = answer.Content.ReadFromJsonAsync<JsonElement>(cancel).GetAwaiter().GetResult();
            message = body.TryGetProperty("error", out var e) ? e.GetString() ?? "" : "";
            return body.TryGetProperty("reason", out var r) ? r.GetString() ?? "refused" : "refused";
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or NotSupportedException)
        {
            return "refused";
        }
    }

    /// <summary>One log line per kind of trouble, not one per try: the game plays on offline for hours.</summary>
    private void Report(string problem)
    {
        if (problem == m_lastProblem) return;
        m_lastProblem = problem;
        Debug.LogWarning($"[Analytics] - {problem}; {m_queue.Count} events stay queued and are sent later.");
    }

    private void Recovered()
    {
        if (m_lastProblem == null) return;
        m_lastProblem = null;
        Debug.Log("[Analytics] - The analytics server takes events again.");
    }

    /// <summary>Stops the thread (after the exchange in progress) and writes the queue.</summary>
    public void Dispose()
    {
        if (m_stop.IsCancellationRequested) return;
        m_stop.Cancel();
        m_wake.Set();
        m_thread.Join(TimeSpan.FromSeconds(2));
        m_queue.Write();
    }
}
