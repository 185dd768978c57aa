namespace Network;

/// <summary>
/// The observed streams a client gets in one server tick: blocks, one per stream batch relayed, each a head (the
/// sender's actor times 8 plus the entry count, or plus 0 with the count after the clock when it is 8 or more), the
/// sender's clock, and the entries as the sender wrote them (keys relative to that sender), up to the end of the
/// message. A batch of a racer and its pet from a low actor number costs a one-byte head.
/// </summary>
public static class StreamEvent
{
    private const int SHORT_COUNTS = 8;

    public static void Begin(WireWriter w) => w.WriteType(MessageType.StreamEvent);

    /// <summary>Bytes of the message before its first block: its type.</summary>
    public const int TYPE_BYTES = 1;

    /// <summary>The most bytes a block's header takes (the head's varint, the clock, an explicit count).</summary>
    public const int MAX_HEADER_BYTES = 5 + 2 + 1;

    /// <summary>
    /// Writes a block's header into the <see cref="MAX_HEADER_BYTES"/> bytes just before <paramref name="entriesAt"/>,
    /// where its entries already are; returns where the block begins.
    /// </summary>
    public static int WriteBlockHeaderBefore(byte[] buffer, int entriesAt, int senderActor, ushort time, int count)
    {
        Span<byte> header = stackalloc byte[MAX_HEADER_BYTES];
        bool shortCount = count is > 0 and < SHORT_COUNTS;
        uint head = (uint)senderActor << 3 | (uint)(shortCount ? count : 0);
        int n = 0;
        for (; head >= 0x80; head >>= 7)
            header[n++] = (byte)(head | 0x80);
        header[n++] = (byte)head;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(header[n..], time);
        n += 2;
        if (!shortCount)
            header[n++] = (byte)count; // at most 64: a one-byte varint
        int start = entriesAt - n;
        header[..n].CopyTo(buffer.AsSpan(start));
        return start;
    }

    public static (int Sender, ushort Time, int Count) ReadBlockHeader(ref WireReader r)
    {
        uint head = r.ReadVarUInt();
        int sender = (int)(head >> 3);
        if (sender is <= 0 or > ProtocolLimits.MAX_ACTOR_NUMBER)
            throw new ProtocolException($"stream block from actor {sender}");
        ushort time = r.ReadUInt16();
        int count = (int)(head & 7);
        if (count == 0)
            count = r.ReadCount(StreamBatch.MAX_ENTRIES);
        return (sender, time, count);
    }
}
