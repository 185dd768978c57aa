using Network;

namespace Server.Tests;

/// <summary>Records what the room logic sends, for tests that drive <see cref="ServerCore"/> without sockets.</summary>
public sealed class FakeTransport : IServerTransport
{
    public readonly record struct Datagram(int ClientId, byte Channel, bool Reliable, byte[] Data);
    public readonly record struct Message(int ClientId, byte Channel, bool Reliable, byte Serial, byte[] Data)
    {
        public MessageType Type => (MessageType)Data[0];
    }

    public readonly List<Datagram> Datagrams = new();
    /// <summary>Every message of every datagram, in send order.</summary>
    public readonly List<Message> Sent = new();

    public void Send(int clientId, byte channel, ReadOnlySpan<byte> datagram, bool reliable)
    {
        Datagrams.Add(new Datagram(clientId, channel, reliable, datagram.ToArray()));
        var envelope = new Envelope.Reader(datagram);
        while (envelope.Next(out var message))
            Sent.Add(new Message(clientId, channel, reliable, envelope.Serial, message.ToArray()));
    }

    public void Disconnect(int clientId) { }

    public List<MessageType> TypesSentTo(int clientId) => Sent.Where(s => s.ClientId == clientId).Select(s => s.Type).ToList();

    public void Clear()
    {
        Datagrams.Clear();
        Sent.Clear();
    }
}

/// <summary>A server core with a fake clock and helpers that send well-formed requests.</summary>
public sealed class CoreFixture
{
    public readonly FakeTransport Transport = new();
    public readonly ServerCore Core;
    public readonly List<string> Log = new();
    public double Now;
    private readonly WireWriter m_writer = new();

    private readonly WireWriter m_envelope = new();

    public CoreFixture(ServerSettings? settings = null) => Core = new ServerCore(Transport, "test", () => Now, Log.Add, settings);

    /// <summary>The serial of the client's current room, from the last join answer it was sent (0 before any).</summary>
    public byte SerialOf(int client)
    {
        var joined = Transport.Sent.LastOrDefault(m => m.ClientId == client && m.Type == MessageType.RoomJoined);
        if (joined.Data == null)
            return 0;
        var r = new WireReader(joined.Data.AsSpan(1));
        return RoomJoinedMessage.Read(ref r).Serial;
    }

    /// <summary>One message in its own envelope (marked with the client's room), then what it caused is sent at once.</summary>
    public void Send(int client, Action<WireWriter> write, byte? serial = null)
    {
        write(m_writer.Reset());
        Envelope.Begin(m_envelope, serial ?? SerialOf(client));
        Envelope.Append(m_envelope, m_writer.Span);
        Core.OnReceive(client, m_envelope.Span);
        Core.FlushOutput();
    }

    public void Send<T>(int client, in T message, byte? serial = null) where T : struct, IWireMessage<T>
    {
        var copy = message;
        Send(client, w => w.WriteMessage(copy), serial);
    }

    public void Connect(int client, string nickname, string address = "127.0.0.1")
    {
        Core.OnConnected(client, System.Net.IPAddress.Parse(address));
        Send(client, new HelloMessage(nickname));
    }

    public void Create(int client, string room, int maxPlayers = 4) =>
        Send(client, new CreateRoomMessage(room, maxPlayers, false, true, true, new PropertyTable(), new PropertyTable()));

    public void Join(int client, string room) => Send(client, new JoinRoomMessage(room, new PropertyTable()));

    /// <summary>Everything observable about a room, to show that a rejected message changed nothing.</summary>
    public string Describe(string roomName)
    {
        var room = Core.Rooms[roomName];
        var players = string.Join(";", room.Players.Select(p => $"{p.ActorNumber}:{p.Client.Nickname}:{string.Join(",", p.Properties.Select(x => $"{x.Key}={x.Value}"))}"));
        var objects = string.Join(";", room.Objects.Select(o => $"{o.ViewId}:{o.OwnerActor}:{o.Template}:{o.IsRoomObject}"));
        var props = string.Join(",", room.Properties.Select(x => $"{x.Key}={x.Value}"));
        return $"master={room.MasterActor} open={room.IsOpen} visible={room.IsVisible} props={props} players={players} objects={objects}";
    }
}
