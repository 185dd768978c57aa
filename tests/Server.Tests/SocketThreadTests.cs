using Network;

namespace Server.Tests;

/// <summary>
/// Several sockets share the server's port, served by one thread while they carry little and by a thread each under
/// load: clients the system spreads over different sockets still make one room, and every call, change and stream
/// reaches every member once, in its sender's order, whichever threads serve the sockets.
/// </summary>
public class SocketThreadTests
{
    private const int SOCKETS = 4;
    private const int PLAYERS = 8;

    [Fact]
    public void A_room_whose_members_came_in_on_different_sockets_hears_everything_each_member_sends_in_order()
    {
        using var cluster = new TestCluster(ServerSettings.Default with { SocketThreads = SOCKETS, MaxPlayersPerRoom = PLAYERS });
        // Elsewhere than Linux a shared port is not balanced, so the server keeps one socket.
        bool shared = OperatingSystem.IsLinux();
        Assert.Equal(shared ? SOCKETS : 1, cluster.Server.Transport.SocketCount);
        cluster.CreateRoomWith("P0", "shared", new RoomOptions { MaxPlayers = PLAYERS, IsVisible = false });
        for (int i = 1; i < PLAYERS; i++)
            cluster.JoinWith($"P{i}", "shared");

        // The system spread the members over the sockets (all eight on one socket: odds of about 1 in 16,000).
        var sockets = cluster.Server.Inspect(core => core.Rooms["shared"].Players.Select(p => p.Client.Id % SOCKETS).Distinct().Count());
        Assert.True(!shared || sockets > 1, "all members came in on one socket");

        const int CALLS = 5;
        foreach (var client in cluster.Clients)
        {
            for (int n = 0; n < CALLS; n++)
                client.Rpc(1, "RPCStep", RpcTarget.Others, 0, client.LocalPlayer.ActorNumber, n);
            client.SetPlayerProperties(client.LocalPlayer, new PropertyTable { ["IS_READY"] = true });
            client.Flush();
        }
        cluster.PumpUntil(() => cluster.Logs.All(l => l.Calls.Count == (PLAYERS - 1) * CALLS) &&
                                cluster.Clients.All(c => c.PlayerList.All(p => p.CustomProperties.ContainsKey("IS_READY"))),
            "every call and change reaches every other member");
        cluster.PumpFor(100);

        for (int i = 0; i < PLAYERS; i++)
        {
            var me = cluster.Clients[i].LocalPlayer.ActorNumber;
            var calls = cluster.Logs[i].Calls;
            Assert.Equal((PLAYERS - 1) * CALLS, calls.Count);
            foreach (var sender in cluster.Clients.Select(c => c.LocalPlayer.ActorNumber).Where(a => a != me))
                Assert.Equal(Enumerable.Range(0, CALLS), calls.Where(c => (int)c.Args[0]! == sender).Select(c => (int)c.Args[1]!));
        }
    }

    [Fact]
    public void The_sockets_share_a_thread_while_quiet_and_split_for_a_crowd_streaming_through_them_with_every_stream_delivered()
    {
        // Eight clients without the stream path: their streams ride the sockets, a few hundred datagrams a second here,
        // above this server's split rate; idle, they send only the odd ping.
        using var cluster = new TestCluster(ServerSettings.Default with { SocketThreads = SOCKETS, MaxPlayersPerRoom = PLAYERS, SocketThreadSplitRate = 60 },
            TransportSettings.Default with { StreamPath = false });
        int sockets = cluster.Server.Transport.SocketCount;
        cluster.CreateRoomWith("P0", "crowd", new RoomOptions { MaxPlayers = PLAYERS, IsVisible = false });
        for (int i = 1; i < PLAYERS; i++)
            cluster.JoinWith($"P{i}", "crowd");
        var views = cluster.Clients.Select(c => c.Instantiate("Brindle_Character", System.Numerics.Vector3.Zero, 0, roomObject: false)!).ToArray();
        cluster.PumpFor(200);
        Assert.Equal(1, cluster.Server.Transport.ActiveSocketThreads);

        int rounds = 0;
        void StreamRound()
        {
            rounds++;
            var body = new WireWriter();
            StreamEntries.WriteBody(body, new object?[] { rounds });
            for (int i = 0; i < PLAYERS; i++)
            {
                cluster.Clients[i].BeginStreamBatch(rounds);
                cluster.Clients[i].AddStreamEntry(views[i].ViewId, body.Span);
                cluster.Clients[i].EndStreamBatch();
                cluster.Clients[i].Flush();
            }
            cluster.PumpUntil(() => cluster.Logs.All(log => log.Streams.Count == (PLAYERS - 1) * rounds), $"round {rounds} of streams reaches every other member");
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (cluster.Server.Transport.ActiveSocketThreads != sockets)
        {
            Assert.True(watch.ElapsedMilliseconds < 10_000, "the sockets never got a thread each");
            StreamRound();
        }
        // Quiet again: back on one thread, and a crowd that starts streaming there is served there until it splits.
        cluster.PumpUntil(() => cluster.Server.Transport.ActiveSocketThreads == 1, "the sockets share one thread again");
        for (int i = 0; i < 5; i++)
            StreamRound();
        foreach (var (log, me) in cluster.Logs.Zip(cluster.Clients))
            foreach (var other in cluster.Clients.Where(c => c != me))
                Assert.Equal(Enumerable.Range(1, rounds), log.Streams.Where(s => s.Sender == other.LocalPlayer.ActorNumber).Select(s => StreamValue(s.Payload)));
    }

    private static int StreamValue(byte[] payload) => (int)StreamEntries.ReadBody(payload).Single()!;

    [Fact]
    public void A_burst_of_handshakes_splits_the_sockets_as_room_traffic_does()
    {
        // Sixteen clients with the wrong key: refused handshakes and nothing else, 16 requests in one half-second
        // window, above this server's rate of 20 a second.
        using var cluster = new TestCluster(ServerSettings.Default with { SocketThreads = SOCKETS, SocketThreadSplitRate = 20 });
        int sockets = cluster.Server.Transport.SocketCount;
        cluster.PumpFor(600);
        Assert.Equal(1, cluster.Server.Transport.ActiveSocketThreads);
        var strangers = Enumerable.Range(0, 16).Select(i => new NetworkService(TransportSettings.Default with { ConnectionKey = "not the key" })
        {
            NickName = $"S{i}", ServerHost = "127.0.0.1", ServerPort = cluster.Server.Port,
        }).ToList();
        cluster.Clients.AddRange(strangers);
        Assert.All(strangers, c => Assert.True(c.ConnectUsingSettings()));
        cluster.PumpUntil(() => cluster.Server.Transport.ActiveSocketThreads == sockets, "the sockets get a thread each");
        cluster.PumpUntil(() => cluster.Server.Transport.ActiveSocketThreads == 1, "the sockets share one thread again once it is quiet");
        Assert.True(cluster.ServerLogHas("wrong key"));
        Assert.Equal(0, cluster.Server.Inspect(core => core.ClientCount));
    }
}
