using Network;

namespace Server;

/// <summary>
/// What one client will be sent this tick: an envelope per reliable channel and one for unreliable traffic. Messages
/// keep their order within a channel; <see cref="Flush"/> hands each non-empty envelope to the transport as one
/// datagram. An envelope that would outgrow the transport's limit is sent early and a new one begun.
/// </summary>
public sealed class Outbox
{
    private const int UNRELIABLE = TransportSettings.ROOM_CHANNELS + 1;

    private readonly WireWriter?[] m_envelopes = new WireWriter?[UNRELIABLE + 1];

    /// <summary>Set when something is queued; the output flushes pending outboxes only.</summary>
    public bool IsPending { get; private set; }

    public void AddReliable(byte channel, byte serial, ReadOnlySpan<byte> message, IServerTransport transport, int clientId, ServerMetrics metrics) =>
        Add(channel, serial, message, transport, clientId, metrics);

    public void AddUnreliable(byte serial, ReadOnlySpan<byte> message, IServerTransport transport, int clientId, ServerMetrics metrics) =>
        Add(UNRELIABLE, serial, message, transport, clientId, metrics);

    private void Add(int slot, byte serial, ReadOnlySpan<byte> message, IServerTransport transport, int clientId, ServerMetrics metrics)
    {
        // Nothing the server relays unreliably is bigger than the client may send it; anything else is a bug, and dropped.
        if (slot == UNRELIABLE && message.Length + Envelope.HEADER_BYTES + 3 > Envelope.MAX_UNRELIABLE_BYTES)
        {
            metrics.UnreliableTooBig++;
            return;
        }
        var envelope = m_envelopes[slot] ??= new WireWriter(256);
        // A room change between two messages starts a new envelope: each envelope speaks of one room.
        if (!Envelope.IsEmpty(envelope) && (envelope.Buffer[0] != serial || !Envelope.Fits(envelope, message.Length, reliable: slot != UNRELIABLE)))
            Send(slot, transport, clientId, metrics);
        if (Envelope.IsEmpty(envelope))
            Envelope.Begin(envelope, serial);
        Envelope.Append(envelope, message);
        metrics.MessagesSent++;
        IsPending = true;
    }

    public void Flush(IServerTransport transport, int clientId, ServerMetrics metrics)
    {
        for (int slot = 0; slot < m_envelopes.Length; slot++)
            if (m_envelopes[slot] is { } envelope && !Envelope.IsEmpty(envelope))
                Send(slot, transport, clientId, metrics);
        IsPending = false;
    }

    private void Send(int slot, IServerTransport transport, int clientId, ServerMetrics metrics)
    {
        var envelope = m_envelopes[slot]!;
        metrics.DatagramsSent++;
        metrics.BytesSent += envelope.Length;
        transport.Send(clientId, slot == UNRELIABLE ? (byte)0 : (byte)slot, envelope.Span, reliable: slot != UNRELIABLE);
        envelope.Reset();
    }
}
