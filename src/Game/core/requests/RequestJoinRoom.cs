/// <summary>Join a listed room by name.</summary>
public sealed class RequestJoinRoom : RxEvent
{
    public string RoomName { get; set; } = "";
}
