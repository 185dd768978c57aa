/// <summary>Show the room screen.</summary>
public sealed class RequestShowRoom : RxEvent
{
}
