namespace Server;

/// <summary>Counters read by tests, the load benchmark and the periodic status line. Written on the server thread only.</summary>
public sealed class ServerMetrics
{
    public long MessagesReceived;
    public long BytesReceived;
    public long MessagesSent;
    public long BytesSent;
    public long MessagesDropped;
    public long StreamEntriesDropped;
    public readonly Dictionary<string, long> DropReasons = new();

    public void CountDrop(string reason)
    {
        MessagesDropped++;
        DropReasons[reason] = DropReasons.GetValueOrDefault(reason) + 1;
    }
}
