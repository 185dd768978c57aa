using System.Diagnostics;
using Network;

namespace RoomLoad;

/// <summary>
/// One client process of the load run: many clients in manual transport mode, all driven from this one thread, in
/// rooms of four. Each client streams one racer view at the given rate; every received stream entry gives a latency sample.
/// </summary>
public sealed class Worker(string host, int port, int workerIndex, int rooms, int playersPerRoom, int rate, double seconds, bool withPets)
{
    private sealed class Client
    {
        public required NetworkService Service;
        public required string Room;
        public required bool Creates;
        public NetworkObjectInfo? View;
        public NetworkObjectInfo? Pet;
        public double NextSend;
        public int Tick;
    }

    private readonly List<Client> m_clients = new();
    private readonly LatencyHistogram m_latency = new();
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private const int EGG_SCENE_VIEW_ID = 5;
    private bool m_measuring;
    private long m_streamEntriesReceived;

    public int Run()
    {
        for (int r = 0; r < rooms; r++)
        {
            for (int p = 0; p < playersPerRoom; p++)
            {
                var service = new NetworkService(manualMode: true) { NickName = $"w{workerIndex}r{r}p{p}", EnableTransportStatistics = true };
                var client = new Client { Service = service, Room = $"w{workerIndex}-{r}", Creates = p == 0 };
                service.StreamReceived += (_, _, viewId, payload) =>
                {
                    // Only racer entries carry the sender's clock.
                    if (!m_measuring || viewId == EGG_SCENE_VIEW_ID || viewId % ProtocolLimits.VIEW_IDS_PER_ACTOR != 1)
                        return;
                    m_streamEntriesReceived++;
                    long sent = RacerPayload.SentTimestamp(payload);
                    m_latency.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
                };
                service.Connect(host, port);
                m_clients.Add(client);
            }
        }

        // Join phase: creators first, then the others retry until the room exists.
        var joinDeadline = m_clock.Elapsed.TotalSeconds + 60;
        while (!m_clients.All(c => c.Service.InRoom && c.Service.PlayerList.Count == playersPerRoom))
        {
            if (m_clock.Elapsed.TotalSeconds > joinDeadline)
            {
                Console.WriteLine($"FAILED joined {m_clients.Count(c => c.Service.InRoom)} of {m_clients.Count}");
                return 1;
            }
            foreach (var c in m_clients)
            {
                c.Service.Poll();
                if (c.Service.IsConnectedAndReady && !c.Service.InRoom && c.Service.State != ClientState.Joining)
                {
                    if (c.Creates)
                        c.Service.CreateRoom(c.Room, new RoomOptions { MaxPlayers = playersPerRoom, IsVisible = false });
                    else
                        c.Service.JoinRoom(c.Room);
                }
                c.Service.Flush();
            }
            Thread.Sleep(5);
        }
        foreach (var c in m_clients)
        {
            c.View = c.Service.Instantiate("Brindle_Character", default, 0, roomObject: false);
            if (withPets)
                c.Pet = c.Service.Instantiate("Follow_Pet", default, 0, roomObject: false);
        }
        Console.WriteLine($"READY {m_clients.Count}");
        Console.Out.Flush();
        if (Console.ReadLine() != "GO")
            return 1;

        double interval = 1.0 / rate;
        double start = m_clock.Elapsed.TotalSeconds;
        var random = new Random(workerIndex);
        foreach (var c in m_clients)
            c.NextSend = start + random.NextDouble() * interval;
        long[] sentBytes = new long[2], recvBytes = new long[2], sentPackets = new long[2], recvPackets = new long[2];
        long sentMessages0 = 0;
        bool windowOpen = false;
        double windowStart = 0;
        long passes = 0;
        while (true)
        {
            double now = m_clock.Elapsed.TotalSeconds;
            if (!windowOpen && now - start >= 1.0)
            {
                // The first second warms up; the measured window starts here.
                windowOpen = true;
                m_measuring = true;
                windowStart = now;
                Snapshot(sentBytes, recvBytes, sentPackets, recvPackets, 0);
                sentMessages0 = m_clients.Sum(c => c.Service.MessagesSent);
            }
            if (now - start >= seconds + 1.0)
                break;
            foreach (var c in m_clients)
            {
                c.Service.Poll();
                if (now >= c.NextSend)
                {
                    c.NextSend += interval;
                    c.Service.BeginStreamBatch((float)now);
                    c.Service.AddStreamEntry(c.View!.ViewId, RacerPayload.Build(c.Tick));
                    if (c.Pet != null)
                        c.Service.AddStreamEntry(c.Pet.ViewId, RacerPayload.Pet(c.View.ViewId, c.Tick));
                    if (withPets && c.Service.IsMasterClient)
                        c.Service.AddStreamEntry(EGG_SCENE_VIEW_ID, RacerPayload.Egg(c.Tick));
                    c.Tick++;
                    c.Service.EndStreamBatch();
                    c.Service.Flush();
                }
            }
            passes++;
        }
        double window = m_clock.Elapsed.TotalSeconds - windowStart;
        Snapshot(sentBytes, recvBytes, sentPackets, recvPackets, 1);
        long sentMessages = m_clients.Sum(c => c.Service.MessagesSent) - sentMessages0;
        Console.WriteLine(string.Join(" ",
            "RESULT",
            $"clients={m_clients.Count}",
            $"window={window:F3}",
            $"passes={passes}",
            $"sentMessages={sentMessages}",
            $"recvEntries={m_streamEntriesReceived}",
            $"sentBytes={sentBytes[1] - sentBytes[0]}",
            $"recvBytes={recvBytes[1] - recvBytes[0]}",
            $"sentPackets={sentPackets[1] - sentPackets[0]}",
            $"recvPackets={recvPackets[1] - recvPackets[0]}",
            $"latency={m_latency.Serialize()}"));
        Console.Out.Flush();
        foreach (var c in m_clients)
            c.Service.Dispose();
        return 0;
    }

    private void Snapshot(long[] sentBytes, long[] recvBytes, long[] sentPackets, long[] recvPackets, int slot)
    {
        sentBytes[slot] = m_clients.Sum(c => c.Service.TransportBytesSent);
        recvBytes[slot] = m_clients.Sum(c => c.Service.TransportBytesReceived);
        sentPackets[slot] = m_clients.Sum(c => c.Service.TransportPacketsSent);
        recvPackets[slot] = m_clients.Sum(c => c.Service.TransportPacketsReceived);
    }
}
