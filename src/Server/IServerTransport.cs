namespace Server;

/// <summary>What the room logic needs of the socket layer; tests and the fuzzer plug in a recorder.</summary>
public interface IServerTransport
{
    void Send(int clientId, ReadOnlySpan<byte> data, bool reliable);
    void Disconnect(int clientId);
}
