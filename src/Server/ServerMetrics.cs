namespace Server;

/// <summary>Counters read by tests, the load runs and the periodic status line. Written on the server thread only.</summary>
public sealed class ServerMetrics
{
    public long MessagesReceived;
    public long BytesReceived;
    public long DatagramsReceived;
    /// <summary>Messages queued for clients; several travel in one datagram.</summary>
    public long MessagesSent;
    public long DatagramsSent;
    public long BytesSent;
    public long MessagesDropped;
    public long StreamEntriesDropped;
    /// <summary>Stream blocks relayed (one per batch a sender sent and the room accepted).</summary>
    public long StreamBlocksRelayed;
    /// <summary>Unreliable messages too big for a datagram; the client never sends such, so this stays 0.</summary>
    public long UnreliableTooBig;
    /// <summary>Datagrams taken from the stream path, and those refused there (malformed, a wrong token or address, replayed).</summary>
    public long StreamPathDatagrams, StreamPathRefused;
    public long ObjectsRefused;
    public long CodeGuessesRefused;
    /// <summary>Stopwatch ticks the server thread spent applying what the sockets read, and ticking (for the status line's busy figures).</summary>
    public long PollTicks, TickTicks;
    public readonly Dictionary<string, long> DropReasons = new();

    public void CountDrop(string reason)
    {
        MessagesDropped++;
        // Numbers are stripped so that hostile input cannot grow the table without bound.
        string key = new(reason.Where(c => !char.IsDigit(c)).ToArray());
        DropReasons[key] = DropReasons.GetValueOrDefault(key) + 1;
    }
}
