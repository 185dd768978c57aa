/*
 * Shows the ping as the colour of an icon, refreshed once a second. DisplayNetworkIcon collects
 * the ping and the room state and passes them to Refresh, which tints the icon and switches the
 * bad-connection indicator. Build makes the icon, while the indicator is created from its template
 * only when a refresh first needs it. That template has to be in Templates by then, or a warning
 * is logged and the icon works alone.
 */
using System.Numerics;
using Engine;
using Network;
using R3;

/// <summary>Shows the connection quality as a tinted icon and, in a room with others, a bad-connection indicator.</summary>
public sealed class PingDisplay : Behaviour
{
    /// <summary>
    /// The three limits are inclusive and must stay in ascending order for ColourFor: 70 is green,
    /// 71 yellow, 101 orange and 151 red.
    /// </summary>
    public const int GREEN_UP_TO_MS = 70;
    public const int YELLOW_UP_TO_MS = 100;
    public const int ORANGE_UP_TO_MS = 150;
    /// <summary>
    /// This bound is inclusive too, so at exactly 150 the indicator shows while the icon is still
    /// orange.
    /// </summary>
    public const int BAD_CONNECTION_FROM_MS = 150;
    public const string BAD_CONNECTION_TEMPLATE = ResourceManager.UI_TEMPLATE_PATH + nameof(ResourceManager.Template.UI_BadConnection);

    private Image? m_image;
    private GameObject? m_badConnection;

    /// <summary>Whether decisions are local (local play or the tutorial); set by the owner of the match state at start-up.</summary>
    public static Func<bool> IsLocalPlayOrTutorial { get; set; } = () => GameSettings.I.IsLocalPlay;

    public Image? Image
    {
        get => m_image;
        set => m_image = value;
    }

    public GameObject? BadConnection => m_badConnection;

    /// <summary>The connection icon in the bottom left corner of a screen's canvas.</summary>
    public static PingDisplay Build(Transform canvas)
    {
        var sprite = Resources.Load<Sprite>("UI/Icon_Ping_Good");
        var image = LobbyUi.Image(canvas, "Ping", new Vector2(0f, 0f), new Vector2(56, 56), new Vector2(44, 44), Color.White, sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var display = image.GameObject.AddComponent<PingDisplay>();
        display.Image = image;
        return display;
    }

    /// <summary>The bad-connection sign: a red signal beside the icon, shown while the ping is high.</summary>
    public static Template CreateBadConnectionTemplate() => new(BAD_CONNECTION_TEMPLATE, () =>
    {
        var go = new GameObject("BadConnection");
        var rect = go.AddComponent<RectTransform>();
        rect.Place(new Vector2(0f, 0f), new Vector2(64, 64), new Vector2(110, 44));
        var sprite = Resources.Load<Sprite>("UI/Icon_Ping_Bad");
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        // Without the picture the bare image is coloured red so the sign still reads as a warning;
        // white leaves a loaded sprite's own colours unchanged.
        image.Color = sprite is null ? GameSettings.I.PingRed : Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return go;
    });

    protected override void Start()
    {
        m_image ??= GetComponent<Image>();
        // The first tick comes after one second, so the icon keeps its initial tint until then.
        // AddTo ends the timer together with this behaviour.
        Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ => DisplayNetworkIcon()).AddTo(this);
    }

    public static Color32 ColourFor(int ping)
    {
        var settings = GameSettings.I;
        // The first limit that holds decides: 85 fails the green test and passes the yellow one.
        // Zero and negative pings count as green.
        if (ping <= GREEN_UP_TO_MS) return settings.PingGreen;
        if (ping <= YELLOW_UP_TO_MS) return settings.PingYellow;
        if (ping <= ORANGE_UP_TO_MS) return settings.PingOrange;
        return settings.PingRed;
    }

    public void DisplayNetworkIcon()
    {
        var service = NetworkService.Current;
        // The detector's value is the one from its last check, and it stops changing while the
        // detector is disabled; without a detector the service is asked directly.
        int ping = NetworkDetector.Exists ? NetworkDetector.I!.Ping : service.GetPing();
        Refresh(ping, IsLocalPlayOrTutorial(), service.InRoom, service.CurrentRoom?.PlayerCount ?? 0);
    }

    /// <summary>The icon for a ping in the given situation.</summary>
    public void Refresh(int ping, bool localPlayOrTutorial, bool inRoom, int roomPlayerCount)
    {
        if (localPlayOrTutorial)
        {
            Tint(GameSettings.I.PingGreen);
            return;
        }
        Tint(ColourFor(ping));
        // Alone in a room or outside one, this returns before an indicator is created.
        if (!inRoom || roomPlayerCount == 1)
            return;
        // A failed creation leaves the field null, so the next refresh tries again and a template
        // registered later is still picked up.
        m_badConnection ??= CreateIndicator();
        m_badConnection?.SetActive(ping >= BAD_CONNECTION_FROM_MS);
    }

    private void Tint(Color32 colour)
    {
        if (m_image != null)
            m_image.Color = colour;
    }

    private GameObject? CreateIndicator()
    {
        var template = Templates.Get(BAD_CONNECTION_TEMPLATE);
        if (template == null)
        {
            Debug.LogWarning($"no template '{BAD_CONNECTION_TEMPLATE}' for the bad-connection indicator");
            return null;
        }
        // Climbs to the topmost ancestor so that the indicator is placed relative to the whole
        // screen and not inside the small icon. For an icon built directly on a root canvas, that
        // is the canvas.
        var root = Transform;
        while (root.Parent != null)
            root = root.Parent;
        return GameObject.Instantiate(template, root);
    }
}
