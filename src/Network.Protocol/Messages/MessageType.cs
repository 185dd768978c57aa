/*
 * Numbers the messages by direction: client requests run from 1 to 18, server events from 64 to
 * 85. WireWriter writes the value before a body or alone as a signal, and WireReader.ReadType
 * casts the byte back without checking that it is defined.
 */
namespace Network;

/// <summary>First byte of every message. Requests to the server and events from it share one numbering.</summary>
public enum MessageType : byte
{
    // client -> server
    Hello = 1,
    /// <summary>
    /// These numbers are the wire format; renumbering breaks peers that still use the old values.
    /// </summary>
    SetNickname = 2,
    JoinLobby = 3,
    LeaveLobby = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    JoinRandomRoom = 7,
    LeaveRoom = 8,
    SetPlayerProperties = 9,
    SetRoomProperties = 10,
    SetRoomFlags = 11,
    Rpc = 12,
    Instantiate = 13,
    Destroy = 14,
    DestroyPlayerObjects = 15,
    DestroyAll = 16,
    StreamBatch = 17,
    Ping = 18,

    // server -> client
    Welcome = 64,
    LobbyJoined = 65,
    LobbyLeft = 66,
    LobbyStatistics = 67,
    RoomList = 68,
    RoomJoined = 69,
    RoomRequestFailed = 70,
    RoomMember = 71,
    InstantiateRefused = 72,
    PlayerEntered = 73,
    PlayerLeft = 74,
    MasterClientSwitched = 75,
    PlayerPropertiesChanged = 76,
    RoomPropertiesChanged = 77,
    RoomFlagsChanged = 78,
    RpcEvent = 79,
    InstantiateEvent = 80,
    DestroyEvent = 81,
    StreamEvent = 82,
    LeftRoom = 83,
    Pong = 84,
    PlayerNicknameChanged = 85,
}
