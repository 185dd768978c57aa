using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace Orvane;

/// <summary>The HTTP client of content downloads (one per process) and the small text fetch of catalogues.</summary>
public static class ContentHttp
{
    public const int MAX_TEXT_BYTES = 4 * 1024 * 1024;
    public static readonly TimeSpan TEXT_TIMEOUT = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Built on first use; Lazy lets concurrent worker threads share one instance.
    /// </summary>
    private static readonly Lazy<HttpClient> s_client = new(() =>
    {
        // Without decompression, the bytes received are those the server counts, which resume
        // offsets rely on. A redirect is not followed, so it comes back as a non-success status
        // and fails the request.
        var client = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
            AllowAutoRedirect = false,
        })
        {
            // Each request bounds itself: texts by TEXT_TIMEOUT, bundles by their stall timer.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(Application.PRODUCT_NAME, Application.Version));
        return client;
    });

    public static HttpClient Client => s_client.Value;

    /// <summary>The text at <paramref name="url"/> ("http://", "https://" or "file://"); throws with a readable message on failure.</summary>
    public static async Task<string> GetTextAsync(string url, CancellationToken cancel = default)
    {
        if (TryGetLocalPath(url, out string local))
        {
            var info = new FileInfo(local);
            if (!info.Exists)
                throw new IOException($"{local} does not exist");
            if (info.Length > MAX_TEXT_BYTES)
                throw new IOException($"{local} is larger than {MAX_TEXT_BYTES} bytes");
            return await File.ReadAllTextAsync(local, cancel);
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // Bounds the whole exchange, body included; unlike the bundle stall timer, it is not
        // restarted as data arrives.
        timeout.CancelAfter(TEXT_TIMEOUT);
        try
        {
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (!response.IsSuccessStatusCode)
                throw new IOException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} for {url}");
            // A missing length is null and compares false, so the read loop below enforces the
            // limit too.
            if (response.Content.Headers.ContentLength > MAX_TEXT_BYTES)
                throw new IOException($"{url} is larger than {MAX_TEXT_BYTES} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int read;
            while ((read = await body.ReadAsync(chunk, timeout.Token)) > 0)
            {
                // Tested before writing, so the buffer never holds more than 4,194,304 bytes.
                if (buffer.Length + read > MAX_TEXT_BYTES)
                    throw new IOException($"{url} is larger than {MAX_TEXT_BYTES} bytes");
                buffer.Write(chunk, 0, read);
            }
            // GetBuffer avoids a copy but may have unused space at its end, hence the explicit
            // length.
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new IOException($"no answer from {url} within {TEXT_TIMEOUT.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            throw new IOException($"{url} cannot be reached ({e.Message})");
        }
    }

    /// <summary>The local path of a "file://" address.</summary>
    public static bool TryGetLocalPath(string url, out string path)
    {
        path = "";
        if (!url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return false;
        path = Uri.UnescapeDataString(url["file://".Length..]);
        return true;
    }
}
