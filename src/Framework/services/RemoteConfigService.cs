using System.Text;
using Engine;

namespace Orvane;

/// <summary>
/// The remote configuration service: fetches the game's configuration from the room server's HTTP side
/// ("GET /config?env=ID") with a time limit and reports the outcome on the main thread with its origin. A fetch that
/// fails, times out or gets an unusable answer completes with the defaults (origin <see cref="ConfigOrigin.Default"/>)
/// and one log line, so the game plays on. A newer fetch supersedes one still running: only the newest completes.
/// </summary>
public sealed class RemoteConfigService : Singleton<RemoteConfigService>
{
    public const string PATH = "config";
    public const string PRODUCTION = "production";
    public const int MAX_ANSWER_BYTES = 64 * 1024;
    public static readonly TimeSpan DEFAULT_TIMEOUT = TimeSpan.FromSeconds(5);

    private int m_generation;
    private CancellationTokenSource? m_running;

    private RemoteConfigService() { }

    /// <summary>The HTTP side's base address ("http://HOST:PORT/"), or null when no server is known.</summary>
    public Func<string?> ServerUrl { get; set; } = () => null;

    /// <summary>How long a fetch may take before the game plays on with the defaults.</summary>
    public TimeSpan Timeout { get; set; } = DEFAULT_TIMEOUT;

    public string EnvironmentId { get; private set; } = PRODUCTION;

    /// <summary>The values of the last fetch; the defaults (empty) until one succeeds, and again after one fails.</summary>
    public RuntimeConfig AppConfig { get; private set; } = RuntimeConfig.Empty;

    public bool IsFetching => m_running != null;

    /// <summary>Raised on the main thread when a fetch has completed, whatever its outcome.</summary>
    public event Action<ConfigResponse>? FetchCompleted;

    public void SetEnvironmentID(string environmentId) =>
        EnvironmentId = string.IsNullOrWhiteSpace(environmentId) ? PRODUCTION : environmentId;

    /// <summary>
    /// Starts a fetch. The attribute records describe the user and the application to the service; the game's have
    /// no fields, so nothing of them is sent.
    /// </summary>
    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes)
    {
        m_running?.Cancel();
        int generation = ++m_generation;
        var cancel = new CancellationTokenSource(Timeout);
        m_running = cancel;
        string? server = ServerUrl();
        string? url = server == null ? null : server + PATH + "?env=" + Uri.EscapeDataString(EnvironmentId);
        var fetch = url == null ? Task.FromException<RuntimeConfig>(new IOException("no room server is known")) : FetchAsync(url, cancel.Token);
        MainThreadContinuations.When(fetch, () =>
        {
            if (generation != m_generation) return;
            m_running = null;
            cancel.Dispose();
            ConfigResponse response;
            if (fetch.IsCompletedSuccessfully)
            {
                AppConfig = fetch.Result;
                response = new ConfigResponse(ConfigOrigin.Remote);
            }
            else
            {
                AppConfig = RuntimeConfig.Empty;
                string reason = fetch.IsCanceled ? $"no answer within {Timeout.TotalSeconds:0.#} s" : Describe(fetch.Exception!.InnerException!);
                Debug.LogWarning($"[RemoteConfig] - No remote configuration from {url ?? "any server"} ({reason}); playing with the defaults.");
                response = new ConfigResponse(ConfigOrigin.Default, reason);
            }
            FetchCompleted?.Invoke(response);
        });
    }

    private static async Task<RuntimeConfig> FetchAsync(string url, CancellationToken cancel)
    {
        using var answer = await ContentHttp.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel);
        if (!answer.IsSuccessStatusCode)
            throw new IOException($"HTTP {(int)answer.StatusCode} {answer.ReasonPhrase}");
        if (answer.Content.Headers.ContentLength > MAX_ANSWER_BYTES)
            throw new IOException($"the answer is larger than {MAX_ANSWER_BYTES} bytes");
        await using var body = await answer.Content.ReadAsStreamAsync(cancel);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > MAX_ANSWER_BYTES)
                throw new IOException($"the answer is larger than {MAX_ANSWER_BYTES} bytes");
            buffer.Write(chunk, 0, read);
        }
        return RuntimeConfig.Parse(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    private static string Describe(Exception e) => e switch
    {
        HttpRequestException h => h.Message,
        System.Text.Json.JsonException j => "an unusable answer: " + j.Message,
        _ => e.Message,
    };
}
