/*
 * Tests the analytics queue stored in a folder under DataDir. Events are enqueued with rising
 * sequence numbers, TakeBatch groups the oldest of them under an identifier, and Delivered or
 * Refused with that identifier ends the batch. Write saves the state, and opening the same folder
 * again plays the part of a restart. Other tests cover the limits on batch and queue size, the
 * session timeout and unreadable queue files.
 */
using System.Text.Json;
using Engine;

namespace Orvane.Tests;

/// <summary>The device's analytics queue: durable across runs, batches that keep their identifier, damage kept aside.</summary>
public class AnalyticsQueueTests : FrameworkTestBase
{
    /// <summary>
    /// A fixed start time makes the stored timestamps and the session gaps exact.
    /// </summary>
    private static readonly DateTimeOffset T0 = new(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);

    private string Folder => Path.Combine(DataDir, AnalyticsQueue.FOLDER);

    /// <summary>
    /// Takes names and values in turn and pairs them up. The count must be even, since a name
    /// without a value would fail on p[1].
    /// </summary>
    private static KeyValuePair<string, string>[] Params(params string[] pairs) =>
        pairs.Chunk(2).Select(p => new KeyValuePair<string, string>(p[0], p[1])).ToArray();

    [Fact]
    public void EventsAndTheBatchOnItsWaySurviveARestartAndTheBatchKeepsItsIdentifier()
    {
        var queue = AnalyticsQueue.Open(Folder);
        queue.SetCredentials(new string('a', 32), new string('b', 64));
        for (int i = 0; i < 3; i++)
            Assert.True(queue.Enqueue("events", "login", Params("play_duration", $"{i}", "app_version", "1.0.0"), T0.AddSeconds(i)));
        // The batch is taken before the write, so the saved file holds it as already on its way.
        // The event added afterwards must not join it.
        var batch = queue.TakeBatch()!;
        Assert.True(queue.Write());
        Assert.True(queue.Enqueue("progress", "resource", Params("flow", "Source"), T0.AddSeconds(5)));
        Assert.True(queue.Write());

        // A new run (a crash before the server's answer, say): the same batch goes again, the later event after it.
        var again = AnalyticsQueue.Open(Folder);
        Assert.Equal((new string('a', 32), new string('b', 64)), again.Credentials);
        // Count includes the batch on its way: three events in it and one waiting.
        Assert.Equal(4, again.Count);
        var resent = again.TakeBatch()!;
        Assert.Equal(batch.Id, resent.Id);
        Assert.Equal(new long[] { 1, 2, 3 }, resent.Events.Select(e => e.Seq));
        Assert.Equal(new[] { "play_duration", "app_version" }, resent.Events[2].Params.Select(p => p[0]));
        // The third event was recorded two seconds after T0, so 05:06:07 becomes 05:06:09, in UTC
        // with milliseconds.
        Assert.Equal("2026-03-04T05:06:09.000Z", resent.Events[2].Time);

        // Only this confirmation lets the queue move on; until then the batch with the same
        // identifier is offered again.
        again.Delivered(resent.Id);
        var next = again.TakeBatch()!;
        Assert.NotEqual(batch.Id, next.Id);
        Assert.Equal(("progress", "resource", 4L), (next.Events[0].Service, next.Events[0].Name, next.Events[0].Seq));
        again.Delivered(next.Id);
        Assert.Null(again.TakeBatch());
        Assert.Equal(0, again.Count);
        // Sequence numbers never go back, even once everything has been delivered.
        again.Enqueue("events", "login", Params(), T0.AddSeconds(9));
        // Four events were numbered before, so the next is 5 even though the queue had become
        // empty.
        Assert.Equal(5, again.TakeBatch()!.Events[0].Seq);
    }

    [Fact]
    public void BatchesAreBoundedByCountAndSizeAndAVisitEndsAfterTheTimeout()
    {
        var queue = AnalyticsQueue.Open(Folder);
        queue.SessionTimeout = TimeSpan.FromMinutes(30);
        string big = new('x', 500);
        // The first 100 events are small and the rest carry 500 characters each, so the first
        // batch meets the count limit and the second the size limit. Events 0 to 9 lie at minutes
        // 0 to 9 and event 10 at minute 55, a gap of 46 minutes that exceeds the timeout.
        for (int i = 0; i < 250; i++)
            queue.Enqueue("events", "game_finish", Params("pad", i < 100 ? "1" : big), T0.AddMinutes(i < 10 ? i : 45 + i));
        var first = queue.TakeBatch()!;
        Assert.Equal(AnalyticsQueue.MAX_BATCH_EVENTS, first.Events.Count);
        queue.Delivered(first.Id);
        var second = queue.TakeBatch()!;
        // The lower bound shows that the batch was filled close to its size limit and not cut
        // short; the next line shows that the event count was not what stopped it.
        Assert.InRange(JsonSerializer.SerializeToUtf8Bytes(second.Events).Length, 30 * 1024, AnalyticsQueue.MAX_BATCH_BYTES);
        Assert.True(second.Events.Count < AnalyticsQueue.MAX_BATCH_EVENTS);
        // Ten events a minute apart are one visit; a gap of more than 30 minutes starts the next.
        Assert.All(first.Events.Take(10), e => Assert.Equal(1, e.Session));
        Assert.Equal(2, first.Events[10].Session);
    }

    [Fact]
    public void AFullQueueRefusesMoreWithOneLogLine()
    {
        var queue = AnalyticsQueue.Open(Folder);
        for (int i = 0; i < AnalyticsQueue.MAX_QUEUED; i++)
            Assert.True(queue.Enqueue("events", "login", Params(), T0));
        // Both refusals return false, but only one error line is written, so a full queue does not
        // flood the log.
        Assert.False(queue.Enqueue("events", "login", Params(), T0));
        Assert.False(queue.Enqueue("events", "login", Params(), T0));
        Assert.Single(Lines(LogLevel.Error), l => l.Contains("further events are not recorded"));
        Assert.Equal(AnalyticsQueue.MAX_QUEUED, queue.Count);
    }

    /// <summary>
    /// The cases include text that cannot be parsed, a version other than 1, sequence numbers that
    /// fall from 3 to 2, a nextSeq of 2 below a pending 3, and a JSON null. Parsing alone is thus
    /// not enough; the order of the numbers is checked as well.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"version":2,"nextSeq":1,"pending":[]}""")]
    [InlineData("""{"version":1,"client":"x","nextSeq":1,"pending":[]}""")]
    [InlineData("""{"version":1,"nextSeq":9,"pending":[{"seq":3,"name":"a","params":[]},{"seq":2,"name":"b","params":[]}]}""")]
    [InlineData("""{"version":1,"nextSeq":2,"pending":[{"seq":3,"name":"a","params":[]}]}""")]
    [InlineData("null")]
    public void ADamagedQueueIsMovedAsideAndANewOneStarts(string damaged)
    {
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, AnalyticsQueue.FILE_NAME);
        File.WriteAllText(path, damaged);

        var queue = AnalyticsQueue.Open(Folder);

        Assert.Equal(0, queue.Count);
        string aside = Assert.Single(Directory.GetFiles(Folder, AnalyticsQueue.FILE_NAME + ".damaged-*"));
        // The damaged text is preserved unchanged under the new name, and the warning gives its
        // path so that it can be found.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("damaged analytics queue") && l.Contains(aside));
        queue.Enqueue("events", "login", Params(), T0);
        Assert.True(queue.Write());
        // The replacement must be a working queue: one event is written and read back from the
        // same folder.
        Assert.Equal(1, AnalyticsQueue.Open(Folder).Count);
    }

    [Fact]
    public void ABatchRefusedForGoodIsKeptBesideTheQueue()
    {
        var queue = AnalyticsQueue.Open(Folder);
        queue.Enqueue("events", "login", Params("app_version", "1.0.0"), T0);
        var batch = queue.TakeBatch()!;
        // Ends the batch like a delivery, but first stores its events with the reason in a file
        // named after the batch identifier.
        queue.Refused(batch.Id, "malformed: a test");
        Assert.Equal(0, queue.Count);
        string kept = File.ReadAllText(Path.Combine(Folder, AnalyticsQueue.REFUSED_PREFIX + batch.Id + ".json"));
        Assert.Contains("malformed: a test", kept);
        Assert.Contains("app_version", kept);
    }
}
