/*
 * Keeps an edited string, a caret index and a focus flag, and mirrors them into child UI elements.
 * Focus normally travels through the EventSystem: Activate and Deactivate change its selection,
 * which calls back into Focus and Unfocus; without a current EventSystem they act directly. Update
 * feeds the frame's input to ProcessKeys, whose edit helpers change the text and report whether
 * anything happened. LateUpdate then pushes text, placeholder and caret to the screen, after the
 * frame's edits are done.
 */
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A single-line text entry. Focus comes from a pointer press (the event system's selection) and
/// leaves on a press elsewhere or Enter. While focused it takes typed characters, Backspace, Delete,
/// Left/Right/Home/End and Ctrl+V (clipboard); CharacterLimit (0 = none) bounds the length.
/// The caret is a child image moved to the insertion point each frame.
/// </summary>
public sealed class InputField : Selectable, ISelectHandler, IDeselectHandler
{
    public const float CARET_BLINK_SECONDS = 0.53f;
    private string m_value = "";
    /// <summary>
    /// Insertion point as an index in UTF-16 units, kept between 0 and m_value.Length by each edit
    /// and move.
    /// </summary>
    private int m_caret;
    private bool m_focused;
    private float m_blinkStart;

    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public Image? Caret { get; set; }
    public int CharacterLimit { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => m_focused;
    public int CaretPosition => m_caret;

    public string Value
    {
        get => m_value;
        set
        {
            // Assignments are cleaned and cut to the limit before the comparison, so setting text
            // that ends up equal raises no event. The caret is only pulled back if the new text is
            // shorter than its position.
            var v = Clean(value ?? "");
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == m_value) return;
            m_value = v;
            m_caret = Math.Min(m_caret, m_value.Length);
            OnValueChanged.Invoke(m_value);
        }
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        // SetSelected reaches Focus through OnSelect, hence the return. If this object is already
        // selected, SetSelected would do nothing, so Focus is called directly.
        if (EventSystem.Current is { } es && es.SelectedGameObject != GameObject) { es.SetSelected(GameObject); return; }
        Focus();
    }

    public void DeactivateInputField()
    {
        if (EventSystem.Current is { } es && es.SelectedGameObject == GameObject) { es.SetSelected(null); return; }
        Unfocus();
    }

    void ISelectHandler.OnSelect() => Focus();
    void IDeselectHandler.OnDeselect() => Unfocus();

    private void Focus()
    {
        // Repeated calls while focused leave the caret where it is; a fresh focus puts it at the
        // end.
        if (m_focused || !IsInteractable()) return;
        m_focused = true;
        m_caret = m_value.Length;
        m_blinkStart = Time.UnscaledTime;
    }

    private void Unfocus()
    {
        // Makes OnEndEdit fire once per focus period. The flag is dropped before the event, so a
        // listener that deactivates the field again does not raise it twice.
        if (!m_focused) return;
        m_focused = false;
        OnEndEdit.Invoke(m_value);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Called directly because the EventSystem skips disabled components when it delivers
        // OnDeselect.
        Unfocus();
    }

    protected override void Update()
    {
        if (m_focused && !IsInteractable()) Unfocus();
        if (m_focused) ProcessKeys();
    }

    /// <summary>Applies this frame's typing (called from Update; public for tests and custom hosts).</summary>
    public void ProcessKeys()
    {
        if (!m_focused) return;
        bool changed = false;
        foreach (char c in Input.TypedText)
        {
            // Characters are applied in the order typed. Enter raises OnSubmit before the
            // deactivation raises OnEndEdit, and ends processing for this call.
            if (c == '\b') changed |= Backspace();
            else if (c == '\u007f') changed |= DeleteForward();
            else if (c is '\r' or '\n') { OnSubmit.Invoke(m_value); DeactivateInputField(); return; }
            else if (!char.IsControl(c)) changed |= Insert(c.ToString());
        }
        if (Input.Control && Input.GetKeyDown(Key.V)) changed |= Insert(Application.Platform.Clipboard ?? "");
        if (Input.Control && Input.GetKeyDown(Key.C)) Application.Platform.Clipboard = m_value;
        if (Input.GetKeyRepeat(Key.Left)) Move(m_caret - 1);
        if (Input.GetKeyRepeat(Key.Right)) Move(m_caret + 1);
        if (Input.GetKeyDown(Key.Home)) Move(0);
        if (Input.GetKeyDown(Key.End)) Move(m_value.Length);
        if (Input.GetKeyDown(Key.Escape)) DeactivateInputField();
        // Several edits in one call raise a single OnValueChanged. Restarting the blink keeps the
        // caret visible while typing.
        if (changed) { m_blinkStart = Time.UnscaledTime; OnValueChanged.Invoke(m_value); }
    }

    private void Move(int to)
    {
        m_caret = Math.Clamp(to, 0, m_value.Length);
        m_blinkStart = Time.UnscaledTime;
    }

    private bool Insert(string s)
    {
        s = Clean(s);
        // Only the remaining room is filled: with a limit of 10 and 8 characters present, pasting
        // "hello" inserts "he". The Max guards against a negative length when the text is already
        // longer than the limit.
        if (CharacterLimit > 0) s = s[..Math.Min(s.Length, Math.Max(0, CharacterLimit - m_value.Length))];
        // Never split a surrogate pair at the limit.
        if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        if (s.Length == 0) return false;
        m_value = m_value.Insert(m_caret, s);
        m_caret += s.Length;
        return true;
    }

    private bool Backspace()
    {
        if (m_caret == 0) return false;
        // A character stored as a surrogate pair takes two units and is removed whole, so one key
        // press never leaves half of it behind.
        int n = m_caret >= 2 && char.IsLowSurrogate(m_value[m_caret - 1]) && char.IsHighSurrogate(m_value[m_caret - 2]) ? 2 : 1;
        m_value = m_value.Remove(m_caret - n, n);
        m_caret -= n;
        return true;
    }

    private bool DeleteForward()
    {
        if (m_caret >= m_value.Length) return false;
        int n = m_caret + 1 < m_value.Length && char.IsHighSurrogate(m_value[m_caret]) ? 2 : 1;
        m_value = m_value.Remove(m_caret, n);
        return true;
    }

    /// <summary>One line: line breaks and other control characters are dropped.</summary>
    private static string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) if (!char.IsControl(c)) sb.Append(c);
        return sb.ToString();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (TextComponent is not null) TextComponent.Value = m_value;
        if (Placeholder is not null) Placeholder.GameObject.SetActive(m_value.Length == 0 && !m_focused);
        if (Caret is null || TextComponent is null) return;
        // The elapsed time is counted in blink periods, with even ones visible: 0.3 s gives 0.57
        // (on), 0.8 s gives 1.51 (off), 1.2 s gives 2.26, which wraps to 0.26 (on).
        bool blinkOn = ((Time.UnscaledTime - m_blinkStart) / CARET_BLINK_SECONDS) % 2f < 1f;
        Caret.GameObject.SetActive(m_focused && blinkOn);
        if (!m_focused) return;
        float scale = TextComponent.Canvas?.ScaleFactor ?? 1f;
        // Measures the text before the caret at its on-screen pixel size, then converts back to
        // canvas units. At scale 2 a size 20 font is measured at 40, and a 90 pixel prefix becomes
        // 45 units.
        float prefix = TextMeasure.Current.MeasureWidth(TextComponent.Font, TextComponent.FontSize * scale, m_value[..m_caret]) / scale;
        var textRect = TextComponent.RectTransform.CanvasRect;
        var own = GetComponent<RectTransform>()!.CanvasRect;
        var caretRect = Caret.RectTransform;
        // Anchor and pivot sit at the left middle, so the position below is an offset from the
        // field's left edge and vertical centre. A text inset of 10 plus a 45 unit prefix puts the
        // caret at x = 55.
        caretRect.AnchorMin = caretRect.AnchorMax = new Vector2(0, 0.5f);
        caretRect.Pivot = new Vector2(0, 0.5f);
        caretRect.SizeDelta = new Vector2(3, TextComponent.FontSize * 1.1f);
        caretRect.AnchoredPosition = new Vector2(textRect.X - own.X + prefix, textRect.Center.Y - own.Center.Y);
    }
}
