namespace Network;

/// <summary>An application ping; the server answers with a <see cref="PongMessage"/> carrying the same time.</summary>
public readonly record struct PingMessage(double ClientTime) : IWireMessage<PingMessage>
{
    public static MessageType Type => MessageType.Ping;
    public void Write(WireWriter w) => w.WriteDouble(ClientTime);
    public static PingMessage Read(ref WireReader r) => new(r.ReadDouble());
}
