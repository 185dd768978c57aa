/// <summary>
/// The racer's network view as the racer uses it. The network layer provides it and calls the
/// racer's state stream (<see cref="IObservedState"/>) and its remote calls.
/// </summary>
public interface IRacerNetworkView
{
    int ViewId { get; }
    bool IsMine { get; }
    /// <summary>The owning player's nickname.</summary>
    string OwnerNickname { get; }
    /// <summary>A remote call by name to every client, the sender included.</summary>
    void SendToAll(string method, params object[] args);
}
