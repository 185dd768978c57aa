using Engine;
namespace UIGallery;

/// <summary>
/// The gallery's pictures: the art sheets' sprites when they are registered (the executable loads
/// content/Art), otherwise pictures made in code, tinted with the palette.
/// </summary>
public sealed class GalleryArt
{
    public Sprite Panel { get; }
    public Sprite Disc { get; }
    public bool HasSheets { get; }

    public GalleryArt()
    {
        Panel = GeneratedArt.RoundedPanel();
        Disc = GeneratedArt.Disc();
        HasSheets = Resources.Load<Sprite>("UI/Panel") is not null;
    }

    /// <summary>A sheet sprite, or null when the sheets are not loaded.</summary>
    public static Sprite? Sheet(string path) => Resources.Load<Sprite>(path);

    /// <summary>The sheet sprite drawn in white (its own colours), or the fallback tinted.</summary>
    public (Sprite sprite, Color color) Pick(string path, Sprite fallback, Color tint) =>
        Sheet(path) is { } s ? (s, Color.White) : (fallback, tint);
}
