using System.Numerics;
using Network;

namespace Server.Tests;

/// <summary>
/// The server's wire path: what a tick gathers for a client leaves as one datagram per channel (merged by the
/// transport into one), streams relayed as they came; and relaying takes no memory once warm.
/// </summary>
public class WirePathTests
{
    private const int PLAYERS = 4;

    private static CoreFixture RoomOfFour()
    {
        var f = new CoreFixture();
        for (int actor = 1; actor <= PLAYERS; actor++)
        {
            f.Connect(actor, $"P{actor}");
            if (actor == 1)
                f.Create(1, "R");
            else
                f.Join(actor, "R");
            f.Send(actor, new InstantiateMessage(actor * 1000 + 1, "Brindle_Character", Vector3.Zero, 0, false));
            f.Send(actor, new InstantiateMessage(actor * 1000 + 2, "Follow_Pet", Vector3.Zero, 0, false));
        }
        f.Core.Tick();
        return f;
    }

    /// <summary>A batch of the sender's racer and pet, and a call to all, in one envelope as a client's frame sends them.</summary>
    private static byte[] Frame(int actor, float time)
    {
        var body = new WireWriter();
        StreamEntries.WriteBody(body, new object?[] { new Vector3(time, 1.5f, 0), 0f, 3 });
        var batch = new WireWriter();
        StreamBatch.Begin(batch, time);
        StreamBatch.WriteEntry(batch, actor * 1000 + 1, actor, body.Span);
        StreamBatch.WriteEntry(batch, actor * 1000 + 2, actor, body.Span);
        var envelope = new WireWriter();
        Envelope.Begin(envelope, 1);
        Envelope.Append(envelope, batch.Span);
        Envelope.Append(envelope, new WireWriter().WriteMessage(new RpcMessage(actor * 1000 + 1, "RPCPlayerAttacked", RpcTarget.All, 0,
            new object?[] { actor * 1000 + 1, 2001, Vector3.UnitX, 5f, false })).Span);
        return envelope.ToArray();
    }

    [Fact]
    public void What_a_tick_gathers_for_a_client_goes_out_as_one_datagram_per_channel()
    {
        var f = RoomOfFour();
        f.Transport.Clear();
        for (int actor = 1; actor <= PLAYERS; actor++)
            f.Core.OnReceive(actor, Frame(actor, 1f + actor / 100f));
        // Nothing leaves before the tick ends.
        Assert.Empty(f.Transport.Datagrams);
        f.Core.Tick();

        for (int client = 1; client <= PLAYERS; client++)
        {
            var mine = f.Transport.Datagrams.Where(d => d.ClientId == client).ToList();
            // One unreliable datagram with the three others' batches, one reliable datagram per room channel (the calls, each on its sender's).
            var streams = Assert.Single(mine, d => !d.Reliable);
            Assert.Equal(PLAYERS, mine.Count(d => d.Reliable));
            Assert.Equal(Enumerable.Range(1, PLAYERS).Select(a => (int)TransportSettings.RoomChannelOf(a)).Order(), mine.Where(d => d.Reliable).Select(d => (int)d.Channel).Order());
            var message = Assert.Single(f.Transport.Sent, m => m.ClientId == client && !m.Reliable);
            var r = new WireReader(message.Data);
            Assert.Equal(MessageType.StreamEvent, r.ReadType());
            var senders = new List<int>();
            while (!r.AtEnd)
            {
                var (sender, _, count) = StreamEvent.ReadBlockHeader(ref r);
                senders.Add(sender);
                for (int i = 0; i < count; i++)
                {
                    Assert.Equal(sender * 1000 + 1 + i, StreamEntries.ReadViewId(ref r, sender));
                    StreamEntries.SkipBody(ref r);
                }
            }
            Assert.Equal(Enumerable.Range(1, PLAYERS).Where(a => a != client), senders);
            // The whole stream datagram for three senders' racers and pets.
            Assert.InRange(streams.Data.Length, 40, 120);
        }
    }

    /// <summary>A frame of streams only (a racer and its pet under <paramref name="actor"/>'s view ids), with a ping in front when asked.</summary>
    private static byte[] StreamFrame(int actor, int viewBase, byte serial, bool ping = false)
    {
        var body = new WireWriter();
        StreamEntries.WriteBody(body, new object?[] { new Vector3(actor, 1.5f, 0), 0f, 3 });
        var batch = new WireWriter();
        StreamBatch.Begin(batch, 1f);
        StreamBatch.WriteEntry(batch, viewBase + 1, actor, body.Span);
        StreamBatch.WriteEntry(batch, viewBase + 2, actor, body.Span);
        var envelope = new WireWriter();
        Envelope.Begin(envelope, serial);
        if (ping)
            Envelope.Append(envelope, new WireWriter().WriteMessage(new PingMessage(1.0)).Span);
        Envelope.Append(envelope, batch.Span);
        return envelope.ToArray();
    }

    /// <summary>Each unreliable datagram of the tick to <paramref name="client"/>: its serial and, per message, the type and the stream blocks' senders.</summary>
    private static List<(byte Serial, List<(MessageType Type, List<int> Senders)> Messages)> Unreliable(FakeTransport transport, int client)
    {
        var result = new List<(byte, List<(MessageType, List<int>)>)>();
        foreach (var datagram in transport.Datagrams.Where(d => d.ClientId == client && !d.Reliable))
        {
            var envelope = new Envelope.Reader(datagram.Data);
            var messages = new List<(MessageType, List<int>)>();
            while (envelope.Next(out var message))
            {
                var r = new WireReader(message);
                var type = r.ReadType();
                var senders = new List<int>();
                while (type == MessageType.StreamEvent && !r.AtEnd)
                {
                    var (sender, _, count) = StreamEvent.ReadBlockHeader(ref r);
                    senders.Add(sender);
                    for (int i = 0; i < count; i++)
                    {
                        Assert.Equal(sender % 1000 * 1000, StreamEntries.ReadViewId(ref r, sender) / 1000 * 1000);
                        StreamEntries.SkipBody(ref r);
                    }
                }
                messages.Add((type, senders));
            }
            result.Add((envelope.Serial, messages));
        }
        return result;
    }

    [Fact]
    public void A_rooms_streams_follow_who_is_in_it_and_share_a_datagram_with_what_else_is_queued()
    {
        var f = RoomOfFour();
        // Client 3 pings in the same frame: its pong and the streams go out in one datagram; the others get the streams alone.
        f.Transport.Clear();
        for (int actor = 1; actor <= PLAYERS; actor++)
            f.Core.OnReceive(actor, StreamFrame(actor, actor * 1000, serial: 1, ping: actor == 3));
        f.Core.Tick();
        for (int client = 1; client <= PLAYERS; client++)
        {
            var others = Enumerable.Range(1, PLAYERS).Where(a => a != client).ToList();
            var datagram = Assert.Single(Unreliable(f.Transport, client));
            Assert.Equal(1, datagram.Serial);
            var expected = new List<(MessageType, List<int>)>();
            if (client == 3)
                expected.Add((MessageType.Pong, new List<int>()));
            expected.Add((MessageType.StreamEvent, others));
            Assert.Equal(expected.Select(e => $"{e.Item1}:{string.Join(",", e.Item2)}"), datagram.Messages.Select(m => $"{m.Type}:{string.Join(",", m.Senders)}"));
        }

        // Mid-race, client 2 goes; its connection's id comes back at once as a new player (actor 5) who builds a
        // racer and a pet and streams them; client 4 streams in the same tick.
        f.Core.OnDisconnected(2);
        f.Connect(2, "again");
        f.Join(2, "R");
        byte serial = f.SerialOf(2);
        f.Send(2, new InstantiateMessage(5001, "Brindle_Character", Vector3.Zero, 0, false));
        f.Send(2, new InstantiateMessage(5002, "Follow_Pet", Vector3.Zero, 0, false));
        f.Transport.Clear();
        f.Core.OnReceive(2, StreamFrame(5, 5000, serial));
        f.Core.OnReceive(4, StreamFrame(4, 4000, serial: 1));
        // The old player's views are gone with it: a batch of them from the new one is refused and relays nothing.
        f.Core.OnReceive(2, StreamFrame(5, 2000, serial));
        f.Core.Tick();
        string Senders(int client) => string.Join(";", Unreliable(f.Transport, client).Select(d => $"{d.Serial}:{string.Join(",", d.Messages.SelectMany(m => m.Senders))}"));
        Assert.Equal("1:5,4", Senders(1));
        Assert.Equal("1:5,4", Senders(3));
        Assert.Equal("1:5", Senders(4));
        Assert.Equal($"{serial}:4", Senders(2));
        Assert.Equal(1, f.Core.Metrics.MessagesDropped);

        // The room's buffer starts over each tick: a tick with one sender relays that sender only.
        f.Transport.Clear();
        f.Core.OnReceive(1, StreamFrame(1, 1000, serial: 1));
        f.Core.Tick();
        Assert.Equal("1:1", Senders(3));
        Assert.Equal($"{serial}:1", Senders(2));
        Assert.Empty(Unreliable(f.Transport, 1));
    }

    [Fact]
    public void A_rooms_tick_of_blocks_full_to_the_last_byte_is_read_ahead_and_relayed_whole()
    {
        var f = RoomOfFour();
        var room = f.Core.Rooms["R"];
        var sender = room.Players[0];
        // 128 bytes a block with its prefix: eight fill the room's first buffer to the last byte.
        for (int i = 0; i < 8; i++)
            room.AddStreamBlock(sender, Enumerable.Repeat((byte)i, 120).ToArray());
        room.Touch();
        room.TouchRecipients(f.Transport);
        f.Core.Touch(new[] { sender.Client.Id, -1, 999 });

        var transport = new FakeTransport();
        room.FlushStreams(new ServerOutput(transport, new ServerMetrics()));
        Assert.Equal(room.Players.Skip(1).Select(p => p.Client.Id), transport.Sent.Select(m => m.ClientId));
        Assert.All(transport.Sent, m => Assert.Equal(new[] { (byte)MessageType.StreamEvent }.Concat(Enumerable.Range(0, 8).SelectMany(i => Enumerable.Repeat((byte)i, 120))), m.Data));
    }

    private sealed class NullTransport : IServerTransport
    {
        public long Datagrams;
        public void Send(int clientId, byte channel, ReadOnlySpan<byte> datagram, bool reliable) => Datagrams++;
        public void Disconnect(int clientId) { }
    }

    [Fact]
    public void Relaying_streams_and_calls_allocates_nothing_once_warm()
    {
        var transport = new NullTransport();
        double now = 0;
        var core = new ServerCore(transport, "test", () => now, _ => { });
        // A room of four, built through envelopes as clients send them.
        var envelope = new WireWriter();
        void Send(int client, Action<WireWriter> write, byte serial)
        {
            var message = new WireWriter();
            write(message);
            Envelope.Begin(envelope, serial);
            Envelope.Append(envelope, message.Span);
            core.OnReceive(client, envelope.Span);
        }
        for (int actor = 1; actor <= PLAYERS; actor++)
        {
            core.OnConnected(actor, System.Net.IPAddress.Loopback);
            Send(actor, w => w.WriteMessage(new HelloMessage($"P{actor}")), 0);
            if (actor == 1)
                Send(actor, w => w.WriteMessage(new CreateRoomMessage("R", 4, false, true, true, new PropertyTable(), new PropertyTable())), 0);
            else
                Send(actor, w => w.WriteMessage(new JoinRoomMessage("R", new PropertyTable())), 0);
            Send(actor, w => w.WriteMessage(new InstantiateMessage(actor * 1000 + 1, "Brindle_Character", Vector3.Zero, 0, false)), 1);
            Send(actor, w => w.WriteMessage(new InstantiateMessage(actor * 1000 + 2, "Follow_Pet", Vector3.Zero, 0, false)), 1);
        }
        var frames = Enumerable.Range(1, PLAYERS).Select(a => Frame(a, 1f)).ToArray();
        void Play(int ticks)
        {
            for (int tick = 0; tick < ticks; tick++)
            {
                now += 1 / 60.0;
                for (int actor = 1; actor <= PLAYERS; actor++)
                    core.OnReceive(actor, frames[actor - 1]);
                core.Tick();
            }
        }
        Play(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, core.Metrics.MessagesDropped);
        Assert.Equal(1200 * PLAYERS, core.Metrics.StreamBlocksRelayed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_clients_frame_of_calls_changes_and_streams_leaves_as_one_datagram()
    {
        using var cluster = new TestCluster();
        using var relay = new NetRelay.UdpRelay(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, cluster.Server.Port));
        var datagrams = new System.Collections.Concurrent.ConcurrentQueue<byte[]>();
        relay.FromClient += (_, data) => datagrams.Enqueue(data);
        // The relay sees the connection only: the streams ride it when the client takes no stream path.
        var client = new NetworkService(TransportSettings.Default with { StreamPath = false }, manualMode: true) { NickName = "frame", ServerPort = relay.Port };
        cluster.Clients.Add(client);
        Assert.True(client.ConnectUsingSettings());
        cluster.PumpUntil(() => client.IsConnectedAndReady, "connect");
        client.CreateRoom("501", new RoomOptions { MaxPlayers = 4 });
        cluster.PumpUntil(() => client.InRoom, "create");
        var racer = client.Instantiate("Brindle_Character", Vector3.Zero, 0, roomObject: false)!;
        cluster.PumpFor(100);

        datagrams.Clear();
        for (int i = 0; i < 10; i++)
            client.Rpc(racer.ViewId, "RPCStep", RpcTarget.All, 0, i);
        client.SetPlayerProperties(client.LocalPlayer, new PropertyTable { ["IS_READY"] = true });
        var body = new WireWriter();
        StreamEntries.WriteBody(body, new object?[] { 1, 2 });
        client.BeginStreamBatch(1f);
        client.AddStreamEntry(racer.ViewId, body.Span);
        client.EndStreamBatch();
        client.Flush();
        Thread.Sleep(100);

        // One datagram, and in it (the transport merges what one update sends) the frame's requests as one reliable
        // packet and its streams as one unreliable packet, whatever acknowledgements ride along.
        var kinds = TransportPackets(Assert.Single(datagrams));
        Assert.Equal(1, kinds.Count(kind => kind is CHANNELED or RELIABLE_MERGED));
        Assert.Equal(1, kinds.Count(kind => kind == UNRELIABLE));
    }

    private const int UNRELIABLE = 0, CHANNELED = 1, RELIABLE_MERGED = 2, MERGED = 13;

    /// <summary>The packet kinds in a LiteNetLib datagram: one, or several after a merged header, each with a 2-byte size.</summary>
    private static List<int> TransportPackets(byte[] datagram)
    {
        if ((datagram[0] & 0x1F) != MERGED)
            return new List<int> { datagram[0] & 0x1F };
        var kinds = new List<int>();
        for (int at = 1; at + 2 <= datagram.Length;)
        {
            int size = BitConverter.ToUInt16(datagram, at);
            kinds.Add(datagram[at + 2] & 0x1F);
            at += 2 + size;
        }
        return kinds;
    }
}
