/*
 * Each encoder writes one server event into the caller's WireWriter as a type followed by untagged
 * fields, so order and width must match what the client reads. Most begin with Reset and produce a
 * whole message in one call, which replaces whatever the writer held. The join answer is the
 * exception: RoomJoinedHeader resets and starts it, then RoomJoinedPlayer and RoomJoinedObject
 * append to the same writer, with the caller writing the object count between them. Relayed calls
 * and stream batches are copied in as already encoded bytes behind a new header.
 */
using System.Numerics;

namespace Network;

/// <summary>Encoders of the events the server sends. The client's decoder reads the same layouts.</summary>
public static class ServerMessages
{
    /// <param name="contentPort">The TCP port of the server's HTTP side on the same host (content downloads); 0 when it has none.</param>
    public static void Welcome(WireWriter w, int clientId, string region, int contentPort = 0)
    {
        w.Reset().WriteType(MessageType.Welcome);
        w.WriteInt(clientId);
        w.WriteString(region);
        // Written even when it is 0, so the message has the same fields with or without a content
        // port.
        w.WriteInt(contentPort);
    }

    public static void Simple(WireWriter w, MessageType type) => w.Reset().WriteType(type);

    public static void LobbyStatistics(WireWriter w, int rooms, int players)
    {
        w.Reset().WriteType(MessageType.LobbyStatistics);
        w.WriteInt(rooms);
        w.WriteInt(players);
    }

    public static void RoomList(WireWriter w, IReadOnlyList<RoomInfo> rooms)
    {
        w.Reset().WriteType(MessageType.RoomList);
        // Rooms past the limit are left out without any mark, so the caller's order decides which
        // ones are seen. The capped number is also the count written: with three rooms over the
        // limit, the last three are dropped and the count equals the limit.
        int count = Math.Min(rooms.Count, ProtocolLimits.MAX_ROOM_LIST);
        w.WriteCount(count);
        for (int i = 0; i < count; i++)
        {
            var room = rooms[i];
            w.WriteString(room.Name);
            w.WriteInt(room.PlayerCount);
            w.WriteInt(room.MaxPlayers);
            w.WriteBool(room.IsOpen);
            w.WriteBool(room.IsVisible);
            w.WriteBool(room.RemovedFromList);
        }
    }

    /// <summary>
    /// One layout serves several failure types, and the type tells the client which request failed.
    /// The code travels as its number, so renumbering RoomErrorCode changes the protocol.
    /// </summary>
    public static void Failure(WireWriter w, MessageType type, RoomErrorCode code, string message)
    {
        w.Reset().WriteType(type);
        w.WriteInt((int)code);
        w.WriteString(message);
    }

    public static void PlayerEntered(WireWriter w, int actor, string nickname, IReadOnlyDictionary<string, object?> properties)
    {
        w.Reset().WriteType(MessageType.PlayerEntered);
        w.WriteInt(actor);
        w.WriteString(nickname);
        w.WriteTable(properties);
    }

    /// <summary>
    /// For events whose whole body is one actor number; the type alone gives that number its
    /// meaning.
    /// </summary>
    public static void ActorEvent(WireWriter w, MessageType type, int actor)
    {
        w.Reset().WriteType(type);
        w.WriteInt(actor);
    }

    public static void PlayerPropertiesChanged(WireWriter w, int actor, IReadOnlyDictionary<string, object?> change)
    {
        w.Reset().WriteType(MessageType.PlayerPropertiesChanged);
        w.WriteInt(actor);
        w.WriteTable(change);
    }

    public static void RoomPropertiesChanged(WireWriter w, IReadOnlyDictionary<string, object?> change)
    {
        w.Reset().WriteType(MessageType.RoomPropertiesChanged);
        w.WriteTable(change);
    }

    /// <summary>
    /// Open goes before visible, as in the client's SetRoomFlags request.
    /// </summary>
    public static void RoomFlagsChanged(WireWriter w, bool isOpen, bool isVisible)
    {
        w.Reset().WriteType(MessageType.RoomFlagsChanged);
        w.WriteBool(isOpen);
        w.WriteBool(isVisible);
    }

    /// <summary>The server relays the caller's argument bytes as they came; it checked them when decoding.</summary>
    public static void RpcEvent(WireWriter w, int senderActor, int viewId, string method, ReadOnlySpan<byte> encodedArgs)
    {
        w.Reset().WriteType(MessageType.RpcEvent);
        w.WriteInt(senderActor);
        w.WriteInt(viewId);
        w.WriteString(method);
        // WriteRaw adds no length of its own, so these bytes must already be in the exact form the
        // client reads after the method name.
        w.WriteRaw(encodedArgs);
    }

    /// <summary>
    /// Has the same fields in the same order as RoomJoinedObject, which describes objects to a
    /// player who joins later; a field added to one is likely needed in the other.
    /// </summary>
    public static void InstantiateEvent(WireWriter w, int viewId, int ownerActor, string template, Vector3 position, float rotation, bool isRoomObject)
    {
        w.Reset().WriteType(MessageType.InstantiateEvent);
        w.WriteInt(viewId);
        w.WriteInt(ownerActor);
        w.WriteString(template);
        w.WriteVector3(position);
        w.WriteFloat(rotation);
        w.WriteBool(isRoomObject);
    }

    public static void DestroyEvent(WireWriter w, int viewId)
    {
        w.Reset().WriteType(MessageType.DestroyEvent);
        w.WriteInt(viewId);
    }

    /// <summary>Relayed batch: the sender's actor, then the batch body (sent time, entries) as the sender wrote it.</summary>
    public static void StreamEvent(WireWriter w, int senderActor, ReadOnlySpan<byte> batchBody)
    {
        w.Reset().WriteType(MessageType.StreamEvent);
        w.WriteInt(senderActor);
        // The body must start at the sent time, without the type of the sender's StreamBatch
        // message; a leftover type would be read as part of the time and shift everything after
        // it.
        w.WriteRaw(batchBody);
    }

    /// <summary>
    /// Has the same body as the client's Ping, so the client can compare the returned time with its
    /// own clock.
    /// </summary>
    public static void Pong(WireWriter w, double clientTime)
    {
        w.Reset().WriteType(MessageType.Pong);
        w.WriteDouble(clientTime);
    }

    public static void PlayerNicknameChanged(WireWriter w, int actor, string nickname)
    {
        w.Reset().WriteType(MessageType.PlayerNicknameChanged);
        w.WriteInt(actor);
        w.WriteString(nickname);
    }

    /// <summary>Header of the join answer; follow with <paramref name="playerCount"/> <see cref="RoomJoinedPlayer"/>, then a count and <see cref="RoomJoinedObject"/> entries.</summary>
    public static void RoomJoinedHeader(WireWriter w, bool created, string name, int maxPlayers, bool isOpen, bool isVisible, bool broadcastProperties,
        IReadOnlyDictionary<string, object?> roomProperties, int localActor, int masterActor, int playerCount)
    {
        w.Reset().WriteType(MessageType.RoomJoined);
        w.WriteBool(created);
        w.WriteString(name);
        w.WriteInt(maxPlayers);
        w.WriteBool(isOpen);
        w.WriteBool(isVisible);
        w.WriteBool(broadcastProperties);
        w.WriteTable(roomProperties);
        w.WriteInt(localActor);
        w.WriteInt(masterActor);
        // A promise the caller must keep: with 2 players and 1 object, two RoomJoinedPlayer calls
        // follow, then a count of 1, then one RoomJoinedObject call.
        w.WriteCount(playerCount);
    }

    /// <summary>
    /// Appends without Reset, because the header is already in the writer.
    /// </summary>
    public static void RoomJoinedPlayer(WireWriter w, int actor, string nickname, IReadOnlyDictionary<string, object?> properties)
    {
        w.WriteInt(actor);
        w.WriteString(nickname);
        w.WriteTable(properties);
    }

    /// <summary>
    /// Also appends; the object count must be in the writer before the first of these.
    /// </summary>
    public static void RoomJoinedObject(WireWriter w, int viewId, int ownerActor, string template, Vector3 position, float rotation, bool isRoomObject)
    {
        w.WriteInt(viewId);
        w.WriteInt(ownerActor);
        w.WriteString(template);
        w.WriteVector3(position);
        w.WriteFloat(rotation);
        w.WriteBool(isRoomObject);
    }
}
