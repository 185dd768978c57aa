using System.Collections;
using System.Numerics;
using Engine;
using Orvane;

/// <summary>
/// A full-screen presentation of something newly won (a character or a pet): it comes in, then can be applied
/// (and closes itself a second later) or closed. It ends once however it is closed, and calls <see cref="OnLeave"/>.
/// </summary>
public abstract class UnlockView : Behaviour
{
    public const float APPLY_LEAVE_SECONDS = 1f;

    protected Button? m_applyButton;
    protected Button? m_leaveButton;
    protected Text? m_applyButtonText;
    protected Animator? m_animator;
    private SequenceHandle? m_applySequence;
    private bool m_isLeaving;

    /// <summary>Called once the view has closed.</summary>
    public Action? OnLeave { get; set; }
    public Button ApplyButton => m_applyButton!;
    public Button LeaveButton => m_leaveButton!;
    public string ApplyCaption => m_applyButtonText?.Value ?? "";
    public bool IsShowing => GameObject.ActiveSelf && !m_isLeaving;

    protected void Configure(Button apply, Button leave, Animator animator)
    {
        m_applyButton = apply;
        m_leaveButton = leave;
        m_applyButtonText = LobbyUi.Caption(apply);
        m_animator = animator;
        apply.OnClick.AddListener(OnApplyButtonClicked);
        leave.OnClick.AddListener(OnLeaveButtonClicked);
    }

    /// <summary>Shows the view with only the apply button live; closing becomes possible once the entrance has played.</summary>
    protected void Present()
    {
        m_isLeaving = false;
        GameObject.SetActive(true);
        m_applySequence?.Stop();
        m_applySequence = null;
        if (m_leaveButton is not null) m_leaveButton.Interactable = false;
        if (m_applyButton is not null) m_applyButton.Interactable = true;
        if (m_applyButtonText is not null) m_applyButtonText.Value = LobbyUi.Text(LocaleStringKey.Apply);
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_UnlockCharacter_In), () =>
        {
            if (m_leaveButton is not null) m_leaveButton.Interactable = true;
        }));
    }

    /// <summary>What applying does: make the character or pet the racer's.</summary>
    protected abstract void Apply();

    public void OnApplyButtonClicked()
    {
        if (m_isLeaving) return;
        GameManager.I.PlaySound(Sound.UIButton);
        Apply();
        if (m_applyButtonText is not null) m_applyButtonText.Value = LobbyUi.Text(LocaleStringKey.Applied);
        if (m_applyButton is not null) m_applyButton.Interactable = false;
        m_applySequence = StartSequence(LeaveAfter(APPLY_LEAVE_SECONDS));
    }

    private IEnumerator LeaveAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        m_applySequence = null;
        Leave();
    }

    public void OnLeaveButtonClicked()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        Leave();
    }

    /// <summary>Plays the leave state, hides the view and calls <see cref="OnLeave"/>; a second call does nothing.</summary>
    public void Leave()
    {
        if (m_isLeaving || !GameObject.ActiveSelf) return;
        m_isLeaving = true;
        m_applySequence?.Stop();
        m_applySequence = null;
        if (m_leaveButton is not null) m_leaveButton.Interactable = false;
        if (m_applyButton is not null) m_applyButton.Interactable = false;
        StartSequence(m_animator.Play(nameof(AnimationClip.Animation_UnlockCharacter_Out), () =>
        {
            GameObject.SetActive(false);
            m_isLeaving = false;
            OnLeave?.Invoke();
        }));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Leave();
    }

    /// <summary>The overlay every presentation shares: shade, burst, heading and the two buttons; returns the stage to put the picture on.</summary>
    protected static (RectTransform root, RectTransform stage, Button apply, Button leave, Animator animator) BuildFrame(Transform parent, string name, LocaleStringKey heading)
    {
        var root = LobbyUi.Screen(parent, name);
        LobbyUi.Shade(root.Transform);
        var stage = LobbyUi.Rect(root.Transform, "Stage", new Vector2(0.5f, 0.5f), new Vector2(900, 900), new Vector2(0, 40));
        LobbyUi.GlowBehind(stage.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 900), Vector2.Zero);
        LobbyUi.Heading(root.Transform, "Heading", LobbyUi.Text(heading), 110f, new Vector2(0.5f, 1f), new Vector2(1400, 160), new Vector2(0, -130));
        var apply = LobbyUi.Button(root.Transform, "Apply", LobbyUi.Text(LocaleStringKey.Apply), "Green", UiStyle.Teal,
            new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, 140), 56f);
        var leave = LobbyUi.IconButton(root.Transform, "Close", "UI/Icon_Close", new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-110, -110), "Red");
        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = Controller();
        root.GameObject.SetActive(false);
        return (root, stage, apply, leave, animator);
    }

    private static AnimatorController? s_controller;

    static UnlockView() => EngineLoop.Resetting += () => s_controller = null;

    /// <summary>In: the overlay fades in while the prize pops up, with a shine and a hop; out: everything fades.</summary>
    private static AnimatorController Controller()
    {
        if (s_controller is not null) return s_controller;
        var c = new AnimatorController("Unlock");
        c.BaseLayer.DefaultState = c.AddState(LobbyAnimations.IDLE, 0f);
        const float inSeconds = 1.2f;
        c.AddState(new AnimationClipAsset(nameof(AnimationClip.Animation_UnlockCharacter_In), inSeconds)
            .Add(new AlphaTrack("", (0f, 0f), (0.25f, 1f)))
            .Add(new ScaleTrack("Stage", (0f, new Vector3(0.2f, 0.2f, 1f)), (0.45f, new Vector3(1.12f, 1.12f, 1f)), (0.7f, Vector3.One)))
            .AddEvent(0.2f, UnlockCharacterAnimationEventController.PLAY_SOUND, nameof(Sound.UnlockShine))
            .AddEvent(0.7f, UnlockCharacterAnimationEventController.PLAY_SOUND, nameof(Sound.Jump)));
        c.AddState(new AnimationClipAsset(nameof(AnimationClip.Animation_UnlockCharacter_Out), LobbyAnimations.OUT_SECONDS)
            .Add(new AlphaTrack("", (0f, 1f), (LobbyAnimations.OUT_SECONDS, 0f))));
        s_controller = c;
        return c;
    }
}
