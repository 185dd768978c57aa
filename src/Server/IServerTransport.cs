namespace Server;

/// <summary>What the room logic needs of the socket layer; tests and the fuzzer plug in a recorder.</summary>
public interface IServerTransport
{
    /// <summary>One datagram (an envelope) to a client: reliable and ordered on <paramref name="channel"/>, or unreliable.</summary>
    void Send(int clientId, byte channel, ReadOnlySpan<byte> datagram, bool reliable);
    void Disconnect(int clientId);

    /// <summary>
    /// The stream path offered to a connection: the port and a new secret token, which the client proves on that port;
    /// null where the transport has none (the client's unreliable traffic then stays on its connection).
    /// </summary>
    (int Port, ulong Token)? OfferStreamPath(int clientId) => null;

    /// <summary>Reads, changing nothing, what a send to the client will read first (see <see cref="ServerCore.Touch(ReadOnlySpan{int})"/>).</summary>
    int Touch(int clientId) => 0;
}
