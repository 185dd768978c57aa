namespace Network;

/// <summary>The first request of a connection: who the player is. Nothing else is accepted before it.</summary>
public readonly record struct HelloMessage(string Nickname) : IWireMessage<HelloMessage>
{
    public static MessageType Type => MessageType.Hello;
    public void Write(WireWriter w) => w.WriteString(Nickname);
    public static HelloMessage Read(ref WireReader r) => new(Nicknames.Read(ref r));
}
