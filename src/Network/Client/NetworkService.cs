using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;

namespace Network;

public delegate void StreamReceivedHandler(int senderActor, float sentTime, int viewId, ReadOnlySpan<byte> payload);

/// <summary>
/// The client of the room service. Nothing happens on its own: <see cref="Poll"/> delivers received messages and runs the
/// callbacks on the caller's thread (the game's main thread, once per frame) and <see cref="Flush"/> pushes the tick's sends.
/// </summary>
public sealed class NetworkService : INetEventListener, IDisposable
{
    public const string CURRENT_SCENE_PROPERTY = "curScn";
    public const int DISCONNECT_TIMEOUT_MS = 2500;
    public const int DEFAULT_PORT = 7777;

    private static NetworkService? s_current;

    private readonly bool m_manualMode;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly WireWriter m_writer = new(512);
    private readonly WireWriter m_streamWriter = new(1024);
    private readonly List<INetworkCallbacks> m_callbacks = new();
    private readonly List<INetworkCallbacks> m_callbackSnapshot = new();
    private readonly HashSet<int> m_liveViewIds = new();
    private readonly Dictionary<int, NetworkObjectInfo> m_objects = new();
    private NetManager? m_manager;
    private NetPeer? m_peer;
    private string m_nickName = "";
    private bool m_userDisconnect;
    private bool m_automaticallySyncScene;
    private int m_streamEntryCount;
    private int m_streamCountOffset;
    private long m_lastManualUpdate;
    private IReadOnlyList<RoomInfo> m_roomList = Array.Empty<RoomInfo>();
    private string m_host = "";
    private int m_port;
    private int m_handshakeRetries;
    /// <summary>Handshakes refused by the transport as "peer not found" are retried this often before the connect fails.</summary>
    public const int HANDSHAKE_RETRIES = 3;
    private readonly Queue<byte[]> m_heldMessages = new();

    public NetworkService(bool manualMode = false)
    {
        m_manualMode = manualMode;
        LocalPlayer = new NetworkPlayer(-1, "", isLocal: true, new PropertyTable());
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
    public bool EnableTransportStatistics { get; set; }
    public long TransportBytesSent => m_manager?.Statistics.BytesSent ?? 0;
    public long TransportBytesReceived => m_manager?.Statistics.BytesReceived ?? 0;
    public long TransportPacketsSent => m_manager?.Statistics.PacketsSent ?? 0;
    public long TransportPacketsReceived => m_manager?.Statistics.PacketsReceived ?? 0;

    /// <summary>Loads a scene by name; set by the engine side. Used by <see cref="LoadLevel"/> and scene synchronisation.</summary>
    public Action<string>? LevelLoader { get; set; }
    /// <summary>Name of the active scene; set by the engine side so synchronisation loads only when it differs.</summary>
    public Func<string>? CurrentSceneName { get; set; }

    // ---- state ----
    public ClientState State { get; private set; } = ClientState.Disconnected;
    public bool IsConnected => State >= ClientState.ConnectedToServer && State != ClientState.Disconnecting;
    /// <summary>Connected and not in the middle of a join or leave: room operations may start.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToServer or ClientState.InLobby or ClientState.InRoom;
    public bool InLobby => State == ClientState.InLobby;
    public bool InRoom => State == ClientState.InRoom && CurrentRoom != null;
    public NetworkRoom? CurrentRoom { get; private set; }
    public NetworkPlayer LocalPlayer { get; private set; }
    public bool IsMasterClient => InRoom && CurrentRoom!.MasterClientId == LocalPlayer.ActorNumber;
    public NetworkPlayer? MasterClient => InRoom ? CurrentRoom!.GetPlayer(CurrentRoom.MasterClientId) : null;
    /// <summary>Players of the room in actor order; empty outside a room.</summary>
    public IReadOnlyList<NetworkPlayer> PlayerList => InRoom ? CurrentRoom!.Players.Values.ToList() : Array.Empty<NetworkPlayer>();
    public IReadOnlyList<RoomInfo> RoomList => m_roomList;
    public int CountOfRooms { get; private set; }
    public int CountOfPlayers { get; private set; }
    public string CloudRegion { get; private set; } = "";
    /// <summary>The TCP port of the connected server's HTTP side on <see cref="ServerHost"/>, from its welcome; 0 when it has none.</summary>
    public int ContentPort { get; private set; }
    public IReadOnlyDictionary<int, NetworkObjectInfo> Objects => m_objects;
    public long MessagesSent { get; private set; }
    public long BytesSent { get; private set; }
    public long MessagesReceived { get; private set; }
    public long BytesReceived { get; private set; }

    public string NickName
    {
        get => m_nickName;
        set
        {
            value ??= "";
            if (value.Length > ProtocolLimits.MAX_NICKNAME_LENGTH)
                value = value[..ProtocolLimits.MAX_NICKNAME_LENGTH];
            m_nickName = value;
            LocalPlayer.NickName = value;
            if (IsConnected)
            {
                ClientMessages.SetNickname(m_writer, value);
                SendReliable();
            }
        }
    }

    /// <summary>While on, a client that is not master follows the room property "curScn".</summary>
    public bool AutomaticallySyncScene
    {
        get => m_automaticallySyncScene;
        set
        {
            m_automaticallySyncScene = value;
            if (value)
                FollowRoomScene();
        }
    }

    /// <summary>
    /// While false, received messages are held in order instead of applied; <see cref="Poll"/> applies them once it is
    /// true again. A synchronised level load holds them so that objects and calls land in the new scene.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    // ---- lower-level events for the view layer ----
    public event Action<RpcEvent>? RpcReceived;
    public event Action<NetworkObjectInfo>? ObjectInstantiated;
    public event Action<int>? ObjectDestroyed;
    public event StreamReceivedHandler? StreamReceived;
    /// <summary>Round trip of an application ping in seconds, for tools and benchmarks.</summary>
    public event Action<double>? PongReceived;

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (!m_callbacks.Contains(target))
            m_callbacks.Add(target);
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => m_callbacks.Remove(target);

    private void Raise(Action<INetworkCallbacks> call)
    {
        // Targets may add or remove themselves inside a callback.
        m_callbackSnapshot.Clear();
        m_callbackSnapshot.AddRange(m_callbacks);
        foreach (var target in m_callbackSnapshot)
            if (m_callbacks.Contains(target))
                call(target);
    }

    // ---- connection ----
    public bool ConnectUsingSettings() => Connect(ServerHost, ServerPort);

    public bool Connect(string host, int port)
    {
        if (State != ClientState.Disconnected)
            return false;
        m_handshakeRetries = 0;
        return StartTransport(host, port);
    }

    private bool StartTransport(string host, int port)
    {
        m_host = host;
        m_port = port;
        m_manager = new NetManager(this)
        {
            ChannelsCount = 2,
            DisconnectTimeout = DISCONNECT_TIMEOUT_MS,
            AutoRecycle = true,
            UpdateTime = 15,
            IPv6Enabled = false,
            EnableStatistics = EnableTransportStatistics,
        };
        bool started = m_manualMode ? m_manager.StartInManualMode(0) : m_manager.Start();
        if (!started)
        {
            m_manager = null;
            return false;
        }
        m_userDisconnect = false;
        State = ClientState.Connecting;
        m_peer = m_manager.Connect(host, port, ProtocolLimits.CONNECTION_KEY);
        return true;
    }

    public void Disconnect()
    {
        if (m_manager == null)
            return;
        m_userDisconnect = true;
        State = ClientState.Disconnecting;
        var manager = m_manager;
        m_peer?.Disconnect();
        if (m_manualMode)
            manager.ManualUpdate(0);
        else
            manager.TriggerUpdate();
    }

    public void Dispose()
    {
        var manager = m_manager;
        if (manager == null)
            return;
        m_userDisconnect = true;
        m_peer?.Disconnect();
        manager.Stop();
        m_manager = null;
        m_peer = null;
        ResetRoom();
        State = ClientState.Disconnected;
    }

    /// <summary>Why and how the last connection ended, as the transport saw it (diagnostics).</summary>
    public string LastDisconnectDetail { get; private set; } = "";

    /// <summary>Round-trip time to the server in milliseconds.</summary>
    public int GetPing() => m_peer?.RoundTripTime ?? 0;

    /// <summary>Delivers everything received since the last call and runs the callbacks on this thread.</summary>
    public void Poll()
    {
        if (m_manager == null)
            return;
        if (m_manualMode)
        {
            long now = m_clock.ElapsedMilliseconds;
            m_manager.ManualUpdate((int)(now - m_lastManualUpdate));
            m_lastManualUpdate = now;
        }
        while (IsMessageQueueRunning && m_heldMessages.Count > 0)
            ReceiveSafely(m_heldMessages.Dequeue());
        m_manager?.PollEvents();
    }

    private void ReceiveSafely(ReadOnlySpan<byte> data)
    {
        try
        {
            Receive(data);
        }
        catch (ProtocolException e)
        {
            Console.Error.WriteLine($"[network] dropped a malformed message from the server: {e.Message}");
        }
    }

    /// <summary>Pushes this tick's sends to the socket now instead of at the transport's next update.</summary>
    public void Flush()
    {
        if (m_manager == null)
            return;
        if (m_manualMode)
            m_manager.ManualUpdate(0);
        else
            m_manager.TriggerUpdate();
    }

    private void SendReliable()
    {
        if (m_peer == null || m_peer.ConnectionState != ConnectionState.Connected)
            return;
        MessagesSent++;
        BytesSent += m_writer.Length;
        m_peer.Send(m_writer.Span, 0, DeliveryMethod.ReliableOrdered);
    }

    // ---- lobby and rooms ----
    public bool JoinLobby()
    {
        if (!IsConnectedAndReady || InRoom || InLobby)
            return false;
        State = ClientState.JoiningLobby;
        ClientMessages.Simple(m_writer, MessageType.JoinLobby);
        SendReliable();
        return true;
    }

    public bool LeaveLobby()
    {
        if (!InLobby)
            return false;
        ClientMessages.Simple(m_writer, MessageType.LeaveLobby);
        SendReliable();
        return true;
    }

    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        if (!IsConnectedAndReady || InRoom)
            return false;
        options ??= new RoomOptions();
        State = ClientState.Joining;
        ClientMessages.CreateRoom(m_writer, name ?? "", options.MaxPlayers, options.IsVisible, options.IsOpen, options.BroadcastPropsChangeToAll,
            options.CustomRoomProperties, LocalPlayer.CustomProperties);
        SendReliable();
        return true;
    }

    public bool JoinRoom(string name)
    {
        if (!IsConnectedAndReady || InRoom)
            return false;
        State = ClientState.Joining;
        ClientMessages.JoinRoom(m_writer, name, LocalPlayer.CustomProperties);
        SendReliable();
        return true;
    }

    public bool JoinRandomRoom()
    {
        if (!IsConnectedAndReady || InRoom)
            return false;
        State = ClientState.Joining;
        ClientMessages.JoinRandomRoom(m_writer, LocalPlayer.CustomProperties);
        SendReliable();
        return true;
    }

    /// <summary>Leaves the room; the room keeps no inactive seat, so <paramref name="becomeInactive"/> has no effect.</summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        _ = becomeInactive;
        if (!InRoom)
            return false;
        State = ClientState.Leaving;
        ClientMessages.Simple(m_writer, MessageType.LeaveRoom);
        SendReliable();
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
        ClientMessages.SetPlayerProperties(m_writer, player.ActorNumber, change);
        SendReliable();
        if (!CurrentRoom!.BroadcastPropsChangeToAll)
            ApplyPlayerProperties(player.ActorNumber, WireValues.Normalize(change));
        return true;
    }

    public bool SetRoomProperties(PropertyTable change)
    {
        if (!InRoom)
            return false;
        ClientMessages.SetRoomProperties(m_writer, change);
        SendReliable();
        if (!CurrentRoom!.BroadcastPropsChangeToAll)
            ApplyRoomProperties(WireValues.Normalize(change));
        return true;
    }

    public void SetRoomFlags(bool isOpen, bool isVisible)
    {
        if (!InRoom)
            return;
        ClientMessages.SetRoomFlags(m_writer, isOpen, isVisible);
        SendReliable();
    }

    /// <summary>Loads a scene; the master client also writes "curScn" so that synchronised clients follow.</summary>
    public void LoadLevel(string sceneName)
    {
        if (IsMasterClient)
            SetRoomProperties(new PropertyTable { [CURRENT_SCENE_PROPERTY] = sceneName });
        LevelLoader?.Invoke(sceneName);
    }

    private void FollowRoomScene()
    {
        if (!m_automaticallySyncScene || !InRoom || IsMasterClient)
            return;
        if (CurrentRoom!.CustomProperties.GetValueOrDefault(CURRENT_SCENE_PROPERTY) is not string scene || scene.Length == 0)
            return;
        if (CurrentSceneName?.Invoke() == scene)
            return;
        LevelLoader?.Invoke(scene);
    }

    // ---- calls, objects and streams ----
    /// <summary>Sends a call by name. Outside a room it goes nowhere and returns false.</summary>
    public bool Rpc(int viewId, string method, RpcTarget target, int targetActor, params object?[] args)
    {
        if (!InRoom)
            return false;
        ClientMessages.Rpc(m_writer, viewId, method, target, targetActor, args);
        SendReliable();
        return true;
    }

    /// <summary>Lowest free view id in the local player's range, or the room range for room objects.</summary>
    public int AllocateViewId(bool roomObject)
    {
        if (!InRoom)
            throw new InvalidOperationException("view ids are allocated only in a room");
        int start = roomObject ? ProtocolLimits.SCENE_VIEW_ID_END : LocalPlayer.ActorNumber * ProtocolLimits.VIEW_IDS_PER_ACTOR + 1;
        int end = roomObject ? ProtocolLimits.VIEW_IDS_PER_ACTOR : (LocalPlayer.ActorNumber + 1) * ProtocolLimits.VIEW_IDS_PER_ACTOR;
        for (int id = start; id < end; id++)
            if (!m_liveViewIds.Contains(id))
                return id;
        throw new InvalidOperationException("no free view id");
    }

    /// <summary>Registers an object the caller has just created locally and tells the room. Returns its record.</summary>
    public NetworkObjectInfo? Instantiate(string template, Vector3 position, float rotation, bool roomObject)
    {
        if (!InRoom || (roomObject && !IsMasterClient))
            return null;
        int viewId = AllocateViewId(roomObject);
        var info = new NetworkObjectInfo(viewId, roomObject ? 0 : LocalPlayer.ActorNumber, template, position, rotation, roomObject);
        m_liveViewIds.Add(viewId);
        m_objects[viewId] = info;
        ClientMessages.Instantiate(m_writer, viewId, template, position, rotation, roomObject);
        SendReliable();
        return info;
    }

    /// <summary>Forgets a local object and tells the room; the caller destroys its own copy.</summary>
    public bool Destroy(int viewId)
    {
        if (!m_objects.Remove(viewId))
            return false;
        m_liveViewIds.Remove(viewId);
        if (InRoom)
        {
            ClientMessages.Destroy(m_writer, viewId);
            SendReliable();
        }
        return true;
    }

    /// <summary>Removes every object the local player owns, here and on every client. Returns the view ids removed here.</summary>
    public List<int> DestroyPlayerObjects()
    {
        var removed = m_objects.Values.Where(o => !o.IsRoomObject && o.OwnerActor == LocalPlayer.ActorNumber).Select(o => o.ViewId).ToList();
        ForgetObjects(removed);
        if (InRoom)
        {
            ClientMessages.Simple(m_writer, MessageType.DestroyPlayerObjects);
            SendReliable();
        }
        return removed;
    }

    /// <summary>Master client: removes every instantiated object of the room. Returns the view ids removed here.</summary>
    public List<int> DestroyAll()
    {
        if (!IsMasterClient)
            return new List<int>();
        var removed = m_objects.Keys.ToList();
        ForgetObjects(removed);
        ClientMessages.Simple(m_writer, MessageType.DestroyAll);
        SendReliable();
        return removed;
    }

    private void ForgetObjects(List<int> viewIds)
    {
        foreach (int viewId in viewIds)
        {
            m_objects.Remove(viewId);
            m_liveViewIds.Remove(viewId);
        }
    }

    /// <summary>Whether the local client writes this view's stream: its owner, or the master client for room and scene views.</summary>
    public bool IsController(int viewId, int ownerActor, bool isRoomObject) =>
        InRoom && (isRoomObject || ownerActor == 0 ? IsMasterClient : ownerActor == LocalPlayer.ActorNumber);

    public void BeginStreamBatch(float sentTime)
    {
        m_streamEntryCount = 0;
        m_streamWriter.Reset().WriteType(MessageType.StreamBatch);
        m_streamWriter.WriteFloat(sentTime);
        // Entry count as a fixed-width varint slot so it can be filled in at the end.
        m_streamCountOffset = m_streamWriter.Length;
        m_streamWriter.WriteByte(0);
    }

    public void AddStreamEntry(int viewId, ReadOnlySpan<byte> payload)
    {
        if (m_streamEntryCount >= Math.Min(ProtocolLimits.MAX_STREAM_ENTRIES, 127))
            throw new InvalidOperationException("too many views in one stream batch");
        if (payload.Length > ProtocolLimits.MAX_STREAM_ENTRY_BYTES)
            throw new InvalidOperationException($"stream of view {viewId} is {payload.Length} bytes, above {ProtocolLimits.MAX_STREAM_ENTRY_BYTES}");
        ClientMessages.StreamBatchEntry(m_streamWriter, viewId, payload);
        m_streamEntryCount++;
    }

    /// <summary>Sends the batch as one sequenced packet (older batches arriving late are discarded by the transport).</summary>
    public void EndStreamBatch()
    {
        if (m_streamEntryCount == 0 || !InRoom || m_peer == null || m_peer.ConnectionState != ConnectionState.Connected)
            return;
        m_streamWriter.Buffer[m_streamCountOffset] = (byte)m_streamEntryCount;
        MessagesSent++;
        BytesSent += m_streamWriter.Length;
        m_peer.Send(m_streamWriter.Span, 1, DeliveryMethod.Sequenced);
    }

    public void SendPing()
    {
        if (!IsConnected)
            return;
        ClientMessages.Ping(m_writer, m_clock.Elapsed.TotalSeconds);
        SendReliable();
    }

    // ---- receiving ----
    private void ResetRoom()
    {
        CurrentRoom = null;
        m_objects.Clear();
        m_liveViewIds.Clear();
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsMasterClient = false;
    }

    private void Receive(ReadOnlySpan<byte> data)
    {
        MessagesReceived++;
        BytesReceived += data.Length;
        var reader = new WireReader(data);
        var type = reader.ReadType();
        switch (type)
        {
            case MessageType.Welcome:
                reader.ReadInt();
                CloudRegion = reader.ReadString(64);
                // A server without an HTTP side (or from before it existed) sends no port.
                int contentPort = reader.AtEnd ? 0 : reader.ReadInt();
                ContentPort = contentPort is > 0 and <= 65535 ? contentPort : 0;
                State = ClientState.ConnectedToServer;
                Raise(c => c.OnConnectedToServer());
                break;
            case MessageType.LobbyJoined:
                State = ClientState.InLobby;
                Raise(c => c.OnJoinedLobby());
                break;
            case MessageType.LobbyLeft:
                if (State == ClientState.InLobby)
                    State = ClientState.ConnectedToServer;
                Raise(c => c.OnLeftLobby());
                break;
            case MessageType.LobbyStatistics:
                CountOfRooms = reader.ReadInt();
                CountOfPlayers = reader.ReadInt();
                Raise(c => c.OnLobbyStatisticsUpdate());
                break;
            case MessageType.RoomList:
                ReceiveRoomList(ref reader);
                break;
            case MessageType.RoomJoined:
                ReceiveRoomJoined(ref reader);
                break;
            case MessageType.CreateRoomFailed:
            case MessageType.JoinRoomFailed:
            case MessageType.JoinRandomFailed:
                ReceiveFailure(type, ref reader);
                break;
            case MessageType.PlayerEntered:
                ReceivePlayerEntered(ref reader);
                break;
            case MessageType.PlayerLeft:
                ReceivePlayerLeft(reader.ReadInt());
                break;
            case MessageType.MasterClientSwitched:
                ReceiveMasterSwitched(reader.ReadInt());
                break;
            case MessageType.PlayerPropertiesChanged:
            {
                int actor = reader.ReadInt();
                var change = reader.ReadTable();
                if (InRoom)
                    ApplyPlayerProperties(actor, change);
                break;
            }
            case MessageType.RoomPropertiesChanged:
            {
                var change = reader.ReadTable();
                if (InRoom)
                    ApplyRoomProperties(change);
                break;
            }
            case MessageType.RoomFlagsChanged:
            {
                bool isOpen = reader.ReadBool();
                bool isVisible = reader.ReadBool();
                CurrentRoom?.ApplyFlags(isOpen, isVisible);
                break;
            }
            case MessageType.RpcEvent:
                ReceiveRpc(ref reader);
                break;
            case MessageType.InstantiateEvent:
                ReceiveInstantiate(ref reader);
                break;
            case MessageType.DestroyEvent:
            {
                int viewId = reader.ReadInt();
                if (InRoom && m_objects.Remove(viewId))
                {
                    m_liveViewIds.Remove(viewId);
                    ObjectDestroyed?.Invoke(viewId);
                }
                break;
            }
            case MessageType.StreamEvent:
                ReceiveStream(ref reader);
                break;
            case MessageType.LeftRoom:
                ResetRoom();
                State = ClientState.ConnectedToServer;
                Raise(c => c.OnLeftRoom());
                break;
            case MessageType.Pong:
                PongReceived?.Invoke(m_clock.Elapsed.TotalSeconds - reader.ReadDouble());
                break;
            case MessageType.PlayerNicknameChanged:
            {
                int actor = reader.ReadInt();
                string nickname = reader.ReadString(ProtocolLimits.MAX_NICKNAME_LENGTH);
                if (CurrentRoom?.GetPlayer(actor) is { } player)
                    player.NickName = nickname;
                break;
            }
            default:
                throw new ProtocolException($"unexpected message type {(byte)type}");
        }
    }

    private void ReceiveRoomList(ref WireReader reader)
    {
        int count = reader.ReadCount(ProtocolLimits.MAX_ROOM_LIST);
        var rooms = new List<RoomInfo>(count);
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH);
            int players = reader.ReadInt();
            int maxPlayers = reader.ReadInt();
            bool isOpen = reader.ReadBool();
            bool isVisible = reader.ReadBool();
            bool removed = reader.ReadBool();
            rooms.Add(new RoomInfo(name, players, maxPlayers, isOpen, isVisible, removed));
        }
        m_roomList = rooms;
        Raise(c => c.OnRoomListUpdate(rooms));
    }

    private void ReceiveRoomJoined(ref WireReader reader)
    {
        bool created = reader.ReadBool();
        string name = reader.ReadString(ProtocolLimits.MAX_ROOM_NAME_LENGTH);
        int maxPlayers = reader.ReadInt();
        bool isOpen = reader.ReadBool();
        bool isVisible = reader.ReadBool();
        bool broadcast = reader.ReadBool();
        var roomProperties = reader.ReadTable();
        int localActor = reader.ReadInt();
        int masterActor = reader.ReadInt();
        var room = new NetworkRoom(this, name, maxPlayers, isOpen, isVisible, broadcast, roomProperties) { MasterClientId = masterActor };
        int playerCount = reader.ReadCount(ProtocolLimits.MAX_PLAYERS_PER_ROOM);
        for (int i = 0; i < playerCount; i++)
        {
            int actor = reader.ReadInt();
            string nickname = reader.ReadString(ProtocolLimits.MAX_NICKNAME_LENGTH);
            var properties = reader.ReadTable();
            NetworkPlayer player;
            if (actor == localActor)
            {
                player = LocalPlayer;
                player.ActorNumber = actor;
                player.CustomProperties = properties;
            }
            else
            {
                player = new NetworkPlayer(actor, nickname, isLocal: false, properties);
            }
            player.IsMasterClient = actor == masterActor;
            room.Players[actor] = player;
        }
        m_objects.Clear();
        m_liveViewIds.Clear();
        int objectCount = reader.ReadCount(ProtocolLimits.MAX_OBJECTS_PER_ROOM);
        var objects = new List<NetworkObjectInfo>(objectCount);
        for (int i = 0; i < objectCount; i++)
            objects.Add(ReadObject(ref reader, ownerFirst: true));
        CurrentRoom = room;
        State = ClientState.InRoom;
        if (created)
            Raise(c => c.OnCreatedRoom());
        Raise(c => c.OnJoinedRoom());
        foreach (var info in objects)
            AddObject(info);
        FollowRoomScene();
    }

    private static NetworkObjectInfo ReadObject(ref WireReader reader, bool ownerFirst)
    {
        _ = ownerFirst;
        int viewId = reader.ReadInt();
        int owner = reader.ReadInt();
        string template = reader.ReadString(ProtocolLimits.MAX_TEMPLATE_NAME_LENGTH);
        var position = reader.ReadVector3();
        float rotation = reader.ReadFloat();
        bool isRoomObject = reader.ReadBool();
        return new NetworkObjectInfo(viewId, owner, template, position, rotation, isRoomObject);
    }

    private void AddObject(NetworkObjectInfo info)
    {
        m_objects[info.ViewId] = info;
        m_liveViewIds.Add(info.ViewId);
        ObjectInstantiated?.Invoke(info);
    }

    private void ReceiveFailure(MessageType type, ref WireReader reader)
    {
        var code = (RoomErrorCode)reader.ReadInt();
        string message = reader.ReadString(256);
        if (State == ClientState.Joining)
            State = ClientState.ConnectedToServer;
        switch (type)
        {
            case MessageType.CreateRoomFailed: Raise(c => c.OnCreateRoomFailed(code, message)); break;
            case MessageType.JoinRoomFailed: Raise(c => c.OnJoinRoomFailed(code, message)); break;
            default: Raise(c => c.OnJoinRandomFailed(code, message)); break;
        }
    }

    private void ReceivePlayerEntered(ref WireReader reader)
    {
        int actor = reader.ReadInt();
        string nickname = reader.ReadString(ProtocolLimits.MAX_NICKNAME_LENGTH);
        var properties = reader.ReadTable();
        if (!InRoom)
            return;
        var player = new NetworkPlayer(actor, nickname, isLocal: false, properties);
        CurrentRoom!.Players[actor] = player;
        Raise(c => c.OnPlayerEnteredRoom(player));
    }

    private void ReceivePlayerLeft(int actor)
    {
        if (!InRoom || !CurrentRoom!.Players.Remove(actor, out var player))
            return;
        Raise(c => c.OnPlayerLeftRoom(player));
    }

    private void ReceiveMasterSwitched(int actor)
    {
        if (!InRoom)
            return;
        var room = CurrentRoom!;
        room.MasterClientId = actor;
        foreach (var player in room.Players.Values)
            player.IsMasterClient = player.ActorNumber == actor;
        if (room.GetPlayer(actor) is { } master)
            Raise(c => c.OnMasterClientSwitched(master));
    }

    private void ApplyPlayerProperties(int actor, PropertyTable change)
    {
        if (CurrentRoom?.GetPlayer(actor) is not { } player)
            return;
        player.CustomProperties.Merge(change);
        Raise(c => c.OnPlayerPropertiesUpdate(player, change));
    }

    private void ApplyRoomProperties(PropertyTable change)
    {
        CurrentRoom!.CustomProperties.Merge(change);
        Raise(c => c.OnRoomPropertiesUpdate(change));
        if (change.ContainsKey(CURRENT_SCENE_PROPERTY))
            FollowRoomScene();
    }

    private void ReceiveRpc(ref WireReader reader)
    {
        int sender = reader.ReadInt();
        int viewId = reader.ReadInt();
        string method = reader.ReadString(ProtocolLimits.MAX_METHOD_NAME_LENGTH);
        int count = reader.ReadCount(ProtocolLimits.MAX_RPC_ARGUMENTS);
        var args = new object?[count];
        for (int i = 0; i < count; i++)
            args[i] = reader.ReadValue();
        if (InRoom)
            RpcReceived?.Invoke(new RpcEvent(sender, viewId, method, args));
    }

    private void ReceiveInstantiate(ref WireReader reader)
    {
        var info = ReadObject(ref reader, ownerFirst: true);
        if (InRoom && !m_objects.ContainsKey(info.ViewId))
            AddObject(info);
    }

    private void ReceiveStream(ref WireReader reader)
    {
        int sender = reader.ReadInt();
        float sentTime = reader.ReadFloat();
        int count = reader.ReadCount(ProtocolLimits.MAX_STREAM_ENTRIES);
        if (!InRoom)
            return;
        for (int i = 0; i < count; i++)
        {
            int viewId = reader.ReadInt();
            var payload = reader.ReadBytes(ProtocolLimits.MAX_STREAM_ENTRY_BYTES);
            StreamReceived?.Invoke(sender, sentTime, viewId, payload);
        }
    }

    // ---- transport callbacks (run inside PollEvents, so on the polling thread) ----
    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        ClientMessages.Hello(m_writer, m_nickName);
        SendReliable();
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var cause = m_userDisconnect ? DisconnectCause.DisconnectByClient : info.Reason switch
        {
            DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected or DisconnectReason.HostUnreachable
                or DisconnectReason.NetworkUnreachable or DisconnectReason.InvalidProtocol => DisconnectCause.ConnectFailed,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosed,
            _ => DisconnectCause.Timeout,
        };
        LastDisconnectDetail = $"{info.Reason} (socket {info.SocketErrorCode}) after {peer.TimeSinceLastPacket} ms without a packet, " +
            $"state {State}, local port {m_manager?.LocalPort}, remote {peer}";
        // Under load the transport's handshake can cross with a repeated request and be refused as "peer not found"
        // although the server is there; start the handshake again before reporting a failed connect.
        if (!m_userDisconnect && State == ClientState.Connecting && info.Reason == DisconnectReason.PeerNotFound && m_handshakeRetries < HANDSHAKE_RETRIES)
        {
            m_handshakeRetries++;
            m_manager?.Stop();
            m_manager = null;
            m_peer = null;
            if (StartTransport(m_host, m_port))
                return;
        }
        var manager = m_manager;
        m_manager = null;
        m_peer = null;
        bool wasInRoom = InRoom;
        m_heldMessages.Clear();
        ResetRoom();
        State = ClientState.Disconnected;
        m_roomList = Array.Empty<RoomInfo>();
        // Stopping inside the manager's own callback is allowed; it only ends its threads.
        manager?.Stop();
        if (wasInRoom)
            Raise(c => c.OnLeftRoom());
        Raise(c => c.OnDisconnected(cause));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        if (IsMessageQueueRunning && m_heldMessages.Count == 0)
            ReceiveSafely(reader.GetRemainingBytesSpan());
        else
            m_heldMessages.Enqueue(reader.GetRemainingBytes());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Console.Error.WriteLine($"[network] socket error {socketError}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
