using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;

namespace Server.Http;

/// <summary>
/// Serves built content: "GET /content/version" gives the current content version as text, and
/// "GET /content/VERSION/PLATFORM/FILE" a file of the folder ROOT/VERSION/PLATFORM (catalogue, manifest bundle and
/// bundles), with range requests so an interrupted download resumes. Every path segment must be a plain name of
/// letters, digits, '.', '_' and '-' (never "." or ".."), and the resolved file must lie inside the content root.
/// </summary>
public sealed class ContentEndpoints : IHttpEndpoints
{
    public const string PREFIX = "/content/";
    public const string VERSION_PATH = "/content/version";
    public const int MAX_SEGMENT = 128;

    private readonly string m_root;
    private readonly string? m_version;
    private readonly long m_bytesPerSecond;
    private readonly Action<string> m_log;
    private long m_requests, m_bytesSent, m_ranged, m_refused;

    /// <param name="root">The folder holding one sub-folder per content version.</param>
    /// <param name="version">The version to announce; null announces the newest folder.</param>
    /// <param name="bytesPerSecond">The most one response sends per second; 0 for no limit.</param>
    public ContentEndpoints(string root, string? version = null, long bytesPerSecond = 0, Action<string>? log = null)
    {
        m_root = Path.GetFullPath(root);
        m_version = version;
        m_bytesPerSecond = bytesPerSecond;
        m_log = log ?? (line => Console.Error.WriteLine(line));
    }

    public string Root => m_root;
    public long Requests => Interlocked.Read(ref m_requests);
    public long BytesSent => Interlocked.Read(ref m_bytesSent);
    public long RangeRequests => Interlocked.Read(ref m_ranged);
    public long Refused => Interlocked.Read(ref m_refused);

    public string Status => $"httpRequests={Requests} httpBytes={BytesSent} httpRanges={RangeRequests} httpRefused={Refused}";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(VERSION_PATH, () =>
        {
            string? version = CurrentVersion();
            return version == null ? Results.NotFound() : Results.Text(version + "\n", "text/plain; charset=utf-8");
        });
        routes.MapMethods(PREFIX + "{version}/{platform}/{file}", new[] { HttpMethods.Get, HttpMethods.Head }, Serve);
    }

    /// <summary>The announced version: the configured one, else the newest folder (numbers compared as numbers).</summary>
    public string? CurrentVersion()
    {
        if (m_version != null)
            return m_version;
        if (!Directory.Exists(m_root))
            return null;
        return Directory.EnumerateDirectories(m_root).Select(Path.GetFileName).OfType<string>().Where(IsPlainSegment)
            .OrderBy(v => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1)
            .ThenBy(v => v, StringComparer.Ordinal)
            .LastOrDefault();
    }

    private IResult Serve(HttpContext context, string version, string platform, string file)
    {
        Interlocked.Increment(ref m_requests);
        if (!IsPlainSegment(version) || !IsPlainSegment(platform) || !IsPlainSegment(file))
        {
            Interlocked.Increment(ref m_refused);
            return Results.NotFound();
        }
        string path = Path.GetFullPath(Path.Combine(m_root, version, platform, file));
        if (!path.StartsWith(m_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Interlocked.Increment(ref m_refused);
            return Results.NotFound();
        }
        var info = new FileInfo(path);
        if (!info.Exists)
            return Results.NotFound();
        if (context.Request.Headers.Range.Count > 0)
            Interlocked.Increment(ref m_ranged);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log($"[http] cannot open {path}: {e.Message}");
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        var tag = new EntityTagHeaderValue("\"" + info.Length.ToString("x", CultureInfo.InvariantCulture) + "-"
            + info.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"");
        string type = file == "catalog.txt" ? "text/plain; charset=utf-8" : "application/octet-stream";
        var body = new PacedStream(stream, m_bytesPerSecond, n => Interlocked.Add(ref m_bytesSent, n), context.RequestAborted);
        return Results.File(body, type, lastModified: info.LastWriteTimeUtc, entityTag: tag, enableRangeProcessing: true);
    }

    /// <summary>A plain name: 1 to 128 of letters, digits, '.', '_' and '-', never "." or "..".</summary>
    public static bool IsPlainSegment(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || segment.Length > MAX_SEGMENT || segment == "." || segment == "..")
            return false;
        foreach (char c in segment)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
                return false;
        return true;
    }
}
