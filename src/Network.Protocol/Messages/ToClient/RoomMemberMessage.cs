namespace Network;

/// <summary>One player already in the room, as part of a join answer (see <see cref="RoomJoinedMessage"/>).</summary>
public readonly record struct RoomMemberMessage(RoomMember Player) : IWireMessage<RoomMemberMessage>
{
    public static MessageType Type => MessageType.RoomMember;
    public void Write(WireWriter w) => Player.Write(w);
    public static RoomMemberMessage Read(ref WireReader r) => new(RoomMember.Read(ref r));
}
