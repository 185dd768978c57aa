/*
 * Tests the engine's side of networking against a real room server on the loopback address. The
 * game client is driven by the engine loop through NetworkSystem, while the peer is a bare client
 * without game objects that has to be polled and flushed by hand. Frames moves both on until a
 * condition holds, and BothInRoom uses it to bring them into one room. The engine loop, scenes,
 * templates and current network service are shared by the whole process, so the constructor sets
 * them up, Dispose resets the loop and the service, and the class belongs to the "Engine"
 * collection.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Network;
using Server;

namespace Network.Tests;

/// <summary>A component that streams a counter and a label and answers one call; stands in for the game's networked components.</summary>
public sealed class ProbeComponent : Behaviour, INetworkObservable
{
    public int Counter;
    public string Label = "";
    /// <summary>
    /// One entry for each RPCHit that ran to its end; a call whose arguments do not fit adds none.
    /// </summary>
    public readonly List<(int Sender, int Value, Vector3 Direction)> Hits = new();

    /// <summary>
    /// Fetches the view from the same object, so the view has to be there first. The handler reads
    /// its arguments by position and type: an int, then a vector.
    /// </summary>
    protected override void Awake()
    {
        var view = GetComponent<NetworkView>()!;
        view.Observe(this);
        view.RegisterRpc("RPCHit", args => Hits.Add((args.SenderActor, args.Int(0), args.Vector3(1))));
    }

    /// <summary>
    /// The stream is read by position, so both branches must handle the same values in the same
    /// order.
    /// </summary>
    public void OnNetworkSerialize(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Counter);
            stream.SendNext(Label);
        }
        else
        {
            Counter = stream.ReadInt();
            Label = stream.ReadString();
        }
    }
}

/// <summary>Counts the room callbacks it hears while enabled.</summary>
public sealed class JoinListener : NetworkBehaviour
{
    public int Joined;
    public readonly List<int> Entered = new();

    public override void OnJoinedRoom() => Joined++;
    public override void OnPlayerEnteredRoom(NetworkPlayer player) => Entered.Add(player.ActorNumber);
}

/// <summary>
/// The engine side of the room service in one process: this process's game client (the engine loop with its network
/// system) against a second, bare client that plays the other player.
/// </summary>
[Collection("Engine")]
public sealed class NetworkViewTests : IDisposable
{
    private readonly RoomServer m_server = new("test", _ => { });
    private readonly NetworkService m_game = new() { NickName = "game" };
    private readonly NetworkService m_peer = new() { NickName = "peer" };

    public NetworkViewTests()
    {
        EngineLoop.Reset();
        // Port 0 lets the system pick a free port; the clients read the chosen one from
        // m_server.Port.
        m_server.Start(0, "127.0.0.1");
        NetworkSystem.Install(m_game);
        // Both rates match the 1/60 s step of the tests, so state can be streamed on every step.
        m_game.SerializationRate = 60;
        m_game.SendRate = 60;
        Templates.Register(new Template("Probe", () =>
        {
            // The view goes on before the probe, whose Awake looks it up. The order of adding is
            // not the order in the stream: the smoother's sample comes before the probe's values,
            // and the tests below rely on that.
            var go = new GameObject("Probe");
            go.AddComponent<NetworkView>();
            go.AddComponent<ProbeComponent>();
            go.AddComponent<NetworkTransformSmoother>();
            return go;
        }));
        SceneManager.Register("Home", _ => new GameObject("HomeRoot"));
        SceneManager.Register("Play", _ => new GameObject("PlayRoot"));
        SceneManager.LoadScene("Home");
        EngineLoop.Step(1 / 60f);
    }

    /// <summary>
    /// The clients go before the server they are connected to. A fresh service is left as the
    /// current one, so later tests do not meet a disposed client.
    /// </summary>
    public void Dispose()
    {
        m_game.Dispose();
        m_peer.Dispose();
        m_server.Stop();
        EngineLoop.Reset();
        NetworkService.Current = new NetworkService();
    }

    /// <summary>
    /// Steps the engine, which serves the game client, and serves the peer by hand until the
    /// condition holds. The condition is tested first, so one that already holds costs no step. The
    /// limit is wall-clock time, and the short sleep leaves the server time to answer; the text
    /// names what was awaited when time runs out.
    /// </summary>
    private void Frames(Func<bool> until, string what, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!until())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException(what);
            EngineLoop.Step(1 / 60f);
            m_peer.Poll();
            m_peer.Flush();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The client that creates the room becomes its master. Each stage waits for the one before,
    /// since a room can be joined only once it exists. The last wait also covers the first client's
    /// player list, so both know of each other when this returns.
    /// </summary>
    private void BothInRoom(bool gameIsMaster)
    {
        var (first, second) = gameIsMaster ? (m_game, m_peer) : (m_peer, m_game);
        foreach (var client in new[] { m_game, m_peer })
        {
            client.Connect("127.0.0.1", m_server.Port);
        }
        Frames(() => m_game.IsConnectedAndReady && m_peer.IsConnectedAndReady, "connect");
        first.CreateRoom("777", new RoomOptions { MaxPlayers = 4, IsVisible = false });
        Frames(() => first.InRoom, "create");
        second.JoinRoom("777");
        Frames(() => second.InRoom && first.PlayerList.Count == 2, "join");
    }

    [Fact]
    public void LocalObjectIsBuiltRemotelyAndItsObservedStateStreamsInOrder()
    {
        BothInRoom(gameIsMaster: true);
        // The peer sees entries of changed values; a decoder of its own turns them back into whole records:
        // the smoother's sample first (position, rotation), then the probe's counter and label.
        var received = new List<(int ViewId, int Counter, string Label)>();
        var decoder = new ObservedStateDecoder();
        var record = new WireWriter();
        m_peer.StreamReceived += (_, sentTime, viewId, entry) =>
        {
            // Merge returns false as long as the decoder lacks some value, so there is no whole
            // record to read yet.
            if (!decoder.Merge(entry, record))
                return;
            var stream = NetworkStream.ForReading(record.ToArray(), sentTime, 1);
            // Position and rotation are read only to get past the smoother's sample to the probe's
            // values.
            stream.ReadVector3();
            stream.ReadFloat();
            received.Add((viewId, stream.ReadInt(), stream.ReadString()));
        };
        var go = NetworkObjects.Instantiate("Probe", new Vector3(2, 3, 0))!;
        var view = go.GetComponent<NetworkView>()!;
        var probe = go.GetComponent<ProbeComponent>()!;
        // Set before the first step after creation, so no record can go out with the empty label;
        // the check over all records below depends on it.
        probe.Label = "YOU";
        Frames(() => m_peer.Objects.ContainsKey(view.ViewId), "peer learns of the object");
        Assert.True(view.IsMine);
        Assert.Equal("Probe", m_peer.Objects[view.ViewId].Template);

        // The peer is not polled during these steps; it catches up in the wait that follows.
        for (int i = 1; i <= 20; i++)
        {
            probe.Counter = i;
            EngineLoop.Step(1 / 60f);
        }
        Frames(() => received.Any(r => r.Counter == 20), "last value");
        Assert.All(received, r => Assert.Equal((view.ViewId, "YOU"), (r.ViewId, r.Label)));
        // Comparing with a sorted copy allows repeats and gaps but no step back: 1, 1, 3, 20
        // passes and 2, 1 does not.
        var counters = received.Select(r => r.Counter).ToList();
        Assert.Equal(counters.OrderBy(c => c), counters);

        NetworkObjects.Destroy(go);
        Frames(() => !m_peer.Objects.ContainsKey(view.ViewId), "remote destroy");
    }

    [Fact]
    public void RemoteObjectIsSpawnedFromItsTemplateAndFollowsTheOwnersStreamCallsAndDestroy()
    {
        BothInRoom(gameIsMaster: false);
        var info = m_peer.Instantiate("Probe", new Vector3(5, 1, 0), 0, roomObject: false)!;
        Frames(() => NetworkView.Find(info.ViewId) != null, "spawn from template");
        var view = NetworkView.Find(info.ViewId)!;
        var probe = view.GetComponent<ProbeComponent>()!;
        Assert.False(view.IsMine);
        Assert.Equal(m_peer.LocalPlayer.ActorNumber, view.OwnerActorNr);
        Assert.Equal(new Vector3(5, 1, 0), view.Transform.Position);

        // The peer streams whole entries as the game would: the smoother's sample (position, rotation) first, then the probe's counter and label.
        var writer = new WireWriter();
        // Sends thirty samples, each 0.1 further along x than the last. An entry has to be added
        // between the begin and the end of a batch, and the flush then sends it.
        for (int i = 1; i <= 30; i++)
        {
            StreamEntries.WriteBody(writer.Reset(), new object?[] { new Vector3(5 + i * 0.1f, 1, 0), 0f, i, "bot" });
            m_peer.BeginStreamBatch(i / 60f);
            m_peer.AddStreamEntry(info.ViewId, writer.Span);
            m_peer.EndStreamBatch();
            m_peer.Flush();
            EngineLoop.Step(1 / 60f);
            Thread.Sleep(2);
        }
        Frames(() => probe.Counter == 30, "streamed state applied");
        Assert.Equal("bot", probe.Label);
        // The smoother plays back behind the newest sample, so the position gets there later than
        // the counter. The last sample lies at 5 + 30 * 0.1 = 8.
        Frames(() => Math.Abs(view.Transform.Position.X - 8f) < 0.01f, "smoothed position settles on the last sample");

        // Of the three calls only the first can add a hit: the second names a method nobody
        // registered, and the third has a text where the handler reads an int. The step after the
        // wait gives the later two a chance to run before the single hit is checked.
        m_peer.Rpc(info.ViewId, "RPCHit", RpcTarget.All, 0, 7, Vector3.UnitY);
        m_peer.Rpc(info.ViewId, "RPCMissing", RpcTarget.All, 0);
        m_peer.Rpc(info.ViewId, "RPCHit", RpcTarget.All, 0, "wrong type", Vector3.UnitY);
        Frames(() => probe.Hits.Count == 1, "call runs on the receiver's copy");
        EngineLoop.Step(1 / 60f);
        Assert.Equal((m_peer.LocalPlayer.ActorNumber, 7, Vector3.UnitY), probe.Hits.Single());

        m_peer.Destroy(info.ViewId);
        Frames(() => view.IsDestroyed, "remote destroy");
    }

    [Fact]
    public void NetworkBehaviourHearsCallbacksOnlyWhileEnabled()
    {
        var listener = new GameObject("Listener").AddComponent<JoinListener>();
        EngineLoop.Step(1 / 60f);
        BothInRoom(gameIsMaster: true);
        Assert.Equal(1, listener.Joined);
        Assert.Equal(new[] { m_peer.LocalPlayer.ActorNumber }, listener.Entered);

        // The peer's return would add a second entry if the disabled listener still heard
        // callbacks.
        listener.Enabled = false;
        m_peer.LeaveRoom();
        Frames(() => m_peer.State == ClientState.ConnectedToServer, "peer leaves");
        m_peer.JoinRoom("777");
        Frames(() => m_peer.InRoom && m_game.PlayerList.Count == 2, "peer back");
        Assert.Single(listener.Entered);
    }

    [Fact]
    public void SynchronisedLoadCarriesTheClientAndObjectsCreatedAfterItLandInTheNewScene()
    {
        BothInRoom(gameIsMaster: false);
        m_game.AutomaticallySyncScene = true;
        // The peer is master and has no scenes of its own, so it sets the room property that a
        // scene load would set. The object is created right after it, and the game must put it
        // into Play and not into the Home scene it is leaving.
        m_peer.SetRoomProperties(new PropertyTable { [NetworkService.CURRENT_SCENE_PROPERTY] = "Play" });
        var info = m_peer.Instantiate("Probe", Vector3.Zero, 0, roomObject: true)!;
        // On a timeout the exception is replaced by one that tells the scene, the view, the number
        // of objects and the room properties, which shows how far the load got.
        try { Frames(() => SceneManager.ActiveScene.Name == "Play" && NetworkView.Find(info.ViewId) != null, "follow the load"); }
        catch (TimeoutException) { throw new TimeoutException($"scene={SceneManager.ActiveScene.Name} view={NetworkView.Find(info.ViewId)} objects={m_game.Objects.Count} props={string.Join(",", m_game.CurrentRoom!.CustomProperties)}"); }
        Frames(() => true, "settle");
        EngineLoop.Step(1 / 60f);
        var view = NetworkView.Find(info.ViewId)!;
        Assert.False(view.IsDestroyed);
        Assert.Equal("Play", view.GameObject.Scene.Name);
        Assert.True(view.IsRoomView);
        Assert.False(view.IsMine);

        // Outside a room a call goes nowhere and instantiation is local only.
        m_game.LeaveRoom();
        Frames(() => !m_game.InRoom && m_game.State == ClientState.ConnectedToServer, "leave");
        Assert.False(view.RPC("RPCHit", RpcTarget.All, 1, Vector3.Zero));
        // View id 0 marks an object that exists on this client only.
        var local = NetworkObjects.Instantiate("Probe", Vector3.Zero)!;
        Assert.Equal(0, local.GetComponent<NetworkView>()!.ViewId);
    }
}
