namespace Network;

/// <summary>
/// The answer to a hello: the connection's id on the server, the server's region, and the TCP port of the server's
/// HTTP side on the same host (content downloads; 0 when it has none).
/// </summary>
public readonly record struct WelcomeMessage(int ClientId, string Region, int ContentPort) : IWireMessage<WelcomeMessage>
{
    public const int MAX_REGION_LENGTH = 64;

    public static MessageType Type => MessageType.Welcome;

    public void Write(WireWriter w)
    {
        w.WriteInt(ClientId);
        w.WriteString(Region);
        w.WriteInt(ContentPort);
    }

    public static WelcomeMessage Read(ref WireReader r)
    {
        var message = new WelcomeMessage(r.ReadInt(), r.ReadString(MAX_REGION_LENGTH), r.ReadInt());
        return message.ContentPort is >= 0 and <= 65535 ? message : message with { ContentPort = 0 };
    }
}
