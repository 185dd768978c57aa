/*
 * Reports a refused room request as its kind, an error code and a text, and rejects an unknown
 * kind while reading.
 */
namespace Network;

/// <summary>A create, join or join-random request was refused; the message is readable by a player.</summary>
public readonly record struct RoomRequestFailedMessage(RoomRequest Request, RoomErrorCode Code, string Message) : IWireMessage<RoomRequestFailedMessage>
{
    /// <summary>
    /// InstantiateRefusedMessage reads its text with this bound too, so a change affects both.
    /// </summary>
    public const int MAX_MESSAGE_LENGTH = 256;

    public static MessageType Type => MessageType.RoomRequestFailed;

    public void Write(WireWriter w)
    {
        w.WriteByte((byte)Request);
        w.WriteInt((int)Code);
        w.WriteString(Message);
    }

    public static RoomRequestFailedMessage Read(ref WireReader r)
    {
        var request = (RoomRequest)r.ReadByte();
        // The cast accepts any byte, so values above JoinRandom are stopped here, before the rest
        // is read.
        if (request > RoomRequest.JoinRandom)
            throw new ProtocolException($"unknown room request {(byte)request}");
        return new RoomRequestFailedMessage(request, (RoomErrorCode)r.ReadInt(), r.ReadString(MAX_MESSAGE_LENGTH));
    }
}
