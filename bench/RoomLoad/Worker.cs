using System.Diagnostics;
using System.Net;
using Network;

namespace RoomLoad;

/// <summary>
/// One client process of the load run against the room server: many clients in manual transport mode, all driven from
/// this one thread, in rooms of four, each room from a loopback address of its own. Each client streams a race's
/// views at the given rate; every racer entry received gives a relay latency sample.
/// </summary>
public sealed class Worker(string host, int port, int workerIndex, int rooms, int playersPerRoom, int rate, double seconds)
{
    private sealed class Client
    {
        public required NetworkService Service;
        public required string Room;
        public required bool Creates;
        public GameStreams? Streams;
        public double NextSend;
        public int Tick;
    }

    private readonly List<Client> m_clients = new();
    private readonly LatencyHistogram m_latency = new();
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private bool m_measuring;
    private long m_racerEntriesReceived;

    public int Run()
    {
        for (int r = 0; r < rooms; r++)
        {
            int room = workerIndex * 10_000 + r;
            var address = IPAddress.Parse($"127.10.{room / 250 % 250}.{room % 250 + 1}");
            for (int p = 0; p < playersPerRoom; p++)
            {
                var service = new NetworkService(manualMode: true) { NickName = $"w{workerIndex}r{r}p{p}", EnableTransportStatistics = true, LocalAddress = address };
                var client = new Client { Service = service, Room = $"w{workerIndex}-{r}", Creates = p == 0 };
                service.StreamReceived += (_, sentTime, viewId, _) =>
                {
                    if (!m_measuring || viewId % ProtocolLimits.VIEW_IDS_PER_ACTOR != 1)
                        return;
                    m_racerEntriesReceived++;
                    m_latency.Add(Latency.Since(sentTime));
                };
                service.Connect(host, port);
                m_clients.Add(client);
            }
        }

        // Join phase: creators first, then the others retry until the room exists.
        var joinDeadline = m_clock.Elapsed.TotalSeconds + 90;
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
            c.Service.Instantiate("Brindle_Character", default, 0, roomObject: false);
            c.Service.Instantiate("Follow_Pet", default, 0, roomObject: false);
            c.Streams = new GameStreams(c.Service.LocalPlayer.ActorNumber, c.Service.NickName.GetHashCode());
        }
        Console.WriteLine($"READY {m_clients.Count}");
        Console.Out.Flush();
        if (Console.ReadLine() != "GO")
            return 1;

        var result = Streaming(rate, seconds, m_clients.Count, () =>
        {
            foreach (var c in m_clients)
                c.Service.Poll();
        }, (now, interval) =>
        {
            foreach (var c in m_clients)
            {
                if (now < c.NextSend)
                    continue;
                c.NextSend += interval;
                var service = c.Service;
                service.BeginStreamBatch(Latency.Now());
                c.Streams!.Write(c.Tick++, service.IsMasterClient, (viewId, body) => service.AddStreamEntry(viewId, body));
                service.EndStreamBatch();
                service.Flush();
            }
        }, seed: workerIndex, m_clients.Select(c => (Action<double>)(start => c.NextSend = start)).ToList(),
            measuring => m_measuring = measuring,
            () => (m_clients.Sum(c => c.Service.TransportBytesSent), m_clients.Sum(c => c.Service.TransportBytesReceived),
                m_clients.Sum(c => c.Service.TransportPacketsSent), m_clients.Sum(c => c.Service.TransportPacketsReceived),
                m_clients.Sum(c => c.Service.MessagesSent)));
        Console.WriteLine(result.Format(m_racerEntriesReceived, m_latency));
        Console.Out.Flush();
        foreach (var c in m_clients)
            c.Service.Dispose();
        return 0;
    }

    /// <summary>The measured streaming window: a warm-up second, then <paramref name="seconds"/> of sends at the rate.</summary>
    public static WindowResult Streaming(int rate, double seconds, int clients, Action poll, Action<double, double> send, int seed,
        List<Action<double>> startAt, Action<bool> setMeasuring, Func<(long Up, long Down, long PacketsUp, long PacketsDown, long Messages)> counters)
    {
        var clock = Stopwatch.StartNew();
        double interval = 1.0 / rate;
        double start = clock.Elapsed.TotalSeconds;
        var random = new Random(seed);
        foreach (var set in startAt)
            set(start + random.NextDouble() * interval);
        bool windowOpen = false;
        double windowStart = 0;
        (long Up, long Down, long PacketsUp, long PacketsDown, long Messages) first = default;
        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (!windowOpen && now - start >= 1.0)
            {
                windowOpen = true;
                setMeasuring(true);
                windowStart = now;
                first = counters();
            }
            if (now - start >= seconds + 1.0)
                break;
            poll();
            send(now, interval);
            // A millisecond's rest between passes: the clients' sockets are read a thousand times a second, and the
            // workers leave the machine's cores to the server they measure.
            Thread.Sleep(1);
        }
        setMeasuring(false);
        var last = counters();
        return new WindowResult(clients, clock.Elapsed.TotalSeconds - windowStart, last.Up - first.Up, last.Down - first.Down,
            last.PacketsUp - first.PacketsUp, last.PacketsDown - first.PacketsDown, last.Messages - first.Messages);
    }
}

/// <summary>One worker's counts over the measured window, as the RESULT line the driver merges.</summary>
public sealed record WindowResult(int Clients, double Window, long SentBytes, long ReceivedBytes, long SentPackets, long ReceivedPackets, long SentMessages)
{
    public string Format(long racerEntries, LatencyHistogram latency) => string.Join(" ",
        "RESULT",
        $"clients={Clients}",
        $"window={Window:F3}",
        $"sentMessages={SentMessages}",
        $"recvEntries={racerEntries}",
        $"sentBytes={SentBytes}",
        $"recvBytes={ReceivedBytes}",
        $"sentPackets={SentPackets}",
        $"recvPackets={ReceivedPackets}",
        $"latency={latency.Serialize()}");
}

/// <summary>
/// Relay latency from the sender's clock: the system's monotonic clock in milliseconds, the same in every process of the
/// run, of which streams carry the low 16 bits.
/// </summary>
public static class Latency
{
    private static long Milliseconds => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;

    /// <summary>The clock for a batch's sent time: its milliseconds modulo 65,536, in seconds.</summary>
    public static float Now() => Milliseconds % 65536 / 1000f;

    /// <summary>Milliseconds since <paramref name="sentTime"/>, a sent time as a receiver has it (unwrapped or not).</summary>
    public static double Since(float sentTime) => Since((ushort)(long)Math.Round(sentTime * 1000.0));

    public static double Since(ushort sentMilliseconds) => (ushort)(Milliseconds - sentMilliseconds);
}
