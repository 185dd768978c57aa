/// <summary>Next character on the room screen.</summary>
public sealed class OnCharacterRightButtonClicked : RxEvent
{
}
