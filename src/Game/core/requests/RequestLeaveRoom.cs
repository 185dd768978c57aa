/// <summary>Leave the current room.</summary>
public sealed class RequestLeaveRoom : RxEvent
{
}
