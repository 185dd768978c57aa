/*
 * Runs one house advert from its creation to a single report of whether it earned a reward. Show
 * builds the card from the showcase and draws its first state; Update then advances the countdown
 * and Refresh copies it to the seconds, bar, reward line and close button. The close button,
 * Escape and destruction of the object end in Finish, which invokes the callback. Two flags carry
 * the state: m_finished means the countdown has run out, m_closed means the outcome has been
 * reported, and a reward needs the first to be set before the second.
 */
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// A house advert on screen: a full-screen card of the game's own art with a countdown. The close button
/// comes alive when the countdown has run out; closing then (button or Escape) earns the reward. Escape
/// before the end, or the card going away with its scene, cuts it short: no reward.
/// </summary>
public sealed class HouseAdView : Behaviour
{
    public const string NAME = "HouseAdvert";
    public const int SORTING_ORDER = 500;
    private const float PULSE_SECONDS = 0.9f;

    private float m_duration;
    private float m_elapsed;
    private bool m_finished;
    private bool m_closed;
    /// <summary>
    /// Finish clears this before invoking it, so the outcome is reported at most once.
    /// </summary>
    private Action<bool>? m_onClosed;
    private Button? m_closeButton;
    private Text? m_secondsText;
    private GameObject? m_closeIcon;
    private Text? m_rewardText;
    private Image? m_progressFill;
    /// <summary>
    /// Filled by the builders with the burst transforms and read in Start, so anything that should
    /// pulse must be added during Build.
    /// </summary>
    private readonly List<Transform> m_pulsing = new();

    public HouseAdShowcase? Showcase { get; private set; }
    public bool CanClose => m_finished && !m_closed;
    /// <summary>
    /// Clamped because the last frame usually overshoots: 5.02 seconds elapsed out of 5 gives 0,
    /// not -0.02.
    /// </summary>
    public float SecondsLeft => MathF.Max(0f, m_duration - m_elapsed);
    public Button CloseButton => m_closeButton!;
    public string CountdownText => m_secondsText?.Value ?? "";
    public string RewardText => m_rewardText?.Value ?? "";

    /// <summary>Puts an advert on screen; <paramref name="onClosed"/> hears once whether it earned its reward.</summary>
    public static HouseAdView Show(HouseAdShowcase showcase, float seconds, Action<bool> onClosed)
    {
        var canvas = UIBuilder.CreateCanvas(NAME, SORTING_ORDER);
        var view = canvas.GameObject.AddComponent<HouseAdView>();
        // A negative length counts as zero, and the Refresh below then finishes the countdown at
        // once, leaving the card closable from the start.
        view.m_duration = MathF.Max(0f, seconds);
        view.m_onClosed = onClosed;
        view.Showcase = showcase;
        view.Build(canvas.Transform, showcase);
        // Needs the widgets that Build has just made; it sets their starting state without waiting
        // for the first Update.
        view.Refresh();
        return view;
    }

    protected override void Start()
    {
        foreach (var target in m_pulsing) Pulse(target, grow: true);
    }

    protected override void Update()
    {
        if (m_closed) return;
        if (!m_finished)
        {
            // Unscaled time keeps the countdown running even when the game's time scale is zero.
            m_elapsed += Time.UnscaledDeltaTime;
            Refresh();
        }
        // Checked after Refresh, so an Escape taken in the very frame the countdown ends still
        // earns the reward.
        if (EscapeKey.TryTake()) Close(m_finished);
    }

    protected override void OnDestroy()
    {
        // Gone with its scene before it was closed: cut short.
        if (!m_closed) Finish(rewarded: false);
    }

    public void OnCloseButtonClicked()
    {
        // Guards direct calls as well as clicks: before the end, or once closed, nothing happens
        // and no sound plays.
        if (!CanClose) return;
        GameManager.I.PlaySound(Sound.UIButton);
        Close(rewarded: true);
    }

    /// <summary>Closes the advert now; a reward only when its countdown had run out.</summary>
    public void Close(bool rewarded)
    {
        if (m_closed) return;
        // The flag passed in is only a request; combined with m_finished, Close(true) at 3 of 5
        // seconds still reports false.
        Finish(rewarded && m_finished);
        // Finish has to come first: it sets m_closed, which stops OnDestroy from reporting a
        // second outcome of false.
        GameObject.Destroy(GameObject);
    }

    private void Finish(bool rewarded)
    {
        // Both fields change before the callback runs, so a callback that calls Close again
        // returns at once instead of reporting twice.
        m_closed = true;
        var callback = m_onClosed;
        m_onClosed = null;
        callback?.Invoke(rewarded);
    }

    private void Refresh()
    {
        // Once set, m_finished stays set, and Update stops adding time.
        if (!m_finished && m_elapsed >= m_duration) m_finished = true;
        // Rounded up so that the display reaches 0 only at the end: with 5 seconds, 4.2 elapsed
        // leaves 0.8 and shows 1.
        int secondsLeft = (int)MathF.Ceiling(SecondsLeft);
        if (m_secondsText is not null)
        {
            m_secondsText.Value = secondsLeft.ToString(CultureInfo.InvariantCulture);
            m_secondsText.GameObject.SetActive(!m_finished);
        }
        // The icon and the seconds share the button, so one is shown exactly when the other is
        // hidden.
        m_closeIcon?.SetActive(m_finished);
        if (m_closeButton is not null) m_closeButton.Interactable = m_finished;
        // A zero length is treated as full to avoid dividing by zero; otherwise 2 of 5 seconds
        // fills 0.4 of the bar.
        if (m_progressFill is not null) m_progressFill.FillAmount = m_duration <= 0f ? 1f : Math.Clamp(m_elapsed / m_duration, 0f, 1f);
        if (m_rewardText is not null)
            m_rewardText.Value = m_finished ? Text(LocaleStringKey.AdvertRewardReady) : LocaleStringSettings.I.Format(LocaleStringKey.AdvertRewardIn, secondsLeft);
    }

    private void Pulse(Transform target, bool grow)
    {
        // The completion callback below starts the next pulse, so this check is what ends the
        // chain once the view is destroyed.
        if (IsDestroyed) return;
        var scale = grow ? new Vector3(1.06f, 1.06f, 1f) : new Vector3(0.94f, 0.94f, 1f);
        // Each half takes 0.9 seconds and then calls Pulse with the direction flipped, swinging
        // the scale between 1.06 and 0.94. It is unscaled, like the countdown, so both keep moving
        // together when game time stops.
        Tweens.Scale(this, target, scale, PULSE_SECONDS, Ease.InOutSine).SetUnscaled().OnComplete(() => Pulse(target, !grow));
    }

    // ---- the card ----

    private static readonly Vector2 CENTRE = new(0.5f, 0.5f);

    private void Build(Transform root, HouseAdShowcase showcase)
    {
        // The backdrop and hills are created before the rest so that the later siblings draw over
        // them. The size is far larger than the card's contents, to leave no uncovered edge.
        var backdrop = UIBuilder.CreateImage(root, "Backdrop", CENTRE, new Vector2(4000, 4000), Vector2.Zero, UiStyle.SkyTop);
        backdrop.RectTransform.Pivot = CENTRE;
        Hills(root, "Backgrounds/Meadow_Far", new Vector2(2560, 800), 0f);
        Hills(root, "Backgrounds/Meadow_Near", new Vector2(2560, 560), -40f);

        if (showcase.Character is { } character) BuildCharacter(root, character);
        else BuildPets(root, showcase.Pets);

        // The tint depends on the art: white leaves a loaded sprite's own colours unchanged, while
        // a missing sprite leaves a plain brown box. The plates and bars below follow the same
        // pattern.
        var tag = Centred(UIBuilder.CreateImage(root, "Tag", new Vector2(0f, 1f), new Vector2(150, 76), new Vector2(115, -75),
            Sprite("UI/Panel_Dark") is null ? UiStyle.Brown : Color.White, Sprite("UI/Panel_Dark"), Engine.ImageType.Sliced));
        tag.RaycastTarget = false;
        var tagText = UIBuilder.CreateText(tag.Transform, "Text", Text(LocaleStringKey.AdvertTag), 40f, UiStyle.Cream);
        tagText.Wrap = false;

        var close = UiStyle.Button(root, "Close", "", "Yellow", UiStyle.Yellow, new Vector2(1f, 1f), new Vector2(130, 130), new Vector2(-100, -100));
        Centred(close);
        // While it counts down it shows the seconds left, not a greyed-out button.
        close.DisabledColor = Color.White;
        close.OnClick.AddListener(OnCloseButtonClicked);
        m_closeButton = close;
        // The button was made with an empty caption, and its text component is reused for the
        // countdown. Inactive children are included so that a hidden caption is still found.
        m_secondsText = close.GetComponentInChildren<Text>(includeInactive: true);
        if (m_secondsText is not null)
        {
            m_secondsText.FontSize = 64f;
            m_secondsText.Color = UiStyle.Brown;
        }
        var icon = Centred(UIBuilder.CreateImage(close.Transform, "Icon", CENTRE, new Vector2(92, 92), Vector2.Zero, Color.White, Sprite("UI/Icon_Close")));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // Kept as a GameObject because Refresh switches the whole icon on and off.
        m_closeIcon = icon.GameObject;

        // Centred 460 from the right edge and 560 wide, it ends 180 from that edge, just clear of
        // the close button, which begins at 165.
        var reward = Centred(UIBuilder.CreateRect(root, "Reward", new Vector2(1f, 1f), new Vector2(560, 90), new Vector2(-460, -100)));
        m_rewardText = UIBuilder.CreateText(reward.Transform, "Text", "", 50f, UiStyle.Cream, TextAnchor.MiddleRight);
        m_rewardText.OutlineColor = UiStyle.Brown;
        m_rewardText.OutlineWidth = 6f;
        m_rewardText.Wrap = false;

        var frameSprite = Sprite("UI/ProgressBar_Frame");
        var frame = Centred(UIBuilder.CreateImage(root, "Progress", new Vector2(0.5f, 0f), new Vector2(1300, 44), new Vector2(0, 70),
            frameSprite is null ? UiStyle.Brown : Color.White, frameSprite, Engine.ImageType.Sliced));
        frame.RaycastTarget = false;
        var fillSprite = Sprite("UI/ProgressBar_Fill");
        m_progressFill = UIBuilder.CreateImage(frame.Transform, "Fill", CENTRE, Vector2.Zero, Vector2.Zero, fillSprite is null ? UiStyle.Yellow : Color.White, fillSprite);
        m_progressFill.RectTransform.Stretch(6, 6, 6, 6);
        // The Filled type makes the image show only the FillAmount share of its width, which
        // Refresh updates; the stretch above keeps it 6 units inside the frame.
        m_progressFill.Type = Engine.ImageType.Filled;
        m_progressFill.FillMethod = FillMethod.Horizontal;
        m_progressFill.RaycastTarget = false;
    }

    /// <summary>An unlockable character in full colour on a burst, with what it takes to unlock it.</summary>
    private void BuildCharacter(Transform root, CharacterType type)
    {
        var stage = new Vector2(0.3f, 0.5f);
        var burst = Picture(root, "Burst", "UI/Burst", stage, new Vector2(820, 820), new Vector2(0, 30));
        m_pulsing.Add(burst.Transform);
        var model = CharacterModelSettings.I.GetModelByType(type);
        // The layers share one anchor, size and offset so that they line up, and their order puts
        // the face over the body and the object on top. A missing model or layer becomes an empty
        // name, which Picture turns into a hidden image.
        foreach (var (layer, sprite) in new[] { ("Body", model?.Body), ("Face", model?.Face.Normal), ("Object", model?.Object) })
            Picture(root, layer, sprite ?? "", stage, new Vector2(560, 560), new Vector2(0, 30));

        Heading(root, Text(LocaleStringKey.AdvertCharacterTitle), new Vector2(0.68f, 0.68f), new Vector2(1000, 180), 86f);
        var plateSprite = Sprite("UI/Panel");
        var plate = Centred(UIBuilder.CreateImage(root, "Condition", new Vector2(0.68f, 0.5f), new Vector2(640, 130), Vector2.Zero,
            plateSprite is null ? UiStyle.Cream : Color.White, plateSprite, Engine.ImageType.Sliced));
        plate.RaycastTarget = false;
        var lockIcon = Centred(UIBuilder.CreateImage(plate.Transform, "Lock", new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(80, 0), Color.White, Sprite("UI/Icon_Lock")));
        lockIcon.PreserveAspect = true;
        lockIcon.RaycastTarget = false;
        var condition = UIBuilder.CreateText(plate.Transform, "Text", PlayerRecordManager.GetRequiredConditionMessage(type), 54f, UiStyle.Brown);
        // The lock icon is 80 wide and centred at 80, so it ends at 120; starting the text at 130
        // keeps it clear.
        condition.RectTransform.OffsetMin = new Vector2(130, 0);
        condition.Wrap = false;
        Label(root, Text(LocaleStringKey.AdvertCharacterHint), new Vector2(0.68f, 0.36f), new Vector2(1000, 90), 50f);
    }

    /// <summary>A row of the store's pets, each on a burst above its price (or the advert mark).</summary>
    private void BuildPets(Transform root, IReadOnlyList<PetModel> pets)
    {
        Heading(root, Text(LocaleStringKey.AdvertPetTitle), new Vector2(0.5f, 0.8f), new Vector2(1600, 180), 96f);
        for (int i = 0; i < pets.Count; i++)
        {
            var pet = pets[i];
            // Spaces the pets evenly with a margin at both ends: three sit at 0.25, 0.5 and 0.75
            // of the width, and a single one at 0.5.
            var at = new Vector2((i + 1f) / (pets.Count + 1f), 0.5f);
            var burst = Picture(root, $"Burst_{i}", "UI/Burst", at, new Vector2(480, 480), new Vector2(0, 20));
            m_pulsing.Add(burst.Transform);
            Picture(root, $"Pet_{i}", pet.Sprite, at, new Vector2(300, 300), new Vector2(0, 20));

            var tagSprite = Sprite("UI/Panel");
            var tag = Centred(UIBuilder.CreateImage(root, $"Price_{i}", at, new Vector2(300, 96), new Vector2(0, -200),
                tagSprite is null ? UiStyle.Cream : Color.White, tagSprite, Engine.ImageType.Sliced));
            tag.RaycastTarget = false;
            var mark = Centred(UIBuilder.CreateImage(tag.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(60, 0), Color.White,
                Sprite(pet.WatchAdsToPurchase ? "UI/Icon_Ad" : "UI/Icon_Coin")));
            mark.PreserveAspect = true;
            mark.RaycastTarget = false;
            // The invariant culture fixes the grouping whatever the system's locale, so 1500 reads
            // "1,500".
            string price = pet.WatchAdsToPurchase ? Text(LocaleStringKey.AdvertTag) : pet.Price.ToString("N0", CultureInfo.InvariantCulture);
            var text = UIBuilder.CreateText(tag.Transform, "Text", price, 50f, UiStyle.Brown);
            text.RectTransform.OffsetMin = new Vector2(90, 0);
            text.Wrap = false;
        }
        Label(root, Text(LocaleStringKey.AdvertPetHint), new Vector2(0.5f, 0.2f), new Vector2(1400, 90), 50f);
    }

    private static void Hills(Transform root, string sprite, Vector2 size, float y)
    {
        var picture = Sprite(sprite);
        // Without its art a hill is left out, since an image with no sprite would show as a plain
        // white block.
        if (picture is null) return;
        var image = UIBuilder.CreateImage(root, sprite, new Vector2(0.5f, 0f), size, new Vector2(0, y), Color.White, picture);
        image.RectTransform.Pivot = new Vector2(0.5f, 0f);
        image.RaycastTarget = false;
    }

    private static Image Picture(Transform root, string name, string sprite, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = Centred(UIBuilder.CreateImage(root, name, anchor, size, position, Color.White, Sprite(sprite)));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Hidden but still returned, so callers can use its transform without a null check, as the
        // bursts do for pulsing.
        if (image.Sprite is null) image.GameObject.SetActive(false);
        return image;
    }

    private static void Heading(Transform root, string value, Vector2 anchor, Vector2 size, float fontSize)
    {
        var rect = Centred(UIBuilder.CreateRect(root, "Heading", anchor, size, Vector2.Zero));
        var text = UIBuilder.CreateText(rect.Transform, "Text", value, fontSize, UiStyle.Yellow);
        text.OutlineColor = UiStyle.Brown;
        // Outline and shadow scale with the font, so headings of different sizes keep the same
        // look: size 86 gives an outline of 8.6 and a shadow about 6.1 down.
        text.OutlineWidth = fontSize / 10f;
        text.ShadowColor = UiStyle.Shade;
        text.ShadowOffset = new Vector2(0, -fontSize / 14f);
    }

    private static void Label(Transform root, string value, Vector2 anchor, Vector2 size, float fontSize)
    {
        var rect = Centred(UIBuilder.CreateRect(root, "Hint", anchor, size, Vector2.Zero));
        var text = UIBuilder.CreateText(rect.Transform, "Text", value, fontSize, UiStyle.Cream);
        text.OutlineColor = UiStyle.Brown;
        text.OutlineWidth = 6f;
    }

    private static T Centred<T>(T component) where T : Component
    {
        // Accepts either a RectTransform itself, as CreateRect supplies, or a component beside
        // one. With the pivot in the middle, positions refer to the element's centre: the 150-wide
        // tag placed at x 115 starts 40 from the left edge. The argument is returned so that calls
        // can wrap a creation.
        var rect = component as RectTransform ?? component.GetComponent<RectTransform>();
        if (rect is not null) rect.Pivot = CENTRE;
        return component;
    }

    /// <summary>
    /// An empty name skips the load and gives null, the same result callers already handle for
    /// missing art.
    /// </summary>
    private static Sprite? Sprite(string name) => name.Length == 0 ? null : Resources.Load<Sprite>(name);

    private static string Text(LocaleStringKey key) => LocaleStringSettings.I.Get(key);
}
