namespace Orvane;

/// <summary>One asset of a bundle file: its path inside the bundle, its kind and where its bytes are.</summary>
public readonly record struct BundleFileEntry(string Path, BundleAssetKind Kind, long Offset, long Length)
{
    /// <summary>The file name without folder and extension, by which assets are also found.</summary>
    public string ShortName => System.IO.Path.GetFileNameWithoutExtension(Path.Replace('\\', '/').Split('/')[^1]);
}
