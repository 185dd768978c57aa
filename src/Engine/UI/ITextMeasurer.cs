namespace Engine;

/// <summary>Font metrics for layout; sizes and results are in pixels.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(string font, float size, string text);
    float LineHeight(string font, float size);
}
