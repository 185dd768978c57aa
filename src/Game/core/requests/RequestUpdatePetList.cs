/// <summary>Refresh the room screen's pet list.</summary>
public sealed class RequestUpdatePetList : RxEvent
{
}
