using Network;

namespace Server.Tests;

/// <summary>
/// Several sockets share the server's port, each with a thread of its own: clients the system spreads over different
/// sockets still make one room, and every call and change reaches every member once, in its sender's order.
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
}
