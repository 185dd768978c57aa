namespace Network;

/// <summary>A component whose state streams with its view: the controller writes, every other client reads, in the same order.</summary>
public interface INetworkObservable
{
    void OnNetworkSerialize(NetworkStream stream);
}
