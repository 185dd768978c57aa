/*
 * Pairs an actor number with its new nickname, in that wire order; the name is read through
 * Nicknames.Read, as in HelloMessage and SetNicknameMessage.
 */
namespace Network;

/// <summary>A player of the room renamed itself.</summary>
public readonly record struct PlayerNicknameChangedMessage(int Actor, string Nickname) : IWireMessage<PlayerNicknameChangedMessage>
{
    public static MessageType Type => MessageType.PlayerNicknameChanged;

    public void Write(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteString(Nickname);
    }

    public static PlayerNicknameChangedMessage Read(ref WireReader r) => new(r.ReadInt(), Nicknames.Read(ref r));
}
