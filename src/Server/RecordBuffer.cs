using System.Buffers.Binary;

namespace Server;

/// <summary>
/// A growable run of records (a fixed header and a payload each) that one thread writes and then hands to another
/// whole, under a lock, by swapping buffers: the two threads never touch the same buffer at once, and once the
/// buffers have grown to the largest batch nothing is allocated.
/// </summary>
public sealed class RecordBuffer
{
    /// <summary>Payload length, kind, channel, reliable flag, a spare byte, client id, generation.</summary>
    public const int HEADER_BYTES = 4 + 4 + 4 + 4;

    public enum Kind : byte { Connected = 1, Disconnected, Data, Send, Disconnect }

    public readonly ref struct Record(Kind kind, byte channel, bool reliable, int clientId, int generation, ReadOnlySpan<byte> payload)
    {
        public readonly Kind Kind = kind;
        public readonly byte Channel = channel;
        public readonly bool Reliable = reliable;
        public readonly int ClientId = clientId;
        public readonly int Generation = generation;
        public readonly ReadOnlySpan<byte> Payload = payload;
    }

    private byte[] m_data;
    private int m_length;

    public RecordBuffer(int capacity = 64 * 1024) => m_data = new byte[capacity];

    public int Length => m_length;
    public bool IsEmpty => m_length == 0;

    public void Clear() => m_length = 0;

    /// <summary>Adds a record and returns its payload to fill.</summary>
    public Span<byte> Add(Kind kind, int clientId, int generation, int payloadLength, byte channel = 0, bool reliable = false)
    {
        int size = HEADER_BYTES + payloadLength;
        Reserve(size);
        var at = m_data.AsSpan(m_length, size);
        BinaryPrimitives.WriteInt32LittleEndian(at, payloadLength);
        at[4] = (byte)kind;
        at[5] = channel;
        at[6] = reliable ? (byte)1 : (byte)0;
        at[7] = 0;
        BinaryPrimitives.WriteInt32LittleEndian(at[8..], clientId);
        BinaryPrimitives.WriteInt32LittleEndian(at[12..], generation);
        m_length += size;
        return at[HEADER_BYTES..];
    }

    public void Add(Kind kind, int clientId, int generation, ReadOnlySpan<byte> payload, byte channel = 0, bool reliable = false) =>
        payload.CopyTo(Add(kind, clientId, generation, payload.Length, channel, reliable));

    /// <summary>Appends all of <paramref name="other"/>'s records after this one's.</summary>
    public void Append(RecordBuffer other)
    {
        Reserve(other.m_length);
        other.m_data.AsSpan(0, other.m_length).CopyTo(m_data.AsSpan(m_length));
        m_length += other.m_length;
    }

    /// <summary>Reads the record at <paramref name="offset"/> and moves the offset past it; false at the end.</summary>
    public bool TryRead(ref int offset, out Record record)
    {
        if (offset >= m_length)
        {
            record = default;
            return false;
        }
        var at = m_data.AsSpan(offset);
        int payloadLength = BinaryPrimitives.ReadInt32LittleEndian(at);
        record = new Record((Kind)at[4], at[5], at[6] != 0, BinaryPrimitives.ReadInt32LittleEndian(at[8..]),
            BinaryPrimitives.ReadInt32LittleEndian(at[12..]), at.Slice(HEADER_BYTES, payloadLength));
        offset += HEADER_BYTES + payloadLength;
        return true;
    }

    /// <summary>Swaps the contents of two buffers (their arrays, so nothing is copied).</summary>
    public static void Swap(RecordBuffer a, RecordBuffer b)
    {
        (a.m_data, b.m_data) = (b.m_data, a.m_data);
        (a.m_length, b.m_length) = (b.m_length, a.m_length);
    }

    private void Reserve(int size)
    {
        if (m_length + size <= m_data.Length)
            return;
        Array.Resize(ref m_data, Math.Max(m_data.Length * 2, m_length + size));
    }
}
