/*
 * Build assembles the screen and leaves it inactive. Each activation restarts the clock in
 * OnEnable, and Update derives the dots and the egg's height from the time since then. The base
 * text is cached without dots and is read again when the language changes, so the next Update
 * shows the new wording.
 */
using System.Numerics;
using Engine;

/// <summary>The matching screen: a bouncing egg and "Looking for racers" with its dots counting up while the room waits.</summary>
public sealed class MatchingDisplay : Behaviour
{
    public const float DOT_SECONDS = 0.4f;
    private const float BOUNCE_HEIGHT = 26f;

    private Text? m_text;
    private RectTransform? m_egg;
    private string m_baseText = "";
    private float m_shownAt;

    public string Text => m_text?.Value ?? "";

    public static MatchingDisplay Build(Transform parent, string name)
    {
        var root = LobbyUi.Screen(parent, name);
        var display = root.GameObject.AddComponent<MatchingDisplay>();
        var panel = LobbyUi.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(1000, 460), Vector2.Zero);
        var eggSprite = LobbyUi.Sprite("UI/Icon_Egg");
        var egg = LobbyUi.Image(panel.Transform, "Egg", new Vector2(0.5f, 0.62f), new Vector2(150, 150), Vector2.Zero,
            eggSprite is null ? UiStyle.Yellow : Color.White, eggSprite);
        egg.PreserveAspect = true;
        display.m_egg = egg.RectTransform;
        display.m_baseText = BaseText();
        display.m_text = LobbyUi.Label(panel.Transform, "Text", display.m_baseText, 56f, new Vector2(0.5f, 0.25f), new Vector2(900, 110), Vector2.Zero);
        display.m_text.Alignment = TextAnchor.MiddleCenter;
        root.GameObject.SetActive(false);
        return display;
    }

    /// <summary>The text without its trailing dots, which the screen counts up itself.</summary>
    private static string BaseText() => LobbyUi.Text(LocaleStringKey.Matching).TrimEnd('.', '。', '…', ' ');

    protected override void Awake() => LanguageSwitch.Changed += HandleLanguageChanged;

    /// <summary>
    /// Pairs with Awake: the event is static, so it would otherwise keep calling this component
    /// after its destruction.
    /// </summary>
    protected override void OnDestroy() => LanguageSwitch.Changed -= HandleLanguageChanged;

    private void HandleLanguageChanged() => m_baseText = BaseText();

    protected override void OnEnable() => m_shownAt = Time.CurrentTime;

    protected override void Update()
    {
        float t = Time.CurrentTime - m_shownAt;
        // Cycles through one, two and three dots: at t = 0.9, 0.9 / 0.4 truncates to 2, giving
        // three dots; at t = 1.3 it truncates to 3, and 3 % 3 brings back one.
        int dots = 1 + (int)(t / DOT_SECONDS) % 3;
        if (m_text is not null) m_text.Value = m_baseText + new string('.', dots);
        // The absolute sine keeps the offset between 0 and 26, so the egg hops up from its resting
        // place and never sinks below it.
        if (m_egg is not null) m_egg.AnchoredPosition = new Vector2(0, MathF.Abs(MathF.Sin(t * 4f)) * BOUNCE_HEIGHT);
    }
}
