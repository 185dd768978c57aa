/// <summary>Previous character on the room screen.</summary>
public sealed class OnCharacterLeftButtonClicked : RxEvent
{
}
