/*
 * Each encoder fills the caller's WireWriter with one message: a type first, then the fields in a
 * fixed order with no names or tags, so a reordered field must be reordered in the server's
 * decoder too. Every method except StreamBatchEntry begins with Reset, so the writer holds one
 * message at a time and its bytes must be used before the next encoder runs. A stream batch is
 * built over several calls, a header and then its entries, on the same writer.
 */
using System.Numerics;

namespace Network;

/// <summary>Encoders of the requests a client sends. The server's decoder reads the same layouts.</summary>
public static class ClientMessages
{
    public static void Hello(WireWriter w, string nickname)
    {
        w.Reset().WriteType(MessageType.Hello);
        w.WriteString(nickname);
    }

    public static void SetNickname(WireWriter w, string nickname)
    {
        w.Reset().WriteType(MessageType.SetNickname);
        w.WriteString(nickname);
    }

    /// <summary>
    /// For types whose message has no fields; a type that has a body needs its own encoder, or the
    /// decoder finds nothing after the type.
    /// </summary>
    public static void Simple(WireWriter w, MessageType type) => w.Reset().WriteType(type);

    /// <summary>
    /// Visible goes before open here, while SetRoomFlags writes open first. Both are plain bools,
    /// so a swap would still decode and only exchange the two settings.
    /// </summary>
    public static void CreateRoom(WireWriter w, string name, int maxPlayers, bool isVisible, bool isOpen, bool broadcastProperties,
        IReadOnlyDictionary<string, object?>? roomProperties, IReadOnlyDictionary<string, object?>? playerProperties)
    {
        w.Reset().WriteType(MessageType.CreateRoom);
        w.WriteString(name);
        w.WriteCount(maxPlayers);
        w.WriteBool(isVisible);
        w.WriteBool(isOpen);
        w.WriteBool(broadcastProperties);
        w.WriteTable(roomProperties);
        w.WriteTable(playerProperties);
    }

    public static void JoinRoom(WireWriter w, string name, IReadOnlyDictionary<string, object?>? playerProperties)
    {
        w.Reset().WriteType(MessageType.JoinRoom);
        w.WriteString(name);
        w.WriteTable(playerProperties);
    }

    public static void JoinRandomRoom(WireWriter w, IReadOnlyDictionary<string, object?>? playerProperties)
    {
        w.Reset().WriteType(MessageType.JoinRandomRoom);
        w.WriteTable(playerProperties);
    }

    public static void SetPlayerProperties(WireWriter w, int actorNumber, IReadOnlyDictionary<string, object?> change)
    {
        w.Reset().WriteType(MessageType.SetPlayerProperties);
        w.WriteInt(actorNumber);
        w.WriteTable(change);
    }

    public static void SetRoomProperties(WireWriter w, IReadOnlyDictionary<string, object?> change)
    {
        w.Reset().WriteType(MessageType.SetRoomProperties);
        w.WriteTable(change);
    }

    public static void SetRoomFlags(WireWriter w, bool isOpen, bool isVisible)
    {
        w.Reset().WriteType(MessageType.SetRoomFlags);
        w.WriteBool(isOpen);
        w.WriteBool(isVisible);
    }

    /// <summary>
    /// The target actor is written for every target kind, which keeps the layout fixed. Arguments
    /// come last, behind their count: two arguments give the count 2 and then two values.
    /// </summary>
    public static void Rpc(WireWriter w, int viewId, string method, RpcTarget target, int targetActor, ReadOnlySpan<object?> args)
    {
        w.Reset().WriteType(MessageType.Rpc);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteByte((byte)target);
        w.WriteInt(targetActor);
        w.WriteCount(args.Length);
        foreach (var arg in args)
            w.WriteValue(arg);
    }

    /// <summary>
    /// Carries no owner; the server's InstantiateEvent adds one after the view id.
    /// </summary>
    public static void Instantiate(WireWriter w, int viewId, string template, Vector3 position, float rotation, bool isRoomObject)
    {
        w.Reset().WriteType(MessageType.Instantiate);
        w.WriteInt(viewId);
        w.WriteString(template);
        w.WriteVector3(position);
        w.WriteFloat(rotation);
        w.WriteBool(isRoomObject);
    }

    public static void Destroy(WireWriter w, int viewId)
    {
        w.Reset().WriteType(MessageType.Destroy);
        w.WriteInt(viewId);
    }

    /// <summary>Header of a stream batch; follow with <see cref="StreamBatchEntry"/> exactly <paramref name="count"/> times.</summary>
    public static void StreamBatchHeader(WireWriter w, float sentTime, int count)
    {
        w.Reset().WriteType(MessageType.StreamBatch);
        w.WriteFloat(sentTime);
        w.WriteCount(count);
    }

    /// <summary>
    /// Appends without Reset, since a reset here would wipe the header and the entries before it.
    /// </summary>
    public static void StreamBatchEntry(WireWriter w, int viewId, ReadOnlySpan<byte> payload)
    {
        w.WriteInt(viewId);
        w.WriteBytes(payload);
    }

    public static void Ping(WireWriter w, double clientTime)
    {
        w.Reset().WriteType(MessageType.Ping);
        w.WriteDouble(clientTime);
    }
}
