/*
 * Wraps one RoomMember, whose own Write and Read set the layout; RoomMemberMessage carries the
 * same payload under another type.
 */
namespace Network;

/// <summary>Another player joined the room.</summary>
public readonly record struct PlayerEnteredMessage(RoomMember Player) : IWireMessage<PlayerEnteredMessage>
{
    public static MessageType Type => MessageType.PlayerEntered;
    public void Write(WireWriter w) => Player.Write(w);
    public static PlayerEnteredMessage Read(ref WireReader r) => new(RoomMember.Read(ref r));
}
