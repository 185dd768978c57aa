using System.Diagnostics;
using System.Numerics;
using Engine;
using Network;

/// <summary>
/// A game client against the real room server on 127.0.0.1, in this process: the engine loop with its network system
/// and the match on the networked room service (the process's one game client), and bare room-service clients as the
/// other players, which send whatever an honest, damaged or dishonest peer would.
/// </summary>
public abstract class RoomServerTestBase : GameTestBase
{
    protected const string ROOM = "321";

    private readonly Server.RoomServer m_server = new("test", _ => { });
    private readonly List<NetworkService> m_peers = new();
    protected readonly NetworkService m_game = new() { NickName = "game" };
    protected readonly NetworkService m_peer;

    protected RoomServerTestBase()
    {
        m_server.Start(0, "127.0.0.1");
        m_peer = AddPeer("peer");
        NetworkSystem.Install(m_game);
        var match = new MatchContext(new NetworkRoomService(m_game), new FakeMatchScene());
        GameManager.I.Match = match;
        RacerTemplates.Install(match);
        // As the play scene does: every racer that appears joins the match.
        DomainEvents.Register<OnPlayerCreated>(AddRacer);
        SceneManager.Register("Play", _ => new GameObject("PlayRoot"));
        SceneManager.LoadScene("Play");
        Frame();
    }

    protected MatchContext Match => GameManager.I.Match;

    private void AddRacer(OnPlayerCreated e) => Match.TryAddPlayer(e.Player);

    public override void Dispose()
    {
        DomainEvents.Unregister<OnPlayerCreated>(AddRacer);
        m_game.Dispose();
        foreach (var peer in m_peers) peer.Dispose();
        m_server.Stop();
        base.Dispose();
        NetworkService.Current = new NetworkService();
    }

    /// <summary>Another player, connected once a room is made.</summary>
    protected NetworkService AddPeer(string name)
    {
        var peer = new NetworkService { NickName = name };
        m_peers.Add(peer);
        return peer;
    }

    /// <summary>Steps the game a frame at a time while the peers poll and flush, until done; real time is bounded.</summary>
    protected void Run(Func<bool> until, string what, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException(what);
            Step();
        }
    }

    protected void RunFor(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private void Step()
    {
        Frame();
        foreach (var peer in m_peers)
        {
            peer.Poll();
            peer.Flush();
        }
        Thread.Sleep(1);
    }

    private void ConnectAll()
    {
        foreach (var peer in m_peers) peer.Connect("127.0.0.1", m_server.Port);
        m_game.Connect("127.0.0.1", m_server.Port);
        Run(() => m_game.IsConnectedAndReady && m_peers.All(p => p.IsConnectedAndReady), "connect");
    }

    /// <summary>The first peer makes the room and is its master client; the game and the other peers join it.</summary>
    protected void InRoomWithThePeerAsMaster()
    {
        ConnectAll();
        m_peer.CreateRoom(ROOM, new RoomOptions { MaxPlayers = 4, IsVisible = false });
        Run(() => m_peer.InRoom, "create");
        JoinAll(except: m_peer);
        Assert.False(Match.IsMasterClient);
    }

    /// <summary>The game makes the room and is its master client; every peer joins it.</summary>
    protected void InRoomAsMaster()
    {
        ConnectAll();
        m_game.CreateRoom(ROOM, new RoomOptions { MaxPlayers = 4, IsVisible = false });
        Run(() => m_game.InRoom, "create");
        JoinAll(except: m_game);
        Assert.True(Match.IsMasterClient);
    }

    private void JoinAll(NetworkService except)
    {
        var joining = m_peers.Append(m_game).Where(s => s != except).ToList();
        foreach (var service in joining) service.JoinRoom(ROOM);
        int players = m_peers.Count + 1;
        Run(() => joining.All(s => s.InRoom) && except.PlayerList.Count == players, "join");
    }

    /// <summary>One stream entry of a peer's view, its values in order.</summary>
    protected static void Stream(NetworkService peer, int viewId, float sentTime, params object?[] values)
    {
        var writer = new WireWriter();
        StreamEntries.WriteBody(writer, values);
        peer.BeginStreamBatch(sentTime);
        peer.AddStreamEntry(viewId, writer.ToArray());
        peer.EndStreamBatch();
        peer.Flush();
    }

    /// <summary>A racer's whole entry: the transform sample, then the twelve state values.</summary>
    protected static object?[] RacerEntry(Vector3 position, string name, CharacterType type, CharacterState state = CharacterState.Normal) => new object?[]
    {
        position, 0f,
        new Vector3(-1f, 1f, 1f), RacerTemplates.HITBOX_REST, name, (int)type, 0, (int)PlayerType.Player, 0, (int)JumpState.OnGround,
        true, false, (int)state, (int)PetType.None,
    };

    /// <summary>The game's own racer, network-instantiated as the play scene does.</summary>
    protected DemoScene OwnRacer(Vector3 at, string name = "Own")
    {
        var racer = NetworkObjects.Instantiate(ResourceManager.NETWORK_TEMPLATE_PATH + RacerTemplates.BRINDLE_CHARACTER, at)!.GetComponent<DemoScene>()!;
        racer.InitializeAsPlayer(CharacterType.Cat, name, true);
        Run(() => Match.Players.Contains(racer), "the game's racer joins the match");
        return racer;
    }

    /// <summary>A racer the peer network-instantiates, as the game builds it.</summary>
    protected DemoScene PeerRacer(NetworkService peer, Vector3 at)
    {
        var info = peer.Instantiate(ResourceManager.NETWORK_TEMPLATE_PATH + RacerTemplates.BRINDLE_CHARACTER, at, 0f, roomObject: false)!;
        Run(() => NetworkView.Find(info.ViewId)?.GetComponent<DemoScene>() is { } r && Match.Players.Contains(r), "the game builds the peer's racer");
        return NetworkView.Find(info.ViewId)!.GetComponent<DemoScene>()!;
    }
}
