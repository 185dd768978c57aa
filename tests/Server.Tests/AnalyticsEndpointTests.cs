/*
 * Drives the analytics endpoint through a ServiceHost: a test registers a client, posts JSON
 * batches and then looks at the answer, the store, the status line and the log. Batches are all or
 * nothing, and one that is sent again under the same batch id is acknowledged but not stored
 * twice. The last test reads the same database through the operator's command, once the HTTP side
 * has stopped.
 */
using System.Text.Json;
using Server.Analytics;

namespace Server.Tests;

/// <summary>Analytics batches over the real HTTP side into the SQLite store.</summary>
public class AnalyticsEndpointTests
{
    /// <summary>
    /// The pairs are a flat list of key, value, key, value, cut into arrays of two. An odd count
    /// leaves a last array with one element, which one of the bad batches uses on purpose.
    /// </summary>
    private static object Event(long seq, string name, params string[] pairs) => new
    {
        seq,
        time = "2026-03-04T05:06:07.890Z",
        service = "events",
        name,
        @params = pairs.Chunk(2).ToArray(),
    };

    private static string Batch(string client, string key, string batch, params object[] events) =>
        JsonSerializer.Serialize(new { client, key, batch, events });

    /// <summary>
    /// Gives the 32 lower-case hexadecimal digits of a batch or client id, so Id(1) is 31 zeros and
    /// a 1.
    /// </summary>
    private static string Id(int n) => n.ToString("x32");

    [Fact]
    public void ABatchIsStoredInOrderWithItsParametersAndASecondSendingIsIgnored()
    {
        using var host = new ServiceHost();
        var (client, key) = host.Register();
        string batch = Batch(client, key, Id(1),
            Event(1, "login", "play_duration", "12", "app_version", "1.0.0"),
            Event(2, "button_click", "play_duration", "15", "view_name", "HomeView", "button_name", "Play"));

        var (status, body) = host.Post(batch);
        Assert.Equal((200, 2), (status, body.GetProperty("stored").GetInt32()));
        // The answer was lost, say: the client sends the same batch again.
        (status, body) = host.Post(batch);
        Assert.Equal(200, status);
        // A repeated batch still answers 200, so a client that missed the first answer can stop
        // sending. The event list below then shows two events and not four.
        Assert.True(body.GetProperty("duplicate").GetBoolean());

        var events = host.Services.Analytics.Store.Events();
        Assert.Equal(new[] { "login", "button_click" }, events.Select(e => e.Name));
        Assert.Equal(new[] { "play_duration", "view_name", "button_name" }, events[1].Params.Select(p => p.Key));
        Assert.Equal(new[] { "15", "HomeView", "Play" }, events[1].Params.Select(p => p.Value));
        Assert.All(events, e => Assert.Equal((client, "2026-03-04T05:06:07.890Z"), (e.Client, e.Time)));
        Assert.Contains("analyticsEvents=2 analyticsDuplicates=1", host.Http.Status);
    }

    /// <summary>
    /// Each row pairs the expected reason with a body. Apart from the first two bodies, a row
    /// spoils one thing in an otherwise well-formed batch, so that the reason can be put down to
    /// that one thing.
    /// </summary>
    public static IEnumerable<object[]> BadBatches()
    {
        // {0} client, {1} key: each case is refused whole.
        yield return new object[] { "malformed", "{ not json" };
        yield return new object[] { "malformed", "[]" };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9)) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", "not-an-id", Event(10, "login")) };
        // The same sequence number twice within one batch is malformed, while a number that
        // clashes with an earlier batch has a reason of its own, in the last row.
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), Event(10, "login"), Event(10, "login")) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), Event(10, "login"), Event(11, "Bad Name")) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), Event(10, "login", "play_duration")) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), Event(10, "login", "a", "1", "a", "2")) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), Event(10, "login", "a", new string('x', 513))) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), new { seq = 10, time = "2999-01-01T00:00:00Z", service = "events", name = "login", @params = Array.Empty<string[]>() }) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), new { seq = 10, time = "2026-01-01T00:00:00Z", service = "ads", name = "login", @params = Array.Empty<string[]>() }) };
        yield return new object[] { "malformed", Batch("{0}", "{1}", Id(9), Enumerable.Range(10, 101).Select(i => Event(i, "login")).ToArray()) };
        // Stays at 90 events, below the 101 that are refused as malformed, but carries 90 * 500 =
        // 45,000 characters of padding, so it is the size that decides.
        yield return new object[] { "oversized", Batch("{0}", "{1}", Id(9), Enumerable.Range(10, 90).Select(i => Event(i, "login", "pad", new string('x', 500))).ToArray()) };
        yield return new object[] { "unknown-client", Batch(Id(77), "{1}", Id(9), Event(10, "login")) };
        yield return new object[] { "unknown-client", Batch("{0}", new string('0', 64), Id(9), Event(10, "login")) };
        // Sequence 1 was stored before under another batch: nothing of this one goes in, not even its new event 10.
        yield return new object[] { "repeated-event", Batch("{0}", "{1}", Id(9), Event(1, "login"), Event(10, "login")) };
    }

    [Theory]
    [MemberData(nameof(BadBatches))]
    public void ABadBatchIsRefusedWith400CountedAndNothingOfItIsStored(string reason, string template)
    {
        using var host = new ServiceHost();
        var (client, key) = host.Register();
        // This good batch gives the last bad row a stored sequence 1 to collide with, and gives
        // the checks below a known content that must stay unchanged.
        Assert.Equal(200, host.Post(Batch(client, key, Id(1), Event(1, "login"))).Status);

        // Plain replacement is used because the bodies are full of JSON braces, which
        // string.Format would take for placeholders of its own.
        var (status, body) = host.Post(template.Replace("{0}", client).Replace("{1}", key));

        Assert.Equal(400, status);
        Assert.Equal(reason, body.GetProperty("reason").GetString());
        var store = host.Services.Analytics.Store;
        // Several refused batches also hold a valid event 10, so finding only sequence 1 proves
        // that the good part of a bad batch is not kept.
        Assert.Equal(new[] { 1L }, store.Events().Select(e => e.Seq));
        Assert.Equal(1, store.Totals().Batches);
        Assert.Equal(reason, Assert.Single(store.Refusals()).Reason);
        Assert.Contains("analyticsRefused=1", host.Http.Status);
        Assert.Contains(host.Lines, l => l.StartsWith($"[analytics] batch refused ({reason})"));
    }

    [Fact]
    public void TheOperatorsSummaryCountsEventsPerDayAndNameAndTheRefusals()
    {
        using var host = new ServiceHost();
        var (client, key) = host.Register();
        object At(long seq, string name, string time) => new { seq, time, service = "events", name, @params = Array.Empty<string[]>() };
        // In UTC the four events fall at 23:59:59, 23:59:59.5, 00:00:01 the next day and 23:00, so
        // the 4th gets two logins and one game_start, and the 5th gets one game_start.
        host.Post(Batch(client, key, Id(1), At(1, "login", "2026-03-04T23:59:59Z"), At(2, "game_start", "2026-03-04T23:59:59.5Z"),
            At(3, "game_start", "2026-03-05T00:00:01+00:00"), At(4, "login", "2026-03-05T08:00:00+09:00")));
        // Leaves one refusal for the summary to list. It is dated by the day the test runs, so the
        // pattern below accepts any date.
        host.Post("nonsense");

        var output = new StringWriter();
        var error = new StringWriter();
        host.Http.Stop();
        Assert.Equal(0, AnalyticsCommand.Run(new[] { "--summary", "--db", Path.Combine(host.Folder, "analytics.db") }, output, error));
        string text = output.ToString();
        Assert.Contains("4 events in 1 batches from 1 clients", text);
        // The day is the event's UTC day: 08:00 on the 5th in Tokyo is still the 4th in UTC.
        Assert.Matches(@"2026-03-04\s+game_start\s+1\n", text);
        Assert.Matches(@"2026-03-04\s+login\s+2\n", text);
        Assert.Matches(@"2026-03-05\s+game_start\s+1\n", text);
        Assert.Matches(@"events per name\n\s+game_start\s+2\n\s+login\s+2\n", text);
        Assert.Matches(@"\d{4}-\d\d-\d\d\s+malformed\s+1\n", text);

        Assert.Equal(1, AnalyticsCommand.Run(new[] { "--summary", "--db", Path.Combine(host.Folder, "missing.db") }, output, error));
        Assert.Contains("no analytics database at", error.ToString());
        // The exit code tells the outcomes apart: 0 for a printed summary, 1 for a database that
        // is not there and 2 for an option that is not known.
        Assert.Equal(2, AnalyticsCommand.Run(new[] { "--sumary" }, output, error));
    }
}
