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

    private readonly IRoomRequests m_requests;
    private readonly CallbackTargets m_callbacks;
    private readonly HashSet<int> m_liveViewIds = new();
    private readonly Dictionary<int, NetworkObjectInfo> m_objects = new();
    private bool m_automaticallySyncScene;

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
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = Array.Empty<RoomInfo>();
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
        m_objects.Clear();
        m_liveViewIds.Clear();
        LocalPlayer.ActorNumber = -1;
        LocalPlayer.IsMasterClient = false;
    }

    /// <summary>The connection ended: everything the server told goes. Returns whether the client was in a room.</summary>
    public bool ResetAll()
    {
        bool wasInRoom = InRoom;
        ResetRoom();
        State = ClientState.Disconnected;
        RoomList = Array.Empty<RoomInfo>();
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

    public void ApplyRoomList(in RoomListMessage message)
    {
        var rooms = message.Rooms;
        RoomList = rooms;
        m_callbacks.Raise(c => c.OnRoomListUpdate(rooms));
    }

    public void ApplyRoomJoined(in RoomJoinedMessage message)
    {
        var room = new NetworkRoom(m_requests, message.Name, message.MaxPlayers, message.IsOpen, message.IsVisible, message.BroadcastProperties,
            message.RoomProperties) { MasterClientId = message.MasterActor };
        foreach (var member in message.Players)
        {
            NetworkPlayer player;
            if (member.Actor == message.LocalActor)
            {
                player = LocalPlayer;
                player.ActorNumber = member.Actor;
                player.CustomProperties = member.Properties;
            }
            else
            {
                player = new NetworkPlayer(member.Actor, member.Nickname, isLocal: false, member.Properties);
            }
            player.IsMasterClient = member.Actor == message.MasterActor;
            room.Players[member.Actor] = player;
        }
        m_objects.Clear();
        m_liveViewIds.Clear();
        CurrentRoom = room;
        State = ClientState.InRoom;
        if (message.Created)
            m_callbacks.Raise(c => c.OnCreatedRoom());
        m_callbacks.Raise(c => c.OnJoinedRoom());
        foreach (var info in message.Objects)
            AddRemoteObject(info);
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

    public void ApplyPlayerEntered(in PlayerEnteredMessage message)
    {
        if (!InRoom)
            return;
        var member = message.Player;
        var player = new NetworkPlayer(member.Actor, member.Nickname, isLocal: false, member.Properties);
        CurrentRoom!.Players[member.Actor] = player;
        m_callbacks.Raise(c => c.OnPlayerEnteredRoom(player));
    }

    public void ApplyPlayerLeft(in PlayerLeftMessage message)
    {
        if (!InRoom || !CurrentRoom!.Players.Remove(message.Actor, out var player))
            return;
        m_callbacks.Raise(c => c.OnPlayerLeftRoom(player));
    }

    public void ApplyMasterSwitched(in MasterClientSwitchedMessage message)
    {
        if (!InRoom)
            return;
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
        if (InRoom && !m_objects.ContainsKey(message.Object.ViewId))
            AddRemoteObject(message.Object);
    }

    public void ApplyDestroy(in DestroyEventMessage message)
    {
        if (InRoom && ForgetObject(message.ViewId))
            ObjectDestroyed?.Invoke(message.ViewId);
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
