/*
 * Holds the shared colours and builds panels, buttons and the title through UIBuilder, so that
 * screens look alike. Sprites are looked up by path on each use, and every widget has a fallback
 * for a missing one: a flat colour, or lettering in place of the logo.
 */
using System.Numerics;
using Engine;

/// <summary>The game's screen palette and the few widget shapes every screen shares.</summary>
public static class UiStyle
{
    public static readonly Color Cream = Color.FromHex("#FFF6E5");
    public static readonly Color Brown = Color.FromHex("#5A3A22");
    public static readonly Color Yellow = Color.FromHex("#FFB627");
    public static readonly Color Teal = Color.FromHex("#2BB3A3");
    public static readonly Color Rose = Color.FromHex("#E8505B");
    public static readonly Color Shade = Color.FromHex("#00000066");
    public static readonly Color SkyTop = Color.FromHex("#8FD3FF");

    public static Sprite? PanelSprite => Resources.Load<Sprite>("UI/Panel");

    /// <summary>
    /// The colour completes the path, so "Red" looks for "UI/Button_Red"; the result is null when
    /// there is no such sprite.
    /// </summary>
    public static Sprite? ButtonSprite(string colour) => Resources.Load<Sprite>($"UI/Button_{colour}");

    /// <summary>
    /// Cream is used only without a sprite; with one, white is passed instead. A missing sprite
    /// makes the HasBorder test false, so the plain panel is drawn as Simple.
    /// </summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position) =>
        UIBuilder.CreateImage(parent, name, anchor, size, position, PanelSprite is null ? Cream : Color.White, PanelSprite,
            PanelSprite?.HasBorder == true ? Engine.ImageType.Sliced : Engine.ImageType.Simple);

    /// <summary>A big rounded button: the skin's coloured button when the atlas has it, a flat one otherwise.</summary>
    public static Button Button(Transform parent, string name, string label, string skin, Color flat, Vector2 anchor, Vector2 size, Vector2 position, float fontSize = 56f)
    {
        var sprite = ButtonSprite(skin);
        var button = UIBuilder.CreateButton(parent, name, label, anchor, size, position, sprite is null ? flat : Color.White, Brown, sprite, fontSize);
        return button;
    }

    /// <summary>The game's title: the logo from the atlas, or the name in bold letters.</summary>
    public static void Title(Transform parent, Vector2 anchor, Vector2 position, float scale = 1f)
    {
        var logo = Resources.Load<Sprite>("UI/Logo");
        if (logo is not null)
        {
            // The logo's own size sets the proportions: one of 1000 by 300 at scale 1.1 becomes
            // 1100 by 330.
            var size = new Vector2(logo.Rect.Width, logo.Rect.Height) * scale;
            UIBuilder.CreateImage(parent, "Logo", anchor, size, position, Color.White, logo).PreserveAspect = true;
            return;
        }
        // Box, letters, outline and shadow all take the same scale, so the lettering keeps its
        // look: at 1.1 the box is 1540 by 286 and the letters 220.
        var rect = UIBuilder.CreateRect(parent, "Logo", anchor, new Vector2(1400, 260) * scale, position);
        var text = UIBuilder.CreateText(rect.Transform, "Title", "YOLK RUSH", 200f * scale, Yellow);
        text.OutlineColor = Brown;
        text.OutlineWidth = 10f * scale;
        text.ShadowColor = Shade;
        text.ShadowOffset = new Vector2(0, -12f * scale);
    }
}
