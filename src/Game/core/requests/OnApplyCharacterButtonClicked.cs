/// <summary>Apply the browsed character.</summary>
public sealed class OnApplyCharacterButtonClicked : RxEvent
{
}
