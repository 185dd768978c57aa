namespace Engine;

/// <summary>Metrics without fonts: Latin characters half an em wide, wide (CJK) characters a full em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string font, float size, string text)
    {
        float w = 0;
        foreach (char c in text) w += TextLayout.IsWide(c) ? size : size * 0.55f;
        return w;
    }

    public float LineHeight(string font, float size) => size * 1.2f;
}
