using BenchmarkDotNet.Attributes;
using Engine;
using Orvane;

namespace Benchmarks;

/// <summary>
/// What an analytics record costs the main thread: handing a game-finish record to the events manager (parameters to
/// text, one queue entry; the queue's file is written on the uploader's thread), against raising it with no analytics
/// handler (baseline), and making the record itself (it reads and so saves the play time in the preference store).
/// The queue is drained every 100 records so it never fills.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsRecordBenchmark
{
    private const int RECORDS = 100;
    private readonly string m_data = Path.Combine(Path.GetTempPath(), "yolkrush-bench-analytics", Guid.NewGuid().ToString("N"));
    private AnalyticsQueue m_queue = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Application.SetPersistentDataPath(m_data);
        PreferenceStore.Reload();
        Debug.ConsoleLevel = LogLevel.Warning;
        AnalyticsPipeline.I.Start();
        AnalyticsService.I.SetAnalyticsCollectionEnabled(true);
        m_queue = AnalyticsPipeline.I.Queue!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Reset();
        try { Directory.Delete(m_data, true); } catch (IOException) { }
    }

    private static GameFinishLogEvent Record() => new(3, "1767225600:042", true, true, 61, 2, 5, 1, 40, 90, 0, 1);

    private GameFinishLogEvent m_record = null!;

    [IterationSetup]
    public void MakeRecord() => m_record = Record();

    [Benchmark(Baseline = true, OperationsPerInvoke = RECORDS)]
    public void RaiseWithoutAnalytics()
    {
        for (int i = 0; i < RECORDS; i++) DomainEvents.Raise(m_record);
    }

    [Benchmark(OperationsPerInvoke = RECORDS)]
    public void RaiseIntoTheQueue()
    {
        var manager = EventAnalyticsManager.I!;
        for (int i = 0; i < RECORDS; i++) manager.HandleGameFinishLogEvent(m_record);
        while (m_queue.TakeBatch() is { } batch) m_queue.Delivered(batch.Id);
    }

    [Benchmark(OperationsPerInvoke = RECORDS)]
    public void MakeTheRecord()
    {
        for (int i = 0; i < RECORDS; i++) m_record = Record();
    }
}
