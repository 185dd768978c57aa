using Server.Analytics;
using Server.Http;

namespace Server;

/// <summary>
/// The game's services on the HTTP side, for the dedicated server and the game's embedded one alike: the remote
/// configuration (from the operator's file) and analytics ingestion (into the database in the data folder). Owns the
/// file watcher and the database; dispose after the HTTP host has stopped.
/// </summary>
public sealed class ServiceEndpoints : IDisposable
{
    public const string CONFIG_FILE_NAME = "remote-config.json";

    private ServiceEndpoints(RemoteConfigFile config, AnalyticsStore store, Action<string> log)
    {
        Config = new RemoteConfigEndpoints(config);
        Analytics = new AnalyticsEndpoints(store, log);
    }

    public RemoteConfigEndpoints Config { get; }
    public AnalyticsEndpoints Analytics { get; }

    /// <summary>Opens the configuration and the database and adds both endpoint groups to <paramref name="http"/> (before it starts).</summary>
    public static ServiceEndpoints AddTo(HttpHost http, string configFile, string analyticsDatabase, Action<string>? log = null)
    {
        log ??= line => Console.Error.WriteLine(line);
        var config = new RemoteConfigFile(configFile, log);
        AnalyticsStore store;
        try
        {
            store = new AnalyticsStore(analyticsDatabase);
        }
        catch
        {
            config.Dispose();
            throw;
        }
        var services = new ServiceEndpoints(config, store, log);
        http.Add(services.Config).Add(services.Analytics);
        return services;
    }

    public void Dispose()
    {
        Config.File.Dispose();
        Analytics.Store.Dispose();
    }
}
