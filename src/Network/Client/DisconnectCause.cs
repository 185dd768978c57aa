/*
 * Gives OnDisconnected its reason; unrecognised transport reasons are reported as Timeout.
 */
namespace Network;

public enum DisconnectCause
{
    None,
    DisconnectByClient,
    ConnectFailed,
    Timeout,
    ServerClosed,
    ProtocolError,
}
