using Engine;

/// <summary>Shrinks a text whose longest line (a file's path, a long word) would stick out of its rectangle.</summary>
public static class TextFit
{
    /// <summary>Lowers the font size, not below <paramref name="minimum"/>, until every line fits the rectangle's width.</summary>
    public static void ShrinkLinesToWidth(Text text, float minimum)
    {
        var rect = text.RectTransform;
        float width = rect.CanvasRect.Width / MathF.Max(rect.ChainScale.X, 1e-4f);
        if (width <= 0f) return;
        var lines = (text.Value ?? "").Split('\n');
        while (text.FontSize > minimum && lines.Any(line => Measure(text, line) > width))
            text.FontSize = MathF.Max(minimum, text.FontSize * 0.9f);
    }

    private static float Measure(Text text, string line)
    {
        var value = text.Value;
        text.Value = line;
        float w = text.PreferredWidth;
        text.Value = value;
        return w;
    }
}
