using System.Numerics;

namespace Engine;

/// <summary>
/// Text in the rectangle: font family name (see the backend's font library), size in canvas units,
/// colour, alignment, wrapping at the rectangle's width and rich-text colour tags.
/// </summary>
public sealed class Text : Graphic
{
    public const string DEFAULT_FONT = "Default";
    private TextLayout? m_cache;
    private (string text, bool rich, Color color, string font, float size, float width, float spacing, ITextMeasurer m) m_cacheKey;

    public string Value { get; set; } = "";
    public string Font { get; set; } = DEFAULT_FONT;
    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>A drop shadow drawn under the text when its alpha is above zero.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(2, -2);
    /// <summary>An outline drawn around the glyphs when its alpha is above zero (costs four extra draws).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; } = 2f;

    public Text() => RaycastTarget = false;

    /// <summary>The layout at a pixel scale (canvas scale factor); cached while nothing changes.</summary>
    public TextLayout GetLayout(float pixelScale)
    {
        var rect = RectTransform.CanvasRect;
        float size = FontSize * pixelScale * MathF.Abs(RectTransform.ChainScale.Y);
        float width = Wrap ? rect.Width * pixelScale : float.PositiveInfinity;
        var key = (Value ?? "", RichText, Color, Font, size, width, LineSpacing, TextMeasure.Current);
        if (m_cache is null || key != m_cacheKey)
        {
            m_cacheKey = key;
            m_cache = TextLayout.Build(Value ?? "", RichText, Color, Font, size, width, LineSpacing);
        }
        return m_cache;
    }

    /// <summary>Width of the text on one line, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            float s = Canvas?.ScaleFactor ?? 1f;
            return TextLayout.Build(Value ?? "", RichText, Color, Font, FontSize * s, float.PositiveInfinity, LineSpacing).Width / s;
        }
    }
}
