using System.Net;
using LiteNetLib;
using NetRelay;
using Network;
using Xunit.Abstractions;

namespace Server.Tests;

/// <summary>Measures the process's allocations, so runs with no other test of this assembly beside it.</summary>
[CollectionDefinition(nameof(AllocationMeasurements), DisableParallelization = true)]
public sealed class AllocationMeasurements;

/// <summary>
/// The transport reassembles no message bigger than an envelope: a datagram claiming more parts is refused before
/// anything is reserved for it, so what one connection can make the server hold is bounded.
/// </summary>
[Collection(nameof(AllocationMeasurements))]
public class TransportLimitTests(ITestOutputHelper output)
{
    private const byte CHANNELED = 1, FRAGMENTED = 0x80;

    /// <summary>A raw transport peer connected to the server through a relay that can speak for it.</summary>
    private sealed class Attacker : IDisposable
    {
        public readonly RoomServer Server;
        public readonly UdpRelay Relay;
        public readonly NetManager Client;
        public readonly NetPeer Peer;
        private byte m_header;

        public Attacker(TransportSettings settings)
        {
            Server = new RoomServer("test", _ => { }, transport: settings);
            Server.Start(0, "127.0.0.1");
            Relay = new UdpRelay(new IPEndPoint(IPAddress.Loopback, Server.Port));
            // A connected peer's datagrams carry its connection number in the first byte; learn it from one.
            Relay.FromClient += (_, data) =>
            {
                // Channeled, acknowledgements, pings and merged datagrams all carry it (a connect request does not).
                if ((data[0] & 0x1F) is CHANNELED or 3 or 4 or 13)
                    m_header = (byte)(data[0] | 0x01);
            };
            Client = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, ChannelsCount = (byte)settings.ChannelsCount, MaxFragmentsCount = ushort.MaxValue };
            Client.Start();
            Peer = Client.Connect("127.0.0.1", Relay.Port, settings.ConnectionKey)!;
            Wait(() => Peer.ConnectionState == ConnectionState.Connected, "connect");
            var w = new WireWriter();
            Envelope.Begin(w, 0);
            Envelope.Append(w, new WireWriter().WriteMessage(new HelloMessage("attacker")).Span);
            Peer.Send(w.ToArray(), 0, DeliveryMethod.ReliableOrdered);
            Wait(() => m_header != 0 && Server.Inspect(core => core.Metrics.MessagesReceived) >= 1, "hello");
        }

        public void Wait(Func<bool> done, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!done())
            {
                if (DateTime.UtcNow > until)
                    throw new TimeoutException(what);
                Client.PollEvents();
                Thread.Sleep(2);
            }
        }

        /// <summary>Part 0 of a message claiming <paramref name="parts"/> parts, on the unordered reliable channel.</summary>
        public void SendFirstPart(ushort sequence, ushort fragmentId, ushort parts)
        {
            var packet = new byte[10 + 64];
            packet[0] = (byte)((m_header & 0x60) | CHANNELED | FRAGMENTED);
            BitConverter.TryWriteBytes(packet.AsSpan(1), sequence);
            packet[3] = (byte)DeliveryMethod.ReliableUnordered;
            BitConverter.TryWriteBytes(packet.AsSpan(4), fragmentId);
            BitConverter.TryWriteBytes(packet.AsSpan(6), (ushort)0);
            BitConverter.TryWriteBytes(packet.AsSpan(8), parts);
            Relay.InjectToServer(Relay.Clients.Single(), packet);
        }

        public void Dispose()
        {
            Client.Stop();
            Relay.Dispose();
            Server.Stop();
        }
    }

    /// <summary>Bytes the process allocates while the server takes 64 datagrams, each the first part of a 65,535-part message.</summary>
    private static long AllocatedByClaims(TransportSettings settings)
    {
        using var attacker = new Attacker(settings);
        GC.Collect();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (ushort i = 0; i < 64; i++)
            attacker.SendFirstPart(i, (ushort)(100 + i), ushort.MaxValue);
        // Every claim has been looked at once the server acknowledges them; give it the time to.
        Thread.Sleep(500);
        attacker.Server.Inspect(core => core.ClientCount);
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    [Fact]
    public void Claims_of_huge_messages_reserve_nothing_where_the_transport_default_would_reserve_megabytes()
    {
        long bounded = AllocatedByClaims(TransportSettings.Default);
        long unbounded = AllocatedByClaims(TransportSettings.Default with { MaxFragments = ushort.MaxValue });
        output.WriteLine($"64 claims of 65,535 parts: {bounded:N0} bytes allocated with the protocol's limit of {TransportSettings.Default.MaxFragments} parts, {unbounded:N0} with the transport's default");
        Assert.True(unbounded > 30_000_000, $"the transport's default limit reserved only {unbounded:N0} bytes: the attack did not reach it");
        Assert.True(bounded < 3_000_000, $"{bounded:N0} bytes reserved for claims beyond the protocol's limit");
    }

    [Fact]
    public void A_message_bigger_than_an_envelope_is_never_reassembled_one_within_it_is()
    {
        using var attacker = new Attacker(TransportSettings.Default);
        long received() => attacker.Server.Inspect(core => core.Metrics.DatagramsReceived);
        long before = received();

        var big = new byte[ProtocolLimits.MAX_ENVELOPE_BYTES * 3];
        attacker.Peer.Send(big, 0, DeliveryMethod.ReliableOrdered);
        var fits = new WireWriter();
        Envelope.Begin(fits, 0);
        Envelope.Append(fits, new WireWriter().WriteMessage(new SetNicknameMessage(new string('x', 32))).Span);
        while (fits.Length < ProtocolLimits.MAX_ENVELOPE_BYTES - 64)
            Envelope.Append(fits, new WireWriter().WriteMessage(new PingMessage(1)).Span);
        attacker.Peer.Send(fits.ToArray(), 0, DeliveryMethod.ReliableUnordered);
        attacker.Client.TriggerUpdate();
        attacker.Wait(() => received() > before, "the envelope that fits");
        Thread.Sleep(200);

        Assert.Equal(before + 1, received());
    }
}
