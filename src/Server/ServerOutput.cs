using Network;

namespace Server;

/// <summary>Everything the room logic sends goes through here: counted, then handed to the transport.</summary>
public sealed class ServerOutput(IServerTransport transport, ServerMetrics metrics)
{
    public readonly WireWriter Writer = new(1024);

    public void Send(int clientId, ReadOnlySpan<byte> data, bool reliable = true)
    {
        metrics.MessagesSent++;
        metrics.BytesSent += data.Length;
        transport.Send(clientId, data, reliable);
    }

    public void Send<T>(ClientSession session, in T message) where T : struct, IWireMessage<T> =>
        Send(session.Id, Writer.Reset().WriteMessage(message).Span);

    public void SendSignal(ClientSession session, MessageType type) => Send(session.Id, Writer.Reset().WriteSignal(type).Span);

    /// <summary>To every player of the room except the client <paramref name="except"/> (-1: nobody excepted).</summary>
    public void SendToRoom(Room room, ReadOnlySpan<byte> data, int except = -1)
    {
        foreach (var player in room.Players.Values)
            if (player.Client.Id != except)
                Send(player.Client.Id, data);
    }

    public void SendToRoom<T>(Room room, in T message, int except = -1) where T : struct, IWireMessage<T> =>
        SendToRoom(room, Writer.Reset().WriteMessage(message).Span, except);
}
