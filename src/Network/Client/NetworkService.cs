using System.Diagnostics;
using System.Numerics;

namespace Network;

/// <summary>
/// The client of the room service, as the game sees it. Nothing happens on its own: <see cref="Poll"/> delivers received
/// messages and runs the callbacks on the caller's thread (the game's main thread, once per frame) and <see cref="Flush"/>
/// sends what the frame queued: its requests in order as one datagram, its streams as another. Inside, a transport adapter carries the bytes, a dispatcher decodes the server's messages and
/// the room state holds what the server told; this class turns the game's requests into messages.
/// </summary>
public sealed class NetworkService : IDisposable, IClientTransportEvents, IRoomRequests
{
    public const string CURRENT_SCENE_PROPERTY = ClientRoomState.CURRENT_SCENE_PROPERTY;
    public const int DEFAULT_PORT = 7777;

    private static NetworkService? s_current;

    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly WireWriter m_writer = new(512);
    private readonly WireWriter m_streamWriter = new(1024);
    private readonly WireWriter m_reliableOut = new(1024);
    private readonly WireWriter m_unreliableOut = new(1024);
    private readonly CallbackTargets m_callbacks = new();
    private readonly ClientTransport m_transport;
    private readonly ClientRoomState m_state;
    private readonly ClientDispatcher m_dispatcher;
    private string m_nickName = "";
    // The hello carries the nickname; a change after it went out (even before the welcome) is sent on its own.
    private bool m_helloSent;
    private int m_streamEntryCount;

    public NetworkService(bool manualMode = false) : this(TransportSettings.Default, manualMode) { }

    public NetworkService(TransportSettings settings, bool manualMode = false)
    {
        m_transport = new ClientTransport(this, settings, manualMode);
        m_state = new ClientRoomState(this, m_callbacks);
        m_dispatcher = new ClientDispatcher(m_state, m_clock) { StreamPathOffered = offer => m_transport.OpenStreamPath(offer) };
    }

    /// <summary>The process-wide service the game talks to.</summary>
    public static NetworkService Current
    {
        get => s_current ??= new NetworkService();
        set => s_current = value;
    }

    // ---- configuration ----
    public string ServerHost { get; set; } = "127.0.0.1";
    public int ServerPort { get; set; } = DEFAULT_PORT;
    public bool EnableLobbyStatistics { get; set; } = true;
    public int SendRate { get; set; } = 30;
    public int SerializationRate { get; set; } = 10;

    /// <summary>Counts transport bytes (with the transport's headers) in <see cref="TransportBytesSent"/> and <see cref="TransportBytesReceived"/>.</summary>
    public bool EnableTransportStatistics
    {
        get => m_transport.EnableStatistics;
        set => m_transport.EnableStatistics = value;
    }

    /// <summary>The local address to send from (load runs spread their clients over loopback addresses); null: any.</summary>
    public System.Net.IPAddress? LocalAddress
    {
        get => m_transport.LocalAddress;
        set => m_transport.LocalAddress = value;
    }

    public long TransportBytesSent => m_transport.BytesSent;
    public long TransportBytesReceived => m_transport.BytesReceived;
    public long TransportPacketsSent => m_transport.PacketsSent;
    public long TransportPacketsReceived => m_transport.PacketsReceived;
    /// <summary>Whether this client's streams ride the server's stream path (else its connection).</summary>
    public bool IsStreamPathUp => m_transport.IsStreamPathUp;
    /// <summary>Datagrams that came to the stream path without this connection's tag, dropped.</summary>
    public long StreamPathDropped => m_transport.StreamPathDropped;
    /// <summary>Tests: greet this port instead of the one the server offers (a stream path that cannot be reached).</summary>
    internal int StreamPortOverride
    {
        get => m_transport.StreamPortOverride;
        set => m_transport.StreamPortOverride = value;
    }

    /// <summary>Loads a scene by name; set by the engine side. Used by <see cref="LoadLevel"/> and scene synchronisation.</summary>
    public Action<string>? LevelLoader
    {
        get => m_state.LevelLoader;
        set => m_state.LevelLoader = value;
    }

    /// <summary>Name of the active scene; set by the engine side so synchronisation loads only when it differs.</summary>
    public Func<string>? CurrentSceneName
    {
        get => m_state.CurrentSceneName;
        set => m_state.CurrentSceneName = value;
    }

    // ---- state ----
    public ClientState State => m_state.State;
    public bool IsConnected => State >= ClientState.ConnectedToServer && State != ClientState.Disconnecting;
    /// <summary>Connected and not in the middle of a join or leave: room operations may start.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToServer or ClientState.InLobby or ClientState.InRoom;
    public bool InLobby => State == ClientState.InLobby;
    public bool InRoom => m_state.InRoom;
    public NetworkRoom? CurrentRoom => m_state.CurrentRoom;
    public NetworkPlayer LocalPlayer => m_state.LocalPlayer;
    public bool IsMasterClient => m_state.IsMasterClient;
    public NetworkPlayer? MasterClient => InRoom ? CurrentRoom!.GetPlayer(CurrentRoom.MasterClientId) : null;
    /// <summary>Players of the room in actor order; empty outside a room.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => InRoom ? CurrentRoom!.Players.Values.ToList() : Array.Empty<NetworkPlayer>();
    public IReadOnlyList<RoomInfo> RoomList => m_state.RoomList;
    public int CountOfRooms => m_state.CountOfRooms;
    public int CountOfPlayers => m_state.CountOfPlayers;
    public string CloudRegion => m_state.CloudRegion;
    /// <summary>The TCP port of the connected server's HTTP side on <see cref="ServerHost"/>, from its welcome; 0 when it has none.</summary>
    public int ContentPort => m_state.ContentPort;
    public IReadOnlyDictionary<int, NetworkObjectInfo> Objects => m_state.Objects;
    /// <summary>Messages queued for the server; a frame's travel in one datagram.</summary>
    public long MessagesSent { get; private set; }
    /// <summary>Datagram bytes handed to the transport (without its headers).</summary>
    public long BytesSent { get; private set; }
    public long MessagesReceived => m_dispatcher.MessagesReceived;
    public long BytesReceived => m_dispatcher.BytesReceived;

    public string NickName
    {
        get => m_nickName;
        set
        {
            value = Nicknames.Fit(value);
            m_nickName = value;
            LocalPlayer.NickName = value;
            if (m_helloSent)
                SendReliable(new SetNicknameMessage(value));
        }
    }

    /// <summary>While on, a client that is not master follows the room property "curScn".</summary>
    public bool AutomaticallySyncScene
    {
        get => m_state.AutomaticallySyncScene;
        set => m_state.AutomaticallySyncScene = value;
    }

    /// <summary>
    /// While false, received messages are held in order instead of applied; <see cref="Poll"/> applies them once it is
    /// true again. A synchronised level load holds them so that objects and calls land in the new scene.
    /// </summary>
    public bool IsMessageQueueRunning
    {
        get => m_dispatcher.IsRunning;
        set => m_dispatcher.IsRunning = value;
    }

    // ---- lower-level events for the view layer ----
    public event Action<RpcEvent>? RpcReceived
    {
        add => m_state.RpcReceived += value;
        remove => m_state.RpcReceived -= value;
    }

    public event Action<NetworkObjectInfo>? ObjectInstantiated
    {
        add => m_state.ObjectInstantiated += value;
        remove => m_state.ObjectInstantiated -= value;
    }

    public event Action<int>? ObjectDestroyed
    {
        add => m_state.ObjectDestroyed += value;
        remove => m_state.ObjectDestroyed -= value;
    }

    public event StreamReceivedHandler? StreamReceived
    {
        add => m_state.StreamReceived += value;
        remove => m_state.StreamReceived -= value;
    }

    /// <summary>Round trip of an application ping in seconds, for tools and benchmarks.</summary>
    public event Action<double>? PongReceived
    {
        add => m_state.PongReceived += value;
        remove => m_state.PongReceived -= value;
    }

    /// <summary>The room refused an object this client built (its share of the room's objects is used up); nobody else has it.</summary>
    public event Action<int, RoomErrorCode, string>? ObjectRefused
    {
        add => m_state.ObjectRefused += value;
        remove => m_state.ObjectRefused -= value;
    }

    public void AddCallbackTarget(INetworkCallbacks target) => m_callbacks.Add(target);
    public void RemoveCallbackTarget(INetworkCallbacks target) => m_callbacks.Remove(target);

    // ---- connection ----
    public bool ConnectUsingSettings() => Connect(ServerHost, ServerPort);

    public bool Connect(string host, int port)
    {
        if (State != ClientState.Disconnected || !m_transport.Connect(host, port))
            return false;
        m_state.State = ClientState.Connecting;
        return true;
    }

    public void Disconnect()
    {
        if (!m_transport.IsRunning)
            return;
        m_state.State = ClientState.Disconnecting;
        m_transport.Disconnect();
    }

    public void Dispose()
    {
        if (!m_transport.IsRunning)
            return;
        m_transport.Stop();
        m_state.ResetAll();
    }

    /// <summary>Why and how the last connection ended, as the transport saw it (diagnostics).</summary>
    public string LastDisconnectDetail => m_transport.LastDisconnectDetail;

    /// <summary>Round-trip time to the server in milliseconds.</summary>
    public int GetPing() => m_transport.RoundTripTime;

    /// <summary>Delivers everything received since the last call and runs the callbacks on this thread.</summary>
    public void Poll()
    {
        if (!m_transport.IsRunning)
            return;
        m_dispatcher.ReleaseHeld();
        m_transport.Poll();
    }

    /// <summary>Sends what this frame queued (its requests in order as one datagram, its streams as another) and pushes it to the socket.</summary>
    public void Flush()
    {
        SendQueued(m_reliableOut, reliable: true);
        SendQueued(m_unreliableOut, reliable: false);
        m_transport.Flush();
    }

    private void SendQueued(WireWriter envelope, bool reliable)
    {
        if (Envelope.IsEmpty(envelope))
            return;
        if (m_transport.CanSend)
        {
            BytesSent += envelope.Length;
            if (reliable)
                m_transport.SendReliable(envelope.Span);
            else
                m_transport.SendUnreliable(envelope.Span);
        }
        envelope.Reset();
    }

    private void SendReliable<T>(in T message) where T : struct, IWireMessage<T> => Queue(m_reliableOut, m_writer.Reset().WriteMessage(message).Span, reliable: true);

    private void SendSignal(MessageType type) => Queue(m_reliableOut, m_writer.Reset().WriteSignal(type).Span, reliable: true);

    /// <summary>Adds a message to this frame's datagram; one that would outgrow the transport's limit is sent first.</summary>
    private void Queue(WireWriter envelope, ReadOnlySpan<byte> message, bool reliable)
    {
        if (!m_transport.CanSend)
            return;
        if (message.Length + Envelope.HEADER_BYTES + 3 > Envelope.Limit(reliable))
        {
            // The game's own messages are far smaller; one this big cannot travel and is not sent.
            Console.Error.WriteLine($"[network] a message of {message.Length} bytes is above the limit of {Envelope.Limit(reliable)}; not sent");
            return;
        }
        if (!Envelope.IsEmpty(envelope) && !Envelope.Fits(envelope, message.Length, reliable))
            SendQueued(envelope, reliable);
        if (Envelope.IsEmpty(envelope))
            Envelope.Begin(envelope, m_state.Serial);
        Envelope.Append(envelope, message);
        MessagesSent++;
    }

    // ---- lobby and rooms ----
    public bool JoinLobby()
    {
        if (!IsConnectedAndReady || InRoom || InLobby)
            return false;
        m_state.State = ClientState.JoiningLobby;
        SendSignal(MessageType.JoinLobby);
        return true;
    }

    public bool LeaveLobby()
    {
        if (!InLobby)
            return false;
        SendSignal(MessageType.LeaveLobby);
        return true;
    }

    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!IsConnectedAndReady || InRoom)
            return false;
        options ??= new RoomOptions();
        m_state.State = ClientState.Joining;
        SendReliable(new CreateRoomMessage(name ?? "", options.MaxPlayers, options.IsVisible, options.IsOpen, options.BroadcastPropsChangeToAll,
            options.CustomRoomProperties ?? new PropertyTable(), LocalPlayer.CustomProperties));
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!IsConnectedAndReady || InRoom)
            return false;
        m_state.State = ClientState.Joining;
        SendReliable(new JoinRoomMessage(name, LocalPlayer.CustomProperties));
        return true;
    }

    public bool JoinRandomRoom()
    {
        if (!IsConnectedAndReady || InRoom)
            return false;
        m_state.State = ClientState.Joining;
        SendReliable(new JoinRandomRoomMessage(LocalPlayer.CustomProperties));
        return true;
    }

    /// <summary>Leaves the room; the room keeps no inactive seat, so <paramref name="becomeInactive"/> has no effect.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        _ = becomeInactive;
        if (!InRoom)
            return false;
        m_state.State = ClientState.Leaving;
        SendSignal(MessageType.LeaveRoom);
        return true;
    }

    /// <summary>Changes a player's properties. Outside a room only the local player's table changes, and goes with the next join.</summary>
    public bool SetPlayerProperties(NetworkPlayer player, PropertyTable change)
    {
        if (!InRoom)
        {
            if (!player.IsLocal)
                return false;
            player.CustomProperties.Merge(WireValues.Normalize(change));
            return true;
        }
        SendReliable(new SetPlayerPropertiesMessage(player.ActorNumber, change));
        if (!CurrentRoom!.BroadcastPropsChangeToAll)
            m_state.ApplyPlayerProperties(player.ActorNumber, WireValues.Normalize(change));
        return true;
    }

    public bool SetRoomProperties(PropertyTable change)
    {
        if (!InRoom)
            return false;
        SendReliable(new SetRoomPropertiesMessage(change));
        if (!CurrentRoom!.BroadcastPropsChangeToAll)
            m_state.ApplyRoomProperties(WireValues.Normalize(change));
        return true;
    }

    public void SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (InRoom)
            SendReliable(new SetRoomFlagsMessage(isOpen, isVisible));
    }

    /// <summary>Loads a scene; the master client also writes "curScn" so that synchronised clients follow.</summary>
    public void LoadLevel(string sceneName)
    {
        if (IsMasterClient)
            SetRoomProperties(new PropertyTable { [CURRENT_SCENE_PROPERTY] = sceneName });
        LevelLoader?.Invoke(sceneName);
    }

    // ---- calls, objects and streams ----
    /// <summary>Sends a call by name. Outside a room it goes nowhere and returns false.</summary>
    public bool Rpc(int viewId, string method, RpcTarget target, int targetActor, params object?[] args)
    {
        if (!InRoom)
            return false;
        SendReliable(new RpcMessage(viewId, method, target, targetActor, args));
        return true;
    }

    /// <summary>Lowest free view id in the local player's range, or the room range for room objects.</summary>
    public int AllocateViewId(bool roomObject) => m_state.AllocateViewId(roomObject);

    /// <summary>Registers an object the caller has just created locally and tells the room. Returns its record.</summary>
    public NetworkObjectInfo? Instantiate(string template, Vector3 position, float rotation, bool roomObject)
    {
        if (!InRoom || (roomObject && !IsMasterClient))
            return null;
        var info = m_state.AddLocalObject(template, position, rotation, roomObject);
        SendReliable(new InstantiateMessage(info.ViewId, template, position, rotation, roomObject));
        return info;
    }

    /// <summary>Forgets a local object and tells the room; the caller destroys its own copy.</summary>
    public bool Destroy(int viewId)
    {
        if (!m_state.ForgetObject(viewId))
            return false;
        if (InRoom)
            SendReliable(new DestroyMessage(viewId));
        return true;
    }

    /// <summary>Removes every object the local player owns, here and on every client. Returns the view ids removed here.</summary>
    public List<int> DestroyPlayerObjects()
    {
        int actor = LocalPlayer.ActorNumber;
        var removed = m_state.ForgetObjects(o => !o.IsRoomObject && o.OwnerActor == actor);
        if (InRoom)
            SendSignal(MessageType.DestroyPlayerObjects);
        return removed;
    }

    /// <summary>Master client: removes every instantiated object of the room. Returns the view ids removed here.</summary>
    public List<int> DestroyAll()
    {
        if (!IsMasterClient)
            return new List<int>();
        var removed = m_state.ForgetObjects(_ => true);
        SendSignal(MessageType.DestroyAll);
        return removed;
    }

    /// <summary>Whether the local client writes this view's stream: its owner, or the master client for room and scene views.</summary>
    public bool IsController(int viewId, int ownerActor, bool isRoomObject) => m_state.IsController(viewId, ownerActor, isRoomObject);

    /// <summary>Starts this tick's stream batch; <paramref name="sentTime"/> is this client's clock in seconds.</summary>
    public void BeginStreamBatch(float sentTime)
    {
        m_streamEntryCount = 0;
        StreamBatch.Begin(m_streamWriter.Reset(), sentTime);
    }


    /// <summary>One view's entry: <paramref name="body"/> is a mask and the values present (see <see cref="StreamEntries"/>).</summary>
    public void AddStreamEntry(int viewId, ReadOnlySpan<byte> body)
    {
        if (m_streamEntryCount >= StreamBatch.MAX_ENTRIES)
            throw new InvalidOperationException("too many views in one stream batch");
        StreamBatch.WriteEntry(m_streamWriter, viewId, LocalPlayer.ActorNumber, body);
        m_streamEntryCount++;
    }

    /// <summary>Queues the batch for this frame's unreliable datagram; receivers keep the newest state of each view.</summary>
    public void EndStreamBatch()
    {
        if (m_streamEntryCount == 0 || !InRoom)
            return;
        // The server adds a few bytes when it relays the batch; it must still fit a datagram then.
        if (m_streamWriter.Length > Envelope.MAX_UNRELIABLE_BYTES - 16)
        {
            Console.Error.WriteLine($"[network] a stream batch of {m_streamWriter.Length} bytes is too big for a datagram; not sent");
            return;
        }
        Queue(m_unreliableOut, m_streamWriter.Span, reliable: false);
    }

    public void SendPing()
    {
        if (IsConnected)
            SendReliable(new PingMessage(m_clock.Elapsed.TotalSeconds));
    }

    // ---- what the transport reports ----
    bool IClientTransportEvents.IsEstablished => State is >= ClientState.ConnectedToServer and not ClientState.Disconnecting;

    void IClientTransportEvents.OnTransportConnected()
    {
        SendReliable(new HelloMessage(m_nickName));
        m_helloSent = true;
        Flush();
    }

    void IClientTransportEvents.OnTransportReceived(ReadOnlySpan<byte> datagram, byte channel, bool reliable) =>
        m_dispatcher.Receive(datagram, channel, reliable);

    void IClientTransportEvents.OnTransportDisconnected(DisconnectCause cause)
    {
        m_helloSent = false;
        m_reliableOut.Reset();
        m_unreliableOut.Reset();
        m_dispatcher.ClearHeld();
        bool wasInRoom = m_state.ResetAll();
        if (wasInRoom)
            m_callbacks.Raise(c => c.OnLeftRoom());
        m_callbacks.Raise(c => c.OnDisconnected(cause));
    }
}
