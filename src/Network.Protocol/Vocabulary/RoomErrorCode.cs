namespace Network;

/// <summary>Why a request failed (a create or join, an instantiation); travels with a player-readable message.</summary>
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
    /// <summary>Too many wrong room codes: the connection (or its address) waits before it may try again.</summary>
    TooManyAttempts = 9,
    /// <summary>The player (or the room, for room objects) holds its whole share of the room's objects.</summary>
    TooManyObjects = 10,
}
