using System.IO.Hashing;
using System.Net;
using System.Net.Http.Headers;

namespace Orvane;

/// <summary>
/// One bundle transfer into the bundle cache (<see cref="BundleCache"/>), on a worker thread. The bytes go to
/// "__data.part"; a part left by an interrupted transfer of the same content is resumed with a range request (and
/// started over when the server answers with the whole file). The finished file must match the catalogue's CRC and
/// hash before it becomes "__data"; a file that does not is deleted and the request fails. Polled from the main thread.
/// </summary>
public sealed class BundleDownloadRequest : IDisposable
{
    public const long MAX_BUNDLE_BYTES = 1L << 30;
    public static readonly TimeSpan STALL_TIMEOUT = TimeSpan.FromSeconds(15);
    private const int BUFFER = 64 * 1024;

    private readonly CancellationTokenSource m_cancel = new();
    private readonly Task m_work;
    private long m_received;
    private long m_total;
    private volatile string? m_error;

    public BundleDownloadRequest(string url, string name, Hash128 hash, uint crc)
    {
        Url = url;
        Name = name;
        Hash = hash;
        Crc = crc;
        m_work = Task.Run(() => RunAsync(m_cancel.Token));
    }

    public string Url { get; }
    public string Name { get; }
    public Hash128 Hash { get; }
    public uint Crc { get; }

    public bool IsDone => m_work.IsCompleted;
    /// <summary>Empty on success; the reason otherwise (read it once <see cref="IsDone"/>).</summary>
    public string Error => m_error ?? "";
    /// <summary>Bytes this request resumed from (0 for a fresh transfer).</summary>
    public long ResumedFrom { get; private set; }

    public float Progress
    {
        get
        {
            long total = Interlocked.Read(ref m_total);
            return IsDone && m_error == null ? 1f : total > 0 ? Math.Clamp((float)Interlocked.Read(ref m_received) / total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Stops the transfer; what has arrived stays in the cache for a later resume.</summary>
    public void Abort() => m_cancel.Cancel();

    public void Dispose()
    {
        Abort();
        try { m_work.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        m_cancel.Dispose();
        m_sha.Dispose();
    }

    /// <summary>Waits for the transfer (tests and tools).</summary>
    public bool WaitForCompletion(TimeSpan timeout) => m_work.Wait(timeout);

    private async Task RunAsync(CancellationToken cancel)
    {
        try
        {
            string data = BundleCache.DataPath(Name, Hash);
            Directory.CreateDirectory(Path.GetDirectoryName(data)!);
            if (File.Exists(data) && Verify(data) == null)
            {
                Interlocked.Exchange(ref m_total, 1);
                Interlocked.Exchange(ref m_received, 1);
                return;
            }
            string part = data + BundleCache.PART_SUFFIX;
            if (ContentHttp.TryGetLocalPath(Url, out string local))
                await CopyLocalAsync(local, part, cancel);
            else
                await TransferAsync(part, cancel);
            string? mismatch = Check(m_crc.GetCurrentHashAsUInt32(), m_sha.GetHashAndReset());
            if (mismatch != null)
            {
                File.Delete(part);
                m_error = mismatch;
                return;
            }
            File.Move(part, data, overwrite: true);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            m_error = "aborted";
        }
        catch (OperationCanceledException)
        {
            m_error = $"no data for {STALL_TIMEOUT.TotalSeconds:0} s";
        }
        catch (Exception e) when (e is IOException or HttpRequestException or UnauthorizedAccessException or ObjectDisposedException)
        {
            m_error = e.Message;
        }
    }

    // CRC-32 and SHA-256 of the bytes as they are written, so the finished file is not read a second time.
    private readonly System.IO.Hashing.Crc32 m_crc = new();
    private readonly System.Security.Cryptography.IncrementalHash m_sha =
        System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);

    private void Restart()
    {
        m_crc.Reset();
        m_sha.GetHashAndReset();
    }

    private void Digest(ReadOnlySpan<byte> bytes)
    {
        m_crc.Append(bytes);
        m_sha.AppendData(bytes);
    }

    /// <summary>The part kept from an interrupted transfer goes into the digests before the rest arrives.</summary>
    private async Task DigestPartAsync(string part, CancellationToken cancel)
    {
        Restart();
        await using var stream = new FileStream(part, FileMode.Open, FileAccess.Read, FileShare.Read, BUFFER, useAsync: true);
        var buffer = new byte[BUFFER];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel)) > 0)
            Digest(buffer.AsSpan(0, read));
    }

    private async Task TransferAsync(string part, CancellationToken cancel)
    {
        long have = File.Exists(part) ? new FileInfo(part).Length : 0;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            stall.CancelAfter(STALL_TIMEOUT);
            using var request = new HttpRequestMessage(HttpMethod.Get, Url);
            if (have > 0)
                request.Headers.Range = new RangeHeaderValue(have, null);
            using var response = await ContentHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token);
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && have > 0)
            {
                // The part is as long as the file or longer: not ours to trust, start over.
                File.Delete(part);
                have = 0;
                continue;
            }
            if (!response.IsSuccessStatusCode)
                throw new IOException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            bool resumed = response.StatusCode == HttpStatusCode.PartialContent
                && response.Content.Headers.ContentRange is { From: { } from } && from == have;
            if (!resumed)
                have = 0;
            if (resumed)
                await DigestPartAsync(part, cancel);
            else
                Restart();
            ResumedFrom = have;
            long? length = response.Content.Headers.ContentLength;
            long total = have + (length ?? 0);
            if (total > MAX_BUNDLE_BYTES)
                throw new IOException($"the file is larger than {MAX_BUNDLE_BYTES} bytes");
            Interlocked.Exchange(ref m_total, length.HasValue ? total : 0);
            Interlocked.Exchange(ref m_received, have);
            await using var body = await response.Content.ReadAsStreamAsync(stall.Token);
            await using var file = new FileStream(part, resumed ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, BUFFER, useAsync: true);
            await CopyAsync(body, file, have, stall, cancel);
            return;
        }
    }

    private async Task CopyLocalAsync(string source, string part, CancellationToken cancel)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        await using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, BUFFER, useAsync: true);
        if (input.Length > MAX_BUNDLE_BYTES)
            throw new IOException($"the file is larger than {MAX_BUNDLE_BYTES} bytes");
        Interlocked.Exchange(ref m_total, input.Length);
        Restart();
        await using var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, BUFFER, useAsync: true);
        await CopyAsync(input, file, 0, stall, cancel);
    }

    private async Task CopyAsync(Stream from, FileStream to, long have, CancellationTokenSource stall, CancellationToken cancel)
    {
        var buffer = new byte[BUFFER];
        long written = have;
        int read;
        while ((read = await from.ReadAsync(buffer, stall.Token)) > 0)
        {
            written += read;
            if (written > MAX_BUNDLE_BYTES)
                throw new IOException($"the file is larger than {MAX_BUNDLE_BYTES} bytes");
            Digest(buffer.AsSpan(0, read));
            await to.WriteAsync(buffer.AsMemory(0, read), cancel);
            Interlocked.Exchange(ref m_received, written);
            stall.CancelAfter(STALL_TIMEOUT);
        }
        await to.FlushAsync(cancel);
    }

    /// <summary>Null when a file already in the cache matches the expected CRC and hash; the mismatch otherwise.</summary>
    private string? Verify(string path)
    {
        var crc = new Crc32();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BUFFER);
        crc.Append(stream);
        stream.Position = 0;
        Span<byte> digest = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(stream, digest);
        return Check(crc.GetCurrentHashAsUInt32(), digest.ToArray());
    }

    /// <summary>Null when the CRC and the SHA-256 digest match what the catalogue expects (each checked when known).</summary>
    private string? Check(uint crc, byte[] sha256)
    {
        if (Crc != 0 && crc != Crc)
            return $"CRC {crc} does not match the catalogue's {Crc}";
        var hash = Hash128.FromDigest(sha256);
        if (Hash != Hash128.AllSet && hash != Hash)
            return $"hash {hash} does not match the catalogue's {Hash}";
        return null;
    }
}
