using System.Numerics;
using Engine;
using Orvane;

/// <summary>
/// A dialog that asks for one line of text: OK hands the text to <see cref="OnOkButtonClicked"/>, the close button
/// calls <see cref="OnLeaveButtonClicked"/>; either way the dialog then leaves (shrinks away and is removed).
/// </summary>
public class InputDialog : Behaviour
{
    protected Button? m_closeButton;
    protected Button? m_okButton;
    protected InputField? m_inputField;
    protected Animator? m_animator;
    private bool m_leaving;

    /// <summary>Receives the typed text when OK is pressed; handlers can be added and removed.</summary>
    public Action<string> OnOkButtonClicked { get; set; } = _ => { };
    public Action OnLeaveButtonClicked { get; set; } = () => { };

    public Button? OkButton => m_okButton;
    public Button? CloseButton => m_closeButton;
    public InputField? InputField => m_inputField;
    public bool IsLeaving => m_leaving;

    public void Configure(Button close, Button ok, InputField field, Animator? animator)
    {
        m_closeButton = close;
        m_okButton = ok;
        m_inputField = field;
        m_animator = animator;
    }

    protected override void Awake() => Initialize();

    /// <summary>The creation step: wires the two buttons. Subclasses add their own after calling this.</summary>
    protected virtual void Initialize()
    {
        // A second press while the dialog goes away (both buttons, or one twice in a frame) does nothing.
        m_closeButton?.OnClick.AddListener(() =>
        {
            if (m_leaving) return;
            GameManager.I.PlaySound(Sound.UIButton);
            OnLeaveButtonClicked();
            Leave();
        });
        m_okButton?.OnClick.AddListener(() =>
        {
            if (m_leaving) return;
            GameManager.I.PlaySound(Sound.UIButton);
            OnOkButtonClicked(m_inputField?.Value ?? "");
            Leave();
        });
    }

    /// <summary>Plays the leave state to its end, then removes the dialog; a second call does nothing.</summary>
    public void Leave()
    {
        if (m_leaving) return;
        m_leaving = true;
        if (m_okButton is not null) m_okButton.Interactable = false;
        if (m_closeButton is not null) m_closeButton.Interactable = false;
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_RoomCodeDialog_Out), () => GameObject.Destroy(GameObject)));
    }
}
