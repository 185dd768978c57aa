/// <summary>Switch to the next owned pet.</summary>
public sealed class OnPetSwitchButtonClicked : RxEvent
{
}
