/*
 * Assembles widget hierarchies from game objects and components and returns the main component of
 * each. The small helpers create a placed or stretched rectangle; images and texts build on those,
 * and the larger widgets build on images and texts. A widget's behaviour sits on the same object
 * as its background image, with its parts as children, and references between them are assigned
 * after the parts exist. Decorative parts are kept out of raycasts so that pointers reach the
 * object holding the behaviour.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builds the standard widgets in code, wired the usual way (templates and screens use these).</summary>
public static class UIBuilder
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static EventSystem CreateEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(anchor, size, position, pivot);
        return rt;
    }

    /// <summary>
    /// Fills the parent, less the same inset on all four sides.
    /// </summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, Sprite? sprite = null, ImageType type = ImageType.Simple)
    {
        var rt = CreateRect(parent, name, anchor, size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Type = type;
        return img;
    }

    /// <summary>
    /// The text takes its rectangle from the parent, so position it by placing the parent. The Text
    /// constructor turns RaycastTarget off, which keeps a label from taking its button's presses.
    /// </summary>
    public static Text CreateText(Transform parent, string name, string value, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, string font = Text.DEFAULT_FONT)
    {
        var rt = CreateStretched(parent, name);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.Font = font;
        return t;
    }

    public static Button CreateButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, Color labelColor, Sprite? sprite = null, float fontSize = 40f)
    {
        // A missing sprite makes the comparison false and gives Simple; only a sprite with a
        // border is sliced.
        var img = CreateImage(parent, name, anchor, size, position, color, sprite, sprite?.HasBorder == true ? ImageType.Sliced : ImageType.Simple);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        var text = CreateText(img.Transform, "Label", label, fontSize, labelColor);
        // Keeps the label on one line; it may run past the button's edges.
        text.Wrap = false;
        return button;
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position,
        Color background, Color textColor, Sprite? sprite = null, float fontSize = 36f)
    {
        var img = CreateImage(parent, name, anchor, size, position, background, sprite, sprite?.HasBorder == true ? ImageType.Sliced : ImageType.Simple);
        var field = img.GameObject.AddComponent<InputField>();
        field.TargetGraphic = img;
        var area = CreateStretched(img.Transform, "Text Area", 0);
        // Replaces the zero inset above: 20 units free at left and right, 6 at top and bottom. A
        // field of 300 by 60 leaves 260 by 48 for the text.
        area.OffsetMin = new Vector2(20, 6);
        area.OffsetMax = new Vector2(-20, -6);
        // Clips the placeholder and the text, which are children of this area; the caret is a
        // child of the background and lies outside this mask.
        area.GameObject.AddComponent<RectMask>();
        // The hint keeps the text's colour at 45% of its alpha, so an opaque colour gives 0.45.
        var hint = CreateText(area.Transform, "Placeholder", placeholder, fontSize, textColor with { A = textColor.A * 0.45f }, TextAnchor.MiddleLeft);
        hint.Wrap = false;
        var text = CreateText(area.Transform, "Text", "", fontSize, textColor, TextAnchor.MiddleLeft);
        text.Wrap = false;
        // A bar 3 units wide and as high as the font size, anchored at the middle of the field's
        // left edge.
        var caret = CreateImage(img.Transform, "Caret", new Vector2(0, 0.5f), new Vector2(3, fontSize), Vector2.Zero, textColor);
        caret.RaycastTarget = false;
        // Starts hidden; the field receives the reference below.
        caret.GameObject.SetActive(false);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Caret = caret;
        return field;
    }

    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Color track, Color fill, Color handle, Sprite? round = null)
    {
        var bg = CreateImage(parent, name, anchor, size, position, track, round, round?.HasBorder == true ? ImageType.Sliced : ImageType.Simple);
        var slider = bg.GameObject.AddComponent<Slider>();
        // Zero anchor and size are only placeholders: Slider.UpdateVisuals overwrites the anchors
        // and offsets of its FillRect.
        var fillImg = CreateImage(bg.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, fill, round, round?.HasBorder == true ? ImageType.Sliced : ImageType.Simple);
        fillImg.RaycastTarget = false;
        // The knob is a square 1.8 times the track's height, so a track 20 high gets a knob of 36.
        // The slider later moves only its anchors and keeps this size.
        var knob = CreateImage(bg.Transform, "Handle", new Vector2(0, 0.5f), new Vector2(size.Y * 1.8f, size.Y * 1.8f), Vector2.Zero, handle, round);
        knob.RaycastTarget = false;
        // Assigning the rectangles draws nothing; they take their places at Start or when Value is
        // next set.
        slider.FillRect = fillImg.RectTransform;
        slider.HandleRect = knob.RectTransform;
        // Tints the knob by state. Left unset, Selectable.Awake would pick the Image on the
        // slider's own object, which is the track.
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>A masked viewport with a content rectangle anchored at its top, of the given content height.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Color background, float contentHeight, Sprite? sprite = null)
    {
        var img = CreateImage(parent, name, anchor, size, position, background, sprite, sprite?.HasBorder == true ? ImageType.Sliced : ImageType.Simple);
        var scroll = img.GameObject.AddComponent<ScrollRect>();
        // The inset of 8 keeps content off the background's border; a view of 400 by 300 gets a
        // viewport of 384 by 284.
        var viewport = CreateStretched(img.Transform, "Viewport", 8);
        viewport.GameObject.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        // Anchored along the viewport's top edge, the content follows its width, while the top
        // pivot makes the height extend downwards. Content 1000 high in a viewport of 284 can
        // scroll by 716.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        // Zero is the top of ScrollRect's vertical range.
        content.AnchoredPosition = Vector2.Zero;
        // Without it ScrollRect would measure its own rectangle, which is 16 units larger each
        // way, and the range would come out too short.
        scroll.Viewport = viewport;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A floating joystick whose touch area is the given rectangle.</summary>
    public static T CreateJoystick<T>(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, float diameter,
        Color background, Color handle, Sprite? circle = null) where T : FloatingJoystick, new()
    {
        var area = new GameObject(name, parent).AddComponent<RectTransform>();
        area.AnchorMin = anchorMin;
        area.AnchorMax = anchorMax;
        area.OffsetMin = Vector2.Zero;
        area.OffsetMax = Vector2.Zero;
        var hit = area.GameObject.AddComponent<Image>();
        // Invisible, but it gives the whole area a graphic for pointers to hit.
        hit.Color = Color.Clear;
        var bg = CreateImage(area.Transform, "Background", Vector2.Zero, new Vector2(diameter, diameter), new Vector2(diameter, diameter), background, circle);
        // A centred pivot makes the position mean the circle's centre. With a diameter of 200 it
        // lies 200 from the left and bottom edges, leaving a gap of 100.
        bg.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        bg.RaycastTarget = false;
        // The knob is 45% of the background's diameter, 90 for 200, and is centred on it.
        var knob = CreateImage(bg.Transform, "Handle", new Vector2(0.5f, 0.5f), new Vector2(diameter * 0.45f, diameter * 0.45f), Vector2.Zero, handle, circle);
        knob.RaycastTarget = false;
        var stick = area.GameObject.AddComponent<T>();
        stick.Background = bg.RectTransform;
        stick.Handle = knob.RectTransform;
        // Must equal the background's initial position above, or the stick would rest somewhere
        // other than where it was built.
        stick.RestPosition = new Vector2(diameter, diameter);
        return stick;
    }
}
