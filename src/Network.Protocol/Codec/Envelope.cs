namespace Network;

/// <summary>
/// What one datagram carries: the sender's room serial, then messages, each prefixed by its length, so a receiver can
/// drop one damaged message and read on. The serial counts the receiver's joins, so traffic of a room it has left is
/// told apart from the next room's.
/// </summary>
public static class Envelope
{
    /// <summary>Bytes before the first message.</summary>
    public const int HEADER_BYTES = 1;

    public static void Begin(WireWriter w, byte serial)
    {
        w.Reset();
        w.WriteByte(serial);
    }

    public static bool IsEmpty(WireWriter w) => w.Length <= HEADER_BYTES;

    /// <summary>
    /// The most an unreliable datagram may hold: the transport does not split unreliable datagrams, so one must fit its
    /// 1,024-byte MTU (less its 1-byte header), with room to spare.
    /// </summary>
    public const int MAX_UNRELIABLE_BYTES = 1000;

    public static int Limit(bool reliable) => reliable ? ProtocolLimits.MAX_ENVELOPE_BYTES : MAX_UNRELIABLE_BYTES;

    /// <summary>Whether <paramref name="messageBytes"/> more still fit in this envelope.</summary>
    public static bool Fits(WireWriter w, int messageBytes, bool reliable) => w.Length + messageBytes + 3 <= Limit(reliable);

    public static void Append(WireWriter w, ReadOnlySpan<byte> message)
    {
        w.WriteCount(message.Length);
        w.WriteRaw(message);
    }

    /// <summary>Reads an envelope: <see cref="Serial"/>, then <see cref="Next"/> until it returns false.</summary>
    public ref struct Reader
    {
        private WireReader m_reader;

        public Reader(ReadOnlySpan<byte> datagram)
        {
            m_reader = new WireReader(datagram);
            Serial = m_reader.ReadByte();
        }

        public byte Serial { get; }

        /// <summary>The messages not read yet, as they stand in the datagram.</summary>
        public ReadOnlySpan<byte> Rest => m_reader.RemainingSpan;

        /// <summary>The next message; false at the end. A length that runs past the datagram throws <see cref="ProtocolException"/>.</summary>
        public bool Next(out ReadOnlySpan<byte> message)
        {
            if (m_reader.AtEnd)
            {
                message = default;
                return false;
            }
            message = m_reader.ReadBytes(ProtocolLimits.MAX_MESSAGE_BYTES);
            if (message.IsEmpty)
                throw new ProtocolException("empty message in an envelope");
            return true;
        }
    }
}
