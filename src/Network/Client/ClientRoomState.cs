using System.Numerics;

namespace Network;

public delegate void StreamReceivedHandler(int senderActor, float sentTime, int viewId, ReadOnlySpan<byte> payload);

/// <summary>
/// What the client knows of the service: its connection state, the lobby, the room it is in with its players, the
/// network objects, and the scene the room wants. Changed only by the dispatcher (server events) and by the service
/// for the local player's own requests; raises the callbacks.
/// </summary>
internal sealed class ClientRoomState
{
    public const string CURRENT_SCENE_PROPERTY = "curScn";

    /// <summary>Views removed before this client heard of them (another sender's destroy overtook the creation), remembered this long.</summary>
    public const int MAX_TOMBSTONES = 1024;

    private readonly IRoomRequests m_requests;
    private readonly CallbackTargets m_callbacks;
    private readonly HashSet<int> m_liveViewIds = new();
    private readonly Dictionary<int, NetworkObjectInfo> m_objects = new();
    /// <summary>Players that left this room; actor numbers are never given twice in a room, so a late "entered" is stale.</summary>
    private readonly HashSet<int> m_departed = new();
    private readonly HashSet<int> m_tombstones = new();
    private readonly List<RoomInfo> m_roomList = new();
    /// <summary>Each sender's clock in milliseconds, unwrapped from the 16 bits its batches carry.</summary>
    private readonly Dictionary<int, long> m_senderClocks = new();
    private bool m_automaticallySyncScene;
    private NetworkRoom? m_joiningRoom;
    private bool m_joiningCreated;
    private int m_pendingMembers;
    private int m_pendingObjects;
    private int m_masterEpoch;

    public ClientRoomState(IRoomRequests requests, CallbackTargets callbacks)
    {
        m_requests = requests;
        m_callbacks = callbacks;
        LocalPlayer = new NetworkPlayer(-1, "", isLocal: true, new PropertyTable());
    }

    public ClientState State { get; set; } = ClientState.Disconnected;
    public NetworkRoom? CurrentRoom { get; private set; }
    public NetworkPlayer LocalPlayer { get; }
    public bool InRoom => State == ClientState.InRoom && CurrentRoom != null;
    public bool IsMasterClient => InRoom && CurrentRoom!.MasterClientId == LocalPlayer.ActorNumber;
    /// <summary>The lobby's visible rooms, kept up to date from the lobby's changed rows.</summary>
    public IReadOnlyList<RoomInfo> RoomList => m_roomList;
    /// <summary>The serial of the room this client is in (or was last in): the server counts this connection's joins.</summary>
    public byte Serial { get; private set; }
    /// <summary>In a room with the whole join answer applied: room traffic may run.</summary>
    public bool IsJoinComplete => InRoom && m_pendingObjects == 0;
    /// <summary>A create or join is on its way, or its answer is not complete yet.</summary>
    public bool IsJoining => State == ClientState.Joining || (InRoom && m_pendingObjects > 0);

    /// <summary>Whether room traffic with this serial belongs to the join under way (it overtook the answer).</summary>
    public bool AwaitsJoin(byte serial) =>
        (State == ClientState.Joining && serial == (byte)(Serial + 1)) || (InRoom && m_pendingObjects > 0 && serial == Serial);

    public event Action<int, RoomErrorCode, string>? ObjectRefused;
    public int CountOfRooms { get; private set; }
    public int CountOfPlayers { get; private set; }
    public string CloudRegion { get; private set; } = "";
    public int ContentPort { get; private set; }
    public IReadOnlyDictionary<int, NetworkObjectInfo> Objects => m_objects;

    public event Action<RpcEvent>? RpcReceived;
    public event Action<NetworkObjectInfo>? ObjectInstantiated;
    public event Action<int>? ObjectDestroyed;
    public event StreamReceivedHandler? StreamReceived;
    public event Action<double>? PongReceived;

    public Action<string>? LevelLoader { get; set; }
    public Func<string>? CurrentSceneName { get; set; }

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

    // ---- the local player's own changes ----

    public void ResetRoom()
    {
        CurrentRoom = null;
        m_joiningRoom = null;
        m_pendingMembers = m_pendingObjects = 0;
        m_objects.Clear();
        m_liveViewIds.Clear();
        m_departed.Clear();
        m_tombstones.Clear();
        m_senderClocks.Clear();
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsMasterClient = false;
    }

    /// <summary>The connection ended: everything the server told goes. Returns whether the client was in a room.</summary>
    public bool ResetAll()
    {
        bool wasInRoom = InRoom;
        ResetRoom();
        State = ClientState.Disconnected;
        m_roomList.Clear();
        // A new connection counts its joins from the start.
        Serial = 0;
        return wasInRoom;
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

    public NetworkObjectInfo AddLocalObject(string template, Vector3 position, float rotation, bool roomObject)
    {
        int viewId = AllocateViewId(roomObject);
        var info = new NetworkObjectInfo(viewId, roomObject ? 0 : LocalPlayer.ActorNumber, template, position, rotation, roomObject);
        m_liveViewIds.Add(viewId);
        m_objects[viewId] = info;
        return info;
    }

    public bool ForgetObject(int viewId)
    {
        if (!m_objects.Remove(viewId))
            return false;
        m_liveViewIds.Remove(viewId);
        return true;
    }

    public List<int> ForgetObjects(Func<NetworkObjectInfo, bool> which)
    {
        var removed = m_objects.Values.Where(which).Select(o => o.ViewId).ToList();
        foreach (int viewId in removed)
            ForgetObject(viewId);
        return removed;
    }

    /// <summary>Whether the local client writes this view's stream: its owner, or the master client for room and scene views.</summary>
    public bool IsController(int viewId, int ownerActor, bool isRoomObject) =>
        InRoom && (isRoomObject || ownerActor == 0 ? IsMasterClient : ownerActor == LocalPlayer.ActorNumber);

    public void FollowRoomScene()
    {
        if (!m_automaticallySyncScene || !InRoom || IsMasterClient)
            return;
        if (CurrentRoom!.CustomProperties.GetValueOrDefault(CURRENT_SCENE_PROPERTY) is not string scene || scene.Length == 0)
            return;
        if (CurrentSceneName?.Invoke() == scene)
            return;
        LevelLoader?.Invoke(scene);
    }

    // ---- what the server tells ----

    public void ApplyWelcome(in WelcomeMessage message)
    {
        CloudRegion = message.Region;
        ContentPort = message.ContentPort;
        State = ClientState.ConnectedToServer;
        m_callbacks.Raise(c => c.OnConnectedToServer());
    }

    public void ApplyLobbyJoined()
    {
        State = ClientState.InLobby;
        m_callbacks.Raise(c => c.OnJoinedLobby());
    }

    public void ApplyLobbyLeft()
    {
        if (State == ClientState.InLobby)
            State = ClientState.ConnectedToServer;
        m_callbacks.Raise(c => c.OnLeftLobby());
    }

    public void ApplyLobbyStatistics(in LobbyStatisticsMessage message)
    {
        CountOfRooms = message.Rooms;
        CountOfPlayers = message.Players;
        m_callbacks.Raise(c => c.OnLobbyStatisticsUpdate());
    }

    /// <summary>The whole list replaces the known one; changed rows update it, removed rows take their room out.</summary>
    public void ApplyRoomList(in RoomListMessage message)
    {
        if (message.IsFull)
            m_roomList.Clear();
        foreach (var row in message.Rooms)
        {
            int index = m_roomList.FindIndex(known => known.Name == row.Name);
            if (row.RemovedFromList)
            {
                if (index >= 0)
                    m_roomList.RemoveAt(index);
            }
            else if (index >= 0)
                m_roomList[index] = row;
            else
                m_roomList.Add(row);
        }
        var rows = message.Rooms;
        m_callbacks.Raise(c => c.OnRoomListUpdate(rows));
    }

    /// <summary>The join answer begins: the room; its players and objects follow on the same channel.</summary>
    public void ApplyRoomJoined(in RoomJoinedMessage message)
    {
        ResetRoom();
        m_joiningRoom = new NetworkRoom(m_requests, message.Name, message.MaxPlayers, message.IsOpen, message.IsVisible, message.BroadcastProperties,
            message.RoomProperties) { MasterClientId = message.MasterActor };
        m_joiningCreated = message.Created;
        m_pendingMembers = message.PlayerCount;
        m_pendingObjects = message.ObjectCount;
        m_masterEpoch = message.MasterEpoch;
        Serial = message.Serial;
        LocalPlayer.ActorNumber = message.LocalActor;
        if (m_pendingMembers == 0)
            throw new ProtocolException("a join answer without players");
    }

    /// <summary>One player of the join answer; with the last one the client is in the room.</summary>
    public void ApplyRoomMember(in RoomMemberMessage message)
    {
        var room = m_joiningRoom ?? throw new ProtocolException("room member outside a join answer");
        var member = message.Player;
        NetworkPlayer player;
        if (member.Actor == LocalPlayer.ActorNumber)
        {
            player = LocalPlayer;
            player.CustomProperties = member.Properties;
        }
        else
        {
            player = new NetworkPlayer(member.Actor, member.Nickname, isLocal: false, member.Properties);
        }
        player.IsMasterClient = member.Actor == room.MasterClientId;
        room.Players[member.Actor] = player;
        if (--m_pendingMembers > 0)
            return;
        m_joiningRoom = null;
        CurrentRoom = room;
        State = ClientState.InRoom;
        if (m_joiningCreated)
            m_callbacks.Raise(c => c.OnCreatedRoom());
        m_callbacks.Raise(c => c.OnJoinedRoom());
        if (m_pendingObjects == 0)
            FollowRoomScene();
    }

    /// <summary>One live object of the join answer; with the last one the answer is complete.</summary>
    public void ApplyJoinObject(in InstantiateEventMessage message)
    {
        if (!InRoom || m_pendingObjects == 0)
            throw new ProtocolException("join object outside a join answer");
        if (!m_objects.ContainsKey(message.Object.ViewId))
            AddRemoteObject(message.Object);
        if (--m_pendingObjects == 0)
            FollowRoomScene();
    }

    public void ApplyRequestFailed(in RoomRequestFailedMessage message)
    {
        if (State == ClientState.Joining)
            State = ClientState.ConnectedToServer;
        var (code, text) = (message.Code, message.Message);
        switch (message.Request)
        {
            case RoomRequest.Create: m_callbacks.Raise(c => c.OnCreateRoomFailed(code, text)); break;
            case RoomRequest.Join: m_callbacks.Raise(c => c.OnJoinRoomFailed(code, text)); break;
            default: m_callbacks.Raise(c => c.OnJoinRandomFailed(code, text)); break;
        }
    }

    public void ApplyLeftRoom()
    {
        ResetRoom();
        State = ClientState.ConnectedToServer;
        m_callbacks.Raise(c => c.OnLeftRoom());
    }

    /// <summary>Heard on every room channel: applied once, and never after the same player has left.</summary>
    public void ApplyPlayerEntered(in PlayerEnteredMessage message)
    {
        var member = message.Player;
        if (!InRoom || CurrentRoom!.Players.ContainsKey(member.Actor) || m_departed.Contains(member.Actor))
            return;
        var player = new NetworkPlayer(member.Actor, member.Nickname, isLocal: false, member.Properties);
        CurrentRoom!.Players[member.Actor] = player;
        m_callbacks.Raise(c => c.OnPlayerEnteredRoom(player));
    }

    public void ApplyPlayerLeft(in PlayerLeftMessage message)
    {
        if (!InRoom)
            return;
        m_departed.Add(message.Actor);
        if (!CurrentRoom!.Players.Remove(message.Actor, out var player))
            return;
        m_callbacks.Raise(c => c.OnPlayerLeftRoom(player));
    }

    /// <summary>Heard on every room channel: each switch applies once, and an older one never after a newer.</summary>
    public void ApplyMasterSwitched(in MasterClientSwitchedMessage message)
    {
        if (!InRoom || message.Epoch <= m_masterEpoch)
            return;
        m_masterEpoch = message.Epoch;
        var room = CurrentRoom!;
        room.MasterClientId = message.Actor;
        foreach (var player in room.Players.Values)
            player.IsMasterClient = player.ActorNumber == message.Actor;
        if (room.GetPlayer(message.Actor) is { } master)
            m_callbacks.Raise(c => c.OnMasterClientSwitched(master));
    }

    public void ApplyPlayerNickname(in PlayerNicknameChangedMessage message)
    {
        if (CurrentRoom?.GetPlayer(message.Actor) is { } player)
            player.NickName = message.Nickname;
    }

    public void ApplyPlayerProperties(int actor, PropertyTable change)
    {
        if (!InRoom || CurrentRoom!.GetPlayer(actor) is not { } player)
            return;
        player.CustomProperties.Merge(change);
        m_callbacks.Raise(c => c.OnPlayerPropertiesUpdate(player, change));
    }

    public void ApplyRoomProperties(PropertyTable change)
    {
        if (!InRoom)
            return;
        CurrentRoom!.CustomProperties.Merge(change);
        m_callbacks.Raise(c => c.OnRoomPropertiesUpdate(change));
        if (change.ContainsKey(CURRENT_SCENE_PROPERTY))
            FollowRoomScene();
    }

    public void ApplyRoomFlags(in RoomFlagsChangedMessage message) => CurrentRoom?.ApplyFlags(message.IsOpen, message.IsVisible);

    public void ApplyRpc(in RpcEventMessage message)
    {
        if (InRoom)
            RpcReceived?.Invoke(new RpcEvent(message.SenderActor, message.ViewId, message.Method, message.Args));
    }

    public void ApplyInstantiate(in InstantiateEventMessage message)
    {
        int viewId = message.Object.ViewId;
        // Removed already, by a sender whose destroy came in ahead of the owner's creation.
        if (!InRoom || m_tombstones.Remove(viewId) || m_objects.ContainsKey(viewId))
            return;
        AddRemoteObject(message.Object);
    }

    public void ApplyDestroy(in DestroyEventMessage message)
    {
        if (!InRoom)
            return;
        if (ForgetObject(message.ViewId))
            ObjectDestroyed?.Invoke(message.ViewId);
        else if (m_tombstones.Count < MAX_TOMBSTONES)
            m_tombstones.Add(message.ViewId);
    }

    /// <summary>The room refused an object this client built: nobody else has it, so it is forgotten here too.</summary>
    public void ApplyInstantiateRefused(in InstantiateRefusedMessage message)
    {
        if (!InRoom || !ForgetObject(message.ViewId))
            return;
        var (viewId, code, text) = (message.ViewId, message.Code, message.Message);
        ObjectRefused?.Invoke(viewId, code, text);
    }

    /// <summary>A sender's clock in seconds from the low 16 bits of its milliseconds: the value nearest to the last one heard.</summary>
    public float SenderTime(int sender, ushort time)
    {
        long unwrapped = m_senderClocks.TryGetValue(sender, out long last) ? last + (short)(time - (ushort)last) : time;
        m_senderClocks[sender] = unwrapped;
        return unwrapped / 1000f;
    }

    public void ApplyStreamEntry(int sender, float sentTime, int viewId, ReadOnlySpan<byte> payload)
    {
        if (InRoom)
            StreamReceived?.Invoke(sender, sentTime, viewId, payload);
    }

    public void ApplyPong(double roundTripSeconds) => PongReceived?.Invoke(roundTripSeconds);

    private void AddRemoteObject(NetworkObjectInfo info)
    {
        m_objects[info.ViewId] = info;
        m_liveViewIds.Add(info.ViewId);
        ObjectInstantiated?.Invoke(info);
    }
}
