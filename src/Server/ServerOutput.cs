using Network;

namespace Server;

/// <summary>
/// Everything the room logic sends goes through here into the receivers' outboxes, on the channel the message belongs
/// to: answers to one client on the control channel, room traffic on its sender's room channel, room-wide events on
/// every room channel. <see cref="Flush"/> sends each pending outbox once per tick.
/// </summary>
public sealed class ServerOutput(IServerTransport transport, ServerMetrics metrics)
{
    private readonly WireWriter m_message = new(1024);
    private readonly WireWriter m_datagram = new(Envelope.MAX_UNRELIABLE_BYTES);
    private readonly List<ClientSession> m_pending = new();

    /// <summary>Writes a message for the send methods below; valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode<T>(in T message) where T : struct, IWireMessage<T> => m_message.Reset().WriteMessage(message).Span;

    public ReadOnlySpan<byte> EncodeSignal(MessageType type) => m_message.Reset().WriteSignal(type).Span;

    /// <summary>A scratch writer for messages written by hand (relays); valid until the next Encode.</summary>
    public WireWriter BeginMessage() => m_message.Reset();

    public void Control(ClientSession session, ReadOnlySpan<byte> message) => Queue(session, TransportSettings.CONTROL_CHANNEL, serial: 0, message);

    public void Control<T>(ClientSession session, in T message) where T : struct, IWireMessage<T> => Control(session, Encode(message));

    /// <summary>Room traffic to one client on <paramref name="channel"/>, marked with the client's current room.</summary>
    public void Room(ClientSession session, byte channel, ReadOnlySpan<byte> message) => Queue(session, channel, session.JoinSerial, message);

    /// <summary>To every player of the room but the client <paramref name="except"/> (-1: everyone), on the sender's channel.</summary>
    public void ToRoom(Room room, byte channel, ReadOnlySpan<byte> message, int except = -1)
    {
        // By index: a foreach over the read-only list would allocate its enumerator on every relay.
        var players = room.Players;
        for (int i = 0; i < players.Count; i++)
            if (players[i].Client.Id != except)
                Room(players[i].Client, channel, message);
    }

    /// <summary>A room-wide event on every room channel, so it comes before anything any player sends after it.</summary>
    public void ToRoomEverywhere(Room room, ReadOnlySpan<byte> message, int except = -1)
    {
        for (int channel = 1; channel <= TransportSettings.ROOM_CHANNELS; channel++)
            ToRoom(room, (byte)channel, message, except);
    }

    public void Unreliable(ClientSession session, ReadOnlySpan<byte> message)
    {
        session.Outbox.AddUnreliable(session.JoinSerial, message, transport, session.Id, metrics);
        MarkPending(session);
    }

    /// <summary>
    /// A datagram of one unreliable message of <paramref name="messageLength"/> bytes for a client that has nothing
    /// queued this tick, with the envelope's header and the message's length written: the caller writes the message
    /// and hands it to <see cref="SendUnreliable(ClientSession, WireWriter)"/>. Null when the client has traffic
    /// queued (which the message then joins through <see cref="Unreliable"/>) or the message would not fit.
    /// </summary>
    public WireWriter? TryBeginUnreliable(ClientSession session, int messageLength)
    {
        if (session.IsQueuedForFlush || messageLength + Envelope.HEADER_BYTES + 3 > Envelope.MAX_UNRELIABLE_BYTES)
            return null;
        Envelope.Begin(m_datagram, session.JoinSerial);
        m_datagram.WriteCount(messageLength);
        return m_datagram;
    }

    /// <summary>Sends a datagram begun by <see cref="TryBeginUnreliable"/> now.</summary>
    public void SendUnreliable(ClientSession session, WireWriter datagram)
    {
        metrics.MessagesSent++;
        metrics.DatagramsSent++;
        metrics.BytesSent += datagram.Length;
        transport.Send(session.Id, 0, datagram.Span, reliable: false);
    }

    private void Queue(ClientSession session, byte channel, byte serial, ReadOnlySpan<byte> message)
    {
        session.Outbox.AddReliable(channel, serial, message, transport, session.Id, metrics);
        MarkPending(session);
    }

    private void MarkPending(ClientSession session)
    {
        if (session.IsQueuedForFlush)
            return;
        session.IsQueuedForFlush = true;
        m_pending.Add(session);
    }

    /// <summary>Sends every pending outbox: one datagram per channel with traffic for each client.</summary>
    public void Flush()
    {
        foreach (var session in m_pending)
        {
            session.IsQueuedForFlush = false;
            if (!session.IsClosed)
                session.Outbox.Flush(transport, session.Id, metrics);
        }
        m_pending.Clear();
    }
}
