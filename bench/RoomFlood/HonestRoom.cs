using System.Diagnostics;
using System.Numerics;
using Network;
using RoomLoad;

namespace RoomFlood;

/// <summary>
/// Four players in a private room doing what a race does: each streams its racer and pet at 60/s, and every 200 ms
/// changes a player property carrying the time it was set. Every other player measures how long the change took.
/// </summary>
public sealed class HonestRoom(int port, string room)
{
    private const int PLAYERS = 4;
    private const string SENT_AT = "SentAtTicks";

    private readonly List<NetworkService> m_players = new();
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private LatencyHistogram m_latency = new();
    private volatile bool m_running;
    private Thread? m_thread;

    public long Changes { get; private set; }
    private long m_streamEntries;
    /// <summary>Stream entries the four should receive per second: each hears the other three's racer and pet 60 times a second.</summary>
    public const int EXPECTED_ENTRIES_PER_SECOND = PLAYERS * (PLAYERS - 1) * 2 * 60;

    private sealed class Listener(HonestRoom room, NetworkService service) : INetworkCallbacks
    {
        public void OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed)
        {
            if (player.IsLocal || changed.GetValueOrDefault(SENT_AT) is not string text || !long.TryParse(text, out long sent))
                return;
            lock (room)
                room.m_latency.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
            _ = service;
        }
    }

    /// <summary>Connects through <paramref name="relayPort"/> when given (loss and latency), else straight to the server.</summary>
    public void Start(int? relayPort)
    {
        for (int i = 0; i < PLAYERS; i++)
        {
            var service = new NetworkService(manualMode: true) { NickName = $"honest{i}" };
            service.AddCallbackTarget(new Listener(this, service));
            service.StreamReceived += (_, _, _, _) => Interlocked.Increment(ref m_streamEntries);
            service.Connect("127.0.0.1", relayPort ?? port);
            m_players.Add(service);
        }
        Pump(() => m_players.All(p => p.IsConnectedAndReady), "connect");
        m_players[0].CreateRoom(room, new RoomOptions { MaxPlayers = PLAYERS, IsVisible = false });
        Pump(() => m_players[0].InRoom, "create");
        foreach (var p in m_players.Skip(1))
            p.JoinRoom(room);
        Pump(() => m_players.All(p => p.InRoom && p.PlayerList.Count == PLAYERS), "join");
        foreach (var p in m_players)
        {
            p.Instantiate("Brindle_Character", Vector3.Zero, 0, roomObject: false);
            p.Instantiate("Follow_Pet", Vector3.Zero, 0, roomObject: false);
        }
        m_running = true;
        m_thread = new Thread(Run) { IsBackground = true, Name = "honest room" };
        m_thread.Start();
    }

    /// <summary>The latencies measured and stream entries received since the last call; a fresh start for the next phase.</summary>
    public (LatencyHistogram Latencies, long StreamEntries) Take()
    {
        lock (this)
        {
            var taken = m_latency;
            m_latency = new LatencyHistogram();
            return (taken, Interlocked.Exchange(ref m_streamEntries, 0));
        }
    }

    private void Pump(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"honest room: {what}");
            foreach (var p in m_players)
            {
                p.Poll();
                p.Flush();
            }
            Thread.Sleep(2);
        }
    }

    private void Run()
    {
        double next = m_clock.Elapsed.TotalSeconds, nextChange = next;
        int tick = 0;
        var body = new WireWriter();
        while (m_running)
        {
            double now = m_clock.Elapsed.TotalSeconds;
            foreach (var p in m_players)
                p.Poll();
            if (now >= next)
            {
                next += 1.0 / 60;
                tick++;
                foreach (var p in m_players)
                {
                    if (!p.InRoom)
                        continue;
                    p.BeginStreamBatch((float)now);
                    foreach (var view in p.Objects.Values.Where(o => o.OwnerActor == p.LocalPlayer.ActorNumber))
                    {
                        // A racer's entry: a position that moves, a heading, a state.
                        body.Reset();
                        StreamEntries.WriteBody(body, new object?[] { new Vector3(tick * 0.1f, 1.5f, 0), tick * 0.01f, tick % 4 });
                        p.AddStreamEntry(view.ViewId, body.Span);
                    }
                    p.EndStreamBatch();
                }
                if (now >= nextChange)
                {
                    nextChange += 0.2;
                    var changer = m_players[tick % PLAYERS];
                    changer.SetPlayerProperties(changer.LocalPlayer, new PropertyTable { [SENT_AT] = Stopwatch.GetTimestamp().ToString() });
                    Changes++;
                }
                foreach (var p in m_players)
                    p.Flush();
            }
            Thread.Sleep(1);
        }
    }

    public void Stop()
    {
        m_running = false;
        m_thread?.Join();
        foreach (var p in m_players)
            p.Dispose();
    }
}
