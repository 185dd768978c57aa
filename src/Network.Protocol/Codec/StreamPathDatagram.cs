using System.Buffers.Binary;

namespace Network;

/// <summary>
/// The framing of the stream path's datagrams (the unreliable streams on a port of their own, next to the reliable
/// connection). Up, client to server: the client's id, its secret token, a sequence number that only grows, a kind,
/// then an envelope. Down, server to client: a tag taken from the token, then an envelope; a tag alone answers a hello.
/// The server trusts an up datagram only with the right token from the connection's own address, newer than the last.
/// </summary>
public static class StreamPathDatagram
{
    public const int UP_HEADER_BYTES = 4 + 8 + 4 + 1;
    public const int DOWN_HEADER_BYTES = 4;
    /// <summary>The biggest datagram either way: an unreliable envelope and the up header.</summary>
    public const int MAX_BYTES = UP_HEADER_BYTES + Envelope.MAX_UNRELIABLE_BYTES;

    public enum Kind : byte
    {
        /// <summary>An envelope of messages.</summary>
        Data = 0,
        /// <summary>Asks the server to answer on this path; nothing follows.</summary>
        Hello = 1,
        /// <summary>The server's answer arrived: the server may send the client's streams this way (and answers, so the client hears the path is there); nothing follows.</summary>
        Heard = 2,
    }

    public static uint TagOf(ulong token) => (uint)(token >> 32);

    public static void WriteUp(Span<byte> header, int clientId, ulong token, uint sequence, Kind kind)
    {
        BinaryPrimitives.WriteInt32LittleEndian(header, clientId);
        BinaryPrimitives.WriteUInt64LittleEndian(header[4..], token);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], sequence);
        header[16] = (byte)kind;
    }

    /// <summary>Reads an up datagram's header; false when it is too short, too long or of an unknown kind.</summary>
    public static bool TryReadUp(ReadOnlySpan<byte> datagram, out int clientId, out ulong token, out uint sequence, out Kind kind, out ReadOnlySpan<byte> payload)
    {
        if (datagram.Length < UP_HEADER_BYTES || datagram.Length > MAX_BYTES || datagram[16] > (byte)Kind.Heard)
        {
            (clientId, token, sequence, kind) = (-1, 0, 0, default);
            payload = default;
            return false;
        }
        clientId = BinaryPrimitives.ReadInt32LittleEndian(datagram);
        token = BinaryPrimitives.ReadUInt64LittleEndian(datagram[4..]);
        sequence = BinaryPrimitives.ReadUInt32LittleEndian(datagram[12..]);
        kind = (Kind)datagram[16];
        payload = datagram[UP_HEADER_BYTES..];
        // Only data carries an envelope, and an envelope is never empty.
        return kind == Kind.Data ? payload.Length > Envelope.HEADER_BYTES : payload.IsEmpty;
    }

    public static void WriteDown(Span<byte> header, ulong token) => BinaryPrimitives.WriteUInt32LittleEndian(header, TagOf(token));

    /// <summary>Reads a down datagram: false unless it carries the token's tag. An empty payload is the server's answer to a hello.</summary>
    public static bool TryReadDown(ReadOnlySpan<byte> datagram, ulong token, out ReadOnlySpan<byte> payload)
    {
        payload = default;
        if (datagram.Length < DOWN_HEADER_BYTES || datagram.Length > MAX_BYTES || BinaryPrimitives.ReadUInt32LittleEndian(datagram) != TagOf(token))
            return false;
        payload = datagram[DOWN_HEADER_BYTES..];
        return true;
    }

    /// <summary>Whether <paramref name="sequence"/> comes after <paramref name="last"/> (wrapping around after four billion).</summary>
    public static bool IsNewer(uint sequence, uint last) => (int)(sequence - last) > 0;
}
