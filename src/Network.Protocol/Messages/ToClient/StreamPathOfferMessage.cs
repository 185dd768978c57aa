namespace Network;

/// <summary>
/// Sent over the reliable connection right after the welcome: the server's datagram port for the unreliable streams and
/// the connection's secret token for it. A client that can use the port sends its streams there and hears the others'
/// from there; one that cannot keeps the reliable connection's unreliable channel.
/// </summary>
public readonly record struct StreamPathOfferMessage(int ClientId, int Port, ulong Token) : IWireMessage<StreamPathOfferMessage>
{
    public static MessageType Type => MessageType.StreamPathOffer;

    public void Write(WireWriter w)
    {
        w.WriteInt(ClientId);
        w.WriteInt(Port);
        w.WriteUInt64(Token);
    }

    public static StreamPathOfferMessage Read(ref WireReader r)
    {
        int clientId = r.ReadInt(), port = r.ReadInt();
        if (clientId < 0 || port is <= 0 or > 65535)
            throw new ProtocolException($"stream path offer of client {clientId} on port {port}");
        return new StreamPathOfferMessage(clientId, port, r.ReadUInt64());
    }
}
