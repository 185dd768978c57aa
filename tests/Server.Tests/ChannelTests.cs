using System.Net;
using NetRelay;
using Network;

namespace Server.Tests;

/// <summary>Room traffic rides one ordered channel per sender: a datagram of one player's traffic lost on the way holds up nobody else's.</summary>
public class ChannelTests
{
    /// <summary>Big enough that the transport sends it in a datagram of its own, small enough that it needs no parts.</summary>
    private const int BIG_ARGUMENT = 984;

    [Fact]
    public void A_property_change_overtakes_another_players_call_that_the_network_holds_up()
    {
        using var cluster = new TestCluster();
        using var relay = new UdpRelay(new IPEndPoint(IPAddress.Loopback, cluster.Server.Port));
        var (a, _) = cluster.CreateRoomWith("A", "140");
        var (b, _) = cluster.JoinWith("B", "140");
        var (r, logR) = cluster.AddClient("R", connect: false);
        r.ServerPort = relay.Port;
        Assert.True(r.ConnectUsingSettings());
        cluster.PumpUntil(() => r.IsConnectedAndReady, "R connects through the relay");
        r.JoinRoom("140");
        cluster.PumpUntil(() => r.InRoom && a.PlayerList.Count == 3 && b.PlayerList.Count == 3, "R joins");
        logR.Lines.Clear();

        // From now on the network loses every big datagram on its way to R: A's call cannot get through.
        bool blocking = true;
        relay.Drop = (direction, data) => blocking && direction == UdpRelay.Direction.ToClient && data.Length >= 1000;
        a.Rpc(1, "RPCBigOne", RpcTarget.Others, 0, new byte[BIG_ARGUMENT]);
        a.Flush();
        cluster.PumpUntil(() => relay.Filtered > 0, "A's call held up on its way to R");
        b.SetPlayerProperties(b.LocalPlayer, new PropertyTable { ["IS_READY"] = true });
        b.Flush();
        cluster.PumpUntil(() => logR.Lines.Any(l => l.StartsWith("player props")), "B's change reaches R");
        Assert.Empty(logR.Calls);

        blocking = false;
        cluster.PumpUntil(() => logR.Calls.Count == 1, "A's call reaches R once the network lets it");
        Assert.Equal(new[] { $"player props {b.LocalPlayer.ActorNumber} IS_READY=True", "rpc RPCBigOne System.Byte[]" },
            logR.Lines.Where(l => l.StartsWith("player props") || l.StartsWith("rpc")));
    }
}
