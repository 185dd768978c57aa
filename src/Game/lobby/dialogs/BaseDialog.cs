using Engine;

/// <summary>A dialog with a cancel (close) button.</summary>
public class BaseDialog : Behaviour
{
    protected Button? m_cancelButton;

    public Button? CancelButton => m_cancelButton;

    /// <summary>The cancel button's clicks.</summary>
    public UIEvent? OnCancelButtonClicked => m_cancelButton?.OnClick;

    public void SetCancelButton(Button button) => m_cancelButton = button;
}
