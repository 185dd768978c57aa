namespace Network;

/// <summary>Who runs a remote call. All includes the sender, which gets its call back through the server in order.</summary>
public enum RpcTarget : byte
{
    All = 0,
    MasterClient = 1,
    Player = 2,
    Others = 3,
}
