namespace Network;

/// <summary>The player renamed itself; the room hears of it.</summary>
public readonly record struct SetNicknameMessage(string Nickname) : IWireMessage<SetNicknameMessage>
{
    public static MessageType Type => MessageType.SetNickname;
    public void Write(WireWriter w) => w.WriteString(Nickname);
    public static SetNicknameMessage Read(ref WireReader r) => new(Nicknames.Read(ref r));
}
