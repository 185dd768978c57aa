/*
 * Simulates many game clients in one process against the floor relay and reports what they sent,
 * received and how late it came. Run connects the clients, has them join their rooms, prints
 * READY, waits for GO, and hands Worker.Streaming the callbacks that poll, send, switch measuring
 * and read totals. Poll drives the transports by hand, and received datagrams reach Receive from
 * there. The clients share the writers, counters and histogram.
 */
using System.Net;
using LiteNetLib;
using Network;

namespace RoomLoad;

/// <summary>
/// One client process of the floor's run: the same clients, rooms, rates and datagrams as <see cref="Worker"/>'s (each
/// tick one envelope with the client's stream batch, written by the same encoders), sent straight through the floor
/// relay. Receivers read the sender's clock from the datagram as it came.
/// </summary>
public sealed class FloorWorker(string host, int port, int workerIndex, int rooms, int playersPerRoom, int rate, double seconds)
{
    private sealed class Client
    {
        public required NetManager Manager;
        public required NetPeer Peer;
        public required GameStreams Streams;
        public required int Actor;
        /// <summary>
        /// The time this client's next batch is due, on the clock that Streaming passes in;
        /// Streaming's start callback sets the first one.
        /// </summary>
        public double NextSend;
        public int Tick;
    }

    private readonly List<Client> m_clients = new();
    private readonly LatencyHistogram m_latency = new();
    /// <summary>
    /// Reused for all clients, so a datagram has to be built and sent completely before the next
    /// client's turn.
    /// </summary>
    private readonly WireWriter m_batch = new(512), m_envelope = new(512);
    private bool m_measuring;
    private long m_racerEntriesReceived, m_messagesSent;

    /// <summary>
    /// Counts racer entries and their latency, but only while measuring, so traffic outside the
    /// window is ignored.
    /// </summary>
    private void Receive(NetPacketReader reader)
    {
        if (!m_measuring)
            return;
        // A ProtocolException ends the reading of this datagram only; entries counted before it
        // stay counted.
        try
        {
            var envelope = new Envelope.Reader(reader.GetRemainingBytesSpan());
            while (envelope.Next(out var message))
            {
                var r = new WireReader(message);
                if (r.ReadType() != MessageType.StreamBatch)
                    continue;
                ushort time = r.ReadUInt16();
                // The floor does not say who sent it; the racer's key is the same for every sender (its own view 1).
                while (!r.AtEnd)
                {
                    uint key = r.ReadVarUInt();
                    // The body has to be skipped for every entry, counted or not, because the next
                    // key starts right after it.
                    StreamEntries.SkipBody(ref r);
                    if (key == 3)
                    {
                        m_racerEntriesReceived++;
                        m_latency.Add(Latency.Since(time));
                    }
                }
            }
        }
        catch (ProtocolException)
        {
        }
    }

    public int Run()
    {
        for (int r = 0; r < rooms; r++)
        {
            // Room numbers stay distinct across workers while each has at most 10,000 rooms:
            // worker 2, room 5 is 20005, with address 127.10.80.6. The players of a room share
            // that address, each on a port of its own.
            int room = workerIndex * 10_000 + r;
            var address = IPAddress.Parse($"127.10.{room / 250 % 250}.{room % 250 + 1}");
            for (int p = 0; p < playersPerRoom; p++)
            {
                var listener = new EventBasedNetListener();
                listener.NetworkReceiveEvent += (_, reader, _, _) => Receive(reader);
                var settings = TransportSettings.Default;
                var manager = new NetManager(listener)
                {
                    ChannelsCount = (byte)settings.ChannelsCount,
                    DisconnectTimeout = settings.DisconnectTimeoutMs,
                    MaxFragmentsCount = (ushort)settings.MaxFragments,
                    AutoRecycle = true,
                    IPv6Enabled = false,
                    EnableStatistics = true,
                };
                // Manual mode starts no transport threads, so nothing moves unless this class
                // calls ManualUpdate and PollEvents.
                manager.StartInManualMode(address, IPAddress.IPv6Any, 0);
                var peer = manager.Connect(host, port, settings.ConnectionKey)!;
                m_clients.Add(new Client { Manager = manager, Peer = peer, Streams = new GameStreams(p + 1, $"w{workerIndex}r{r}p{p}".GetHashCode()), Actor = p + 1 });
            }
        }
        var deadline = DateTime.UtcNow.AddSeconds(90);
        // Polling is what completes the handshakes, so it goes on until all are connected or 90
        // seconds have passed.
        while (!m_clients.All(c => c.Peer.ConnectionState == ConnectionState.Connected))
        {
            if (DateTime.UtcNow > deadline)
            {
                Console.WriteLine($"FAILED connected {m_clients.Count(c => c.Peer.ConnectionState == ConnectionState.Connected)} of {m_clients.Count}");
                return 1;
            }
            Poll();
            Thread.Sleep(5);
        }
        for (int i = 0; i < m_clients.Count; i++)
        {
            var join = new byte[4];
            // Clients were added room by room, so the index gives the room: with 4 players, client
            // 9 is in room 2. The relay reads these four bytes as the room number.
            BitConverter.TryWriteBytes(join, workerIndex * 10_000 + i / playersPerRoom);
            m_clients[i].Peer.Send(join, 0, DeliveryMethod.ReliableOrdered);
            m_clients[i].Manager.ManualUpdate(0);
        }
        // Gives the joins at least half a second to arrive. The relay takes a client's first
        // message as its join, so a stream datagram that overtook it would be read as a room
        // number.
        for (int i = 0; i < 50; i++)
        {
            Poll();
            Thread.Sleep(10);
        }
        Console.WriteLine($"READY {m_clients.Count}");
        Console.Out.Flush();
        // Any other line, or a closed input, ends the worker before it streams.
        if (Console.ReadLine() != "GO")
            return 1;

        var result = Worker.Streaming(rate, seconds, m_clients.Count, Poll, (now, interval) =>
        {
            foreach (var c in m_clients)
            {
                if (now < c.NextSend)
                    continue;
                // Steps from the due time, not from now, so lateness does not lower the rate: due
                // at 10.00 with an interval of 0.05 and served at 10.02, the next is still due at
                // 10.05.
                c.NextSend += interval;
                // The order matters: the batch is begun with the send time, the entries are
                // written into it, and the finished batch is then wrapped in the envelope.
                StreamBatch.Begin(m_batch.Reset(), Latency.Now());
                c.Streams.Write(c.Tick++, c.Actor == 1, (viewId, body) => StreamBatch.WriteEntry(m_batch, viewId, c.Actor, body));
                Envelope.Begin(m_envelope, 1);
                Envelope.Append(m_envelope, m_batch.Span);
                c.Peer.Send(m_envelope.Span, 0, DeliveryMethod.Unreliable);
                m_messagesSent++;
                // Pushes the datagram out now instead of at the next Poll. The elapsed time is 0
                // because Poll alone accounts for time passing.
                c.Manager.ManualUpdate(0);
            }
        }, seed: workerIndex, m_clients.Select(c => (Action<double>)(start => c.NextSend = start)).ToList(),
            measuring => m_measuring = measuring,
            () => (m_clients.Sum(c => c.Manager.Statistics.BytesSent), m_clients.Sum(c => c.Manager.Statistics.BytesReceived),
                m_clients.Sum(c => c.Manager.Statistics.PacketsSent), m_clients.Sum(c => c.Manager.Statistics.PacketsReceived), m_messagesSent));
        Console.WriteLine(result.Format(m_racerEntriesReceived, m_latency));
        Console.Out.Flush();
        foreach (var c in m_clients)
            c.Manager.Stop();
        return 0;
    }

    private long m_lastUpdate = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>
    /// Measures the milliseconds since the last call once and gives them to all managers, so their
    /// timers follow real time however irregular the calls are.
    /// </summary>
    private void Poll()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float elapsed = (now - m_lastUpdate) * 1000f / System.Diagnostics.Stopwatch.Frequency;
        m_lastUpdate = now;
        foreach (var c in m_clients)
        {
            c.Manager.ManualUpdate(elapsed);
            c.Manager.PollEvents();
        }
    }
}
