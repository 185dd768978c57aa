using Network;

namespace Server;

/// <summary>The operator's settings of a room server; the executable reads them from its options.</summary>
public sealed record ServerSettings
{
    public static ServerSettings Default { get; } = new();

    /// <summary>
    /// Server ticks per second. Each tick every client gets what the tick gathered for it in one datagram per channel
    /// (which the transport merges): the streams of the tick's batches, the calls and changes in their order.
    /// The server's cost is mostly the system's per datagram, and sending costs several times what receiving does; at
    /// 30 a second a client playing at 60 hears two frames of each other racer in one datagram, for half the sends of
    /// 60 (a quarter less CPU at 1,000 rooms) and 8 ms more wait on average, which the receivers' playback delay absorbs.
    /// </summary>
    public int TickRate { get; init; } = 30;
    /// <summary>
    /// Sockets sharing the server's port, each read and written by a thread of its own while the server thread runs the
    /// rooms (Linux; elsewhere one). On the machine measured one such thread carried about 120,000 datagrams a second
    /// each way (500 rooms of four at 60/s); more threads carry more but spend more per datagram.
    /// </summary>
    public int SocketThreads { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    /// <summary>
    /// Room datagrams and connection requests a second read from those sockets above which each socket gets its
    /// thread; below a third of it one thread serves them all. With the streams on the stream path the sockets carry
    /// pings, acknowledgements and the odd call, and a thread per socket mostly wakes to find nothing; a few dozen
    /// clients that cannot reach the path (60 stream datagrams a second each) or a flood of handshakes split them
    /// again, as the sockets were served before there was a path.
    /// </summary>
    public double SocketThreadSplitRate { get; init; } = 1_000;
    /// <summary>
    /// The UDP port of the stream path (0: any free one, told to each client; -1: none). Clients that reach it send
    /// their streams there and hear the others' from there, read and written many datagrams per system call, so a
    /// datagram costs the server a fraction of what it costs through the connection's transport; a client that cannot
    /// reach it keeps streaming over its connection.
    /// </summary>
    public int StreamPort { get; init; }
    /// <summary>The stream path uses the batched system calls where there are any (Linux); false: one datagram per call.</summary>
    public bool BatchedStreamPath { get; init; } = true;
    /// <summary>The largest room; a room asked for more is refused, one asked for 0 gets this size.</summary>
    public int MaxPlayersPerRoom { get; init; } = ProtocolLimits.DEFAULT_MAX_PLAYERS;
    /// <summary>Connections the server holds at once.</summary>
    public int MaxConnections { get; init; } = 10_000;
    /// <summary>Connections one address holds at once (a household or a café shares one address).</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;
    /// <summary>Connection attempts one address may make per second, after a burst of <see cref="HandshakeBurstPerAddress"/>.</summary>
    public double HandshakesPerSecondPerAddress { get; init; } = 2;
    public int HandshakeBurstPerAddress { get; init; } = 16;
    /// <summary>How often lobby members hear of changed rooms, at most.</summary>
    public double LobbyUpdateSeconds { get; init; } = 0.5;
    /// <summary>Counts the transport's bytes and datagrams (with its headers) for the status line; a little cost per datagram.</summary>
    public bool CountTransportBytes { get; init; }
    /// <summary>How often the server's throttled log lines are summarised.</summary>
    public double LogSummarySeconds { get; init; } = 10;
}
