namespace Network;

public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and greeted by the server: room operations are possible.</summary>
    ConnectedToServer,
    JoiningLobby,
    InLobby,
    Joining,
    InRoom,
    Leaving,
    Disconnecting,
}
