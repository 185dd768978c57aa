namespace Server;

/// <summary>The server-wide state the dispatcher works on: settings, clock, sessions, the lobby with its rooms, the output and the counters.</summary>
public sealed class ServerContext
{
    public ServerContext(IServerTransport transport, string region, ServerSettings settings, Func<double> clock, Action<string> log)
    {
        Transport = transport;
        Region = region;
        Settings = settings;
        Clock = clock;
        Output = new ServerOutput(transport, Metrics);
        Lobby = new Lobby(Output, settings);
        Log = new ThrottledLog(log, clock, settings.LogSummarySeconds);
    }

    public IServerTransport Transport { get; }
    public string Region { get; }
    public ServerSettings Settings { get; }
    public Func<double> Clock { get; }
    /// <summary>The port of this server's HTTP side, announced in every welcome; 0 for none.</summary>
    public int ContentPort { get; set; }
    public ServerMetrics Metrics { get; } = new();
    public ServerOutput Output { get; }
    public Lobby Lobby { get; }
    public JoinGuard JoinGuard { get; } = new();
    public ThrottledLog Log { get; }
    public SessionTable Sessions { get; } = new();
    /// <summary>Rooms with stream blocks waiting for this tick's flush.</summary>
    public List<Room> StreamingRooms { get; } = new();
    public int ClientCount => Sessions.Count;
}
