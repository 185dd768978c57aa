namespace Engine;

/// <summary>The process-wide measurer: the backend installs real font metrics; headless runs estimate.</summary>
public static class TextMeasure
{
    public static ITextMeasurer Current { get; set; } = new ApproximateTextMeasurer();
}
