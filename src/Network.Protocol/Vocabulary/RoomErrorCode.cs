namespace Network;

/// <summary>Why a create or join request failed; travels with a player-readable message.</summary>
public enum RoomErrorCode
{
    InvalidRequest = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomNotFound = 4,
    NoMatchFound = 5,
    NameTaken = 6,
    AlreadyInRoom = 7,
    NotConnected = 8,
}
