namespace Engine;

/// <summary>
/// A pressable widget. OnPointerDown fires as the pointer goes down (game controls act then);
/// OnClick fires when it is released over the button. Neither fires while not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();
    public UIEvent OnPointerDown { get; } = new();

    protected override void HandlePointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        base.HandlePointerDown(e);
        OnPointerDown.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
