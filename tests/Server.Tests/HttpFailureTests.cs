/*
 * Checks two failure paths: an HTTP endpoint that throws, and an analytics database whose events
 * table has an older layout. The first test starts a real HttpHost, requests the throwing endpoint
 * over HTTP and reads the log lines the host handed to its callback. The second builds the old
 * table with plain SQL, closes it, then opens the same file through AnalyticsStore and stores a
 * batch. The tests share no state.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;
using Server.Analytics;
using Server.Http;

namespace Server.Tests;

/// <summary>What the operator sees when the HTTP side fails, and a database of the earlier layout.</summary>
public class HttpFailureTests
{
    private sealed class Failing : IHttpEndpoints
    {
        /// <summary>
        /// A lambda that only throws has no return type to infer, so the cast names the delegate
        /// type.
        /// </summary>
        public void Map(IEndpointRouteBuilder routes) =>
            routes.MapGet("/broken", (Func<string>)(() => throw new InvalidOperationException("disk on fire")));
    }

    [Fact]
    public async Task An_endpoint_that_throws_answers_500_and_tells_the_operator_a_limited_number_of_times()
    {
        var lines = new List<string>();
        // The host may log from request threads while the test reads, so both sides lock the list.
        using var host = new HttpHost(line => { lock (lines) lines.Add(line); });
        // Port 0 lets the system pick a free port, so BaseUrl is read only after Start.
        host.Add(new Failing()).Start(0, "127.0.0.1");
        using var client = new HttpClient { BaseAddress = new Uri(host.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };

        for (int i = 0; i < 5; i++)
            Assert.Equal(500, (int)(await client.GetAsync("broken")).StatusCode);

        string[] failures;
        lock (lines) failures = lines.Where(l => l.Contains("failed")).ToArray();
        // Five requests fail but three lines are logged: the limit applies to the log, not to the
        // 500 answers.
        Assert.Equal(3, failures.Length);
        Assert.All(failures, l => Assert.Equal("[http] GET /broken failed: InvalidOperationException: disk on fire", l));
    }

    [Fact]
    public void A_database_made_before_events_carried_their_visit_takes_new_batches_and_keeps_its_events()
    {
        string folder = Path.Combine(Path.GetTempPath(), "yolkrush-services", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, AnalyticsStore.FILE_NAME);
        try
        {
            // Without pooling, disposing this connection really closes the file before the store
            // opens it.
            using (var old = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                old.Open();
                using var create = old.CreateCommand();
                create.CommandText = """
                    CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, client TEXT NOT NULL, seq INTEGER NOT NULL,
                        time TEXT NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL, batch TEXT NOT NULL,
                        received_at TEXT NOT NULL, UNIQUE (client, seq));
                    INSERT INTO events (client, seq, time, service, name, params, batch, received_at)
                        VALUES ('old', 1, '2026-01-01T00:00:00.000Z', 'events', 'login', '[]', 'b', '2026-01-01T00:00:00.000Z');
                    """;
                create.ExecuteNonQuery();
            }

            using var store = new AnalyticsStore(path);
            var now = DateTimeOffset.UtcNow;
            var (client, key) = store.RegisterClient(now);
            // With $$ single braces are JSON text and double ones insert values; "x32" pads 1 to
            // 32 hex digits.
            string json = $$"""
                {"client":"{{client}}","key":"{{key}}","batch":"{{1.ToString("x32")}}","events":[
                  {"seq":1,"time":"2026-03-04T05:06:07.890Z","service":"events","name":"login","params":[]}]}
                """;
            Assert.Equal(AnalyticsStore.StoreResult.Stored, store.Store(AnalyticsBatch.Parse(Encoding.UTF8.GetBytes(json), now), now));

            var events = store.Events();
            // The old row comes first and reads as session 0, as does the new event, whose JSON
            // names no session.
            Assert.Equal(new[] { ("old", 0), (client, 0) }, events.Select(e => (e.Client, e.Session)));
        }
        finally
        {
            // Pooled connections would keep the file open and block the delete. A failed delete is
            // ignored so that it can't hide the test's own result.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
