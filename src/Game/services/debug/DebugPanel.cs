/*
 * Builds one canvas from the registered options and keeps it for the life of the process, hiding
 * it rather than destroying it. Initialize builds it once; SetOpen and the toggle key then only
 * switch the canvas on and off. Each row leaves behind a refresh action, and all of them run when
 * the panel opens and after each edit or button press, so the rows follow the settings. Edits go
 * through Apply and actions through Run, which log the option before the rows are redrawn.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Orvane;

/// <summary>
/// The in-game debug panel: every option of the registry (<see cref="DebugOptionRegistry"/>) by category, a property
/// as an editable field (numbers typed in, switches and enumerations stepped by buttons) and an action as a button.
/// Initialised by the home scene when <see cref="GameSettings.UseDebugPanel"/> is set (the executable's --debug sets
/// it and opens the panel); F12 shows and hides it. It lives across scenes, drawn over everything.
/// </summary>
public sealed class DebugPanel : ComponentSingleton<DebugPanel>
{
    public const Key TOGGLE_KEY = Key.F12;
    public const int SORTING_ORDER = 900;
    public const float WIDTH = 820f;
    public const float ROW_HEIGHT = 64f;
    public const float ROW_GAP = 8f;

    private static readonly Color Background = Color.FromHex("#1E2430E6");
    private static readonly Color Row = Color.FromHex("#2E3646");
    private static readonly Color Field = Color.FromHex("#F4F1EA");
    private static readonly Color Heading = Color.FromHex("#FFB627");
    private static readonly Color Label = Color.FromHex("#F4F1EA");

    /// <summary>Whether the panel opens as soon as it is initialised (the executable's --debug).</summary>
    public static bool OpenOnStart { get; set; }

    private Canvas? m_canvas;
    /// <summary>
    /// Filled only by Build, one entry per option in panel order; an action's refresh does nothing.
    /// </summary>
    private readonly List<(DebugOption Option, Action Refresh)> m_rows = new();

    static DebugPanel() => EngineLoop.Resetting += () => OpenOnStart = false;

    public bool IsOpen => m_canvas != null && m_canvas.GameObject.ActiveSelf;
    public Canvas? Canvas => m_canvas;

    /// <summary>Builds the panel once per process (later calls do nothing) and opens it when <see cref="OpenOnStart"/> says so.</summary>
    public static void Initialize()
    {
        var panel = I;
        // The canvas doubles as the mark that the panel has been built, so a repeated call also
        // leaves its open or closed state alone.
        if (panel is null || panel.m_canvas != null) return;
        panel.Build();
        panel.SetOpen(OpenOnStart);
    }

    public void SetOpen(bool open)
    {
        if (m_canvas is null) return;
        // Refreshed before it is shown, so no outdated value appears. A closed panel is not kept
        // up to date.
        if (open) Refresh();
        m_canvas.GameObject.SetActive(open);
    }

    public void Toggle() => SetOpen(!IsOpen);

    protected override void Update()
    {
        // SetOpen deactivates the canvas object and not this component, so the key is still heard
        // while the panel is hidden. Before Build it does nothing.
        if (m_canvas != null && Input.GetKeyDown(TOGGLE_KEY)) Toggle();
    }

    /// <summary>Shows every property's current value (the settings may have changed elsewhere).</summary>
    public void Refresh()
    {
        foreach (var (_, refresh) in m_rows) refresh();
    }

    private void Build()
    {
        m_canvas = UIBuilder.CreateCanvas("Debug Panel", SORTING_ORDER);
        GameObject.DontDestroyOnLoad(m_canvas.GameObject);
        // A snapshot: a container registered after this point gets no row.
        var options = DebugOptionRegistry.Options.ToList();
        var panel = UIBuilder.CreateImage(m_canvas.Transform, "Panel", new Vector2(0f, 0.5f), new Vector2(WIDTH, 1040f), new Vector2(24f, 0f), Background);
        var title = UIBuilder.CreateText(UIBuilder.CreateRect(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(WIDTH - 50f, 70f), new Vector2(0f, -20f)).Transform,
            "Text", LocaleStringSettings.I.Get(LocaleStringKey.DebugPanelTitle), 44f, Heading, TextAnchor.MiddleLeft);
        title.Wrap = false;
        var hint = UIBuilder.CreateText(UIBuilder.CreateRect(panel.Transform, "Hint", new Vector2(0.5f, 1f), new Vector2(WIDTH - 50f, 70f), new Vector2(0f, -20f)).Transform,
            "Text", LocaleStringSettings.I.Get(LocaleStringKey.DebugPanelHint), 26f, Label, TextAnchor.MiddleRight);
        hint.Wrap = false;

        int headings = options.Select(o => o.Category).Distinct().Count();
        // Each option and each heading takes 64 + 8 = 72 units, plus one gap at the top. For 21
        // options in 5 categories that is 26 * 72 + 8 = 1880, about twice the visible 940, so the
        // list scrolls.
        float contentHeight = (options.Count + headings) * (ROW_HEIGHT + ROW_GAP) + ROW_GAP;
        var scroll = UIBuilder.CreateScrollView(panel.Transform, "Options", new Vector2(0.5f, 0.5f), new Vector2(WIDTH - 30f, 940f), new Vector2(0f, -40f),
            Color.Clear, contentHeight);
        var content = scroll.Content!.Transform;
        // Positions run downwards from the top: the first heading is at -8, the first row at -80,
        // the next at -152.
        float y = -ROW_GAP;
        string? category = null;
        foreach (var option in options)
        {
            // Compares with the previous option only, while the height above counts distinct
            // categories. A category must therefore stand in one unbroken run, or it gets a second
            // heading that the height does not include.
            if (option.Category != category)
            {
                category = option.Category;
                var heading = UIBuilder.CreateText(RowRect(content, "Heading " + category, y).Transform, "Text", category, 34f, Heading, TextAnchor.MiddleLeft);
                heading.Wrap = false;
                y -= ROW_HEIGHT + ROW_GAP;
            }
            m_rows.Add((option, BuildRow(content, option, y)));
            y -= ROW_HEIGHT + ROW_GAP;
        }
    }

    private static RectTransform RowRect(Transform content, string name, float y)
    {
        var rect = UIBuilder.CreateRect(content, name, new Vector2(0.5f, 1f), new Vector2(WIDTH - 60f, ROW_HEIGHT), new Vector2(0f, y), new Vector2(0.5f, 1f));
        return rect;
    }

    /// <summary>One option's row; returns how to show its current value again.</summary>
    private Action BuildRow(Transform content, DebugOption option, float y)
    {
        var row = RowRect(content, option.Name, y);
        if (option.IsAction)
        {
            var button = UIBuilder.CreateButton(row.Transform, "Button", option.Name, new Vector2(0.5f, 0.5f), new Vector2(WIDTH - 60f, ROW_HEIGHT), Vector2.Zero,
                UiStyle.Teal, Color.White, UiStyle.ButtonSprite("Green"), 32f);
            button.OnClick.AddListener(() => Run(option));
            return () => { };
        }
        var back = UIBuilder.CreateImage(row.Transform, "Back", new Vector2(0.5f, 0.5f), new Vector2(WIDTH - 60f, ROW_HEIGHT), Vector2.Zero, Row);
        back.RaycastTarget = false;
        var label = UIBuilder.CreateText(UIBuilder.CreateRect(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(420f, ROW_HEIGHT), new Vector2(20f, 0f)).Transform,
            "Text", option.Name, 30f, Label, TextAnchor.MiddleLeft);
        label.Wrap = false;
        // Set for every property by DebugOption.Property; actions, where it is null, have returned
        // above.
        var type = option.ValueType!;
        var fieldAnchor = new Vector2(1f, 0.5f);
        var fieldSize = new Vector2(300f, ROW_HEIGHT - 10f);
        var fieldPosition = new Vector2(-12f, 0f);
        if (type == typeof(bool))
        {
            var toggle = UIBuilder.CreateButton(row.Transform, "Value", "", fieldAnchor, fieldSize, fieldPosition, UiStyle.Yellow, UiStyle.Brown, null, 30f);
            var text = toggle.GetComponentInChildren<Text>()!;
            // Reads the value at the click and not when the row is built, so it flips the current
            // state even if that was changed elsewhere.
            toggle.OnClick.AddListener(() => Apply(option, !(bool)option.Get!()));
            return () => text.Value = LocaleStringSettings.I.Get((bool)option.Get!() ? LocaleStringKey.DebugOn : LocaleStringKey.DebugOff);
        }
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().ToArray();
            var previous = UIBuilder.CreateButton(row.Transform, "Previous", "<", fieldAnchor, new Vector2(56f, ROW_HEIGHT - 10f), new Vector2(-256f, 0f), UiStyle.Yellow, UiStyle.Brown, null, 32f);
            var next = UIBuilder.CreateButton(row.Transform, "Next", ">", fieldAnchor, new Vector2(56f, ROW_HEIGHT - 10f), new Vector2(-12f, 0f), UiStyle.Yellow, UiStyle.Brown, null, 32f);
            var shown = UIBuilder.CreateText(UIBuilder.CreateRect(row.Transform, "Value", fieldAnchor, new Vector2(180f, ROW_HEIGHT), new Vector2(-72f, 0f)).Transform,
                "Text", "", 28f, Label);
            shown.Wrap = false;
            void Step(int by)
            {
                // A current value that is not a named member gives -1, which is then treated as
                // the first position.
                int index = Array.IndexOf(values, option.Get!());
                // Moves by position in the list, so gaps between the members' numbers do not
                // matter. Adding the length keeps the remainder from going negative: with 4
                // values, stepping back from 0 gives (0 - 1 + 4) % 4 = 3, and forward from 3 gives
                // 0.
                Apply(option, values[((index < 0 ? 0 : index) + by + values.Length) % values.Length]);
            }
            previous.OnClick.AddListener(() => Step(-1));
            next.OnClick.AddListener(() => Step(1));
            return () => shown.Value = option.Get!().ToString()!;
        }
        var field = UIBuilder.CreateInputField(row.Transform, "Value", "", fieldAnchor, fieldSize, fieldPosition, Field, UiStyle.Brown, null, 30f);
        // Enough for the longest int, -2147483648, which has 11 characters.
        field.CharacterLimit = 12;
        field.OnEndEdit.AddListener(text =>
        {
            if (TryParse(type, text, out object? value)) Apply(option, value!);
            else
            {
                Debug.LogWarning($"Debug panel: '{text}' is not a {(type == typeof(int) ? "whole number" : "number")} for {option.Name}; kept {Format(option.Get!())}.");
                // The setter was not called, so this puts the stored value back in place of the
                // rejected text.
                Refresh();
            }
        });
        return () =>
        {
            // A field being typed in is left alone, since a refresh set off by another row would
            // wipe the unfinished text.
            if (!field.IsFocused) field.Value = Format(option.Get!());
        };
    }

    private void Apply(DebugOption option, object value)
    {
        // The setter unboxes to the property's exact type, so a boxed int given to a float
        // property would throw. Each row therefore passes a bool, a member of its enumeration or a
        // result of TryParse for that type.
        option.Set!(value);
        Debug.Log($"Debug panel: {option.Name} = {Format(value)}");
        Refresh();
    }

    private void Run(DebugOption option)
    {
        GameManager.I.PlaySound(Sound.UIButton);
        Debug.Log($"Debug panel: {option.Name}");
        option.Invoke!();
        // An action may change settings shown in any row, so all of them are read again.
        Refresh();
    }

    /// <summary>A typed value of a field: whole numbers for int, finite numbers for float (invariant culture).</summary>
    public static bool TryParse(Type type, string text, out object? value)
    {
        value = null;
        // For int, " 7 " gives 7, while "12.5" and "3000000000" fail. For float, "1e3" gives 1000,
        // "1,5" fails, and NaN or infinity is refused by the finite check. Any other type leaves
        // the value null, which means failure.
        if (type == typeof(int) && int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) value = i;
        else if (type == typeof(float) && float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) value = f;
        return value != null;
    }

    /// <summary>
    /// Uses the same culture as TryParse, so a number shown as 1.5 can be typed back unchanged
    /// under any system language.
    /// </summary>
    private static string Format(object value) => value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value.ToString() ?? "";
}
