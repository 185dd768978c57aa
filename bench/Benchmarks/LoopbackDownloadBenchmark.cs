using BenchmarkDotNet.Attributes;
using Engine;
using Orvane;
using Server.Http;

namespace Benchmarks;

/// <summary>
/// Download throughput over loopback from the room server's HTTP side (Kestrel, in this process): a plain HTTP read
/// into memory (the baseline) against a bundle download, which streams into the bundle cache and then checks the file's
/// CRC-32 and SHA-256. Throughput = <see cref="SIZE"/> / mean time.
/// </summary>
[MemoryDiagnoser]
public class LoopbackDownloadBenchmark
{
    public const int SIZE = 16 * 1024 * 1024;

    private readonly HttpClient m_client = new();
    private HttpHost? m_host;
    private string m_root = "";
    private string m_url = "";
    private Hash128 m_hash;
    private uint m_crc;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Debug.ConsoleLevel = LogLevel.Error;
        m_root = Path.Combine(Path.GetTempPath(), "yolkrush-bench", Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(Path.Combine(m_root, "client"));
        string folder = Path.Combine(m_root, "served", "1", "bench");
        Directory.CreateDirectory(folder);
        var bytes = new byte[SIZE];
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(folder, "big"), bytes);
        m_hash = Hash128.Compute(bytes);
        m_crc = System.IO.Hashing.Crc32.HashToUInt32(bytes);
        m_host = new HttpHost(_ => { }).Add(new ContentEndpoints(Path.Combine(m_root, "served"), log: _ => { }));
        m_host.Start(0, "127.0.0.1");
        m_url = m_host.BaseUrl + "content/1/bench/big";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host?.Stop();
        m_client.Dispose();
        try { Directory.Delete(m_root, true); } catch (IOException) { }
    }

    [IterationSetup(Target = nameof(BundleDownload))]
    public void ClearCache() => BundleCache.ClearAll();

    [Benchmark(Baseline = true)]
    public int PlainHttpRead() => m_client.GetByteArrayAsync(m_url).GetAwaiter().GetResult().Length;

    [Benchmark]
    public bool BundleDownload()
    {
        using var request = new BundleDownloadRequest(m_url, "big", m_hash, m_crc);
        request.WaitForCompletion(TimeSpan.FromSeconds(60));
        if (request.Error.Length > 0)
            throw new InvalidOperationException(request.Error);
        return true;
    }
}
