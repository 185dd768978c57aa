/// <summary>How the local player entered the game.</summary>
public enum JoinGameType
{
    NotJoined = 0,
    Tutorial = 1,
    QuickStart = 2,
    CreateRoom = 3,
    JoinRoom = 4,
}
