using System.Numerics;
using Engine;

/// <summary>The widget shapes the home, room and dialog screens share, in the game's palette.</summary>
public static class LobbyUi
{
    public static readonly Color DarkText = UiStyle.Brown;
    public static readonly Color Glow = Color.FromHex("#FFE27ACC");

    public static string Text(LocaleStringKey key) => LocaleStringSettings.I.Get(key);

    // The screens place every element by its centre: the position is where the centre sits relative to the anchor.
    private static readonly Vector2 CENTRE = new(0.5f, 0.5f);

    public static T Centred<T>(T component) where T : Component
    {
        var rect = component.GetComponent<RectTransform>();
        if (rect is not null) rect.Pivot = CENTRE;
        return component;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null) =>
        UIBuilder.CreateRect(parent, name, anchor, size, position, pivot ?? CENTRE);

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, Sprite? sprite = null,
        Engine.ImageType type = Engine.ImageType.Simple) =>
        Centred(UIBuilder.CreateImage(parent, name, anchor, size, position, color, sprite, type));

    public static Button Button(Transform parent, string name, string label, string skin, Color flat, Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 56f) =>
        Centred(UiStyle.Button(parent, name, label, skin, flat, anchor, size, position, fontSize));

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position) =>
        Centred(UiStyle.Panel(parent, name, anchor, size, position));

    public static InputField InputField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position,
        Color background, Color textColor, Sprite? sprite = null, float fontSize = 36f) =>
        Centred(UIBuilder.CreateInputField(parent, name, placeholder, anchor, size, position, background, textColor, sprite, fontSize));

    public static Sprite? Sprite(string name) => Resources.Load<Sprite>(name);

    /// <summary>The size every screen is laid out on.</summary>
    public static readonly Vector2 SCREEN_SIZE = new(Canvas.DEFAULT_REFERENCE_WIDTH, Canvas.DEFAULT_REFERENCE_HEIGHT);

    /// <summary>
    /// A screen's branch with its own fade group, so a screen animates as one. It is laid out on 1920x1080 in the
    /// middle of the window and shrunk whole when the window is too wide or too short for it, so its parts never
    /// run into each other.
    /// </summary>
    public static RectTransform Screen(Transform parent, string name)
    {
        var rect = Rect(parent, name, CENTRE, SCREEN_SIZE, Vector2.Zero);
        rect.GameObject.AddComponent<CanvasGroup>();
        rect.GameObject.AddComponent<FitInsideCanvas>().Margin = 0f;
        return rect;
    }

    /// <summary>A darkening sheet that also catches clicks meant for the screen below, beyond any window's edges.</summary>
    public static Image Shade(Transform parent) =>
        Image(parent, "Shade", new Vector2(0.5f, 0.5f), new Vector2(20000, 20000), Vector2.Zero, UiStyle.Shade);

    public static Text Label(Transform parent, string name, string value, float fontSize, Vector2 anchor, Vector2 size, Vector2 position,
        Color? colour = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Rect(parent, name, anchor, size, position);
        var text = UIBuilder.CreateText(rect.Transform, "Text", value, fontSize, colour ?? DarkText, alignment);
        return text;
    }

    /// <summary>A title in the game's outlined lettering.</summary>
    public static Text Heading(Transform parent, string name, string value, float fontSize, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var text = Label(parent, name, value, fontSize, anchor, size, position, UiStyle.Yellow);
        text.OutlineColor = UiStyle.Brown;
        text.OutlineWidth = fontSize / 10f;
        text.ShadowColor = UiStyle.Shade;
        text.ShadowOffset = new Vector2(0, -fontSize / 14f);
        text.Wrap = false;
        return text;
    }

    /// <summary>A round button showing one icon of the skin (arrows, close, copy).</summary>
    public static Button IconButton(Transform parent, string name, string icon, Vector2 anchor, Vector2 size, Vector2 position, string skin = "Yellow")
    {
        var button = Button(parent, name, "", skin, UiStyle.Yellow, anchor, size, position);
        var sprite = Sprite(icon);
        var image = Image(button.Transform, "Icon", new Vector2(0.5f, 0.5f), size * 0.62f, Vector2.Zero, sprite is null ? UiStyle.Brown : Color.White, sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return button;
    }

    /// <summary>The label of a button made by <see cref="UiStyle.Button"/>.</summary>
    public static Text? Caption(Button button) => button.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>A dimmed panel over the button that marks it as done (the applied character).</summary>
    public static GameObject Mask(Button button)
    {
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        var mask = Image(button.Transform, "Mask", new Vector2(0.5f, 0.5f), size, Vector2.Zero, Color.FromHex("#FFFFFF55"),
            UiStyle.ButtonSprite("Yellow"), Engine.ImageType.Sliced);
        mask.RaycastTarget = false;
        return mask.GameObject;
    }

    /// <summary>A soft burst behind a figure (the applied character glows).</summary>
    public static GameObject GlowBehind(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var burst = Sprite("UI/Burst");
        var glow = Image(parent, "Glow", anchor, size, position, burst is null ? Glow : Color.FromHex("#FFF2B0"), burst);
        glow.PreserveAspect = true;
        glow.RaycastTarget = false;
        return glow.GameObject;
    }
}
