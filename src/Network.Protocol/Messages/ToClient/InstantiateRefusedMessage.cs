namespace Network;

/// <summary>The room refused an object this client built (its share of the room's objects is used up); nobody else has it.</summary>
public readonly record struct InstantiateRefusedMessage(int ViewId, RoomErrorCode Code, string Message) : IWireMessage<InstantiateRefusedMessage>
{
    public static MessageType Type => MessageType.InstantiateRefused;

    public void Write(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteInt((int)Code);
        w.WriteString(Message);
    }

    public static InstantiateRefusedMessage Read(ref WireReader r) =>
        new(r.ReadInt(), (RoomErrorCode)r.ReadInt(), r.ReadString(RoomRequestFailedMessage.MAX_MESSAGE_LENGTH));
}
