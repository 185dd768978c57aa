/*
 * Sends junk to a running server at two levels and checks that a room made beforehand still works.
 * The first wave is raw UDP; the second comes from a connected LiteNetLib peer, which also greets
 * and joins the room halfway through. Afterwards a new client must be able to join, the host must
 * hear of it, and the drop counter must show that the junk was rejected.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Network;

namespace Server.Tests;

public class SocketFuzzTests
{
    private static byte[] Message<T>(T message) where T : struct, IWireMessage<T> => new WireWriter().WriteMessage(message).ToArray();

    [Fact]
    public void GarbageOverTheSocketIsDroppedAndTheServerKeepsServingOthers()
    {
        using var cluster = new TestCluster();
        var (host, logHost) = cluster.CreateRoomWith("Host", "321");

        // Raw datagrams that are not the transport's protocol at all.
        using (var udp = new UdpClient())
        {
            // A fixed seed gives the same bytes on each run, so a failure can be repeated.
            var random = new Random(7);
            for (int i = 0; i < 500; i++)
            {
                var datagram = new byte[random.Next(1, 200)];
                random.NextBytes(datagram);
                udp.Send(datagram, datagram.Length, new IPEndPoint(IPAddress.Loopback, cluster.Server.Port));
            }
        }

        // A transport-level peer with the right key that speaks nonsense, before and after greeting.
        var listener = new EventBasedNetListener();
        var raw = new NetManager(listener) { IPv6Enabled = false, ChannelsCount = (byte)TransportSettings.Default.ChannelsCount };
        raw.Start();
        var peer = raw.Connect("127.0.0.1", cluster.Server.Port, TransportSettings.Default.ConnectionKey);
        // The cluster does not know this peer, so the condition polls it as well; without that its
        // events would not be handled.
        cluster.PumpUntil(() => { raw.PollEvents(); return peer.ConnectionState == ConnectionState.Connected; }, "raw connect");
        var rng = new Random(11);
        var w = new WireWriter();
        for (int i = 0; i < 300; i++)
        {
            var junk = new byte[rng.Next(1, 120)];
            rng.NextBytes(junk);
            // Even rounds go reliably on channel 0, odd ones sequenced on channel 1, where
            // datagrams may be lost or overtaken.
            peer.Send(junk, (byte)(i % 2), i % 2 == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
            // Round 150 has just sent its junk on channel 0, the channel used here, so the later
            // reliable junk arrives after the greeting and join.
            if (i == 150)
            {
                foreach (var bytes in new[] { Message(new HelloMessage("junk")), Message(new JoinRoomMessage("321", new PropertyTable())) })
                {
                    Envelope.Begin(w, 0);
                    Envelope.Append(w, bytes);
                    peer.Send(w.ToArray(), 0, DeliveryMethod.ReliableOrdered);
                }
            }
        }
        // Wakes the peer's sending thread now instead of at its next interval.
        raw.TriggerUpdate();
        cluster.PumpUntil(() => cluster.Server.Inspect(core => core.Metrics.DatagramsReceived) >= 300, "junk received");
        // Both figures are read in one Inspect call, before the late client adds traffic of its
        // own.
        var (dropped, received) = cluster.Server.Inspect(core => (core.Metrics.MessagesDropped, core.Metrics.MessagesReceived + core.Metrics.DatagramsReceived));

        // Still serving: a new client joins the same room and the host hears of it; the room's master is unchanged.
        var (late, _) = cluster.JoinWith("Late", "321");
        Assert.True(late.InRoom);
        Assert.Equal(host.LocalPlayer.ActorNumber, late.CurrentRoom!.MasterClientId);
        cluster.PumpUntil(() => logHost.Has($"player entered {late.LocalPlayer.ActorNumber}"), "host sees the late joiner");
        // The lower bound lets up to 50 of the 300 junk datagrams go uncounted, for instance
        // sequenced ones that never arrived.
        Assert.InRange(dropped, 250, received);
        raw.Stop();
    }
}
