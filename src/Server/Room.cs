using System.Buffers.Binary;
using Network;

namespace Server;

/// <summary>
/// One room and its rules: who is in it (actor numbers in join order), who is master (the lowest remaining actor),
/// the properties, and the network objects with their view ids and owners, each player and the room within its share.
/// Every change goes through a method here that checks it first; a change against the rules throws
/// <see cref="ProtocolException"/> and leaves the room as it was.
/// </summary>
public sealed class Room(string name, int maxPlayers, bool isOpen, bool isVisible, bool broadcastProperties, PropertyTable properties)
{
    [ThreadStatic] private static WireWriter? s_measure;

    private readonly Dictionary<int, NetworkObjectInfo> m_objectsById = new();
    private readonly List<NetworkObjectInfo> m_objects = new();
    private readonly List<RoomPlayer> m_players = new();
    private int m_nextActor = 1;
    private int m_roomObjects;
    /// <summary>Changes whenever who may stream which object changes, so the players' cached sets are rebuilt.</summary>
    private int m_controlVersion;
    // This tick's stream blocks, one after another in one buffer, each behind its sender's actor and its length, so
    // keeping a block and relaying the tick's touch the room's own memory and nothing per block.
    private byte[] m_streamData = new byte[1024];
    private int m_streamLength;
    private const int BLOCK_PREFIX_BYTES = 8;

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; private set; } = isOpen;
    public bool IsVisible { get; private set; } = isVisible;
    public bool BroadcastProperties { get; } = broadcastProperties;
    public PropertyTable Properties { get; } = properties;
    /// <summary>Players in actor order, which is also join order (actor numbers only grow).</summary>
    public IReadOnlyList<RoomPlayer> Players => m_players;
    /// <summary>Live instantiated objects in creation order (late joiners build them in this order).</summary>
    public IReadOnlyList<NetworkObjectInfo> Objects => m_objects;
    public int MasterActor { get; private set; }
    /// <summary>Counts the master switches, so clients apply each once.</summary>
    public int MasterEpoch { get; private set; }
    /// <summary>Objects each player may own, and room objects the master may make.</summary>
    public int ObjectBudget { get; } = ProtocolLimits.ObjectBudget(maxPlayers);
    public int RoomObjectCount => m_roomObjects;

    public bool IsFull => m_players.Count >= MaxPlayers;
    public bool IsEmpty => m_players.Count == 0;
    public bool IsJoinable => IsOpen && !IsFull;

    public RoomInfo ToInfo() => new(Name, m_players.Count, MaxPlayers, IsOpen, IsVisible);

    public bool IsMaster(RoomPlayer player) => player.ActorNumber == MasterActor;

    public RoomPlayer? FindPlayer(int actor)
    {
        foreach (var player in m_players)
            if (player.ActorNumber == actor)
                return player;
        return null;
    }

    public RoomPlayer Master => FindPlayer(MasterActor)!;

    /// <summary>A whole property table (a join's, or one after a change) must stay within its encoded size.</summary>
    public static void CheckTableSize(PropertyTable table)
    {
        var measure = s_measure ??= new WireWriter(ProtocolLimits.MAX_PROPERTY_TABLE_BYTES);
        measure.Reset().WriteTable(table);
        if (measure.Length > ProtocolLimits.MAX_PROPERTY_TABLE_BYTES)
            throw new ProtocolException($"property table of {measure.Length} bytes above {ProtocolLimits.MAX_PROPERTY_TABLE_BYTES}");
    }

    /// <summary>Seats a session: the next actor number; the first player is master.</summary>
    public RoomPlayer Join(ClientSession session, PropertyTable playerProperties)
    {
        var player = new RoomPlayer(m_nextActor++, session, playerProperties);
        m_players.Add(player);
        if (m_players.Count == 1)
            MasterActor = player.ActorNumber;
        session.Room = this;
        session.Player = player;
        session.JoinSerial++;
        return player;
    }

    /// <summary>
    /// Unseats a player. Its own objects go with it (returned in creation order); room objects stay for the next master.
    /// Returns the new master's actor when the leaver was master and someone is left, otherwise 0.
    /// </summary>
    public int Leave(RoomPlayer player, List<NetworkObjectInfo> removedObjects)
    {
        m_players.Remove(player);
        player.Client.Room = null;
        player.Client.Player = null;
        RemoveObjectsWhere(entry => !entry.IsRoomObject && entry.OwnerActor == player.ActorNumber, removedObjects);
        if (IsEmpty || MasterActor != player.ActorNumber)
            return 0;
        MasterActor = m_players[0].ActorNumber;
        MasterEpoch++;
        m_controlVersion++;
        return MasterActor;
    }

    // ---- properties and flags ----

    /// <summary>Merges a change into a player's properties: one's own, or anyone's for the master client. Returns the changed player.</summary>
    public RoomPlayer SetPlayerProperties(RoomPlayer sender, int actor, PropertyTable change)
    {
        var target = FindPlayer(actor) ?? throw new ProtocolException($"no player {actor} in the room");
        if (actor != sender.ActorNumber && !IsMaster(sender))
            throw new ProtocolException("properties of another player");
        CheckMerge(target.Properties, change);
        target.Properties.Merge(change);
        return target;
    }

    public void SetProperties(RoomPlayer sender, PropertyTable change)
    {
        if (!IsMaster(sender))
            throw new ProtocolException("room properties from a client that is not master");
        CheckMerge(Properties, change);
        Properties.Merge(change);
    }

    public void SetFlags(RoomPlayer sender, bool isOpen, bool isVisible)
    {
        if (!IsMaster(sender))
            throw new ProtocolException("room flags from a client that is not master");
        IsOpen = isOpen;
        IsVisible = isVisible;
    }

    /// <summary>The table after the change must keep within the count and the size; checked on a copy, so a refusal changes nothing.</summary>
    private static void CheckMerge(PropertyTable current, PropertyTable change)
    {
        var merged = new PropertyTable(current);
        merged.Merge(change);
        if (merged.Count > ProtocolLimits.MAX_PROPERTIES)
            throw new ProtocolException("too many properties");
        CheckTableSize(merged);
    }

    // ---- objects ----

    public static bool IsSceneViewId(int viewId) => viewId > 0 && viewId < ProtocolLimits.SCENE_VIEW_ID_END;

    /// <summary>Looked up on every stream entry, so by id rather than by scanning the list.</summary>
    public NetworkObjectInfo? FindObject(int viewId) => m_objectsById.GetValueOrDefault(viewId);

    /// <summary>A view a call may name: a scene view or a live object.</summary>
    public bool HasView(int viewId) => IsSceneViewId(viewId) || m_objectsById.ContainsKey(viewId);

    /// <summary>
    /// Whether the sender writes this view's stream: scene and room views belong to the master, the others to their
    /// owner. Asked for every stream entry, so each player's set of object views is kept until control changes.
    /// </summary>
    public bool Controls(RoomPlayer sender, int viewId)
    {
        if (IsSceneViewId(viewId))
            return IsMaster(sender);
        if (sender.StreamableVersion != m_controlVersion)
        {
            bool master = IsMaster(sender);
            sender.ClearStreamable();
            foreach (var entry in m_objects)
                if (entry.IsRoomObject ? master : entry.OwnerActor == sender.ActorNumber)
                    sender.AddStreamable(entry.ViewId);
            sender.StreamableVersion = m_controlVersion;
        }
        return sender.MayStream(viewId);
    }

    // ---- this tick's streams ----

    /// <summary>Reads what keeping a stream block reads first, changing nothing (<see cref="ServerCore.Touch(ReadOnlySpan{int})"/>).</summary>
    public int Touch() => m_controlVersion + m_players.Count + m_streamData[Math.Min(m_streamLength, m_streamData.Length - 1)];

    /// <summary>Reads what relaying the tick's streams reads of each player, changing nothing (<see cref="ServerCore.Touch(ReadOnlySpan{int})"/>).</summary>
    public int TouchRecipients(IServerTransport transport)
    {
        int sum = m_streamData[0];
        foreach (var player in m_players)
            sum += player.ActorNumber + player.Client.JoinSerial + transport.Touch(player.Client.Id);
        return sum;
    }

    /// <summary>Keeps a relayed stream block (sender, clock, entries) for the end of the tick; true for the tick's first.</summary>
    public bool AddStreamBlock(RoomPlayer sender, ReadOnlySpan<byte> block)
    {
        bool first = m_streamLength == 0;
        int size = BLOCK_PREFIX_BYTES + block.Length;
        if (m_streamLength + size > m_streamData.Length)
            Array.Resize(ref m_streamData, Math.Max(m_streamData.Length * 2, m_streamLength + size));
        var at = m_streamData.AsSpan(m_streamLength, size);
        BinaryPrimitives.WriteInt32LittleEndian(at, sender.ActorNumber);
        BinaryPrimitives.WriteInt32LittleEndian(at[4..], block.Length);
        block.CopyTo(at[BLOCK_PREFIX_BYTES..]);
        m_streamLength += size;
        return first;
    }

    /// <summary>
    /// Sends each player, unreliably, one message with every block of this tick but its own, in arrival order (more
    /// messages only if they would not fit one datagram), then forgets the blocks. A player with nothing else queued
    /// this tick gets its datagram written at once, without going through its outbox.
    /// </summary>
    public void FlushStreams(ServerOutput output)
    {
        var data = m_streamData.AsSpan(0, m_streamLength);
        foreach (var recipient in m_players)
        {
            int actor = recipient.ActorNumber;
            int bytes = 0;
            for (int at = 0; at < data.Length;)
                if (NextBlock(data, ref at, out var block) != actor)
                    bytes += block.Length;
            if (bytes == 0)
                continue;
            if (output.TryBeginUnreliable(recipient.Client, StreamEvent.TYPE_BYTES + bytes) is { } direct)
            {
                StreamEvent.Begin(direct);
                WriteBlocksBut(actor, data, direct);
                output.SendUnreliable(recipient.Client, direct);
            }
            else
                FlushThroughOutbox(output, recipient, data);
        }
        m_streamLength = 0;
    }

    private static void WriteBlocksBut(int actor, ReadOnlySpan<byte> data, WireWriter into)
    {
        for (int at = 0; at < data.Length;)
            if (NextBlock(data, ref at, out var block) != actor)
                into.WriteRaw(block);
    }

    /// <summary>The block at <paramref name="at"/> in the tick's buffer and its sender's actor; moves past it.</summary>
    private static int NextBlock(ReadOnlySpan<byte> data, ref int at, out ReadOnlySpan<byte> block)
    {
        int sender = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[(at + 4)..]);
        block = data.Slice(at + BLOCK_PREFIX_BYTES, length);
        at += BLOCK_PREFIX_BYTES + length;
        return sender;
    }

    /// <summary>The tick's blocks for a player whose outbox has traffic already, or that need more than one datagram.</summary>
    private static void FlushThroughOutbox(ServerOutput output, RoomPlayer recipient, ReadOnlySpan<byte> data)
    {
        WireWriter? message = null;
        for (int at = 0; at < data.Length;)
        {
            if (NextBlock(data, ref at, out var block) == recipient.ActorNumber)
                continue;
            if (message != null && message.Length + block.Length > Envelope.MAX_UNRELIABLE_BYTES - 8)
            {
                output.Unreliable(recipient.Client, message.Span);
                message = null;
            }
            if (message == null)
                StreamEvent.Begin(message = output.BeginMessage());
            message.WriteRaw(block);
        }
        if (message != null)
            output.Unreliable(recipient.Client, message.Span);
    }

    /// <summary>
    /// Registers an object the sender built: room objects only from the master, ids in the sender's range, unused. Null
    /// when the sender's share (or the room's, for room objects) is used up: a refusal to answer, not a broken rule.
    /// </summary>
    public NetworkObjectInfo? AddObject(RoomPlayer sender, in InstantiateMessage request)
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
        if ((request.IsRoomObject ? m_roomObjects : sender.OwnedObjects) >= ObjectBudget)
            return null;
        var entry = new NetworkObjectInfo(viewId, request.IsRoomObject ? 0 : actor, request.Template, request.Position, request.Rotation, request.IsRoomObject);
        m_objects.Add(entry);
        m_objectsById[viewId] = entry;
        Count(entry, +1);
        m_controlVersion++;
        return entry;
    }

    private void Count(NetworkObjectInfo entry, int delta)
    {
        if (entry.IsRoomObject)
            m_roomObjects += delta;
        else if (FindPlayer(entry.OwnerActor) is { } owner)
            owner.OwnedObjects += delta;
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
        Count(entry, -1);
        m_controlVersion++;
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
            Count(entry, -1);
            m_controlVersion++;
            removed.Add(entry);
        }
    }
}
