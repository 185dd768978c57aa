namespace Orvane;

/// <summary>Variants of one base description (for example one jump sound per character).</summary>
public sealed class SoundVariantSet
{
    public string Base { get; set; } = "";
    public List<SoundVariant> Variants { get; set; } = new();
}
