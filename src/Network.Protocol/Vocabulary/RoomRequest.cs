namespace Network;

/// <summary>The room request a failure answers.</summary>
public enum RoomRequest : byte
{
    Create = 0,
    Join = 1,
    JoinRandom = 2,
}
