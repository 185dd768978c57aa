using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Asks for a room's code. OK is possible only once exactly <see cref="NetworkSettings.RoomCodeLength"/> characters are typed;
/// letters are entered in upper case; with the whole code typed the field lets go of the keyboard. While the field is
/// edited the body moves to <see cref="EditPosition"/> (above an on-screen keyboard, where the platform has one).
/// </summary>
public sealed class RoomCodeDialog : InputDialog
{
    public const string TEMPLATE_NAME = ResourceManager.UI_TEMPLATE_PATH + nameof(ResourceManager.Template.UI_RoomCodeDialog);
    public const string PANEL = "Panel";

    private RectTransform? m_root;
    private Vector3 m_editPosition = new(0f, 180f, 0f);
    private bool m_wasFocused;

    public Vector3 EditPosition { get => m_editPosition; set => m_editPosition = value; }
    public RectTransform? Body => m_root;

    protected override void Initialize()
    {
        base.Initialize();
        if (m_okButton is not null) m_okButton.Interactable = false;
        if (m_inputField is null) return;
        m_inputField.CharacterLimit = NetworkSettings.I.RoomCodeLength;
        m_inputField.OnValueChanged.AddListener(OnInputTextChanged);
        m_inputField.OnEndEdit.AddListener(_ => EndEdit());
        m_inputField.OnSubmit.AddListener(_ => Submit());
    }

    protected override void Start() => m_inputField?.ActivateInputField();

    protected override void Update()
    {
        bool focused = m_inputField?.IsFocused == true;
        if (focused && !m_wasFocused && m_root is not null) m_root.AnchoredPosition = new Vector2(m_editPosition.X, m_editPosition.Y);
        m_wasFocused = focused;
        if (!focused && Input.GetKeyDown(Key.Enter)) Submit();
        // Escape is this dialog's (the field's while typing): the screen below never sees it.
        if (EscapeKey.TryTake() && m_closeButton?.IsInteractable() == true && !focused) m_closeButton.OnClick.Invoke();
    }

    /// <summary>Letters become upper case; OK is possible exactly when the whole code is typed, and then the keyboard closes.</summary>
    public void OnInputTextChanged(string text)
    {
        var upper = text.ToUpperInvariant();
        if (upper != text && m_inputField is not null)
        {
            m_inputField.Value = upper;
            return;
        }
        bool complete = text.Length == NetworkSettings.I.RoomCodeLength;
        if (m_okButton is not null) m_okButton.Interactable = complete && !IsLeaving;
        if (complete) StartSequence(DeselectNextFrame());
    }

    private IEnumerator DeselectNextFrame()
    {
        yield return null;
        m_inputField?.DeactivateInputField();
    }

    private void EndEdit()
    {
        if (EventSystem.Current is { } events && events.SelectedGameObject == m_inputField?.GameObject) events.SetSelected(null);
        if (m_root is not null) m_root.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Enter confirms like the OK button, when the OK button could be pressed.</summary>
    private void Submit()
    {
        if (m_okButton?.IsInteractable() == true) m_okButton.OnClick.Invoke();
    }

    public static Template CreateTemplate() => new(TEMPLATE_NAME, () =>
    {
        var canvas = UIBuilder.CreateCanvas("RoomCodeDialog", sortingOrder: 80);
        canvas.GameObject.AddComponent<CanvasGroup>();
        LobbyUi.Shade(canvas.Transform);
        var panel = LobbyUi.Panel(canvas.Transform, PANEL, new Vector2(0.5f, 0.5f), new Vector2(980, 560), Vector2.Zero);
        LobbyUi.Label(panel.Transform, "Title", LobbyUi.Text(LocaleStringKey.EnterRoomCode), 50f, new Vector2(0.5f, 1f), new Vector2(860, 100), new Vector2(0, -100));
        var field = LobbyUi.InputField(panel.Transform, "CodeField", "- - -", new Vector2(0.5f, 0.55f), new Vector2(420, 140), Vector2.Zero,
            Color.White, UiStyle.Brown, LobbyUi.Sprite("UI/Row"), 96f);
        if (field.TextComponent is not null) field.TextComponent.RichText = false;
        var ok = LobbyUi.Button(panel.Transform, "OKButton", LobbyUi.Text(LocaleStringKey.OK), "Yellow", UiStyle.Yellow, new Vector2(0.5f, 0f), new Vector2(360, 120), new Vector2(0, 110));
        var close = LobbyUi.IconButton(panel.Transform, "CloseButton", "UI/Icon_Close", new Vector2(1f, 1f), new Vector2(100, 100), new Vector2(-40, -40), "Red");
        var animator = canvas.GameObject.AddComponent<Animator>();
        animator.Controller = LobbyAnimations.Dialog(PANEL);
        var dialog = canvas.GameObject.AddComponent<RoomCodeDialog>();
        dialog.Configure(close, ok, field, animator);
        dialog.m_root = panel.RectTransform;
        // The desktop has no on-screen keyboard to make room for.
        dialog.m_editPosition = Vector3.Zero;
        return canvas.GameObject;
    });
}
