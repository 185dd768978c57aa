namespace Network;

/// <summary>The answer to a <see cref="PingMessage"/>: the client's own time, back.</summary>
public readonly record struct PongMessage(double ClientTime) : IWireMessage<PongMessage>
{
    public static MessageType Type => MessageType.Pong;
    public void Write(WireWriter w) => w.WriteDouble(ClientTime);
    public static PongMessage Read(ref WireReader r) => new(r.ReadDouble());
}
