using Network;

namespace Server.Tests;

/// <summary>Records what the room logic sends, for tests that drive <see cref="ServerCore"/> without sockets.</summary>
public sealed class FakeTransport : IServerTransport
{
    public readonly List<(int ClientId, byte[] Data, bool Reliable)> Sent = new();

    public void Send(int clientId, ReadOnlySpan<byte> data, bool reliable) => Sent.Add((clientId, data.ToArray(), reliable));
    public void Disconnect(int clientId) { }

    public List<MessageType> TypesSentTo(int clientId) => Sent.Where(s => s.ClientId == clientId).Select(s => (MessageType)s.Data[0]).ToList();
}

/// <summary>A server core with a fake clock and helpers that send well-formed requests.</summary>
public sealed class CoreFixture
{
    public readonly FakeTransport Transport = new();
    public readonly ServerCore Core;
    public readonly List<string> Log = new();
    public double Now;
    private readonly WireWriter m_writer = new();

    public CoreFixture() => Core = new ServerCore(Transport, "test", () => Now, Log.Add);

    public void Send(int client, Action<WireWriter> write)
    {
        write(m_writer.Reset());
        Core.OnReceive(client, m_writer.Span);
    }

    public void Send<T>(int client, in T message) where T : struct, IWireMessage<T>
    {
        m_writer.Reset().WriteMessage(message);
        Core.OnReceive(client, m_writer.Span);
    }

    public void Connect(int client, string nickname)
    {
        Core.OnConnected(client);
        Send(client, new HelloMessage(nickname));
    }

    public void Create(int client, string room, int maxPlayers = 4) =>
        Send(client, new CreateRoomMessage(room, maxPlayers, false, true, true, new PropertyTable(), new PropertyTable()));

    public void Join(int client, string room) => Send(client, new JoinRoomMessage(room, new PropertyTable()));

    /// <summary>Everything observable about a room, to show that a rejected message changed nothing.</summary>
    public string Describe(string roomName)
    {
        var room = Core.Rooms[roomName];
        var players = string.Join(";", room.Players.Values.Select(p => $"{p.ActorNumber}:{p.Client.Nickname}:{string.Join(",", p.Properties.Select(x => $"{x.Key}={x.Value}"))}"));
        var objects = string.Join(";", room.Objects.Select(o => $"{o.ViewId}:{o.OwnerActor}:{o.Template}:{o.IsRoomObject}"));
        var props = string.Join(",", room.Properties.Select(x => $"{x.Key}={x.Value}"));
        return $"master={room.MasterActor} open={room.IsOpen} visible={room.IsVisible} props={props} players={players} objects={objects}";
    }
}
