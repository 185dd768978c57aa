/*
 * Lets a test reach the game services through real HTTP requests and look at the status, JSON and
 * log lines that come back. The constructor prepares the folder, adds the endpoints, starts the
 * listener and then points the client at it; Dispose takes this down again. The request helpers
 * block until the answer is there, so tests can stay synchronous.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Server.Http;

namespace Server.Tests;

/// <summary>The real HTTP side (Kestrel on 127.0.0.1, a free port) with the game services over a temporary data folder.</summary>
public sealed class ServiceHost : IDisposable
{
    /// <summary>
    /// A new Guid for each instance keeps hosts that run side by side out of each other's files.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "yolkrush-services", Guid.NewGuid().ToString("N"));
    public readonly List<string> Log = new();
    public readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };
    public readonly HttpHost Http;
    public readonly ServiceEndpoints Services;

    public ServiceHost(string? config = null)
    {
        Directory.CreateDirectory(Folder);
        // Written before the services are added, so the file is already there when they get its
        // path. With null there is no file at all.
        if (config != null) File.WriteAllText(ConfigPath, config);
        Http = new HttpHost(Record);
        Services = ServiceEndpoints.AddTo(Http, ConfigPath, Path.Combine(Folder, "analytics.db"), Record);
        Http.Start(0, "127.0.0.1");
        // Port 0 lets the system choose, so the address is read only after Start.
        Client.BaseAddress = new Uri(Http.BaseUrl);
    }

    public string ConfigPath => Path.Combine(Folder, ServiceEndpoints.CONFIG_FILE_NAME);

    private void Record(string line)
    {
        // Requests may log from other threads. Lines copies under the same lock, so read the log
        // through it while the host runs.
        lock (Log) Log.Add(line);
    }

    public string[] Lines { get { lock (Log) return Log.ToArray(); } }

    public JsonElement GetConfig(string query = "")
    {
        var text = Client.GetStringAsync("config" + query).GetAwaiter().GetResult();
        // Clone detaches the element from the document it was parsed in.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public System.Net.HttpStatusCode Status(string path) => Client.GetAsync(path).GetAwaiter().GetResult().StatusCode;

    public (string Client, string Key) Register()
    {
        var answer = Client.PostAsync("analytics/clients", null).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
        var body = answer.Content.ReadFromJsonAsync<JsonElement>().GetAwaiter().GetResult();
        return (body.GetProperty("client").GetString()!, body.GetProperty("key").GetString()!);
    }

    public (int Status, JsonElement Body) Post(string json)
    {
        var answer = Client.PostAsync("analytics/batches", new StringContent(json)).GetAwaiter().GetResult();
        string text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // A refusal comes back as its status instead of an exception, and an empty body as a
        // default element, whose ValueKind is Undefined.
        return ((int)answer.StatusCode, text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default);
    }

    public void Dispose()
    {
        Http.Dispose();
        Services.Dispose();
        Client.Dispose();
        // Pooled connections can keep the database file open, which may stop the folder from being
        // deleted. This clears the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
