/*
 * Builds the options panel in code, shows the values held by PlayerOptions and sends each change
 * back to it. Open makes a canvas and calls Build, which creates the widgets, stores them in the
 * view's fields, wires their clicks and ends with Refresh. Click handlers call a PlayerOptions
 * setter and then redraw from it, so the view keeps no copy of an option. The field m_waitingFor
 * splits Update into two modes: while it is null Escape closes the screen, otherwise input is
 * polled and handed to Offer. Awake and OnDestroy maintain the static list that IsOpen reads.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The options screen, over whatever screen opened it (the title, the selection screen, the pause panel):
/// music and effect volumes, the language, full screen, and the racer's controls on the keyboard or a
/// gamepad. Every change is applied and kept at once. Rebinding waits for the next key or button; one held
/// by another action or kept by the game is refused with a line saying why, and the wait goes on until a
/// free one comes or Escape cancels it.
/// </summary>
public sealed class OptionsView : Behaviour
{
    public const string NAME = "Options";
    public const string OPEN_BUTTON = "OptionsButton";
    /// <summary>Above the scenes' screens and dialogs, below the house adverts.</summary>
    public const int SORTING_ORDER = 400;
    /// <summary>
    /// The offsets in Build are laid out for this size. The two columns are anchored at 0.27 and
    /// 0.73 of the width, about 443 and 1197 of 1640, so changing the width moves them apart or
    /// together.
    /// </summary>
    private static readonly Vector2 PANEL_SIZE = new(1640, 940);
    private static readonly Color SELECTED = Color.White;
    private static readonly Color UNSELECTED = new(1f, 1f, 1f, 0.55f);

    private Slider? m_music;
    private Slider? m_effects;
    private Text? m_musicValue;
    private Text? m_effectsValue;
    private readonly Dictionary<string, Button> m_languageButtons = new();
    private Button? m_fullScreen;
    private Button? m_keyboardTab;
    private Button? m_gamepadTab;
    /// <summary>
    /// One entry per action, filled by Build in the order of ACTIONS. BindingButton throws for an
    /// action that has no row.
    /// </summary>
    private readonly List<(RacerAction action, Button button)> m_rows = new();
    private Text? m_message;
    private Action? m_closed;
    /// <summary>
    /// Selects both which bindings the rows show and which device Update polls during a wait.
    /// </summary>
    private bool m_showPad;
    private RacerAction? m_waitingFor;
    /// <summary>
    /// True while the message line holds a refusal. RefreshBindings leaves the message alone then,
    /// and StopWaiting resets the flag.
    /// </summary>
    private bool m_refusal;
    /// <summary>
    /// Set only while Refresh writes the sliders, so that their listeners don't treat those writes
    /// as the player's changes.
    /// </summary>
    private bool m_refreshing;

    /// <summary>The action whose key or button is awaited, if any.</summary>
    public RacerAction? WaitingFor => m_waitingFor;
    public bool ShowsGamepad => m_showPad;
    public string Message => m_message?.Value ?? "";
    public bool MessageIsRefusal => m_refusal;
    /// <summary>
    /// This and the other widget accessors rely on Build having filled the fields, which are null
    /// before that.
    /// </summary>
    public Slider MusicSlider => m_music!;
    public Slider EffectSlider => m_effects!;
    public Button FullScreenButton => m_fullScreen!;
    public Button KeyboardTab => m_keyboardTab!;
    public Button GamepadTab => m_gamepadTab!;
    /// <summary>
    /// Only the codes entered in Build, "en" and "ja", are present; another code throws
    /// KeyNotFoundException.
    /// </summary>
    public Button LanguageButton(string language) => m_languageButtons[language];
    public Button BindingButton(RacerAction action) => m_rows.First(r => r.action == action).button;
    public string BindingCaption(RacerAction action) => LobbyUi.Caption(BindingButton(action))?.Value ?? "";

    /// <summary>Opens the screen on its own canvas over everything; <paramref name="closed"/> runs when it is closed.</summary>
    public static OptionsView Open(Action? closed = null)
    {
        var canvas = UIBuilder.CreateCanvas("Options Canvas", SORTING_ORDER);
        var view = Build(canvas.Transform);
        view.m_closed = closed;
        GameManager.I.PlaySound(Sound.UIButton);
        return view;
    }

    /// <summary>The gear button that opens the options, for a screen's corner.</summary>
    public static Button AddButton(Transform parent, Vector2 anchor, Vector2 position)
    {
        var button = LobbyUi.IconButton(parent, OPEN_BUTTON, "UI/Icon_Settings", anchor, new Vector2(120, 120), position, "Blue");
        button.OnClick.AddListener(() => Open());
        return button;
    }

    // The screens built and not yet destroyed: the pause panel asks every frame, so no search of the scene.
    private static readonly List<OptionsView> s_built = new();

    /// <summary>Whether an options screen is open (other screens leave their keys alone meanwhile).</summary>
    public static bool IsOpen
    {
        get
        {
            foreach (var view in s_built)
                if (!view.IsDestroyed && view.GameObject.ActiveInHierarchy) return true;
            return false;
        }
    }

    protected override void Awake() => s_built.Add(this);

    protected override void OnDestroy() => s_built.Remove(this);

    public void Close()
    {
        // A second call before the object is gone does nothing, so the closing callback can't run
        // twice.
        if (IsDestroyed || IsDestroyPending) return;
        GameManager.I.PlaySound(Sound.UIButton);
        // A view whose parent carries a Canvas, as Open sets up, takes that canvas with it; under
        // another parent only the view's own object is destroyed.
        var root = Transform.Parent?.GetComponent<Canvas>() is not null ? Transform.Parent.GameObject : GameObject;
        GameObject.Destroy(root);
        m_closed?.Invoke();
    }

    private static OptionsView Build(Transform parent)
    {
        var root = LobbyUi.Screen(parent, NAME);
        // The component is added before the widgets because the click handlers below capture it.
        var view = root.GameObject.AddComponent<OptionsView>();
        LobbyUi.Shade(root.Transform);
        var panel = LobbyUi.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), PANEL_SIZE, Vector2.Zero);
        panel.GameObject.AddComponent<FitInsideCanvas>();
        var p = panel.Transform;
        LobbyUi.Heading(p, "Heading", LobbyUi.Text(LocaleStringKey.Options), 92f, new Vector2(0.5f, 1f), new Vector2(900, 130), new Vector2(0, -78));
        var close = LobbyUi.IconButton(p, "Close", "UI/Icon_Close", new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(-62, -62), "Red");
        close.OnClick.AddListener(view.Close);

        // Sound, language and window on the left.
        var left = new Vector2(0.27f, 0.5f);
        view.m_music = view.VolumeRow(p, "Music", LocaleStringKey.MusicVolume, left, 250f, v => PlayerOptions.I.SetMusicVolume(v), out view.m_musicValue);
        view.m_effects = view.VolumeRow(p, "Effects", LocaleStringKey.EffectVolume, left, 90f, v => PlayerOptions.I.SetEffectVolume(v), out view.m_effectsValue);
        Caption(p, "LanguageLabel", LocaleStringKey.Language, left, -60f);
        // The code serves as dictionary key, as argument to SetLanguage and in Refresh's
        // comparison with options.Language, so it must match an entry of PlayerOptions.LANGUAGES.
        view.m_languageButtons["en"] = view.Choice(p, "English", LocaleStringKey.LanguageEnglish, left, new Vector2(-150, -140), () => view.PickLanguage("en"));
        view.m_languageButtons["ja"] = view.Choice(p, "Japanese", LocaleStringKey.LanguageJapanese, left, new Vector2(150, -140), () => view.PickLanguage("ja"));
        Caption(p, "FullScreenLabel", LocaleStringKey.FullScreen, left, -260f);
        // Created without a caption; Refresh writes On or Off into it.
        view.m_fullScreen = LobbyUi.Button(p, "FullScreen", "", "Blue", UiStyle.Teal, left, new Vector2(260, 90), new Vector2(170, -260), 44f);
        view.m_fullScreen.OnClick.AddListener(view.ToggleFullScreen);

        // The racer's controls on the right.
        var right = new Vector2(0.73f, 0.5f);
        Caption(p, "ControlsLabel", LocaleStringKey.Controls, right, 250f);
        view.m_keyboardTab = view.Choice(p, "KeyboardTab", LocaleStringKey.Keyboard, right, new Vector2(-150, 172), () => view.ShowDevice(pad: false));
        view.m_gamepadTab = view.Choice(p, "GamepadTab", LocaleStringKey.Gamepad, right, new Vector2(150, 172), () => view.ShowDevice(pad: true));
        // Rows go down in steps of 66 from 86: the third is at 86 - 2 * 66 = -46 and a sixth at
        // -244. A seventh, at -310, would run into the message line at -330.
        float y = 86f;
        foreach (var action in RacerBindings<Key>.ACTIONS)
        {
            // Refresh doesn't rewrite these names. After a language change they depend on
            // LanguageSwitch finding a label that reads exactly the old text.
            var label = LobbyUi.Label(p, "Action_" + action, ControlNames.Of(action), 42f, right, new Vector2(330, 62), new Vector2(-150, y),
                alignment: TextAnchor.MiddleLeft);
            label.Wrap = false;
            var button = LobbyUi.Button(p, "Binding_" + action, "", "Yellow", UiStyle.Yellow, right, new Vector2(300, 62), new Vector2(170, y), 38f);
            var captured = action;
            button.OnClick.AddListener(() => view.StartWaiting(captured));
            view.m_rows.Add((action, button));
            y -= 66f;
        }
        view.m_message = LobbyUi.Label(p, "Message", "", 34f, right, new Vector2(680, 80), new Vector2(0, -330));
        var reset = LobbyUi.Button(p, "ResetControls", LobbyUi.Text(LocaleStringKey.ResetControls), "Red", UiStyle.Rose, right, new Vector2(380, 84),
            new Vector2(0, -410), 40f);
        reset.OnClick.AddListener(view.ResetControls);
        // Must come last: the volume figures, binding captions and highlights are still unset, and
        // Refresh skips any widget that is null.
        view.Refresh();
        return view;
    }

    private static Text Caption(Transform panel, string name, LocaleStringKey key, Vector2 column, float y)
    {
        var text = LobbyUi.Label(panel, name, LobbyUi.Text(key), 46f, column, new Vector2(640, 70), new Vector2(0, y), alignment: TextAnchor.MiddleLeft);
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// An instance method because the slider's listener reads m_refreshing. The slider sits 70
    /// below its label, so the row at 250 has its slider at 180 and leaves room for the next label
    /// at 90.
    /// </summary>
    private Slider VolumeRow(Transform panel, string name, LocaleStringKey key, Vector2 column, float y, Action<float> apply, out Text value)
    {
        Caption(panel, name + "Label", key, column, y);
        value = LobbyUi.Label(panel, name + "Value", "", 42f, column, new Vector2(160, 70), new Vector2(240, y), alignment: TextAnchor.MiddleRight);
        var track = LobbyUi.Sprite("UI/Slider_Track");
        // With a track sprite the tint is white so that the art keeps its own colours; without one
        // a plain shade stands in.
        var slider = UIBuilder.CreateSlider(panel, name + "Slider", column, new Vector2(600, 30), new Vector2(0, y - 70f), track is null ? UiStyle.Shade : Color.White,
            UiStyle.Yellow, Color.White, track);
        LobbyUi.Centred(slider);
        if (slider.FillRect?.GetComponent<Image>() is { } fill && LobbyUi.Sprite("UI/Slider_Fill") is { } fillSprite)
        {
            fill.Sprite = fillSprite;
            fill.Color = Color.White;
        }
        if (slider.HandleRect?.GetComponent<Image>() is { } handle && LobbyUi.Sprite("UI/Slider_Handle") is { } handleSprite) handle.Sprite = handleSprite;
        // The range matches the 0 to 1 that PlayerOptions clamps to, and is set before the
        // listener is added, so setting it can't store a volume.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // A lambda can't capture an out parameter, so the listener uses this local.
        var label = value;
        slider.OnValueChanged.AddListener(v =>
        {
            if (m_refreshing) return;
            apply(v);
            label.Value = Percent(v);
        });
        return slider;
    }

    private Button Choice(Transform panel, string name, LocaleStringKey key, Vector2 column, Vector2 position, Action pick)
    {
        // The click sound is played here, which is why PickLanguage and ShowDevice play none,
        // unlike the handlers wired directly to a button.
        var button = LobbyUi.Button(panel, name, LobbyUi.Text(key), "Blue", UiStyle.Teal, column, new Vector2(280, 84), position, 40f);
        button.OnClick.AddListener(() =>
        {
            GameManager.I.PlaySound(Sound.UIButton);
            pick();
        });
        return button;
    }

    /// <summary>
    /// Rounds to a whole percent: 0.256 gives 25.6 and reads "26%". Exact halves go to the even
    /// number, so 0.125 reads "12%".
    /// </summary>
    private static string Percent(float volume) => $"{MathF.Round(volume * 100f):0}%";

    // ---- actions ----

    public void PickLanguage(string language)
    {
        // The prompt contains a filled-in action name, so LanguageSwitch couldn't match it by its
        // text; it is removed before the language changes.
        StopWaiting();
        PlayerOptions.I.SetLanguage(language);
        Refresh();
    }

    public void ToggleFullScreen()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        // Flips the stored preference rather than querying the window. SetFullScreen stores the
        // new value first, so the Refresh below already reads it.
        PlayerOptions.I.SetFullScreen(!PlayerOptions.I.FullScreen);
        Refresh();
    }

    public void ShowDevice(bool pad)
    {
        // A wait belongs to one device, so it ends before the tab changes; this also clears an old
        // refusal.
        StopWaiting();
        m_showPad = pad;
        Refresh();
    }

    public void ResetControls()
    {
        GameManager.I.PlaySound(Sound.UIButton);
        StopWaiting();
        // Resets keys and gamepad buttons together, whichever tab is showing.
        PlayerOptions.I.ResetBindings();
        Refresh();
    }

    public void StartWaiting(RacerAction action)
    {
        GameManager.I.PlaySound(Sound.UIButton);
        // Clicking another row during a wait simply moves the wait to that action. This is set
        // before RefreshBindings so that the row shows "..." and the prompt is kept.
        m_waitingFor = action;
        SetMessage(LocaleStringSettings.I.Format(m_showPad ? LocaleStringKey.PressAButton : LocaleStringKey.PressAKey, ControlNames.Of(action)), refusal: false);
        RefreshBindings();
    }

    private void StopWaiting()
    {
        m_waitingFor = null;
        SetMessage("", refusal: false);
    }

    /// <summary>A key (or button) came while waiting: bound when free, otherwise refused with the reason.</summary>
    public void Offer(Key key) => Answer(PlayerOptions.I.RebindKey(m_waitingFor!.Value, key), ControlNames.Of(key));

    /// <summary>
    /// Both Offer methods require a wait in progress; without one, reading the value of
    /// m_waitingFor throws.
    /// </summary>
    public void Offer(GamepadButton button) => Answer(PlayerOptions.I.RebindPad(m_waitingFor!.Value, button), ControlNames.Of(button));

    /// <summary>
    /// A refusal leaves m_waitingFor as it is, so Update goes on polling in the next frame.
    /// </summary>
    private void Answer(RebindCheck check, string name)
    {
        if (check.Allowed)
        {
            GameManager.I.PlaySound(Sound.UIButton);
            StopWaiting();
            RefreshBindings();
            return;
        }
        GameManager.I.PlaySound(Sound.Lose);
        // A conflict must come with HeldBy, whose name goes into the text. Every other refused
        // outcome is reported as reserved.
        SetMessage(check.Outcome == RebindOutcome.Conflict
            ? LocaleStringSettings.I.Format(LocaleStringKey.BindingConflict, name, ControlNames.Of(check.HeldBy!.Value))
            : LocaleStringSettings.I.Format(LocaleStringKey.BindingReserved, name), refusal: true);
    }

    private void SetMessage(string text, bool refusal)
    {
        m_refusal = refusal;
        if (m_message is null) return;
        m_message.Value = text;
        m_message.Color = refusal ? UiStyle.Rose : UiStyle.Brown;
    }

    protected override void Update()
    {
        if (m_waitingFor is null)
        {
            if (EscapeKey.TryTake()) Close();
            return;
        }
        // While waiting, Escape cancels the wait and every other key or button is an answer.
        if (Input.GetKeyDown(Key.Escape) && EscapeKey.TryTake())
        {
            StopWaiting();
            RefreshBindings();
            return;
        }
        if (m_showPad)
        {
            var pad = GameManager.I.Match.Gamepad;
            // At most one button is offered per frame, the first pressed one in enum order.
            // Keyboard keys other than Escape are ignored on this tab.
            foreach (var button in Enum.GetValues<GamepadButton>())
                if (pad.WasPressed(button)) { Offer(button); return; }
            return;
        }
        // Escape is left out here too, so it is never offered as a binding even when EscapeKey did
        // not hand the press over above.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && key != Key.Escape && Input.GetKeyDown(key)) { Offer(key); return; }
    }

    // ---- showing the options ----

    public void Refresh()
    {
        var options = PlayerOptions.I;
        m_refreshing = true;
        if (m_music is not null) m_music.Value = options.MusicVolume;
        if (m_effects is not null) m_effects.Value = options.EffectVolume;
        m_refreshing = false;
        if (m_musicValue is not null) m_musicValue.Value = Percent(options.MusicVolume);
        if (m_effectsValue is not null) m_effectsValue.Value = Percent(options.EffectVolume);
        // options.Language falls back to the system's language, so a button is lit even before the
        // player has picked one.
        foreach (var (language, button) in m_languageButtons) Highlight(button, language == options.Language);
        if (m_fullScreen is not null && LobbyUi.Caption(m_fullScreen) is { } caption)
            caption.Value = LobbyUi.Text(options.FullScreen ? LocaleStringKey.On : LocaleStringKey.Off);
        if (m_keyboardTab is not null) Highlight(m_keyboardTab, !m_showPad);
        if (m_gamepadTab is not null) Highlight(m_gamepadTab, m_showPad);
        RefreshBindings();
    }

    private void RefreshBindings()
    {
        var options = PlayerOptions.I;
        foreach (var (action, button) in m_rows)
        {
            if (LobbyUi.Caption(button) is not { } caption) continue;
            // The awaited row shows dots in place of its binding; the others show the binding for
            // the selected device.
            caption.Value = action == m_waitingFor ? "..."
                : m_showPad ? ControlNames.Of(options.Pad.Of(action)) : ControlNames.Of(options.Keys.Of(action));
            // Outside a wait every row is bright; during one only the awaited row is.
            Highlight(button, m_waitingFor is null || action == m_waitingFor);
        }
        // During a wait neither branch runs, so the prompt or refusal stays. Otherwise a missing
        // gamepad is reported on its tab, and any other message that isn't a refusal is cleared.
        if (m_waitingFor is null && m_showPad && !GameManager.I.Match.Gamepad.IsConnected)
            SetMessage(LobbyUi.Text(LocaleStringKey.NoGamepad), refusal: false);
        else if (m_waitingFor is null && !m_refusal) SetMessage("", refusal: false);
    }

    private static void Highlight(Button button, bool on)
    {
        button.NormalColor = on ? SELECTED : UNSELECTED;
    }
}
