using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Network;

namespace Server.Tests;

/// <summary>
/// The stream path: unreliable traffic on a port of its own, read and written in batches, trusted only with the
/// connection's token from its own address; a client that cannot reach it streams over its connection.
/// </summary>
public class StreamPathTests
{
    private static readonly uint Home = BatchSocket.AddressOf(IPAddress.Loopback);
    private static readonly uint Elsewhere = BatchSocket.AddressOf(IPAddress.Parse("127.0.0.2"));
    private static readonly byte[] Envelope = { 0, (byte)MessageType.Ping, 1, 2, 3 };

    private static byte[] Up(int clientId, ulong token, uint sequence, StreamPathDatagram.Kind kind, byte[]? envelope = null)
    {
        envelope ??= Array.Empty<byte>();
        var datagram = new byte[StreamPathDatagram.UP_HEADER_BYTES + envelope.Length];
        StreamPathDatagram.WriteUp(datagram, clientId, token, sequence, kind);
        envelope.CopyTo(datagram, StreamPathDatagram.UP_HEADER_BYTES);
        return datagram;
    }

    [Fact]
    public void Only_the_connections_token_from_its_own_address_and_port_and_newer_than_the_last_counts_and_a_refusal_changes_nothing()
    {
        var paths = new StreamPaths();
        paths.Connected(3, Home);
        Assert.Equal(StreamPaths.Verdict.Refused, paths.Check(Up(3, 0, 1, StreamPathDatagram.Kind.Hello), Home, 5000, 0, out _, out _, out string early));
        Assert.Equal("unknown connection", early);
        ulong token = paths.Offer(3);
        Assert.NotEqual(0UL, token);
        Assert.Equal(0UL, paths.Offer(99));

        // The first hello binds the port and is answered; the way down opens only once the client heard the answer.
        Assert.Equal(StreamPaths.Verdict.Answer, paths.Check(Up(3, token, 1, StreamPathDatagram.Kind.Hello), Home, 5000, 0, out int id, out _, out _));
        Assert.Equal(3, id);
        Assert.True(paths.TryRoute(3, out uint address, out int port, out ulong routed));
        Assert.Equal((Home, 5000, token), (address, port, routed));
        Assert.False(paths.IsDown(3));

        var tooBig = Up(3, token, 2, StreamPathDatagram.Kind.Data, new byte[Network.Envelope.MAX_UNRELIABLE_BYTES + 1]);
        var unknownKind = Up(3, token, 2, StreamPathDatagram.Kind.Data, Envelope);
        unknownKind[16] = 9;
        var refused = new (string Case, byte[] Datagram, uint Address, int Port, string Reason)[]
        {
            ("a wrong token", Up(3, token ^ 0x8000_0000_0000, 2, StreamPathDatagram.Kind.Data, Envelope), Home, 5000, "wrong token"),
            ("another client's id", Up(4, token, 2, StreamPathDatagram.Kind.Data, Envelope), Home, 5000, "unknown connection"),
            ("a negative id", Up(-1, token, 2, StreamPathDatagram.Kind.Data, Envelope), Home, 5000, "unknown connection"),
            ("another address", Up(3, token, 2, StreamPathDatagram.Kind.Data, Envelope), Elsewhere, 5000, "wrong address"),
            ("another port", Up(3, token, 2, StreamPathDatagram.Kind.Data, Envelope), Home, 5001, "wrong address"),
            ("the hello replayed", Up(3, token, 1, StreamPathDatagram.Kind.Hello), Home, 5000, "replayed or late"),
            ("a sequence from long ago", Up(3, token, 1u + (1u << 31), StreamPathDatagram.Kind.Data, Envelope), Home, 5000, "replayed or late"),
            ("a header cut short", Up(3, token, 2, StreamPathDatagram.Kind.Hello)[..10], Home, 5000, "malformed"),
            ("data without an envelope", Up(3, token, 2, StreamPathDatagram.Kind.Data, new byte[] { 0 }), Home, 5000, "malformed"),
            ("a hello with a body", Up(3, token, 2, StreamPathDatagram.Kind.Hello, Envelope), Home, 5000, "malformed"),
            ("an unknown kind", unknownKind, Home, 5000, "malformed"),
            ("too big", tooBig, Home, 5000, "malformed"),
        };
        foreach (var (what, datagram, from, fromPort, reason) in refused)
        {
            Assert.True(StreamPaths.Verdict.Refused == paths.Check(datagram, from, fromPort, 0, out _, out _, out string why), what);
            Assert.True(reason == why, $"{what}: {why}");
        }
        Assert.False(paths.IsDown(3));
        Assert.True(paths.TryRoute(3, out address, out port, out _));
        Assert.Equal((Home, 5000), (address, port));

        // The next real datagram still counts, opens the way down and hands its envelope on; sent again it does not.
        Assert.Equal(StreamPaths.Verdict.Data, paths.Check(Up(3, token, 2, StreamPathDatagram.Kind.Data, Envelope), Home, 5000, 0, out id, out var payload, out _));
        Assert.Equal(3, id);
        Assert.Equal(Envelope, payload.ToArray());
        Assert.True(paths.IsDown(3));
        Assert.Equal(1, paths.DownCount);
        Assert.Equal(StreamPaths.Verdict.Refused, paths.Check(Up(3, token, 2, StreamPathDatagram.Kind.Data, Envelope), Home, 5000, 0, out _, out _, out _));

        // A path silent too long is closed downward; the client's word that it is there opens it again.
        paths.Sweep(now: 2.9, silenceSeconds: 3);
        Assert.True(paths.IsDown(3));
        paths.Sweep(now: 3.1, silenceSeconds: 3);
        Assert.False(paths.IsDown(3));
        Assert.Equal(StreamPaths.Verdict.Answer, paths.Check(Up(3, token, 3, StreamPathDatagram.Kind.Heard), Home, 5000, 3.2, out _, out _, out _));
        Assert.True(paths.IsDown(3));

        // A new connection under the same id gets a new token: the old one no longer counts.
        paths.Disconnected(3);
        Assert.Equal(0, paths.DownCount);
        paths.Connected(3, Home);
        ulong next = paths.Offer(3);
        Assert.NotEqual(token, next);
        Assert.Equal(StreamPaths.Verdict.Refused, paths.Check(Up(3, token, 10, StreamPathDatagram.Kind.Hello), Home, 5000, 0, out _, out _, out string stale));
        Assert.Equal("wrong token", stale);
        Assert.False(paths.TryRoute(3, out _, out _, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_receive_reads_every_waiting_datagram_and_one_flush_writes_them_all(bool batched)
    {
        using var receiver = new BatchSocket(IPAddress.Loopback, 0, batch: 16, batched: batched, receiveTimeoutMs: 2000);
        using var sender = new BatchSocket(IPAddress.Loopback, 0, batch: 16, batched: batched);
        Assert.Equal(batched && OperatingSystem.IsLinux(), receiver.IsBatched);
        const int COUNT = 10;
        for (int i = 0; i < COUNT; i++)
            sender.BeginSend(Home, receiver.LocalPort, 1 + i).Fill((byte)(100 + i));
        sender.FlushSends();
        Assert.Equal(sender.IsBatched ? 1 : COUNT, sender.SendCalls);
        // All ten are in the receiver's queue long before this (loopback delivers inside the send call).
        Thread.Sleep(50);

        Assert.Equal(COUNT, receiver.Receive());
        Assert.Equal(receiver.IsBatched ? 1 : COUNT, receiver.ReceiveCalls);
        for (int i = 0; i < COUNT; i++)
        {
            var datagram = receiver.Received(i, out uint from, out int port);
            Assert.Equal(Enumerable.Repeat((byte)(100 + i), 1 + i), datagram.ToArray());
            Assert.Equal((Home, sender.LocalPort), (from, port));
        }
        // More than a batch is sent in batches and read a batch at a time.
        for (int i = 0; i < 40; i++)
            sender.BeginSend(Home, receiver.LocalPort, 8).Fill(7);
        sender.FlushSends();
        Thread.Sleep(50);
        Assert.Equal(16, receiver.Receive());
        Assert.Equal(16, receiver.Receive());
        Assert.Equal(8, receiver.Receive());
    }

    /// <summary>A free UDP port on 127.0.0.1 where nothing listens (bound for a moment, then closed).</summary>
    private static int DeadPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static void Stream(NetworkService client, NetworkObjectInfo view, int value)
    {
        var body = new WireWriter();
        StreamEntries.WriteBody(body, new object?[] { value });
        client.BeginStreamBatch(1f);
        client.AddStreamEntry(view.ViewId, body.Span);
        client.EndStreamBatch();
        client.Flush();
    }

    [Fact]
    public void Streams_ride_the_path_where_it_answers_and_the_connection_where_it_does_not_and_forged_datagrams_are_refused()
    {
        // A short silence limit, so the closed port below is noticed within the test.
        using var cluster = new TestCluster(transport: TransportSettings.Default with { StreamPathSilenceSeconds = 0.6 });
        Assert.NotEqual(0, cluster.Server.Transport.StreamPort);
        var (a, logA) = cluster.CreateRoomWith("A", "path");
        var (b, logB) = cluster.JoinWith("B", "path");
        // C greets a port where nothing listens, as if a firewall kept the stream port from it.
        var (c, logC) = cluster.AddClient("C", connect: false);
        c.StreamPortOverride = DeadPort();
        Assert.True(c.ConnectUsingSettings());
        cluster.PumpUntil(() => c.IsConnectedAndReady, "C connects");
        Assert.True(c.JoinRoom("path"));
        cluster.PumpUntil(() => c.InRoom && a.PlayerList.Count == 3 && b.PlayerList.Count == 3, "C joins");

        var views = new[] { a, b, c }.Select(client => client.Instantiate("Brindle_Character", Vector3.Zero, 0, roomObject: false)!).ToArray();
        cluster.PumpUntil(() => a.IsStreamPathUp && b.IsStreamPathUp, "A's and B's stream paths come up");
        cluster.PumpFor(300);
        Assert.False(c.IsStreamPathUp);

        var logs = new[] { logA, logB, logC };
        var clients = new[] { a, b, c };
        for (int round = 1; round <= 3; round++)
        {
            for (int i = 0; i < 3; i++)
                Stream(clients[i], views[i], round);
            cluster.PumpUntil(() => logs.All(log => log.Streams.Count == 2 * round), $"round {round} of streams reaches the two others");
        }
        Assert.Equal(2, cluster.Server.Inspect(_ => cluster.Server.Transport.StreamPathClients));
        long taken = cluster.Server.Inspect(core => core.Metrics.StreamPathDatagrams);
        Assert.True(taken >= 6, $"{taken} datagrams on the path");

        // A stranger who learned A's id streams A's view with a guessed token, and sends garbage: refused, nothing relayed.
        int idOfA = cluster.Server.Inspect(core => core.Rooms["path"].Players.Single(p => p.ActorNumber == a.LocalPlayer.ActorNumber).Client.Id);
        using (var stranger = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            var port = new IPEndPoint(IPAddress.Loopback, cluster.Server.Transport.StreamPort);
            stranger.SendTo(Up(idOfA, 0x1234_5678_9abc_def0, 1000, StreamPathDatagram.Kind.Data, Envelope), port);
            stranger.SendTo(new byte[] { 1, 2, 3 }, port);
        }
        cluster.PumpUntil(() => cluster.Server.Inspect(core => core.Metrics.StreamPathRefused) == 2, "both refused");
        cluster.PumpFor(200);
        Assert.All(logs, log => Assert.Equal(6, log.Streams.Count));
        Assert.True(cluster.ServerLogHas("wrong token"));

        // A port that stops passing anything (a firewall closing it mid-game): both ends notice the silence and the
        // streams go over the connections again, nothing lost after that.
        cluster.Server.Transport.BlockStreamPath();
        cluster.PumpUntil(() => !a.IsStreamPathUp && !b.IsStreamPathUp && cluster.Server.Inspect(_ => cluster.Server.Transport.StreamPathClients) == 0,
            "both ends give the silent path up");
        for (int i = 0; i < 3; i++)
            Stream(clients[i], views[i], 4);
        cluster.PumpUntil(() => logs.All(log => log.Streams.Count == 8), "streams reach everyone over the connections");
    }
}
