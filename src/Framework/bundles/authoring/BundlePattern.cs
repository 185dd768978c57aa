namespace Orvane;

/// <summary>An authoring rule that groups assets into bundles by a name pattern or a number range.</summary>
public sealed class BundlePattern
{
    public int Type;
    public PatternMatchType MatchType;
    public string Pattern = "";
    public int Min;
    public int Max;
}
