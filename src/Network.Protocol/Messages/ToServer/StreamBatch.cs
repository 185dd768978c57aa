namespace Network;

/// <summary>
/// The observed state of the views a client controls, for one serialisation tick: the sender's clock (see
/// <see cref="StreamEntries.TimeStamp"/>), then up to <see cref="MAX_ENTRIES"/> entries, each a key and a body of
/// changed values (<see cref="StreamEntries"/>), up to the end of the message.
/// </summary>
public static class StreamBatch
{
    public const int MAX_ENTRIES = 64;

    public static void Begin(WireWriter w, float sentTime)
    {
        w.WriteType(MessageType.StreamBatch);
        w.WriteUInt16(StreamEntries.TimeStamp(sentTime));
    }

    /// <summary><paramref name="body"/> is a mask and values as <see cref="StreamEntries"/> describes.</summary>
    public static void WriteEntry(WireWriter w, int viewId, int senderActor, ReadOnlySpan<byte> body)
    {
        w.WriteVarUInt((uint)StreamEntries.Key(viewId, senderActor));
        w.WriteRaw(body);
    }
}
