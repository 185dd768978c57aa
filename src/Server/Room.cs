using Network;

namespace Server;

/// <summary>
/// One room and its rules: who is in it (actor numbers in join order), who is master (the lowest remaining actor),
/// the properties, and the network objects with their view ids and owners. Every change goes through a method here
/// that checks it first; a refused change throws <see cref="ProtocolException"/> and leaves the room as it was.
/// </summary>
public sealed class Room(string name, int maxPlayers, bool isOpen, bool isVisible, bool broadcastProperties, PropertyTable properties)
{
    private readonly Dictionary<int, NetworkObjectInfo> m_objectsById = new();
    private readonly List<NetworkObjectInfo> m_objects = new();
    private int m_nextActor = 1;

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; private set; } = isOpen;
    public bool IsVisible { get; private set; } = isVisible;
    public bool BroadcastProperties { get; } = broadcastProperties;
    public PropertyTable Properties { get; } = properties;
    /// <summary>Players in actor order, which is also join order.</summary>
    public SortedDictionary<int, RoomPlayer> Players { get; } = new();
    /// <summary>Live instantiated objects in creation order (late joiners build them in this order).</summary>
    public IReadOnlyList<NetworkObjectInfo> Objects => m_objects;
    public int MasterActor { get; private set; }

    public bool IsFull => Players.Count >= MaxPlayers;
    public bool IsEmpty => Players.Count == 0;
    public bool IsJoinable => IsOpen && !IsFull;

    public RoomInfo ToInfo() => new(Name, Players.Count, MaxPlayers, IsOpen, IsVisible);

    public bool IsMaster(RoomPlayer player) => player.ActorNumber == MasterActor;

    /// <summary>Seats a session: the next actor number; the first player is master.</summary>
    public RoomPlayer Join(ClientSession session, PropertyTable playerProperties)
    {
        var player = new RoomPlayer(m_nextActor++, session, playerProperties);
        Players.Add(player.ActorNumber, player);
        if (Players.Count == 1)
            MasterActor = player.ActorNumber;
        session.Room = this;
        session.Player = player;
        return player;
    }

    /// <summary>
    /// Unseats a player. Its own objects go with it (returned in creation order); room objects stay for the next master.
    /// Returns the new master's actor when the leaver was master and someone is left, otherwise 0.
    /// </summary>
    public int Leave(RoomPlayer player, List<NetworkObjectInfo> removedObjects)
    {
        Players.Remove(player.ActorNumber);
        player.Client.Room = null;
        player.Client.Player = null;
        RemoveObjectsWhere(entry => !entry.IsRoomObject && entry.OwnerActor == player.ActorNumber, removedObjects);
        if (IsEmpty || MasterActor != player.ActorNumber)
            return 0;
        MasterActor = Players.Keys.First();
        return MasterActor;
    }

    // ---- properties and flags ----

    /// <summary>Merges a change into a player's properties: one's own, or anyone's for the master client. Returns the changed player.</summary>
    public RoomPlayer SetPlayerProperties(RoomPlayer sender, int actor, PropertyTable change)
    {
        if (!Players.TryGetValue(actor, out var target))
            throw new ProtocolException($"no player {actor} in the room");
        if (actor != sender.ActorNumber && !IsMaster(sender))
            throw new ProtocolException("properties of another player");
        CheckMergedCount(target.Properties, change);
        target.Properties.Merge(change);
        return target;
    }

    public void SetProperties(RoomPlayer sender, PropertyTable change)
    {
        if (!IsMaster(sender))
            throw new ProtocolException("room properties from a client that is not master");
        CheckMergedCount(Properties, change);
        Properties.Merge(change);
    }

    public void SetFlags(RoomPlayer sender, bool isOpen, bool isVisible)
    {
        if (!IsMaster(sender))
            throw new ProtocolException("room flags from a client that is not master");
        IsOpen = isOpen;
        IsVisible = isVisible;
    }

    private static void CheckMergedCount(PropertyTable current, PropertyTable change)
    {
        int count = current.Count;
        foreach (var (key, value) in change)
        {
            bool exists = current.ContainsKey(key);
            if (value is null && exists) count--;
            else if (value is not null && !exists) count++;
        }
        if (count > ProtocolLimits.MAX_PROPERTIES)
            throw new ProtocolException("too many properties");
    }

    // ---- objects ----

    public static bool IsSceneViewId(int viewId) => viewId > 0 && viewId < ProtocolLimits.SCENE_VIEW_ID_END;

    /// <summary>Looked up on every stream entry, so by id rather than by scanning the list.</summary>
    public NetworkObjectInfo? FindObject(int viewId) => m_objectsById.GetValueOrDefault(viewId);

    /// <summary>A view a call may name: a scene view or a live object.</summary>
    public bool HasView(int viewId) => IsSceneViewId(viewId) || m_objectsById.ContainsKey(viewId);

    /// <summary>Whether the sender writes this view's stream: scene and room views belong to the master, the others to their owner.</summary>
    public bool Controls(RoomPlayer sender, int viewId)
    {
        if (IsSceneViewId(viewId))
            return IsMaster(sender);
        var entry = FindObject(viewId);
        if (entry == null)
            return false;
        return entry.IsRoomObject ? IsMaster(sender) : entry.OwnerActor == sender.ActorNumber;
    }

    /// <summary>Registers an object the sender built: room objects only from the master, ids in the sender's range, unused.</summary>
    public NetworkObjectInfo AddObject(RoomPlayer sender, in InstantiateMessage request)
    {
        int viewId = request.ViewId;
        int actor = sender.ActorNumber;
        if (request.IsRoomObject)
        {
            if (!IsMaster(sender))
                throw new ProtocolException("room object from a client that is not master");
            if (viewId < ProtocolLimits.SCENE_VIEW_ID_END || viewId >= ProtocolLimits.VIEW_IDS_PER_ACTOR)
                throw new ProtocolException($"room view id {viewId} out of range");
        }
        else if (ProtocolLimits.OwnerOfViewId(viewId) != actor || viewId % ProtocolLimits.VIEW_IDS_PER_ACTOR == 0)
        {
            throw new ProtocolException($"view id {viewId} outside the range of actor {actor}");
        }
        if (m_objectsById.ContainsKey(viewId))
            throw new ProtocolException($"view id {viewId} already in use");
        if (m_objects.Count >= ProtocolLimits.MAX_OBJECTS_PER_ROOM)
            throw new ProtocolException("too many objects in the room");
        var entry = new NetworkObjectInfo(viewId, request.IsRoomObject ? 0 : actor, request.Template, request.Position, request.Rotation, request.IsRoomObject);
        m_objects.Add(entry);
        m_objectsById[viewId] = entry;
        return entry;
    }

    /// <summary>Removes one object: room objects only by the master, others by their owner or the master.</summary>
    public void RemoveObject(RoomPlayer sender, int viewId)
    {
        var entry = FindObject(viewId) ?? throw new ProtocolException($"destroy of unknown view {viewId}");
        bool allowed = IsMaster(sender) || (!entry.IsRoomObject && entry.OwnerActor == sender.ActorNumber);
        if (!allowed)
            throw new ProtocolException($"destroy of view {viewId} not controlled by the sender");
        m_objectsById.Remove(viewId);
        m_objects.Remove(entry);
    }

    /// <summary>The sender's own objects, or (master client only) every object of the room.</summary>
    public void RemoveObjectsOf(RoomPlayer sender, bool everything, List<NetworkObjectInfo> removed)
    {
        if (everything && !IsMaster(sender))
            throw new ProtocolException("destroy-all from a client that is not master");
        int actor = sender.ActorNumber;
        RemoveObjectsWhere(entry => everything || (!entry.IsRoomObject && entry.OwnerActor == actor), removed);
    }

    private void RemoveObjectsWhere(Func<NetworkObjectInfo, bool> predicate, List<NetworkObjectInfo> removed)
    {
        for (int i = 0; i < m_objects.Count;)
        {
            var entry = m_objects[i];
            if (!predicate(entry))
            {
                i++;
                continue;
            }
            m_objects.RemoveAt(i);
            m_objectsById.Remove(entry.ViewId);
            removed.Add(entry);
        }
    }
}
