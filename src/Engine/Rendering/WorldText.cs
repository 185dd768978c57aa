namespace Engine;

/// <summary>
/// Text placed in the world (names over racers, floating numbers), sorted with the other renderers.
/// FontSize is the line height in world units; the text is centred on the transform unless aligned otherwise.
/// </summary>
public sealed class WorldText : Renderer
{
    public string Value { get; set; } = "";
    public string Font { get; set; } = Text.DEFAULT_FONT;
    public float FontSize { get; set; } = 0.5f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool RichText { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.Clear;
}
