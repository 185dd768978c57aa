/// <summary>Analytics record: a room was created, joined or left.</summary>
public sealed class RoomLogEvent : BaseLogEvent
{
    public string RoomType;
    public string RoomId;

    public RoomLogEvent(string roomType, string roomId)
    {
        RoomType = roomType;
        RoomId = roomId;
    }
}
