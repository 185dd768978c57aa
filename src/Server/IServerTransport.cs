namespace Server;

/// <summary>What the room logic needs of the socket layer; tests and the fuzzer plug in a recorder.</summary>
public interface IServerTransport
{
    /// <summary>One datagram (an envelope) to a client: reliable and ordered on <paramref name="channel"/>, or unreliable.</summary>
    void Send(int clientId, byte channel, ReadOnlySpan<byte> datagram, bool reliable);
    void Disconnect(int clientId);
}
