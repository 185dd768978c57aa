namespace Network;

/// <summary>A stream batch as the room relays it: the sender's actor, then the batch body (sent time, entries) as the sender wrote it.</summary>
public static class StreamEvent
{
    public static void Write(WireWriter w, int senderActor, ReadOnlySpan<byte> batchBody)
    {
        w.WriteType(MessageType.StreamEvent);
        w.WriteInt(senderActor);
        w.WriteRaw(batchBody);
    }

    /// <summary>Reads the sender and the batch header after the type byte; the entries follow as in <see cref="StreamBatch"/>.</summary>
    public static (int Sender, float SentTime, int Count) ReadHeader(ref WireReader r)
    {
        int sender = r.ReadInt();
        var (sentTime, count) = StreamBatch.ReadHeader(ref r);
        return (sender, sentTime, count);
    }
}
