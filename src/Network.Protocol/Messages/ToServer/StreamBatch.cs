namespace Network;

/// <summary>
/// The observed state of every view a client controls, for one tick: the sender's clock, the entry count, then per view
/// its id and its payload. The count is patched in when the batch is complete, so a batch is written in one pass.
/// </summary>
public static class StreamBatch
{
    /// <summary>Entries per batch; the count is written as one byte.</summary>
    public const int MAX_ENTRIES = 64;

    /// <summary>Starts a batch; returns the offset of the count byte for <see cref="End"/>.</summary>
    public static int Begin(WireWriter w, float sentTime)
    {
        w.WriteType(MessageType.StreamBatch);
        w.WriteFloat(sentTime);
        int countOffset = w.Length;
        w.WriteByte(0);
        return countOffset;
    }

    public static void WriteEntry(WireWriter w, int viewId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > ProtocolLimits.MAX_STREAM_ENTRY_BYTES)
            throw new ArgumentException($"stream of view {viewId} is {payload.Length} bytes, above {ProtocolLimits.MAX_STREAM_ENTRY_BYTES}");
        w.WriteInt(viewId);
        w.WriteBytes(payload);
    }

    public static void End(WireWriter w, int countOffset, int count) => w.Buffer[countOffset] = (byte)count;

    /// <summary>Reads the batch body after the type byte: the sent time and the entry count; then call <see cref="ReadEntry"/> that often.</summary>
    public static (float SentTime, int Count) ReadHeader(ref WireReader r) => (r.ReadFiniteFloat(), r.ReadCount(MAX_ENTRIES));

    public static int ReadEntry(ref WireReader r, out ReadOnlySpan<byte> payload)
    {
        int viewId = r.ReadInt();
        payload = r.ReadBytes(ProtocolLimits.MAX_STREAM_ENTRY_BYTES);
        return viewId;
    }
}
