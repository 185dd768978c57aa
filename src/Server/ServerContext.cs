namespace Server;

/// <summary>The server-wide state the dispatcher works on: the sessions, the lobby with its rooms, the output and the counters.</summary>
public sealed class ServerContext
{
    public ServerContext(IServerTransport transport, string region)
    {
        Region = region;
        Output = new ServerOutput(transport, Metrics);
        Lobby = new Lobby(Output);
    }

    public string Region { get; }
    /// <summary>The port of this server's HTTP side, announced in every welcome; 0 for none.</summary>
    public int ContentPort { get; set; }
    public ServerMetrics Metrics { get; } = new();
    public ServerOutput Output { get; }
    public Lobby Lobby { get; }
    public Dictionary<int, ClientSession> Sessions { get; } = new();
    public int ClientCount => Sessions.Count;
}
