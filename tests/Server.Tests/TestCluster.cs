/*
 * Runs a real server and its clients in one process, with the test thread driving the clients.
 * AddClient builds a client with its CallbackLog and puts both in the lists; CreateRoomWith and
 * JoinWith start from it and wait for the room. Clients move forward through Pump, which PumpUntil
 * and PumpFor call in a loop, so a test that waits without pumping sees no progress. CallbackLog
 * turns what a client reports into text and tuples to compare. ServerLog is also written by the
 * server's log callback, so its users lock it.
 */
using System.Diagnostics;
using Network;
using Server;

namespace Server.Tests;

/// <summary>A room server on 127.0.0.1 with a free port and clients polled from the test thread, like the game's main loop.</summary>
public sealed class TestCluster : IDisposable
{
    public readonly RoomServer Server;
    /// <summary>
    /// Pump and Dispose walk this list, so a client built elsewhere takes part once it is added
    /// here. Such a client has no entry in Logs, and from then on the indexes of the two lists no
    /// longer match.
    /// </summary>
    public readonly List<NetworkService> Clients = new();
    public readonly List<CallbackLog> Logs = new();
    /// <summary>
    /// Lock the list itself around any read: a line added during an enumeration would make it
    /// throw.
    /// </summary>
    public readonly List<string> ServerLog = new();

    private readonly TransportSettings m_transport;

    /// <param name="transport">Both ends' transport settings (the clients' too).</param>
    public TestCluster(ServerSettings? settings = null, TransportSettings? transport = null)
    {
        m_transport = transport ?? TransportSettings.Default;
        Server = new RoomServer("test", line => { lock (ServerLog) ServerLog.Add(line); }, settings, m_transport);
        Server.TraceConnections = true;
        // Port 0 lets the system pick a free port, so clusters can run side by side. The real
        // number is in Server.Port only after this call, and AddClient reads it there.
        Server.Start(0, "127.0.0.1");
    }

    public (NetworkService Client, CallbackLog Log) AddClient(string nickname, bool connect = true)
    {
        var client = new NetworkService(m_transport) { NickName = nickname, ServerHost = "127.0.0.1", ServerPort = Server.Port };
        var log = new CallbackLog(client);
        // Registered before connecting, so the log also holds the callbacks of the connection
        // itself.
        client.AddCallbackTarget(log);
        Clients.Add(client);
        Logs.Add(log);
        if (connect)
        {
            Assert.True(client.ConnectUsingSettings());
            // A bare timeout would not tell which end got stuck, so it is rethrown with the
            // client's state and the server's log.
            try
            {
                PumpUntil(() => client.IsConnectedAndReady, "connect", timeoutMs: 15000);
            }
            catch (TimeoutException)
            {
                string server;
                // Joined under the lock into a string of its own, so the lock is free again before
                // Server.Inspect is called.
                lock (ServerLog) server = string.Join(" | ", ServerLog);
                throw new TimeoutException($"{nickname} did not connect: state {client.State}, transport: {client.LastDisconnectDetail}, log [{string.Join(", ", log.Lines)}], " +
                    $"server clients {Server.Inspect(c => c.ClientCount)}, server log: {server}");
            }
        }
        return (client, log);
    }

    public bool ServerLogHas(string text)
    {
        lock (ServerLog)
            return ServerLog.Any(line => line.Contains(text));
    }

    /// <summary>
    /// Polling comes before flushing, so what a callback requests during Poll can leave in the same
    /// round. A callback must not add to Clients: the loop over the list would throw.
    /// </summary>
    public void Pump()
    {
        foreach (var client in Clients)
        {
            client.Poll();
            client.Flush();
        }
    }

    /// <summary>Generous bounds: on a loaded machine (the whole suite in parallel) a step can take seconds; normally it takes milliseconds.</summary>
    public void PumpUntil(Func<bool> condition, string what, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds returns without
        // pumping, and one met by the last pump passes even when the time is up.
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException($"timed out waiting for {what}");
            Pump();
            Thread.Sleep(1);
        }
    }

    /// <summary>Pumps for a fixed time: used where the test checks that something does not arrive.</summary>
    public void PumpFor(int milliseconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < milliseconds)
        {
            Pump();
            Thread.Sleep(1);
        }
    }

    public (NetworkService Client, CallbackLog Log) CreateRoomWith(string nickname, string roomName, RoomOptions? options = null)
    {
        var (client, log) = AddClient(nickname);
        Assert.True(client.CreateRoom(roomName, options ?? new RoomOptions { MaxPlayers = 4, IsVisible = false }));
        PumpUntil(() => client.InRoom, $"{nickname} creates {roomName}");
        return (client, log);
    }

    /// <summary>
    /// Returns when the players' counts agree: for a third player, all three clients must list 3.
    /// Only clients in Clients are compared.
    /// </summary>
    public (NetworkService Client, CallbackLog Log) JoinWith(string nickname, string roomName)
    {
        var (client, log) = AddClient(nickname);
        Assert.True(client.JoinRoom(roomName));
        PumpUntil(() => client.InRoom, $"{nickname} joins {roomName}");
        // ...and everyone already there has heard of it, so no test sees a late "player entered".
        PumpUntil(() => Clients.Where(c => c.InRoom && c.CurrentRoom!.Name == roomName).All(c => c.PlayerList.Count == client.PlayerList.Count),
            $"room {roomName} hears of {nickname}");
        return (client, log);
    }

    public void Dispose()
    {
        // Clients go first, while the server still runs to take their leaving.
        foreach (var client in Clients)
            client.Dispose();
        Server.Stop();
    }
}

/// <summary>Records every callback and every call, stream and object event in arrival order as short text lines.</summary>
public sealed class CallbackLog : INetworkCallbacks
{
    public readonly List<string> Lines = new();
    public readonly List<RpcEvent> Calls = new();
    /// <summary>
    /// Stream entries are kept here and not in Lines, so Lines cannot show their order relative to
    /// calls.
    /// </summary>
    public readonly List<(int Sender, int ViewId, byte[] Payload)> Streams = new();

    /// <summary>
    /// Hooks the events only; the On... methods are called once the log is also a callback target,
    /// which AddClient sees to.
    /// </summary>
    public CallbackLog(NetworkService service)
    {
        service.RpcReceived += call =>
        {
            Calls.Add(call);
            Lines.Add($"rpc {call.Method} {string.Join(",", call.Args)}");
        };
        service.ObjectInstantiated += info => Lines.Add($"instantiate {info.ViewId} {info.Template}");
        service.ObjectDestroyed += viewId => Lines.Add($"destroy {viewId}");
        // The payload is copied because the log keeps it after the handler has returned.
        service.StreamReceived += (sender, _, viewId, payload) => Streams.Add((sender, viewId, payload.ToArray()));
    }

    /// <summary>
    /// Matches the whole line exactly, while ServerLogHas looks for a part of one.
    /// </summary>
    public bool Has(string line) => Lines.Contains(line);

    public void OnConnectedToServer() => Lines.Add("connected");
    public void OnDisconnected(DisconnectCause cause) => Lines.Add($"disconnected {cause}");
    public void OnJoinedLobby() => Lines.Add("joined lobby");
    public void OnLeftLobby() => Lines.Add("left lobby");
    /// <summary>
    /// A room R with 2 of 4 players gives "room list R:2/4:open"; several are joined by ";".
    /// </summary>
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) => Lines.Add($"room list {string.Join(";", rooms.Select(r => $"{r.Name}:{r.PlayerCount}/{r.MaxPlayers}:{(r.IsOpen ? "open" : "closed")}"))}");
    public void OnLobbyStatisticsUpdate() => Lines.Add("lobby statistics");
    public void OnCreatedRoom() => Lines.Add("created room");
    public void OnCreateRoomFailed(RoomErrorCode code, string message) => Lines.Add($"create failed {code}");
    public void OnJoinedRoom() => Lines.Add("joined room");
    public void OnJoinRoomFailed(RoomErrorCode code, string message) => Lines.Add($"join failed {code}");
    public void OnJoinRandomFailed(RoomErrorCode code, string message) => Lines.Add($"join random failed {code}");
    public void OnLeftRoom() => Lines.Add("left room");
    public void OnPlayerEnteredRoom(NetworkPlayer player) => Lines.Add($"player entered {player.ActorNumber}");
    public void OnPlayerLeftRoom(NetworkPlayer player) => Lines.Add($"player left {player.ActorNumber}");
    public void OnMasterClientSwitched(NetworkPlayer newMaster) => Lines.Add($"master switched {newMaster.ActorNumber}");
    public void OnPlayerPropertiesUpdate(NetworkPlayer player, PropertyTable changed) =>
        Lines.Add($"player props {player.ActorNumber} {string.Join(",", changed.Select(p => $"{p.Key}={p.Value}"))}");
    public void OnRoomPropertiesUpdate(PropertyTable changed) =>
        Lines.Add($"room props {string.Join(",", changed.Select(p => $"{p.Key}={p.Value}"))}");
}
